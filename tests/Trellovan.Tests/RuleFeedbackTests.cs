/*
 * Plays driving levels through a GameHarness and checks which notices, sounds, time scales and
 * reactions follow when the bus meets a zone or an obstacle. Lesson.Drive brings a level to the
 * point where the bus can be driven and moves it to an empty yard; Enter and Obstacle then place a
 * collider at the bus, and ZoneProbe tells Enter that contact was made. Level and Bus read the
 * game's static instances, so they are usable only once the scene is up, which Drive waits for.
 * The autopilot test does without Lesson and plays whole levels on the harness. Times given to
 * g.Seconds run on while the game is slowed or paused.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>A driving session parked away from the city's traffic, where zones and obstacles are put right at the bus.</summary>
sealed class Lesson : IDisposable
{
    public readonly GameHarness g;
    static readonly Vector3 Yard = new(900, 0, 900);
    /// <summary>
    /// Numbers the zones that Enter makes itself, so the first stop zone is "stop_zone_1". A zone
    /// passed in by the caller leaves the count alone, since ??= skips its right side.
    /// </summary>
    int zones;

    /// <summary>
    /// Private, so a session can only come from Drive, with the belt fastened and the bus in the
    /// yard.
    /// </summary>
    Lesson(GameHarness g) { this.g = g; }

    public Gamemanger Level => Gamemanger.instance!;
    public Playermanger Bus => Playermanger.instance!;

    /// <summary>A level started and the seat belt fastened, the bus standing in an empty yard.</summary>
    public static Lesson Drive(int level = 3)
    {
        // The saved "privacy" value is the one that accepting the consent panel writes, so the run
        // counts as already agreed to.
        var g = GameHarness.Boot(2, seed: p => { p["currentlevel_city"] = level; p["privacy"] = "p"; });
        var s = new Lesson(g);
        // Level and Bus are used without null checks from here on, so both instances must be alive
        // first.
        g.WaitFor(() => Component.IsAlive(Playermanger.instance) && Component.IsAlive(Gamemanger.instance), "the bus");
        g.Frames(2);
        s.Level.disable_pannel();
        s.Level.seatbealt();
        // Enter and Obstacle measure from the bus's position, so the move has to be done before
        // either is called.
        s.Bus.transform.position = Yard;
        g.Frames(2);
        return s;
    }

    /// <summary>Puts a trigger zone over the bus and runs until the bus has entered it.</summary>
    public GameObject Enter(string tag, GameObject? zone = null)
    {
        // A zone passed in keeps its own name and tag; the tag argument then serves only the
        // message of the wait below.
        zone ??= new GameObject($"{tag}_zone_{++zones}") { tag = tag };
        var box = zone.GetComponent<BoxCollider>() ?? zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6, 3, 14);
        // The zone is centred on the bus, so contact comes without driving.
        zone.transform.position = Bus.transform.position;
        var entered = false;
        var probe = zone.AddComponent<ZoneProbe>();
        probe.entered = () => entered = true;
        // Most zones hide as they fire, sometimes before the probe hears of the contact.
        g.WaitFor(() => entered || !zone.activeSelf, $"the bus entering a \"{tag}\" zone", 400);
        return zone;
    }

    /// <summary>A solid obstacle dropped right ahead of the bus, which then drives into it.</summary>
    public GameObject Obstacle(string tag, float ahead = 9f)
    {
        var go = new GameObject(tag + "_obstacle") { tag = tag };
        // The distance runs from the bus's position to the middle of the wall. With the default 9
        // and a depth of 1, the near face is 8.5 from the bus's position, not from its nose.
        // Nothing here moves the bus: the caller holds W.
        go.transform.position = Bus.transform.position + Bus.transform.forward * ahead;
        go.transform.rotation = Bus.transform.rotation;
        // The box is left a solid collider, not a trigger, so the bus collides with it instead of
        // passing through as it does with a zone.
        go.AddComponent<BoxCollider>().size = new Vector3(8, 2, 1);
        return go;
    }

    public void Pause() { Level.isGamePause = true; Time.timeScale = 0; }
    /// <summary>
    /// Sets the scale to 1 whatever it was before the pause, so a slow motion that was running is
    /// not taken up again.
    /// </summary>
    public void Resume() { Level.isGamePause = false; Time.timeScale = 1; }

    /// <summary>
    /// Counts active markers in the whole world, so tests take the number beforehand and compare
    /// against it.
    /// </summary>
    public int Markers() => g.World.AllObjects.Count(o => o.name == "dangerimage" && o.activeInHierarchy);

    public void Dispose() => g.Dispose();
}

/// <summary>Reports the bus entering its zone.</summary>
sealed class ZoneProbe : Component
{
    /// <summary>
    /// Starts as an empty action because the component is added before Enter assigns its own; a
    /// contact in between would otherwise call null.
    /// </summary>
    public Action entered = () => { };
    protected override void OnTriggerEnter(Collider other) { if (other.gameObject.tag == "Player") entered(); }
}

public class RuleFeedbackTests
{
    // Level, whether the brake button answers (a run that does not press it has it dead), notices the
    // player sees on the way, notices that never show.
    [Theory]
    [InlineData(1, true, "traffic_sign", "violated_role,hit")]
    [InlineData(2, true, "traffic_sign,folled_role", "violated_role")]
    [InlineData(3, true, "traffic_sign_stop,folled_role", "violated_role")]
    [InlineData(3, false, "traffic_sign_stop,folled_role", "violated_role")] // the stop at the line counts, not the button
    [InlineData(4, true, "traffic_sign,traffic_sign_turn,l3_hand", "violated_role")]
    public void The_autopilot_meets_each_lesson_on_its_level(int level, bool brakeAnswers, string seen, string unseen)
    {
        using var g = GameHarness.Boot(2, seed: p => { p["currentlevel_city"] = level; p["privacy"] = "p"; });
        g.Frames(1);
        // Needs the frame run above, as the level's instance has to exist before its button can be
        // switched off.
        if (!brakeAnswers) Gamemanger.instance!.hud.brake.interactable = false;
        var pilot = new Autopilot(g);
        var names = seen.Split(',').Concat(unseen.Split(',')).ToArray();
        var shown = new HashSet<string>();
        bool crossed = false;
        // The cap ends the loop for a pilot that never arrives; the check on pilot.Done then fails
        // instead of the test hanging.
        for (int f = 0; f < 9000 && !pilot.Done; f++)
        {
            pilot.Step();
            // Notices come and go during the drive, so they are gathered after each step; a look
            // at the end would miss them.
            foreach (var n in names) if (g.Shown(n)) shown.Add(n);
            // Once true it stays true, even after the pedestrian's animation has left "walks".
            crossed |= Gamemanger.instance!.ps_walk.currentState == "walks";
        }
        g.ReleaseAll();
        Assert.True(pilot.Done, $"level {level} ends");
        foreach (var n in seen.Split(',')) Assert.Contains(n, shown);
        foreach (var n in unseen.Split(',')) Assert.DoesNotContain(n, shown);
        Assert.Equal(level == 3, crossed);
        Assert.Equal(1f, g.TimeScale);
    }

    /// <summary>
    /// The checks at 1.8 s and 2.1 s bracket the end of the sign. At a time scale of 0.1, two real
    /// seconds are only 0.2 s of game time.
    /// </summary>
    [Theory]
    [InlineData("traffic", "traffic_sign")]
    [InlineData("stop", "traffic_sign_stop")]
    public void A_sign_shows_in_slow_motion_for_two_real_seconds(string zone, string notice)
    {
        using var s = Lesson.Drive();
        var g = s.g;
        s.Enter(zone);
        Assert.True(g.Shown(notice));
        Assert.Equal(0.1f, g.TimeScale);
        g.Seconds(1.8f);
        Assert.True(g.Shown(notice));
        g.Seconds(0.3f);
        Assert.False(g.Shown(notice));
        Assert.Equal(1f, g.TimeScale);
    }

    /// <summary>
    /// The 6 s pause is longer than these notices last, so one still showing proves that its wait
    /// stood still. For the double line, 2 s in all, 0.5 s pass before the pause and the 2.1 s
    /// after it cover the rest.
    /// </summary>
    [Theory]
    [InlineData("traffic", "traffic_sign")]
    [InlineData("stop", "traffic_sign_stop")]
    [InlineData("red", "violated_role")]
    [InlineData("green", "folled_role")]
    [InlineData("border", "violated_role")]
    public void Scaled_waits_stand_still_while_paused_and_finish_after_resuming(string zone, string notice)
    {
        using var s = Lesson.Drive();
        var g = s.g;
        s.Enter(zone);
        g.Seconds(0.5f);
        s.Pause();
        g.Seconds(6);
        Assert.True(g.Shown(notice), "paused, the notice stays up");
        Assert.Equal(0f, g.TimeScale);
        s.Resume();
        g.Seconds(2.1f);
        Assert.False(g.Shown(notice));
        Assert.Equal(1f, g.TimeScale);
    }

    [Fact]
    public void Stop_sign_kept_by_the_stop_at_the_line_lets_the_pedestrian_cross_once()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        // Taken before the sign so that the last check can show the lesson left no extra listener
        // on the brake button.
        int sceneListeners = s.Level.hud.brake.onClick.SceneListenerCount;
        int followed = s.Level.sounds.follow_rule.playCount;
        // The white line, moved to the yard 14 m ahead of the bus's nose.
        var bus = s.Bus.transform;
        // Half the bus's length: the nose is taken to be this far ahead of the bus's position.
        float half = s.Bus.GetComponent<BoxCollider>()!.size.Z / 2;
        var line = s.Level.stop_line!;
        line.SetPositionAndRotation(bus.position + bus.forward * (half + 14f), bus.rotation);
        // Signed distance from the nose to the line, read afresh on each call: 14 at the start, 0
        // with the nose on the line, negative once past it.
        float ShortBy() => Vector3.Dot(line.position - (bus.position + bus.forward * half), line.forward);

        s.Enter("stop");
        Assert.True(g.Shown("traffic_sign_stop"));
        Assert.True(g.Click("brake"), "at the card the brake only brakes");
        // Outlasts the sign's two seconds, so the checks below show that the brake click at the
        // card did not count as the stop.
        g.Seconds(2.2f);
        Assert.NotEqual("walks", s.Level.ps_walk.currentState);
        Assert.False(g.Shown("folled_role"));

        g.Hold(Key.W);
        g.WaitFor(() => ShortBy() < 6f, "the bus nearing the line", 600);
        g.Release(Key.W);
        g.Hold(Key.Space);
        g.WaitFor(() => g.Shown("folled_role"), "the stop at the line acknowledged", 600);
        g.Release(Key.Space);
        // The stop may fall on either side of the line: up to StopShort before it, or up to
        // StopOver beyond it.
        Assert.InRange(ShortBy(), -Playermanger.StopOver, Playermanger.StopShort);
        Assert.Equal("walks", s.Level.ps_walk.currentState);
        Assert.False(g.Shown("collider_l3"));
        Assert.Equal("Stopped at the line: well done", g.Text("folled_role_hint"));
        Assert.Equal(followed + 1, s.Level.sounds.follow_rule.playCount);
        Assert.Equal(0.5f, g.TimeScale);
        // 0.9 s and then 0.2 s bracket a notice of one real second, which at half speed is 0.5 s
        // of game time.
        g.Seconds(0.9f);
        Assert.True(g.Shown("folled_role"));
        g.Seconds(0.2f);
        Assert.False(g.Shown("folled_role"));
        Assert.Equal(1f, g.TimeScale);

        // Once kept it is done: another stop is only a stop.
        int walks = s.Level.ps_walk.playCount;
        g.Hold(Key.Space); g.Seconds(1f); g.Release(Key.Space);
        Assert.True(g.Click("brake"));
        Assert.Equal(walks, s.Level.ps_walk.playCount);
        Assert.False(g.Shown("folled_role"));
        Assert.Equal(sceneListeners, s.Level.hud.brake.onClick.SceneListenerCount);
    }

    // The bus's roof hides the last metres before its nose in the chase view (players stopped 12 m short and got
    // nothing): on the way to the line the hint says how far it is, then where a stop counts, and goes with the stop.
    [Fact]
    public void Nearing_the_stop_line_a_hint_counts_the_metres_down_to_stop_here()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        var bus = s.Bus.transform;
        float half = s.Bus.GetComponent<BoxCollider>()!.size.Z / 2;
        var line = s.Level.stop_line!;
        line.SetPositionAndRotation(bus.position + bus.forward * (half + 20f), bus.rotation);
        float ShortBy() => Vector3.Dot(line.position - (bus.position + bus.forward * half), line.forward);
        g.Frames(2);
        // The line is already only 20 m off here, so it is the stop sign that brings up the hint,
        // not nearness alone.
        Assert.False(g.Shown("stop_line_hint"), "nothing to say before the stop sign");

        s.Enter("stop");
        g.Seconds(2.2f);
        Assert.True(g.Shown("stop_line_hint"));
        // Metres are rounded up: 11.4 m short reads "White line in 12 m".
        Assert.Equal($"White line in {MathF.Ceiling(ShortBy()):0} m", g.Text("stop_line_text"));
        g.Hold(Key.W);
        g.WaitFor(() => ShortBy() < 12f, "the bus 12 m short", 600);
        g.Release(Key.W);
        g.Frame();
        Assert.Equal($"White line in {MathF.Ceiling(ShortBy()):0} m", g.Text("stop_line_text"));
        // No key is held, so the bus coasts the rest of the way. Waiting until it is 1 m inside
        // StopShort keeps the reading clear of the edge where the text changes.
        g.WaitFor(() => ShortBy() < Playermanger.StopShort - 1f, "the bus rolling into the stop's reach", 900);
        Assert.Equal(Trellovan.Game.Scenes.StopLineHint.StopHere, g.Text("stop_line_text"));
        g.Hold(Key.Space);
        g.WaitFor(() => g.Shown("folled_role"), "the stop at the line acknowledged", 600);
        g.Release(Key.Space);
        Assert.False(g.Shown("stop_line_hint"), "the hint goes with the stop");
    }

    [Fact]
    public void Stop_sign_run_past_disarms_the_brake_and_shows_the_violation()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        int violated = s.Level.sounds.violated_rule_sound.playCount;
        s.Enter("stop");
        // Lets the stop sign and its slow motion end first, so what is checked next comes from the
        // "stop2" zone.
        g.Seconds(2.2f);
        s.Enter("stop2");
        Assert.True(g.Shown("violated_role"));
        Assert.Equal(violated + 1, s.Level.sounds.violated_rule_sound.playCount);
        // The button still takes the click, but after the violation it no longer sets the
        // pedestrian walking or earns the praise.
        Assert.True(g.Click("brake"));
        Assert.NotEqual("walks", s.Level.ps_walk.currentState);
        Assert.False(g.Shown("folled_role"));
        Assert.True(g.Shown("collider_l3"), "the crossing stays closed");
        g.Seconds(1.1f);
        Assert.False(g.Shown("violated_role"));
    }

    [Fact]
    public void The_real_time_wait_runs_on_through_a_pause_without_unpausing()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        s.Enter("stop");
        g.Seconds(2.2f);
        Assert.True(g.Click("brake"));
        s.Pause();
        g.Seconds(1.1f);
        Assert.False(g.Shown("folled_role"), "the notice goes on real time");
        // A routine that set the scale back to 1 on ending would start the game moving under the
        // pause; 0 shows that none did.
        Assert.Equal(0f, g.TimeScale);
        s.Resume();
        Assert.Equal(1f, g.TimeScale);
    }

    [Fact]
    public void Turn_sign_holds_slow_motion_until_the_left_indicator_every_time()
    {
        using var s = Lesson.Drive(4);
        var g = s.g;
        s.Enter("turn");
        Assert.True(g.Shown("traffic_sign_turn"));
        Assert.True(g.Shown("l3_hand"));
        // Five times as long as the other signs last: this one has no time limit and waits for the
        // indicator.
        g.Seconds(10);
        // The screen rectangles are read directly below, so the layout is brought up to date
        // first.
        g.World.Ui.Layout();
        Rect hand = g.Get<Image>("l3_hand").screenRect, indicator = g.Get<Button>("left_indictor").screenRect;
        Assert.InRange(hand.center.X, indicator.x, indicator.xMax);
        // The hand must nearly touch the button: one 100 high may end 25 short of the button's
        // edge or reach 10 over it.
        Assert.InRange(hand.yMax, indicator.y - hand.height * 0.25f, indicator.y + hand.height * 0.1f);
        Assert.True(g.Shown("traffic_sign_turn"));
        Assert.Equal(0.1f, g.TimeScale);

        Assert.True(g.Click("left_indictor"));
        Assert.False(g.Shown("traffic_sign_turn"));
        Assert.False(g.Shown("l3_hand"));
        Assert.Equal(1f, g.TimeScale);

        // A sign ending meanwhile sets normal speed back, though the turn sign still waits (the indicator
        // switched off first: with it on, the turn sign has nothing to ask).
        Assert.True(g.Click("left_indictor"));
        s.Enter("turn");
        s.Enter("traffic");
        g.Seconds(2.2f);
        Assert.Equal(1f, g.TimeScale);
        Assert.True(g.Shown("traffic_sign_turn"));
        Assert.True(g.Click("left_indictor"));
        Assert.False(g.Shown("traffic_sign_turn"));
    }

    [Fact]
    public void Every_notice_carries_a_picture_painted_by_the_game()
    {
        using var s = Lesson.Drive();
        // The pictures have to be finished before their pixels are read, so up to ten seconds are
        // allowed for that.
        Assert.True(Waiting.Finishes(Trellovan.Game.Scenes.NoticePictures.Ready, TimeSpan.FromSeconds(10)));
        foreach (var name in new[] { "traffic_sign_picture", "traffic_sign_stop_picture", "traffic_sign_turn_picture", "folled_role_icon", "violated_role_icon", "hit_icon", "l3_hand" })
        {
            var pixels = s.g.Get<Image>(name).sprite!.texture.pixels;
            // The top byte of a pixel is its opacity, and above 200 counts as opaque. More than a
            // fifth must be opaque, in at least five colours, so an empty or single-coloured
            // picture fails.
            double opaque = pixels.Count(px => px >> 24 > 200) / (double)pixels.Length;
            int colours = pixels.Where(px => px >> 24 > 200).Distinct().Count();
            Assert.True(opaque > 0.2 && colours > 4, $"{name}: {opaque:P0} opaque in {colours} colours");
        }
    }

    /// <summary>
    /// Both rules share one card, and whichever routine ends first hides it. The double line starts
    /// at 0 s and the red light at 0.5 s, so the card is up at 1.4 s, gone at 1.6 s and still gone
    /// at 2.6 s, after the double line's own end at 2 s.
    /// </summary>
    [Fact]
    public void Overlapping_notices_end_with_the_first_routine_to_finish()
    {
        using var s = Lesson.Drive(1);
        var g = s.g;
        s.Enter("border");
        g.Seconds(0.5f);
        s.Enter("red");
        g.Seconds(0.9f);
        Assert.True(g.Shown("violated_role"));
        g.Seconds(0.2f);
        Assert.False(g.Shown("violated_role"), "hidden 1 s after the red line, though the double line's 2 s still run");
        g.Seconds(1f);
        Assert.False(g.Shown("violated_role"));
    }

    [Fact]
    public void A_barrier_hit_once_per_contact_leaves_markers_that_accumulate()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        var wall = s.Obstacle("barrier");
        int before = s.Markers();
        int sounds = s.Level.sounds.violated_rule_sound.playCount;
        g.Hold(Key.W);
        g.WaitFor(() => g.Shown("hit"), "the hit notice");
        g.Seconds(2);                                           // pressing on against the wall is still the one contact
        g.Release(Key.W);
        Assert.Equal(before + 1, s.Markers());
        Assert.Equal(sounds + 1, s.Level.sounds.violated_rule_sound.playCount);
        var marker = g.World.AllObjects.Last(o => o.name == "dangerimage" && o.activeInHierarchy);
        // The marker stands 2 above the obstacle's own position and unrotated, not at the point of
        // contact.
        Assert.Equal(wall.transform.position + new Vector3(0, 2, 0), marker.transform.position);
        Assert.Equal(Quaternion.Identity, marker.transform.rotation);
        Assert.Equal(wall.transform.position, s.Bus.loc);
        g.Seconds(1);
        Assert.False(g.Shown("hit"));

        // Switching the wall off ends the contact, so switching it on again begins a new one. The
        // wait for two more markers than at the start also shows that the first was not removed.
        wall.SetActive(false);                                  // back off, then hit it again
        g.Frames(5);
        wall.SetActive(true);
        g.Hold(Key.W);
        g.WaitFor(() => s.Markers() == before + 2, "a second marker");
        g.Release(Key.W);
    }

    [Fact]
    public void A_traffic_car_hit_smokes_and_is_remembered()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        var car = s.Obstacle("traffic2");
        var traffic = car.AddComponent<TrafficCar>();
        traffic.smoke = new GameObject("smoke", car.transform);
        // Hidden beforehand, so smoke seen after the crash was switched on by the hit.
        traffic.smoke.SetActive(false);
        // With a rigid body the car can be pushed, which the distance check at the end relies on.
        car.AddComponent<Rigidbody>().mass = 1200;
        int bangs = s.Level.sounds.car_hit.playCount;
        var parked = car.transform.position;
        g.Hold(Key.W);
        g.WaitFor(() => g.Shown("hit"), "the hit notice");
        g.Release(Key.W);
        Assert.True(traffic.smoke.activeSelf);
        Assert.Same(car, s.Bus.car);
        Assert.Equal(bangs + 1, s.Level.sounds.car_hit.playCount);
        g.Frames(10);
        Assert.True(Vector3.Distance(parked, car.transform.position) > 0.05f, "the bus pushes the car");
    }

    /// <summary>
    /// The second is hit about 4 s after the first, and each vanishes 5 s after its own hit and
    /// returns at 15 s. Counted from the first hit, that gives 5 and 15 for the first, 9 and 19 for
    /// the second; a shared clock would move them together.
    /// </summary>
    [Fact]
    public void Two_walking_pedestrians_each_keep_their_own_clock()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        GameObject Walker(string name)
        {
            var w = new GameObject(name) { tag = "walking" };
            w.AddComponent<Animator>();
            return w;
        }
        var first = Walker("walker_a");
        var second = Walker("walker_b");
        int ouch = s.Level.sounds.man_hit.playCount;

        s.Enter("walking", first);
        float t0 = Time.time;
        Assert.False(first.GetComponent<Animator>()!.enabled);
        // The bus stays where it is, so with its box left on the walker could be hit again on its
        // return.
        first.GetComponent<BoxCollider>()!.enabled = false;     // the bus moves on past it
        g.Seconds(4);
        s.Enter("walking", second);
        second.GetComponent<BoxCollider>()!.enabled = false;
        float t1 = Time.time;
        Assert.Equal(ouch + 2, s.Level.sounds.man_hit.playCount);

        g.RunUntil(() => !first.activeSelf);
        Assert.InRange(Time.time - t0, 4.95f, 5.1f);
        Assert.True(second.activeSelf);
        g.RunUntil(() => !second.activeSelf);
        Assert.InRange(Time.time - t1, 4.95f, 5.1f);
        g.RunUntil(() => first.activeSelf);
        Assert.InRange(Time.time - t0, 14.95f, 15.1f);
        Assert.True(first.GetComponent<Animator>()!.enabled, "it walks on");
        Assert.False(second.activeSelf);
        g.RunUntil(() => second.activeSelf);
        Assert.InRange(Time.time - t1, 14.95f, 15.1f);
    }
}
