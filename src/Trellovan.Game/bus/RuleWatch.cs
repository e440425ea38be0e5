using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The rules a level checks all along the road, not only where a zone lies: the painted double line of the
/// streets the level teaches it on, the pavements (and the lots behind them), and the "30" signs. The scene
/// fills the lines, the kerbs and the limits; breaking one shows the RULE VIOLATED card naming the rule.
/// </summary>
public sealed class RuleWatch : Component
{
    /// <summary>Painted double lines that count as the rule here (ground points, ends where the paint ends).</summary>
    public List<(Vector3 a, Vector3 e)> doubleLines = new();
    /// <summary>Blocks as raised pavement: centre, half size and corner radius in the ground plane.</summary>
    public List<(Vector2 centre, Vector2 half, float radius)> kerbs = new();
    /// <summary>The paved town ends here: beyond it lies the outer pavement and the verge.</summary>
    public Vector2 roadMin, roadMax;
    /// <summary>How far past the ring road's kerb the pavement and verge reach.</summary>
    public float verge = 20f;
    /// <summary>Places off the road the level itself leads into (yards, driveways): centre and reach.</summary>
    public List<(Vector2 at, float reach)> allowed = new();
    /// <summary>Stretches under a speed limit: from the sign to the next junction, the way the sign faces.</summary>
    public List<SpeedLimit> limits = new();

    public sealed record SpeedLimit(Vector3 from, Vector3 to, float kmh);

    /// <summary>How far past the painted line (m) a wheel must be before it counts as crossed.</summary>
    public float lineMargin = 0.3f;
    /// <summary>How far a wheel must be past the kerb stone (m) before it counts as on the pavement.</summary>
    public float kerbMargin = 0.8f;
    // A wheel over the kerb on a corner is not driving on the pavement; a second up there is.
    public float pavementGrace = CityStars.PavementGrace;
    /// <summary>Speed over the limit (km/h) forgiven, and for how long the bus may be over it.</summary>
    public float speedSlack = 3f, speedGrace = 1f;

    bool lineArmed = true, kerbArmed = true;
    float onKerb, offKerb, overSpeed;
    SpeedLimit? limitFired;
    readonly Vector2[] wheels = new Vector2[4];

    /// <summary>How many times each rule was broken on this try (the command line's report and the stars read it).</summary>
    public int lineCrossings, pavementTimes, speedingTimes;

    /// <summary>A fresh try: every rule armed again.</summary>
    public void Rearm()
    {
        lineArmed = kerbArmed = true;
        onKerb = offKerb = overSpeed = 0;
        limitFired = null;
        lineCrossings = pavementTimes = speedingTimes = 0;
    }

    protected override void Update()
    {
        var pm = IsAlive(Playermanger.instance) ? Playermanger.instance! : null;
        var bus = pm?.GetComponent<BusController>();
        var body = pm?.GetComponent<Rigidbody>();
        if (pm == null || bus == null || body == null || body.isKinematic) return;
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        var fwd3 = bus.transform.forward; fwd3.Y = 0;
        if (fwd3.LengthSquared() < 1e-6f) return;
        fwd3 = Vector3.Normalize(fwd3);
        Wheels(pm, fwd3);

        CheckLine(pm, fwd3);
        CheckKerb(pm, dt);
        CheckSpeed(pm, bus, fwd3, dt);
    }

    void Wheels(Playermanger pm, Vector3 fwd3)
    {
        var box = pm.GetComponent<BoxCollider>();
        float hl = box != null ? box.size.Z / 2 : 6f, hw = box != null ? box.size.X / 2 : 1.25f;
        var c = new Vector2(pm.transform.position.X, pm.transform.position.Z);
        var f = new Vector2(fwd3.X, fwd3.Z); var s = new Vector2(-f.Y, f.X);
        float along = MathF.Max(0.5f, hl - 1.5f), side = MathF.Max(0.3f, hw - 0.3f);
        wheels[0] = c + f * along + s * side; wheels[1] = c + f * along - s * side;
        wheels[2] = c - f * along + s * side; wheels[3] = c - f * along - s * side;
    }

    /// <summary>How far (m) the bus's wheels reach past a double line onto the oncoming side; below 0 when clear.</summary>
    public float PastDoubleLine(Vector3 forward)
    {
        float worst = float.NegativeInfinity;
        foreach (var (a3, e3) in doubleLines)
        {
            var a = new Vector2(a3.X, a3.Z); var e = new Vector2(e3.X, e3.Z);
            float len = Vector2.Distance(a, e);
            if (len < 1e-3f) continue;
            var d = (e - a) / len;
            // Oncoming traffic is on the left of the way the bus is going along this street.
            float way = MathF.Sign(Vector2.Dot(new Vector2(forward.X, forward.Z), d));
            if (way == 0) way = 1;
            var left = new Vector2(d.Y, -d.X) * way;
            foreach (var w in wheels)
            {
                float t = Vector2.Dot(w - a, d);
                if (t < 0 || t > len) continue;
                worst = MathF.Max(worst, Vector2.Dot(w - a, left) - 0.23f);
            }
        }
        return worst;
    }

    void CheckLine(Playermanger pm, Vector3 fwd3)
    {
        if (doubleLines.Count == 0) return;
        float past = PastDoubleLine(fwd3);
        if (lineArmed && past > lineMargin)
        {
            lineArmed = false;
            lineCrossings++;
            Break(pm, TrafficRule.DoubleLine);
        }
        else if (!lineArmed && past < 0) lineArmed = true;
    }

    /// <summary>How far (m) a point lies onto the pavement or beyond the road's edge; below 0 on the road.</summary>
    public float OffRoad(Vector2 p)
    {
        foreach (var (at, reach) in allowed)
            if (Vector2.DistanceSquared(p, at) < reach * reach) return -1;
        // Past the ring road's outer kerb: its pavement and the verge beside it (farther out is open ground).
        float outer = MathF.Max(MathF.Max(roadMin.X - p.X, p.X - roadMax.X), MathF.Max(roadMin.Y - p.Y, p.Y - roadMax.Y));
        float worst = outer > verge ? float.NegativeInfinity : outer;
        foreach (var (centre, half, r) in kerbs)
        {
            // Inside a rounded rectangle: the depth past its edge.
            var q = Vector2.Abs(p - centre) - (half - new Vector2(r, r));
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            worst = MathF.Max(worst, -outside);
        }
        return worst;
    }

    void CheckKerb(Playermanger pm, float dt)
    {
        float depth = float.NegativeInfinity;
        foreach (var w in wheels) depth = MathF.Max(depth, OffRoad(w));
        if (depth > kerbMargin)
        {
            onKerb += dt; offKerb = 0;
            if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.tally.OnPavement(dt);
        }
        else { offKerb += dt; onKerb = 0; }
        if (kerbArmed && onKerb >= pavementGrace)
        {
            kerbArmed = false;
            pavementTimes++;
            Break(pm, TrafficRule.Pavement);
        }
        else if (!kerbArmed && offKerb >= 1f) kerbArmed = true;
    }

    /// <summary>The limit (km/h) on the stretch at a point for a bus heading that way, or 0 where none applies.</summary>
    public float LimitAt(Vector3 p, Vector3 forward, float before = 0)
    {
        var l = StretchAt(p, forward, before);
        return l?.kmh ?? 0;
    }

    SpeedLimit? StretchAt(Vector3 p, Vector3 forward, float before)
    {
        foreach (var l in limits)
        {
            var d = l.to - l.from; d.Y = 0;
            float len = d.Length();
            if (len < 1e-3f) continue;
            d /= len;
            if (Vector3.Dot(forward, d) < 0.5f) continue;
            var off = p - l.from; off.Y = 0;
            float t = Vector3.Dot(off, d);
            if (t < -before || t > len) continue;
            if (MathF.Abs(Vector3.Dot(off, new Vector3(-d.Z, 0, d.X))) > 7.5f) continue;
            return l;
        }
        return null;
    }

    void CheckSpeed(Playermanger pm, BusController bus, Vector3 fwd3, float dt)
    {
        var l = StretchAt(pm.transform.position, fwd3, 0);
        if (l == null) { overSpeed = 0; limitFired = null; return; }
        if (ReferenceEquals(l, limitFired)) return;
        overSpeed = bus.speedKmh > l.kmh + speedSlack ? overSpeed + dt : 0;
        if (overSpeed < speedGrace) return;
        limitFired = l;
        speedingTimes++;
        Break(pm, TrafficRule.SpeedLimit);
    }

    /// <summary>One card for one mistake: a zone that has just shown the same rule's card is not repeated.</summary>
    static void Break(Playermanger pm, TrafficRule rule)
    {
        var gm = IsAlive(Gamemanger.instance) ? Gamemanger.instance : null;
        var card = gm?.notices.violated_role;
        if (card != null && card.activeInHierarchy && card.GetComponent<RuleLine>()?.Text == TrafficRules.Line(rule)) return;
        pm.BreakRule(rule);
    }
}
