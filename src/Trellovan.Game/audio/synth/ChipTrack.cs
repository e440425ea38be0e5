/*
 * Writes a 20-bar loop into a score and mixes it down to samples. One pass over the bars places
 * arpeggio, bass and drums, using the chord in force on the bar's first beat; the tunes are then
 * laid over them from text at absolute beats, and Mixdown comes last because it needs the finished
 * score. Bars 0 to 3 have no lead, the verse fills 4 to 11, lift and peak fill 12 to 19. Chord
 * list, loop bound and melody starts must agree: 20 chords, 20 bars, 80 beats.
 */
namespace Trellovan.Game.Audio.Synth;

/// <summary>Track 4: bright chiptune in A at 150 bpm: pulse lead with vibrato, fast arpeggios, triangle bass, noise drums.</summary>
internal static class ChipTrack
{
    const string Chords = "A F#m D E A F#m D E A F#m D E D E C#m F#m D E Bm E";

    /// <summary>
    /// Note/length in beats, with bars adding up to 4. These three bars need VerseTurn or VerseEnd
    /// as the fourth to fill the 16 beats up to the next entry.
    /// </summary>
    const string Verse =
        "A4/.5 C#5/.5 E5/.5 A5/1 G#5/.5 F#5/.5 E5/.5 | F#5/1 E5/.5 C#5/.5 A4/1 C#5/1 | D5/.5 F#5/.5 A5/1 B5/.5 A5/.5 F#5/1";
    const string VerseTurn = "G#5/1.5 F#5/.5 E5/1 B4/1";
    const string VerseEnd = "G#5/.5 A5/.5 B5/1 E5/2";
    const string Lift =
        "F#5/1.5 E5/.5 D5/1 A4/1 | B4/1.5 C#5/.5 D5/1 E5/1 | E5/1 G#5/1 C#6/1.5 B5/.5 | A5/2 F#5/1 C#5/1";
    const string Peak =
        "F#5/.5 A5/.5 D6/1 C#6/.5 B5/.5 A5/1 | G#5/1 B5/1 E6/2 | D6/1 C#6/.5 B5/.5 F#5/2 | G#5/.5 A5/.5 B5/.5 D6/.5 E6/1 r/1";

    static readonly int[] ArpOrder = { 0, 1, 2, 3, 4, 5, 4, 3, 2, 1, 0, 1, 2, 3, 4, 5 };

    public static float[] Compose()
    {
        var s = new Score(150, 20);
        var prog = new Progression(Chords);
        var lead = new Chip { Duty = 0.25f, Vibrato = 0.008f, Gain = 0.65f, Decay = 0.5f, Sustain = 0.7f, Bus = Bus.Echo };
        var harmony = new Chip { Duty = 0.5f, Gain = 0.3f };
        var arp = new Chip { Duty = 0.125f, Gain = 0.28f, Decay = 0.12f, Sustain = 0.3f };
        var bass = new Chip { Wave = Wave.Triangle, Gain = 0.75f, Decay = 0.3f, Sustain = 0.8f, Bus = Bus.Dry };
        var kick = new Kick { Gain = 0.8f, StartHz = 180, EndHz = 50, Sweep = 0.025f, Decay = 0.22f, Click = 0 };
        var snare = new ChipNoise { Rate = 6000, Decay = 0.14f, Gain = 0.3f };
        var hat = new ChipNoise { Rate = 22000, Decay = 0.03f, Gain = 0.22f };

        for (int bar = 0; bar < 20; bar++)
        {
            double b = bar * 4;
            bool intro = bar < 4, lift = bar >= 12;
            var c = prog.At(b);

            var v = c.Voicing(57, rootless: false);
            for (int k = 0; k < 16; k++)
            {
                int idx = ArpOrder[k];
                // The index packs chord note and octave: 4 gives v[1] + 12, the second note an
                // octave up. The voicing must therefore hold at least three notes.
                s.Play(arp, b + k * 0.25, 0.2, v[idx % 3] + 12 * (idx / 3), k % 4 == 0 ? 0.8f : 0.55f);
            }
            // Root and upper octave alternate on the half beats; the last step, k = 7, takes the
            // fifth (+7) instead of the octave.
            for (int k = 0; k < 8; k++)
                s.Play(bass, b + k * 0.5, 0.4, c.RootIn(33) + (k == 7 ? 7 : k % 2 * 12), k % 2 == 0 ? 1f : 0.8f);

            s.Hit(kick, b, 1f);
            s.Hit(kick, b + 2, 0.9f);
            if (!intro) s.Hit(kick, b + 2.5, 0.7f);
            s.Hit(snare, b + 1, 0.9f);
            s.Hit(snare, b + 3, 0.9f);
            if (bar == 19) { s.Hit(snare, b + 3.25, 0.6f); s.Hit(snare, b + 3.5, 0.7f); s.Hit(snare, b + 3.75, 0.8f); }
            double step = lift ? 0.25 : 0.5;
            // The intro hits only the off-beats 0.5, 1.5, 2.5 and 3.5. From bar 12 the step halves
            // to 0.25, and the quarter positions in between get the softer 0.45. These fractions
            // are exact in binary, so the test against 0 is reliable.
            for (double t = intro ? 0.5 : 0; t < 4; t += intro ? 1 : step)
                s.Hit(hat, b + t, (t * 2) % 1 == 0 ? 0.8f : 0.45f);
        }

        s.Melody(lead, 16, Verse + " | " + VerseTurn, 0.9f, legato: 0.85);
        s.Melody(lead, 32, Verse + " | " + VerseEnd, 0.9f, legato: 0.85);
        s.Melody(lead, 48, Lift, 0.9f, legato: 0.85);
        s.Melody(lead, 64, Peak, 0.9f, legato: 0.85);
        // Doubles the lead an octave lower through bars 12 to 19, eight bars that end exactly at
        // beat 80.
        s.Melody(harmony, 48, Lift + " | " + Peak, 0.8f, legato: 0.85, transpose: -12);
        return s.Mixdown(reverb: 0.3f, size: 0.7f, echoBeats: 0.75, echoFeedback: 0.3f);
    }
}
