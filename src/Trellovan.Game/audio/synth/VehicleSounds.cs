/*
 * Renders the vehicle effects that SoundBank hands out by id, one buffer per call. Each method
 * takes a zero-filled buffer of fixed length from SfxKit, mixes its layers into it at times given
 * in seconds, and passes the result through SfxKit.Finish as the last step. The methods share no
 * mutable state: filters, phases and noise generators are locals, and the noise seeds are
 * constants, so a repeated call makes the same draws.
 */
using System.Runtime.CompilerServices;

namespace Trellovan.Game.Audio.Synth;

/// <summary>Bus hardware: horn, doors, fuel pump and collisions.</summary>
internal static class VehicleSounds
{
    const int Sr = SfxKit.Sr;

    /// <summary>Vehicle impact: a deep thump, crunching grains, ringing panels and falling debris.</summary>
    public static float[] Impact()
    {
        var buf = SfxKit.Buffer(1.8);
        var rng = new Noise(31);
        // The thump glides down from 75 to 38 within 0.06 s, while its much longer decay carries
        // the low end.
        SfxKit.Ping(buf, 0, 75, 1f, 0.35f, glideTo: 38, glideTime: 0.06f);
        SfxKit.Hiss(buf, 0, 0.35f, 0.9f, 900, 0.7, Pass.Low, 32);
        for (int k = 0; k < 60; k++)
        {
            // Squaring pulls draws toward zero: 0.5 becomes 0.25, so that grain starts at 0.1 s
            // instead of 0.2 s.
            double t = 0.4 * Math.Pow(rng.Unit(), 2); // denser right at the hit
            // Seeds 40 to 99 give every grain its own noise. The other values come from the one
            // rng in argument order, so adding or reordering a draw changes all later grains and
            // the debris below.
            SfxKit.Hiss(buf, t, rng.Range(0.015f, 0.04f), rng.Range(0.2f, 0.5f), rng.Range(1500, 4000), 1, Pass.Band, (uint)(40 + k));
        }
        (double Hz, float Amp, float Decay)[] panel = { (420, 0.6f, 0.8f), (1130, 0.45f, 0.7f), (1870, 0.35f, 0.6f), (2650, 0.25f, 0.45f), (3390, 0.18f, 0.4f) };
        // The panel partials are not whole multiples of the lowest (1130 / 420 is about 2.7),
        // which sounds like metal rather than a note; higher ones die sooner.
        foreach (var (hz, amp, decay) in panel) SfxKit.Ping(buf, 0.005, hz, amp, decay);
        for (int k = 0; k < 10; k++)
            SfxKit.Ping(buf, rng.Range(0.12f, 0.9f), rng.Range(2500, 6500), rng.Range(0.05f, 0.15f), rng.Range(0.03f, 0.08f));
        SfxKit.Ping(buf, 0.3, 300, 0.2f, 0.1f);
        SfxKit.Ping(buf, 0.55, 260, 0.15f, 0.1f);
        return SfxKit.Finish(buf, 0.25f);
    }

    /// <summary>Bus horn: two reedy tones a third apart through a brassy resonance, lightly overdriven.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Horn()
    {
        var buf = SfxKit.Buffer(0.95);
        int n = SfxKit.At(0.83), fadeIn = SfxKit.At(0.025), fadeOut = SfxKit.At(0.08);
        var body = new Svf(); body.Set(650, 1.3);
        var top = new Svf(); top.Set(2400, 0.7);
        // Phases count cycles, so a step is frequency over sample rate.
        double i1 = 233.0 / Sr, i2 = 294.0 / Sr, p1 = 0, p2 = 0;
        // The pitch starts 3% flat (233 Hz begins near 226) and closes in with a 30 ms time
        // constant.
        float scoop = 0.03f, scoopCoef = (float)Math.Exp(-1.0 / (0.03 * Sr));
        for (int i = 0; i < n; i++)
        {
            float e = Math.Min(1f, Math.Min((float)i / fadeIn, (float)(n - i) / fadeOut));
            double k = 1 - scoop;
            float s = 0.5f * Osc.Pulse(p1, i1 * k, 0.35) + 0.5f * Osc.Saw(p1, i1 * k)
                    + 0.5f * Osc.Pulse(p2, i2 * k, 0.35) + 0.5f * Osc.Saw(p2, i2 * k);
            // The return value is dropped because the band output is wanted; this call must come
            // before Band is read.
            body.Process(s);
            float v = 1.5f * body.Band + 0.5f * top.Process(s);
            // Soft clipping keeps the value inside -1..1: 1 becomes 0.5 and 3 becomes 0.75. This
            // assigns rather than adds, so a layer mixed in before the loop would be lost.
            buf[i] = v / (1 + Math.Abs(v)) * e;
            p1 += i1 * k; if (p1 >= 1) p1 -= 1;
            p2 += i2 * k; if (p2 >= 1) p2 -= 1;
            scoop *= scoopCoef;
        }
        return SfxKit.Finish(buf, 0.15f);
    }

    /// <summary>Pneumatic door: a valve tick, a falling hiss of released air, then the door thunking shut.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Door()
    {
        var buf = SfxKit.Buffer(1.5);
        SfxKit.Ping(buf, 0, 2800, 0.3f, 0.01f);
        SfxKit.Hiss(buf, 0, 0.004f, 0.4f, 5000, 0.7, Pass.High, 51);
        var noise = new Noise(52);
        // Needs no setting here: the loop sets it at i = 0, then every 32 samples.
        var f = new Svf();
        int n = SfxKit.At(0.95), rise = SfxKit.At(0.015), fall = SfxKit.At(0.12);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr;
            // Pressure drops as the air escapes: the hiss gets quieter and its pitch sinks.
            if ((i & 31) == 0) f.Set(2400 + 2800 * Math.Exp(-t / 0.35), 0.9);
            // Both ramps exceed 1 in the middle of the hiss; the next line caps them.
            float e = Math.Min((float)i / rise, (float)(n - i) / fall);
            e = Math.Min(e, 1f) * (0.35f + 0.65f * (float)Math.Exp(-t / 0.45));
            f.Process(noise.Next());
            buf[SfxKit.At(0.01) + i] += (f.Band + 0.3f * f.High) * e * 0.8f;
        }
        // The hiss ends at 0.96 s, so the thunk lands just after it.
        SfxKit.Ping(buf, 1.0, 85, 0.9f, 0.2f, glideTo: 70);
        SfxKit.Ping(buf, 1.0, 160, 0.4f, 0.1f);
        SfxKit.Hiss(buf, 1.0, 0.1f, 0.6f, 500, 0.7, Pass.Low, 53);
        SfxKit.Ping(buf, 1.03, 1250, 0.15f, 0.05f);
        SfxKit.Ping(buf, 1.05, 1900, 0.1f, 0.04f);
        return SfxKit.Finish(buf, 0.15f);
    }

    /// <summary>Fuel pump running: nozzle click, a humming motor with pump pulsing, gurgling flow, shut-off clunk.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fuel()
    {
        var buf = SfxKit.Buffer(3.0);
        SfxKit.Ping(buf, 0.02, 2600, 0.4f, 0.015f);
        SfxKit.Hiss(buf, 0.02, 0.006f, 0.5f, 4000, 0.7, Pass.High, 61);
        // Feeds both the wander and the flow, two draws per sample, so dropping one shifts the
        // other.
        var noise = new Noise(62);
        var flow = new Svf();
        var wander = new OnePole(3);
        // The motor stops at 2.84 s, just ahead of the shut-off clunk at 2.85 s.
        int start = SfxKit.At(0.04), n = SfxKit.At(2.8), rise = SfxKit.At(0.12), fall = SfxKit.At(0.25);
        double motor = 0, pump = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sr, hz = 98 * (1 - 0.3 * Math.Exp(-t / 0.08)); // the motor spins up
            float e = Math.Min(1f, Math.Min((float)i / rise, (float)(n - i) / fall));
            // The flow's resonance wanders slowly, which the ear hears as liquid gurgling.
            float w = wander.Low(noise.Next()) * 12;
            // The clamp holds the filter frequency between 550 and 1250.
            if ((i & 31) == 0) flow.Set(900 + 350 * Math.Clamp(w, -1, 1), 2.5);
            // Whole-number multiples keep the overtones continuous when motor wraps by 1.
            float hum = Osc.Sin(motor) + 0.5f * Osc.Sin(motor * 2) + 0.3f * Osc.Sin(motor * 3) + 0.15f * Osc.Sin(motor * 4);
            float am = 1 - 0.25f * (0.5f + 0.5f * Osc.Sin(pump));
            flow.Process(noise.Next());
            buf[start + i] += (0.3f * hum * am + 0.45f * flow.Band) * e;
            motor += hz / Sr; if (motor >= 1) motor -= 1;
            pump += 14.0 / Sr;
        }
        var rng = new Noise(63);
        for (int k = 0; k < 35; k++)
            SfxKit.Ping(buf, rng.Range(0.2f, 2.7f), rng.Range(300, 450), rng.Range(0.06f, 0.12f), 0.04f, glideTo: rng.Range(700, 900), glideTime: 0.015f);
        SfxKit.Ping(buf, 2.85, 1800, 0.5f, 0.02f);
        SfxKit.Ping(buf, 2.85, 420, 0.4f, 0.06f);
        SfxKit.Hiss(buf, 2.85, 0.02f, 0.5f, 2500, 1, Pass.Band, 64);
        ClipTools.Polish(buf, 6000);
        return SfxKit.Finish(buf, 0.1f);
    }
}
