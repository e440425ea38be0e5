namespace Trellovan.Game.Audio.Synth;

/// <summary>Finishing steps shared by every clip: looping, loudness, and the final peak level.</summary>
internal static class ClipTools
{
    public const float TargetPeak = 0.8f;

    public static float Peak(float[] x)
    {
        float p = 0;
        for (int i = 0; i < x.Length; i++) { float a = Math.Abs(x[i]); if (a > p) p = a; }
        return p;
    }

    public static float Rms(float[] x)
    {
        double s = 0;
        for (int i = 0; i < x.Length; i++) s += x[i] * x[i];
        return (float)Math.Sqrt(s / Math.Max(1, x.Length));
    }

    /// <summary>Scales so the peak sits at <see cref="TargetPeak"/>, leaving headroom and never clipping.</summary>
    public static float[] Normalize(float[] x)
    {
        float p = Peak(x);
        if (p < 1e-6f) throw new InvalidOperationException("Synthesised clip came out silent.");
        float g = TargetPeak / p;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    /// <summary>
    /// Raises quiet mixes and rounds off the few loudest drum peaks with a soft knee, so music
    /// sits at an even loudness instead of being held down by a single transient.
    /// </summary>
    public static void Tame(float[] x, float targetRms = 0.24f, float maxOver = 1.5f)
    {
        float rms = Rms(x), peak = Peak(x);
        if (peak < 1e-6f) return;
        float g = Math.Min(targetRms / Math.Max(rms, 1e-6f), maxOver / peak);
        const float Knee = 0.6f, Room = 1 - Knee;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i] * g, a = Math.Abs(v);
            if (a > Knee) v = Math.Sign(v) * (Knee + Room * MathF.Tanh((a - Knee) / Room));
            x[i] = v;
        }
    }

    /// <summary>
    /// Turns a render that runs past the loop end into a seamless loop by adding the overhang
    /// onto the start, exactly what a previous pass of the loop would have left ringing there.
    /// </summary>
    public static float[] FoldLoop(float[] x, int loop)
    {
        var y = new float[loop];
        Array.Copy(x, y, loop);
        for (int i = loop; i < x.Length; i++) y[(i - loop) % loop] += x[i];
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

    /// <summary>Linear fade to silence over [from, to) and zero after it, so one-shots never end on a step.</summary>
    public static void FadeOut(float[] x, int from, int to)
    {
        from = Math.Clamp(from, 0, x.Length);
        to = Math.Clamp(to, from, x.Length);
        for (int i = from; i < to; i++) x[i] *= (float)(to - i) / (to - from);
        Array.Clear(x, to, x.Length - to);
    }

    /// <summary>Removes DC and softens the top end, the last tone shaping before levels are set.</summary>
    public static void Polish(float[] x, double lowpassHz)
    {
        var dc = new OnePole(18);
        var lp = new OnePole(lowpassHz);
        for (int i = 0; i < x.Length; i++) x[i] = lp.Low(dc.High(x[i]));
    }
}
