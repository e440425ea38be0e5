using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Room and echo: linear, so tails that run past a loop end can be folded back onto its start.</summary>
internal static class Ambience
{
    // The room runs at half the sample rate: its sound is dark anyway, and that halves its cost.
    // Prime delay lengths (in half-rate samples) keep the comb echoes from lining up into a metallic ring.
    static readonly int[] CombLengths = { 523, 593, 661, 727 };
    static readonly int[] AllpassLengths = { 211, 73 };

    /// <summary>Adds a small mono room built from <paramref name="input"/> into <paramref name="output"/>.</summary>
    /// <param name="size">Comb feedback 0..~0.9: bigger rooms ring longer.</param>
    /// <param name="damp">0..1: how fast highs die in the room.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] input, float[] output, float size, float damp, float level)
    {
        var c0 = new Comb(CombLengths[0]); var c1 = new Comb(CombLengths[1]);
        var c2 = new Comb(CombLengths[2]); var c3 = new Comb(CombLengths[3]);
        var a0 = new Allpass(AllpassLengths[0]); var a1 = new Allpass(AllpassLengths[1]);
        float inGain = 0.25f * (1 - size), prev = 0;
        int n = Math.Min(input.Length, output.Length) & ~1;
        for (int i = 0; i < n; i += 2)
        {
            float x = (input[i] + input[i + 1]) * inGain;
            float y = c0.Process(x, size, damp) + c1.Process(x, size, damp)
                    + c2.Process(x, size, damp) + c3.Process(x, size, damp);
            y = a1.Process(a0.Process(y)) * level;
            output[i] += 0.5f * (prev + y); // back to full rate by linear interpolation
            output[i + 1] += y;
            prev = y;
        }
    }

    /// <summary>
    /// In-place feedback echo. Each repeat passes a two-tap average, so it comes back a little darker,
    /// like tape; with no filter state the loop has no serial chain and runs fast.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, int delay, float feedback)
    {
        float h = 0.5f * feedback;
        for (int i = delay + 1; i < buf.Length; i++) buf[i] += (buf[i - delay] + buf[i - delay - 1]) * h;
    }

    struct Comb
    {
        readonly float[] buf;
        int i;
        float store;

        public Comb(int length) { buf = new float[length]; i = 0; store = 0; }

        public float Process(float x, float feedback, float damp)
        {
            float y = buf[i];
            store = y + (store - y) * damp;
            buf[i] = x + store * feedback;
            if (++i == buf.Length) i = 0;
            return y;
        }
    }

    struct Allpass
    {
        const float G = 0.5f;
        readonly float[] buf;
        int i;

        public Allpass(int length) { buf = new float[length]; i = 0; }

        public float Process(float x)
        {
            float b = buf[i];
            float y = b - G * x;
            buf[i] = x + G * y;
            if (++i == buf.Length) i = 0;
            return y;
        }
    }
}
