using System.Runtime.CompilerServices;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>
/// GPU copies of the game's pictures: uploaded on first use and again when the picture's version changes.
/// Copies of pictures the game has let go are freed on a periodic sweep.
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry { public Texture2D gpu; public int version; }
    readonly ConditionalWeakTable<Texture, Entry> map = new();
    readonly List<(WeakReference<Texture> tex, Entry entry)> uploaded = new();
    uint[] scratch = Array.Empty<uint>();

    public Texture2D Get(Texture t)
    {
        if (map.TryGetValue(t, out var e))
        {
            if (e.version != t.version) Update(t, e);
            return e.gpu;
        }
        e = new Entry { version = t.version };
        var pixels = Bled(t);
        fixed (uint* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.gpu = Raylib.LoadTextureFromImage(img);
        }
        Configure(t, ref e.gpu);
        Measure(t, e.gpu.Id);
        t.ReleasePixels();
        map.Add(t, e);
        uploaded.Add((new WeakReference<Texture>(t), e));
        return e.gpu;
    }

    void Update(Texture t, Entry e)
    {
        e.version = t.version;
        if (t.pixels.Length < t.width * t.height) return; // let go after upload: the GPU copy stands
        fixed (uint* p = Bled(t)) Raylib.UpdateTexture(e.gpu, p);
        Measure(t, e.gpu.Id);
        if (t.smooth) Sampling.Smooth(ref e.gpu, Software);
    }

    static readonly Dictionary<uint, Rectangle> visible = new();

    /// <summary>
    /// The part of a picture that is not fully transparent, with a texel of margin for filtering; pictures
    /// are drawn cut to it, so their clear margins cost no blending. The whole picture when unknown.
    /// </summary>
    public static Rectangle Visible(in Texture2D tex) =>
        visible.TryGetValue(tex.Id, out var r) ? r : new Rectangle(0, 0, tex.Width, tex.Height);

    static void Measure(Texture t, uint id)
    {
        int w = t.width, h = t.height, x0 = w, y0 = h, x1 = -1, y1 = -1;
        var px = t.pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if ((px[y * w + x] >> 24) != 0)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        if (x1 < 0) { visible[id] = new Rectangle(0, 0, 0, 0); return; }
        x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1); x1 = Math.Min(w - 1, x1 + 1); y1 = Math.Min(h - 1, y1 + 1);
        visible[id] = new Rectangle(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Set by the renderer: the GL rasterises on the CPU.</summary>
    public bool Software;

    void Configure(Texture t, ref Texture2D gpu)
    {
        // Mipmaps keep pictures drawn smaller than their size (icons, panels at small windows) free of shimmer.
        if (t.smooth) Sampling.Smooth(ref gpu, Software);
        else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>
    /// The pixels with each fully transparent pixel given the colour of its visible neighbours, so that
    /// filtering at the edge of a shape blends towards the shape's colour instead of towards black.
    /// </summary>
    uint[] Bled(Texture t)
    {
        int w = t.width, h = t.height;
        var src = t.pixels;
        if (!t.smooth) return src;
        if (scratch.Length < src.Length) scratch = new uint[src.Length];
        var dst = scratch;
        Array.Copy(src, dst, src.Length);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if ((src[i] >> 24) != 0) continue;
                uint r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)w) continue;
                        uint q = src[yy * w + xx];
                        if ((q >> 24) == 0) continue;
                        r += q & 255; g += (q >> 8) & 255; b += (q >> 16) & 255; n++;
                    }
                }
                if (n > 0) dst[i] = (r / n) | ((g / n) << 8) | ((b / n) << 16);
            }
        return dst;
    }

    public void Sweep()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].tex.TryGetTarget(out _)) continue;
            visible.Remove(uploaded[i].entry.gpu.Id);
            Raylib.UnloadTexture(uploaded[i].entry.gpu);
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in uploaded) Raylib.UnloadTexture(e.gpu);
        uploaded.Clear();
        visible.Clear();
    }
}
