/*
 * Builds shapes as functions that return a point's signed distance to an outline. The primitives
 * return closures, Union, Grow and Shift wrap such closures, and Regular and Star only produce
 * corner arrays for Polygon. Nothing is computed until the finished Field is called, which the
 * picture painter does at block and pixel centres, with y growing downwards.
 */
using System.Numerics;

namespace Trellovan.Game.Scenes;

/// <summary>Signed distances (negative inside) of the shapes the notice pictures are made of.</summary>
internal static class Sdf
{
    public delegate float Field(float x, float y);

    public static Field Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Field Box(float cx, float cy, float hw, float hh, float radius = 0) => (x, y) =>
    {
        // The box is first shrunk by the radius, which the last line adds back. For Box(88, 178,
        // 17, 62, 17) at (105, 178), qx is 17 and qy is -45, so the result is 17 - 17 = 0, on the
        // edge.
        float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    public static Field Segment(Vector2 a, Vector2 b, float thickness) => (x, y) =>
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        // The floor under the squared length avoids dividing zero by zero when both ends coincide;
        // the segment is then a disc.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * t) - thickness / 2;
    };

    /// <summary>A thick polyline with round joints.</summary>
    public static Field Stroke(float thickness, params Vector2[] pts)
    {
        // Needs at least one point; a single point gives no parts, and the empty union paints
        // nothing.
        var parts = new Field[pts.Length - 1];
        for (int i = 0; i < parts.Length; i++) parts[i] = Segment(pts[i], pts[i + 1], thickness);
        return Union(parts);
    }

    public static Field Polygon(params Vector2[] pts) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue; bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var e = pts[j] - pts[i]; var w = p - pts[i];
            var proj = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0, 1);
            d = MathF.Min(d, proj.LengthSquared());
            // Each edge crossed to the right of the point flips the flag. The first test also
            // rules out horizontal edges, so the division never meets a zero height.
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X) inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    };

    /// <summary>A regular polygon with n corners around a centre, the first corner at the given angle (radians, 0 = right).</summary>
    public static Vector2[] Regular(int n, float cx, float cy, float r, float startAngle)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = startAngle + i * MathF.Tau / n;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A star: corners alternate between the outer and the inner radius.</summary>
    public static Vector2[] Star(int points, float cx, float cy, float outer, float inner, float startAngle)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = startAngle + i * MathF.PI / points, r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static Field Union(params Field[] parts) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var f in parts) d = MathF.Min(d, f(x, y));
        return d;
    };

    /// <summary>The shape grown (positive) or shrunk (negative) by a margin; growing also rounds its corners.</summary>
    public static Field Grow(Field f, float by) => (x, y) => f(x, y) - by;

    public static Field Shift(Field f, float dx, float dy) => (x, y) => f(x - dx, y - dy);
}
