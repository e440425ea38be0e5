using System.Numerics;

namespace Trellovan.Desktop.Render;

/// <summary>The six planes of a view, from a view-projection matrix in System.Numerics' row-vector convention.</summary>
struct Frustum
{
    Vector4 l, r, b, t, n, f;

    public void Set(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        l = N(c4 + c1); r = N(c4 - c1); b = N(c4 + c2); t = N(c4 - c2);
        n = N(c3); f = N(c4 - c3); // depth runs 0..w in System.Numerics projections
    }

    static Vector4 N(Vector4 p) { float k = new Vector3(p.X, p.Y, p.Z).Length(); return k > 0 ? p / k : p; }

    public readonly bool Sees(Vector3 c, float radius) =>
        D(l, c) > -radius && D(r, c) > -radius && D(b, c) > -radius && D(t, c) > -radius && D(n, c) > -radius && D(f, c) > -radius;

    static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
