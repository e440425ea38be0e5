using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Trellovan.Desktop.Render;

/// <summary>2D drawing in window pixels: rounded rectangles, borders and pictures.</summary>
static class Shapes
{
    public static Rectangle Rl(Trellovan.Engine.Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Segments per quarter circle so that the polygon strays at most a quarter pixel from the true arc. More
    /// only add thin slivers, which a CPU rasteriser pays for block by block.
    /// </summary>
    static int Segments(float radius)
    {
        if (radius <= 1f) return 4;
        float half = MathF.Acos(1f - MathF.Min(1f, 0.25f / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / half), 4, 32);
    }

    public static void Rounded(Rectangle r, float radius, RColor c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        if (radius < 0.5f) { Raylib.DrawRectangleRec(r, c); return; }
        Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2 * radius / shortSide), Segments(radius), c);
    }

    /// <summary>A border drawn inside the rectangle so it never grows the widget.</summary>
    public static void Border(Rectangle r, float radius, float thickness, RColor c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        if (inner.Width <= 0 || inner.Height <= 0) { Rounded(r, radius, c); return; }
        float ir = MathF.Max(0, radius - thickness);
        float shortSide = MathF.Min(inner.Width, inner.Height);
        Raylib.DrawRectangleRoundedLinesEx(inner, ir < 0.5f ? 0 : MathF.Min(1f, 2 * ir / shortSide), Segments(radius), thickness, c);
    }

    /// <summary>
    /// The upper half of a rounded rectangle (rounded top corners, straight bottom), drawn as one fan in
    /// Raylib's batch: no clipping, so nothing forces the batch out.
    /// </summary>
    public static void TopHalf(Rectangle r, float radius, RColor c)
    {
        float h = r.Height / 2;
        float rad = Math.Clamp(radius, 0, MathF.Min(r.Width / 2, h));
        var tex = Raylib.GetShapesTexture();
        var uvRect = Raylib.GetShapesTextureRectangle();
        float u = (uvRect.X + uvRect.Width / 2) / tex.Width, v = (uvRect.Y + uvRect.Height / 2) / tex.Height;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + h / 2);
        int seg = Segments(rad);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Outline clockwise on screen: bottom-left, up the left side, over the two arcs, down to bottom-right.
        var prev = new Vector2(r.X, r.Y + h);
        Fan(centre, ref prev, new Vector2(r.X, r.Y + rad), u, v);
        for (int corner = 0; corner < 2; corner++)
        {
            var cc = corner == 0 ? new Vector2(r.X + rad, r.Y + rad) : new Vector2(r.X + r.Width - rad, r.Y + rad);
            for (int i = 1; i <= seg; i++)
            {
                float a = MathF.PI * (1 + 0.5f * corner) + 0.5f * MathF.PI * i / seg;
                Fan(centre, ref prev, cc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad, u, v);
            }
        }
        Fan(centre, ref prev, new Vector2(r.X + r.Width, r.Y + h), u, v);
        Fan(centre, ref prev, new Vector2(r.X, r.Y + h), u, v);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // One triangle of a fan as a quad with a repeated corner (see Fills.Radial), counter-clockwise on screen.
    // Raylib's batch starts a new buffer by itself when one fills up between whole quads.
    static void Fan(Vector2 centre, ref Vector2 prev, Vector2 next, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(centre.X, centre.Y); Rlgl.Vertex2f(next.X, next.Y); Rlgl.Vertex2f(prev.X, prev.Y); Rlgl.Vertex2f(prev.X, prev.Y);
        prev = next;
    }

    public static void Picture(Texture2D tex, Rectangle dst, RColor tint)
    {
        // Only the visible part: the same picture, fewer pixels to blend.
        var v = TextureCache.Visible(tex);
        if (v.Width <= 0 || v.Height <= 0 || tex.Width <= 0 || tex.Height <= 0) return;
        float kx = dst.Width / tex.Width, ky = dst.Height / tex.Height;
        var cut = new Rectangle(dst.X + v.X * kx, dst.Y + v.Y * ky, v.Width * kx, v.Height * ky);
        Raylib.DrawTexturePro(tex, v, cut, Vector2.Zero, 0, tint);
    }

    /// <summary>The largest rectangle of the picture's proportions centred in r.</summary>
    public static Rectangle Fit(Rectangle r, int w, int h)
    {
        if (w <= 0 || h <= 0) return r;
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new Rectangle(r.X + (r.Width - fw) / 2, r.Y + (r.Height - fh) / 2, fw, fh);
    }
}
