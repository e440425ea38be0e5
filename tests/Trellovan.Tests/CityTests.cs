/*
 * Checks the city scene by booting it for a chosen level and measuring the live world: geometry
 * first, then traffic and pedestrians in motion. The geometry tests flatten box colliders to
 * ground rectangles and compare them with each level's route, so height plays no part in
 * containment, overlap or distance to the route. The moving tests advance the harness by frames or
 * seconds and compare positions before and after. Each test boots and disposes its own harness,
 * but the city's meshes are kept between boots, which the mesh-sharing test depends on and resets
 * explicitly.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Engine.Packages.Traffic;
using Trellovan.Game;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>The city and its ten levels: each level is complete, drivable on a tank, and teaches with its zones.</summary>
public sealed class CityTests
{
    /// <summary>
    /// The spellings must match the tags on the scene objects exactly, "passanger" included,
    /// because the tests compare them as plain strings.
    /// </summary>
    static readonly string[] ZoneTags =
        { "finish", "cube", "pickup", "border", "walking", "traffic", "red", "green", "turn", "fuel", "stop", "stop2", "passanger", "person" };

    /// <summary>
    /// Seeds consent as already given and the level to play, then boots scene 2. It returns once
    /// the level manager instance is alive, so callers can read level data straight away.
    /// </summary>
    static GameHarness Boot(int level)
    {
        var g = GameHarness.Boot(2, seed: p => { p["privacy"] = "p"; p["currentlevel_city"] = level; });
        g.WaitFor(() => Component.IsAlive(Levelsmanger.instance), "the level");
        return g;
    }

    /// <summary>
    /// Index i holds level i + 1. Levels that are switched off are returned too, which lets a test
    /// inspect all ten from a single boot.
    /// </summary>
    static Levelsmanger[] Levels(GameHarness g) =>
        Enumerable.Range(1, 10).Select(n => g.Object($"level{n}").GetComponent<Levelsmanger>()!).ToArray();

    /// <summary>
    /// Walks depth first, parent before children, and does not filter on active state, so zones
    /// inside hidden levels are found too. It is lazy: each enumeration walks the hierarchy again.
    /// </summary>
    static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        for (int i = 0; i < root.transform.childCount; i++)
            foreach (var c in Tree(root.transform.GetChild(i).gameObject)) yield return c;
    }

    /// <summary>A box collider as a rectangle on the ground: centre, axes and half sizes.</summary>
    readonly record struct Rect2(Vector2 c, Vector2 u, Vector2 v, float hu, float hv)
    {
        public static Rect2 Of(BoxCollider b)
        {
            // The collider's forward axis is flattened to the ground and normalised, so it must
            // not point straight up or down. The side axis is that vector turned a quarter:
            // forward (0, 0, 1) gives v = (0, 1) and u = (1, 0). Abs keeps the half sizes positive
            // under a mirrored scale.
            var t = b.transform;
            var c = t.TransformPoint(b.center);
            var f = t.forward; var s = t.lossyScale;
            var v = Vector2.Normalize(new Vector2(f.X, f.Z));
            return new Rect2(new Vector2(c.X, c.Z), new Vector2(v.Y, -v.X), v, MathF.Abs(b.size.X * s.X) / 2, MathF.Abs(b.size.Z * s.Z) / 2);
        }

        /// <summary>
        /// Projects the offset from the centre onto both axes and compares it with the half sizes.
        /// The extra centimetre accepts points that lie on the edge but miss it through rounding.
        /// </summary>
        public bool Contains(Vector3 p)
        {
            var d = new Vector2(p.X, p.Z) - c;
            return MathF.Abs(Vector2.Dot(d, u)) <= hu + 0.01f && MathF.Abs(Vector2.Dot(d, v)) <= hv + 0.01f;
        }

        /// <summary>Separating-axis test of two rectangles.</summary>
        public bool Overlaps(Rect2 o)
        {
            // Opposite sides of a rectangle are parallel, so these four directions are enough: if
            // none of them separates the two shapes, they overlap.
            foreach (var axis in new[] { u, v, o.u, o.v })
            {
                // Half the length of this rectangle's shadow on the axis. The axes are unit
                // vectors, so it is in metres and comparable with the centre distance below.
                float r1 = hu * MathF.Abs(Vector2.Dot(u, axis)) + hv * MathF.Abs(Vector2.Dot(v, axis));
                float r2 = o.hu * MathF.Abs(Vector2.Dot(o.u, axis)) + o.hv * MathF.Abs(Vector2.Dot(o.v, axis));
                // With shadows of 1.5 and 1 and centres 3 apart, 3 > 2.5 leaves a gap and the
                // answer is false. The comparison is strict, so rectangles that just touch count
                // as overlapping.
                if (MathF.Abs(Vector2.Dot(o.c - c, axis)) > r1 + r2) return false;
            }
            return true;
        }
    }

    static float RouteLength(Vector3[] r) { float l = 0; for (int i = 1; i < r.Length; i++) l += Vector3.Distance(r[i - 1], r[i]); return l; }

    /// <summary>
    /// Shortest ground distance from the point to any segment of the route. A route of fewer than
    /// two points has no segments and yields float.MaxValue, which fails the callers' upper limits.
    /// </summary>
    static float DistanceToRoute(Vector3[] r, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 1; i < r.Length; i++)
        {
            var a = new Vector2(r[i - 1].X, r[i - 1].Z); var b = new Vector2(r[i].X, r[i].Z);
            // Projects the point onto the segment and clamps to its ends. For a = (0, 0), b = (10,
            // 0) and q = (12, 3), t is 1.2, clamped to 1, so the distance is measured to b: about
            // 3.6. The small floor on the divisor makes repeated points give t = 0 instead of NaN.
            var ab = b - a; float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5)]
    [InlineData(6), InlineData(7), InlineData(8), InlineData(9), InlineData(10)]
    public void Each_level_is_complete_drivable_and_fits_a_tank(int n)
    {
        using var g = Boot(n);
        var levels = Levels(g);
        // The played level must be visible through all its parents, while every other level must
        // be switched off on its own object.
        for (int i = 0; i < 10; i++)
            Assert.True(i + 1 == n ? levels[i].gameObject.activeInHierarchy : !levels[i].gameObject.activeSelf, $"level{i + 1} shown: {levels[i].gameObject.activeSelf}");
        var lm = levels[n - 1];
        Assert.Equal(n, lm.number);
        Assert.NotNull(lm.playerposition); Assert.NotNull(lm.finishpoint); Assert.NotNull(lm.lerp_target); Assert.NotNull(lm.lerp_target2); Assert.NotNull(lm.lights);
        Assert.True(lm.road_direction_mesh.Length >= 2, "at least two road arrows");
        Assert.True(lm.road_direction_mesh[0].activeSelf && lm.road_direction_mesh.Skip(1).All(a => !a.activeSelf), "only the first arrow shows before the checkpoints");

        var route = lm.route;
        Assert.True(Vector3.Distance(route[0], lm.playerposition.position) < 1f, "the route starts at the spawn");
        // Level 5 ends at its fuel zone, the others at a finish zone. The first match in tree
        // order is taken.
        var end = Tree(lm.gameObject).First(o => o.tag == (n == 5 ? "fuel" : "finish")).GetComponent<BoxCollider>()!;
        Assert.True(Rect2.Of(end).Contains(route[^1]), "the route ends in the finish zone");

        // The tank: driving at a careful 25 km/h, plus the station stop and a red light, well inside 110 s.
        float length = RouteLength(route);
        Assert.InRange(length, 200f, 600f);
        int pickups = Tree(lm.gameObject).Count(o => o.tag == "pickup");
        // 7 m/s is about 25 km/h. A 400 m route with one pickup and four entries in the animation
        // array gives 57 + 25 + 6 = 88 s, which passes. Without pickups or the level 2 extra, the
        // 95 s limit allows roughly 620 m.
        float seconds = length / 7f + pickups * (lm.animation_passanger_bus_In.Length + 21) + (n == 2 ? 5 : 0) + 6;
        Assert.True(seconds < 95f, $"level {n}: about {seconds:0} s of {length:0} m");

        // Zones lie on the route (border zones along the middle line beside it).
        foreach (var z in Tree(lm.gameObject).Where(o => ZoneTags.Contains(o.tag) && o.GetComponent<BoxCollider>() is { isTrigger: true }))
        {
            var c = z.GetComponent<BoxCollider>()!;
            // Measured from the centre of the zone's box, not its nearest edge, so widening a zone
            // does not bring it closer to the route.
            float off = DistanceToRoute(route, c.transform.TransformPoint(c.center));
            Assert.True(off < (z.tag == "border" ? 3.5f : 4.5f), $"level {n}: zone {z.name} is {off:0.0} m off the route");
        }

        // Nothing solid stands on the way: slide a bus-wide box along the route.
        var solids = g.World.FindComponents<BoxCollider>(false)
            .Where(b => !b.isTrigger && b.attachedRigidbody == null).Select(b => (b, r: Rect2.Of(b))).ToList();
        for (int i = 1; i < route.Length; i++)
        {
            var d = route[i] - route[i - 1];
            // Steps shorter than 1 cm are skipped, since a repeated point has no direction and
            // normalising it would give NaN.
            if (d.LengthSquared() < 1e-4f) continue;
            var v = Vector2.Normalize(new Vector2(d.X, d.Z));
            // A box 3 m wide and 4 m long, centred on the route point and turned along the segment
            // that leads to it.
            var bus = new Rect2(new Vector2(route[i].X, route[i].Z), new Vector2(v.Y, -v.X), v, 1.5f, 2f);
            // When nothing overlaps, the default tuple comes back with a null b, which is what the
            // assertion tests for.
            var hit = solids.FirstOrDefault(s => s.r.Overlaps(bus));
            Assert.True(hit.b == null, $"level {n}: {hit.b?.gameObject.name} ({hit.b?.tag}) blocks the route at {route[i]}");
        }
    }

    [Fact]
    public void Every_zone_tag_and_the_obstacles_appear_in_the_city()
    {
        using var g = Boot(1);
        var tags = g.World.AllObjects.Select(o => o.tag).ToHashSet();
        foreach (var t in ZoneTags.Append("barrier").Append("traffic2")) Assert.Contains(t, tags);
        var levels = Levels(g);
        // At most as many seated-figure zones per level as a bus has seats for (four).
        foreach (var lm in levels) Assert.InRange(Tree(lm.gameObject).Count(o => o.tag == "passanger"), 0, 4);
        // Index 5 is level 6.
        Assert.Equal(4, levels[5].animation_passanger_bus_In.Length);
        Assert.All(levels[5].animation_passanger_bus_In, a => Assert.True(a.HasState("walks") && a.HasState("walk") && a.HasState("idle")));
        // Every car starts without smoke, and the static city stays a few dozen meshes.
        Assert.All(g.World.FindComponents<TrafficCar>(), c => Assert.False(c.smoke!.activeSelf));
        Assert.InRange(CityBuilder.LastStats.StaticRenderers, 1, 60);
    }

    /// <summary>
    /// Keyed by object name, so two matching renderers with the same name would make ToDictionary
    /// throw and fail the test.
    /// </summary>
    static Dictionary<string, Mesh> CityMeshes(GameHarness g) =>
        g.World.FindComponents<MeshRenderer>()
            .Where(r => r.mesh != null && (r.gameObject.name == "ground" || r.gameObject.name.StartsWith("city_")))
            .ToDictionary(r => r.gameObject.name, r => r.mesh!);

    /// <summary>
    /// Order matters: the same vertices listed differently give another hash. HashCode is seeded
    /// per process, so results can be compared within one run but not stored as expected values.
    /// </summary>
    static int Content(Mesh m)
    {
        var h = new HashCode();
        foreach (var v in m.vertices) h.Add(v);
        foreach (var c in m.colors) h.Add(c);
        foreach (var i in m.indices) h.Add(i);
        return h.ToHashCode();
    }

    [Fact]
    public void The_static_city_is_made_once_and_shared_by_later_levels()
    {
        // Starts from an empty cache, because an earlier test in the same process may already have
        // built the meshes.
        CityBuilder.ForgetMeshes();
        Dictionary<string, Mesh> first, shared, fresh;
        using (var g = Boot(1)) first = CityMeshes(g);
        using (var g = Boot(7)) shared = CityMeshes(g);
        // Without this second reset, the last boot would hand back the shared meshes and the
        // content comparison below would prove nothing.
        CityBuilder.ForgetMeshes();
        using (var g = Boot(7)) fresh = CityMeshes(g);
        Assert.InRange(first.Count, 2, 60);
        Assert.Equal(first.Keys.Order(), shared.Keys.Order());
        Assert.All(first, kv => Assert.Same(kv.Value, shared[kv.Key]));
        // Sharing is sound only while the city does not depend on the level played: made afresh for another
        // level, every mesh comes out the same.
        Assert.Equal(first.Keys.Order(), fresh.Keys.Order());
        Assert.All(first, kv => Assert.Equal(Content(kv.Value), Content(fresh[kv.Key])));
    }

    /// <summary>A car of our own on a straight lane through the level-2 light, eastward in the kerb lane.</summary>
    static TrafficCar TestCar(GameHarness g, float startX, float laneZ)
    {
        // The lane has 60 points 6 m apart, so it runs 354 m towards +X from startX, and the yaw
        // of 90 faces the car along it. The car is also put into the traffic system's list by
        // hand.
        var go = new GameObject("test_car") { tag = "traffic2" };
        go.transform.position = new Vector3(startX, 0, laneZ);
        go.transform.yaw = 90;
        go.AddComponent<Rigidbody>().mass = 1200;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.4f);
        var car = go.AddComponent<TrafficCar>();
        car.SetLane(Enumerable.Range(0, 60).Select(k => new Vector3(startX + k * 6, 0, laneZ)).ToArray());
        g.World.FindComponent<TrafficSystem>()!.cars.Add(car);
        return car;
    }

    [Fact]
    public void Traffic_waits_at_the_red_light_then_drives_on_green()
    {
        using var g = Boot(2);
        var light = g.World.FindComponent<TrafficLightState>()!;
        var car = TestCar(g, -80, -50 + CityMap.KerbLane);
        // The car approaches from lower X, so the stop line lies before the light's node by the
        // stop distance.
        float stopLine = light.node.X - light.stopDistance;
        // Leaves any red phase already running, so that the wait below catches the next one at its
        // start and the car has the whole phase to arrive.
        g.RunUntil(() => !light.MainIsRed, 400);
        // Wait for the next red, then watch the whole phase.
        g.WaitFor(() => light.MainIsRed, "red", 900);
        car.transform.position = new Vector3(stopLine - 45, 0, car.transform.position.Z);
        float furthest = float.MinValue;
        // Tracks the front bumper rather than the centre, and keeps the maximum so that a brief
        // overrun would still show.
        while (light.MainIsRed) { g.Frame(); furthest = MathF.Max(furthest, car.transform.position.X + car.halfLength); }
        // The lower bound matters as much as the upper: a car that never moved would stay behind
        // the line but fail here.
        Assert.InRange(furthest, stopLine - 8f, stopLine + 0.5f);
        g.Seconds(4);
        Assert.True(car.transform.position.X > stopLine + 5, $"the car drives on at green (at {car.transform.position.X:0.0})");
    }

    [Fact]
    public void Traffic_keeps_its_distance_behind_the_bus()
    {
        using var g = Boot(1);
        g.WaitFor(() => Component.IsAlive(Playermanger.instance), "the bus");
        var bus = Playermanger.instance!.transform;
        var heading = bus.forward; heading.Y = 0; heading = Vector3.Normalize(heading);
        var car = TestCar(g, 0, 0);
        car.transform.position = bus.position - heading * 35;
        car.transform.yaw = CityMap.YawOf(heading);
        // Replaces the helper's lane with one from 60 m behind the bus to 135 m ahead, straight
        // through it, so only the car's own braking can prevent contact.
        car.SetLane(Enumerable.Range(0, 40).Select(k => bus.position + heading * (k * 5 - 60)).ToArray());
        g.Seconds(8);
        // Centre distance along the heading, less the car's half length and 6 m. The car starts 35
        // m back, so it has to close in to get below 10, and the lower bound of 1 rules out
        // touching.
        float gap = Vector3.Dot(bus.position - car.transform.position, heading) - car.halfLength - 6f;
        Assert.InRange(gap, 1f, 10f);
        Assert.True(car.Speed < 0.5f, "the car has stopped");
    }

    [Fact]
    public void Pedestrians_walk_stand_when_their_animator_stops_and_the_crossing_pedestrian_waits_for_the_bus()
    {
        using var g = Boot(3);
        var walker = g.World.AllObjects.First(o => o.tag == "walking" && o.activeInHierarchy);
        var start = walker.transform.position;
        g.Seconds(2);
        Assert.True(Vector3.Distance(start, walker.transform.position) > 1.5f, "a pedestrian walks its crossing");
        walker.GetComponent<Animator>()!.enabled = false;
        // Lets the disabled state take effect before the resting position is sampled.
        g.Frames(2);
        var stood = walker.transform.position;
        g.Seconds(2);
        Assert.True(Vector3.Distance(stood, walker.transform.position) < 0.01f, "with its animator disabled it stands");
        walker.GetComponent<Animator>()!.enabled = true;
        g.Seconds(1);
        Assert.True(Vector3.Distance(stood, walker.transform.position) > 0.5f, "and walks on when it is enabled again");

        // The stop-sign level's pedestrian stands by the crossing until "walks" is played, then crosses and stays.
        var ps = g.Object("ps_walk");
        var from = ps.transform.position;
        g.Seconds(3);
        Assert.True(Vector3.Distance(from, ps.transform.position) < 0.01f);
        ps.GetComponent<Animator>()!.Play("walks");
        // Long enough for the whole crossing. The checks that follow need the pedestrian at the
        // last path point, still active and back in "idle".
        g.Seconds(16);
        var path = g.Object("ps_walk_path").GetComponent<WaypointPath>()!;
        Assert.True(Vector3.Distance(ps.transform.position, path.GetPoint(path.Count - 1)) < 0.2f, "crossed the street");
        Assert.True(ps.activeInHierarchy);
        Assert.Equal("idle", ps.GetComponent<Animator>()!.currentState);
    }
}
