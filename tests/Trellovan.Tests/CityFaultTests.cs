using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;
using Trellovan.Engine.Packages.Traffic;
using Trellovan.Game;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>
/// Drives like a player who follows the road arrows: aims the front wheels at the route a few metres ahead
/// of the nose (the autopilot steers from the rear axle instead) and holds a steady speed, keeping back from
/// a car ahead in the lane.
/// </summary>
sealed class ArrowFollower
{
    readonly GameHarness g;
    readonly Vector3[] route;
    int near;
    public float cruise = 9f;

    public ArrowFollower(GameHarness g, Vector3[] route) { this.g = g; this.route = route; }

    public void Step()
    {
        var pm = Playermanger.instance!;
        var bus = pm.GetComponent<Trellovan.Engine.Packages.Vehicle.BusController>()!;
        var fwd = Vector3.Normalize(pm.transform.forward with { Y = 0 });
        var right = CityMap.RightOf(fwd);
        var front = pm.transform.position - fwd * bus.rearAxleOffset + fwd * bus.wheelbase;
        float best = float.MaxValue;
        for (int i = Math.Max(0, near - 2); i < Math.Min(route.Length, near + 12); i++)
        {
            float d = Vector3.DistanceSquared(route[i] with { Y = 0 }, front with { Y = 0 });
            if (d < best) { best = d; near = i; }
        }
        var target = Trellovan.Game.Scenes.Paths.AtDistance(route, Trellovan.Game.Scenes.Paths.Length(route[..(near + 1)]) + 4f + 0.3f * bus.speed).point;
        var to = target - front; to.Y = 0;
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        float want = Math.Clamp(alpha / bus.SteerLimitAt(Math.Max(bus.speed, 2f)), -1f, 1f);
        // Slower into a bend, as a driver brakes before a corner.
        var ahead = Trellovan.Game.Scenes.Paths.AtDistance(route, Trellovan.Game.Scenes.Paths.Length(route[..(near + 1)]) + 25f).heading;
        float speed = Vector3.Dot(ahead, fwd) < 0.85f ? MathF.Min(cruise, 5.5f) : cruise;
        foreach (var car in g.World.FindComponent<TrafficSystem>()!.cars)
        {
            if (!car.isActiveAndEnabled) continue;
            var d = car.transform.position - front; d.Y = 0;
            float along = Vector3.Dot(d, fwd);
            if (along > 0 && along < 30f && MathF.Abs(Vector3.Dot(d, right)) < 2.4f) speed = MathF.Min(speed, MathF.Max(0, along - car.halfLength - 6f) * 0.5f);
        }
        g.ReleaseAll();
        if (bus.speed < speed - 0.4f) g.Hold(Key.W); else if (bus.speed > speed + 0.8f) g.Hold(Key.S);
        if (want > bus.steerInput + 0.04f) g.Hold(Key.D); else if (want < bus.steerInput - 0.04f) g.Hold(Key.A);
        g.Frame();
    }
}

/// <summary>Faults a player met in the city: verdicts at the lines, traffic after a bump, hits, views and the HUD.</summary>
public sealed class CityFaultTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public CityFaultTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    static readonly string[] TopRow = { "coin_pill", "level_pill", "passanger_pill", "minimap", "fuel_gauge", "pause_btn", "steering_btn", "radio_btn" };

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_top_row_of_the_driving_view_keeps_clear_of_the_banner(int w, int h)
    {
        using var g = GameHarness.Boot(2, host => { host.ScreenWidth = w; host.ScreenHeight = h; },
            seed: p => { p["privacy"] = "p"; p["currentlevel_city"] = 10; });
        g.World.SetService(new AdNetworkSettings { LatencySeconds = 0 });
        g.WaitFor(() => Component.IsAlive(Gamemanger.instance) && Component.IsAlive(Playermanger.instance), "the bus");
        var ads = AdsController.Instance!;                      // the controller a run brings from the splash
        g.Ready();
        Assert.True(g.Click("start_btn"));
        Assert.True(g.Click("seatbealt_btn"));
        ads.ShowBanner();
        g.Settle();
        g.Frames(2);
        Assert.True(ads.bannerView!.IsVisible, "the banner is up");
        g.World.Ui.Layout();

        var covered = g.World.Gui.Draws.Where(d => d.texture == ads.tex).Select(d => d.rect)
            .Append(g.Get<Panel>("ad_banner").screenRect).ToList();
        var screen = new Rect(0, 0, w, h);
        var rects = TopRow.Select(n => (n, r: g.Get<Widget>(n).screenRect)).ToList();
        foreach (var (n, r) in rects)
        {
            Assert.True(g.Shown(n), $"{n} is shown");
            foreach (var c in covered) Assert.False(Overlap(r, c), $"{w}x{h}: {n} at {r} under the banner at {c}");
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{w}x{h}: {n} at {r} is off the screen {screen}");
            foreach (var (m, o) in rects) Assert.True(n == m || !Overlap(r, o), $"{w}x{h}: {n} at {r} overlaps {m} at {o}");
        }
    }

    // The bus rolls onto level 2's stop line in one phase and stands there while the light changes, then drives on:
    // in its own lane or on the oncoming half, one crossing gets the one verdict of the phase it crossed in.
    [Theory]
    [InlineData(true, 1.75f)]
    [InlineData(true, -1.75f)]
    [InlineData(false, 1.75f)]
    [InlineData(false, -1.75f)]
    public void One_crossing_of_the_light_line_gets_one_verdict_across_the_whole_street(bool inRed, float side)
    {
        using var s = Spine.Boot(level: 2).Ready();
        var g = s.g;
        var gm = s.Gm;
        // The bus is set down at the line, where the traffic ahead of it would be queueing.
        foreach (var car in g.World.FindComponent<LaneCars>()!.cars) car.gameObject.SetActive(false);
        var line = gm.red_collider.transform.position;
        var arriving = Vector3.Normalize(gm.red_collider.transform.forward with { Y = 0 });
        int violated = gm.sounds.violated_rule_sound.playCount, followed = gm.sounds.follow_rule.playCount;
        var seen = new HashSet<string>();
        void Run(int frames) { for (int i = 0; i < frames; i++) { g.Frame(); foreach (var n in new[] { "violated_role", "folled_role" }) if (g.Shown(n)) seen.Add(n); } }
        bool Red() => gm.red_light.activeInHierarchy;

        g.WaitFor(() => Red() != inRed, "the other phase", 1200);
        g.WaitFor(() => Red() == inRed, "the phase to cross in", 1200);
        s.Pm.playerrigid_true();
        float half = s.Bus.GetComponent<BoxCollider>()!.size.Z / 2;
        s.Pm.transform.position = line with { Y = 0 } - arriving * (half + 3f) + CityMap.RightOf(arriving) * side;
        s.Pm.transform.yaw = CityMap.YawOf(arriving);
        s.Pm.playerrigid_false();
        g.Hold(Key.W);
        g.WaitFor(() => Vector3.Dot(s.Pm.transform.position - line, arriving) > -half + 0.5f, "the nose over the line", 600);
        g.Release(Key.W);
        Assert.Equal(inRed, Red());
        g.Hold(Key.Space);
        Run(1);
        while (Red() == inRed) Run(1);                          // standing on the line as the light changes
        Run(60);
        g.Release(Key.Space);
        g.Hold(Key.W);
        Run(240);
        g.Release(Key.W);
        Assert.True(Vector3.Dot(s.Pm.transform.position - line, arriving) > half + 2f, "the bus has crossed");
        Assert.Equal((inRed ? 1 : 0, inRed ? 0 : 1), (gm.sounds.violated_rule_sound.playCount - violated, gm.sounds.follow_rule.playCount - followed));
        Assert.Equal(new[] { inRed ? "violated_role" : "folled_role" }, seen.ToArray());
    }

    /// <summary>The painted yellow double lines of every street, as rectangles on the ground (both lines and the gap).</summary>
    static List<(Vector2 a, Vector2 b)> PaintedDoubleLines()
    {
        var lines = new List<(Vector2, Vector2)>();
        void Street(Vector3 a, Vector3 e)
        {
            var d = Vector3.Normalize(e - a);
            var p0 = a + d * CityPlaces.DoubleLineTrim(a, d); var p1 = e - d * CityPlaces.DoubleLineTrim(e, -d);
            lines.Add((new Vector2(p0.X, p0.Z), new Vector2(p1.X, p1.Z)));
        }
        for (int j = 0; j <= CityMap.Rows; j++) for (int i = 0; i < CityMap.Columns; i++) Street(CityMap.NodeAt(i, j), CityMap.NodeAt(i + 1, j));
        for (int i = 0; i <= CityMap.Columns; i++) for (int j = 0; j < CityMap.Rows; j++) Street(CityMap.NodeAt(i, j), CityMap.NodeAt(i, j + 1));
        return lines;
    }

    /// <summary>Whether the bus's body covers any part of a painted line (0.23 m either side of the street's middle).</summary>
    static bool OverLine(Playermanger pm, List<(Vector2 a, Vector2 b)> lines)
    {
        var box = pm.GetComponent<BoxCollider>()!;
        var f = Vector3.Normalize(pm.transform.forward with { Y = 0 });
        var fwd = new Vector2(f.X, f.Z); var side = new Vector2(-fwd.Y, fwd.X);
        var c = new Vector2(pm.transform.position.X, pm.transform.position.Z);
        float hl = box.size.Z / 2, hw = box.size.X / 2;
        foreach (var (a, b) in lines)
        {
            var u = Vector2.Normalize(b - a); var n = new Vector2(-u.Y, u.X);
            var mid = (a + b) / 2; float hu = Vector2.Distance(a, b) / 2, hn = 0.23f;
            bool apart = false;
            foreach (var axis in new[] { u, n, fwd, side })
            {
                float r1 = hu * MathF.Abs(Vector2.Dot(u, axis)) + hn * MathF.Abs(Vector2.Dot(n, axis));
                float r2 = hl * MathF.Abs(Vector2.Dot(fwd, axis)) + hw * MathF.Abs(Vector2.Dot(side, axis));
                if (MathF.Abs(Vector2.Dot(c - mid, axis)) > r1 + r2) { apart = true; break; }
            }
            if (!apart) return true;
        }
        return false;
    }

    // Level 1 turns left at its junction: a player who follows the arrows through the turn, in any bus, keeps
    // clear of the painted double line and of its zones; the autopilot does too (the lesson's own test).
    [Theory]
    [InlineData(6f, 0)]
    [InlineData(9f, 0)]
    [InlineData(12f, 4)]
    [InlineData(6f, 2)]
    public void Following_level_1s_arrows_through_the_turn_breaks_no_double_line(float cruise, int bus)
    {
        using var s = Spine.Boot(level: 1, bus: bus).Ready();
        var g = s.g;
        var lm = Levelsmanger.instance!;
        var driver = new ArrowFollower(g, lm.route) { cruise = cruise };
        var lines = PaintedDoubleLines();
        var end = lm.route[^1];
        bool violated = false;
        Vector3? overLine = null;
        for (int f = 0; f < 60 * 60 && Vector3.Distance(s.Pm.transform.position, end) > 25f; f++)
        {
            driver.Step();
            violated |= g.Shown("violated_role");
            if (overLine == null && OverLine(s.Pm, lines)) overLine = s.Pm.transform.position;
        }
        g.ReleaseAll();
        Assert.True(Vector3.Distance(s.Pm.transform.position, end) < 30f, $"the bus reached the end of the route (at {s.Pm.transform.position})");
        Assert.Null(overLine);
        Assert.DoesNotContain("border", s.Pm.zonesEntered);
        Assert.False(violated, "no RULE VIOLATED on the way");
    }

    /// <summary>A car on a straight lane that runs head-on at the bus, standing in the yard.</summary>
    static TrafficCar OncomingCar(Spine s, float ahead = 45f)
    {
        var start = s.Pm.transform.position;
        var go = new GameObject("oncoming_car") { tag = "traffic2" };
        go.transform.position = start + new Vector3(0, 0, ahead);
        go.transform.yaw = 180;
        go.AddComponent<Rigidbody>().mass = 1200;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.4f);
        var car = go.AddComponent<TrafficCar>();
        car.SetLane(Enumerable.Range(0, 60).Select(k => start + new Vector3(0, 0, 60 - k * 6)).ToArray());
        s.g.World.FindComponent<TrafficSystem>()!.cars.Add(car);
        return car;
    }

    // A car meets the bus standing in its lane (on the wrong side, or after a bump): it stops short, then goes
    // round within a few seconds instead of waiting on it for good; a bump is one hit, one notice.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_held_up_by_the_bus_goes_round_it_within_a_few_seconds(bool bumped)
    {
        using var s = Spine.Boot(level: 1).Ready().ToYard();
        var g = s.g;
        var start = s.Pm.transform.position;
        var car = OncomingCar(s);
        int bangs = s.Gm.sounds.car_hit.playCount;
        g.WaitFor(() => car.transform.position.Z - start.Z < 20f && car.Speed < 0.5f, "the car stopping short of the bus", 900);
        Assert.Equal(bangs, s.Gm.sounds.car_hit.playCount);
        if (bumped)
        {
            g.Hold(Key.W);
            g.WaitFor(() => s.Gm.sounds.car_hit.playCount > bangs, "the bus bumping the car", 600);
            g.Release(Key.W);
            g.Hold(Key.Space);                                   // and stands there
        }
        float t0 = s.Now;
        g.WaitFor(() => car.transform.position.Z < s.Pm.transform.position.Z - 8f, "the car past the bus", 600);
        g.Release(Key.Space);
        output.WriteLine($"{(bumped ? "bumped" : "met")}: past the bus {s.Now - t0:F1} s later, {car.replaced} times put back");
        Assert.True(s.Now - t0 < 8f, "within a few seconds");
        Assert.Equal(0, car.replaced);
        Assert.Equal(bangs + (bumped ? 1 : 0), s.Gm.sounds.car_hit.playCount);
        g.Seconds(2);
        Assert.True(car.Speed > 2f, "the car drives on");
        Assert.False(car.WaitingForBus);
    }

    // Walled in on both sides, a car that cannot go round the bus is taken away and put back on its lane far
    // from the bus: nothing stands in the way for long.
    [Fact]
    public void A_car_that_cannot_go_round_is_put_back_out_of_sight()
    {
        using var s = Spine.Boot(level: 1).Ready().ToYard();
        var g = s.g;
        var start = s.Pm.transform.position;
        foreach (var x in new[] { -2.6f, 2.6f })
        {
            var wall = new GameObject("test_wall") { tag = "barrier" };
            wall.transform.position = start + new Vector3(x, 1.5f, 15);
            wall.AddComponent<BoxCollider>().size = new Vector3(0.6f, 3f, 70f);
        }
        var car = OncomingCar(s);
        var traffic = g.World.FindComponent<TrafficSystem>()!;
        float t0 = s.Now;
        g.WaitFor(() => car.replaced > 0, "the car put back elsewhere", 1200);
        var away = car.transform.position - s.Pm.transform.position; away.Y = 0;
        output.WriteLine($"put back {s.Now - t0:F1} s after it set off, {away.Length():F0} m from the bus; stalled at most {traffic.longestStall:F1} s");
        Assert.True(away.Length() > 100f, "far from the bus");
        g.Seconds(3);
        Assert.True(car.Speed > 2f, "it drives on there");
    }

    // Level 1's double line is crossed when the bus is over it, as its wheels are judged, not when the body's
    // side brushes the paint squaring up after the turn (a player got the card for 0.1 m of overhang).
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, false)]
    [InlineData(1.2f, true)]
    public void Level_1s_double_line_is_broken_by_a_bus_over_it_not_by_one_brushing_it(float bodyOver, bool broken)
    {
        using var s = Spine.Boot(level: 1).Ready();
        var g = s.g;
        float half = s.Bus.GetComponent<BoxCollider>()!.size.X / 2;
        s.Pm.playerrigid_true();
        // Heading east along the south ring road, its left side this far over the middle of the street.
        s.Pm.transform.position = CityMap.At(0.4f, 3) + new Vector3(0, 0, half - bodyOver);
        s.Pm.transform.yaw = 90;
        s.Pm.playerrigid_false();
        g.Frames(2);
        bool shown = false;
        g.Hold(Key.W);
        for (int f = 0; f < 240; f++) { g.Frame(); shown |= g.Shown("violated_role"); }
        g.Release(Key.W);
        Assert.Equal(broken, shown);
    }

    // Every level starts with the bus in its lane: each tyre, as drawn, clear of the painted lines (the yellow
    // double line, the lane dashes, the edge line) and of the kerbs. Level 1's bus once stood with its left
    // tyres at the yellow line.
    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5)]
    [InlineData(6), InlineData(7), InlineData(8), InlineData(9), InlineData(10)]
    public void The_bus_starts_in_its_lane_with_every_tyre_clear_of_the_lines_and_kerbs(int level)
    {
        using var s = Spine.Boot(level: level);
        var g = s.g;
        g.Frames(2);
        var kerbs = g.World.FindComponent<Trellovan.Engine.Packages.Vehicle.KerbLayout>()!;
        var right = CityMap.RightOf(s.Pm.transform.forward with { Y = 0 });
        const float Clear = 0.25f;
        // On the street that is the road; in a yard (a level that starts at its depot) its raised floor.
        var ground = kerbs.At(s.Pm.transform.position, out _, out _);
        foreach (var wheel in s.Bus.wheels.Concat(s.Bus.steeredWheels))
            foreach (var edge in new[] { -1f, 1f })
            {
                var p = wheel.position + right * edge * BusMeshes.WheelWidth / 2;
                foreach (var margin in new[] { -Clear, 0f, Clear })
                    Assert.True(kerbs.At(p + right * margin, out _, out _) == ground, $"{wheel.gameObject.name} on the bus's ground ({ground}) and {Clear} m clear of a kerb (at {p})");
                // Across the street it stands on, away from the junctions: the offset from the centre line.
                float gx = p.X / CityMap.Spacing + CityMap.Columns / 2f, gy = p.Z / CityMap.Spacing + CityMap.Rows / 2f;
                float dx = (gx - MathF.Round(gx)) * CityMap.Spacing, dz = (gy - MathF.Round(gy)) * CityMap.Spacing;
                float? across = MathF.Abs(dx) < CityMap.HalfRoad && MathF.Abs(dz) > 25f ? dx : MathF.Abs(dz) < CityMap.HalfRoad && MathF.Abs(dx) > 25f ? dz : null;
                if (across is not { } o) continue;
                float a = MathF.Abs(o);
                output.WriteLine($"{wheel.gameObject.name} edge {edge}: {a:F2} m from the centre line");
                Assert.True(a > 0.23f + Clear, $"{wheel.gameObject.name} clear of the yellow double line ({a:F2} m from the centre)");
                Assert.True(MathF.Abs(a - CityMap.Lane) > 0.065f + Clear, $"{wheel.gameObject.name} clear of the lane line ({a:F2} m from the centre)");
                Assert.True(a < 6.65f - 0.06f - Clear, $"{wheel.gameObject.name} clear of the edge line ({a:F2} m from the centre)");
            }
    }

    // A car ahead in the bus's own lane is traffic the bus follows: it stops at a red light short of the line and
    // pulls away on green; a bus that runs into its back while it waits counts one car hit, and the car, smoking,
    // drives on with the green instead of standing there.
    [Fact]
    public void A_car_ahead_in_the_bus_lane_waits_at_the_red_and_goes_on_green_also_after_a_knock()
    {
        using var s = Spine.Boot(level: 1).Ready().ToYard();
        var g = s.g;
        var start = s.Pm.transform.position;
        var traffic = g.World.FindComponent<TrafficSystem>()!;
        var lamp = new GameObject("test_red_lamp");
        var light = new GameObject("test_light").AddComponent<TrafficLightState>();
        light.redLamp = lamp; light.node = start + new Vector3(0, 0, 90); light.axis = Vector3.UnitZ; light.stopDistance = 22f;
        traffic.lights.Add(light);
        float line = light.node.Z - light.stopDistance;
        var go = new GameObject("lane_car") { tag = ZoneTag.Car };
        go.transform.position = start + new Vector3(0, 0, 16);
        go.AddComponent<Rigidbody>().mass = 1250;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.4f);
        var car = go.AddComponent<TrafficCar>();
        car.loop = false; car.cruiseSpeed = 8f;
        car.SetLane(Enumerable.Range(0, 50).Select(k => start + new Vector3(0, 0, 16 + k * 6)).ToArray());
        traffic.cars.Add(car);

        g.WaitFor(() => car.Speed > 5f, "the car setting off", 300);
        g.WaitFor(() => car.Speed < 0.05f, "the car stopping for the red", 900);
        float front = car.transform.position.Z + car.halfLength;
        output.WriteLine($"stopped {line - front:F1} m short of the line");
        Assert.InRange(line - front, 0f, 6f);

        int hits = s.Pm.carHits;
        g.Hold(Key.W);
        g.WaitFor(() => s.Pm.carHits > hits, "the bus running into the waiting car", 900);
        g.Release(Key.W);
        g.Hold(Key.Space);
        g.Seconds(2);
        Assert.Equal(hits + 1, s.Pm.carHits);
        Assert.True(g.World.FindByName("lane_car")!.transform.position.Z + car.halfLength < line + 1f, "still waiting at the red after the knock");

        lamp.SetActive(false);                                     // green
        float t0 = s.Now;
        g.WaitFor(() => car.transform.position.Z > line + 10f, "the car pulling away on green", 600);
        g.Seconds(2);
        output.WriteLine($"away {s.Now - t0 - 2:F1} s after the green, stood at most {traffic.longestStall:F1} s after the knock");
        Assert.True(car.Speed > 5f, "the car drives on");
        Assert.False(car.WaitingForBus);
        Assert.Equal(0, car.replaced);
        Assert.Equal(hits + 1, s.Pm.carHits);
    }

    // Pressing on against a barrier is one contact at any time scale; once the bus has drawn clear of it, the
    // next touch is a new hit however soon it comes, in slow motion too.
    [Theory]
    [InlineData(1f, false, 1)]
    [InlineData(0.1f, false, 1)]
    [InlineData(1f, true, 2)]
    [InlineData(0.1f, true, 2)]
    public void Pressing_on_is_one_hit_and_a_touch_after_drawing_clear_is_another(float timeScale, bool drawClear, int hits)
    {
        using var s = Lesson.Drive();
        var g = s.g;
        var wall = s.Obstacle("barrier");
        int before = s.Markers();
        g.Hold(Key.W);
        g.WaitFor(() => s.Markers() > before, "the first hit");
        Time.timeScale = timeScale;
        if (drawClear)
        {
            var home = wall.transform.position;
            wall.transform.position += s.Bus.transform.forward * 1f;    // clear of the bus for a moment
            g.Frames(2);
            wall.transform.position = home;                             // and up against its nose again
        }
        g.Seconds(0.8f / timeScale);
        g.Release(Key.W);
        Time.timeScale = 1;
        Assert.Equal(before + hits, s.Markers());
    }

    // The autopilot gives way to people on the road, on every level and in every bend (level 10 once ran down a
    // pedestrian on the zebra just past its first turn, where the nose swings off the route).
    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5)]
    [InlineData(6), InlineData(7), InlineData(8), InlineData(9), InlineData(10)]
    public void The_autopilot_hits_nobody_on_its_way(int level)
    {
        using var s = Spine.Boot(level: level);
        // Traffic waits ahead in the bus's own lane at the start (level 5 starts in the depot: out on its street), and a
        // careful driver follows it untouched.
        var fwd = s.Pm.transform.forward with { Y = 0 };
        var ahead = s.g.World.FindComponent<LaneCars>()!.cars.Select(c => c.transform.position - s.Pm.transform.position).ToList();
        Assert.Contains(ahead, d => Vector3.Dot(d, fwd) is > 20f and < 60f && MathF.Abs(Vector3.Dot(d, CityMap.RightOf(fwd))) < 1f || level == 5);
        var pilot = new Autopilot(s.g);
        Assert.True(pilot.Play(9000), $"level {level} ends");
        Assert.DoesNotContain("walking", s.Pm.zonesEntered);
        Assert.DoesNotContain("person", s.Pm.zonesEntered);
        Assert.Equal(0, s.Pm.carHits);
    }

    /// <summary>Whether a point lies well inside the camera's picture (the harness's window is 16:9) and not far off.</summary>
    static bool InView(Camera cam, Vector3 p, float within = 35f)
    {
        var t = cam.transform;
        var v = p - t.position;
        float depth = Vector3.Dot(v, t.forward);
        if (depth < 1f || depth > within) return false;
        float tanV = MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * 0.9f, tanH = tanV * 16f / 9f;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t.forward));
        var up = Vector3.Cross(t.forward, right);
        return MathF.Abs(Vector3.Dot(v, right)) < depth * tanH && MathF.Abs(Vector3.Dot(v, up)) < depth * tanV;
    }

    // From the finish zone until the finish camera takes over, the view the camera glides to shows the bus and
    // the riders stepping out, on every level with a finish (level 6's once glided to its station, 70 m away).
    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4)]
    [InlineData(6), InlineData(7), InlineData(8), InlineData(9), InlineData(10)]
    public void The_finish_view_frames_the_bus_and_the_riders(int level)
    {
        using var s = Spine.Boot(level: level);
        var g = s.g;
        var pilot = new Autopilot(g);
        Assert.True(pilot.Play(9000), $"level {level} ends");
        float t0 = s.Now;
        while (s.Now < t0 + Playermanger.FinishCameraDelay - 0.3f)
        {
            g.Frame();
            if (s.Now < t0 + 1.5f) continue;                   // the glide sets out from the chase view
            var cam = g.World.Render.ActiveCamera!;
            Assert.Same(lerp.instance!.view, cam);
            var bus = s.Pm.transform;
            var f = bus.forward with { Y = 0 };
            foreach (var p in new[] { bus.position, bus.position + f * 5f, bus.position - f * 5f })
                Assert.True(InView(cam, p + Vector3.UnitY), $"level {level}, {s.Now - t0:0.0} s after the finish: the bus at {p} is out of the view from {cam.transform.position}");
            // Riders who got off at their own stop on the way (level 7) are walking away from it, not here.
            foreach (var rider in s.Pm.animation_passanger_bus_Out.Where(a => a.gameObject.activeInHierarchy && !s.Pm.ridersDropped))
                Assert.True(InView(cam, rider.transform.position + Vector3.UnitY), $"level {level}: a rider at {rider.transform.position} is out of the view");
        }
        // Where the glide ends, no tree crown, canopy or building stands between the view and the bus (level 6's
        // once looked through a crown).
        var eye = g.World.Render.ActiveCamera!.transform.position;
        var blockers = g.World.FindComponent<Trellovan.Engine.Packages.Vehicle.SightBlockers>()!;
        Assert.True(blockers.FirstHit(s.Pm.transform.position + Vector3.UnitY * 1.5f, eye, 0f) == 1f, $"level {level}: the view from {eye} ({g.World.Render.ActiveCamera!.gameObject.name}) looks at the bus at {s.Pm.transform.position} through something, {blockers.FirstHit(s.Pm.transform.position + Vector3.UnitY * 1.5f, eye, 0f):F2} of the way");
    }

    /// <summary>Whether the segment from a to b passes through the box collider (slabs in the box's own space).</summary>
    static bool Through(BoxCollider box, Vector3 a, Vector3 b)
    {
        var t = box.transform;
        var p = t.InverseTransformPoint(a) - box.center; var q = t.InverseTransformPoint(b) - box.center;
        var half = box.size / 2; var d = q - p;
        float t0 = 0, t1 = 1;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? p.X : k == 1 ? p.Y : p.Z, v = k == 0 ? d.X : k == 1 ? d.Y : d.Z, h = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-6f) { if (MathF.Abs(o) > h) return false; continue; }
            float ta = (-h - o) / v, tb = (h - o) / v;
            t0 = MathF.Max(t0, MathF.Min(ta, tb)); t1 = MathF.Min(t1, MathF.Max(ta, tb));
            if (t0 > t1) return false;
        }
        return true;
    }

    // A barrier struck with the nose leaves its marker where the player sees it from the driving view: the sign
    // stands clear over the bus's roof, and it is drawn through whatever stands in front of it (tree crowns).
    [Fact]
    public void A_hazard_marker_shows_over_the_bus_in_the_driving_view()
    {
        using var s = Lesson.Drive();
        var g = s.g;
        s.Obstacle("barrier");
        g.Hold(Key.W);
        g.WaitFor(() => s.Markers() > 0, "the marker");
        g.Release(Key.W);
        g.Seconds(2);                                           // the chase camera settles behind the bus
        var cam = g.World.Render.ActiveCamera!;
        Assert.NotNull(cam.GetComponent<Trellovan.Engine.Packages.Vehicle.ChaseCamera>());
        var marker = g.World.AllObjects.Last(o => o.name == "dangerimage" && o.activeInHierarchy);
        var sign = marker.transform.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        Assert.True(sign.overlay, "the sign is drawn through what stands in front of it");
        var body = s.Bus.GetComponent<BoxCollider>()!;
        foreach (var drop in new[] { 0f, 0.4f })                // its middle and its lower part
        {
            var at = sign.transform.position - new Vector3(0, drop, 0);
            Assert.False(Through(body, cam.transform.position, at), $"the bus hides the sign at {at} from the camera at {cam.transform.position}");
        }
    }
}
