/*
 * Checks the route line, the small map and the level routes by booting the game headless and
 * reading its state after frames have run. The first test builds a line by hand from three
 * objects, while the others start a level through Spine and read the guide, line renderer and map
 * the game made. The expected values come from the static helpers at the end, which measure along
 * the route polyline independently of RouteGuide. The helpers work on the ground plane, with
 * heights dropped by Flat, so a line drawn above the road still compares equal.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Game;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>The way-finding: the line on the road to the next checkpoint and the small map.</summary>
public class GuideTests
{
    [Fact]
    public void A_line_keeps_running_through_three_moving_objects()
    {
        using var g = GameHarness.Boot(2, h => h.Reachability = NetworkReachability.NotReachable);
        g.Frame();
        var go = new GameObject("test_line");
        var lr = go.AddComponent<LineRenderer>();
        var line = go.AddComponent<linerender_controller>();
        var objects = new[] { new Vector3(0, 0, 0), new Vector3(5, 1, 0), new Vector3(5, 1, 9) }
            .Select((p, i) => { var o = new GameObject("point_" + i); o.transform.position = p; return o.transform; }).ToArray();
        Assert.Equal(0, lr.positionCount); // nothing drawn before it has a list
        var feed = go.AddComponent<lr_testing>();
        feed.positions = objects;
        feed.line = line;
        g.Frame();
        Assert.Equal(3, lr.positionCount);
        // Exact equality holds because the points are the objects' positions, with no smoothing or
        // offset.
        for (int i = 0; i < 3; i++) Assert.Equal(objects[i].position, lr.GetPosition(i));
        objects[1].position = new Vector3(-2, 0, 4);
        objects[2].position += new Vector3(0, 0, 3);
        g.Frame();
        Assert.Equal(new Vector3(-2, 0, 4), lr.GetPosition(1));
        Assert.Equal(new Vector3(5, 1, 12), lr.GetPosition(2));
        // An empty list must clear the points drawn earlier. The count stays 0 through the next
        // frame only if the feed does not hand its own list over again.
        line.setupline(Array.Empty<Transform>());
        g.Frame();
        Assert.Equal(0, lr.positionCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_road_line_and_the_map_lead_along_the_route_to_the_next_checkpoint(int level)
    {
        using var s = Spine.Boot(level: level).Ready();
        var g = s.g;
        var pilot = new Autopilot(g);
        // The bus has to be well under way before anything is read, since a guide stuck at the
        // route's start would otherwise pass several of the checks below.
        for (int i = 0; i < 420; i++) pilot.Step();
        var guide = g.Component<RouteGuide>()!;
        var lr = g.Get<LineRenderer>("route_line");
        var route = Levelsmanger.instance!.route;
        Assert.True(lr.enabled && lr.positionCount == GuideArt.Markers);
        Assert.True(guide.BusDistance > 20f, "the bus has moved along the route");
        float ahead = Vector3.Distance(Flat(lr.GetPosition(lr.positionCount - 1)), Flat(guide.Target));
        Assert.True(ahead < 0.5f, "the line ends at the target");
        Assert.True(guide.NextCheckpoint > guide.BusDistance, "the target lies ahead");
        Assert.InRange(Vector3.Distance(Flat(s.Pm.transform.position), Flat(lr.GetPosition(0))), 6f, 14f); // starts just ahead of the bus
        for (int i = 0; i < lr.positionCount; i++)
            Assert.True(DistanceToRoute(route, lr.GetPosition(i)) < 0.3f, $"line point {i} lies on the route");

        // It leads to a checkpoint zone still to be driven through, or as far ahead as it reaches.
        Assert.Contains(Levelsmanger.instance.transform.Children, z => RouteGuide.IsCheckpoint(z.gameObject.tag) && z.gameObject.activeSelf
            && MathF.Abs(DistanceAlong(route, z.position) - guide.NextCheckpoint) < 3f);
        // The target is the checkpoint's distance held between minAhead and maxAhead from the bus.
        // With the bus at 50 and limits of 10 and 40, a checkpoint at 120 gives 90 and one at 55
        // gives 60.
        float to = Math.Clamp(guide.NextCheckpoint, guide.BusDistance + guide.minAhead, guide.BusDistance + guide.maxAhead);
        Assert.True(Vector3.Distance(Flat(At(route, to)), Flat(guide.Target)) < 0.5f);

        // The small map: shown with the controls, the bus's arrow where the bus is.
        Assert.True(g.Shown("minimap"));
        var marker = g.Get<Image>("minimap_bus");
        var map = g.Get<MiniMap>("minimap");
        // ToMap gives the point where the arrow's centre belongs, while offset places its corner,
        // hence the half size taken off.
        var expected = map.ToMap(s.Pm.transform.position) - marker.size / 2;
        Assert.All(route, p => { var m = map.ToMap(p); Assert.InRange(m.X, 0, MiniMap.PixelsX); Assert.InRange(m.Y, 0, MiniMap.PixelsY); }); // the whole route is on the map
        Assert.True(Vector2.Distance(marker.offset, expected) < 1f);
        Assert.Equal(MiniMapArt.BusFrames[MiniMapArt.FrameOf(s.Pm.transform.yaw)], marker.sprite);
        Assert.NotNull(g.Get<Image>("minimap").sprite);
    }

    [Fact]
    public void The_road_line_is_hidden_when_the_driving_controls_are()
    {
        using var s = Spine.Boot(level: 1);
        var g = s.g;
        g.Frames(3);
        Assert.False(g.Get<LineRenderer>("route_line").enabled); // the start panel is up
        // Only Ready changes between the two assertions, so the line's appearance is tied to
        // leaving the start panel.
        s.Ready();
        g.Frames(2);
        Assert.True(g.Get<LineRenderer>("route_line").enabled);
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_route_keeps_a_bus_width_clear_of_the_double_lines_its_lesson_forbids(int level)
    {
        using var s = Spine.Boot(level: level);
        var route = Levelsmanger.instance!.route;
        float half = s.Bus.GetComponent<BoxCollider>()!.size.X / 2;
        foreach (var border in Levelsmanger.instance.transform.Children.Where(c => c.gameObject.tag == "border"))
        {
            var box = border.gameObject.GetComponent<BoxCollider>()!;
            // Undoing the border's rotation puts the route point on the box's own axes, so a
            // turned line can be measured as an upright rectangle.
            var inv = Quaternion.Inverse(border.rotation);
            foreach (var p in Densify(route))
            {
                var local = Vector3.Transform(Flat(p) - Flat(border.position), inv);
                // Distance from the point to the rectangle's edge, zero on an axis where the point
                // is within it. For a box 0.4 by 10 and a local point (1.7, 0, 6), dx is 1.5, dz
                // is 1 and d about 1.8.
                float dx = MathF.Max(0, MathF.Abs(local.X) - box.size.X / 2), dz = MathF.Max(0, MathF.Abs(local.Z) - box.size.Z / 2);
                float d = MathF.Sqrt(dx * dx + dz * dz);
                Assert.True(d > half + 0.1f, $"level {level}: the route passes {d:F2} m from the double line at {border.position} (at {p})");
            }
        }
    }

    /// <summary>
    /// Yields each segment's start and four points between, at fifths of its length; the segment's
    /// end comes as the next one's start, and the last point is added after the loop. Spacing grows
    /// with segment length: a 10 m segment is sampled every 2 m.
    /// </summary>
    static IEnumerable<Vector3> Densify(Vector3[] route)
    {
        for (int i = 0; i + 1 < route.Length; i++)
            for (int k = 0; k < 5; k++) yield return Vector3.Lerp(route[i], route[i + 1], k / 5f);
        yield return route[^1];
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// Walks the segments until the one containing s metres, measured on the ground, then
    /// interpolates within it, height included. On (0,0,0), (10,0,0), (10,0,10), s = 14 passes the
    /// first 10 m and lands 0.4 into the second, at (10,0,4). A distance beyond the end gives the
    /// last point.
    /// </summary>
    static Vector3 At(Vector3[] route, float s)
    {
        float acc = 0;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float seg = Vector3.Distance(Flat(route[i]), Flat(route[i + 1]));
            if (acc + seg >= s) return Vector3.Lerp(route[i], route[i + 1], (s - acc) / seg);
            acc += seg;
        }
        return route[^1];
    }

    /// <summary>
    /// Inverse of At: projects p onto each segment and returns the distance along the route of the
    /// nearest projection. On the same route, (12,0,4) is about 4.5 from the first segment and 2
    /// from the second, giving 10 + 4 = 14. On a tie the earlier segment wins.
    /// </summary>
    static float DistanceAlong(Vector3[] route, Vector3 p)
    {
        float best = float.MaxValue, at = 0, acc = 0;
        p = Flat(p);
        for (int i = 0; i + 1 < route.Length; i++)
        {
            var a = Flat(route[i]); var ab = Flat(route[i + 1]) - a;
            // The clamp keeps the projection between the segment's ends, and the small floor
            // avoids dividing by zero when two route points coincide.
            float u = Math.Clamp(Vector3.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            float d = Vector3.Distance(p, a + ab * u);
            if (d < best) { best = d; at = acc + u * ab.Length(); }
            acc += ab.Length();
        }
        return at;
    }

    /// <summary>
    /// Same projection as DistanceAlong, but keeps how far off the route p lies. A route with fewer
    /// than two points returns float.MaxValue, which fails a closeness check instead of passing it.
    /// </summary>
    static float DistanceToRoute(Vector3[] route, Vector3 p)
    {
        float best = float.MaxValue;
        p = Flat(p);
        for (int i = 0; i + 1 < route.Length; i++)
        {
            var a = Flat(route[i]); var ab = Flat(route[i + 1]) - a;
            float u = Math.Clamp(Vector3.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * u));
        }
        return best;
    }
}
