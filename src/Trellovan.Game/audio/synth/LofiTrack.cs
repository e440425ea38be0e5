/*
 * Renders a 12-bar loop over a four-chord cycle played three times. Compose places chords, bass
 * and drums bar by bar on a Score, lays the flute lines over the second and third cycles, has
 * AddVinyl write into the dry bus and then calls Mixdown. The noise must go in before the mix, so
 * that it passes through the same low-pass as the instruments. Seeds are fixed, so each build
 * sounds the same.
 */
using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Track 2: calm lo-fi in D at 80 bpm: swung beat, tremolo electric piano, soft flute, vinyl crackle.</summary>
internal static class LofiTrack
{
    const string Chords = "Em9 A13 Dmaj9 Bm7 Em9 A13 Dmaj9 Bm7 Em9 A13 Dmaj9 Bm7";

    const string TuneA =
        "r/1 B4/.5 D5/.5 F#5/1.5 E5/.5 | C#5/1 B4/.5 A4/.5 r/2 | A4/1.5 F#4/.5 E4/.5 F#4/.5 A4/1 | r/.5 B4/.5 D5/1 C#5/1 A4/1";
    const string TuneB =
        "r/1 G5/.5 F#5/.5 E5/1 D5/1 | E5/1.5 C#5/.5 B4/2 | r/.5 A4/.5 D5/.5 E5/.5 F#5/2 | E5/1 D5/1 B4/2";

    /// <summary>
    /// Semis counts from the chord root: root, root, fifth, octave. The notes at 1.75 and 2.5 fall
    /// with the kick and swing alike, landing at 1.8 and 2.6.
    /// </summary>
    static readonly (double At, double Len, int Semis, float Vel)[] BassLine =
    {
        (0, 1.4, 0, 1f), (1.75, 0.5, 0, 0.6f), (2.5, 1.0, 7, 0.8f), (3.5, 0.4, 12, 0.55f),
    };

    public static float[] Compose()
    {
        var s = new Score(80, 12) { SwingPoint = 0.6 };
        var prog = new Progression(Chords);
        var rng = new Noise(202);
        var keys = new EPiano { Gain = 0.26f, Brightness = 0.8f, Tremolo = 0.25f, Decay = 4f };
        var bass = new SineBass { Gain = 0.45f };
        var kick = new Kick { Gain = 0.8f, StartHz = 110, EndHz = 45, Decay = 0.45f, Click = 0.1f };
        var snare = new Snare { Gain = 0.35f, LowPass = 3500, NoiseDecay = 0.25f, Tone = 0.3f, Bus = Bus.Room };
        var hat = new HiHat { Gain = 0.16f, Decay = 0.04f, Cutoff = 6000 };
        var flute = new Flute { Gain = 0.28f, Bus = Bus.Echo };

        for (int bar = 0; bar < 12; bar++)
        {
            double b = bar * 4;
            var c = prog.At(b);
            var voicing = c.Voicing(55, rootless: true);
            s.Chord(keys, b, 1.8, voicing, 0.7f, 0.018);
            s.Chord(keys, b + 2.5, 1.3, voicing, 0.55f, 0.015);

            foreach (var (at, len, semis, vel) in BassLine) s.Play(bass, b + at, len, c.RootIn(33) + semis, vel);

            s.Hit(kick, b, 1f);
            s.Hit(kick, b + 1.75, 0.55f);
            s.Hit(kick, b + 2.5, 0.85f);
            s.Hit(snare, b + 1, 0.9f);
            s.Hit(snare, b + 3, 0.9f);
            for (int k = 0; k < 8; k++) s.Hit(hat, b + k * 0.5, (k % 2 == 0 ? 0.7f : 0.45f) * rng.Range(0.8f, 1f));
            if (rng.Unit() < 0.5f) s.Hit(hat, b + 3.75, 0.3f);
        }

        // Each tune is 16 beats long, so these starts put them on bars 5 and 9 and leave the first
        // four bars without flute.
        s.Melody(flute, 16, TuneA, 0.8f);
        s.Melody(flute, 32, TuneB, 0.8f);
        // Stops at LoopLength because hiss in the tail would be folded back and double up on the
        // start.
        AddVinyl(s.Dry, s.LoopLength);
        return s.Mixdown(reverb: 0.7f, size: 0.82f, lowpassHz: 4800, echoBeats: 0.75, echoFeedback: 0.25f);
    }

    /// <summary>Faint hiss and sparse crackles: the worn-record texture the style is known for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddVinyl(float[] buf, int length)
    {
        var noise = new Noise(77);
        var hiss = new OnePole(2500);
        // Tested once per sample, so about three pops a second whatever the sample rate.
        const float PopChance = 3f / SoundBank.SampleRate;
        for (int i = 0; i < length; i++)
        {
            buf[i] += hiss.Low(noise.Next()) * 0.015f;
            if (noise.Unit() >= PopChance) continue;
            float amp = noise.Range(0.03f, 0.18f) * (noise.Next() < 0 ? -1 : 1);
            // Each pop is a fading zigzag: an amp of 0.1 gives 0.1, -0.033, 0.067 and so on. One
            // that starts just before the loop end runs into the tail, which Mixdown folds onto
            // the start.
            for (int j = 0; j < 48 && i + j < buf.Length; j++, amp *= 0.82f) buf[i + j] += amp * (j % 2 == 0 ? 1 : -0.4f);
        }
    }
}
