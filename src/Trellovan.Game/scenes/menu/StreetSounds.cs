using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The menu street's own sounds, made here once per run: a far traffic murmur that sits under the music,
/// and the whole street (cars passing, birds) for when the music is off. Both loop without a seam.
/// </summary>
public static class StreetSounds
{
    const int Rate = 22050;
    const float Seconds = 12f, Fade = 0.5f;

    static readonly Lazy<AudioClip> murmur = new(() => new AudioClip("street_murmur", Make(busy: false, seed: 3), Rate));
    static readonly Lazy<AudioClip> street = new(() => new AudioClip("street_busy", Make(busy: true, seed: 7), Rate));

    public static AudioClip Murmur => murmur.Value;
    public static AudioClip Busy => street.Value;

    static float[] Make(bool busy, int seed)
    {
        int n = (int)(Seconds * Rate), fade = (int)(Fade * Rate);
        var buf = new float[n + fade];
        var rng = new Random(seed);
        // The murmur: noise through two gentle low-passes, swelling slowly.
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            lp1 += (white - lp1) * 0.02f;
            lp2 += (lp1 - lp2) * 0.05f;
            float t = i / (float)Rate;
            buf[i] = lp2 * 3.2f * (0.8f + 0.2f * MathF.Sin(t * MathF.Tau / 6f));
        }
        if (busy)
        {
            // Cars passing: a band of noise that swells and fades over a couple of seconds.
            for (int car = 0; car < 5; car++)
            {
                int start = rng.Next(0, n - 3 * Rate), len = Rate * 2 + rng.Next(0, Rate);
                float lp = 0, hp = 0, amp = 0.35f + 0.2f * (float)rng.NextDouble();
                for (int i = 0; i < len; i++)
                {
                    float white = (float)(rng.NextDouble() * 2 - 1);
                    lp += (white - lp) * 0.12f;
                    hp += (lp - hp) * 0.01f;
                    float k = i / (float)len, env = MathF.Sin(k * MathF.PI);
                    buf[start + i] += (lp - hp) * amp * env * env;
                }
            }
            // Birds: short rising chirps in little runs.
            for (int run = 0; run < 7; run++)
            {
                int at = rng.Next(0, n - Rate);
                float baseHz = 2600 + 900 * (float)rng.NextDouble();
                int chirps = 2 + rng.Next(0, 3);
                for (int c = 0; c < chirps; c++)
                {
                    int len = (int)(0.07f * Rate), s0 = at + c * (int)(0.13f * Rate);
                    double phase = 0;
                    for (int i = 0; i < len && s0 + i < buf.Length; i++)
                    {
                        float k = i / (float)len;
                        phase += MathF.Tau * (baseHz + 1400 * k) / Rate;
                        buf[s0 + i] += 0.12f * MathF.Sin((float)phase) * MathF.Sin(k * MathF.PI);
                    }
                }
            }
        }
        // Fold the tail over the head so the loop has no seam.
        var loop = new float[n];
        Array.Copy(buf, loop, n);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            loop[i] = loop[i] * k + buf[n + i] * (1 - k);
        }
        float peak = 1e-6f;
        foreach (var v in loop) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = 0.7f / peak;
        for (int i = 0; i < n; i++) loop[i] *= gain;
        return loop;
    }
}
