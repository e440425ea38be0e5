using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Trellovan.Desktop.Render;

/// <summary>
/// One texture for the whole UI: a white block for plain shapes, the widget looks, and labels and pictures
/// baked at the size they are drawn. Everything the UI draws from it goes in one batch, one draw for the
/// GL; a software rasteriser pays for every texture switch, and samples a point-filtered texture drawn
/// texel to pixel cheaper than a mipmapped one. A label or picture is baked once it has been drawn the
/// same way for a few frames (a moving or fading one keeps being drawn as it is, then baked when it
/// settles). When the atlas is full it starts again empty and what is in use is baked anew.
/// </summary>
sealed unsafe class UiAtlas : IDisposable
{
    public const int Width = 2048, Height = 1024;
    // Labels are composed here before they are copied into the atlas (see BakeLabel).
    const int ScratchW = 1024, ScratchH = 512;
    // Drawn the same way this many frames in a row, and for this long, before it is baked: a bake costs the
    // GL a wait, more than drawing a counter that changes every few frames as it is.
    const int SteadyFrames = 3;
    const double SteadySeconds = 0.5;
    // Bakes per frame: a page that opens with many labels spreads its bakes over a few frames.
    const int BakesPerFrame = 8;
    // Anything larger is drawn as it is: it would crowd out the rest.
    const int MaxBakeW = 1024, MaxBakeH = 512;

    RenderTexture2D target, scratch;
    Shader unmultiply;
    int shelfX, shelfY, shelfH;
    int frame, budget, lastReset = int.MinValue / 2;
    double now;
    bool full;

    /// <summary>Bumped each time the atlas starts again: places handed out earlier are gone.</summary>
    public int Generation { get; private set; }
    public uint Id => target.Texture.Id;
    public Texture2D Texture => target.Texture;
    /// <summary>Texels of plain white (inside a white block, so that no filtering reaches its edge).</summary>
    public Rectangle White { get; private set; }
    /// <summary>Labels and pictures baked so far, and times the atlas started again (for the benchmark).</summary>
    public int Baked { get; private set; }
    public int Resets { get; private set; }

    public readonly record struct Key(object source, int a, int b, int c, int d, int e);
    struct Entry { public int x, y, w, h, generation, steady, lastFrame; public double since; public bool settled; }
    readonly Dictionary<Key, Entry> entries = new(1024);
    readonly List<Key> stale = new(256);

    static readonly string UnmultiplyFragment = Fragment("",
        "vec4 c = texture(texture0, fragTexCoord); finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);");

    /// <summary>A fragment shader for Raylib's 2D batch: its inputs and uniforms, then the body of main, which sets finalColor.</summary>
    public static string Fragment(string uniforms, string body) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        {{uniforms}}
        out vec4 finalColor;
        void main()
        {
            {{body}}
        }
        """;

    public UiAtlas()
    {
        target = Target(Width, Height);
        scratch = Target(ScratchW, ScratchH);
        unmultiply = Raylib.LoadShaderFromMemory(null, UnmultiplyFragment);
        Reset();
        // One bake of each kind into a texel of its own: the native calls bind on first use, which makes a
        // little garbage; here, rather than in a frame.
        if (Ready && Place(1, 1, out int x, out int y))
        {
            var texel = new Rectangle(x, y, 1, 1);
            BeginLabel(texel); EndLabel(texel);
            BakePicture(texel, scratch.Texture, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1));
            Baked = 0;
        }
    }

    static RenderTexture2D Target(int w, int h)
    {
        // Colour only: the UI needs no depth.
        var rt = new RenderTexture2D();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return rt;
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) { Rlgl.UnloadFramebuffer(fbo); Rlgl.UnloadTexture(tex); return rt; }
        rt.Id = fbo;
        rt.Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    public bool Ready => target.Id != 0 && scratch.Id != 0 && unmultiply.Id != 0;

    /// <summary>Called once per UI pass.</summary>
    public void BeginFrame()
    {
        frame++;
        now = Raylib.GetTime();
        budget = BakesPerFrame;
        if (frame % 120 == 0) Forget();
    }

    /// <summary>A scene was let go: its widgets are not drawn again, and a key naming one would keep that scene in memory.</summary>
    public void ForgetAll()
    {
        // Glyphs name only the renderer's fonts: they stay. (Removing while enumerating is allowed, and makes no garbage.)
        foreach (var (k, e) in entries) if (!e.settled) entries.Remove(k);
    }

    // Entries not drawn for a while are dropped (their room comes back when the atlas starts again).
    void Forget()
    {
        stale.Clear();
        // Glyphs come and go with a counter's digits: they are kept longer.
        foreach (var (k, e) in entries) if (frame - e.lastFrame > (e.settled ? 1800 : 120)) stale.Add(k);
        foreach (var k in stale) entries.Remove(k);
        stale.Clear();
    }

    void Reset()
    {
        Rlgl.DrawRenderBatchActive();
        Generation++;
        shelfX = shelfY = shelfH = 0;
        full = false;
        if (target.Id == 0) return;
        if (Generation == 1)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }
        // The white block: 8x8 texels, the middle 4x4 sampled.
        Place(8, 8, out int x, out int y);
        var white = stackalloc uint[64];
        for (int i = 0; i < 64; i++) white[i] = 0xffffffffu;
        Raylib.UpdateTextureRec(target.Texture, new Rectangle(x, y, 8, 8), white);
        White = new Rectangle(x + 2, y + 2, 4, 4);
        Raylib.SetShapesTexture(target.Texture, White);
    }

    /// <summary>
    /// Room for w x h texels (one texel apart from its neighbours so no slice samples another), written
    /// with UpdateTextureRec (rows top down). False when the atlas is full; Restart then makes room.
    /// </summary>
    public bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height) return false;
        if (shelfX + w > Width) { shelfY += shelfH + 1; shelfX = 0; shelfH = 0; }
        if (shelfY + h > Height) { full = true; return false; }
        x = shelfX; y = shelfY;
        shelfX += w + 1;
        shelfH = Math.Max(shelfH, h);
        return true;
    }

    /// <summary>Starts the atlas again when it is full, at most once a second or so (a set of things in use
    /// larger than the atlas then keeps being drawn as it is rather than baked anew every frame).</summary>
    public bool Restart()
    {
        if (Composing || !full || frame - lastReset < 60) return false;
        lastReset = frame;
        Resets++;
        Reset();
        return true;
    }

    /// <summary>
    /// Finds the baked copy of key, w x h texels. True with its texels when there is one; otherwise
    /// bake says whether the caller should bake it now, into place (through BakeLabel or BakePicture).
    /// A settled key (a glyph) never changes: it is baked the first time it is asked for.
    /// </summary>
    public bool Find(in Key key, int w, int h, out Rectangle texels, out bool bake, bool settled = false)
    {
        bake = false; texels = default;
        if (!Ready) return false;
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out bool existed);
        if (Composing && !(existed && e.generation == Generation && e.w == w && e.h == h && e.steady >= SteadyFrames)) return false;
        if (existed && e.generation == Generation && e.w == w && e.h == h && e.lastFrame > 0 && e.steady >= SteadyFrames)
        {
            e.lastFrame = frame;
            texels = new Rectangle(e.x, e.y, e.w, e.h);
            return true;
        }
        if (!existed || e.lastFrame < frame - 1 || e.w != w || e.h != h) { e.steady = 0; e.w = w; e.h = h; e.generation = 0; e.since = now; }
        if (e.lastFrame != frame) e.steady++;
        e.lastFrame = frame;
        if (settled) { e.steady = SteadyFrames; e.settled = true; }
        if (e.steady < SteadyFrames || (!settled && now - e.since < SteadySeconds) || budget <= 0 || w > MaxBakeW || h > MaxBakeH) return false;
        if (!Place(w, h, out int x, out int y))
        {
            if (!Restart()) return false;
            e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out _);
            if (!Place(w, h, out x, out y)) return false;
        }
        budget--;
        e.x = x; e.y = y; e.generation = Generation;
        texels = new Rectangle(x, y, w, h);
        bake = true;
        return true;
    }

    /// <summary>Set while a group of widgets is composed in the scratch: what is baked already is used, nothing new is baked.</summary>
    public bool Composing;

    /// <summary>Labels are composed in the scratch target first (their shadow and text over each other),
    /// then copied into place, so that on screen the baked label blends exactly as its layers would.</summary>
    public bool FitsScratch(int w, int h) => w <= ScratchW && h <= ScratchH;

    /// <summary>
    /// Starts baking a label: until EndLabel the caller draws its layers as it would on screen, with the
    /// room's top-left at (0, 0).
    /// </summary>
    public void BeginLabel(Rectangle place)
    {
        Raylib.BeginTextureMode(scratch);
        Plain();
        Raylib.BeginScissorMode(0, 0, (int)place.Width, (int)place.Height);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndScissorMode();
        // Colour blended as usual, alpha accumulated as coverage: the scratch then holds premultiplied colour.
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Copies the composed label into place with straight alpha.</summary>
    public void EndLabel(Rectangle place)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(target);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(unmultiply);
        // Both are render targets with rows bottom up: the label's rows land top down in place as they are.
        var src = new Rectangle(0, ScratchH - place.Height, place.Width, place.Height);
        Raylib.DrawTexturePro(scratch.Texture, src, TargetRect(place), System.Numerics.Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        Screen();
        Baked++;
    }

    /// <summary>
    /// What the UI draws on screen with (the shader that mixes in a folded shade), or none for Raylib's own.
    /// A bake draws with Raylib's own and puts this back after.
    /// </summary>
    public Shader ScreenShader;

    void Plain() { if (ScreenShader.Id != 0) Raylib.EndShaderMode(); }
    void Screen() { if (ScreenShader.Id != 0 && !Composing) Raylib.BeginShaderMode(ScreenShader); }

    /// <summary>Bakes a picture into place as it samples at that size: dst is in the room's pixels.</summary>
    public void BakePicture(Rectangle place, Texture2D tex, Rectangle src, Rectangle dst)
    {
        Raylib.BeginTextureMode(target);
        Plain();
        var t = TargetRect(place);
        Raylib.BeginScissorMode((int)t.X, (int)t.Y, (int)t.Width, (int)t.Height);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        // Upside down, so that its rows land top down in place (the target's rows run bottom up).
        var flipped = new Rectangle(src.X, src.Y, src.Width, -src.Height);
        Raylib.DrawTexturePro(tex, flipped, new Rectangle(t.X + dst.X, t.Y + place.Height - dst.Y - dst.Height, dst.Width, dst.Height), System.Numerics.Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Screen();
        Baked++;
    }

    // Drawn into the target, texel rows run bottom up: a place given top down (as UpdateTextureRec writes)
    // lies upside down in the target's own pixels.
    static Rectangle TargetRect(Rectangle place) => new(place.X, Height - place.Y - place.Height, place.Width, place.Height);

    /// <summary>Queues texels (top down) drawn over dst, in the atlas's batch.</summary>
    public void Quad(Rectangle texels, Rectangle dst, RColor tint)
    {
        Rlgl.SetTexture(Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(texels.X, texels.Y, dst.X, dst.Y);
        Vertex(texels.X, texels.Y + texels.Height, dst.X, dst.Y + dst.Height);
        Vertex(texels.X + texels.Width, texels.Y + texels.Height, dst.X + dst.Width, dst.Y + dst.Height);
        Vertex(texels.X + texels.Width, texels.Y, dst.X + dst.Width, dst.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One corner of a quad: u, v in texels (top down), x, y in window pixels.</summary>
    public static void Vertex(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u * (1f / Width), v * (1f / Height));
        Rlgl.Vertex2f(x, y);
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        if (unmultiply.Id != 0) Raylib.UnloadShader(unmultiply);
        Unload(ref target); Unload(ref scratch);
    }

    static void Unload(ref RenderTexture2D rt)
    {
        if (rt.Id != 0) Rlgl.UnloadFramebuffer(rt.Id);
        if (rt.Texture.Id != 0) Rlgl.UnloadTexture(rt.Texture.Id);
        rt = default;
    }
}
