using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>
/// A few people cheering as the bus pulls in on time: small formant voices sliding up into "yay", staggered
/// and detuned so they read as a group, a scatter of hand claps and one bright whistle.
/// </summary>
internal static class CheerSound
{
    const int Sr = SfxKit.Sr;

    public static float[] Make()
    {
        var buf = SfxKit.Buffer(2.2);
        (double at, double pitch, double len)[] voices = { (0.00, 210, 0.80), (0.06, 165, 0.90), (0.11, 250, 0.75), (0.18, 140, 0.95), (0.24, 190, 0.70) };
        uint seed = 91;
        foreach (var (at, pitch, len) in voices) Yay(buf, at, pitch, len, seed++);
        var rng = new Random(93);
        for (int k = 0; k < 26; k++)
        {
            double t = 0.25 + rng.NextDouble() * 1.5;
            SfxKit.Hiss(buf, t, 0.045f, 0.5f + 0.3f * (float)rng.NextDouble(), 1400 + rng.Next(900), 1.4, Pass.Band, (uint)(200 + k));
        }
        SfxKit.Ping(buf, 0.35, 1900, 0.18f, 0.32f, glideTo: 2700, glideTime: 0.12f);
        SfxKit.Ping(buf, 0.72, 2600, 0.16f, 0.45f, glideTo: 2100, glideTime: 0.2f);
        return SfxKit.Finish(buf, 0.3f, 0.7f);
    }

    /// <summary>One voice: the pitch leaps up and falls back while the mouth opens from "eh" to "ay".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Yay(float[] buf, double time, double pitch, double length, uint seed)
    {
        int start = SfxKit.At(time), n = Math.Min(buf.Length - start, SfxKit.At(length));
        int rise = SfxKit.At(0.04);
        var noise = new Noise(seed);
        var tilt = new OnePole(900);
        Svf f1 = new(), f2 = new(), f3 = new();
        f3.Set(2700, 14);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr, shape = Math.Min(1, t / (length * 0.6));
            if ((i & 31) == 0)
            {
                f1.Set(530 + 170 * shape, 7);
                f2.Set(1850 + 350 * shape, 12);
            }
            // Up by half an octave in the first fifth, then a slow fall, with a little wobble.
            double bend = t < length * 0.2 ? 1 + 0.5 * t / (length * 0.2) : 1.5 - 0.35 * (t - length * 0.2) / (length * 0.8);
            double inc = pitch * bend * (1 + 0.012 * Math.Sin(t * 38)) / Sr;
            float src = 1.4f * tilt.Low(Osc.Saw(ph, inc)) + 0.12f * noise.Next();
            f1.Process(src); f2.Process(src); f3.Process(src);
            float fall = (float)Math.Max(0, 1 - Math.Pow(t / length, 3));
            float e = Math.Min(1f, (float)i / rise) * fall;
            buf[start + i] += (f1.Band + 0.7f * f2.Band + 0.3f * f3.Band) * e * 0.45f;
            ph += inc; if (ph >= 1) ph -= 1;
        }
    }
}
