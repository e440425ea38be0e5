using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>
/// Lays out each label once per text, size, width and alignment (line breaks, word wrap, glyph positions)
/// and draws it from that cache, so that steady frames make no garbage. A label drawn the same way for a
/// few frames is baked with its shadow into the UI's atlas and drawn as one quad from there; one that
/// changes (a counter running, a fade) is drawn glyph by glyph, from glyphs baked into the UI's atlas.
/// </summary>
sealed class TextCache : IDisposable
{
    sealed class Layout
    {
        public int version = -1;
        public float size = -1, width = -1;
        public TextAlign align;
        public FontFace face = null!;
        public int count;
        public int[] glyph = new int[16];
        public Vector2[] pos = new Vector2[16];  // from the top-left of the text block, in pixels
        public float height;
        public int builds;                      // bumped on every layout: part of the baked copy's key
        public Vector2 min, max;                // the glyph quads' bounds, from the top-left of the text block
        public float drawnSize;                 // the size of the last draws, and how many in a row had it
        public int drawnSteady;
        public int textChanges;                 // new texts since the first: a counter's, not a caption's
    }

    public readonly FontFace Regular, Bold;
    readonly ConditionalWeakTable<Label, Layout> layouts = new();
    // Scratch arrays for the layout pass.
    int[] lineOf = new int[16];
    float[] xs = new float[16];
    float[] lineWidth = new float[8];

    /// <param name="software">On a CPU rasteriser the font atlases sample their nearest mip level.</param>
    public TextCache(Log log, bool software)
    {
        Regular = FontFace.Load("DejaVuSans.ttf", 64, log) ?? FontFace.BuiltIn();
        // Bold also sets the titles, drawn large: a bigger atlas keeps them sharp.
        Bold = FontFace.Load("DejaVuSans-Bold.ttf", 96, log, quietIfMissing: true) ?? Regular;
        if (software) { Sampling.NearestMip(Regular.Font.Texture); if (Bold != Regular) Sampling.NearestMip(Bold.Font.Texture); }
    }

    public const float LineSpacing = 1.18f;

    Layout LayoutOf(Label label, float size)
    {
        var r = label.screenRect;
        if (!layouts.TryGetValue(label, out var lay)) { lay = new Layout(); layouts.Add(label, lay); }
        if (lay.version != label.textVersion || lay.size != size || lay.width != r.width || lay.align != label.align)
        {
            if (lay.version != -1 && lay.version != label.textVersion) lay.textChanges++;
            Build(lay, label, size, r.width);
        }
        return lay;
    }

    /// <summary>The window pixels a label's glyphs and shadow may cover (they can reach past its rectangle).</summary>
    public Rectangle Extent(Label label, float scale)
    {
        var r = label.screenRect;
        float size = MathF.Max(1f, label.fontSize * scale);
        var lay = LayoutOf(label, size);
        if (lay.count == 0) return new Rectangle(r.x, r.y, 0, 0);
        var origin = new Vector2(r.x, MathF.Round(r.y + r.height / 2 - lay.height / 2));
        // The shadow's offset at most (see Draw), and a pixel for rounding.
        var off = new Vector2(size * 0.035f + 0.5f, size * 0.06f + 0.5f);
        var lo = origin + lay.min - Vector2.One; var hi = origin + lay.max + off + Vector2.One;
        return new Rectangle(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    public void Draw(Label label, float scale, UiAtlas atlas)
    {
        if (label.color.a <= 0) return;
        var r = label.screenRect;
        float size = MathF.Max(1f, label.fontSize * scale);
        var lay = LayoutOf(label, size);
        if (lay.count == 0) return;

        var face = lay.face;
        float k = size / face.Size;
        if (lay.drawnSize == size) lay.drawnSteady++; else { lay.drawnSize = size; lay.drawnSteady = 0; }
        var origin = new Vector2(r.x, MathF.Round(r.y + r.height / 2 - lay.height / 2));
        var col = Colors.ToRl(label.color);
        // A dark shadow lifts light text off busy backgrounds; under dark text it would only smudge, so it fades with the text's lightness.
        float light = 0.3f * label.color.r + 0.59f * label.color.g + 0.11f * label.color.b;
        float shadowAlpha = label.color.a * Math.Clamp((light - 0.25f) / 0.5f, 0f, 1f);
        bool shadow = label.shadow && shadowAlpha > 0.02f;
        var off = new Vector2(size * 0.035f + 0.5f, size * 0.06f + 0.5f);
        if (!face.HasShadow) off *= 0.6f;
        var shadowCol = new Raylib_cs.Color(0, 0, 0, (int)((face.HasShadow ? 170 : 110) * shadowAlpha));
        if (shadow && shadowCol.A == 0) shadow = false;

        // Baked: the block at whole pixels, the origin's fraction (in sixteenths) kept inside the bake.
        float fx = MathF.Round((origin.X - MathF.Floor(origin.X)) * 16) / 16, fy = MathF.Round((origin.Y - MathF.Floor(origin.Y)) * 16) / 16;
        var whole = new Vector2(MathF.Floor(origin.X), MathF.Floor(origin.Y));
        var lo = lay.min; var hi = lay.max;
        if (shadow) { lo = Vector2.Min(lo, lo + off); hi = Vector2.Max(hi, hi + off); }
        int bx = (int)MathF.Floor(fx + lo.X) - 1, by = (int)MathF.Floor(fy + lo.Y) - 1;
        int bw = (int)MathF.Ceiling(fx + hi.X) + 1 - bx, bh = (int)MathF.Ceiling(fy + hi.Y) + 1 - by;
        if (atlas.FitsScratch(bw, bh))
        {
            var key = new UiAtlas.Key(lay, lay.builds, (int)Colors.Packed(col), shadow ? shadowCol.A : -1, (int)(fx * 16), (int)(fy * 16));
            if (atlas.Find(key, bw, bh, out var texels, out bool bake))
            {
                if (bake)
                {
                    atlas.BeginLabel(texels);
                    var at = new Vector2(fx - bx, fy - by);
                    if (shadow) Glyphs(lay, at + off, k, face.HasShadow ? face.ShadowOffsetY : 0, shadowCol);
                    Glyphs(lay, at, k, 0, col);
                    atlas.EndLabel(texels);
                }
                atlas.Quad(texels, new Rectangle(whole.X + bx, whole.Y + by, bw, bh), Raylib_cs.Color.White);
                return;
            }
        }
        // Counters and short readouts only: a label growing or shrinking (popping in) would leave a trail of
        // glyphs at sizes never used again, and a long text being typed out would bake a whole alphabet.
        if (lay.textChanges > 0 && lay.drawnSteady >= GlyphSteadyDraws && lay.count <= GlyphMost && FromAtlas(lay, origin, off, k, shadow, shadowCol, col, atlas)) return;
        if (shadow) Glyphs(lay, origin + off, k, face.HasShadow ? face.ShadowOffsetY : 0, shadowCol);
        Glyphs(lay, origin, k, 0, col);
    }

    // Drawn at one size this many times in a row, and at most this many glyphs long.
    const int GlyphSteadyDraws = 10, GlyphMost = 12;

    /// <summary>
    /// A label that keeps changing (a running counter) is drawn glyph by glyph from copies of its glyphs in
    /// the UI's atlas, so that it stays in the one batch with the rest of the UI: each glyph and its shadow is
    /// baked once in white at the size it is drawn, then tinted and set at whole pixels. All shadows go first,
    /// then all glyphs, as when drawn from the font. False while one of them is not baked yet: the label is
    /// then drawn from the font this time.
    /// </summary>
    static bool FromAtlas(Layout lay, Vector2 origin, Vector2 off, float k, bool shadow, Raylib_cs.Color shadowCol, Raylib_cs.Color col, UiAtlas atlas)
    {
        var face = lay.face;
        int size16 = (int)MathF.Round(k * face.Size * 16);
        bool ready = true;
        for (int pass = shadow ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < lay.count; i++)
                if (!GlyphTexels(face, lay.glyph[i], k, size16, pass == 0, atlas, out _)) ready = false;
        if (!ready) return false;
        for (int pass = shadow ? 0 : 1; pass < 2; pass++)
        {
            var at = pass == 0 ? origin + off : origin;
            var tint = pass == 0 ? shadowCol : col;
            for (int i = 0; i < lay.count; i++)
            {
                // Gone only if the atlas started again in between.
                if (!GlyphTexels(face, lay.glyph[i], k, size16, pass == 0, atlas, out var texels)) continue;
                var p = at + lay.pos[i];
                atlas.Quad(texels, new Rectangle(MathF.Round(p.X) - 1, MathF.Round(p.Y) - 1, texels.Width, texels.Height), tint);
            }
        }
        return true;
    }

    /// <summary>The atlas copy of one glyph (or its shadow) at a size, with a texel of room around it; baked here when missing.</summary>
    static bool GlyphTexels(FontFace face, int g, float k, int size16, bool shadow, UiAtlas atlas, out Rectangle texels)
    {
        var e = face.Extent[g] * k;
        int w = (int)MathF.Ceiling(e.X) + 2, h = (int)MathF.Ceiling(e.Y) + 2;
        texels = default;
        if (!atlas.FitsScratch(w, h) || !atlas.Find(new UiAtlas.Key(face, g, size16, shadow ? 1 : 0, 0, 0), w, h, out texels, out bool bake, settled: true))
            return false;
        if (bake)
        {
            atlas.BeginLabel(texels);
            var src = face.Src[g];
            if (shadow && face.HasShadow) src.Y += face.ShadowOffsetY;
            Raylib.DrawTexturePro(face.Font.Texture, src, new Rectangle(1, 1, e.X, e.Y), Vector2.Zero, 0, Raylib_cs.Color.White);
            atlas.EndLabel(texels);
        }
        return true;
    }

    /// <summary>Draws the laid-out glyphs; atlasDy picks the blurred copy of the glyphs for shadows.</summary>
    static void Glyphs(Layout lay, Vector2 origin, float k, float atlasDy, Raylib_cs.Color tint)
    {
        var face = lay.face;
        var tex = face.Font.Texture;
        for (int i = 0; i < lay.count; i++)
        {
            int g = lay.glyph[i];
            var p = origin + lay.pos[i];
            var e = face.Extent[g] * k;
            var src = face.Src[g];
            src.Y += atlasDy;
            Raylib.DrawTexturePro(tex, src, new Rectangle(p.X, p.Y, e.X, e.Y), Vector2.Zero, 0, tint);
        }
    }

    /// <summary>Bold for button captions (also on a face a button swaps, such as ON and OFF) and titles, regular for the rest.</summary>
    FontFace FaceFor(Label l)
    {
        var parent = l.transform.parent;
        if (l.fontSize >= 60 || IsButton(parent)) return Bold;
        if (parent != null && parent.gameObject.GetComponent<Panel>() is { navigable: false } && IsButton(parent.parent)) return Bold;
        return Regular;
    }

    static bool IsButton(Trellovan.Engine.Transform? t) => t != null && t.gameObject.GetComponent<Button>() != null;

    void Build(Layout lay, Label label, float size, float maxW)
    {
        lay.version = label.textVersion; lay.size = size; lay.width = maxW; lay.align = label.align;
        var face = lay.face = FaceFor(label);
        var text = label.text;
        float k = size / face.Size, lineH = size * LineSpacing;
        int count = 0, line = 0, lineStart = 0, breakAt = -1;
        float x = 0, contentEnd = 0, breakX = 0, widthAtBreak = 0;
        Ensure(ref lay.glyph, text.Length); Ensure(ref lay.pos, text.Length); Ensure(ref lineOf, text.Length); Ensure(ref xs, text.Length);

        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(line++, contentEnd);
                x = contentEnd = 0; lineStart = count; breakAt = -1;
                continue;
            }
            int g = face.Glyph(cp);
            float adv = face.Advance[g] * k;
            if (cp == ' ' || cp == '\t')
            {
                breakAt = count; widthAtBreak = contentEnd; x += adv; breakX = x;
                continue;
            }
            if (maxW > 0 && x + adv > maxW && breakAt > lineStart)
            {
                // Move the word being written to a new line.
                EndLine(line++, widthAtBreak);
                for (int j = breakAt; j < count; j++) { xs[j] -= breakX; lineOf[j] = line; }
                x -= breakX; contentEnd = count > breakAt ? contentEnd - breakX : 0;
                lineStart = breakAt; breakAt = -1;
            }
            lay.glyph[count] = g; xs[count] = x; lineOf[count] = line; count++;
            x += adv; contentEnd = x;
        }
        EndLine(line, contentEnd);

        float a = label.align == TextAlign.Left ? 0 : label.align == TextAlign.Center ? 0.5f : 1f;
        for (int i = 0; i < count; i++)
        {
            int g = lay.glyph[i];
            float lx = (maxW - lineWidth[lineOf[i]]) * a;
            lay.pos[i] = new Vector2(lx + xs[i] + face.Offset[g].X * k, lineOf[i] * lineH + face.Offset[g].Y * k);
        }
        lay.count = count;
        lay.height = line * lineH + size;
        lay.builds++;
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            lo = Vector2.Min(lo, lay.pos[i]);
            hi = Vector2.Max(hi, lay.pos[i] + face.Extent[lay.glyph[i]] * k);
        }
        lay.min = count > 0 ? lo : Vector2.Zero; lay.max = count > 0 ? hi : Vector2.Zero;
    }

    void EndLine(int line, float width)
    {
        if (line >= lineWidth.Length) Array.Resize(ref lineWidth, lineWidth.Length * 2);
        lineWidth[line] = width;
    }

    static void Ensure<T>(ref T[] a, int n) { if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)]; }

    public void Dispose()
    {
        if (Bold != Regular) Bold.Dispose();
        Regular.Dispose();
    }
}
