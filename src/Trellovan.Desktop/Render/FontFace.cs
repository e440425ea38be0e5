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
        var (font, packedHeight) = Rasterise(path, size);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (font.Glyphs != null) Raylib.UnloadFont(font);
            log.Write($"font {path} could not be read; text uses the built-in font");
            return null;
        }
        var face = new FontFace(font, owned: true)
        {
            HasShadow = true,
            ShadowOffsetY = packedHeight + AtlasGap,
            White = new Rectangle(2, 2 * packedHeight + 2 * AtlasGap + 2, 4, 4),
        };
        Raylib.GenTextureMipmaps(ref face.Font.Texture);
        // Trilinear: the atlas is drawn at many sizes below its own, mostly smaller.
        Raylib.SetTextureFilter(face.Font.Texture, TextureFilter.Trilinear);
        return face;
    }

    const int Padding = 4;     // around each glyph in the atlas, as Raylib's own atlases have
    const int AtlasGap = 16;   // between the glyphs and their shadows: keeps small mip levels of the two apart

    /// <summary>
    /// Renders the glyphs and packs them tightly, tallest first, into one two-channel texture holding the
    /// glyphs, a blurred copy of them below (the shadows) and a white block that Raylib's shapes can sample:
    /// text, shadows and panels then share one texture and Raylib's batch draws runs of them in one call.
    /// The glyphs' own pictures are freed once packed; only the texture is kept.
    /// </summary>
    /// <returns>The font, and the height of the packed glyphs (the shadows start a gap below it).</returns>
    static (Font font, int packedHeight) Rasterise(string path, int size)
    {
        var cps = Charset();
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps) glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        var font = new Font { BaseSize = size, GlyphCount = glyphs == null ? 0 : cps.Length, GlyphPadding = Padding, Glyphs = glyphs };
        if (glyphs == null) return (font, 0);
        int n = cps.Length;

        // Shelf packing, tallest first, into a width near the square root of the glyphs' area.
        var order = new int[n];
        long area = 0;
        for (int i = 0; i < n; i++) { order[i] = i; area += (long)(glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding); }
        Array.Sort(order, (a, b) => glyphs[b].Image.Height != glyphs[a].Image.Height ? glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height) : a.CompareTo(b));
        int width = 256;
        while ((long)width * width < area * 11 / 10) width *= 2;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w; shelf = Math.Max(shelf, h);
        }
        int height = y + shelf;
        font.Recs = recs;

        var alpha = new byte[width * height];
        for (int i = 0; i < n; i++)
        {
            ref var img = ref glyphs[i].Image;
            if (img.Data != null && img.Format == PixelFormat.UncompressedGrayscale)
            {
                var src = (byte*)img.Data;
                int ox = (int)recs[i].X, oy = (int)recs[i].Y;
                for (int row = 0; row < img.Height; row++)
                    new ReadOnlySpan<byte>(src + row * img.Width, img.Width).CopyTo(alpha.AsSpan((oy + row) * width + ox, img.Width));
            }
            Raylib.UnloadImage(img);
            img = default;
        }

        // Luminance white everywhere, so tinting colours the text; alpha: glyphs, a gap, shadows, a gap, the white block.
        int texHeight = 2 * height + 2 * AtlasGap + 8;
        var pixels = new byte[width * texHeight * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        for (int i = 0; i < alpha.Length; i++) pixels[2 * i + 1] = alpha[i];
        var shadow = SoftenAlpha(alpha, width, height, 3);
        int shadowAt = (height + AtlasGap) * width;
        for (int i = 0; i < shadow.Length; i++) pixels[2 * (shadowAt + i) + 1] = shadow[i];
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 8; col++) pixels[2 * ((2 * height + 2 * AtlasGap + row) * width + col) + 1] = 255;
        fixed (byte* p = pixels)
            font.Texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = width, Height = texHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        return (font, height);
    }

    public static FontFace BuiltIn()
    {
        // The built-in pixel font has no spacing of its own; Raylib adds one pixel of its base size per glyph.
        return new FontFace(Raylib.GetFontDefault(), owned: false, extraAdvance: 1);
    }

    /// <summary>
    /// A Gaussian-like blur of the glyphs' alpha by three box passes each way: linear in the radius,
    /// so a large atlas takes milliseconds where a true Gaussian took over a second at start-up.
    /// </summary>
    static byte[] SoftenAlpha(byte[] alpha, int w, int h, int radius)
    {
        var a = new float[w * h];
        var tmp = new float[w * h];
        for (int i = 0; i < a.Length; i++) a[i] = alpha[i];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxRows(a, tmp, w, h, radius);
            BoxColumns(tmp, a, w, h, radius);
        }
        var result = new byte[w * h];
        for (int i = 0; i < a.Length; i++) result[i] = (byte)Math.Clamp((int)(a[i] + 0.5f), 0, 255);
        return result;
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
