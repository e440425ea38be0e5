using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Finishing steps shared by every clip: looping, loudness, and the final peak level.</summary>
internal static class ClipTools
{
    public const float TargetPeak = 0.8f;

    /// <summary>dst[i] += src[i], several samples at a time: mixing is most of a score's work.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddInto(ReadOnlySpan<float> src, Span<float> dst)
    {
        int n = Math.Min(src.Length, dst.Length), i = 0, w = Vector<float>.Count;
        ref float s = ref MemoryMarshal.GetReference(src);
        ref float d = ref MemoryMarshal.GetReference(dst);
        for (; i <= n - w; i += w)
            (Vector.LoadUnsafe(ref d, (nuint)i) + Vector.LoadUnsafe(ref s, (nuint)i)).StoreUnsafe(ref d, (nuint)i);
        for (; i < n; i++) dst[i] += src[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] x)
    {
        float p = 0;
        for (int i = 0; i < x.Length; i++) { float a = Math.Abs(x[i]); if (a > p) p = a; }
        return p;
    }

    /// <summary>Scales so the peak sits at <see cref="TargetPeak"/>, leaving headroom and never clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalize(float[] x)
    {
        float p = Peak(x);
        if (p < 1e-6f) throw new InvalidOperationException("Synthesised clip came out silent.");
        float g = TargetPeak / p;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    /// <summary>
    /// Final level for music. Removes DC (a loop's DC is just its mean, so no filter state crosses
    /// the seam), raises quiet mixes, rounds off the few loudest drum peaks with a soft knee so a
    /// single transient does not hold the whole track down, and sets the peak to <see cref="TargetPeak"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Master(float[] x, float targetRms = 0.24f, float maxOver = 1.5f)
    {
        double sum = 0, energy = 0;
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            sum += v; energy += v * v;
            if (v > max) max = v;
            if (v < min) min = v;
        }
        float mean = (float)(sum / x.Length), peak = Math.Max(max - mean, mean - min);
        if (peak < 1e-6f) throw new InvalidOperationException("Synthesised music came out silent.");
        float rms = (float)Math.Sqrt(Math.Max(energy / x.Length - mean * mean, 1e-12));
        float g = Math.Min(targetRms / rms, maxOver / peak);
        float outGain = TargetPeak / Knee(peak * g); // the knee is monotonic, so this is the new peak
        for (int i = 0; i < x.Length; i++) x[i] = Knee((x[i] - mean) * g) * outGain;
        return x;
    }

    static float Knee(float v)
    {
        const float Start = 0.6f, Room = 1 - Start;
        float a = Math.Abs(v);
        return a <= Start ? v : Math.Sign(v) * (Start + Room * MathF.Tanh((a - Start) / Room));
    }

    /// <summary>
    /// Turns a render that runs past the loop end into a seamless loop by adding the overhang
    /// onto the start, exactly what a previous pass of the loop would have left ringing there.
    /// </summary>
    public static float[] FoldLoop(float[] x, int loop)
    {
        var y = new float[loop];
        Array.Copy(x, y, loop);
        for (int from = loop; from < x.Length; from += loop) AddInto(x.AsSpan(from, Math.Min(loop, x.Length - from)), y);
        return y;
    }

    /// <summary>
    /// Loops material that is not strictly periodic: the first <paramref name="fade"/> samples blend
    /// from the natural continuation past the end into the start, so the wrap is continuous.
    /// </summary>
    public static float[] CrossfadeLoop(float[] x, int loop, int fade)
    {
        var y = new float[loop];
        Array.Copy(x, y, loop);
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            y[i] = x[i] * w + x[loop + i] * (1 - w);
        }
        return y;
    }

    /// <summary>Linear fade to silence over [from, to) and zero after it, so nothing ends on a step.</summary>
    public static void FadeOut(float[] x, int from, int to)
    {
        from = Math.Clamp(from, 0, x.Length);
        to = Math.Clamp(to, from, x.Length);
        for (int i = from; i < to; i++) x[i] *= (float)(to - i) / (to - from);
        Array.Clear(x, to, x.Length - to);
    }

    /// <summary>Removes DC and softens the top end, the last tone shaping before levels are set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Polish(float[] x, double lowpassHz)
    {
        var dc = new OnePole(18);
        var lp = new OnePole(lowpassHz);
        for (int i = 0; i < x.Length; i++) x[i] = lp.Low(dc.High(x[i]));
    }
}
