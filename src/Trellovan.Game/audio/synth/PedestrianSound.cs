using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Bumping a pedestrian: a soft body thud and a short "oof" from a tiny formant voice.</summary>
internal static class PedestrianSound
{
    const int Sr = SfxKit.Sr;

    public static float[] Make()
    {
        var buf = SfxKit.Buffer(0.75);
        SfxKit.Ping(buf, 0, 110, 2f, 0.15f, glideTo: 55, glideTime: 0.03f);
        SfxKit.Hiss(buf, 0, 0.08f, 1.2f, 350, 0.7, Pass.Low, 71);
        SfxKit.Hiss(buf, 0, 0.02f, 0.2f, 1500, 1, Pass.Band, 72); // cloth
        Oof(buf, 0.07);
        SfxKit.Hiss(buf, 0.33, 0.15f, 0.12f, 3500, 0.5, Pass.Band, 73, attack: 0.03f); // the closing "f"
        return SfxKit.Finish(buf, 0.12f);
    }

    /// <summary>
    /// A voice is a buzzing source shaped by mouth resonances (formants). Gliding the first two
    /// from an open "uh" towards a rounded "oo" while the pitch falls is what makes it sound like "oof".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Oof(float[] buf, double time)
    {
        int start = SfxKit.At(time), n = Math.Min(buf.Length - start, SfxKit.At(0.55));
        int rise = SfxKit.At(0.025), hold = SfxKit.At(0.17);
        var noise = new Noise(74);
        var tilt = new OnePole(700); // a glottal pulse is duller than a plain saw
        Svf f1 = new(), f2 = new(), f3 = new();
        f3.Set(2500, 16);
        float tail = 1, tailCoef = (float)Math.Exp(-1.0 / (0.07 * Sr));
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr, shape = Math.Min(1, t / 0.3);
            if ((i & 31) == 0)
            {
                f1.Set(600 - 220 * shape, 7.5);
                f2.Set(1100 - 250 * shape, 11);
            }
            double inc = (120 + 60 * Math.Exp(-t / 0.12)) / Sr;
            float src = 1.5f * tilt.Low(Osc.Saw(ph, inc)) + 0.08f * noise.Next();
            f1.Process(src); f2.Process(src); f3.Process(src);
            if (i > hold) tail *= tailCoef;
            float e = Math.Min(1f, (float)i / rise) * tail;
            buf[start + i] += (f1.Band + 0.6f * f2.Band + 0.25f * f3.Band) * e * 0.6f;
            ph += inc; if (ph >= 1) ph -= 1;
        }
    }
}
