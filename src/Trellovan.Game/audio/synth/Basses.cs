/*
 * Renders single bass notes by adding samples into the caller's buffer, so overlapping notes sum
 * instead of erasing one another. The three voices share one shape: build an envelope from the
 * gate, let Fit turn its length into the number of samples to write, step a phase through that
 * many samples and return the count. Oscillator phase, filter and noise are local to the call, so
 * no state passes from one note to the next. The constructors choose the dry bus, which an object
 * initialiser can still change afterwards.
 */
using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Funky synth bass: saw/pulse through a resonant filter that pops on each note, plus a sine sub.</summary>
internal sealed class SynthBass : Instrument
{
    public float Cutoff = 320, EnvAmount = 1600, EnvDecay = 0.09f, Resonance = 1.8f,
        Decay = 0.6f, Sustain = 0.55f, Sub = 0.5f;

    public SynthBass() { Bus = Bus.Dry; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.003f, Decay, Sustain, 0.05f, gate);
        int n = Fit(buf, start, env.Length);
        // Velocity sets brightness as well as loudness: with the defaults the filter opens at 320
        // + 1600 = 1920 for velocity 1, but at 320 + 1040 = 1360 for velocity 0.5.
        float amp = vel * Gain * 0.7f, sweep = EnvAmount * (0.3f + 0.7f * vel);
        // The sweep is stepped once per 16 samples, so the per-sample factor is raised to the 16th
        // power to keep EnvDecay's timing. Changing the block size means changing this exponent
        // and the mask in the loop together.
        float sweepCoef = MathF.Pow(Tau(EnvDecay), 16);
        var f = new Svf();
        double inc = hz / Sr, ph = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) { f.Set(Cutoff + sweep, Resonance); sweep *= sweepCoef; }
            float raw = 0.7f * Osc.Saw(ph, inc) + 0.3f * Osc.Pulse(ph, inc, 0.5);
            buf[start + i] += (f.Process(raw) + Sub * Osc.Sin(ph)) * env.Next() * amp;
            ph += inc; if (ph >= 1) ph -= 1;
        }
        return n;
    }
}

/// <summary>Round sine bass with a touch of second harmonic so it reads on small speakers.</summary>
internal sealed class SineBass : Instrument
{
    public SineBass() { Bus = Bus.Dry; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.006f, 1.5f, 0.45f, 0.08f, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain;
        double inc = hz / Sr, ph = 0;
        for (int i = 0; i < n; i++)
        {
            // Whole multiples of the phase keep the partials continuous when ph drops by 1.
            float s = 0.85f * Osc.Sin(ph) + 0.22f * Osc.Sin(ph * 2) + 0.05f * Osc.Sin(ph * 3);
            buf[start + i] += s * env.Next() * amp;
            ph += inc; if (ph >= 1) ph -= 1;
        }
        return n;
    }
}

/// <summary>Upright bass: a finger pluck that bends into pitch and darkens as it rings.</summary>
internal sealed class Upright : Instrument
{
    public Upright() { Bus = Bus.Dry; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        // With sustain at 0 a long note dies away even while it is held.
        var env = new Envelope(0.004f, 1.8f, 0f, 0.07f, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain, bend = 0.02f, bendCoef = Tau(0.025f);
        float sweep = 1600 * vel, sweepCoef = MathF.Pow(Tau(0.08f), 16), thump = 0.4f, thumpCoef = Tau(0.006f);
        var f = new Svf();
        // Seeded from the start position, so the same note placed at the same sample gets the same
        // pluck noise on every render.
        var noise = new Noise((uint)start ^ 0xB55u);
        int attackEnd = (int)(0.15f * Sr);
        double inc = hz / Sr, ph = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) { f.Set(280 + sweep, 0.9); sweep *= sweepCoef; }
            float s = 0.6f * Osc.Sin(ph) + 0.4f * Osc.Tri(ph) + 0.15f * Osc.Sin(ph * 2);
            if (i < attackEnd) { s += thump * noise.Next(); thump *= thumpCoef; bend *= bendCoef; }
            else bend = 0; // done; also keeps the decays from reaching slow denormal floats
            buf[start + i] += f.Process(s) * env.Next() * amp;
            ph += inc * (1 + bend); if (ph >= 1) ph -= 1;
        }
        return n;
    }
}
