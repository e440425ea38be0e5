using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Turns a <see cref="BayPlan"/> into its level object: the spawn, the drive as the route (with its gears),
/// the painted bay with its three outlines, the marker over it, the cones, parked buses and walls, and the
/// viewpoints of the finish.
/// </summary>
public static class BayBuilder
{
    /// <summary>The longest bus of the garage, which every cone must clear: rear overhang and front reach from the rear axle, half width.</summary>
    public const float Back = 0.25f * 13.5f, Front = 0.75f * 13.5f, HalfWidth = 2.55f / 2;
    public const float ConeRadius = 0.25f;
    const float Paint = 0.06f;

    static readonly Color Idle = Color.Hex("#f4f4f4"), Close = Color.Hex("#ffb020"), Parked = Color.Hex("#4dff88");
    static readonly Color ConeOrange = Color.Hex("#ff6a13"), Stripe = Color.Hex("#f2f2f2"), Rubber = Color.Hex("#2b2b2b");
    static readonly Color[] Liveries = { Color.Hex("#e63946"), Color.Hex("#f4a261"), Color.Hex("#2a9d8f"), Color.Hex("#457b9d"), Color.Hex("#8e7dbe") };

    /// <summary>The drive as poses of the rear axle and their gears, ending at the bay.</summary>
    public static (List<PosePath.Pose> poses, List<sbyte> gears) Drive(BayPlan plan)
    {
        var start = BayPlan.ParsePose(plan.start);
        var rear = new PosePath.Pose(start.at - start.heading * BayPlan.RearAxle, start.heading);
        var bay = BayPlan.ParsePose(plan.bay);
        var poses = new List<PosePath.Pose>();
        var gears = new List<sbyte>();
        var steps = plan.drive.Trim();
        string? last = null;
        if (steps.EndsWith('*'))
        {
            int cut = steps.LastIndexOf(',');
            last = (cut < 0 ? steps : steps[(cut + 1)..]).Trim();
            steps = cut < 0 ? "" : steps[..cut];
        }
        var end = PosePath.Drive(rear, steps, poses, gears);
        if (last != null)
        {
            int gear = last.StartsWith('B') ? -1 : 1;
            var goal = bay.at - bay.heading * BayPlan.RearAxle;
            var d = goal - end.at;
            float along = Vector3.Dot(d, end.heading) * gear;
            float across = Vector3.Dot(d, PosePath.RightOf(end.heading));
            float skew = MathF.Acos(Math.Clamp(Vector3.Dot(end.heading, bay.heading), -1f, 1f)) * 180f / MathF.PI;
            if (MathF.Abs(across) > 0.35f || skew > 2f || along < -0.05f)
                throw new FormatException($"parking level {plan.number}: the drive ends {across:F2} m beside and {skew:F1}° off the bay, {along:F1} m short");
            if (along > 0.05f) PosePath.Drive(end, (gear > 0 ? "F " : "B ") + along.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), poses, gears);
        }
        return (poses, gears);
    }

    /// <param name="kind">The mode's word in the level's and its meshes' names ("parking", "offroad").</param>
    public static GameObject Build(BayPlan plan, string kind = "parking")
    {
        var lv = new GameObject($"{kind}_level{plan.number}");
        var lm = lv.AddComponent<Levelsmanger>();
        lm.number = plan.number;
        lm.instruction = plan.instruction;
        lm.touchesAllowed = plan.touches;
        lm.timeLimit = plan.timeLimit;
        lm.par = plan.par;
        var (poses, gears) = Drive(plan);
        lm.route = poses.Select(p => p.at).ToArray();
        lm.routeGear = gears.ToArray();

        var start = BayPlan.ParsePose(plan.start);
        var spawn = new GameObject("playerposition", lv.transform);
        spawn.transform.position = start.at;
        spawn.transform.yaw = PosePath.YawOf(start.heading);
        lm.playerposition = spawn.transform;

        var bayPose = BayPlan.ParsePose(plan.bay);
        float y = plan.ground + Paint;
        var bayGo = new GameObject("bay", lv.transform);
        bayGo.transform.position = bayPose.at + new Vector3(0, y, 0);
        bayGo.transform.yaw = PosePath.YawOf(bayPose.heading);
        var bay = bayGo.AddComponent<ParkingBay>();
        bay.size = new Vector2(plan.bayWidth, plan.bayLength);
        bay.idleLook = Look(bayGo, "bay_idle", bay.size, Idle);
        bay.closeLook = Look(bayGo, "bay_close", bay.size, Close);
        bay.parkedLook = Look(bayGo, "bay_parked", bay.size, Parked);
        bay.closeLook.SetActive(false); bay.parkedLook.SetActive(false);
        lm.bay = bay;

        var solid = new MeshBuilder();
        var paint = new MeshBuilder();
        // A darker floor inside the lines, so the bay reads from afar and from low down.
        solid.Flat(bayPose.at + new Vector3(0, y - 0.02f, 0), plan.bayWidth, plan.bayLength, Color.Hex("#2e3a52"), PosePath.YawOf(bayPose.heading));
        Nose(paint, bayPose, plan.bayLength, y);
        int colliders = 0;
        var cones = new List<Vector3>();
        foreach (var line in plan.props)
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (w[0])
            {
                case "parked":
                {
                    var (at, yaw) = Beside(bayPose, plan, w[1], w.Length > 2 ? F(w[2]) : 2f);
                    CityScenery.ParkedBus(solid, at + new Vector3(0, plan.ground, 0), yaw, Liveries[colliders % Liveries.Length]);
                    Solid(lv, "parked_" + colliders++, "parked", at, new Vector3(2.6f, 3.2f, 12f), yaw);
                    break;
                }
                case "wall":
                {
                    float s = w[1] == "ahead" ? 1 : -1;
                    var at = bayPose.at + bayPose.heading * (s * (plan.bayLength / 2 + 1.2f));
                    float yaw = PosePath.YawOf(bayPose.heading);
                    Wall(solid, at + new Vector3(0, plan.ground, 0), bayPose.heading, plan.bayWidth + 3f);
                    Solid(lv, "wall_" + colliders++, "wall", at, new Vector3(plan.bayWidth + 3f, 1.2f, 0.5f), yaw);
                    break;
                }
                case "cones":
                case "gate":
                {
                    // A gate is two cones a side; a row runs from S0 to S1, a cone every 3 m.
                    bool gate = w[0] == "gate";
                    float s0 = F(w[1]), s1 = gate ? s0 + 0.6f : F(w[2]), clear = F(w[gate ? 2 : 3]), step = gate ? 0.6f : 3f;
                    foreach (var side in new[] { -1, 1 })
                    {
                        for (float s = s0; s <= s1 + 0.01f; s += step)
                        {
                            var at = ConeAt(poses, s, side, clear);
                            Cone(solid, at, plan.ground);
                            cones.Add(at);
                        }
                    }
                    break;
                }
                case "bays":
                {
                    int n = (int)F(w[1]);
                    var right = PosePath.RightOf(bayPose.heading);
                    for (int k = 1; k <= n; k++)
                        foreach (var side in new[] { -1, 1 })
                            Outline(paint, bayPose.at + right * (side * k * plan.bayWidth) + new Vector3(0, y - 0.005f, 0), bayPose.heading, new Vector2(plan.bayWidth, plan.bayLength), Color.Hex("#d8d8d8"));
                    break;
                }
                default: throw new FormatException($"parking level {plan.number}: unknown prop '{line}'");
            }
        }
        if (cones.Count > 0) lv.AddComponent<ConeField>().cones = cones.ToArray();
        if (solid.VertexCount > 0) Part(lv, "props", solid.Build(kind + "_props_" + plan.number), false);
        Part(lv, "bay_paint", paint.Build(kind + "_paint_" + plan.number), true);

        lm.finishpoint = Marker(lv, bayPose.at + new Vector3(0, plan.ground, 0));
        lm.lerp_target = LevelBuilder.View(lv, "lerp_target", bayPose.at, bayPose.heading, -17f, 7f, 11f);
        lm.lerp_target2 = LevelBuilder.View(lv, "lerp_target2", bayPose.at, bayPose.heading, 16f, -6f, 9f);
        // At the finish: high over the street side of the bus, the bay's green lines round it in view.
        var view = lm.lerp_target.gameObject.AddComponent<FinishView>();
        view.ahead = -13f; view.side = -6f; view.up = 12f;
        lm.lights = new GameObject("lights", lv.transform);
        lv.SetActive(false);
        return lv;
    }

    /// <summary>A parked bus beside the bay (left, right) or in line with it (ahead, behind), a gap of metres clear of its lines.</summary>
    static (Vector3 at, float yaw) Beside(PosePath.Pose bay, BayPlan plan, string where, float gap)
    {
        var right = PosePath.RightOf(bay.heading);
        float yaw = PosePath.YawOf(bay.heading);
        return where switch
        {
            "left" => (bay.at - right * (plan.bayWidth / 2 + 0.6f + 1.3f), yaw),
            "right" => (bay.at + right * (plan.bayWidth / 2 + 0.6f + 1.3f), yaw),
            "ahead" => (bay.at + bay.heading * (plan.bayLength / 2 + gap + 6f), yaw),
            "behind" => (bay.at - bay.heading * (plan.bayLength / 2 + gap + 6f), yaw),
            _ => throw new FormatException($"parking level {plan.number}: no place '{where}' for a parked bus"),
        };
    }

    /// <summary>
    /// A cone beside the drive at s metres along it: as near as it can stand while the longest bus, driving
    /// the drive, keeps <paramref name="clear"/> metres from it.
    /// </summary>
    public static Vector3 ConeAt(List<PosePath.Pose> poses, float s, int side, float clear)
    {
        int i = Math.Clamp((int)MathF.Round(s), 0, poses.Count - 1);
        var p = poses[i];
        var right = PosePath.RightOf(p.heading);
        for (float off = HalfWidth; off < 12f; off += 0.05f)
        {
            var q = p.at + p.heading * (BayPlan.RearAxle) + right * (side * off);
            if (Clearance(poses, q, i - 30, i + 30) >= clear + ConeRadius) return q;
        }
        return p.at + right * (side * 12f);
    }

    /// <summary>The least distance from a point to the longest bus anywhere along a stretch of the drive.</summary>
    public static float Clearance(List<PosePath.Pose> poses, Vector3 q, int from = 0, int to = int.MaxValue)
    {
        float best = float.MaxValue;
        for (int i = Math.Max(0, from); i <= Math.Min(poses.Count - 1, to); i++)
        {
            var (at, h) = poses[i];
            var d = q - at;
            float u = Vector3.Dot(d, h), v = Vector3.Dot(d, PosePath.RightOf(h));
            float du = MathF.Max(0, MathF.Max(u - Front, -Back - u)), dv = MathF.Max(0, MathF.Abs(v) - HalfWidth);
            best = MathF.Min(best, MathF.Sqrt(du * du + dv * dv));
        }
        return best;
    }

    static void Cone(MeshBuilder b, Vector3 at, float ground)
    {
        var g = at + new Vector3(0, ground, 0);
        b.Box(g + new Vector3(0, 0.03f, 0), new Vector3(0.56f, 0.06f, 0.56f), Rubber);
        b.Cylinder(g + new Vector3(0, 0.06f, 0), 0.24f, 0.72f, ConeOrange, 8, 0.04f);
        b.Cylinder(g + new Vector3(0, 0.36f, 0), 0.145f, 0.14f, Stripe, 8, 0.12f);
    }

    static void Wall(MeshBuilder b, Vector3 at, Vector3 heading, float width)
    {
        float yaw = PosePath.YawOf(heading);
        var right = PosePath.RightOf(heading);
        int n = (int)MathF.Ceiling(width / 1f);
        for (int k = 0; k < n; k++)
        {
            var c = at + right * (-width / 2 + (k + 0.5f) * width / n);
            b.Box(c + new Vector3(0, 0.6f, 0), new Vector3(width / n, 1.2f, 0.5f), k % 2 == 0 ? Color.Hex("#f2c12e") : Color.Hex("#22262b"), yaw);
        }
    }

    static GameObject Solid(GameObject lv, string name, string tag, Vector3 at, Vector3 size, float yaw)
    {
        var go = new GameObject(name, lv.transform);
        go.tag = tag;
        go.transform.position = at + new Vector3(0, size.Y / 2, 0);
        go.transform.yaw = yaw;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>The bay's outline in one colour, as a child of the bay (it lies in the bay's own frame).</summary>
    static GameObject Look(GameObject bay, string name, Vector2 size, Color colour)
    {
        var b = new MeshBuilder();
        Outline(b, Vector3.Zero, Vector3.UnitZ, size, colour);
        var go = new GameObject(name, bay.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = b.Build(name);
        r.emissive = true;
        return go;
    }

    static void Outline(MeshBuilder b, Vector3 centre, Vector3 heading, Vector2 size, Color colour)
    {
        var right = PosePath.RightOf(heading);
        var f = heading * (size.Y / 2); var s = right * (size.X / 2);
        const float w = 0.3f;
        Shapes.Strip(b, centre - f - s, centre + f - s, w, colour);
        Shapes.Strip(b, centre - f + s, centre + f + s, w, colour);
        Shapes.Strip(b, centre + f - s - right * (w / 2), centre + f + s + right * (w / 2), w, colour);
        Shapes.Strip(b, centre - f - s - right * (w / 2), centre - f + s + right * (w / 2), w, colour);
    }

    /// <summary>A chevron near the bay's front line: where the bus's nose goes.</summary>
    static void Nose(MeshBuilder b, PosePath.Pose bay, float length, float y)
    {
        var right = PosePath.RightOf(bay.heading);
        var tip = bay.at + bay.heading * (length / 2 - 1.2f) + new Vector3(0, y, 0);
        var back = tip - bay.heading * 1.1f;
        var c = Color.Hex("#ffe14d");
        Shapes.Strip(b, back - right * 0.9f, tip, 0.25f, c);
        Shapes.Strip(b, back + right * 0.9f, tip, 0.25f, c);
    }

    /// <summary>A glowing marker floating over the bay, seen from afar; hidden when the finish camera takes over.</summary>
    static GameObject Marker(GameObject lv, Vector3 at)
    {
        var go = new GameObject("finishpoint", lv.transform);
        go.transform.position = at + new Vector3(0, 6.5f, 0);
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -0.9f, 0), 0.05f, 0.9f, Parked, 6, 0.75f);
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.5f), Parked);
        Part(go, "marker", b.Build("bay_marker"), true);
        go.AddComponent<Bob3D>();
        return go;
    }

    static void Part(GameObject parent, string name, Mesh mesh, bool glow)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        r.emissive = glow;
    }

    static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Bobs its object gently up and down (the marker over a bay).</summary>
public sealed class Bob3D : Component
{
    public float amplitude = 0.35f, rate = 2.2f;
    Vector3 home;
    bool homed;

    protected override void Update()
    {
        if (!homed) { home = transform.localPosition; homed = true; }
        transform.localPosition = home + new Vector3(0, amplitude * MathF.Sin((float)Time.time * rate), 0);
    }
}
