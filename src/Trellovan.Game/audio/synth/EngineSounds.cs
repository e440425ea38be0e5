using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>The bus engine: the idle loop and the start-up sequence share one cylinder-firing sound.</summary>
internal static class EngineSounds
{
    const int Sr = SfxKit.Sr;

    // Idle firing rate chosen so exactly 36 firings fill one second: the loop is then periodic
    // at the wrap, and only the small random variation needs a crossfade.
    const int IdleHz = 36;

    // Cylinders never fire quite evenly; repeating this six-step pattern gives the idle its lope.
    static readonly float[] CylinderLevel = { 1f, 0.82f, 0.95f, 0.87f, 1.05f, 0.8f };

    /// <summary>About one second of diesel idle that loops without a seam; the game varies its pitch.</summary>
    public static float[] Engine()
    {
        int loop = Sr, fade = Sr / 10, period = Sr / IdleHz;
        var buf = new float[loop + fade];
        var rng = new Noise(9);
        for (int k = 0; k * period < buf.Length; k++)
            Firing(buf, k * period, CylinderLevel[k % 6] * rng.Range(0.94f, 1.06f), (uint)k);
        Rumble(buf, 0, buf.Length, IdleHz, 0.25f, 10);
        ClipTools.Polish(buf, 3200);
        return ClipTools.Normalize(ClipTools.CrossfadeLoop(buf, loop, fade));
    }

    /// <summary>Seat-belt clicks, the starter motor cranking, then the engine catching, revving and settling.</summary>
    public static float[] Seatbelt()
    {
        var buf = SfxKit.Buffer(3.2);
        SfxKit.Ping(buf, 0.05, 3100, 1f, 0.025f);
        SfxKit.Ping(buf, 0.05, 5200, 0.6f, 0.015f);
        SfxKit.Hiss(buf, 0.05, 0.006f, 1.4f, 4000, 0.7, Pass.High, 21);
        SfxKit.Ping(buf, 0.14, 2300, 1.2f, 0.035f);
        SfxKit.Ping(buf, 0.14, 4100, 0.7f, 0.02f);
        SfxKit.Ping(buf, 0.14, 850, 0.6f, 0.03f);
        SfxKit.Hiss(buf, 0.14, 0.01f, 1.6f, 3000, 0.7, Pass.High, 22);
        Starter(buf, 0.6, 1.45);

        // Firing rate: catches at 1.3 s, revs to 62 Hz, then settles back towards idle.
        var rng = new Noise(23);
        double t = 1.3;
        for (int k = 0; t < 3.1; k++)
        {
            double rate = t < 1.55 ? 14 + (62 - 14) * (t - 1.3) / 0.25 : IdleHz + (62 - IdleHz) * Math.Exp(-(t - 1.55) / 0.3);
            float rev = (float)Math.Clamp((rate - IdleHz) / (62 - IdleHz), 0, 1);
            Firing(buf, SfxKit.At(t), (0.75f + 0.45f * rev) * CylinderLevel[k % 6] * rng.Range(0.94f, 1.06f), (uint)(100 + k));
            t += 1 / rate;
        }
        Rumble(buf, SfxKit.At(1.3), buf.Length, IdleHz, 0.25f, 24);
        ClipTools.Polish(buf, 3500);
        ClipTools.FadeOut(buf, SfxKit.At(2.7), buf.Length);
        return SfxKit.Finish(buf, 0.1f);
    }

    /// <summary>One cylinder firing: a low thump, a short block resonance and a tick of valve clatter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Firing(float[] buf, int start, float amp, uint seed)
    {
        int n = Math.Max(0, Math.Min(buf.Length - start, SfxKit.At(0.05)));
        var noise = new Noise(seed);
        var clatter = new Svf();
        clatter.Set(1800, 1.5);
        float e1 = 1, e2 = 0.5f, e3 = 0.35f;
        float c1 = (float)Math.Exp(-1.0 / (0.012 * Sr)), c2 = (float)Math.Exp(-1.0 / (0.006 * Sr)), c3 = (float)Math.Exp(-1.0 / (0.002 * Sr));
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            clatter.Process(noise.Next());
            buf[start + i] += (Osc.Sin(p1) * e1 + Osc.Sin(p2) * e2 + clatter.Band * e3) * amp;
            p1 += 75.0 / Sr; p2 += 210.0 / Sr;
            e1 *= c1; e2 *= c2; e3 *= c3;
        }
    }

    /// <summary>Exhaust rumble: low noise breathing in time with the firings, so the engine has body between thumps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Rumble(float[] buf, int from, int to, double hz, float amp, uint seed)
    {
        var noise = new Noise(seed);
        var lp = new Svf();
        lp.Set(180, 0.7);
        double ph = 0, inc = hz / Sr;
        for (int i = from; i < to; i++)
        {
            buf[i] += lp.Process(noise.Next()) * amp * (0.6f + 0.4f * Osc.Sin(ph));
            ph += inc; if (ph >= 1) ph -= 1;
        }
    }

    /// <summary>Starter motor: a whining saw pulsing with each compression stroke it pushes through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Starter(float[] buf, double from, double to)
    {
        int start = SfxKit.At(from), n = SfxKit.At(to - from), fadeIn = SfxKit.At(0.03), fadeOut = SfxKit.At(0.08);
        var f = new Svf();
        f.Set(1400, 0.8);
        double ph = 0, crank = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr, inc = 150 * (1 + 0.15 * t) / Sr;
            float e = Math.Min(1f, Math.Min((float)i / fadeIn, (float)(n - i) / fadeOut));
            float pulse = 0.5f + 0.5f * Osc.Sin(crank);
            float am = 0.35f + 0.65f * pulse * pulse;
            buf[start + i] += f.Process(Osc.Saw(ph, inc)) * am * e * 0.35f;
            ph += inc; if (ph >= 1) ph -= 1;
            crank += 8.5 / Sr;
        }
    }
}
