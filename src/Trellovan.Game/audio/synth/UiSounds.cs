using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Interface and scoring cues: short, tonal and friendly, so they read over the music.</summary>
internal static class UiSounds
{
    /// <summary>Button click: a tick of noise on a short woody ping, and a softer release tick.</summary>
    public static float[] Click()
    {
        var buf = SfxKit.Buffer(0.07);
        SfxKit.Hiss(buf, 0, 0.004f, 0.6f, 3000, 0.7, Pass.High, 1);
        SfxKit.Ping(buf, 0, 2200, 0.6f, 0.015f);
        SfxKit.Ping(buf, 0, 900, 0.4f, 0.02f);
        SfxKit.Ping(buf, 0.032, 2700, 0.25f, 0.008f);
        return SfxKit.Finish(buf, 0);
    }

    /// <summary>Checkpoint chime: two bell strokes a fifth apart, the second with a faint octave.</summary>
    public static float[] Checkpoint()
    {
        var buf = SfxKit.Buffer(1.7);
        var bell = new Bell { Ratio = 3.5f, Index = 0.25f, IndexDecay = 0.3f, Decay = 1.4f };
        int gate = SfxKit.At(1.0);
        bell.Render(buf, 0, gate, Pitch.Hz(81), 0.9f);
        bell.Render(buf, SfxKit.At(0.12), gate, Pitch.Hz(88), 1f);
        bell.Render(buf, SfxKit.At(0.12), gate, Pitch.Hz(93), 0.3f);
        return SfxKit.Finish(buf, 0.35f);
    }

    /// <summary>Rule followed: a quick rising major arpeggio, pulse voice doubled by a bell an octave up.</summary>
    public static float[] Followed()
    {
        var buf = SfxKit.Buffer(1.0);
        var chip = new Chip { Duty = 0.25f, Decay = 0.25f, Sustain = 0.4f, Release = 0.08f, Gain = 0.6f };
        var bell = new Bell { Ratio = 2f, Index = 0.15f, Decay = 0.8f, Gain = 0.3f };
        int[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++)
        {
            int start = SfxKit.At(0.07 * k), gate = SfxKit.At(k == notes.Length - 1 ? 0.35 : 0.1);
            chip.Render(buf, start, gate, Pitch.Hz(notes[k]), 0.9f);
            bell.Render(buf, start, gate, Pitch.Hz(notes[k] + 12), 0.8f);
        }
        return SfxKit.Finish(buf, 0.25f);
    }

    /// <summary>Rule violated: two falling buzzes, each a pair of tones a semitone apart that beat roughly.</summary>
    public static float[] Violated()
    {
        var buf = SfxKit.Buffer(0.8);
        Buzz(buf, 0, 0.24, 196, 207.6);
        Buzz(buf, 0.3, 0.42, 147, 155.6);
        return SfxKit.Finish(buf, 0.1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Buzz(float[] buf, double time, double seconds, double hz1, double hz2)
    {
        int start = SfxKit.At(time), n = Math.Min(buf.Length - start, SfxKit.At(seconds));
        int fadeIn = SfxKit.At(0.008), fadeOut = SfxKit.At(0.04);
        var f = new Svf();
        f.Set(1600, 1.2);
        double i1 = hz1 / SfxKit.Sr, i2 = hz2 / SfxKit.Sr, p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            float e = Math.Min(1f, Math.Min((float)i / fadeIn, (float)(n - i) / fadeOut));
            float s = Osc.Saw(p1, i1) + 0.7f * Osc.Pulse(p2, i2, 0.4);
            buf[start + i] += MathF.Tanh(1.5f * f.Process(s)) * e;
            p1 += i1; if (p1 >= 1) p1 -= 1;
            p2 += i2; if (p2 >= 1) p2 -= 1;
        }
    }

    /// <summary>Coin jingle: a two-note pickup blip, then coins landing as bright inharmonic pings.</summary>
    public static float[] Coins()
    {
        var buf = SfxKit.Buffer(0.9);
        var blip = new Chip { Duty = 0.5f, Decay = 0.3f, Sustain = 0.5f, Gain = 0.5f };
        blip.Render(buf, 0, SfxKit.At(0.06), Pitch.Hz(83), 0.9f);
        blip.Render(buf, SfxKit.At(0.07), SfxKit.At(0.2), Pitch.Hz(88), 0.9f);
        double[] times = { 0.02, 0.09, 0.15, 0.22, 0.31, 0.43 };
        double[] pitches = { 2093, 2637, 3136, 2794, 3520, 2349 };
        for (int k = 0; k < times.Length; k++)
        {
            float a = 0.5f - 0.05f * k;
            SfxKit.Ping(buf, times[k], pitches[k], a, 0.25f);
            SfxKit.Ping(buf, times[k], pitches[k] * 2.76, a * 0.5f, 0.12f);
            SfxKit.Ping(buf, times[k], pitches[k] * 5.4, a * 0.2f, 0.05f);
        }
        return SfxKit.Finish(buf, 0.3f);
    }

    /// <summary>Finish fanfare: a brass call over timpani, a snare roll, then a held major chord with a crash.</summary>
    public static float[] Fanfare()
    {
        var buf = SfxKit.Buffer(3.1);
        var brass = new Brass { Cutoff = 900, EnvAmount = 3000 };
        var timpani = new Kick { StartHz = 95, EndHz = 70, Sweep = 0.05f, Decay = 1.2f, Click = 0.05f, Gain = 0.8f };
        var snare = new Snare { NoiseDecay = 0.12f, Gain = 0.5f };
        var crash = new HiHat { Decay = 1.8f, Cutoff = 4000, Gain = 0.35f };
        (double At, double Len, int[] Notes)[] calls =
        {
            (0.00, 0.11, new[] { 67 }), (0.13, 0.11, new[] { 67 }), (0.26, 0.11, new[] { 67 }),
            (0.40, 0.42, new[] { 64, 72 }), (0.86, 0.18, new[] { 60, 67 }), (1.08, 0.18, new[] { 64, 72 }),
            (1.32, 1.25, new[] { 48, 72, 76, 79, 84 }),
        };
        foreach (var (at, len, notes) in calls)
            foreach (int m in notes)
                brass.Render(buf, SfxKit.At(at), SfxKit.At(len), Pitch.Hz(m), 0.9f);
        timpani.Render(buf, SfxKit.At(0.40), 0, 0, 0.8f);
        timpani.Render(buf, SfxKit.At(1.32), 0, 0, 1f);
        for (double t = 0.9; t < 1.3; t += 0.027) snare.Render(buf, SfxKit.At(t), 0, 0, (float)(0.2 + (t - 0.9)));
        crash.Render(buf, SfxKit.At(1.32), 0, 0, 1f);
        return SfxKit.Finish(buf, 0.35f, 0.8f);
    }

    /// <summary>The parking sensor's short beep: a clean high sine with soft edges, played faster as an obstacle nears.</summary>
    /// <summary>The indicator's relay: a short dry click as the lamps light ("tick"), a lower one as they go out ("tock").</summary>
    public static float[] IndicatorTick(bool on)
    {
        var buf = SfxKit.Buffer(0.05);
        SfxKit.Hiss(buf, 0, 0.012f, 0.8f, on ? 3800 : 2600, 2.5, Pass.Band, on ? 71u : 72u);
        SfxKit.Ping(buf, 0, on ? 1900 : 1300, 0.35f, 0.02f);
        return ClipTools.Normalize(buf);
    }

    public static float[] ParkBeep()
    {
        var buf = SfxKit.Buffer(0.12);
        int n = SfxKit.At(0.085), edge = SfxKit.At(0.008);
        double inc = 1760.0 / SfxKit.Sr, ph = 0;
        for (int i = 0; i < n; i++)
        {
            float e = Math.Min(1f, Math.Min((float)i / edge, (float)(n - 1 - i) / edge));
            buf[i] = (Osc.Sin(ph) + 0.15f * Osc.Sin(ph * 2)) * e;
            ph += inc; if (ph >= 1) ph -= 1;
        }
        return ClipTools.Normalize(buf);
    }

    /// <summary>
    /// Reversing beeper: one on/off cycle. It starts and ends in silence, so repeating it
    /// back to back is seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reverse()
    {
        var buf = SfxKit.Buffer(1.0);
        int n = SfxKit.At(0.45), fadeIn = SfxKit.At(0.004), fadeOut = SfxKit.At(0.006);
        double inc = 1040.0 / SfxKit.Sr, ph = 0;
        for (int i = 0; i < n; i++)
        {
            float e = Math.Min(1f, Math.Min((float)i / fadeIn, (float)(n - 1 - i) / fadeOut));
            buf[i] = (Osc.Sin(ph) + 0.25f * Osc.Sin(ph * 3) + 0.1f * Osc.Sin(ph * 5)) * e;
            ph += inc; if (ph >= 1) ph -= 1;
        }
        return ClipTools.Normalize(buf);
    }
}
