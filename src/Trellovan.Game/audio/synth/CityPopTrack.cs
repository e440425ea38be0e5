/*
 * Writes a 16-bar loop into a score and mixes it down to samples. The bar loop layers drums, bass,
 * pad, guitar and bell, asking the progression for the chord at the beat being written, since some
 * bars hold two chords. The lead is added afterwards from text at absolute beats, and Mixdown runs
 * last, on the finished score. Sections are fixed by bar number: intro 0 to 3, hook 4 to 7, bridge
 * 8 to 11, hook again 12 to 15. Moving one means changing the bar tests, the chord list and the
 * melody starts together.
 */
namespace Trellovan.Game.Audio.Synth;

/// <summary>Track 1: upbeat city pop in C at 112 bpm: major-seventh chords, octave bass, cutting guitar, bright lead.</summary>
internal static class CityPopTrack
{
    /// <summary>
    /// One entry per bar, 16 in all; a comma splits a bar, so "Gm7,C7" gives Gm7 for beats 0 and 1
    /// and C7 from beat 2.
    /// </summary>
    const string Chords =
        "Fmaj7 E7 Am7 Gm7,C7 Fmaj7 E7 Am7 Gm7,C7 Dm7 Em7 Fmaj7 G7 Fmaj7 E7 Am7 Gm7,C7";

    /// <summary>
    /// Three bars of 4 beats; HookTurn or HookEnd supplies the fourth, so that the phrase fills 16
    /// beats.
    /// </summary>
    const string Hook =
        "r/.5 A4/.5 C5/.5 E5/1 D5/.5 C5/.5 D5/.5 | E5/1.5 D5/.5 B4/1 G#4/1 | r/.5 A4/.5 C5/.5 E5/.5 G5/1 E5/1";
    const string HookTurn = "F5/1 D5/1 E5/1.5 C5/.5";
    const string HookEnd = "F5/.5 E5/.5 D5/1 C5/2";
    const string Bridge =
        "F5/1 E5/.5 D5/.5 C5/1 A4/1 | B4/1 D5/.5 E5/.5 G5/2 | A5/1 G5/.5 F5/.5 E5/1 C5/1 | D5/1.5 B4/.5 D5/1 F5/1";

    // (beat in bar, length, semitones above the chord root, velocity): the bouncing octave line of the style.
    static readonly (double At, double Len, int Semis, float Vel)[] BassLine =
    {
        (0, 0.45, 0, 1f), (0.75, 0.2, 12, 0.7f), (1, 0.45, 0, 0.8f), (1.5, 0.45, 7, 0.75f),
        (2, 0.45, 0, 0.95f), (2.75, 0.2, 12, 0.7f), (3, 0.45, 0, 0.8f), (3.5, 0.45, 12, 0.75f),
    };

    static readonly int[] ArpOrder = { 0, 1, 2, 3, 2, 1, 2, 3 };

    public static float[] Compose()
    {
        var s = new Score(112, 16);
        var prog = new Progression(Chords);
        var kick = new Kick { Gain = 0.75f };
        var snare = new Snare { Gain = 0.45f };
        var clap = new Clap { Gain = 0.4f };
        var hat = new HiHat { Gain = 0.2f };
        var openHat = new HiHat { Gain = 0.15f, Decay = 0.35f };
        var crash = new HiHat { Gain = 0.13f, Decay = 1.8f, Cutoff = 4500, Bus = Bus.Room };
        var bass = new SynthBass { Gain = 1f, Cutoff = 260, EnvAmount = 1300, Resonance = 1.3f };
        var pad = new Pad { Gain = 0.36f, Cutoff = 2000 };
        var guitar = new Pluck { Gain = 0.26f, Cutoff = 900, EnvAmount = 3500, Decay = 0.3f, Duty = 0.3f };
        var bell = new Bell { Gain = 0.16f, Ratio = 2f, Index = 0.18f, Decay = 1.2f, Bus = Bus.Echo };
        var lead = new Lead { Gain = 0.3f, Bus = Bus.Echo };

        for (int bar = 0; bar < 16; bar++)
        {
            double b = bar * 4;
            // Bars 7 and 15 close the two eight-bar halves and get the snare fill; the one in bar
            // 15 leads back to the loop's start.
            bool intro = bar < 4, turn = bar % 8 == 7;

            // Drums: light in the intro, a full pop beat after, a crash on every phrase.
            if (bar % 4 == 0) s.Hit(crash, b, bar == 0 ? 0.7f : 1f);
            s.Hit(kick, b, 1f);
            s.Hit(kick, b + 2, 0.9f);
            if (!intro) { s.Hit(kick, b + 1.5, 0.5f); s.Hit(kick, b + 2.5, 0.6f); }
            s.Hit(snare, b + 1, intro ? 0.55f : 0.9f);
            s.Hit(snare, b + 3, intro ? 0.55f : 0.9f);
            if (!intro) { s.Hit(clap, b + 1, 0.8f); s.Hit(clap, b + 3, 0.8f); }
            if (turn) { s.Hit(snare, b + 3.25, 0.5f); s.Hit(snare, b + 3.5, 0.65f); s.Hit(snare, b + 3.75, 0.8f); }
            for (int k = 0; k < 16; k++)
            {
                // Dropping the odd sixteenths leaves plain eighths in the intro.
                if (intro && k % 2 == 1) continue;
                // In odd bars the open hat replaces the closed one at beat 3.5 instead of sounding
                // with it. As k = 14 is even, this happens in the intro too.
                if (bar % 2 == 1 && k == 14) { s.Hit(openHat, b + 3.5, 0.8f); continue; }
                s.Hit(hat, b + k * 0.25, k % 4 == 2 ? 0.9f : k % 2 == 0 ? 0.6f : 0.35f);
            }

            // Bass follows the chord under each note, so split bars change with the harmony.
            foreach (var (at, len, semis, vel) in BassLine)
            {
                // The first two bars keep only the entries at beats 0 and 2, both on the root, and
                // stretch them to 1.6 beats, so the line starts as long notes before the bouncing
                // pattern enters in bar 2.
                if (bar < 2 && at % 2 != 0) continue;
                var c = prog.At(b + at);
                s.Play(bass, b + at, bar < 2 ? 1.6 : len, c.RootIn(36) + semis, vel);
            }

            // Pad holds each chord; guitar cuts the off-beats once the groove is in.
            for (double half = 0; half < 4; half += 2)
            {
                var c = prog.At(b + half);
                // If the chord at beat 2 equals the one at beat 0, a single pad chord lasts the
                // whole bar, and the break below keeps the second pass from striking it again. A
                // split bar such as Gm7,C7 gets two pad chords of 2 beats.
                bool whole = half == 0 && prog.At(b + 2) == c;
                s.Chord(pad, b + half, whole ? 4 : 2, c.Voicing(53, rootless: false), 0.7f);
                if (!intro)
                    for (double off = 0.5; off < 2; off += 1)
                        s.Chord(guitar, b + half + off, 0.2, c.Voicing(64, rootless: true), 0.8f, 0.008);
                if (whole) break;
            }

            // Bell arpeggio carries the intro and answers the bridge tune.
            if (intro || (bar >= 8 && bar < 12))
            {
                for (int k = 0; k < 8; k++)
                {
                    var v = prog.At(b + k * 0.5).Voicing(72, rootless: false);
                    // The modulo keeps the pattern inside the voicing whatever its size: with
                    // three notes, step 3 wraps to note 0. The chord is looked up again per half
                    // beat, so the arpeggio follows split bars.
                    s.Play(bell, b + k * 0.5, 0.4, v[ArpOrder[k] % v.Length], k % 2 == 0 ? 0.8f : 0.55f);
                }
            }
        }

        // The lead enters at beat 16, after the four intro bars; its three sections of 16 beats
        // then run without a gap to beat 64, the end of the loop.
        s.Melody(lead, 16, Hook + " | " + HookTurn, 0.9f);
        s.Melody(lead, 32, Bridge, 0.85f);
        s.Melody(lead, 48, Hook + " | " + HookEnd, 0.9f);
        // At 112 bpm an echo of 0.75 beats is about 0.4 s, three sixteenths, so the repeats land
        // on the hi-hat grid.
        return s.Mixdown(reverb: 0.6f, size: 0.8f, echoBeats: 0.75, echoFeedback: 0.28f);
    }
}
