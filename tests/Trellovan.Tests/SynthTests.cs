/*
 * Renders the game's effects and music to raw samples and checks their length, loudness, peaks and
 * endings by arithmetic, with no sound device. The Clips table drives those checks and must also
 * list exactly the effect ids of SoundBank, so adding or removing an effect means changing its row
 * here. Further tests require that rendering repeats exactly and that the music tracks differ.
 */
using Trellovan.Game.Audio.Synth;

namespace Trellovan.Tests;

public class SynthTests
{
    const int Sr = SoundBank.SampleRate;

    // name ("music:N" or an effect id), length range in seconds, and whether the game loops it.
    public static TheoryData<string, double, double, bool> Clips => new()
    {
        { "music:1", 30, 45, true },
        { "music:2", 30, 45, true },
        { "music:3", 30, 45, true },
        { "music:4", 30, 45, true },
        { "music:5", 30, 45, true },
        { "seatbelt", 1.5, 4, false },
        { "reverse", 0.5, 1.5, true },
        { "checkpoint", 0.3, 3, false },
        { "followed", 0.3, 2, false },
        { "violated", 0.3, 2, false },
        { "impact", 0.5, 3, false },
        { "pedestrian", 0.3, 2, false },
        { "coins", 0.3, 2, false },
        { "fanfare", 2.5, 3.5, false },
        { "horn", 0.3, 2, false },
        { "click", 0.02, 0.3, false },
        { "engine", 0.9, 1.2, true },
        { "door", 0.5, 3, false },
        { "fuel", 2.7, 3.5, false },
        { "parkbeep", 0.05, 0.2, false },
        { "tick", 0.02, 0.1, false },
        { "tock", 0.02, 0.1, false },
        { "cheer", 1.5, 2.5, false },
        { "countryside", 12, 20, true },
    };

    /// <summary>
    /// For "music:3" the text after the six-character prefix is parsed, giving track 3; any other
    /// name is taken as an effect id.
    /// </summary>
    static float[] Render(string name) =>
        name.StartsWith("music:") ? SoundBank.Music(int.Parse(name[6..])) : SoundBank.Effect(name);

    [Theory, MemberData(nameof(Clips))]
    public void Clip_is_audible_unclipped_sized_and_ends_cleanly(string name, double minSeconds, double maxSeconds, bool loops)
    {
        float[] x = Render(name);

        Assert.InRange((double)x.Length / Sr, minSeconds, maxSeconds);
        double energy = 0;
        float peak = 0;
        int nearFull = 0;
        for (int i = 0; i < x.Length; i++)
        {
            Assert.True(float.IsFinite(x[i]), $"{name}: sample {i} is {x[i]}");
            float a = Math.Abs(x[i]);
            energy += a * a;
            peak = Math.Max(peak, a);
            if (a > 0.95f) nearFull++;
        }
        // RMS is taken over the whole clip, so one loud moment in a long silence does not pass as
        // audible.
        double rms = Math.Sqrt(energy / x.Length);
        Assert.True(rms > 0.02, $"{name}: RMS {rms:F4} is near silence");
        Assert.True(peak <= 0.99f, $"{name}: peak {peak} clips");
        Assert.True(nearFull < 5, $"{name}: {nearFull} samples at full scale");

        if (loops)
        {
            // Wrapping from the last sample to the first must look like the steps just before it, not a click.
            const int Window = Sr / 200;
            // Averages the last Sr / 200 steps, which is 5 ms of sound.
            double local = 0;
            for (int i = x.Length - Window; i < x.Length; i++) local += Math.Abs(x[i] - x[i - 1]);
            local /= Window;
            double wrap = Math.Abs(x[0] - x[^1]);
            // The added 0.005 keeps very quiet endings from failing on tiny steps: with an average
            // step of 0.01, the wrap may be up to 0.03.
            Assert.True(wrap <= 2.5 * local + 0.005, $"{name}: step of {wrap:F4} at the loop point (steps before it {local:F4})");
        }
        else
        {
            Assert.True(Math.Abs(x[^1]) < 0.01f, $"{name}: ends on {x[^1]} instead of fading out");
        }
    }

    [Fact]
    public void Effect_ids_match_the_table_and_unknown_names_are_rejected()
    {
        var tabled = Clips.Select(row => (string)row[0]).Where(n => !n.StartsWith("music:")).ToHashSet();
        // Counts are compared separately because SetEquals ignores duplicates, so an id listed
        // twice would slip through.
        Assert.Equal(tabled.Count, SoundBank.EffectIds.Count);
        Assert.True(tabled.SetEquals(SoundBank.EffectIds));

        Assert.Throws<ArgumentException>(() => SoundBank.Effect("no-such-sound"));
        // 0 and 6 lie just outside tracks 1 to 5. ThrowsAny also accepts exceptions derived from
        // ArgumentException, while Throws above wants that exact type.
        Assert.ThrowsAny<ArgumentException>(() => SoundBank.Music(0));
        Assert.ThrowsAny<ArgumentException>(() => SoundBank.Music(6));
    }

    [Fact]
    public void Rendering_is_deterministic_and_tracks_are_distinct()
    {
        Assert.Equal(SoundBank.Effect("impact"), SoundBank.Effect("impact"));
        Assert.Equal(SoundBank.Music(2), SoundBank.Music(2));

        // The first second of each track is enough to tell them apart; five tracks give ten pairs.
        var openings = Enumerable.Range(1, 5).Select(t => SoundBank.Music(t)[..Sr]).ToArray();
        for (int a = 0; a < openings.Length; a++)
            for (int b = a + 1; b < openings.Length; b++)
                Assert.NotEqual(openings[a], openings[b]);
    }
}
