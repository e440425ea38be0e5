using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The viewpoint the easing camera glides to at the finish. When the bus reaches the finish it takes its place
/// round the bus where the bus came to a stop, on the door side, so the bus and the riders stepping out are in
/// view. Until then it stays where the level put it: on a level with a passenger station that is the station's
/// view, though the finish may lie far from the station.
/// </summary>
public sealed class FinishView : Component
{
    /// <summary>
    /// Metres ahead of the bus (behind it when negative), to its right (the door side) and up. Behind and to the
    /// right, the glide from the chase view is a short move that never passes through the bus or the gate.
    /// </summary>
    public float ahead = -10f, side = 6f, up = 6f;
    bool placed;

    protected override void Update()
    {
        if (placed) return;
        var gm = Gamemanger.instance;
        var pm = Playermanger.instance;
        if (!IsAlive(gm) || !IsAlive(pm) || gm!.fuel_stop != 2) return;
        placed = true;
        var bus = pm!.transform;
        var h = bus.forward; h.Y = 0;
        h = h.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(h);
        var right = new Vector3(-h.Z, 0, h.X);
        var subject = bus.position + right * 2f + new Vector3(0, 1.2f, 0); // between the doors and the riders' way
        transform.position = ClearPlace(bus.position, h, right);
        transform.LookAt(subject);
    }

    /// <summary>
    /// The usual place round the bus, or, where a tree crown, a canopy or a building stands between it and the
    /// bus, the first of a few others behind it (the door side first) that looks at the bus freely; failing those, the usual
    /// place brought in along its line to before what is in the way.
    /// </summary>
    Vector3 ClearPlace(Vector3 bus, Vector3 h, Vector3 right)
    {
        var up3 = new Vector3(0, up, 0);
        var first = bus + h * ahead + right * side + up3;
        var blockers = FindComponent<Trellovan.Engine.Packages.Vehicle.SightBlockers>();
        if (blockers == null) return first;
        var from = bus + new Vector3(0, 1.5f, 0);
        // All behind, so the glide stays short; the door side first, higher ones look over the crowns.
        (float a, float s, float u)[] others = { (ahead, side, up), (ahead * 1.2f, side * 0.5f, up + 2f), (ahead, side, up + 3f), (ahead * 0.8f, side * 0.7f, up + 6f), (ahead * 1.4f, side * 0.8f, up + 5f),
            (ahead, -side, up + 1f), (ahead * 1.2f, -side * 0.5f, up + 3f), (ahead, -side * 0.6f, up + 6f) };
        foreach (var (a, s, u) in others)
        {
            var eye = bus + h * a + right * s + new Vector3(0, u, 0);
            if (blockers.FirstHit(from, eye, 0.6f) >= 1f) return eye;
        }
        float hit = blockers.FirstHit(from, first, 0.6f);
        return from + (first - from) * MathF.Max(0.35f, hit - 0.05f);
    }
}
