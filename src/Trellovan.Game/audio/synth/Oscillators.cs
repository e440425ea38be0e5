using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Waveforms evaluated from a phase given in cycles (0..1 for one period).</summary>
/// <remarks>Every helper is forced inline: they run once per sample in every voice.</remarks>
internal static class Osc
{
    const int TableSize = 4096;

    // A sine table with linear interpolation is several times cheaper than Math.Sin in the hot loops.
    // Two guard entries let a phase of exactly 1.0 interpolate without a bounds branch.
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 2];
        for (int i = 0; i < t.Length; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of any real phase in cycles (FM pushes phases outside 0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(double cycles)
    {
        double p = (cycles - Math.Floor(cycles)) * TableSize;
        int i = (int)p;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (float)(p - i);
    }

    /// <summary>Saw with a polynomial band-limited step, so high notes do not alias harshly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(double phase, double dt) => (float)(2 * phase - 1 - Blep(phase, dt));

    /// <summary>
    /// Pulse of the given duty cycle, both edges band-limited. Its mean is removed: a narrow pulse
    /// otherwise carries a DC offset that thumps at every note start and end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(double phase, double dt, double duty)
    {
        double v = (phase < duty ? 1 : -1) + 1 - 2 * duty;
        v += Blep(phase, dt);
        double p2 = phase - duty;
        if (p2 < 0) p2 += 1;
        return (float)(v - Blep(p2, dt));
    }

    /// <summary>Triangle; its harmonics fall fast enough that aliasing is negligible.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Tri(double phase) => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
