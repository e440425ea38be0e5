using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// One verdict per crossing of a stop line. The light's red and green zones lie on the same strip across the road;
/// a 12 m bus is over that strip for a second or more, and the light may change meanwhile. A zone the light shows
/// while the bus is still over the strip (so its crossing has been judged already) stays closed until the bus has
/// left the strip; the next crossing is judged again.
/// </summary>
public sealed class StopLineLatch : Component
{
    BoxCollider? zone;

    protected override void Awake() => zone = GetComponent<BoxCollider>();

    protected override void OnEnable()
    {
        if (zone != null && BusOver()) zone.enabled = false;
    }

    protected override void Update()
    {
        if (zone != null && !zone.enabled && !BusOver()) zone.enabled = true;
    }

    /// <summary>Whether the player's bus overlaps the strip, as two rectangles on the ground.</summary>
    bool BusOver()
    {
        var pm = Playermanger.instance;
        if (!IsAlive(pm) || zone == null) return false;
        var body = pm!.GetComponent<BoxCollider>();
        if (body == null) return false;
        return Overlap(Ground(zone), Ground(body));
    }

    readonly record struct Box2(Vector2 c, Vector2 u, Vector2 v, float hu, float hv);

    static Box2 Ground(BoxCollider b)
    {
        var t = b.transform;
        var c = t.TransformPoint(b.center);
        var f = t.forward;
        var v = new Vector2(f.X, f.Z);
        v = v.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(v);
        var s = t.lossyScale;
        return new Box2(new Vector2(c.X, c.Z), new Vector2(v.Y, -v.X), v, MathF.Abs(b.size.X * s.X) / 2, MathF.Abs(b.size.Z * s.Z) / 2);
    }

    static bool Overlap(Box2 a, Box2 b)
    {
        Span<Vector2> axes = stackalloc Vector2[] { a.u, a.v, b.u, b.v };
        foreach (var axis in axes)
        {
            float ra = a.hu * MathF.Abs(Vector2.Dot(a.u, axis)) + a.hv * MathF.Abs(Vector2.Dot(a.v, axis));
            float rb = b.hu * MathF.Abs(Vector2.Dot(b.u, axis)) + b.hv * MathF.Abs(Vector2.Dot(b.v, axis));
            if (MathF.Abs(Vector2.Dot(b.c - a.c, axis)) > ra + rb) return false;
        }
        return true;
    }
}
