namespace Trellovan.Game.Audio.Synth;

/// <summary>Room and echo: linear, so tails that run past a loop end can be folded back onto its start.</summary>
internal static class Ambience
{
    // Mutually prime delay lengths keep the comb echoes from lining up into a metallic ring.
    static readonly int[] CombLengths = { 1051, 1187, 1327, 1459 };
    static readonly int[] AllpassLengths = { 433, 149 };

    /// <summary>Adds a small mono room built from <paramref name="input"/> into <paramref name="output"/>.</summary>
    /// <param name="size">Comb feedback 0..~0.9: bigger rooms ring longer.</param>
    /// <param name="damp">0..1: how fast highs die in the room.</param>
    public static void Reverb(float[] input, float[] output, float size, float damp, float level)
    {
        var c0 = new Comb(CombLengths[0]); var c1 = new Comb(CombLengths[1]);
        var c2 = new Comb(CombLengths[2]); var c3 = new Comb(CombLengths[3]);
        var a0 = new Allpass(AllpassLengths[0]); var a1 = new Allpass(AllpassLengths[1]);
        float inGain = 0.5f * (1 - size);
        int n = Math.Min(input.Length, output.Length);
        for (int i = 0; i < n; i++)
        {
            float x = input[i] * inGain;
            float y = c0.Process(x, size, damp) + c1.Process(x, size, damp)
                    + c2.Process(x, size, damp) + c3.Process(x, size, damp);
            output[i] += a1.Process(a0.Process(y)) * level;
        }
    }

    /// <summary>In-place feedback echo; each repeat a little darker, like tape.</summary>
    public static void Echo(float[] buf, int delay, float feedback)
    {
        var lp = new OnePole(3500);
        for (int i = delay; i < buf.Length; i++) buf[i] += lp.Low(buf[i - delay]) * feedback;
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
