/*
 * Renders the keyboard-like and struck voices. Each Render builds an envelope from the gate
 * length, lets Fit set the sample count, adds the note to what buf already holds and returns that
 * count. Score.Play copies and then clears just that many samples of its scratch buffer, so
 * nothing may be written past the returned count. The running state is all in locals, so one
 * instance can play many notes.
 */
using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Electric piano: 1:1 FM whose brightness fades while the note rings, like a struck tine.</summary>
internal sealed class EPiano : Instrument
{
    public float Brightness = 1f, Decay = 3.5f, Tremolo;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.002f, Decay, 0f, 0.3f, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain;
        // Both scale a phase offset, so they are in cycles. index fades but floor stays, which
        // keeps some colour in a long note: at Brightness 0.6 and vel 0.6 they start at 0.079 and
        // 0.03.
        float index = 0.22f * Brightness * vel, floor = 0.05f * Brightness, indexCoef = Tau(0.25f);
        float tine = 0.12f * vel, tineCoef = Tau(0.04f), t = 1;
        int tineEnd = (int)(0.3f * Sr); // the tine has died away by then; skip its cost
        double inc = hz / Sr, ph = 0, trem = 0, tremStep = 32 * 4.5 / Sr;
        for (int i = 0; i < n; i++)
        {
            // Updated once per 32 samples, which is why tremStep carries a factor of 32. t only
            // cuts the level: a Tremolo of 0.25 moves it between 0.75 and 1.
            if (Tremolo > 0 && (i & 31) == 0) { t = 1 - Tremolo * 0.5f * (1 + Osc.Sin(trem)); trem += tremStep; }
            float s = Osc.Sin(ph + Osc.Sin(ph) * (index + floor));
            // A whole multiple lets this partial share ph: when ph drops by 1, ph * 7 drops by 7
            // full cycles and the sine does not jump.
            if (i < tineEnd) { s += tine * Osc.Sin(ph * 7); tine *= tineCoef; }
            buf[start + i] += s * env.Next() * t * amp;
            ph += inc; if (ph >= 1) ph -= 1;
            index *= indexCoef;
        }
        return n;
    }
}

/// <summary>Warm pad: three detuned saws through a low-pass, the slow beating gives width.</summary>
internal sealed class Pad : Instrument
{
    public float Cutoff = 1500, DetuneCents = 9, Attack = 0.35f, Release = 0.8f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(Attack, 1.5f, 0.8f, Release, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain * 0.4f;
        var f = new Svf();
        f.Set(Cutoff * (0.7 + 0.3 * vel), 0.7);
        // Detuned by the same ratio each way: 9 cents is a factor of 1.0052, so a 220 Hz note
        // sounds at about 218.9, 220 and 221.1 Hz.
        double d = Math.Pow(2, DetuneCents / 1200), i1 = hz / Sr / d, i2 = hz / Sr, i3 = hz / Sr * d;
        double p1 = 0, p2 = 0.37, p3 = 0.71; // spread starts so the attack does not phase-cancel
        for (int i = 0; i < n; i++)
        {
            float s = Osc.Saw(p1, i1) + Osc.Saw(p2, i2) + Osc.Saw(p3, i3);
            buf[start + i] += f.Process(s) * env.Next() * amp;
            // Osc.Saw does not wrap its phase as Osc.Sin does, so each phase must stay within
            // 0..1.
            p1 += i1; if (p1 >= 1) p1 -= 1;
            p2 += i2; if (p2 >= 1) p2 -= 1;
            p3 += i3; if (p3 >= 1) p3 -= 1;
        }
        return n;
    }
}

/// <summary>FM bell: a non-integer modulator ratio gives the inharmonic shimmer of struck metal.</summary>
internal sealed class Bell : Instrument
{
    public float Ratio = 3.5f, Index = 0.3f, IndexDecay = 0.3f, Decay = 2f, Release = 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.001f, Decay, 0f, Release, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain, index = Index * (0.5f + vel), coef = Tau(IndexDecay);
        // The modulator keeps its own phase because Ratio need not be whole; pc * Ratio would jump
        // whenever pc wraps.
        double inc = hz / Sr, minc = inc * Ratio, pc = 0, pm = 0;
        for (int i = 0; i < n; i++)
        {
            buf[start + i] += Osc.Sin(pc + Osc.Sin(pm) * index) * env.Next() * amp;
            pc += inc; if (pc >= 1) pc -= 1;
            pm += minc; if (pm >= 1) pm -= 1;
            index *= coef;
        }
        return n;
    }
}

/// <summary>Vibraphone: bar modes at 1, 4 and 10 times the pitch, with the motor's slow tremolo.</summary>
internal sealed class Vibes : Instrument
{
    public float Decay = 2.5f, Tremolo = 0.3f, TremoloHz = 5.2f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int start, int gate, double hz, float vel)
    {
        var env = new Envelope(0.001f, Decay, 0f, 0.35f, gate);
        int n = Fit(buf, start, env.Length);
        float amp = vel * Gain, m4 = 0.3f * vel, m10 = 0.12f * vel, c4 = Tau(0.12f), c10 = Tau(0.03f), t = 1;
        // These limits belong with the decay times in c4 and c10: a longer decay needs a later
        // limit, or the mode stops with a step.
        int end4 = (int)(0.9f * Sr), end10 = (int)(0.25f * Sr); // upper modes die fast; stop paying for them
        double inc = hz / Sr, ph = 0, trem = 0, tremStep = 32 * TremoloHz / Sr;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0) { t = 1 - Tremolo * 0.5f * (1 + Osc.Sin(trem)); trem += tremStep; }
            float s = Osc.Sin(ph);
            if (i < end4) { s += m4 * Osc.Sin(ph * 4); m4 *= c4; }
            if (i < end10) { s += m10 * Osc.Sin(ph * 10); m10 *= c10; }
            buf[start + i] += s * env.Next() * t * amp;
            ph += inc; if (ph >= 1) ph -= 1;
        }
        return n;
    }
}
