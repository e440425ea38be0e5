using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>
/// Zero-delay-feedback state-variable filter: stays stable under fast cutoff sweeps and
/// gives low, band and high outputs from one update.
/// </summary>
internal struct Svf
{
    float k, a1, a2, a3, ic1, ic2;
    public float Band, High;

    public void Set(double hz, double q)
    {
        hz = Math.Clamp(hz, 10, SoundBank.SampleRate * 0.45);
        float g = (float)Math.Tan(Math.PI * hz / SoundBank.SampleRate);
        k = (float)(1 / q);
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample and returns the low-pass output.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float v0)
    {
        float v3 = v0 - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Band = v1;
        High = v0 - k * v1 - v2;
        return v2;
    }
}

/// <summary>One-pole low-pass: the cheapest gentle softening.</summary>
internal struct OnePole
{
    float a, y;

    public OnePole(double hz) { a = (float)(1 - Math.Exp(-2 * Math.PI * hz / SoundBank.SampleRate)); y = 0; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => y += a * (x - y);

    public float High(float x) => x - Low(x);
}
