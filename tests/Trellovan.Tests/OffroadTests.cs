using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;
using Trellovan.Game;
using Xunit.Abstractions;

namespace Trellovan.Tests;

/// <summary>The offroad mode: grounds that drive differently, a bus that rides over them, its bays and the whole mode.</summary>
public class OffroadTests
{
    readonly ITestOutputHelper output;
    public OffroadTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Boots the country on an offroad level, as the menu or --mode offroad --level N does.</summary>
    public static GameHarness Boot(int level, int bus = 0, Action<Dictionary<string, object>>? seed = null) =>
        ParkingTests.BootBay(GameMode.Offroad, level, bus, seed);

    static void Buckle(GameHarness g)
    {
        g.Frames(30);
        Assert.True(g.Click("start_btn"));
        Assert.True(g.Click("seatbealt_btn"));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    // the ground under the whole drive -> metres to stop from 15 km/h at full brake, the fastest the bus gets in 12 s
    [InlineData(Surface.Road, 0.9f, 1.7f, 45f, 61f)]
    [InlineData(Surface.Dirt, 1.8f, 2.6f, 40f, 55f)]
    [InlineData(Surface.Mud, 2.7f, 3.6f, 10f, 19f)]
    [InlineData(Surface.Water, 1.9f, 2.8f, 12f, 24f)]
    public void Each_ground_stops_and_drags_the_bus_its_own_way(Surface ground, float minStop, float maxStop, float minTop, float maxTop)
    {
        using var g = Boot(1);
        // A flat country of one ground, up the farm track and on north over the open fields.
        var field = g.Component<GroundField>()!;
        field.surfaces = Enumerable.Repeat(ground, field.surfaces.Length).ToArray();
        field.heights = new float[field.heights.Length];
        Buckle(g);
        var bus = g.Component<BusController>()!;
        g.Hold(Key.W);
        g.WaitFor(() => bus.speedKmh >= 15f, "15 km/h", 1200);
        g.Release(Key.W);
        var from = Flat(bus.transform.position);
        g.Hold(Key.S);
        g.WaitFor(() => bus.speed <= 0.01f, "a stop", 600);
        g.Release(Key.S);
        float stop = Vector3.Distance(from, Flat(bus.transform.position));
        g.Frames(60);
        g.Hold(Key.W);
        float top = 0;
        for (int f = 0; f < 720; f++) { g.Frame(); top = MathF.Max(top, bus.speedKmh); }
        g.Release(Key.W);
        output.WriteLine($"{ground}: stops in {stop:F2} m, tops {top:F1} km/h");
        Assert.InRange(stop, minStop, maxStop);
        Assert.InRange(top, minTop, maxTop);
        Assert.Equal(ground, bus.surface);
    }

    [Fact]
    public void The_bus_rides_up_and_over_a_bump_nose_up_then_nose_down()
    {
        using var g = Boot(1);
        Buckle(g);
        var bus = g.Component<BusController>()!;
        float highest = 0, noseUp = 0, noseDown = 0, drawnTilt = 0;
        g.Hold(Key.W);
        // Level 1's track has a bump 22 m up from the road; at a crawl the wheels take it one axle at a time.
        for (int f = 0; f < 900 && bus.transform.position.Z > 195f; f++)
        {
            if (bus.speedKmh > 10f) g.Release(Key.W); else g.Hold(Key.W);
            g.Frame();
            highest = MathF.Max(highest, bus.transform.position.Y);
            noseUp = MathF.Max(noseUp, bus.ridePitch);
            noseDown = MathF.Min(noseDown, bus.ridePitch);
            drawnTilt = MathF.Max(drawnTilt, MathF.Abs(bus.transform.forward.Y));
        }
        g.ReleaseAll();
        g.Frames(60);
        output.WriteLine($"highest {highest:F2} m, pitch {noseDown * 57.3f:F1}..{noseUp * 57.3f:F1} deg");
        Assert.InRange(highest, 0.15f, 0.5f);
        Assert.True(noseUp > 2.5f / 57.3f && noseDown < -2.5f / 57.3f, "the nose rises on the bump and dips coming off it");
        Assert.True(drawnTilt > 0.04f, "the body is drawn tilted");
        Assert.InRange(bus.transform.position.Y, -0.02f, 0.02f);
    }

    /// <summary>The easy-parking mode's own table of bay cases, row for row.</summary>
    public static IEnumerable<object[]> ParkingBayCases =>
        typeof(ParkingTests).GetMethod(nameof(ParkingTests.A_bay_is_parked_when_the_whole_bus_stands_square_and_still_inside))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>().SelectMany(a => a.GetData(null!));

    [Theory]
    [MemberData(nameof(ParkingBayCases))]
    public void An_offroad_bay_is_won_by_the_parking_rule(float across, float along, float yaw, float speed, BayFit fit, bool parks, int overAlong, int overAcross)
    {
        _ = overAlong; _ = overAcross; // which lines the bus is over: the rule's own test reads those
        // The quarry's bay, on the pit's floor: the rule and its hold are the easy-parking mode's.
        using var g = Boot(6);
        Buckle(g);
        var bay = ParkingRun.Bay!;
        var bus = g.Component<BusController>()!;
        var at = bay.Centre + bay.Heading * along + PosePath.RightOf(bay.Heading) * across;
        var h = PosePath.Turn(bay.Heading, yaw * MathF.PI / 180f);
        var run = ParkingRun.instance!;
        bool parked = false;
        for (int f = 0; f < 90 && !parked; f++)
        {
            bus.rigid.isKinematic = true;
            bus.transform.position = new Vector3(at.X, bus.transform.position.Y, at.Z);
            bus.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(h.X, h.Z));
            g.Frame();
            Assert.Equal(fit, run.fit);
            parked = run.parked || run.stillFor >= 1f;
            if (speed > 0) break; // a bus rolling through never stands still: the rule's own table covers the hold
        }
        if (speed <= 0) Assert.Equal(parks, parked);
    }

    [Fact]
    public void The_whole_mode_is_played_from_the_splash_to_the_menu_after_the_tenth_bay()
    {
        using var g = GameHarness.Boot(0, h => h.Reachability = NetworkReachability.NotReachable);
        var pilot = new GamePilot(GameMode.Offroad);
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); pilot.Drive(input); };
        Assert.True(g.RunUntil(() => pilot.Done, 80_000), $"the mode ends at the menu (level {g.PrefInt("currentlevel_offroad")}, scene {g.Scene}; {string.Join(",", pilot.Driver.Events)})");
        Assert.True(g.Shown("mainmenu_pannel"));
        Assert.Equal(11, g.PrefInt("offroadlevelunlock"));
        Assert.Equal(1, g.PrefInt("easyparkinglevelunlock"));
        Assert.Equal(1, g.PrefInt("citylevelunlock"));
        for (int l = 1; l <= 10; l++) Assert.InRange(g.PrefInt("stars_offroad_" + l), 1, 3);
        var events = g.Events();
        Assert.Equal(Enumerable.Range(1, 10).Select(l => "Complete_Offroad_Level_" + l), events.Where(e => e.StartsWith("Complete_Offroad_Level_")));
        Assert.DoesNotContain(events, e => e.StartsWith("Complete_Level_") || e.StartsWith("Complete_Parking_") || e.StartsWith("Failed_"));
    }
}
