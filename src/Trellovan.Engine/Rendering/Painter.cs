/*
 * Rasterises shapes on the CPU straight into the pixel array of one texture. The outline methods
 * each hand Shape a signed distance function and a pixel box; Shape turns distance into coverage,
 * and Blend composites the colour over what is already there, so later calls paint over earlier
 * ones. Blend does not mark the texture changed; Clear, Shape and VGradient do that once, after
 * their pixels are written.
 */
using System.Numerics;

namespace Trellovan.Engine;

/// <summary>Draws shapes into a texture with soft (anti-aliased) edges; used to make the game's pictures at start-up.</summary>
public sealed class Painter
{
    public readonly Texture tex;
    public Painter(Texture tex) { this.tex = tex; }
    public static Painter New(string name, int w, int h, out Texture tex) { tex = new Texture(name, w, h); return new Painter(tex); }

    public Painter Clear(Color c) { Array.Fill(tex.pixels, c.ToRgba32()); tex.MarkChanged(); return this; }

    /// <summary>Blends colour c with coverage a into one pixel.</summary>
    public void Blend(int x, int y, Color c, float cover = 1f)
    {
        // The cast to uint turns a negative coordinate into a huge one, so one comparison per axis
        // rejects both sides.
        if ((uint)x >= (uint)tex.width || (uint)y >= (uint)tex.height) return;
        float a = Math.Clamp(c.a * cover, 0f, 1f);
        if (a <= 0) return;
        ref uint px = ref tex.pixels[y * tex.width + x];
        float dr = (px & 255) / 255f, dg = ((px >> 8) & 255) / 255f, db = ((px >> 16) & 255) / 255f, da = ((px >> 24) & 255) / 255f;
        // Source-over blending with straight alpha: the weighted colours are divided by the
        // resulting alpha. White at 0.5 over opaque black gives oa = 1 and channels of 0.5, stored
        // as 128.
        float oa = a + da * (1 - a);
        Color o = oa <= 0 ? Color.Clear : new Color((c.r * a + dr * da * (1 - a)) / oa, (c.g * a + dg * da * (1 - a)) / oa, (c.b * a + db * da * (1 - a)) / oa, oa);
        px = o.ToRgba32();
    }

    /// <summary>Fills where the signed distance (negative inside) is below zero, with a one-pixel soft edge.</summary>
    public Painter Shape(Func<float, float, float> sdf, Color c, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        // Clipping the box to the texture keeps the default int.MaxValue bounds from looping past
        // its edges.
        x1 = Math.Min(x1, tex.width); y1 = Math.Min(y1, tex.height);
        for (int y = Math.Max(0, y0); y < y1; y++)
            for (int x = Math.Max(0, x0); x < x1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                // Distance is taken at the pixel centre: -0.5 or less covers fully, 0 covers half,
                // 0.5 or more is skipped.
                if (d < 0.5f) Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
            }
        tex.MarkChanged();
        return this;
    }

    public Painter Rect(float x, float y, float w, float h, Color c) =>
        RoundRect(x, y, w, h, 0, c);

    public Painter RoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        // The half extents shrink by the radius here, and the distance function subtracts the
        // radius again, which rounds the corners without enlarging the shape.
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2 - radius, hy = h / 2 - radius;
        return Shape((px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            // Inside the inner box the first term is zero and the second gives the negative depth
            // to the nearest side.
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, c, (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);
    }

    public Painter Circle(float cx, float cy, float r, Color c) =>
        Shape((px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, c, (int)(cx - r) - 1, (int)(cy - r) - 1, (int)(cx + r) + 2, (int)(cy + r) + 2);

    /// <summary>
    /// The absolute value folds the distance around the circle, so the band straddles r: radius 10
    /// with thickness 4 covers 8 to 12.
    /// </summary>
    public Painter Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape((px, py) => MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - thickness / 2, c,
            (int)(cx - r - thickness) - 1, (int)(cy - r - thickness) - 1, (int)(cx + r + thickness) + 2, (int)(cy + r + thickness) + 2);

    public Painter Line(float ax, float ay, float bx, float by, float thickness, Color c)
    {
        var a = new Vector2(ax, ay); var b = new Vector2(bx, by);
        // The floor on the squared length avoids dividing by zero when both ends coincide; the
        // line then becomes a dot.
        var ab = b - a; float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float pad = thickness + 2;
        return Shape((px, py) =>
        {
            var p = new Vector2(px, py);
            // Clamping t to the segment gives the line round ends.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.Distance(p, a + ab * t) - thickness / 2;
        }, c, (int)(MathF.Min(ax, bx) - pad), (int)(MathF.Min(ay, by) - pad), (int)(MathF.Max(ax, bx) + pad), (int)(MathF.Max(ay, by) + pad));
    }

    /// <summary>A filled convex or concave polygon (even-odd rule), edges softened.</summary>
    public Painter Polygon(Color c, params Vector2[] pts)
    {
        // Min and Max throw on an empty point list, so at least one point is required.
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        return Shape((px, py) =>
        {
            var p = new Vector2(px, py);
            float d = float.MaxValue; bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var e = pts[j] - pts[i]; var w = p - pts[i];
                var proj = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0, 1);
                d = MathF.Min(d, proj.LengthSquared());
                // An edge counts only if its ends lie on different sides of py, which also keeps
                // the divisor from being zero. Each crossing to the right of the point flips
                // inside.
                if ((pts[i].Y > py) != (pts[j].Y > py) && px < (pts[j].X - pts[i].X) * (py - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X) inside = !inside;
            }
            return (inside ? -1 : 1) * MathF.Sqrt(d);
        }, c, (int)minX - 1, (int)minY - 1, (int)maxX + 2, (int)maxY + 2);
    }

    /// <summary>Vertical gradient over a rectangle.</summary>
    public Painter VGradient(int x, int y, int w, int h, Color top, Color bottom)
    {
        for (int j = 0; j < h; j++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour: five rows use 0,
            // 0.25, 0.5, 0.75 and 1. A single row takes the top colour.
            var c = Color.Lerp(top, bottom, h <= 1 ? 0 : j / (float)(h - 1));
            for (int i = 0; i < w; i++) Blend(x + i, y + j, c);
        }
        tex.MarkChanged();
        return this;
    }
}
