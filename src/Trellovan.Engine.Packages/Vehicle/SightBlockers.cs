using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// Solid shapes the chase camera must not see from inside: buildings, tree crowns, canopies. Boxes in world
/// space (a centre, a size, a yaw), kept in a coarse grid of the ground so a look along a short line only
/// meets the few boxes near it.
/// </summary>
public sealed class SightBlockers : Component
{
    const float Cell = 16f;

    readonly struct Box
    {
        public readonly Vector3 centre, half;
        public readonly float cos, sin;
        public Box(Vector3 c, Vector3 h, float yawDeg)
        {
            centre = c; half = h;
            float a = yawDeg * MathF.PI / 180f;
            cos = MathF.Cos(a); sin = MathF.Sin(a);
        }
    }

    readonly List<Box> boxes = new();
    readonly Dictionary<long, List<int>> cells = new();
    int[] seen = Array.Empty<int>();
    int stamp;

    public int Count => boxes.Count;

    /// <summary>A box standing at <paramref name="centre"/> (its middle), <paramref name="size"/> across, along and high, turned by the yaw.</summary>
    public void Add(Vector3 centre, Vector3 size, float yawDeg = 0)
    {
        int index = boxes.Count;
        boxes.Add(new Box(centre, size / 2, yawDeg));
        float reach = MathF.Sqrt(size.X * size.X + size.Z * size.Z) / 2;
        int x0 = Key(centre.X - reach), x1 = Key(centre.X + reach), z0 = Key(centre.Z - reach), z1 = Key(centre.Z + reach);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Pack(x, z);
                if (!cells.TryGetValue(k, out var list)) cells[k] = list = new List<int>(4);
                list.Add(index);
            }
    }

    static int Key(float v) => (int)MathF.Floor(v / Cell);
    static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>
    /// How far along the line from a to b (0..1) it first enters a box grown by <paramref name="pad"/>; 1 when it
    /// enters none. A box that a already stands in is looked through (the line starts inside it).
    /// </summary>
    public float FirstHit(Vector3 a, Vector3 b, float pad)
    {
        if (boxes.Count == 0) return 1f;
        if (seen.Length < boxes.Count) seen = new int[boxes.Count];
        stamp++;
        float best = 1f;
        int x0 = Key(MathF.Min(a.X, b.X) - pad), x1 = Key(MathF.Max(a.X, b.X) + pad);
        int z0 = Key(MathF.Min(a.Z, b.Z) - pad), z1 = Key(MathF.Max(a.Z, b.Z) + pad);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Pack(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    int k = list[i];
                    if (seen[k] == stamp) continue;
                    seen[k] = stamp;
                    float t = Enter(boxes[k], a, b, pad);
                    if (t < best) best = t;
                }
            }
        return best;
    }

    static float Enter(in Box box, Vector3 a, Vector3 b, float pad)
    {
        var pa = Local(box, a); var pb = Local(box, b);
        var d = pb - pa;
        var h = box.half + new Vector3(pad);
        float tIn = 0f, tOut = 1f;
        if (!Slab(pa.X, d.X, h.X, ref tIn, ref tOut) || !Slab(pa.Y, d.Y, h.Y, ref tIn, ref tOut) || !Slab(pa.Z, d.Z, h.Z, ref tIn, ref tOut)) return 1f;
        // Starting inside: nothing to pull in before.
        if (MathF.Abs(pa.X) < h.X && MathF.Abs(pa.Y) < h.Y && MathF.Abs(pa.Z) < h.Z) return 1f;
        return tIn;
    }

    static Vector3 Local(in Box box, Vector3 p)
    {
        var q = p - box.centre;
        // Undo the yaw (a yaw turns +z toward +x).
        return new Vector3(q.X * box.cos - q.Z * box.sin, q.Y, q.X * box.sin + q.Z * box.cos);
    }

    static bool Slab(float p, float d, float h, ref float tIn, ref float tOut)
    {
        if (MathF.Abs(d) < 1e-6f) return MathF.Abs(p) <= h;
        float t0 = (-h - p) / d, t1 = (h - p) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        tIn = MathF.Max(tIn, t0); tOut = MathF.Min(tOut, t1);
        return tIn <= tOut;
    }
}
