/*
 * Parses the options, loads a dump into a FrameFile, replays it through a Replay, and prints the
 * timings as one line of JSON. The dump is read before the window opens because it supplies the
 * window's size. Replay's constructor uploads shaders, textures and meshes, so it needs the open
 * window's graphics context, and Dispose has to run before CloseWindow for the same reason. Each
 * pass of the loop is timed from before BeginDrawing to after EndDrawing, so the buffer swap is
 * included. The exit code is 2 for bad usage, 1 when there is no display and 0 after a run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

// Draws one frame dumped by the game (trellovan --dump-frame FILE) over and over in a bare Raylib-cs loop: the
// same meshes, order, shader, uniforms, blending, culling and flushes, with no game, no UI and no sky logic.
// Its frame time is what the library and the driver need for that 3D view; the game's --bench frame_us_p50
// for the same view, divided by this, is what the game adds.
//
//   frame-replay FILE [--frames N] [--capped] [--screenshot PNG]
// prints {"frames","frame_us_p50","frame_us_p99","triangles","draw_calls","fps"} over the frames after the first 60.

if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine("usage: frame-replay FILE [--frames N] [--capped] [--screenshot PNG]");
    return 2;
}
string file = args[0];
int frames = 1200;
bool capped = false;
string? shot = null;
for (int i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a following argument; without one the case fails and the option falls
        // through to the unknown-option error. The ++i consumes the value so the loop does not
        // read it as an option.
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--capped": capped = true; break;
        case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
        default: Console.Error.WriteLine("frame-replay: unknown option " + args[i]); return 2;
    }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("frame-replay: no display (DISPLAY is not set)");
    return 1;
}

var f = FrameFile.Read(file);
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
// Config flags take effect only when set before InitWindow. A target of 0 below leaves Raylib's
// own frame limiter off.
Raylib.SetConfigFlags(capped ? ConfigFlags.VSyncHint : 0);
Raylib.InitWindow(f.Width, f.Height, "Trellovan frame replay");
Raylib.SetTargetFPS(capped ? 60 : 0);
var replay = new Replay(f);
var frameUs = new List<double>(frames);
var wall = new Stopwatch();
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    replay.Draw();
    // The capture happens before EndDrawing, while the finished image is still in the back buffer,
    // and the batch is flushed first so that queued geometry is in it. Closing the window early
    // means this frame is never reached and no image is written.
    if (frame == frames - 1 && shot != null)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, shot);
        Raylib.UnloadImage(img);
    }
    Raylib.EndDrawing();
    long end = Stopwatch.GetTimestamp();
    // Starts as frame index 59 ends, so the wall clock spans the same frames that add a sample
    // below.
    if (frame == 59) wall.Start();
    if (frame >= 60) frameUs.Add((end - start) * 1e6 / Stopwatch.Frequency);
}
// Read before the teardown, which would otherwise count towards the fps figure.
double secs = wall.Elapsed.TotalSeconds;
replay.Dispose();
Raylib.CloseWindow();
frameUs.Sort();
double Pct(double p) => frameUs.Count == 0 ? 0 : frameUs[Math.Min(frameUs.Count - 1, (int)(p * (frameUs.Count - 1) + 0.5))];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{{\"frames\":{frameUs.Count},\"frame_us_p50\":{Pct(0.5):F2},\"frame_us_p99\":{Pct(0.99):F2},\"triangles\":{f.Triangles},\"draw_calls\":{f.Draws.Count},\"fps\":{(secs > 0 ? frameUs.Count / secs : 0):F1}}}"));
return 0;

/// <summary>The dump's layout, as the game's FrameDump writes it.</summary>
sealed class FrameFile
{
    public const string Magic = "TRVFRAME";
    public const int Version = 3;

    public record struct SkyQuad(Vector3 Tl, Vector3 Tr, Vector3 Br, Vector3 Bl, Color Top, Color Bottom);
    /// <summary>
    /// Variant indexes Replay's shaders, so it must be 0 to 2. Mesh must be a key of Meshes, while
    /// a Texture of 0 or an unknown id draws with the white texture. Triangles replaces the mesh's
    /// own count for this draw.
    /// </summary>
    public record struct Draw(uint Mesh, int Triangles, byte Variant, bool Emissive, Vector2 Uv, Color Tint, uint Texture, bool Blend, Matrix4x4 Matrix);
    public sealed record MeshData(Vector3[] Pos, Vector3[] Nrm, Vector2[] Uv, byte[] Col, ushort[] Idx);

    public int Width, Height;
    public Color Clear;
    public Vector3 Eye, Target, Up;
    public float Fovy, Near, Far;
    public string VertexSource = "", FragmentSource = "";
    public Vector3 ViewPos, SunDir, SunColor, Ambient, FogColor;
    public Vector2 FogRange;
    public Vector4 Veil;
    public bool Software;
    public int FlushTriangles;
    public readonly List<SkyQuad> Sky = new();
    /// <summary>
    /// Index of the draw that the sky comes just before; a value equal to Draws.Count puts it after
    /// the last one.
    /// </summary>
    public int SkyAfter;
    public readonly Dictionary<uint, (int w, int h, byte[] px)> Textures = new();
    public readonly Dictionary<uint, MeshData> Meshes = new();
    public readonly List<Draw> Draws = new();
    public int Triangles => Draws.Sum(d => d.Triangles);

    /// <summary>
    /// The format has no offsets or field tags, so each read must match the writer's order and
    /// width exactly; any change of layout needs a new Version. Constructor arguments that read
    /// from the stream rely on C# evaluating them left to right.
    /// </summary>
    public static FrameFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadString() != Magic || r.ReadInt32() != Version) throw new InvalidDataException(path + " is not a frame dump of this version");
        var f = new FrameFile();
        f.Width = r.ReadInt32(); f.Height = r.ReadInt32(); f.Clear = Col(r);
        f.Eye = V3(r); f.Target = V3(r); f.Up = V3(r); f.Fovy = r.ReadSingle(); f.Near = r.ReadSingle(); f.Far = r.ReadSingle();
        f.VertexSource = r.ReadString(); f.FragmentSource = r.ReadString();
        f.ViewPos = V3(r); f.SunDir = V3(r); f.SunColor = V3(r); f.Ambient = V3(r); f.FogColor = V3(r); f.FogRange = new Vector2(r.ReadSingle(), r.ReadSingle());
        f.Veil = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        f.Software = r.ReadBoolean(); f.FlushTriangles = r.ReadInt32();
        int skies = r.ReadInt32(); f.SkyAfter = r.ReadInt32();
        for (int i = 0; i < skies; i++) f.Sky.Add(new SkyQuad(V3(r), V3(r), V3(r), V3(r), Col(r), Col(r)));
        for (int n = r.ReadInt32(), i = 0; i < n; i++)
        {
            uint id = r.ReadUInt32(); int w = r.ReadInt32(), h = r.ReadInt32();
            // Four bytes per pixel, so a 256 by 256 texture takes 262144 bytes. A repeated id
            // replaces the earlier entry.
            f.Textures[id] = (w, h, r.ReadBytes(w * h * 4));
        }
        for (int n = r.ReadInt32(), i = 0; i < n; i++)
        {
            uint id = r.ReadUInt32(); int nv = r.ReadInt32(), ni = r.ReadInt32();
            var pos = new Vector3[nv]; var nrm = new Vector3[nv]; var uv = new Vector2[nv];
            // Each attribute is stored as its own run, all positions, then all normals, then all
            // UVs, so these loops cannot be merged into one.
            for (int k = 0; k < nv; k++) pos[k] = V3(r);
            for (int k = 0; k < nv; k++) nrm[k] = V3(r);
            for (int k = 0; k < nv; k++) uv[k] = new Vector2(r.ReadSingle(), r.ReadSingle());
            var col = r.ReadBytes(nv * 4);
            var idx = new ushort[ni];
            for (int k = 0; k < ni; k++) idx[k] = r.ReadUInt16();
            f.Meshes[id] = new MeshData(pos, nrm, uv, col, idx);
        }
        for (int n = r.ReadInt32(), i = 0; i < n; i++)
        {
            uint mesh = r.ReadUInt32(); int tris = r.ReadInt32(); byte variant = r.ReadByte(); bool emissive = r.ReadBoolean();
            var uv = new Vector2(r.ReadSingle(), r.ReadSingle()); var tint = Col(r); uint tex = r.ReadUInt32(); bool blend = r.ReadBoolean();
            var m = new Matrix4x4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            f.Draws.Add(new Draw(mesh, tris, variant, emissive, uv, tint, tex, blend, m));
        }
        return f;
    }

    static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    static Color Col(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
}

/// <summary>The dumped frame on the GPU, and the loop body that draws it as the game did.</summary>
sealed unsafe class Replay : IDisposable
{
    readonly FrameFile f;
    /// <summary>
    /// Slot 0 is the dump's shader as it stands, slot 1 the same source with TEXTURED defined, and
    /// slot 2 Raylib's default material shader.
    /// </summary>
    readonly Shader[] shaders = new Shader[3];
    readonly int[] locEmissive = new int[3], locUv = new int[3];
    readonly Dictionary<uint, Mesh> meshes = new();
    readonly Dictionary<uint, Texture2D> textures = new();
    readonly Texture2D white;
    Material material;
    readonly delegate* unmanaged<void> glFlush;

    public Replay(FrameFile f)
    {
        this.f = f;
        shaders[0] = Load(f, "");
        shaders[1] = Load(f, "#define TEXTURED\n");
        material = Raylib.LoadMaterialDefault();
        shaders[2] = material.Shader;
        for (int i = 0; i < 2; i++)
        {
            var s = shaders[i];
            Vec3(s, "viewPos", f.ViewPos); Vec3(s, "sunDir", f.SunDir); Vec3(s, "sunColor", f.SunColor); Vec3(s, "ambient", f.Ambient); Vec3(s, "fogColor", f.FogColor);
            // The shader gets the fog's start and the reciprocal of its length: a range of 50 to
            // 250 becomes (50, 0.005). The floor of 0.001 prevents division by zero when both ends
            // coincide.
            var range = new Vector2(f.FogRange.X, 1f / MathF.Max(f.FogRange.Y - f.FogRange.X, 0.001f));
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), &range, ShaderUniformDataType.Vec2);
            var veil = f.Veil;
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "veil"), &veil, ShaderUniformDataType.Vec4);
            locEmissive[i] = Raylib.GetShaderLocation(s, "emissive");
            locUv[i] = Raylib.GetShaderLocation(s, "uvOffset");
        }
        // A location of -1 makes Draw skip both uniforms for the default shader.
        locEmissive[2] = locUv[2] = -1;
        // Wraps the default texture that rlgl owns, so it stays out of the textures dictionary and
        // Dispose does not unload it.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (var (id, t) in f.Textures)
        {
            // The pixels stay in managed memory, pinned only while the upload reads them, so the
            // Image must not be passed to UnloadImage.
            fixed (byte* px = t.px)
            {
                var img = new Image { Data = px, Width = t.w, Height = t.h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                textures[id] = Raylib.LoadTextureFromImage(img);
            }
        }
        foreach (var (id, m) in f.Meshes) meshes[id] = Upload(m);
        if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var fn)) glFlush = (delegate* unmanaged<void>)fn;
    }

    /// <summary>
    /// GLSL wants #version ahead of other directives, so the define goes directly after it. Source
    /// without that exact line and a bare newline is left unchanged, and both variants then compile
    /// alike.
    /// </summary>
    static Shader Load(FrameFile f, string defines) =>
        Raylib.LoadShaderFromMemory(f.VertexSource.Replace("#version 330\n", "#version 330\n" + defines), f.FragmentSource.Replace("#version 330\n", "#version 330\n" + defines));

    static void Vec3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);

    static Mesh Upload(FrameFile.MeshData d)
    {
        int n = d.Pos.Length;
        var m = new Mesh { VertexCount = n, TriangleCount = d.Idx.Length / 3 };
        // These arrays come from Raylib's allocator because UnloadMesh later frees them with it.
        // The sizes are in bytes: 12 for three floats, 8 for two, 4 for a colour and 2 for an
        // index.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(d.Idx.Length * 2));
        d.Pos.CopyTo(new Span<Vector3>(m.Vertices, n));
        d.Nrm.CopyTo(new Span<Vector3>(m.Normals, n));
        d.Uv.CopyTo(new Span<Vector2>(m.TexCoords, n));
        d.Col.CopyTo(new Span<byte>(m.Colors, n * 4));
        d.Idx.CopyTo(new Span<ushort>(m.Indices, d.Idx.Length));
        Raylib.UploadMesh(&m, false);
        return m;
    }

    public void Draw()
    {
        Raylib.ClearBackground(f.Clear);
        Rlgl.DrawRenderBatchActive();
        // As the game does: the clear goes to the rasteriser's threads before the meshes.
        if (f.Software && glFlush != null) glFlush();

        // BeginMode3D builds its projection from the current clip planes, so they must be set
        // first.
        Rlgl.SetClipPlanes(f.Near, f.Far);
        Raylib.BeginMode3D(new Camera3D(f.Eye, f.Target, f.Up, f.Fovy, CameraProjection.Perspective));
        Rlgl.EnableBackfaceCulling();
        // Tracks the blend state, which starts enabled by Raylib's default; the restore after the
        // loop keeps that true for the next frame.
        bool blend = true;
        int sinceFlush = 0;
        float lastEmissive = -1;
        // NaN compares unequal to everything, so the first draw always sends its offset; -1 does
        // the same for emissive, which is only 0 or 1.
        var lastUv = new Vector2(float.NaN);
        int lastVariant = -1;
        // Runs one step past the last draw so that a sky placed after all of them is still drawn.
        for (int i = 0; i <= f.Draws.Count; i++)
        {
            if (i == f.SkyAfter) DrawSky(blend);
            if (i == f.Draws.Count) break;
            var d = f.Draws[i];
            // Batched geometry takes the state in force when it is flushed, so the batch goes out
            // before blending changes.
            if (d.Blend != blend) { Rlgl.DrawRenderBatchActive(); if (d.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); blend = d.Blend; }
            int v = d.Variant;
            // Uniform values belong to each shader program, so what was last sent to one says
            // nothing about another; a switch forgets both cached values.
            if (v != lastVariant) { lastVariant = v; lastEmissive = -1; lastUv = new Vector2(float.NaN); }
            material.Shader = shaders[v];
            material.Maps[0].Texture = d.Texture != 0 && textures.TryGetValue(d.Texture, out var t) ? t : white;
            material.Maps[0].Color = d.Tint;
            float e = d.Emissive ? 1 : 0;
            if (locEmissive[v] >= 0 && e != lastEmissive) { lastEmissive = e; Raylib.SetShaderValue(shaders[v], locEmissive[v], &e, ShaderUniformDataType.Float); }
            var uv = d.Uv;
            if (locUv[v] >= 0 && uv != lastUv) { lastUv = uv; Raylib.SetShaderValue(shaders[v], locUv[v], &uv, ShaderUniformDataType.Vec2); }
            var mesh = meshes[d.Mesh];
            // Mesh is a struct, so this changes a local copy and the stored mesh keeps its full
            // count.
            mesh.TriangleCount = d.Triangles;
            Raylib.DrawMesh(mesh, material, d.Matrix);
            // Counts triangles since the last flush. With a limit of 5000, draws of 3000, 1500 and
            // 1000 reach 5500 on the third, which flushes and restarts the count at 0.
            if (f.Software && glFlush != null && (sinceFlush += d.Triangles) >= f.FlushTriangles) { sinceFlush = 0; glFlush(); }
        }
        if (!blend) Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        // As the game does: the last stretch goes to the rasteriser with the swap.
    }

    // The sky as the game draws it: opaque quads at the far end of the view, behind what is already drawn.
    void DrawSky(bool blend)
    {
        // Flushed here and again after the quads, so that the state changes in between apply to
        // the sky alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        foreach (var q in f.Sky)
        {
            Rlgl.Begin(DrawMode.Triangles);
            // Two triangles, Tl-Bl-Br and Br-Tr-Tl. A colour holds until the next Color4ub, so
            // both bottom corners share one call and the gradient runs from top to bottom.
            Rlgl.Color4ub(q.Top.R, q.Top.G, q.Top.B, q.Top.A); Rlgl.Vertex3f(q.Tl.X, q.Tl.Y, q.Tl.Z);
            Rlgl.Color4ub(q.Bottom.R, q.Bottom.G, q.Bottom.B, q.Bottom.A); Rlgl.Vertex3f(q.Bl.X, q.Bl.Y, q.Bl.Z); Rlgl.Vertex3f(q.Br.X, q.Br.Y, q.Br.Z); Rlgl.Vertex3f(q.Br.X, q.Br.Y, q.Br.Z);
            Rlgl.Color4ub(q.Top.R, q.Top.G, q.Top.B, q.Top.A); Rlgl.Vertex3f(q.Tr.X, q.Tr.Y, q.Tr.Z); Rlgl.Vertex3f(q.Tl.X, q.Tl.Y, q.Tl.Z);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Puts back the caller's blend state, so the value Draw tracks still matches the real one.
        if (blend) Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        // The material still holds the last draw's shader, so the default is put back before the
        // other two are unloaded. Only the maps array is freed by hand; the default shader and the
        // white texture belong to Raylib.
        material.Shader = shaders[2];
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shaders[0]); Raylib.UnloadShader(shaders[1]);
    }
}
