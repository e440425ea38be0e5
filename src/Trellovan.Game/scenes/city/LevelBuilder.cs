using System.Globalization;
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Engine.Packages.Traffic;

namespace Trellovan.Game.Scenes;

/// <summary>Turns a <see cref="LevelPlan"/> into its level object: spawn, route, zones, arrows, finish, viewpoints.</summary>
static class LevelBuilder
{
    public const float TurnRadius = 14f;
    public const float ZoneWidth = 6.5f;
    static readonly Color ArrowColour = Color.Hex("#ffe14d");
    static readonly Color GlowGreen = Color.Hex("#4dff88");

    /// <summary>The lane route through a plan's points: offset into the lane, turns rounded, sampled every few metres.</summary>
    public static (List<Vector3> route, List<(float s, int bend)> turns) Route(string points)
    {
        var pts = new List<(Vector3 p, float offset)>();
        foreach (var raw in points.Split('>'))
        {
            var t = raw.Trim();
            if (t.StartsWith('@'))
            {
                var xz = t[1..].Split(',');
                pts.Add((new Vector3(F(xz[0]), 0, F(xz[1])), 0));
            }
            else
            {
                bool kerb = t.EndsWith('k');
                pts.Add((CityMap.At(kerb ? t[..^1] : t), kerb ? CityMap.KerbLane : CityMap.InnerLane));
            }
        }
        // Offset each point into its lane; at a corner, where the two offset lanes meet.
        var lane = new List<Vector3>();
        for (int i = 0; i < pts.Count; i++)
        {
            var (p, o) = pts[i];
            var din = i > 0 ? Vector3.Normalize(p - pts[i - 1].p) : Vector3.Normalize(pts[1].p - p);
            var dout = i < pts.Count - 1 ? Vector3.Normalize(pts[i + 1].p - p) : din;
            if (o == 0) { lane.Add(p); continue; }
            var rin = CityMap.RightOf(din); var rout = CityMap.RightOf(dout);
            lane.Add(p + (rin + rout) * (o / (1 + Vector3.Dot(rin, rout))));
        }
        // Round the corners and sample.
        var rounded = new List<Vector3> { lane[0] };
        var turns = new List<(float s, int bend)>();
        for (int i = 1; i < lane.Count - 1; i++)
        {
            var d0 = Vector3.Normalize(lane[i] - lane[i - 1]); var d1 = Vector3.Normalize(lane[i + 1] - lane[i]);
            float cross = d0.X * d1.Z - d0.Z * d1.X;
            int before = rounded.Count;
            Paths.Fillet(rounded, rounded[^1], lane[i], lane[i + 1], TurnRadius);
            if (MathF.Acos(Math.Clamp(Vector3.Dot(d0, d1), -1, 1)) > 0.5f)
                // Turning toward +x from +z is a turn to the left (the right of +z is -x).
                turns.Add((Paths.Length(rounded.GetRange(0, before + 1)), cross < 0 ? -1 : 1));
        }
        rounded.Add(lane[^1]);
        var route = new List<Vector3> { rounded[0] };
        for (int i = 1; i < rounded.Count; i++)
        {
            var a = route[^1]; var b = rounded[i];
            float len = Vector3.Distance(a, b);
            int n = (int)MathF.Ceiling(len / 5f);
            for (int k = 1; k <= n; k++) route.Add(Vector3.Lerp(a, b, k / (float)n));
        }
        return (route, turns);
    }

    /// <summary>
    /// The way the traffic ahead of the bus drives: the level's route along its streets in the bus's lane (not
    /// into a yard, nor to the kerb at a stop), then on to the next junction and round the corner out of the
    /// way, right where there is a street to the right, else left. Null when the route has no such stretch.
    /// </summary>
    public static Vector3[]? TrafficWay(string points)
    {
        var run = StreetRun(points);
        return run.Count < 2 ? null : WayOn(run);
    }

    /// <summary>
    /// A way into the level's streets from a side street on the right: from a junction the route drives straight
    /// through, well on from the start (not the light's or the stop sign's), 45 m back up the side street, round
    /// the corner into the bus's lane and on as <see cref="TrafficWay"/>. Null where the route passes none.
    /// </summary>
    public static Vector3[]? SideStreetWay(string points)
    {
        var run = StreetRun(points);
        float gone = 0;
        for (int k = 0; k + 1 < run.Count; k++)
        {
            var (x0, y0) = G(run[k]); var (x1, y1) = G(run[k + 1]);
            int hx = MathF.Sign(x1 - x0), hy = hx == 0 ? MathF.Sign(y1 - y0) : 0;
            if (hx != 0 && MathF.Abs(y1 - y0) > 1e-3f) { gone += MathF.Abs(x1 - x0) + MathF.Abs(y1 - y0); continue; }
            int rx = -hy, ry = hx;
            float from = hx != 0 ? x0 : y0, to = hx != 0 ? x1 : y1, dir = hx != 0 ? hx : hy;
            // The junctions strictly inside this leg (the bus drives straight through them).
            for (float n = dir > 0 ? MathF.Floor(from + 1e-3f) + 1 : MathF.Ceiling(from - 1e-3f) - 1; dir > 0 ? n < to - 1e-3f : n > to + 1e-3f; n += dir)
            {
                float nx = hx != 0 ? n : x0, ny = hx != 0 ? y0 : n;
                float along = (gone + MathF.Abs(n - from)) * CityMap.Spacing;
                if (along < 120f || !OnMap(nx + rx, ny + ry)) continue;
                char mark = CityMap.Node((int)nx, (int)ny);
                if (mark is 'L' or 'X') continue;
                var way = new List<string> { N(nx + rx * 0.45f, ny + ry * 0.45f), N(nx, ny) };
                way.AddRange(run.Skip(k + 1));
                return WayOn(way);
            }
            gone += MathF.Abs(to - from);
        }
        return null;
    }

    /// <summary>The points of a level's route along its streets: the first stretch of plain street points.</summary>
    static List<string> StreetRun(string points)
    {
        var run = new List<string>();
        foreach (var raw in points.Split('>'))
        {
            var t = raw.Trim();
            bool street = !t.StartsWith('@') && !t.EndsWith('k');
            if (street) run.Add(t);
            else if (run.Count >= 2) break;
            else run.Clear();
        }
        return run;
    }

    /// <summary>The lane through street points, on to the next junction and round its corner out of the way.</summary>
    static Vector3[] WayOn(List<string> points)
    {
        var run = new List<string>(points);
        var (x0, y0) = G(run[^2]); var (x1, y1) = G(run[^1]);
        int hx = MathF.Abs(x1 - x0) > MathF.Abs(y1 - y0) ? MathF.Sign(x1 - x0) : 0, hy = hx == 0 ? MathF.Sign(y1 - y0) : 0;
        // The next junction ahead, and the street leaving it to the right (the map's y runs south).
        float nx = hx > 0 ? MathF.Floor(x1 + 1e-3f) + 1 : hx < 0 ? MathF.Ceiling(x1 - 1e-3f) - 1 : MathF.Round(x1);
        float ny = hy > 0 ? MathF.Floor(y1 + 1e-3f) + 1 : hy < 0 ? MathF.Ceiling(y1 - 1e-3f) - 1 : MathF.Round(y1);
        if (!OnMap(nx, ny)) return Route(string.Join(" > ", run)).route.ToArray();
        int rx = -hy, ry = hx;
        if (!OnMap(nx + rx, ny + ry)) { rx = -rx; ry = -ry; }
        run.Add(N(nx, ny));
        run.Add(N(nx + rx * 0.8f, ny + ry * 0.8f));
        return Route(string.Join(" > ", run)).route.ToArray();
    }

    static (float x, float y) G(string t) { var p = t.Split(','); return (F(p[0]), F(p[1])); }
    static bool OnMap(float x, float y) => x >= 0 && x <= CityMap.Columns && y >= 0 && y <= CityMap.Rows;
    static string N(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"{x},{y}");

    static float F(string s) => float.Parse(s.Trim(), CultureInfo.InvariantCulture);

    public static GameObject Build(LevelPlan plan, CityContent into, TrafficSystem traffic)
    {
        var lv = new GameObject($"level{plan.number}");
        var lm = lv.AddComponent<Levelsmanger>();
        lm.number = plan.number;
        lm.lesson = plan.lesson;
        lm.par = plan.par;
        var (route, turns) = Route(plan.route);
        lm.route = route.ToArray();
        float length = Paths.Length(route);

        var spawn = new GameObject("playerposition", lv.transform);
        spawn.transform.position = route[0];
        spawn.transform.yaw = CityMap.YawOf(route[1] - route[0]);
        lm.playerposition = spawn.transform;

        Vector3? pickupStop = null;
        int zoneCount = 0;
        var lines = new List<(Vector3, Vector3)>();
        foreach (var z in plan.zones)
        {
            var sp = z.IndexOf(' ');
            var tag = z[..sp]; var at = z[(sp + 1)..].Trim();
            switch (tag)
            {
                case ZoneTag.Border:
                {
                    var ends = at.Split(" - ");
                    var a = CityMap.At(ends[0].Trim()); var e = CityMap.At(ends[1].Trim());
                    var d = Vector3.Normalize(e - a);
                    // Only where the line is painted: it stops short of junctions, and where a level turns left.
                    a = OnPaintedLine(a); e = OnPaintedLine(e);
                    // On the far side of the double line, from 0.3 m past its paint (where a wheel counts as over it):
                    // a bus keeping its lane never touches it, nor one whose side brushes the paint.
                    var mid = (a + e) / 2 - CityMap.RightOf(d) * 1f;
                    Zone(lv, "border", ZoneTag.Border, mid, CityMap.YawOf(d), 0.9f, Vector3.Distance(a, e));
                    lines.Add(StreetLine(CityMap.At(ends[0].Trim()), CityMap.At(ends[1].Trim())));
                    break;
                }
                case ZoneTag.Signal: Signal(lv, into, traffic, CityMap.At(at), route); break;
                case ZoneTag.StopSign: StopLesson(lv, into, CityMap.At(at), route); break;
                default:
                {
                    var (p, h) = Snap(route, CityMap.At(at));
                    Zone(lv, $"{tag}_{zoneCount++}", tag, p, CityMap.YawOf(h), ZoneWidth, 3f);
                    if (tag == ZoneTag.Pickup)
                    {
                        pickupStop = p - h * 6.5f; // where the bus stands while they board
                        Station(lv, lm, plan.waiting, p, h);
                        lm.stop = p;
                    }
                    if (tag == ZoneTag.Dropoff)
                    {
                        Destination(lv, p, h);
                        lm.stop = p;
                    }
                    break;
                }
            }
        }

        if (GameMode.Current.traffic && TrafficWay(plan.route) is { } way) CityLife.LaneTraffic(lv, traffic, way, route[0], plan.number, SideStreetWay(plan.route));
        Arrows(lv, lm, route, turns, length);
        Rules(lv, route, lines);
        lm.countdown = plan.countdown;
        lm.parOnHud = plan.parOnHud;
        lm.trafficLight = plan.HasLight;
        lm.stopView = plan.stopView;
        if (plan.end == "station") StationGate(lv, route);

        // The finish: a zone spanning the route's last metres and a glowing gate at its entry.
        var end = route[^1];
        var hEnd = Vector3.Normalize(route[^1] - route[^2]);
        // The zone reaches well back along the route, so a bus that rolls up slowly is sure to touch it.
        Zone(lv, plan.end == ZoneTag.Fuel ? "fuel" : "finish", plan.end == ZoneTag.Fuel ? ZoneTag.Fuel : ZoneTag.Finish, end - hEnd * 3f, CityMap.YawOf(hEnd), 7.5f, 10f);
        // The bay holds the bus where the finish stops it: its front line under the gate.
        if (plan.end == "station") Bay(lv, end - hEnd * 15.5f, hEnd);
        lm.finishpoint = Gate(lv, end - hEnd * 8f, hEnd, plan.end == ZoneTag.Fuel ? GlowGreen : ArrowColour);
        var stop = end - hEnd * 14f;
        var right = CityMap.RightOf(hEnd);
        lm.lerp_target = View(lv, "lerp_target", pickupStop ?? stop, pickupStop != null ? Snap(route, pickupStop.Value).heading : hEnd, 15, -4, 6);
        // The second viewpoint is the station's on the levels that use it: a stop with passengers, else the finish.
        lm.lerp_target2 = pickupStop is { } at2 ? View(lv, "lerp_target2", at2, Snap(route, at2).heading, 15, -4, 6) : View(lv, "lerp_target2", stop, hEnd, 12, 10, 8);
        // At the finish the view frames the bus where it stopped (on a station level it was the station's view).
        lm.lerp_target.gameObject.AddComponent<FinishView>();
        if (lm.lights == null) lm.lights = Beacons(lv, "lights", new[] { end - hEnd * 8f + right * 4.6f + new Vector3(0, 6.2f, 0), end - hEnd * 8f - right * 4.6f + new Vector3(0, 6.2f, 0) });
        lv.SetActive(false);
        return lv;
    }

    /// <summary>The whole painted double line of the street a border zone lies on, from junction to junction.</summary>
    static (Vector3, Vector3) StreetLine(Vector3 a, Vector3 e)
    {
        var d = Vector3.Normalize(e - a);
        var (n0, n1) = StreetEnds((a + e) / 2, d);
        return CityScenery.DoubleLineOf(n0, n1);
    }

    /// <summary>The two junctions of the street through a point, in the order of a heading along it.</summary>
    static (Vector3, Vector3) StreetEnds(Vector3 p, Vector3 d)
    {
        float gx = p.X / CityMap.Spacing + CityMap.Columns / 2f, gy = p.Z / CityMap.Spacing + CityMap.Rows / 2f;
        bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
        float run = alongX ? gx : gy, across = MathF.Round(alongX ? gy : gx);
        float sign = alongX ? MathF.Sign(d.X) : MathF.Sign(d.Z);
        // Just past the sign's own spot, so a sign standing at a junction's mouth counts toward the next one.
        float lo = MathF.Floor(run + 1e-3f * sign), hi = lo + 1;
        if (sign < 0) (lo, hi) = (MathF.Ceiling(run + 1e-3f * sign), MathF.Ceiling(run + 1e-3f * sign) - 1);
        Vector3 N(float r) => alongX ? CityMap.At(r, across) : CityMap.At(across, r);
        return (N(lo), N(hi));
    }

    /// <summary>The rules checked all along this level's road: its double lines, the pavements, the "30" signs.</summary>
    static void Rules(GameObject lv, List<Vector3> route, List<(Vector3, Vector3)> lines)
    {
        var w = lv.AddComponent<RuleWatch>();
        w.doubleLines.AddRange(lines);
        for (int c = 0; c < CityMap.Columns; c++)
            for (int r = 0; r < CityMap.Rows; r++)
            {
                var (x0, z0, x1, z1) = CityMap.BlockKerbs(c, r);
                w.kerbs.Add((new Vector2((x0 + x1) / 2, (z0 + z1) / 2), new Vector2((x1 - x0) / 2, (z1 - z0) / 2), CityMap.KerbRadius));
            }
        var lo = CityMap.At(0, 0); var hi = CityMap.At(CityMap.Columns, CityMap.Rows);
        w.roadMin = new Vector2(lo.X - CityMap.HalfRoad, lo.Z - CityMap.HalfRoad);
        w.roadMax = new Vector2(hi.X + CityMap.HalfRoad, hi.Z + CityMap.HalfRoad);
        foreach (var (at, width) in CityPlaces.Driveways) w.allowed.Add((new Vector2(at.X, at.Z), width / 2 + 3));
        // Where the level's own route leaves the streets (a yard, a bay), the way there is not the pavement.
        foreach (var p in route)
            if (w.OffRoad(new Vector2(p.X, p.Z)) > -2) w.allowed.Add((new Vector2(p.X, p.Z), 9f));
        foreach (var (kind, at, heading) in CityPlaces.Signs)
        {
            if (kind != "speed30") continue;
            var d = CityScenery.HeadingOf(heading);
            var from = CityMap.At(at);
            w.limits.Add(new RuleWatch.SpeedLimit(from, StreetEnds(from, d).Item2, 30f));
        }
    }

    static Vector3 OnPaintedLine(Vector3 p)
    {
        var node = CityMap.At(MathF.Round(p.X / CityMap.Spacing + CityMap.Columns / 2f), MathF.Round(p.Z / CityMap.Spacing + CityMap.Rows / 2f));
        var off = p - node;
        float dist = off.Length();
        if (dist < 0.5f) return p;
        var toward = off / dist;
        float trim = CityPlaces.DoubleLineTrim(node, toward);
        return dist < trim ? node + toward * trim : p;
    }

    public static (Vector3 point, Vector3 heading) Snap(List<Vector3> route, Vector3 at) => Paths.AtDistance(route, Paths.DistanceOf(route, at));

    static GameObject Zone(GameObject lv, string name, string tag, Vector3 at, float yaw, float width, float length, Transform? parent = null)
    {
        var z = new GameObject(name, parent ?? lv.transform);
        z.tag = tag;
        z.transform.position = at + new Vector3(0, 1.5f, 0);
        z.transform.yaw = yaw;
        var c = z.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = new Vector3(width, 3f, length);
        return z;
    }

    /// <summary>A finish camera's place: from the subject along its heading, to its right and up, looking back at it.</summary>
    internal static Transform View(GameObject lv, string name, Vector3 subject, Vector3 heading, float ahead, float side, float up)
    {
        var v = new GameObject(name, lv.transform);
        v.transform.position = subject + heading * ahead + CityMap.RightOf(heading) * side + new Vector3(0, up, 0);
        v.transform.LookAt(subject + new Vector3(0, 1.5f, 0));
        return v.transform;
    }

    // ---------------------------------------------------------------------------------------------------------
    // Road arrows and checkpoints.

    static Mesh? straight, left, rightArrow;

    static void Arrows(GameObject lv, Levelsmanger lm, List<Vector3> route, List<(float s, int bend)> turns, float length)
    {
        straight ??= Shapes.Arrow(0, ArrowColour); left ??= Shapes.Arrow(-1, ArrowColour); rightArrow ??= Shapes.Arrow(1, ArrowColour);
        // The first arrow lies far enough ahead to be seen over the bus from the chase camera.
        var marks = new List<(float s, int bend)> { (45, 0) };
        foreach (var (s, bend) in turns) if (s - 14 > 65) marks.Add((s - 14, bend));
        marks.Sort((a, b) => a.s.CompareTo(b.s));
        // Fill long straights so an arrow is never far ahead.
        for (int i = 0; i < marks.Count; i++)
        {
            float next = i + 1 < marks.Count ? marks[i + 1].s : length - 25;
            if (next - marks[i].s > 95) marks.Insert(i + 1, ((marks[i].s + next) / 2, 0));
        }
        if (marks.Count < 3) marks.Add(((marks[^1].s + length) / 2, 0));
        marks.Sort((a, b) => a.s.CompareTo(b.s));
        var arrows = new GameObject[marks.Count];
        for (int k = 0; k < marks.Count; k++)
        {
            var (p, h) = Paths.AtDistance(route, marks[k].s);
            var a = new GameObject($"arrow_{k}", lv.transform);
            a.transform.position = p;
            a.transform.yaw = CityMap.YawOf(h);
            a.transform.localScale = new Vector3(1.5f, 1, 1.5f);
            var r = a.AddComponent<MeshRenderer>();
            r.shape = MeshShape.Custom;
            r.mesh = marks[k].bend == 0 ? straight : marks[k].bend < 0 ? left : rightArrow;
            r.emissive = true;
            if (k > 0) a.SetActive(false);
            arrows[k] = a;
            // Checkpoint k reveals arrows k and k + 1.
            if (k >= 1 && k <= marks.Count - 2)
            {
                var (cp, ch) = Paths.AtDistance(route, MathF.Max(6, marks[k].s - 20));
                Zone(lv, $"cube_{k}", ZoneTag.Cube, cp, CityMap.YawOf(ch), ZoneWidth, 3f);
            }
        }
        lm.road_direction_mesh = arrows;
    }

    // ---------------------------------------------------------------------------------------------------------
    // Finish gate and beacons.

    static GameObject Gate(GameObject lv, Vector3 at, Vector3 heading, Color glow)
    {
        var g = new GameObject("finishpoint", lv.transform);
        g.transform.position = at;
        g.transform.yaw = CityMap.YawOf(heading);
        var solid = new MeshBuilder(); var lit = new MeshBuilder();
        const float half = 4.6f, height = 5.6f;
        foreach (var s in new[] { -half, half })
        {
            for (int k = 0; k < 7; k++)
                solid.Box(new Vector3(s, 0.4f + k * 0.8f, 0), new Vector3(0.5f, 0.8f, 0.5f), k % 2 == 0 ? Color.Hex("#1b1b1b") : Color.White);
            lit.Box(new Vector3(s, height / 2, 0.27f), new Vector3(0.12f, height - 0.4f, 0.04f), glow);
        }
        for (int k = 0; k < 12; k++)
            for (int row = 0; row < 2; row++)
                solid.Box(new Vector3(-half + 0.4f + k * (2 * half - 0.8f) / 12 + 0.35f, height + 0.25f + row * 0.5f, 0), new Vector3((2 * half - 0.8f) / 12, 0.5f, 0.3f), (k + row) % 2 == 0 ? Color.Hex("#1b1b1b") : Color.White);
        lit.Box(new Vector3(0, height - 0.12f, 0.18f), new Vector3(2 * half, 0.22f, 0.05f), glow);
        lit.Flat(new Vector3(0, 0.07f, 2.0f), 2 * half - 1.2f, 0.5f, glow);
        Part(g, "gate", solid.Build("gate"), false);
        Part(g, "gate_glow", lit.Build("gate_glow"), true);
        return g;
    }

    static void Part(GameObject parent, string name, Mesh mesh, bool glow)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        r.emissive = glow;
    }

    static GameObject Beacons(GameObject lv, string name, Vector3[] at)
    {
        var go = new GameObject(name, lv.transform);
        var b = new MeshBuilder();
        foreach (var p in at) Shapes.Blob(b, p, new Vector3(0.28f), Color.Hex("#ffb020"), 6, 3);
        Part(go, "beacons", b.Build("beacons"), true);
        return go;
    }

    // ---------------------------------------------------------------------------------------------------------
    // The passenger station: waiting passengers on the platform and the lights along its edge.

    static void Station(GameObject lv, Levelsmanger lm, int waiting, Vector3 zoneAt, Vector3 heading)
    {
        var right = CityMap.RightOf(heading);
        var kerb = zoneAt + right * (CityMap.HalfRoad - CityMap.KerbLane);
        var lights = new List<Vector3>();
        for (int k = -3; k <= 3; k++) lights.Add(kerb + heading * (k * 4f) + right * 0.3f + new Vector3(0, 0.45f, 0));
        lm.lights = Beacons(lv, "lights", lights.ToArray());
        var people = new Animator[waiting];
        for (int k = 0; k < waiting; k++)
        {
            var p = Figures.Person($"passenger_wait_{k}", lv.transform, 11 + k * 3);
            p.transform.position = kerb + right * (2.4f + (k % 2) * 0.8f) + heading * (-1.5f + k * 1.5f) + new Vector3(0, 0.15f, 0);
            p.transform.yaw = CityMap.YawOf(-right);
            people[k] = p.GetComponent<Animator>()!;
        }
        lm.animation_passanger_bus_In = people;
        // Where they go when the bus is too late: along the pavement, away from the bus's approach, and gone.
        var leaveGo = new GameObject("leave_path", lv.transform);
        lm.leave_path = leaveGo.AddComponent<WaypointPath>();
        var walkway = kerb + right * 2.2f + new Vector3(0, 0.15f, 0);
        lm.leave_path.Add(walkway + heading * 10f).Add(walkway + heading * 30f).Add(walkway + heading * 34f + right * 6f);
    }

    // ---------------------------------------------------------------------------------------------------------
    // The destination stop: a glowing bay in the kerb lane and a pin over it, seen from far down the street.

    static readonly Color StopGlow = Color.Hex("#ff4fd8");

    static void Destination(GameObject lv, Vector3 zoneAt, Vector3 heading)
    {
        var right = CityMap.RightOf(heading);
        var go = new GameObject("destination", lv.transform);
        var bay = new MeshBuilder();
        var c = zoneAt - heading * 6.5f + new Vector3(0, 0.09f, 0);
        float half = 7.5f, side = CityMap.Lane / 2 - 0.15f;
        foreach (var s in new[] { -side, side })
            Shapes.Strip(bay, c + right * s - heading * half, c + right * s + heading * half, 0.3f, StopGlow);
        foreach (var e in new[] { -half, half })
            Shapes.Strip(bay, c + heading * e - right * side, c + heading * e + right * side, 0.3f, StopGlow);
        for (float k = -half + 2.5f; k < half - 1f; k += 2.5f)
            Shapes.Strip(bay, c + heading * k - right * (side - 0.3f), c + heading * (k + 1.2f) + right * (side - 0.3f), 0.22f, StopGlow.WithAlpha(0.8f));
        // The pin: a tall pole and a diamond over the shelter's side of the bay.
        var pin = c + right * (CityMap.Lane / 2 + 2.8f);
        bay.Box(pin + new Vector3(0, 3.2f, 0), new Vector3(0.12f, 6.4f, 0.12f), StopGlow);
        Shapes.Blob(bay, pin + new Vector3(0, 7.4f, 0), new Vector3(0.9f, 1.3f, 0.9f), StopGlow, 4, 2);
        Part(go, "destination_marks", bay.Build("destination_marks"), true);
    }

    // ---------------------------------------------------------------------------------------------------------
    // The bus station's entrance: an arch over the driveway with the station's name both ways, and the bay
    // painted where the bus ends.

    static readonly Color StationTeal = Color.Hex("#2a9d8f");

    static void StationGate(GameObject lv, List<Vector3> route)
    {
        // The gate stands over the driveway the route passes through, square to the street it leaves.
        var end = route[^1];
        var at = CityPlaces.Driveways.MinBy(d => route.Min(p => Vector3.DistanceSquared(d.at, p))).at;
        var into = end - at;
        var h = MathF.Abs(into.X) > MathF.Abs(into.Z) ? new Vector3(MathF.Sign(into.X), 0, 0) : new Vector3(0, 0, MathF.Sign(into.Z));
        var right = CityMap.RightOf(h);
        var go = new GameObject("station_gate", lv.transform);
        var solid = new MeshBuilder(); var lit = new MeshBuilder();
        const float half = 7.6f, height = 7.2f;
        foreach (var s in new[] { -half, half })
        {
            solid.Box(at + right * s + new Vector3(0, height / 2, 0), new Vector3(0.9f, height, 0.9f), StationTeal);
            // The pillars are solid: a bus cannot pass through them.
            var pillar = new GameObject("station_gate_pillar", go.transform);
            pillar.transform.position = at + right * s + new Vector3(0, height / 2, 0);
            pillar.AddComponent<BoxCollider>().size = new Vector3(0.9f, height, 0.9f);
            lit.Box(at + right * s + new Vector3(0, height / 2, 0) - h * 0.47f, new Vector3(0.3f, height - 0.8f, 0.04f), Color.Hex("#c8fff4"));
        }
        solid.Box(at + new Vector3(0, height + 0.6f, 0), Vector3.Abs(right) * (2 * half + 0.9f) + new Vector3(0, 1.2f, 0) + Vector3.Abs(h) * 0.9f, StationTeal);
        // The lifted barrier arm, striped, standing up beside the right pillar.
        for (int i = 0; i < 6; i++)
            solid.Box(at + right * (half - 1.2f) + new Vector3(0, 1.2f + i * 0.8f, 0) - h * 0.6f, new Vector3(0.22f, 0.8f, 0.22f), i % 2 == 0 ? Color.Hex("#e63946") : Color.White);
        // The name stands on the beam, large, on a board of its own read from the street and from the bays.
        const float signY = height + 2.6f;
        solid.Box(at + new Vector3(0, signY, 0), Vector3.Abs(right) * 13.4f + new Vector3(0, 2.8f, 0) + Vector3.Abs(h) * 0.4f, Color.Hex("#17323a"));
        Part(go, "station_gate_frame", solid.Build("station_gate_frame"), false);
        Part(go, "station_gate_glow", lit.Build("station_gate_glow"), true);
        var tex = Signs.Board("BUS STATION", StationTeal, Color.White);
        float yaw = CityMap.YawOf(h);
        Board(go, "station_gate_board_in", tex, at + new Vector3(0, signY, 0) - h * 0.4f, yaw + 180, 13f, 2.4f);
        Board(go, "station_gate_board_out", tex, at + new Vector3(0, signY, 0) + h * 0.4f, yaw, 13f, 2.4f);
    }

    // Made once for every boot (boots may build side by side).
    static readonly Lazy<Mesh> boardQuad = new(() =>
    {
        var b = new MeshBuilder();
        Shapes.Wall(b, new Vector3(0, -0.5f, 0), Vector3.UnitZ, 1, 1, Color.White);
        return b.Build("level_board");
    });

    static void Board(GameObject parent, string name, Texture tex, Vector3 centre, float yawDeg, float w, float h)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = centre;
        go.transform.yaw = yawDeg;
        go.transform.localScale = new Vector3(w, h, 1);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = boardQuad.Value;
        r.material.mainTexture = tex;
    }

    /// <summary>The bay the bus ends in: its lines glow in the station's colour.</summary>
    static void Bay(GameObject lv, Vector3 centre, Vector3 heading)
    {
        var right = CityMap.RightOf(heading);
        var b = new MeshBuilder();
        var c = centre + new Vector3(0, 0.27f, 0);
        const float half = 7.5f, side = 2.1f;
        foreach (var s in new[] { -side, side })
            Shapes.Strip(b, c + right * s - heading * half, c + right * s + heading * half, 0.3f, Color.Hex("#7ff5e4"));
        Shapes.Strip(b, c + heading * half - right * side, c + heading * half + right * side, 0.3f, Color.Hex("#7ff5e4"));
        // Chevrons down the bay point the way in.
        for (float k = -half + 2f; k < half - 1f; k += 3f)
        {
            var tip = c + heading * (k + 1.2f);
            Shapes.Strip(b, tip - right * 1.3f - heading * 1.2f, tip, 0.25f, Color.Hex("#7ff5e4"));
            Shapes.Strip(b, tip + right * 1.3f - heading * 1.2f, tip, 0.25f, Color.Hex("#7ff5e4"));
        }
        var go = new GameObject("station_bay", lv.transform);
        Part(go, "station_bay_lines", b.Build("station_bay_lines"), true);
    }

    // ---------------------------------------------------------------------------------------------------------
    // The traffic light: poles and heads at the intersection, the lamps the light cycle switches, and the
    // stop-line zones of the approach the route takes.

    static void Signal(GameObject lv, CityContent into, TrafficSystem traffic, Vector3 node, List<Vector3> route)
    {
        // The approach the route takes, squared to the street.
        var (_, hNode) = Snap(route, node);
        var arriving = MathF.Abs(hNode.X) > MathF.Abs(hNode.Z) ? new Vector3(MathF.Sign(hNode.X), 0, 0) : new Vector3(0, 0, MathF.Sign(hNode.Z));
        var right = CityMap.RightOf(arriving);
        var cross = right;
        var signal = new GameObject("signal", lv.transform);
        var state = signal.AddComponent<TrafficLightState>();
        var poles = new MeshBuilder();
        var grey = Color.Hex("#4a5058");
        float kerbOff = CityMap.HalfRoad + 1.5f;

        // The head on the near side at the stop line, facing the bus: red_light and green_light.
        var nearPole = node - arriving * 22f + right * kerbOff;
        poles.Cylinder(nearPole, 0.12f, 3.4f, grey, 8);
        var (r0, g0) = Head(signal, "head_near", nearPole + new Vector3(0, 3.2f, 0), -arriving, "red_light", "green_light");
        // Across the intersection, over the lanes: red and green.
        var farPole = node + arriving * 16f + right * kerbOff;
        poles.Cylinder(farPole, 0.16f, 6.6f, grey, 8);
        poles.Box(farPole + new Vector3(0, 6.4f, 0) - right * 3.6f, Vector3.Abs(right) * 7.4f + new Vector3(0.14f, 0.14f, 0.14f), grey);
        var (r1, g1) = Head(signal, "head_over", farPole + new Vector3(0, 5.3f, 0) - right * 5.2f, -arriving, "red", "green");
        // The opposite approach shows the same phase; the crossing street the other.
        var oppPole = node + arriving * 22f - right * kerbOff;
        poles.Cylinder(oppPole, 0.12f, 3.4f, grey, 8);
        var (r2, g2) = Head(signal, "head_opposite", oppPole + new Vector3(0, 3.2f, 0), arriving, "red_opposite", "green_opposite");
        var crossA = node + cross * 22f + arriving * kerbOff;
        var crossB = node - cross * 22f - arriving * kerbOff;
        poles.Cylinder(crossA, 0.12f, 3.4f, grey, 8);
        poles.Cylinder(crossB, 0.12f, 3.4f, grey, 8);
        var (r3, g3) = Head(signal, "head_cross_a", crossA + new Vector3(0, 3.2f, 0), cross, "red_cross_a", "green_cross_a");
        var (r4, g4) = Head(signal, "head_cross_b", crossB + new Vector3(0, 3.2f, 0), -cross, "red_cross_b", "green_cross_b");
        Part(signal, "poles", poles.Build("signal_poles"), false);

        // The stop-line zones just past the line, across the whole street: running the red on the wrong half counts too.
        // Both lie on one strip, and each crossing of it is judged once, whichever way the light changes meanwhile.
        var line = node - arriving * 20.5f;
        var redZone = Zone(lv, "red_collider", ZoneTag.Red, line, CityMap.YawOf(arriving), 2 * CityMap.HalfRoad, 2f, signal.transform);
        var greenZone = Zone(lv, "green_collider", ZoneTag.Green, line, CityMap.YawOf(arriving), 2 * CityMap.HalfRoad, 2f, signal.transform);
        redZone.AddComponent<StopLineLatch>();
        greenZone.AddComponent<StopLineLatch>();
        greenZone.SetActive(false); g0.SetActive(false); g1.SetActive(false);

        // The warning look of the last seconds of green, on the heads that face the bus's approach.
        var warn = signal.AddComponent<LightWarning>();
        warn.greenShown = g0;
        warn.greenLamps = new[] { g0, g1, g2 }.Select(g => g.GetComponent<MeshRenderer>()!).ToArray();
        warn.amberLamps = new[] { AmberLamp(g0), AmberLamp(g1), AmberLamp(g2) };

        state.redLamp = r0;
        state.node = node;
        state.axis = Vector3.Normalize(new Vector3(MathF.Abs(arriving.X), 0, MathF.Abs(arriving.Z)));
        state.stopDistance = 22f;
        state.mainRed = new[] { r2 }; state.mainGreen = new[] { g2 };
        state.crossRed = new[] { r3, r4 }; state.crossGreen = new[] { g3, g4 };
        traffic.lights.Add(state);

        into.signal = signal; into.red_light = r0; into.green_light = g0; into.red = r1; into.green = g1;
        into.red_collider = redZone; into.green_collider = greenZone;
        // The light stays dark until the level that teaches it shows it.
        signal.SetActive(false);
    }

    /// <summary>A signal head facing <paramref name="facing"/>, its red and green lamps as their own objects.</summary>
    static (GameObject red, GameObject green) Head(GameObject signal, string name, Vector3 at, Vector3 facing, string redName, string greenName)
    {
        var head = new GameObject(name, signal.transform);
        head.transform.position = at;
        head.transform.yaw = CityMap.YawOf(facing);
        // The heads that face the bus's approach are what the driver reads: cards keep off them.
        if (name is "head_near" or "head_over") head.AddComponent<Landmark>().half = new Vector3(0.45f, 0.9f, 0.45f);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, 0), new Vector3(0.5f, 1.45f, 0.32f), Color.Hex("#22262b"));
        b.Box(new Vector3(0, 0, -0.2f), new Vector3(0.8f, 1.75f, 0.05f), Color.Hex("#f2c12e"));
        foreach (var y in new[] { 0.45f, 0f, -0.45f })
        {
            b.Box(new Vector3(0, y + 0.2f, 0.25f), new Vector3(0.42f, 0.05f, 0.2f), Color.Hex("#22262b"));
            b.Box(new Vector3(0, y, 0.165f), new Vector3(0.3f, 0.3f, 0.02f), Color.Hex("#3a3a3a"));
        }
        Part(head, "housing", b.Build("signal_head"), false);
        var amber = new MeshBuilder();
        amber.Box(new Vector3(0, 0, 0.18f), new Vector3(0.28f, 0.28f, 0.02f), Color.Hex("#6b5a1e"));
        Part(head, "amber", amber.Build("signal_amber"), false);
        return (Lamp(head, redName, 0.45f, Color.Hex("#ff2a1a")), Lamp(head, greenName, -0.45f, Color.Hex("#2aff6a")));
    }

    static readonly Dictionary<Color, Mesh> lampMeshes = new();

    /// <summary>The lit amber lamp of the head a green lamp belongs to, hidden until the light warns.</summary>
    static GameObject AmberLamp(GameObject green)
    {
        var amber = Lamp(green.transform.parent!.gameObject, "amber_lit", 0f, Color.Hex("#ffb31a"));
        amber.SetActive(false);
        return amber;
    }

    static GameObject Lamp(GameObject head, string name, float y, Color c)
    {
        Mesh? mesh;
        lock (lampMeshes)
            if (!lampMeshes.TryGetValue(c, out mesh))
            {
                var b = new MeshBuilder();
                b.Box(new Vector3(0, 0, 0.185f), new Vector3(0.3f, 0.3f, 0.03f), c);
                Shapes.Blob(b, new Vector3(0, 0, 0.2f), new Vector3(0.16f, 0.16f, 0.05f), c.Scale(1.2f), 6, 3);
                lampMeshes[c] = mesh = b.Build("lamp");
            }
        var lamp = new GameObject(name, head.transform);
        lamp.transform.localPosition = new Vector3(0, y, 0);
        var r = lamp.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        r.emissive = true;
        return lamp;
    }

    // ---------------------------------------------------------------------------------------------------------
    // The stop sign: "stop" well before it, "stop2" past the line (the object collider_l3, hidden once the
    // driver brakes, with its red bar), and the pedestrian who waits at the crossing.

    static void StopLesson(GameObject lv, CityContent into, Vector3 node, List<Vector3> route)
    {
        var (_, hNode) = Snap(route, node);
        var arriving = MathF.Abs(hNode.X) > MathF.Abs(hNode.Z) ? new Vector3(MathF.Sign(hNode.X), 0, 0) : new Vector3(0, 0, MathF.Sign(hNode.Z));
        var right = CityMap.RightOf(arriving);
        float yaw = CityMap.YawOf(arriving);
        var (stopAt, stopH) = Snap(route, node - arriving * 48f);
        Zone(lv, "stop", ZoneTag.Stop, stopAt, CityMap.YawOf(stopH), ZoneWidth, 3f);

        var l3 = Zone(lv, "collider_l3", ZoneTag.Stop2, node - arriving * 12.5f + right * (CityMap.HalfRoad / 2), yaw, CityMap.HalfRoad, 3f);
        var bar = new MeshBuilder();
        bar.Flat(new Vector3(0, -1.44f, -9.2f), CityMap.HalfRoad - 0.6f, 0.35f, Color.Hex("#ff3b30"));
        Part(l3, "wait_bar", bar.Build("wait_bar"), true);
        into.collider_l3 = l3;
        // The white line itself (painted with the city's crossings), in the bus's half: the stop is made here.
        var line = new GameObject("stop_line", lv.transform);
        line.transform.position = node - arriving * 22f + right * (CityMap.HalfRoad / 2);
        line.transform.yaw = yaw;
        into.stop_line = line.transform;

        // The pedestrian waits on the right-hand pavement and crosses the whole street when the bus stops.
        float d = 17.75f;
        var from = node - arriving * d + right * (CityMap.HalfRoad + 2f) + new Vector3(0, 0.15f, 0);
        var to = node - arriving * d - right * (CityMap.HalfRoad + 2f) + new Vector3(0, 0.15f, 0);
        var pathGo = new GameObject("ps_walk_path", lv.transform);
        var path = pathGo.AddComponent<WaypointPath>();
        path.Add(from).Add(to);
        var ps = Figures.Person("ps_walk", lv.transform, 4);
        ps.transform.position = from;
        ps.transform.yaw = CityMap.YawOf(-right);
        var f = ps.GetComponent<PathFollower>()!;
        f.path = path; f.hideAtEnd = false; f.loop = false; f.speed = 1.8f;
        ps.AddComponent<Pedestrian>().startOnWalk = true;
        into.ps_walk = ps.GetComponent<Animator>()!;
    }
}
