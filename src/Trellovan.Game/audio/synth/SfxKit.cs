using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Which output of the state-variable filter a noise burst uses.</summary>
internal enum Pass { Low, Band, High }

/// <summary>Building blocks for one-shot effects, all timed in seconds.</summary>
internal static class SfxKit
{
    public const int Sr = SoundBank.SampleRate;

    public static float[] Buffer(double seconds) => new float[At(seconds)];

    public static int At(double seconds) => (int)Math.Round(seconds * Sr);

    /// <summary>
    /// A decaying sine partial, optionally gliding towards another pitch: pings, clinks and
    /// thumps are sums of these. A 1 ms fade-in keeps the onset free of a click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ping(float[] buf, double time, double hz, float amp, float decay, double glideTo = 0, float glideTime = 0.05f)
    {
        int start = At(time), n = Math.Max(0, Math.Min(buf.Length - start, At(decay)));
        float e = amp, coef = Envelope.Fall(decay);
        double f = hz, target = glideTo > 0 ? glideTo : hz, g = Math.Exp(-1.0 / (glideTime * Sr)), ph = 0;
        const int Attack = Sr / 1000;
        for (int i = 0; i < n; i++)
        {
            float a = i < Attack ? (float)i / Attack : 1f;
            buf[start + i] += Osc.Sin(ph) * e * a;
            ph += f / Sr;
            f = target + (f - target) * g;
            e *= coef;
        }
    }

    /// <summary>A burst of filtered noise that falls 60 dB over <paramref name="decay"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hiss(float[] buf, double time, float decay, float amp, double hz, double q, Pass pass, uint seed, float attack = 0.001f)
    {
        int start = At(time), n = Math.Max(0, Math.Min(buf.Length - start, At(attack + decay)));
        var noise = new Noise(seed);
        var f = new Svf();
        f.Set(hz, q);
        int rise = Math.Max(1, At(attack));
        float e = 0, coef = Envelope.Fall(decay);
        for (int i = 0; i < n; i++)
        {
            e = i < rise ? (float)(i + 1) / rise : e * coef;
            float low = f.Process(noise.Next());
            float v = pass == Pass.Low ? low : pass == Pass.Band ? f.Band : f.High;
            buf[start + i] += v * e * amp;
        }
    }

    /// <summary>Adds a touch of room, fades the very end to silence and sets the peak level.</summary>
    public static float[] Finish(float[] buf, float reverb, float size = 0.75f)
    {
        if (reverb > 0) Ambience.Reverb((float[])buf.Clone(), buf, size, 0.4f, reverb);
        int fade = Math.Min(At(0.1), buf.Length / 5);
        ClipTools.FadeOut(buf, buf.Length - fade, buf.Length);
        return ClipTools.Normalize(buf);
    }
}
