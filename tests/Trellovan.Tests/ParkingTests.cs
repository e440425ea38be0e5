using System.Numerics;
using Trellovan.Engine;
using Trellovan.Game;
using Xunit.Abstractions;

namespace Trellovan.Tests;

/// <summary>The easy-parking mode: its bay rule, its touches, and every level parked by the drivers of the game.</summary>
public class ParkingTests
{
    readonly ITestOutputHelper output;
    public ParkingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Boots the driving scene on a parking level, as the menu or --mode parking --level N does.</summary>
    public static GameHarness Boot(int level, int bus = 0, Action<Dictionary<string, object>>? seed = null) =>
        BootBay(GameMode.Parking, level, bus, seed);

    /// <summary>Boots a bay mode's scene on one of its levels, with the level stored under the mode's own key.</summary>
    public static GameHarness BootBay(GameMode mode, int level, int bus = 0, Action<Dictionary<string, object>>? seed = null) =>
        GameHarness.Boot(mode.sceneIndex, h => h.Reachability = NetworkReachability.NotReachable, seed: p =>
        {
            p[mode.currentKey] = level;
            p["selectedbus"] = bus;
            p["privacy"] = "p";
            seed?.Invoke(p);
        }, setUp: _ => GameMode.Current = mode);

    static readonly Vector2 Bus12 = new(2.55f, 12f), Bay = new(3.8f, 15.5f);

    [Theory]
    // across, along (m), yaw (°), speed (m/s) -> how it stands, parked after 1.5 s, which lines it is over (along, across)
    [InlineData(0f, 0f, 0f, 0f, BayFit.Inside, true, 0, 0)]
    [InlineData(0.3f, -1.5f, 2f, 0.05f, BayFit.Inside, true, 0, 0)]      // off-centre, a little skewed, all in
    [InlineData(0.9f, 0f, 0f, 0f, BayFit.Partly, false, 0, 1)]           // one side's wheels over the line
    [InlineData(-0.9f, 1f, 0f, 0f, BayFit.Partly, false, 0, -1)]
    [InlineData(0f, 2.5f, 0f, 0f, BayFit.Partly, false, 1, 0)]           // the nose out past the front line
    [InlineData(0f, -2.5f, 0f, 0f, BayFit.Partly, false, -1, 0)]
    [InlineData(0f, 0f, 6f, 0f, BayFit.Skewed, false, 0, 0)]             // all in, but not square
    [InlineData(0f, 0f, 180f, 0f, BayFit.Skewed, false, 0, 0)]           // in, facing the wrong way
    [InlineData(0f, 30f, 0f, 0f, BayFit.Outside, false, 1, 0)]
    [InlineData(0f, 0f, 0f, 0.5f, BayFit.Inside, false, 0, 0)]           // still rolling through
    public void A_bay_is_parked_when_the_whole_bus_stands_square_and_still_inside(float across, float along, float yaw, float speed, BayFit fit, bool parks, int overAlong, int overAcross)
    {
        var bayAt = new Vector3(10, 0, 20);
        var bayHeading = PosePath.Heading(90);
        var centre = bayAt + bayHeading * along + PosePath.RightOf(bayHeading) * across;
        var got = ParkingRule.Judge(centre, PosePath.Heading(90 + yaw), Bus12, bayAt, bayHeading, Bay, 5f);
        Assert.Equal(fit, got);
        float still = 0;
        for (int f = 0; f < 90; f++) still = ParkingRule.Still(still, got, speed, 1f / 60f);
        Assert.Equal(parks, still >= 1f);
        Assert.Equal((overAlong, overAcross), ParkingRule.Overhang(centre, PosePath.Heading(90 + yaw), Bus12, bayAt, bayHeading, Bay));
    }

    // The hint over a line: "a little" only when it is (a player 9 m out crept forward in short steps for 10 s).
    [Theory]
    [InlineData(-0.8f, 0.1f, ParkingRun.HintBack)]
    [InlineData(-9.2f, 0.3f, "The tail is 9 m over the back line: pull forward")]
    [InlineData(3.4f, 0f, "The nose is 3 m over the front line: back up")]
    [InlineData(0.5f, 1.2f, ParkingRun.HintRight)]
    [InlineData(-0.4f, -2.6f, "3 m over the left-hand line: move right")]
    [InlineData(-60f, 0f, "The tail is 30 m over the back line: pull forward")]
    public void Over_a_line_the_hint_says_how_far(float along, float across, string hint) =>
        Assert.Equal(hint, ParkingRun.HintFor(along, across));

    [Theory]
    // level, keys held from the start, whether the level fails
    [InlineData(3, "W", false)]     // straight into the parked bus: forgiven, counted
    [InlineData(8, "S D", true)]    // backing into the lane of cones on full lock: the first touch ends it
    public void Touches_are_counted_and_fail_the_levels_that_forgive_none(int level, string keys, bool fails)
    {
        using var g = Boot(level);
        g.Frames(30);
        // The clock, touches and hint wait for the lesson and seat belt cards to go; they would lie across them.
        Assert.False(g.Shown("parking_hud"));
        Assert.True(g.Click("start_btn"));
        g.Frame();
        Assert.False(g.Shown("parking_hud"));
        Assert.True(g.Click("seatbealt_btn"));
        g.Frame();
        Assert.True(g.Shown("parking_hud"));
        Assert.Equal("0", g.Text("touches_text"));
        foreach (var k in keys.Split(' ')) g.Hold(Enum.Parse<Key>(k));
        g.WaitFor(() => ParkingRun.instance!.touches > 0, "a touch", 900);
        g.ReleaseAll();
        g.Frames(2);
        Assert.NotEqual("0", g.Text("touches_text"));
        Assert.Equal(fails, g.Shown("parking_fail_pannel"));
        Assert.Equal(!fails, g.Shown("drv_canvas"));
        if (!fails) return;
        Assert.Equal("You touched a cone.", g.Text("parking_fail_text"));
        Assert.Contains("Failed_Parking_Level_" + level, g.Events());
        // Enter restarts: the same level afresh, nothing touched.
        Assert.Equal("parking_fail_restart_btn", g.Focused);
        g.Press(Key.Enter);
        g.WaitFor(() => g.Shown("start_pannel") && !g.Shown("parking_fail_pannel"), "the level again");
        Assert.Equal(level, g.PrefInt("currentlevel_easy"));
        Assert.Equal(0, ParkingRun.instance!.touches);
    }

    [Theory]
    // touches, seconds, par -> stars, the reasons the panel gives
    [InlineData(0, 30f, 40f, 3, ParkingStars.CleanPark)]
    [InlineData(1, 30f, 40f, 2, "1 touch")]
    [InlineData(0, 45.2f, 40f, 2, "6 s over par")]
    [InlineData(1, 41f, 40f, 2, "1 touch, 1 s over par")]
    [InlineData(2, 50f, 40f, 1, "2 touches, 10 s over par")]
    [InlineData(5, 20f, 40f, 1, "5 touches")]
    public void Parking_stars_come_from_touches_and_time(int touches, float seconds, float par, int stars, string reasons)
    {
        var got = ParkingStars.Score(touches, seconds, par);
        Assert.Equal(stars, got.stars);
        Assert.Equal(reasons, got.reasons);
    }

    [Fact]
    public void Reversing_brings_the_top_view_the_guide_lines_and_a_beep_that_quickens_toward_the_wall()
    {
        using var g = Boot(8);
        g.Frames(30);
        Assert.True(g.Click("start_btn"));
        Assert.True(g.Click("seatbealt_btn"));
        var aids = Gamemanger.instance!.GetComponent<ParkingAids>()!;
        var top = g.Get<Camera>("top_view");
        Assert.False(top.enabled);
        Assert.True(g.Shown("view_btn"));
        // Straight back down the lane of cones: silent far from the wall, then quicker and quicker.
        g.Hold(Key.S);
        g.WaitFor(() => aids.reversing, "reverse engaged", 120);
        g.Frames(10);
        Assert.True(top.enabled, "the top-down view comes up while reversing");
        Assert.True(g.Get<LineRenderer>("reverse_guide_left").enabled && g.Get<LineRenderer>("reverse_guide_right").enabled);
        Assert.Equal(0f, aids.beepEvery);
        var heard = new List<(float behind, float every)>();
        g.WaitFor(() =>
        {
            if (aids.beepEvery > 0 && (heard.Count == 0 || aids.behind < heard[^1].behind - 0.5f)) heard.Add((aids.behind, aids.beepEvery));
            return aids.behind < 1.8f;
        }, "the tail near the wall", 3000);
        g.Release(Key.S);
        g.Hold(Key.Space);
        g.Frames(30);
        Assert.True(heard.Count >= 3, string.Join(" ", heard));
        for (int i = 1; i < heard.Count; i++) Assert.True(heard[i].every < heard[i - 1].every, string.Join(" ", heard));
        Assert.Equal(0, ParkingRun.instance!.touches);
        // V turns the top view on for good, forward too.
        g.Release(Key.Space);
        g.Press(Key.V);
        g.Hold(Key.W);
        g.Frames(90);
        Assert.False(aids.reversing);
        Assert.True(top.enabled);
        Assert.False(g.Get<LineRenderer>("reverse_guide_left").enabled);
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_parks_every_level_untouched_and_a_replay_never_lowers_the_unlock(int level)
    {
        // Every bus of the garage, the longest coach on the tightest levels.
        using var g = Boot(level, bus: level >= 6 ? 4 : level % 5, seed: p => { p["easyparkinglevelunlock"] = 7; p["money"] = 0; });
        var pilot = new Autopilot(g);
        Assert.True(pilot.Play(6000), $"level {level} parked (bus at {Playermanger.instance!.transform.position}; {string.Join(",", pilot.Events)})");
        output.WriteLine($"level {level}: {string.Join(",", pilot.Events)}; {ParkingRun.instance!.seconds:F1} s");
        Assert.Equal(0, ParkingRun.instance!.touches);
        Assert.True(ParkingRun.instance.parked);
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 900);
        Assert.Equal(level + 1, g.PrefInt("currentlevel_easy"));
        Assert.Equal(Math.Max(7, level + 1), g.PrefInt("easyparkinglevelunlock"));
        Assert.Equal(0, g.PrefInt("citylevelunlock"));
        Assert.Contains("Complete_Parking_Level_" + level, g.Events());
        Assert.Equal(3, Gamemanger.instance!.stars!.Value.stars);
        Assert.Equal(3, g.PrefInt("stars_easyparking_" + level));
        g.WaitFor(() => g.PrefInt("money") == (level + 1) * 100 + 50, "the reward paid", 600);
    }

    public static TheoryData<int, int> Clumsy => new()
    {
        { 1, 3 }, { 2, 5 }, { 3, 7 }, { 4, 2 }, { 5, 9 }, { 6, 4 }, { 7, 6 }, { 8, 8 }, { 9, 10 }, { 10, 12 },
    };

    [Theory]
    [MemberData(nameof(Clumsy))]
    public void The_clumsy_player_parks_every_level(int level, int seed)
    {
        using var g = Boot(level, bus: seed % 5);
        var player = new ClumsyPlayer(seed);
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); player.Drive(input); };
        bool failed = false;
        int frames = 0;
        while (!Trellovan.Game.Autopilot.Done && frames < 7200) { g.Frame(); frames++; failed |= g.Shown("parking_fail_pannel"); }
        output.WriteLine($"level {level} seed {seed}: {frames} frames, {ParkingRun.instance!.touches} touches; {string.Join(",", player.Events)}");
        Assert.True(Trellovan.Game.Autopilot.Done, $"level {level} parked (bus at {Playermanger.instance!.transform.position})");
        Assert.False(failed, "never failed");
    }

    [Fact]
    public void The_whole_mode_is_played_from_the_splash_to_the_menu_after_the_tenth_bay()
    {
        using var g = GameHarness.Boot(0, h => h.Reachability = NetworkReachability.NotReachable);
        var pilot = new GamePilot(GameMode.Parking);
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); pilot.Drive(input); };
        Assert.True(g.RunUntil(() => pilot.Done, 60_000), $"the mode ends at the menu (level {g.PrefInt("currentlevel_easy")}, scene {g.Scene}; {string.Join(",", pilot.Driver.Events)})");
        Assert.True(g.Shown("mainmenu_pannel"));
        Assert.Equal(11, g.PrefInt("easyparkinglevelunlock"));
        Assert.Equal(1, g.PrefInt("citylevelunlock"));
        // 100 to start and the ten rewards; no fuel is bought in this mode.
        Assert.Equal(100 + Enumerable.Range(1, 10).Sum(l => (l + 1) * 100 + 50), g.PrefInt("money"));
        var events = g.Events();
        Assert.Equal(Enumerable.Range(1, 10).Select(l => "Complete_Parking_Level_" + l), events.Where(e => e.StartsWith("Complete_Parking_Level_")));
        Assert.DoesNotContain(events, e => e.StartsWith("Complete_Level_") || e.StartsWith("Failed_"));
    }
}

/// <summary>The room each level's drive leaves, for the longest bus: a level redesigned too tight shows here first.</summary>
public class ParkingRoomTests
{
    readonly ITestOutputHelper output;
    public ParkingRoomTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Least distance from the longest bus, driving the level's drive, to anything solid of the level.</summary>
    static (float room, string what) Room(GameObject level, List<PosePath.Pose> poses)
    {
        float best = float.MaxValue; string what = "";
        var boxes = new List<BoxCollider>();
        level.GetComponentsInChildren(boxes, true);
        foreach (var box in boxes)
        {
            if (box.isTrigger) continue;
            var t = box.transform;
            var h = PosePath.Heading(t.yaw); var r = PosePath.RightOf(h);
            for (float u = -0.5f; u <= 0.501f; u += 0.05f)
                foreach (var q in new[] { t.position + h * (u * box.size.Z) + r * (box.size.X / 2), t.position + h * (u * box.size.Z) - r * (box.size.X / 2),
                                          t.position + r * (u * box.size.X) + h * (box.size.Z / 2), t.position + r * (u * box.size.X) - h * (box.size.Z / 2) })
                {
                    float d = Trellovan.Game.Scenes.BayBuilder.Clearance(poses, new Vector3(q.X, 0, q.Z));
                    if (d < best) { best = d; what = box.gameObject.name; }
                }
        }
        // The cones stand as points (no bodies): their room is to their edge.
        foreach (var c in level.GetComponent<ConeField>()?.cones ?? Array.Empty<Vector3>())
        {
            float d = Trellovan.Game.Scenes.BayBuilder.Clearance(poses, new Vector3(c.X, 0, c.Z)) - ConeField.Radius;
            if (d < best) { best = d; what = "cone"; }
        }
        return (best, what);
    }

    [Fact]
    public void Every_drive_clears_its_cones_buses_and_walls_for_the_longest_bus()
    {
        using var g = ParkingTests.Boot(1);
        var levels = Gamemanger.instance!.levels;
        var tight = new List<string>();
        for (int i = 0; i < levels.Length; i++)
        {
            var plan = Trellovan.Game.Scenes.ParkingLevels.All[i];
            var (poses, _) = Trellovan.Game.Scenes.BayBuilder.Drive(plan);
            var (room, what) = Room(levels[i], poses);
            output.WriteLine($"level {i + 1}: {room:F2} m to {what}");
            if (room < 0.45f) tight.Add($"level {i + 1}: {room:F2} m to {what}");
        }
        Assert.Empty(tight);
    }
}
