using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Trellovan.Desktop.Render;

/// <summary>
/// The look of a rounded widget (drop shadow, face, lighter top half, border) painted once on the CPU into a
/// small square of the UI's atlas, then drawn stretched in nine slices: the corners as they are, the
/// edges and the middle stretched. Each pixel of a widget is then blended once, not once per layer, and all
/// widgets share one texture with the UI's labels and pictures. The middle is two rows, the lighter one above the plain one, drawn with point
/// sampling, so the line between the two halves stays sharp however tall the widget.
/// </summary>
sealed unsafe class WidgetLooks : IDisposable
{
    const int MaxCorner = 128;

    // Colours packed into integers: Raylib's colour type has no typed equality, and comparing it would box.
    // exactW, exactH: 0 where the look is sliced; else the widget is too small for slices that way and
    // the look is painted at its size.
    readonly record struct Key(int radius4, int lift4, int border4, uint face, uint shadow, uint highlight, uint border, int exactW, int exactH);
    readonly record struct Slot(int x, int y, int corner, int lift);

    /// <summary>The UI's one texture, which the looks share.</summary>
    public readonly UiAtlas Atlas = new();
    readonly Dictionary<Key, Slot> slots = new(256);
    int generation;
    uint[] scratch = Array.Empty<uint>();

    /// <summary>Looks painted so far (for the benchmark and tests of steadiness).</summary>
    public int Painted { get; private set; }

    /// <summary>
    /// Draws a widget's look into r (window pixels); false when it does not suit nine slices (too small for
    /// its corners, or corners too large), and the caller draws the layers itself.
    /// </summary>
    public bool Draw(Rectangle r, float radius, float lift, RColor face, RColor shadow, RColor highlight, RColor border, float borderWidth, int hollow = 0) =>
        Draw(r, radius, lift, face, shadow, highlight, border, borderWidth, new Rectangle(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2), RColor.White, hollow);

    /// <summary>
    /// Where a flat look (no drop, no lighter half) drawn in nine slices is its plain face colour: the middle,
    /// and the edges but for their outer strip of rim pixels (border and edge). The parts are the top and bottom
    /// edges' inner strips and a band across the whole middle (minRim: a rim at least that wide). False when the
    /// look is not sliced that way.
    /// </summary>
    public static bool PlainParts(Rectangle r, float radius, float borderWidth, int minRim, out Rectangle top, out Rectangle middle, out Rectangle bottom, out int rim)
    {
        top = middle = bottom = default;
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        float w = MathF.Round(r.X + r.Width) - x0, h = MathF.Round(r.Y + r.Height) - y0;
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        int corner = (int)MathF.Ceiling(MathF.Max(radius, borderWidth)) + 1;
        rim = Math.Max(minRim, (int)MathF.Ceiling(borderWidth) + 1);
        if (corner > MaxCorner || w < 2 * corner + 2 || h < 2 * corner + 2 || rim >= corner) return false;
        top = new Rectangle(x0 + corner, y0 + rim, w - 2 * corner, corner - rim);
        middle = new Rectangle(x0 + rim, y0 + corner, w - 2 * rim, h - 2 * corner);
        bottom = new Rectangle(x0 + corner, y0 + h - corner, w - 2 * corner, corner - rim);
        return true;
    }

    /// <summary>
    /// A plain rounded face of colour c, cut to the window pixels of clip (a bar filled part of the way). The
    /// look is painted white and tinted as it is drawn, so a face whose colour changes from frame to frame
    /// (a gauge turning from green to red) reuses one look.
    /// </summary>
    public bool Face(Rectangle r, float radius, RColor c, Rectangle clip) => Draw(r, radius, 0, RColor.White, default, default, default, 0, clip, c, 0);

    /// <summary>hollow > 0: only the rim, that many pixels of the edges and the corners; the rest (see PlainParts) is drawn already.</summary>
    bool Draw(Rectangle r, float radius, float lift, RColor face, RColor shadow, RColor highlight, RColor border, float borderWidth, Rectangle clip, RColor tint, int hollow)
    {
        if (!Atlas.Ready) return false;
        if (generation != Atlas.Generation) { slots.Clear(); generation = Atlas.Generation; }
        // Whole pixels: the slices then map texel to pixel.
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        float w = MathF.Round(r.X + r.Width) - x0, h = MathF.Round(r.Y + r.Height) - y0;
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        if (border.A == 0) borderWidth = 0;
        if (shadow.A == 0) lift = 0;
        int corner = (int)MathF.Ceiling(MathF.Max(radius, borderWidth)) + 1;
        int liftPx = (int)MathF.Ceiling(lift);
        if (corner > MaxCorner || liftPx >= corner || w < 2 || h < 2) return false;
        int exactW = w < 2 * corner + 2 ? (int)w : 0, exactH = h < 2 * corner + 2 ? (int)h : 0;

        var key = new Key((int)MathF.Round(radius * 4), (int)MathF.Round(lift * 4), (int)MathF.Round(borderWidth * 4), Colors.Packed(face), Colors.Packed(shadow), Colors.Packed(highlight), Colors.Packed(border), exactW, exactH);
        if (!slots.TryGetValue(key, out var slot))
        {
            if (!Paint(key, corner, liftPx, radius, lift, borderWidth, out slot)) return false;
            slots[key] = slot;
        }

        int c = slot.corner, m = 2, lp = slot.lift;
        // Source columns and rows: corner, middle (two texels), corner; the bottom row also holds the shadow's drop.
        // A way painted at its size is one piece.
        // The middle row is two: the lighter texel row down to half the widget's height, the plain one below,
        // split at a whole pixel (stretching the two texels would leave the row at the middle of an odd height
        // to rounding, which differs with where the look is drawn).
        Span<float> sx = stackalloc float[4], sy = stackalloc float[5], dx = stackalloc float[4], dy = stackalloc float[5];
        if (exactW > 0) { sx[0] = slot.x; sx[1] = sx[2] = sx[3] = slot.x + w; dx[0] = x0; dx[1] = dx[2] = dx[3] = x0 + w; }
        else { sx[0] = slot.x; sx[1] = slot.x + c; sx[2] = slot.x + c + m; sx[3] = slot.x + 2 * c + m; dx[0] = x0; dx[1] = x0 + c; dx[2] = x0 + w - c; dx[3] = x0 + w; }
        if (exactH > 0) { sy[0] = slot.y; sy[1] = sy[2] = sy[3] = sy[4] = slot.y + h + lp; dy[0] = y0; dy[1] = dy[2] = dy[3] = dy[4] = y0 + h + lp; }
        else
        {
            sy[0] = slot.y; sy[1] = slot.y + c; sy[2] = slot.y + c + 1; sy[3] = slot.y + c + m; sy[4] = slot.y + 2 * c + m + lp;
            dy[0] = y0; dy[1] = y0 + c; dy[2] = y0 + MathF.Floor(h / 2); dy[3] = y0 + h - c; dy[4] = y0 + h + lp;
        }
        Rlgl.SetTexture(Atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float cx0 = clip.X, cy0 = clip.Y, cx1 = clip.X + clip.Width, cy1 = clip.Y + clip.Height;
        if (hollow > 0 && (exactW > 0 || exactH > 0)) hollow = 0;
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 3; i++)
            {
                float qx0 = cx0, qy0 = cy0, qx1 = cx1, qy1 = cy1;
                if (hollow > 0)
                {
                    bool midColumn = i == 1, midRow = j == 1 || j == 2;
                    if (midColumn && midRow) continue;
                    if (midColumn) { if (j == 0) qy1 = MathF.Min(qy1, y0 + hollow); else qy0 = MathF.Max(qy0, y0 + h - hollow); }
                    else if (midRow) { if (i == 0) qx1 = MathF.Min(qx1, x0 + hollow); else qx0 = MathF.Max(qx0, x0 + w - hollow); }
                }
                Quad(sx[i], sy[j], sx[i + 1], sy[j + 1], dx[i], dy[j], dx[i + 1], dy[j + 1], qx0, qy0, qx1, qy1);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    static RColor Unpacked(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    static void Quad(float u0, float v0, float u1, float v1, float x0, float y0, float x1, float y1, float cx0, float cy0, float cx1, float cy1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        // Cut to the clip, the texels in step with the pixels.
        if (x0 < cx0) { u0 += (u1 - u0) * (cx0 - x0) / (x1 - x0); x0 = cx0; }
        if (x1 > cx1) { u1 -= (u1 - u0) * (x1 - cx1) / (x1 - x0); x1 = cx1; }
        if (y0 < cy0) { v0 += (v1 - v0) * (cy0 - y0) / (y1 - y0); y0 = cy0; }
        if (y1 > cy1) { v1 -= (v1 - v0) * (y1 - cy1) / (y1 - y0); y1 = cy1; }
        if (x1 <= x0 || y1 <= y0) return;
        // Counter-clockwise on screen, as Raylib's 2D quads.
        UiAtlas.Vertex(u0, v0, x0, y0);
        UiAtlas.Vertex(u0, v1, x0, y1);
        UiAtlas.Vertex(u1, v1, x1, y1);
        UiAtlas.Vertex(u1, v0, x1, y0);
    }

    bool Paint(Key key, int corner, int liftPx, float radius, float lift, float borderWidth, out Slot slot)
    {
        int size = 2 * corner + 2;
        int sw = key.exactW > 0 ? key.exactW : size, sh = key.exactH > 0 ? key.exactH : size;
        int tw = sw, th = sh + liftPx;
        if (!Atlas.Place(tw, th, out int ax, out int ay))
        {
            // Full: start again (what is in use is painted anew as it is drawn).
            slot = default;
            if (!Atlas.Restart()) return false;
            slots.Clear();
            generation = Atlas.Generation;
            if (!Atlas.Place(tw, th, out ax, out ay)) return false;
        }
        if (scratch.Length < tw * th) scratch = new uint[tw * th];
        var px = scratch.AsSpan(0, tw * th);
        float half = sh / 2f;
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                Vector4 acc = Vector4.Zero; // straight colour in xyz, alpha in w
                Over(ref acc, Unpacked(key.shadow), Coverage(p - new Vector2(0, lift), sw, sh, radius));
                float inFace = Coverage(p, sw, sh, radius);
                Over(ref acc, Unpacked(key.face), inFace);
                // The lighter top half: the pixel rows above the middle (the middle's two texels split there).
                if (y < half) Over(ref acc, Unpacked(key.highlight), inFace);
                if (borderWidth > 0)
                {
                    float inner = Coverage(p - new Vector2(borderWidth), sw - 2 * borderWidth, sh - 2 * borderWidth, MathF.Max(0, radius - borderWidth));
                    Over(ref acc, Unpacked(key.border), MathF.Max(0, inFace - inner));
                }
                px[y * tw + x] = Pack(acc);
            }
        Rlgl.DrawRenderBatchActive();
        fixed (uint* p = px) Raylib.UpdateTextureRec(Atlas.Texture, new Rectangle(ax, ay, tw, th), p);
        Painted++;
        slot = new Slot(ax, ay, corner, liftPx);
        return true;
    }

    /// <summary>How much of the pixel around p lies in the rounded rectangle (0,0,w,h) with corner radius r.</summary>
    static float Coverage(Vector2 p, float w, float h, float r)
    {
        if (w <= 0 || h <= 0) return 0;
        var q = new Vector2(MathF.Abs(p.X - w / 2), MathF.Abs(p.Y - h / 2)) - new Vector2(w / 2 - r, h / 2 - r);
        float outside = new Vector2(MathF.Max(q.X, 0), MathF.Max(q.Y, 0)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    static void Over(ref Vector4 acc, RColor c, float coverage)
    {
        float a = c.A / 255f * coverage;
        if (a <= 0) return;
        float outA = a + acc.W * (1 - a);
        var col = (new Vector3(c.R, c.G, c.B) / 255f * a + new Vector3(acc.X, acc.Y, acc.Z) * acc.W * (1 - a)) / outA;
        acc = new Vector4(col, outA);
    }

    static uint Pack(Vector4 c)
    {
        uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }

    public void Dispose() => Atlas.Dispose();
}
