using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;
using RColor = Raylib_cs.Color;

namespace Trellovan.Desktop.Render;

/// <summary>Partly filled images: horizontal (left to right), vertical (bottom to top), radial (clockwise from the top).</summary>
static class Fills
{
    public static void Picture(Texture2D tex, Rectangle dst, float fill, FillMethod method, RColor tint)
    {
        if (fill >= 1f) { Shapes.Picture(tex, dst, tint); return; }
        if (fill <= 0f) return;
        float tw = tex.Width, th = tex.Height;
        switch (method)
        {
            case FillMethod.Horizontal:
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tw * fill, th), new Rectangle(dst.X, dst.Y, dst.Width * fill, dst.Height), Vector2.Zero, 0, tint);
                break;
            case FillMethod.Vertical:
                Raylib.DrawTexturePro(tex, new Rectangle(0, th * (1 - fill), tw, th * fill), new Rectangle(dst.X, dst.Y + dst.Height * (1 - fill), dst.Width, dst.Height * fill), Vector2.Zero, 0, tint);
                break;
            default:
                Radial(tex.Id, dst, fill, tint, plain: false);
                break;
        }
    }

    /// <summary>A plain coloured, possibly rounded, rectangle cut at its fill line.</summary>
    public static void Plain(Rectangle dst, float radius, float fill, FillMethod method, RColor c)
    {
        if (fill >= 1f) { Shapes.Rounded(dst, radius, c); return; }
        if (fill <= 0f) return;
        if (method == FillMethod.Radial) { Radial(Raylib.GetShapesTexture().Id, dst, fill, c, plain: true); return; }
        // The full shape clipped, so a rounded bar keeps its rounded start and gets a straight fill edge.
        if (method == FillMethod.Horizontal) Raylib.BeginScissorMode((int)dst.X, (int)dst.Y, (int)MathF.Ceiling(dst.Width * fill), (int)MathF.Ceiling(dst.Height) + 1);
        else { float h = dst.Height * fill; Raylib.BeginScissorMode((int)dst.X, (int)MathF.Floor(dst.Y + dst.Height - h), (int)MathF.Ceiling(dst.Width) + 1, (int)MathF.Ceiling(h) + 1); }
        Shapes.Rounded(dst, radius, c);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// A fan from the centre to the rectangle's edge, sweeping clockwise from the top. Its corners are
    /// vertices of the fan, so each triangle spans one straight piece of the edge.
    /// </summary>
    /// <param name="plain">Samples the white of the shapes texture (the UI's atlas) instead of a picture.</param>
    static void Radial(uint textureId, Rectangle r, float fill, RColor c, bool plain)
    {
        var white = Raylib.GetShapesTextureRectangle();
        var tex = Raylib.GetShapesTexture();
        var uv = plain && tex.Width > 0 && tex.Height > 0 ? new Vector2((white.X + white.Width / 2) / tex.Width, (white.Y + white.Height / 2) / tex.Height) : new Vector2(-1);
        float hw = r.Width / 2, hh = r.Height / 2;
        var centre = new Vector2(r.X + hw, r.Y + hh);
        float corner = MathF.Atan2(hw, hh);
        float end = fill * MathF.Tau;
        Span<float> breaks = stackalloc float[6];
        int n = 0;
        breaks[n++] = 0;
        ReadOnlySpan<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        foreach (var a in corners) if (a < end) breaks[n++] = a;
        breaks[n++] = end;

        // Quads with a repeated corner: changing rlgl's draw mode would drop the texture just set.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = Edge(centre, hw, hh, breaks[i]);
            var p1 = Edge(centre, hw, hh, breaks[i + 1]);
            // Raylib's 2D front faces run counter-clockwise on screen; the sweep runs clockwise.
            Vertex(r, centre, uv); Vertex(r, p1, uv); Vertex(r, p0, uv); Vertex(r, p0, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 Edge(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    static void Vertex(Rectangle r, Vector2 p, Vector2 uv)
    {
        if (uv.X >= 0) Rlgl.TexCoord2f(uv.X, uv.Y);
        else Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
