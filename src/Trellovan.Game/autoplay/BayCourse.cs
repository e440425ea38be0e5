using System.Numerics;
using Trellovan.Engine.Packages.Vehicle;
using static Trellovan.Game.RouteSteps;

namespace Trellovan.Game;

/// <summary>
/// A drive to a bay as both drivers of the game read it off the level: the route cut where its gear changes
/// into legs driven forward or in reverse, where the bus is on the leg it drives, the point ahead on that
/// leg to steer for (pure pursuit from the rear axle, either way), and how far the leg still runs. The last
/// leg runs until the bus's centre stands on the bay's centre.
/// </summary>
public sealed class BayCourse
{
    readonly List<(int from, int to, int gear)> legs = new(8);
    Vector3[] route = Array.Empty<Vector3>();
    int near;

    public int Leg { get; private set; }
    public bool LastLeg => Leg >= legs.Count - 1;
    /// <summary>+1 forward, −1 reverse, for the leg being driven.</summary>
    public int Gear => legs.Count == 0 ? 1 : legs[Math.Min(Leg, legs.Count - 1)].gear;
    public int Legs => legs.Count;

    public void Learn(Levelsmanger lm)
    {
        route = lm.route;
        legs.Clear();
        Leg = 0; near = 0;
        int from = 0;
        for (int i = 1; i < route.Length; i++)
        {
            int g = lm.routeGear.Length > i && lm.routeGear[i] < 0 ? -1 : 1;
            bool last = i == route.Length - 1;
            int nextGear = !last && lm.routeGear.Length > i + 1 && lm.routeGear[i + 1] < 0 ? -1 : 1;
            if (last || nextGear != g) { legs.Add((from, i, g)); from = i; }
        }
    }

    /// <summary>On to the next leg (at a standstill, once the gear has changed).</summary>
    public void NextLeg()
    {
        if (Leg < legs.Count - 1) { Leg++; near = legs[Leg].from; }
    }

    /// <summary>Locates the rear axle on the leg (searching ahead of the last place only).</summary>
    public void Locate(Vector3 rear)
    {
        var (from, to, _) = legs[Leg];
        if (near < from || near > to) near = from;
        float best = float.MaxValue; int at = near;
        for (int i = near; i <= Math.Min(to, near + 12); i++)
        {
            float d = Vector3.DistanceSquared(Flat0(route[i]), Flat0(rear));
            if (d < best) { best = d; at = i; }
        }
        near = at;
    }

    /// <summary>Metres still to go on this leg, measured for the rear axle (the last leg: for the centre, to the bay's centre).</summary>
    public float Left(Vector3 rear, Vector3 centre, Vector3 fwd, ParkingBay? bay)
    {
        var (_, to, gear) = legs[Leg];
        if (LastLeg && bay != null) return Vector3.Dot(Flat0(bay.Centre) - Flat0(centre), fwd * gear);
        var end = Flat0(route[to]);
        var dir = to > 0 ? Flat(route[to] - route[to - 1]) : fwd * gear;
        return Vector3.Dot(end - Flat0(rear), dir);
    }

    /// <summary>The point <paramref name="look"/> metres on along the leg from where the bus is; past its end, straight on.</summary>
    public Vector3 Ahead(float look)
    {
        var (_, to, _) = legs[Leg];
        float acc = 0;
        for (int i = near; i < to; i++)
        {
            float seg = Vector3.Distance(Flat0(route[i]), Flat0(route[i + 1]));
            if (acc + seg >= look) return Vector3.Lerp(route[i], route[i + 1], (look - acc) / Math.Max(seg, 1e-3f));
            acc += seg;
        }
        var dir = to > 0 ? Flat(route[to] - route[to - 1]) : Vector3.UnitZ;
        return route[to] + dir * (look - acc);
    }

    /// <summary>The sharpest bend on the next metres of the leg (radians per metre).</summary>
    public float BendAhead(float within)
    {
        var (_, to, _) = legs[Leg];
        float acc = 0, curve = 0;
        for (int i = near; i + 2 <= to && acc < within; i++)
        {
            var a = Flat(route[i + 1] - route[i]); var b = Flat(route[i + 2] - route[i + 1]);
            float seg = Vector3.Distance(Flat0(route[i]), Flat0(route[i + 1]));
            curve = MathF.Max(curve, MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) / Math.Max(seg, 0.5f));
            acc += seg;
        }
        return curve;
    }

    /// <summary>
    /// The wheel position (−1..1) that steers the rear axle for a point, driving the leg's way: the pure
    /// pursuit arc, with the wheel the other way round in reverse (the track bends toward the wheel either way).
    /// </summary>
    public static float Steer(BusController bus, Vector3 target, int gear)
    {
        var fwd = Flat(bus.transform.forward);
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var rear = bus.transform.position - fwd * bus.rearAxleOffset;
        var to = Flat0(target) - Flat0(rear);
        var travel = fwd * gear;
        var travelRight = right * gear;
        float alpha = MathF.Atan2(Vector3.Dot(to, travelRight), Vector3.Dot(to, travel));
        float kappa = 2 * MathF.Sin(alpha) / Math.Max(1f, to.Length());
        float delta = MathF.Atan(kappa * bus.wheelbase) * gear;
        return Math.Clamp(delta / bus.SteerLimitAt(Math.Max(MathF.Abs(bus.speed), 1f)), -1f, 1f);
    }
}
