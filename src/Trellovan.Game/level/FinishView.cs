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
        transform.position = bus.position + h * ahead + right * side + new Vector3(0, up, 0);
        transform.LookAt(subject);
    }
}
