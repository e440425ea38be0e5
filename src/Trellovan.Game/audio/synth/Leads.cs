/*
 * Synthesises the sustained, plucked and console-style voices. Every Render builds its envelope
 * from the gate, takes its length from Fit, then runs one loop that forms a wave, scales it and
 * adds it to buf, and returns the number of samples covered. The step handed to Osc.Saw and
 * Osc.Pulse must be the one the phase then advances by, since it sets the width of the smoothed
 * edges. Filters, envelopes and phases are made anew for each note, so notes do not affect one
 * another.
 */
using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Synth lead: pulse plus detuned saw, softened, with vibrato that fades in on long notes.</summary>
internal sealed class Lead : Instrument
{
    public float Cutoff = 2800, Duty = 0.35f, Vibrato = 0.006f, Attack = 0.012f, Release = 0.15f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(Attack, 0.5f, 0.75f, Release, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain * 0.5f;
        var f = new Svf();
        f.Set(Cutoff * (0.6 + 0.4 * vel), 0.9);
        double inc = hz / Sr, p1 = 0, p2 = 0.5, vib = 0, vibInc = 5.3 / Sr, depth = 0;
        // Vibrato waits 0.12 s and takes 0.3 s more to reach full depth, so a note shorter than
        // about 0.42 s never gets there. A depth of 0.006 is about 10 cents each way.
        double depthStep = Vibrato / (0.3 * Sr);
        int vibStart = (int)(0.12f * Sr);
        for (int i = 0; i < n; i++)
        {
            if (i > vibStart && depth < Vibrato) depth += depthStep;
            double d = inc * (1 + depth * Osc.Sin(vib));
            // The saw runs about 6 cents sharp; the factor 1.0035 appears again where p2 advances,
            // and the two must agree.
            float s = Osc.Pulse(p1, d, Duty) + Osc.Saw(p2, d * 1.0035);
            buf[start + i] += f.Process(s) * env.Next() * amp;
            p1 += d; if (p1 >= 1) p1 -= 1;
            p2 += d * 1.0035; if (p2 >= 1) p2 -= 1;
            vib += vibInc;
        }
        return n;
    }
}

internal enum Wave { Pulse, Triangle }

/// <summary>Game-console voice: narrow pulses or a stepped triangle, plain envelopes.</summary>
internal sealed class Chip : Instrument
{
    /// <summary>
    /// The field has its type's name: in Render's test the left Wave is this field and the right
    /// one the enum. Any value but Pulse plays the triangle.
    /// </summary>
    public Wave Wave = Wave.Pulse;
    public float Duty = 0.25f, Vibrato, Decay = 0.4f, Sustain = 0.6f, Release = 0.05f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.002f, Decay, Sustain, Release, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain * 0.5f;
        var soft = new OnePole(9000); // takes the edge off the stepped waves
        double inc = hz / Sr, ph = 0, vib = 0, vibInc = 6 / Sr;
        int vibStart = (int)(0.15f * Sr);
        for (int i = 0; i < n; i++)
        {
            double d = i > vibStart ? inc * (1 + Vibrato * Osc.Sin(vib)) : inc;
            // The triangle is rounded to steps of 1/7.5: a value of 0.5 becomes 3.75, rounds to 4
            // and leaves as 0.533.
            float s = Wave == Wave.Pulse
                ? Osc.Pulse(ph, d, Duty)
                : MathF.Round(Osc.Tri(ph) * 7.5f) / 7.5f; // 16 steps like a 4-bit channel
            buf[start + i] += soft.Low(s) * env.Next() * amp;
            ph += d; if (ph >= 1) ph -= 1;
            vib += vibInc;
        }
        return n;
    }
}

/// <summary>Plucked string or clavinet: bright saw/pulse whose filter snaps shut after the attack.</summary>
internal sealed class Pluck : Instrument
{
    public float Cutoff = 700, EnvAmount = 4500, EnvDecay = 0.07f, Resonance = 1.2f,
        Decay = 0.5f, Sustain = 0f, Release = 0.06f, Duty = 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.001f, Decay, Sustain, Release, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain * 0.6f, sweep = EnvAmount * (0.4f + 0.6f * vel);
        // Raised to 16 because the sweep is stepped once per 16 samples; change the two together.
        // With the defaults and vel 0.5 the sweep starts at 3150, so the filter opens at 3850 Hz
        // and falls towards 700.
        float sweepCoef = MathF.Pow(Tau(EnvDecay), 16);
        var f = new Svf();
        double inc = hz / Sr, ph = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) { f.Set(Cutoff + sweep, Resonance); sweep *= sweepCoef; }
            float s = 0.6f * Osc.Saw(ph, inc) + 0.4f * Osc.Pulse(ph, inc, Duty);
            buf[start + i] += f.Process(s) * env.Next() * amp;
            ph += inc; if (ph >= 1) ph -= 1;
        }
        return n;
    }
}

/// <summary>Brass section: detuned saws with a filter that swells open and a small pitch scoop.</summary>
internal sealed class Brass : Instrument
{
    public float Cutoff = 700, EnvAmount = 2600, Swell = 0.06f, Release = 0.18f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.02f, 0.3f, 0.85f, Release, gate);
        // By default the filter takes 0.06 s to open against 0.02 s for the loudness, so the tone
        // keeps brightening after the note has reached full level.
        var filterEnv = new Envelope(Swell, 0.6f, 0.45f, Release, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain * 0.35f, open = EnvAmount * (0.5f + 0.5f * vel);
        // The note starts 2% flat, about 35 cents, and closes in on its true pitch as scoop
        // decays.
        float scoop = 0.02f, scoopCoef = Tau(0.03f);
        var f = new Svf();
        double inc = hz / Sr, p1 = 0, p2 = 0.3, p3 = 0.6;
        for (int i = 0; i < n; i++)
        {
            // Stepped on every sample though the filter reads it on every 16th; inside the if, the
            // swell would run 16 times too slowly.
            float fe = filterEnv.Next();
            if ((i & 15) == 0) f.Set(Cutoff + open * fe, 0.8);
            double d = inc * (1 - scoop);
            float s = Osc.Saw(p1, d) + Osc.Saw(p2, d * 1.004) + Osc.Saw(p3, d * 0.996);
            buf[start + i] += f.Process(s) * env.Next() * amp;
            p1 += d; if (p1 >= 1) p1 -= 1;
            p2 += d * 1.004; if (p2 >= 1) p2 -= 1;
            p3 += d * 0.996; if (p3 >= 1) p3 -= 1;
            scoop *= scoopCoef;
        }
        return n;
    }
}

/// <summary>Soft flute: a near-sine with a breath of noise and a slow, late vibrato.</summary>
internal sealed class Flute : Instrument
{
    public float Breath = 0.07f, Vibrato = 0.005f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.06f, 0.6f, 0.8f, 0.25f, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain;
        // Seeded from the position, so a note rendered again at the same start has the same
        // breath. Score renders at 0 each time, so its kept and fresh notes match.
        var noise = new Noise((uint)start ^ 0xF1u);
        var breath = new Svf();
        breath.Set(hz * 2, 1.5);
        double inc = hz / Sr, ph = 0, vib = 0, vibInc = 4.8 / Sr, depth = 0, depthStep = Vibrato / (0.4 * Sr);
        int vibStart = (int)(0.2f * Sr);
        for (int i = 0; i < n; i++)
        {
            if (i > vibStart && depth < Vibrato) depth += depthStep;
            // Called to refresh Band, which the next line reads; the low-pass value it returns is
            // not needed.
            breath.Process(noise.Next());
            float s = Osc.Sin(ph) + 0.18f * Osc.Sin(ph * 2) + 0.05f * Osc.Sin(ph * 3) + Breath * breath.Band;
            buf[start + i] += s * env.Next() * amp;
            ph += inc * (1 + depth * Osc.Sin(vib)); if (ph >= 1) ph -= 1;
            vib += vibInc;
        }
        return n;
    }
}
