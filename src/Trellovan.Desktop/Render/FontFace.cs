using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>
/// A loaded font with its glyph table read out once (source rectangle, offset, advance per glyph)
/// and a blurred copy of its glyphs in the same atlas for soft text shadows.
/// </summary>
sealed unsafe class FontFace : IDisposable
{
    public Font Font;
    /// <summary>Whether the atlas holds blurred shadows (ShadowOffsetY below each glyph) and a white block for shapes.</summary>
    public bool HasShadow;
    public float ShadowOffsetY;
    public Rectangle White;
    public float Size;          // pixel size the glyph table is measured in
    public Rectangle[] Src = Array.Empty<Rectangle>();
    public Vector2[] Offset = Array.Empty<Vector2>();
    public Vector2[] Extent = Array.Empty<Vector2>();
    public float[] Advance = Array.Empty<float>();
    readonly Dictionary<int, int> index = new();
    int fallback;
    readonly bool owned;

    FontFace(Font font, bool owned, float extraAdvance = 0)
    {
        Font = font; this.owned = owned;
        Size = font.BaseSize;
        int n = font.GlyphCount, pad = font.GlyphPadding;
        Src = new Rectangle[n]; Offset = new Vector2[n]; Extent = new Vector2[n]; Advance = new float[n];
        for (int i = 0; i < n; i++)
        {
            var r = font.Recs[i]; var g = font.Glyphs[i];
            Src[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            Offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
            Extent[i] = new Vector2(r.Width + 2 * pad, r.Height + 2 * pad);
            Advance[i] = (g.AdvanceX != 0 ? g.AdvanceX : r.Width) + extraAdvance;
            index.TryAdd(g.Value, i);
        }
        fallback = index.TryGetValue('?', out var q) ? q : 0;
    }

    public int Glyph(int codepoint) => index.TryGetValue(codepoint, out var i) ? i : fallback;

    /// <summary>Characters the game's texts use: ASCII, Latin-1, Latin Extended-A and a few symbols.</summary>
    static int[] Charset()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        foreach (var c in "€•✓✔✗✘★☆←→↑↓…–—‘’“”▶◀■●○♪♥∞≈≤≥±°") list.Add(c);
        return list.ToArray();
    }

    /// <summary>The bundled font at fonts/name rendered at size pixels; null (after one log line) when the file is absent or unreadable.</summary>
    public static FontFace? Load(string name, int size, Log log, bool quietIfMissing = false)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", name);
        if (!File.Exists(path))
        {
            if (!quietIfMissing) log.Write($"font {path} is missing; text uses the built-in font");
            return null;
        }
        var cps = Charset();
        Font font;
        var utf8 = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        fixed (int* p = cps)
        fixed (byte* f = utf8) font = Raylib.LoadFontEx((sbyte*)f, size, p, cps.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Write($"font {path} could not be read; text uses the built-in font");
            return null;
        }
        var face = new FontFace(font, owned: true);
        face.CombineAtlas();
        Raylib.GenTextureMipmaps(ref face.Font.Texture);
        // Trilinear: the atlas is drawn at many sizes below its own, mostly smaller.
        Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
        return face;
    }

    public static FontFace BuiltIn()
    {
        // The built-in pixel font has no spacing of its own; Raylib adds one pixel of its base size per glyph.
        return new FontFace(Raylib.GetFontDefault(), owned: false, extraAdvance: 1);
    }

    /// <summary>
    /// Rebuilds the atlas as one texture holding the glyphs, a blurred copy of them below (the shadows) and
    /// a white block that Raylib's shapes can sample: text, shadows and panels then share one texture and
    /// Raylib's batch draws runs of them in one call.
    /// </summary>
    void CombineAtlas()
    {
        var glyphs = Raylib.LoadImageFromTexture(Font.Texture);
        if (glyphs.Data == null) return;
        Raylib.ImageFormat(ref glyphs, PixelFormat.UncompressedR8G8B8A8);
        var blurred = Raylib.ImageCopy(glyphs);
        SoftenAlpha(blurred, 3);
        int w = glyphs.Width, h = glyphs.Height;
        const int gap = 16; // keeps small mip levels of the two halves apart
        var atlas = Raylib.GenImageColor(w, 2 * h + 2 * gap + 8, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageDraw(ref atlas, glyphs, new Rectangle(0, 0, w, h), new Rectangle(0, 0, w, h), Raylib_cs.Color.White);
        Raylib.ImageDraw(ref atlas, blurred, new Rectangle(0, 0, w, h), new Rectangle(0, h + gap, w, h), Raylib_cs.Color.White);
        Raylib.ImageDrawRectangle(ref atlas, 0, 2 * h + 2 * gap, 8, 8, Raylib_cs.Color.White);
        var tex = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(glyphs); Raylib.UnloadImage(blurred); Raylib.UnloadImage(atlas);
        if (tex.Id == 0) return;
        Raylib.UnloadTexture(Font.Texture);
        Font.Texture = tex;
        ShadowOffsetY = h + gap;
        White = new Rectangle(2, 2 * h + 2 * gap + 2, 4, 4);
        HasShadow = true;
    }

    /// <summary>
    /// A Gaussian-like blur of the alpha channel by three box passes each way: linear in the radius,
    /// so a large atlas takes milliseconds where a true Gaussian took over a second at start-up.
    /// </summary>
    static void SoftenAlpha(Raylib_cs.Image img, int radius)
    {
        int w = img.Width, h = img.Height;
        var px = (byte*)img.Data;
        var a = new float[w * h];
        var tmp = new float[w * h];
        for (int i = 0; i < w * h; i++) a[i] = px[i * 4 + 3];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxRows(a, tmp, w, h, radius);
            BoxColumns(tmp, a, w, h, radius);
        }
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = (byte)Math.Clamp((int)(a[i] + 0.5f), 0, 255);
        }
    }

    static void BoxRows(float[] src, float[] dst, int w, int h, int r)
    {
        float k = 1f / (2 * r + 1);
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            float sum = 0;
            for (int x = -r; x <= r; x++) sum += src[row + Math.Clamp(x, 0, w - 1)];
            for (int x = 0; x < w; x++)
            {
                dst[row + x] = sum * k;
                sum += src[row + Math.Min(x + r + 1, w - 1)] - src[row + Math.Max(x - r, 0)];
            }
        }
    }

    static void BoxColumns(float[] src, float[] dst, int w, int h, int r)
    {
        float k = 1f / (2 * r + 1);
        for (int x = 0; x < w; x++)
        {
            float sum = 0;
            for (int y = -r; y <= r; y++) sum += src[Math.Clamp(y, 0, h - 1) * w + x];
            for (int y = 0; y < h; y++)
            {
                dst[y * w + x] = sum * k;
                sum += src[Math.Min(y + r + 1, h - 1) * w + x] - src[Math.Max(y - r, 0) * w + x];
            }
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
