using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// A level's traffic cones, where they stand. They are no physics bodies: a bus along a row of them would
/// make the physics pair it with cone after cone every step, and a touch is all a cone has to tell, which
/// the bay's run works out from the bus's outline (<see cref="Touching"/>).
/// </summary>
public sealed class ConeField : Component
{
    public const float Radius = 0.25f;
    public Vector3[] cones = Array.Empty<Vector3>();

    /// <summary>The first cone within a bus's outline (centre, heading, width × length) that is not yet in <paramref name="touched"/>, or −1.</summary>
    public int Touching(Vector3 centre, Vector3 heading, Vector2 size, bool[] touched)
    {
        heading.Y = 0;
        heading = heading.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(heading);
        var right = PosePath.RightOf(heading);
        for (int i = 0; i < cones.Length; i++)
        {
            if (i < touched.Length && touched[i]) continue;
            var d = cones[i] - centre;
            float u = MathF.Max(0, MathF.Abs(Vector3.Dot(d, heading)) - size.Y / 2), v = MathF.Max(0, MathF.Abs(Vector3.Dot(d, right)) - size.X / 2);
            if (u * u + v * v < Radius * Radius) return i;
        }
        return -1;
    }
}
