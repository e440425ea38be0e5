/*
 * Checks the game's sound through a booted harness: the one audio player that outlives scene
 * loads, its lookup of music and effects by id, clips that arrive late, mute flags and volumes,
 * the generated clip tables, and the engine hum. Most tests swap the player's sound tables for
 * short test tones, so that they know which clip each id must give. Results are read from the
 * audio sources, the renderer's play history and the game's log. Frames must run after a boot or a
 * load before the player is looked up, since it appears and removes its duplicates as the game
 * advances.
 */
using Trellovan.Engine;
using Trellovan.Game;

namespace Trellovan.Tests;

public class AudioTests
{
    /// <summary>
    /// The sine peaks at 0.5, and the name is what matters here: the play history and the clip
    /// assertions identify a tone by it.
    /// </summary>
    static AudioClip Tone(string name) => new(name, Enumerable.Range(0, 4410).Select(i => 0.5f * MathF.Sin(i * 0.1f)).ToArray());

    /// <summary>
    /// Inactive objects are included so that a duplicate which was only switched off, not removed,
    /// would still be counted.
    /// </summary>
    static List<audiomanger> Players(GameHarness g) => g.World.FindComponents<audiomanger>(includeInactive: true);

    [Fact]
    public void The_first_player_survives_every_load_and_later_copies_remove_themselves()
    {
        using var g = GameHarness.Boot(0, seed: p => p["privacy"] = "p");
        g.Frames(2);
        var first = audiomanger.instance!;
        Assert.Single(Players(g));

        g.WaitFor(() => g.Scene == 1, "the main menu");
        g.Frames(2);
        Assert.Same(first, Players(g).Single());
        Assert.Same(first, audiomanger.instance);

        // A tune, a playing source and a set mute flag give the player state that a replacement
        // instance would not have, so the loop below can tell survival from re-creation.
        first.musicsounds = new[] { new sounds(1, Tone("menu tune")) };
        first.playmusic(1);
        first.togglesfx();
        // The sequence covers leaving the menu, coming back to it, and loading the scene that is
        // already showing.
        foreach (int scene in new[] { 2, 1, 1 })
        {
            SceneLoader.Load(scene);
            g.Frames(3);
            Assert.Equal(scene, g.Scene);
            Assert.Same(first, Players(g).Single());
            Assert.True(g.Shown("audiomanger"));
            Assert.Equal("menu tune", first.musicsource.clip?.name);
            Assert.True(first.sfxsource.mute, "loading a scene keeps the mute flags");
        }
        Assert.DoesNotContain(g.Log, l => l.StartsWith("error") && l.Contains("audiomanger"));
    }

    [Fact]
    public void Lookup_takes_the_first_matching_row_and_a_missing_id_only_logs()
    {
        using var g = GameHarness.Boot(1);
        g.Frames(2);
        var am = audiomanger.instance!;
        AudioClip a = Tone("two-a"), b = Tone("two-b"), c = Tone("three"), click = Tone("click");
        // Two rows share id 2, so the assertion on clip a below proves that the first match wins.
        am.musicsounds = new[] { new sounds(2, a), new sounds(2, b), new sounds(3, c) };
        am.sfxsounds = new[] { new sounds(9, click) };
        var history = g.World.Render.Audio.History;

        am.playmusic(2);
        Assert.Same(a, am.musicsource.clip);
        Assert.True(am.musicsource.isPlaying);

        am.playmusic(7);
        Assert.Equal(1, g.Log.Count(l => l == "sound not found"));
        Assert.Same(a, am.musicsource.clip);
        Assert.True(am.musicsource.isPlaying, "a missing track leaves the music playing");

        am.playmusic(3);
        g.Frames(30);
        // The count is taken after 30 frames of play, so that the next call can only raise it by
        // really restarting the track, not by leaving it running.
        int plays = am.musicsource.playCount;
        am.playmusic(3);                                        // the same track starts again from its beginning
        Assert.Equal(plays + 1, am.musicsource.playCount);
        Assert.Equal(2, history.Count(n => n == "three"));

        // Track three is playing here, yet stopping id 2 leaves clip a in the source: stopmusic
        // looks up the id it is given, puts that clip in the source and stops it, whatever was
        // playing before.
        am.stopmusic(2);
        Assert.Same(a, am.musicsource.clip);
        Assert.False(am.musicsource.isPlaying);
        // An unknown id leaves the source's clip alone, but it does log, which the count at the
        // end relies on.
        am.stopmusic(8);
        Assert.Same(a, am.musicsource.clip);

        am.playsfx(9);
        am.playsfx(9);                                          // two overlapping copies
        am.playsfx(4);
        // History records each start, so two overlapping copies count as two even though they
        // share one source.
        Assert.Equal(2, history.Count(n => n == "click"));
        // The three misses are playmusic(7), stopmusic(8) and playsfx(4); each logs the same text
        // once.
        Assert.Equal(3, g.Log.Count(l => l == "sound not found"));
    }

    [Fact]
    public void A_track_asked_for_before_it_is_made_starts_when_it_arrives()
    {
        using var g = GameHarness.Boot(1);
        g.Frames(2);
        var am = audiomanger.instance!;
        // A row with a null clip stands for a track that is known but not made yet; asking for it
        // must be remembered until Supply brings the clip.
        var late = new sounds(4, null);
        am.musicsounds = new[] { new sounds(1, Tone("one")), late };
        am.playmusic(1);
        am.playmusic(4);
        Assert.False(am.musicsource.isPlaying, "the menu tune stops when another track is asked for");

        am.Supply(late, Tone("four"));
        Assert.Equal("four", am.musicsource.clip?.name);
        Assert.True(am.musicsource.isPlaying);

        var later = new sounds(5, null);
        am.musicsounds = new[] { later };
        // Stopping a track with no clip must also be remembered: Supply then puts the clip in the
        // source without starting it.
        am.stopmusic(5);
        am.Supply(later, Tone("five"));
        Assert.Equal("five", am.musicsource.clip?.name);
        Assert.False(am.musicsource.isPlaying, "a stopped track arrives stopped");
    }

    [Fact]
    public void Toggles_invert_and_unmute_clears_while_the_sliders_set_the_volumes()
    {
        using var g = GameHarness.Boot(1);
        g.Frames(2);
        var am = audiomanger.instance!;
        var music = am.musicsource;

        am.togglemusic();
        Assert.True(music.mute);
        am.togglemusic();
        Assert.False(music.mute);
        // Called while already unmuted, this must change nothing; a version that toggled would
        // mute here.
        am.Musicunmute();
        Assert.False(music.mute);
        am.togglemusic();
        am.Musicunmute();
        Assert.False(music.mute);
        am.togglesfx();
        Assert.True(am.sfxsource.mute);
        Assert.False(music.mute, "the two flags are separate");

        // The controls are added by hand to this scene's canvas, and one frame lets them start
        // before the sliders are moved.
        var ui = Trellovan.Game.Scenes.AudioSetup.AddSoundControls(g.Object("Canvas"), System.Numerics.Vector2.Zero);
        g.Frames(1);
        ui._musicslider.value = 0.25f;                          // as a drag would set it
        ui._sfxslider.value = 0.8f;
        Assert.Equal(0.25f, music.volume);
        Assert.Equal(0.8f, am.sfxsource.volume);
        // The effects were muted by the toggle above and the music was not, so one click on each
        // button must leave them the opposite way round.
        Assert.True(g.Click("sfx_mute_btn"));
        Assert.True(g.Click("music_mute_btn"));
        Assert.False(am.sfxsource.mute);
        Assert.True(music.mute);
    }

    [Fact]
    public void Every_clip_of_both_tables_is_made_audible_and_unclipped()
    {
        // Waiting before the boot means each clip is finished; the frames that follow only have to
        // hand them over to the tables.
        GameClips.WaitAll();
        using var g = GameHarness.Boot(0);
        g.Frames(3);                                             // clips made in the background arrive through the frame
        var am = audiomanger.instance!;
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, am.musicsounds.Select(r => r.id));
        Assert.Equal(Trellovan.Game.Audio.Synth.SoundBank.EffectIds.Count, am.sfxsounds.Length);
        foreach (var row in am.musicsounds.Concat(am.sfxsounds))
        {
            var clip = row.clip;
            Assert.NotNull(clip);
            Assert.Equal(44100, clip!.sampleRate);
            double energy = 0; float peak = 0;
            var samples = clip.Samples();
            foreach (var s in samples) { energy += s * s; peak = Math.Max(peak, Math.Abs(s)); }
            // The root mean square measures loudness over the whole clip, so a single loud click
            // cannot hide a silent track, while the peak below guards the other end against
            // clipping.
            double rms = Math.Sqrt(energy / samples.Length);
            Assert.True(rms > 0.02, $"{clip.name} is near silence (RMS {rms:F4})");
            Assert.True(peak < 0.99f, $"{clip.name} clips (peak {peak:F3})");
        }
        Assert.All(am.musicsounds, r => Assert.True(r.clip!.length >= 30, $"{r.clip.name} is shorter than 30 s"));
        // Five different clips for five ids: no track may stand in for another.
        Assert.Equal(5, am.musicsounds.Select(r => r.clip).Distinct().Count());
    }

    [Fact]
    public void The_engine_hums_from_the_seat_belt_on_and_its_pitch_follows_the_speed()
    {
        using var s = Lesson.Drive(1);
        var g = s.g;
        var hum = s.Bus.GetComponent<EngineSound>()!.source;
        Assert.Equal("engine", hum.clip?.name);
        Assert.True(hum.isPlaying, "the seat belt starts the engine");
        // The idle pitch is the baseline, read before any throttle, so the test needs only a rise
        // of 0.3 and no absolute value.
        float idle = hum.pitch;

        g.Hold(Key.W);
        g.Seconds(4);
        Assert.True(hum.pitch > idle + 0.3f, $"pitch {hum.pitch} at speed against {idle} idling");
        g.Release(Key.W);

        s.Pause();
        g.Frames(2);
        Assert.False(hum.isPlaying, "silent while paused");
        s.Resume();
        g.Frames(2);
        Assert.True(hum.isPlaying);

        s.Level.player.GetComponent<Trellovan.Engine.Packages.Vehicle.BusController>()!.KillEngine();
        g.Frames(2);
        Assert.False(hum.isPlaying, "silent once the engine is stopped");
    }

    [Fact]
    public void Before_the_seat_belt_the_engine_is_silent()
    {
        // Scene 2 is booted directly and the seat belt is never pressed, unlike the lesson helper
        // above, which hands over a bus whose engine already runs.
        using var g = GameHarness.Boot(2, seed: p => { p["currentlevel_city"] = 1; p["privacy"] = "p"; });
        g.WaitFor(() => IsBus(), "the bus");
        g.Seconds(1);
        Assert.False(Playermanger.instance!.GetComponent<EngineSound>()!.source.isPlaying);
    }

    /// <summary>
    /// The player instance is static, so it may be null or left from an earlier game; IsAlive makes
    /// the wait depend on a live one.
    /// </summary>
    static bool IsBus() => Component.IsAlive(Playermanger.instance);
}
