using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

// Drums ignore pitch and gate: they ring for their own decay. Noise is seeded from the start
// sample, so a hit rendered on its own (as the score does to reuse it) is the same every time.

/// <summary>Kick: a sine whose pitch drops fast (the punch) over a short click.</summary>
internal sealed class Kick : Instrument
{
    public float StartHz = 140, EndHz = 46, Sweep = 0.04f, Decay = 0.5f, Click = 0.25f;

    public Kick() { Bus = Bus.Dry; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Fit(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0x4B1Du);
        float amp = vel * Gain, body = 1, bodyCoef = Envelope.Fall(Decay), click = Click, clickCoef = Tau(0.0015f);
        float sweep = (StartHz - EndHz) / Sr, sweepCoef = Tau(Sweep), end = EndHz / Sr;
        int clickEnd = (int)(0.02f * Sr); // stop the click before it decays into slow denormal floats
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float s = body * Osc.Sin(ph);
            if (i < clickEnd) { s += click * noise.Next(); click *= clickCoef; }
            buf[start + i] += amp * Onset(i) * s;
            ph += end + sweep;
            sweep *= sweepCoef; body *= bodyCoef;
        }
        return n;
    }
}

/// <summary>Snare: two short drum-head tones under a burst of filtered noise (the wires).</summary>
internal sealed class Snare : Instrument
{
    public float ToneHz = 190, Tone = 0.5f, NoiseDecay = 0.22f, HighPass = 1200, LowPass = 7000;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Fit(buf, start, (int)(NoiseDecay * Sr));
        var noise = new Noise((uint)start ^ 0x5A4Eu);
        var hp = new Svf();
        hp.Set(HighPass, 0.7);
        var lp = new OnePole(LowPass);
        float amp = vel * Gain, wires = 1, wiresCoef = Envelope.Fall(NoiseDecay), tone = Tone, toneCoef = Envelope.Fall(0.09f);
        double p1 = 0, p2 = 0, i1 = ToneHz / Sr, i2 = ToneHz * 1.78 / Sr;
        for (int i = 0; i < n; i++)
        {
            hp.Process(noise.Next());
            float s = wires * lp.Low(hp.High) + tone * (Osc.Sin(p1) + 0.5f * Osc.Sin(p2));
            buf[start + i] += s * amp * Onset(i);
            p1 += i1; p2 += i2;
            wires *= wiresCoef; tone *= toneCoef;
        }
        return n;
    }
}

/// <summary>Hand clap: three quick noise bursts (several hands) and a short room tail.</summary>
internal sealed class Clap : Instrument
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Fit(buf, start, (int)(0.35f * Sr));
        var noise = new Noise((uint)start ^ 0xC1A9u);
        var bp = new Svf();
        bp.Set(1150, 1.2);
        float amp = vel * Gain * 2.5f;
        int burst = (int)(0.011f * Sr), tailStart = 3 * burst;
        float burstCoef = Tau(0.004f), tailCoef = Tau(0.06f), e = 1;
        for (int i = 0; i < n; i++)
        {
            if (i < tailStart && i % burst == 0) e = 1;
            bp.Process(noise.Next());
            buf[start + i] += bp.Band * e * amp * Onset(i);
            e *= i < tailStart ? burstCoef : tailCoef;
        }
        return n;
    }
}

/// <summary>Hi-hat or crash: high-passed noise; the decay decides closed, open or cymbal.</summary>
internal sealed class HiHat : Instrument
{
    public float Decay = 0.05f, Cutoff = 7000;

    public HiHat() { Bus = Bus.Dry; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Fit(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0x4A7u);
        var f = new Svf();
        f.Set(Cutoff, 0.8);
        float amp = vel * Gain, e = 1, coef = Envelope.Fall(Decay);
        for (int i = 0; i < n; i++)
        {
            f.Process(noise.Next());
            buf[start + i] += (f.High + 0.4f * f.Band) * e * amp * Onset(i);
            e *= coef;
        }
        return n;
    }
}

/// <summary>Ride cymbal: clashing square waves at unrelated pitches give the metallic ping.</summary>
internal sealed class Ride : Instrument
{
    // Six squares at 587..1979 Hz, as 32-bit fixed-point phase steps: a square is then just the top bit.
    static readonly uint[] Steps =
        Array.ConvertAll(new[] { 587.0, 845, 1031, 1347, 1607, 1979 }, hz => (uint)(hz / Sr * 4294967296.0));
    public float Decay = 1.1f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Fit(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0x41DEu);
        var f = new Svf();
        f.Set(6500, 0.8);
        uint s0 = Steps[0], s1 = Steps[1], s2 = Steps[2], s3 = Steps[3], s4 = Steps[4], s5 = Steps[5];
        uint q0 = 0, q1 = 0, q2 = 0, q3 = 0, q4 = 0, q5 = 0;
        float amp = vel * Gain * 0.5f, e = 1, coef = Envelope.Fall(Decay), hit = 1.5f, hitCoef = Tau(0.02f);
        for (int i = 0; i < n; i++)
        {
            q0 += s0; q1 += s1; q2 += s2; q3 += s3; q4 += s4; q5 += s5;
            uint high = (q0 >> 31) + (q1 >> 31) + (q2 >> 31) + (q3 >> 31) + (q4 >> 31) + (q5 >> 31);
            float sq = 6 - 2f * high; // sum of six +/-1 squares
            f.Process(sq * 0.15f + 0.3f * noise.Next());
            buf[start + i] += (f.Band + 0.5f * f.High) * (e + hit) * amp * Onset(i);
            e *= coef; hit *= hitCoef;
        }
        return n;
    }
}

/// <summary>Brush on a snare: a soft swish of band-passed noise with a slow attack.</summary>
internal sealed class Brush : Instrument
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Fit(buf, start, (int)(0.3f * Sr));
        var noise = new Noise((uint)start ^ 0xB2u);
        var f = new Svf();
        f.Set(3500, 0.6);
        float amp = vel * Gain, rise = 1f / (0.02f * Sr), e = 0, coef = Envelope.Fall(0.28f);
        int peak = (int)(0.02f * Sr);
        for (int i = 0; i < n; i++)
        {
            e = i < peak ? e + rise : e * coef;
            f.Process(noise.Next());
            buf[start + i] += f.Band * e * amp;
        }
        return n;
    }
}

/// <summary>Console noise drum: sample-and-hold noise whose rate sets the colour (low = snare, high = hat).</summary>
internal sealed class ChipNoise : Instrument
{
    public float Rate = 12000, Decay = 0.08f;

    public ChipNoise() { Bus = Bus.Dry; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Fit(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0xC41Fu);
        float amp = vel * Gain, e = 1, coef = Envelope.Fall(Decay), held = 0;
        double ph = 1, inc = Rate / Sr;
        for (int i = 0; i < n; i++)
        {
            ph += inc;
            if (ph >= 1) { ph -= 1; held = noise.Next(); }
            buf[start + i] += held * e * amp * Onset(i);
            e *= coef;
        }
        return n;
    }
}
