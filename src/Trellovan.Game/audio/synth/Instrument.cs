namespace Trellovan.Game.Audio.Synth;

/// <summary>Where a voice is mixed: straight, through the room, or through echo and then the room.</summary>
internal enum Bus { Dry, Room, Echo }

/// <summary>A voice that adds one note into a buffer; the settings are its fields.</summary>
internal abstract class Instrument
{
    protected const float Sr = SoundBank.SampleRate;

    public Bus Bus = Bus.Room;
    public float Gain = 1f;

    /// <param name="gate">Samples the note is held; releases ring on after it.</param>
    /// <param name="vel">0..1 strike strength: sets loudness and, for most voices, brightness.</param>
    /// <returns>Samples written from <paramref name="start"/>.</returns>
    public abstract int Render(float[] buf, int start, int gate, double hz, float vel);

    /// <summary>How many samples of a sound of this length fit in the buffer from start.</summary>
    protected static int Fit(float[] buf, int start, int length) =>
        Math.Max(0, Math.Min(length, buf.Length - start));

    /// <summary>A sub-millisecond fade-in: keeps instant attacks from stepping out of silence.</summary>
    protected static float Onset(int i) => i < 32 ? i * (1f / 32) : 1f;

    /// <summary>Per-sample multiplier for an exponential with the given time constant.</summary>
    protected static float Tau(float seconds) => (float)Math.Exp(-1.0 / (seconds * Sr));
}
