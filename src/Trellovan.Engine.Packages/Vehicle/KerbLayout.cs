using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>A raised slab of ground ringed by a kerb: a rectangle in x/z with rounded corners.</summary>
public readonly record struct KerbSlab(float x0, float z0, float x1, float z1, float radius);

/// <summary>
/// The raised ground a vehicle meets at a kerb: slabs (pavements, blocks) and dropped kerbs (driveways and
/// ramps where the edge is flat). The bus asks what each wheel stands on; the scene fills the lists.
/// </summary>
public sealed class KerbLayout : Component
{
    public enum Ground { Road, Dropped, Raised }

    /// <summary>Height of the slabs above the road, metres.</summary>
    public float height = 0.15f;
    public readonly List<KerbSlab> slabs = new();
    /// <summary>Rectangles (x0, z0, x1, z1) where a slab's edge is dropped to the road.</summary>
    public readonly List<(float x0, float z0, float x1, float z1)> dropped = new();

    /// <summary>
    /// What a point stands on. On a slab, <paramref name="normal"/> points out of it across the nearest kerb
    /// and <paramref name="depth"/> is how far in from that kerb the point lies.
    /// </summary>
    public Ground At(Vector3 p, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero; depth = 0;
        for (int i = 0; i < slabs.Count; i++)
        {
            var s = slabs[i];
            if (p.X <= s.x0 || p.X >= s.x1 || p.Z <= s.z0 || p.Z >= s.z1) continue;
            float r = MathF.Min(s.radius, MathF.Min(s.x1 - s.x0, s.z1 - s.z0) / 2);
            // The nearest point of the rectangle shrunk by the corner radius: a point further than r from it is
            // beyond a rounded corner, on the road.
            float qx = Math.Clamp(p.X, s.x0 + r, s.x1 - r), qz = Math.Clamp(p.Z, s.z0 + r, s.z1 - r);
            float dx = p.X - qx, dz = p.Z - qz;
            float d2 = dx * dx + dz * dz;
            if (d2 >= r * r && r > 0) continue;
            if (d2 > 1e-8f)
            {
                float d = MathF.Sqrt(d2);
                normal = new Vector3(dx / d, 0, dz / d);
                depth = r - d;
            }
            else
            {
                // Deep inside: the nearest straight edge.
                float w = p.X - s.x0, e = s.x1 - p.X, n = p.Z - s.z0, so = s.z1 - p.Z;
                depth = MathF.Min(MathF.Min(w, e), MathF.Min(n, so));
                normal = depth == w ? -Vector3.UnitX : depth == e ? Vector3.UnitX : depth == n ? -Vector3.UnitZ : Vector3.UnitZ;
            }
            for (int k = 0; k < dropped.Count; k++)
            {
                var q = dropped[k];
                if (p.X > q.x0 && p.X < q.x1 && p.Z > q.z0 && p.Z < q.z1) return Ground.Dropped;
            }
            return Ground.Raised;
        }
        return Ground.Road;
    }

    /// <summary>Whether a point is off the road: on a pavement, a block or a driveway.</summary>
    public bool OffRoad(Vector3 p) => At(p, out _, out _) != Ground.Road;
}
