namespace Trellovan.Game.Audio.Synth;

/// <summary>
/// A loop of bars being written: places notes by beat onto three buses and mixes them into a
/// seamless loop. Everything rendered past the loop end is folded back onto the start.
/// </summary>
internal sealed class Score
{
    // Room for release and reverb tails past the loop end; they are folded back, not lost.
    const int TailSamples = 4 * SoundBank.SampleRate;

    public readonly double SamplesPerBeat;
    public readonly int LoopLength;
    readonly float[] dry;
    float[] room;
    float[]? echo;

    // Loops repeat themselves: a note already rendered with the same voice, pitch, length and
    // strength is mixed in again instead of being synthesised again. That keeps start-up fast.
    // What is kept is capped: past the cap a note is synthesised afresh each time it comes (the very
    // same samples), so that a dense score does not hold tens of MiB of notes while it is written.
    readonly Dictionary<(Instrument, int, int, float), float[]> rendered = new();
    const long MaxKeptSamples = 2 << 20; // 8 MiB of floats
    long keptSamples;
    float[] scratch = Array.Empty<float>();

    /// <summary>Where an off-beat lands within its pair: 0.5 is straight, 0.66 a triplet swing.</summary>
    public double SwingPoint = 0.5;

    /// <summary>The swung pair's length in beats: 1 swings eighths, 0.5 swings sixteenths.</summary>
    public double SwingUnit = 1;

    public Score(double bpm, int bars)
    {
        SamplesPerBeat = SoundBank.SampleRate * 60.0 / bpm;
        LoopLength = (int)Math.Round(bars * 4 * SamplesPerBeat);
        dry = new float[LoopLength + TailSamples];
        room = new float[dry.Length];
    }

    public void Play(Instrument inst, double beat, double beats, int midi, float vel)
    {
        double a = Swung(beat), b = Swung(beat + beats);
        int start = (int)Math.Round(a * SamplesPerBeat) % LoopLength;
        int gate = Math.Max(1, (int)Math.Round((b - a) * SamplesPerBeat));
        vel = MathF.Round(vel * 64) / 64; // finer steps than anyone hears; lets repeated hits share a render
        var key = (inst, midi, gate, vel);
        var target = Target(inst.Bus).AsSpan(start);
        if (rendered.TryGetValue(key, out var note)) { ClipTools.AddInto(note, target); return; }
        // Rendered on its own from sample 0, so every use of the note is the same whether kept or not.
        if (scratch.Length < gate + TailSamples) scratch = new float[gate + TailSamples];
        int n = inst.Render(scratch, 0, gate, Pitch.Hz(midi), vel);
        var fresh = scratch.AsSpan(0, n);
        ClipTools.AddInto(fresh, target);
        if (keptSamples + n <= MaxKeptSamples) { rendered[key] = fresh.ToArray(); keptSamples += n; }
        fresh.Clear();
    }

    public void Hit(Instrument drum, double beat, float vel) => Play(drum, beat, 0.25, 60, vel);

    /// <summary>Plays notes together, each a little later than the last when strummed.</summary>
    public void Chord(Instrument inst, double beat, double beats, int[] notes, float vel, double strumSeconds = 0)
    {
        double step = strumSeconds * SoundBank.SampleRate / SamplesPerBeat;
        for (int k = 0; k < notes.Length; k++) Play(inst, beat + k * step, beats - k * step, notes[k], vel);
    }

    /// <summary>Plays a written line from the given beat; returns the beat after its last note.</summary>
    public double Melody(Instrument inst, double beat, string line, float vel, double legato = 0.92, int transpose = 0)
    {
        foreach (var (midi, beats) in MelodyLine.Parse(line))
        {
            if (midi >= 0) Play(inst, beat, beats * legato, midi + transpose, vel);
            beat += beats;
        }
        return beat;
    }

    /// <summary>Mixes the buses into the finished loop.</summary>
    /// <param name="reverb">Level of the room added to the room and echo buses.</param>
    /// <param name="size">Comb feedback: bigger rooms ring longer.</param>
    /// <param name="lowpassHz">Optional master low-pass for a deliberately dull, warm sound; 0 for none.</param>
    public float[] Mixdown(float reverb, float size, double lowpassHz = 0, double echoBeats = 0.75, float echoFeedback = 0.3f)
    {
        // No more notes: their renders (up to tens of MiB) go before the mix makes its own copies.
        rendered.Clear();
        rendered.TrimExcess();
        scratch = Array.Empty<float>();
        if (echo != null)
        {
            Ambience.Echo(echo, (int)Math.Round(echoBeats * SamplesPerBeat), echoFeedback);
            ClipTools.AddInto(echo, room);
            echo = null;
        }
        ClipTools.AddInto(room, dry);
        Ambience.Reverb(room, dry, size, 0.35f, reverb);
        room = Array.Empty<float>(); // mixed in: the loop's own copy below need not sit beside it
        if (lowpassHz > 0) ClipTools.Polish(dry, lowpassHz);
        // The last stretch of tail is far below hearing; fading it avoids a step where it folds in.
        ClipTools.FadeOut(dry, dry.Length - TailSamples / 4, dry.Length);
        return ClipTools.Master(ClipTools.FoldLoop(dry, LoopLength));
    }

    /// <summary>The unprocessed bus, for textures written straight into the loop (crackle, hiss).</summary>
    public float[] Dry => dry;

    float[] Target(Bus bus) => bus switch
    {
        Bus.Dry => dry,
        Bus.Room => room,
        _ => echo ??= new float[dry.Length],
    };

    double Swung(double beat)
    {
        if (SwingPoint == 0.5) return beat;
        double x = beat / SwingUnit, cell = Math.Floor(x), f = x - cell;
        f = f < 0.5 ? f * 2 * SwingPoint : SwingPoint + (f - 0.5) * 2 * (1 - SwingPoint);
        return (cell + f) * SwingUnit;
    }
}
