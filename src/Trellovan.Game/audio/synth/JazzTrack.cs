/*
 * Builds a 16-bar swing loop as samples. Compose places the parts on one Score and ends with
 * Mixdown, which must come last because it releases buffers that Play writes to. WalkBass and the
 * bar loop read the same Progression and draw from one Noise with a fixed seed, so each build
 * gives the same music, while adding or removing a draw shifts the choices after it.
 */
namespace Trellovan.Game.Audio.Synth;

/// <summary>Track 5: relaxed swing in B-flat at 100 bpm: walking upright bass, vibraphone tune, ride and brushes.</summary>
internal static class JazzTrack
{
    const string Chords =
        "Bbmaj7 Gm7 Cm7 F7 Dm7 G7 Cm7 F7 Ebmaj7 Ebm7,Ab7 Dm7 G7 Cm7 F7 Bbmaj7,G7 Cm7,F7";

    /// <summary>
    /// Sixteen bars of 4 beats, to match the 16 bars of Chords and of the Score; a bar with a wrong
    /// sum pushes the later notes off their chords.
    /// </summary>
    const string Tune =
        "r/1 D5/.5 F5/.5 A5/1.5 G5/.5 | F5/1 D5/1 Bb4/2 | r/.5 C5/.5 Eb5/.5 G5/.5 Bb5/1 A5/.5 G5/.5 | A5/1.5 F5/.5 Eb5/1 C5/1 | " +
        "r/.5 D5/.5 F5/.5 A5/.5 C6/1 A5/1 | B5/1 A5/.5 G5/.5 F5/1 D5/1 | Eb5/1.5 D5/.5 C5/1 G4/1 | A4/.5 C5/.5 Eb5/.5 F5/.5 A5/2 | " +
        "G5/2 F5/.5 Eb5/.5 D5/1 | Gb5/1 Eb5/1 C5/1 Gb5/1 | F5/1.5 E5/.5 D5/1 A4/1 | B4/1 D5/.5 F5/.5 A5/1 G5/1 | " +
        "Eb5/1 G5/1 Bb5/1.5 A5/.5 | C6/1 A5/.5 F5/.5 Eb5/2 | D5/2 B4/2 | C5/1 Eb5/1 D5/.5 C5/.5 A4/1";

    // Comping rhythms (beat, length) a pianist might pick bar by bar; the second is the classic two-hit figure.
    static readonly (double At, double Len)[][] Comps =
    {
        new[] { (0.0, 1.4), (2.5, 0.8) },
        new[] { (0.0, 0.6), (1.5, 0.5) },
        new[] { (1.0, 0.5), (2.5, 1.0) },
        new[] { (0.5, 1.0), (3.5, 0.4) },
    };

    static readonly (double At, float Vel)[] RideFigure = { (0, 0.7f), (1, 0.9f), (1.5, 0.5f), (2, 0.7f), (3, 0.9f), (3.5, 0.5f) };

    /// <summary>
    /// Twenty semitones, so each of the 12 pitch classes has at least one note in range and Nearest
    /// finds a match.
    /// </summary>
    const int BassLow = 31, BassHigh = 50;

    public static float[] Compose()
    {
        var s = new Score(100, 16) { SwingPoint = 0.64 };
        var prog = new Progression(Chords);
        var rng = new Noise(505);
        var bass = new Upright { Gain = 0.65f };
        var comp = new EPiano { Gain = 0.17f, Brightness = 0.6f, Decay = 2.5f };
        var vibes = new Vibes { Gain = 0.5f };
        var ride = new Ride { Gain = 0.35f };
        var pedal = new HiHat { Gain = 0.14f, Decay = 0.03f, Cutoff = 5000 };
        var brush = new Brush { Gain = 0.55f };
        var kick = new Kick { Gain = 0.18f, StartHz = 90, EndHz = 50, Decay = 0.3f, Click = 0 };

        // The noise is a struct, so it goes by ref: with a copy, the bar loop would repeat the
        // draws the bass has used.
        WalkBass(s, prog, bass, ref rng);
        for (int bar = 0; bar < 16; bar++)
        {
            double b = bar * 4;
            var c = prog.At(b);
            // Two chords share such a bar, so each gets one plain stab; a figure from Comps could
            // strike the first chord at 2.5, after the second has begun.
            if (prog.At(b + 2) != c)
            {
                s.Chord(comp, b, 1.2, c.Voicing(53, rootless: true), 0.6f, 0.01);
                s.Chord(comp, b + 2, 1.2, prog.At(b + 2).Voicing(53, rootless: true), 0.6f, 0.01);
            }
            else
            {
                foreach (var (at, len) in Comps[rng.Below(Comps.Length)])
                    s.Chord(comp, b + at, len, c.Voicing(53, rootless: true), 0.5f + 0.1f * rng.Below(3), 0.01);
            }

            foreach (var (at, vel) in RideFigure) s.Hit(ride, b + at, vel);
            s.Hit(pedal, b + 1, 0.8f);
            s.Hit(pedal, b + 3, 0.8f);
            for (int k = 0; k < 4; k++) s.Hit(kick, b + k, 0.5f);
            s.Hit(brush, b + 1, 0.45f);
            s.Hit(brush, b + 3, 0.45f);
            s.Hit(brush, b + 0.5 + rng.Below(4), rng.Range(0.2f, 0.4f));
        }

        s.Melody(vibes, 0, Tune, 0.75f, legato: 0.95);
        return s.Mixdown(reverb: 0.55f, size: 0.8f);
    }

    /// <summary>
    /// A walking line: roots where chords start, chord tones between, and a chromatic step into each
    /// next root, always taking the octave nearest the last note so the line walks instead of leaping.
    /// </summary>
    static void WalkBass(Score s, Progression prog, Instrument bass, ref Noise rng)
    {
        int prev = 41;
        for (int beat = 0; beat < prog.Beats; beat++)
        {
            var c = prog.At(beat);
            int note;
            if (prog.StartsAt(beat))
                note = Nearest(c.Root, prev);
            else if (prog.StartsAt(beat + 1))
            {
                // From 41 towards a G the target is 43, so 42 or 44 plays and the next beat finds
                // 43 again as the closest root. Targets of 31 or 32 are approached from above, 49
                // or 50 from below, which keeps the step in range.
                int target = Nearest(prog.At(beat + 1).Root, prev);
                note = target + (target > BassLow + 1 && (target >= BassHigh - 1 || rng.Below(2) == 0) ? -1 : 1);
            }
            else
            {
                int tone = c.Intervals[1 + rng.Below(2)];
                note = Nearest(c.Root + tone, prev);
                // The other of the two chord tones, so that the line does not stall on a repeated
                // note.
                if (note == prev) note = Nearest(c.Root + c.Intervals[tone == c.Intervals[1] ? 2 : 1], prev);
            }
            s.Play(bass, beat, 0.92, note, rng.Range(0.8f, 0.95f));
            prev = note;
        }
    }

    static int Nearest(int pitchClass, int prev)
    {
        int best = -1;
        for (int n = BassLow; n <= BassHigh; n++)
        {
            // Adding 12 makes a negative remainder positive, so a root given in any octave
            // matches. On a tie the strict < keeps the lower note: from 41, 35 wins over 47.
            bool sameClass = ((n - pitchClass) % 12 + 12) % 12 == 0;
            if (sameClass && (best < 0 || Math.Abs(n - prev) < Math.Abs(best - prev))) best = n;
        }
        return best;
    }
}
