namespace Trellovan.Game.Audio.Synth;

// Drums ignore pitch and gate: they ring for their own decay. Each hit seeds its noise from its
// position, so a track renders identically whatever order its notes are placed in.

/// <summary>Kick: a sine whose pitch drops fast (the punch) over a short click.</summary>
internal sealed class Kick : Instrument
{
    public float StartHz = 140, EndHz = 46, Sweep = 0.04f, Decay = 0.5f, Click = 0.25f;

    public Kick() { Bus = Bus.Dry; }

    public override void Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Span(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0x4B1Du);
        float amp = vel * Gain, body = 1, bodyCoef = Envelope.Fall(Decay), click = Click, clickCoef = Tau(0.0015f);
        float sweep = StartHz - EndHz, sweepCoef = Tau(Sweep);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            buf[start + i] += amp * (body * Osc.Sin(ph) + click * noise.Next());
            ph += (EndHz + sweep) / Sr;
            sweep *= sweepCoef; body *= bodyCoef; click *= clickCoef;
        }
    }
}

/// <summary>Snare: two short drum-head tones under a burst of filtered noise (the wires).</summary>
internal sealed class Snare : Instrument
{
    public float ToneHz = 190, Tone = 0.5f, NoiseDecay = 0.22f, HighPass = 1200, LowPass = 7000;

    public override void Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Span(buf, start, (int)(NoiseDecay * Sr));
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
            buf[start + i] += s * amp;
            p1 += i1; p2 += i2;
            wires *= wiresCoef; tone *= toneCoef;
        }
    }
}

/// <summary>Hand clap: three quick noise bursts (several hands) and a short room tail.</summary>
internal sealed class Clap : Instrument
{
    public override void Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Span(buf, start, (int)(0.35f * Sr));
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
            buf[start + i] += bp.Band * e * amp;
            e *= i < tailStart ? burstCoef : tailCoef;
        }
    }
}

/// <summary>Hi-hat or crash: high-passed noise; the decay decides closed, open or cymbal.</summary>
internal sealed class HiHat : Instrument
{
    public float Decay = 0.05f, Cutoff = 7000;

    public HiHat() { Bus = Bus.Dry; }

    public override void Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Span(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0x4A7u);
        var f = new Svf();
        f.Set(Cutoff, 0.8);
        float amp = vel * Gain, e = 1, coef = Envelope.Fall(Decay);
        for (int i = 0; i < n; i++)
        {
            f.Process(noise.Next());
            buf[start + i] += (f.High + 0.4f * f.Band) * e * amp;
            e *= coef;
        }
    }
}

/// <summary>Ride cymbal: clashing square waves at unrelated pitches give the metallic ping.</summary>
internal sealed class Ride : Instrument
{
    static readonly double[] Partials = { 587, 845, 1031, 1347, 1607, 1979 };
    public float Decay = 1.3f;

    public override void Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Span(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0x41DEu);
        var f = new Svf();
        f.Set(6500, 0.8);
        Span<double> ph = stackalloc double[Partials.Length];
        float amp = vel * Gain * 0.5f, e = 1, coef = Envelope.Fall(Decay), hit = 1.5f, hitCoef = Tau(0.02f);
        for (int i = 0; i < n; i++)
        {
            float sq = 0;
            for (int k = 0; k < ph.Length; k++)
            {
                ph[k] += Partials[k] / Sr;
                if (ph[k] >= 1) ph[k] -= 1;
                sq += ph[k] < 0.5 ? 1 : -1;
            }
            f.Process(sq * 0.15f + 0.3f * noise.Next());
            buf[start + i] += (f.Band + 0.5f * f.High) * (e + hit) * amp;
            e *= coef; hit *= hitCoef;
        }
    }
}

/// <summary>Brush on a snare: a soft swish of band-passed noise with a slow attack.</summary>
internal sealed class Brush : Instrument
{
    public override void Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Span(buf, start, (int)(0.3f * Sr));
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
    }
}

/// <summary>Console noise drum: sample-and-hold noise whose rate sets the colour (low = snare, high = hat).</summary>
internal sealed class ChipNoise : Instrument
{
    public float Rate = 12000, Decay = 0.08f;

    public ChipNoise() { Bus = Bus.Dry; }

    public override void Render(float[] buf, int start, int gate, double hz, float vel)
    {
        int n = Span(buf, start, (int)(Decay * Sr));
        var noise = new Noise((uint)start ^ 0xC41Fu);
        float amp = vel * Gain, e = 1, coef = Envelope.Fall(Decay), held = 0;
        double ph = 1, inc = Rate / Sr;
        for (int i = 0; i < n; i++)
        {
            ph += inc;
            if (ph >= 1) { ph -= 1; held = noise.Next(); }
            buf[start + i] += held * e * amp;
            e *= coef;
        }
    }
}
