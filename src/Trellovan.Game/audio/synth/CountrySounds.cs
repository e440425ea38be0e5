namespace Trellovan.Game.Audio.Synth;

/// <summary>
/// The country's air, a seamless loop: wind that swells and falls through the grass, a stream's trickle,
/// and birds calling now and then (quick rising and falling whistles, a cuckoo-like pair further off).
/// </summary>
internal static class CountrySounds
{
    public static float[] Countryside()
    {
        const int Seconds = 16;
        int loop = Seconds * SoundBank.SampleRate;
        var buf = new float[loop + SoundBank.SampleRate];
        var noise = new Noise(2801);
        var wind = new Svf();
        var stream = new Svf();
        stream.Set(2600, 1.4);
        var hiss = new OnePole(5200);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SoundBank.SampleRate;
            // Two slow swells that meet again at the loop's end (periods that divide its length).
            float swell = 0.55f + 0.3f * Osc.Sin(t / 8.0) + 0.15f * Osc.Sin(t / 4.0 + 0.3);
            wind.Set(260 + 420 * swell, 0.7);
            float w = wind.Process(noise.Next()) * 0.55f * swell;
            stream.Process(noise.Next());
            float babble = 0.5f + 0.5f * Osc.Sin(t * 7.3) * Osc.Sin(t * 2.9 + 0.4);
            buf[i] = w + stream.Band * 0.05f * babble + hiss.High(noise.Next()) * 0.012f;
        }
        var birds = new Noise(77);
        for (int call = 0; call < 14; call++)
        {
            int at = (int)(birds.Range(0.2f, Seconds - 1.2f) * SoundBank.SampleRate);
            bool far = call % 5 == 4;
            int notes = far ? 2 : 2 + birds.Below(4);
            float pitch = far ? 620 : birds.Range(2600, 4200);
            for (int k = 0; k < notes; k++)
            {
                int len = (int)((far ? 0.32f : birds.Range(0.05f, 0.11f)) * SoundBank.SampleRate);
                float from = far ? pitch * (k == 0 ? 1.25f : 1f) : pitch * birds.Range(0.85f, 1.1f);
                float to = far ? from * 0.98f : from * birds.Range(1.15f, 1.45f);
                double phase = 0;
                for (int n = 0; n < len && at + n < buf.Length; n++)
                {
                    float u = (float)n / len;
                    float f = from + (to - from) * (far ? u : MathF.Sin(u * MathF.PI));
                    phase += f / SoundBank.SampleRate;
                    float env = MathF.Sin(u * MathF.PI);
                    buf[at + n] += Osc.Sin(phase) * env * env * (far ? 0.09f : 0.13f);
                }
                at += len + (int)((far ? 0.25f : birds.Range(0.03f, 0.09f)) * SoundBank.SampleRate);
            }
        }
        return ClipTools.Master(ClipTools.CrossfadeLoop(buf, loop, SoundBank.SampleRate / 2), 0.12f);
    }
}
