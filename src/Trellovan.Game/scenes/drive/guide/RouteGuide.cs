using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The line on the road ahead: a few markers laid along the level's own route from the bus's nose to the
/// next checkpoint (never shorter than <see cref="minAhead"/>, never longer than <see cref="maxAhead"/>),
/// moved every frame; a <see cref="linerender_controller"/> draws the line through them. Because it follows
/// the route, it keeps to the lane the lesson asks for: it never leads across a double line.
/// </summary>
public sealed class RouteGuide : Component
{
    public Transform[] markers = Array.Empty<Transform>();
    public LineRenderer? line;
    public float minAhead = 35f, maxAhead = 90f;
    public float lift = 0.18f;

    Levelsmanger? level;
    float[] along = Array.Empty<float>();     // distance along the route at each route point
    float[] checkpoints = Array.Empty<float>();
    GameObject[] checkpointZones = Array.Empty<GameObject>();
    int near;

    /// <summary>Metres along the route where the bus is now (its rear axle, as the route is driven).</summary>
    public float BusDistance { get; private set; }
    /// <summary>Metres along the route of the checkpoint the line leads to.</summary>
    public float NextCheckpoint { get; private set; }
    /// <summary>The world point the line leads to.</summary>
    public Vector3 Target { get; private set; }
    /// <summary>Where the next checkpoint is (it stays put until driven through), and whether it is the route's end.</summary>
    public Vector3 CheckpointPoint { get; private set; }
    public bool CheckpointIsEnd { get; private set; }

    /// <summary>The zones the guide leads to in turn: checkpoints, the station, the pumps and the finish.</summary>
    public static bool IsCheckpoint(string tag) => tag is ZoneTag.Cube or ZoneTag.Pickup or ZoneTag.Fuel or ZoneTag.Finish;

    protected override void Update()
    {
        var gm = Gamemanger.instance;
        var lm = Levelsmanger.instance;
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        bool driving = IsAlive(gm) && gm!.hud.drv_canvas != null && gm.hud.drv_canvas.activeInHierarchy && bus != null && IsAlive(lm) && lm!.route.Length >= 2;
        if (line != null && line.enabled != driving) line.enabled = driving;
        if (!driving) return;
        if (!ReferenceEquals(lm, level)) Learn(lm!);

        var route = lm!.route;
        var fwd = bus!.transform.forward; fwd.Y = 0;
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
        var rear = bus.transform.position - fwd * bus.rearAxleOffset;
        BusDistance = Locate(route, rear);

        // The next checkpoint still to be driven through.
        float next = along[^1];
        for (int i = 0; i < checkpoints.Length; i++)
        {
            if (checkpoints[i] <= BusDistance + 1f || !checkpointZones[i].activeSelf) continue;
            next = checkpoints[i];
            break;
        }
        NextCheckpoint = next;
        CheckpointPoint = At(route, next);
        CheckpointIsEnd = next >= along[^1] - 1f;
        float from = Math.Min(BusDistance + bus.rearAxleOffset + NoseOf(bus) + 2f, along[^1]);
        float to = Math.Clamp(next, BusDistance + minAhead, BusDistance + maxAhead);
        to = Math.Min(to, along[^1]);
        if (to < from) from = to;
        Target = At(route, to);
        int n = markers.Length;
        for (int k = 0; k < n; k++)
        {
            float s = n == 1 ? to : from + (to - from) * k / (n - 1);
            markers[k].position = At(route, s) + new Vector3(0, lift, 0);
        }
    }

    BusController? measured;
    float nose;

    /// <summary>Centre to front of the bus.</summary>
    float NoseOf(BusController bus)
    {
        if (!ReferenceEquals(bus, measured)) { measured = bus; nose = (bus.GetComponent<BoxCollider>()?.size.Z ?? 12f) / 2; }
        return nose;
    }

    void Learn(Levelsmanger lm)
    {
        level = lm;
        near = 0;
        var route = lm.route;
        along = new float[route.Length];
        for (int i = 1; i < route.Length; i++) along[i] = along[i - 1] + Vector3.Distance(Flat(route[i - 1]), Flat(route[i]));
        var found = new List<(float s, GameObject zone)>();
        foreach (var child in lm.transform.Children)
        {
            var go = child.gameObject;
            var box = go.GetComponent<BoxCollider>();
            if (box == null || !box.isTrigger || !IsCheckpoint(go.tag)) continue;
            near = 0;
            found.Add((Locate(route, go.transform.position, wide: true), go));
        }
        found.Sort((a, b) => a.s.CompareTo(b.s));
        checkpoints = found.Select(f => f.s).ToArray();
        checkpointZones = found.Select(f => f.zone).ToArray();
        near = 0;
    }

    /// <summary>Distance along the route of the point nearest to p, searched near the last answer (or everywhere).</summary>
    float Locate(Vector3[] route, Vector3 p, bool wide = false)
    {
        p = Flat(p);
        int lo = wide ? 0 : Math.Max(0, near - 3), hi = wide ? route.Length - 1 : Math.Min(route.Length - 1, near + 25);
        float best = float.MaxValue, bestS = 0; int bestI = near;
        for (int i = lo; i < hi; i++)
        {
            var a = Flat(route[i]); var ab = Flat(route[i + 1]) - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(p, a + ab * u);
            if (d < best) { best = d; bestI = i; bestS = along[i] + u * (along[i + 1] - along[i]); }
        }
        if (!wide) near = bestI;
        return bestS;
    }

    Vector3 At(Vector3[] route, float s)
    {
        if (s <= 0) return route[0];
        int i = Math.Max(0, near - 3);
        if (along[i] > s) i = 0;
        while (i < route.Length - 2 && along[i + 1] < s) i++;
        float seg = along[i + 1] - along[i];
        float u = seg > 1e-6f ? Math.Clamp((s - along[i]) / seg, 0f, 1f) : 0f;
        return Vector3.Lerp(route[i], route[i + 1], u);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
