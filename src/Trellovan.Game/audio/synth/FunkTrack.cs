/*
 * Builds a sixteen-bar, 64-beat funk piece by filling one Score with notes and returning its
 * mixdown as samples. The string constants hold harmony and tunes, and the tables hold one-bar
 * patterns. Compose walks the bars, turning each bar's chord into bass, clavinet and brass notes
 * and adding drums, then lays the lead over the top. Bars 8 to 11 form a bridge with its own bass
 * line, extra brass and tune.
 */
namespace Trellovan.Game.Audio.Synth;

/// <summary>Track 3: funky E dorian groove at 104 bpm: sixteenth-note synth bass, clavinet, horn stabs, short riffs.</summary>
internal static class FunkTrack
{
    /// <summary>
    /// One chord per bar, so the count must stay in step with the 16-bar loop; Progression.At wraps
    /// if it runs short.
    /// </summary>
    const string Chords = "Em9 A9 Em9 A9 Em9 A9 Em9 A9 Cmaj7 Bm7 Am7 B7#9 Em9 A9 Em9 A9";

    const string RiffA =
        "r/.5 B4/.25 D5/.25 E5/.5 D5/.25 B4/.25 r/.5 G4/.25 A4/.25 B4/1 | r/.5 E5/.25 G5/.25 A5/.5 G5/.25 E5/.25 F#5/.5 E5/.5 C#5/1";
    const string RiffB =
        "r/.5 B4/.25 D5/.25 E5/.5 D5/.25 B4/.25 r/.5 G4/.25 A4/.25 B4/1 | r/.5 G5/.25 A5/.25 B5/.5 A5/.25 G5/.25 E5/.5 D5/.5 E5/1";
    /// <summary>
    /// Sixteen beats, matching the four bridge bars; each bar opens on a tone of its chord, such as
    /// D#5, the third of B7#9.
    /// </summary>
    const string BridgeTune = "G5/2 E5/1 B4/1 | F#5/2 D5/1 A4/1 | E5/2 C5/1 A4/1 | D#5/1.5 F#5/.5 A5/2";

    // (sixteenth in bar, length in sixteenths, semitones above the root, velocity): quiet ones are ghost notes.
    static readonly (int At, int Len, int Semis, float Vel)[] Groove =
    {
        (0, 2, 0, 1f), (3, 1, 0, 0.45f), (4, 1, 12, 0.9f), (6, 1, 0, 0.7f), (7, 1, 10, 0.8f), (8, 2, 0, 0.95f),
        (10, 1, 7, 0.8f), (11, 1, 12, 0.85f), (13, 1, 7, 0.45f), (14, 1, 10, 0.8f), (15, 1, 12, 0.85f),
    };
    /// <summary>
    /// Uses only root, fifth and octave, which fit every bridge chord; Groove's 10 is a minor
    /// seventh and would clash with Cmaj7.
    /// </summary>
    static readonly (int At, int Len, int Semis, float Vel)[] BridgeLine =
    {
        (0, 3, 0, 1f), (4, 1, 12, 0.85f), (6, 2, 7, 0.8f), (8, 2, 0, 0.9f), (10, 1, 12, 0.8f), (11, 1, 7, 0.7f),
        (14, 1, 0, 0.6f), (15, 1, 12, 0.75f),
    };
    static readonly (int At, float Vel)[] ClavHits = { (2, 0.8f), (5, 0.5f), (6, 0.7f), (10, 0.9f), (13, 0.5f), (14, 0.7f) };

    public static float[] Compose()
    {
        var s = new Score(104, 16) { SwingPoint = 0.54, SwingUnit = 0.5 };
        var prog = new Progression(Chords);
        var bass = new SynthBass { Gain = 1.1f, Cutoff = 220, EnvAmount = 2200, EnvDecay = 0.07f, Resonance = 2.6f, Decay = 0.35f, Sustain = 0.35f };
        var clav = new Pluck { Gain = 0.22f, Cutoff = 1200, EnvAmount = 5000, EnvDecay = 0.05f, Resonance = 2f, Decay = 0.18f, Duty = 0.2f };
        var brass = new Brass { Gain = 0.2f, Cutoff = 800, EnvAmount = 3000 };
        var lead = new Lead { Gain = 0.26f, Cutoff = 3200, Duty = 0.25f, Vibrato = 0.005f, Bus = Bus.Echo };
        var kick = new Kick { Gain = 0.8f, StartHz = 160, Decay = 0.35f };
        var snare = new Snare { Gain = 0.5f, ToneHz = 210, NoiseDecay = 0.16f };
        var hat = new HiHat { Gain = 0.2f, Decay = 0.035f };
        var openHat = new HiHat { Gain = 0.15f, Decay = 0.25f };

        for (int bar = 0; bar < 16; bar++)
        {
            double b = bar * 4;
            bool bridge = bar >= 8 && bar < 12;
            var c = prog.At(b);

            // The 0.85 leaves a gap before the next note: length 2 holds for 0.425 beats.
            // RootIn(33) keeps roots within 33 to 44, so E gives 40 and A gives 33.
            foreach (var (at, len, semis, vel) in bridge ? BridgeLine : Groove)
                s.Play(bass, b + at * 0.25, len * 0.25 * 0.85, c.RootIn(33) + semis, vel);

            // Em9 drops its root and fifth here and becomes 62, 66, 67.
            var v = c.Voicing(60, rootless: true);
            foreach (var (at, vel) in ClavHits) s.Chord(clav, b + at * 0.25, 0.18, v, vel, 0.004);

            if (bridge)
            {
                s.Chord(brass, b, 0.4, c.Voicing(62, rootless: false), 0.9f);
                s.Chord(brass, b + 2.5, 0.3, c.Voicing(62, rootless: false), 0.7f);
            }
            // In bar 15 this looks up beat 64, which wraps to the opening Em9, so the stab leads
            // back into the start.
            if (bar % 8 == 7) // horn stab that anticipates the next phrase's first chord
                s.Chord(brass, b + 3.5, 0.45, prog.At(b + 4).Voicing(62, rootless: false), 0.85f);

            s.Hit(kick, b, 1f);
            s.Hit(kick, b + 1.75, 0.7f);
            s.Hit(kick, b + 2.5, 0.85f);
            if (bar % 2 == 1) s.Hit(kick, b + 3.75, 0.5f);
            s.Hit(snare, b + 1, 0.9f);
            s.Hit(snare, b + 3, 0.9f);
            s.Hit(snare, b + 2.25, 0.18f);
            s.Hit(snare, b + 3.75, 0.22f);
            for (int k = 0; k < 16; k++)
            {
                // The open hat replaces the closed one on this step, hence the continue.
                if (bar % 2 == 1 && k == 14) { s.Hit(openHat, b + 3.5, 0.8f); continue; }
                s.Hit(hat, b + k * 0.25, k % 2 == 1 ? 0.35f : k % 4 == 2 ? 0.8f : 0.6f);
            }
        }

        // The lead rests for four bars; each riff pair then fills 16 beats, ending exactly where
        // the next entry starts.
        s.Melody(lead, 16, RiffA + " | " + RiffB, 0.85f, legato: 0.8);
        s.Melody(lead, 32, BridgeTune, 0.75f);
        s.Melody(lead, 48, RiffA + " | " + RiffB, 0.85f, legato: 0.8);
        return s.Mixdown(reverb: 0.45f, size: 0.72f, echoBeats: 0.75, echoFeedback: 0.25f);
    }
}
