using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>Draws the world: the 3D view from the active camera, then the canvases, then the GUI pass.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly LitShader lit;
    readonly MeshCache meshes;
    readonly TextureCache textures = new();
    readonly TextCache text;
    readonly UiRenderer ui;
    readonly Effects effects = new();
    readonly ScaledView scaled = new();
    readonly Mirrors mirrors = new();
    Action<Trellovan.Engine.Camera, int, int>? mirrorView;
    RenderRegistry? mirrorOf;
    readonly WidgetLooks looks = new();
    Raylib_cs.Material material;
    readonly Shader defaultShader;
    readonly Texture2D white;
    Frustum frustum;
    CoverCull behindCovers;
    int frame;
    // See-through meshes wait until the opaque ones are drawn, then go far to near.
    MeshRenderer[] later = new MeshRenderer[32];
    float[] laterDistance = new float[32];
    int laterCount;
    // Opaque parts in view, drawn near to far.
    struct OpaqueDraw { public MeshRenderer mr; public GpuMesh gpu; public int part, triangles; public Matrix4x4 world; public Trellovan.Engine.Color tint; public bool plain; public FaceGroups? faces; public byte groups; public Band band; public float near; }
    OpaqueDraw[] opaque = new OpaqueDraw[256];
    float[] opaqueKey = new float[256];
    int[] opaqueOrder = new int[256];
    int opaqueCount;
    // Fine detail is drawn out to where it is still this many pixels across.
    const float DetailPixels = 3f;
    // Where the far band starts, as a share of the way from the fog's start to its end.
    const float FarFog = 0.15f;
    // A CPU rasteriser starts on the pixels only when the commands are flushed; flushing every so many
    // triangles lets its threads rasterise one batch while the next is set up.
    readonly bool software;
    const int FlushTriangles = 4000;
    readonly Batch batchLit = new(), batchGlow = new();
    int sinceFlush;

    /// <summary>Meshes drawn and meshes skipped as out of view in the last frame.</summary>
    public int MeshDraws { get; private set; }
    public int MeshesCulled { get; private set; }
    /// <summary>Triangles handed to the GPU for the 3D view in the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>
    /// With Profile on, each pass is waited for (glFinish) so that its time is the GPU's too; the frame then
    /// loses the overlap of drawing and rasterising, so this is for measuring only.
    /// </summary>
    public bool Profile;
    /// <summary>
    /// With Profile, the 3D view and the canvases are waited for together, as one stretch, the way every
    /// other frame hands them to the GL: against the 3D view alone (timed on other frames) that gives what
    /// the canvases add to a frame. Waiting between the two, as Profile alone does, adds a hand-over that
    /// those frames do not have.
    /// </summary>
    public bool ProfileTogether;
    public double DrawUs { get; private set; }
    public double Render3DUs { get; private set; }
    /// <summary>Meshes keep their vertices in memory after upload, so that a frame can be dumped.</summary>
    public bool KeepMeshCopies { set => meshes.KeepCpuCopies = value; }
    /// <summary>When set, the next frame's 3D draw list is recorded into it (see FrameDump).</summary>
    public FrameDump? Dump;
    bool blending = true;
    public double UiUs { get; private set; }
    /// <summary>On the frames that time the passes apart: a pass of next to nothing, waited for (see Draw).</summary>
    public double HandOverUs { get; private set; }
    /// <summary>The same passes in processor time of the drawing thread: steadier on a busy machine, and the
    /// whole cost when the GL rasterises on this thread (Mesa's llvmpipe with LP_NUM_THREADS=0).</summary>
    public double Render3DCpuUs { get; private set; }
    public double UiCpuUs { get; private set; }
    public int EffectQuads => effects.Quads;
    /// <summary>TRELLOVAN_DRAW_SHADES=1 blends full-window shades over the frame instead of folding them in: the picture to compare with.</summary>
    static readonly bool DrawShades = Environment.GetEnvironmentVariable("TRELLOVAN_DRAW_SHADES") == "1";
    /// <summary>TRELLOVAN_DRAW_COVERS=1 draws opaque cards whole over the 3D view instead of first under it: the picture to compare with.</summary>
    static readonly bool DrawCovers = Environment.GetEnvironmentVariable("TRELLOVAN_DRAW_COVERS") == "1";
    /// <summary>TRELLOVAN_DRAW_ALL=1 hands the GL the faces turned away and what lies behind a card too (and the UI a frame's see-through middle): the picture to compare with.</summary>
    static readonly bool DrawAll = Environment.GetEnvironmentVariable("TRELLOVAN_DRAW_ALL") == "1";
    public int WidgetsDrawn => ui.Widgets;
    GlInfo.FragmentCounter? counter;
    /// <summary>On the frames that time the passes apart: the fragments each pass painted, per pixel of the window.</summary>
    public double FragmentsPerPixel3D { get; private set; }
    public double FragmentsPerPixelUi { get; private set; }

    readonly DrawBuffers drawBuffers;

    public SceneRenderer(Log log)
    {
        drawBuffers = new DrawBuffers();
        lit = new LitShader(log);
        meshes = new MeshCache(log);
        software = GlInfo.IsSoftware(GlInfo.Renderer());
        textures.Software = software;
        text = new TextCache(log, software);
        ui = new UiRenderer(textures, text, looks);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material = Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        // Binds the call the hand-over timing makes, so that its first use in a frame allocates nothing.
        Raylib.DrawRectangle(0, 0, 0, 0, Raylib_cs.Color.Blank);
        GlInfo.DepthRange(0, 1);
    }

    /// <summary>Makes what the timed frames use (the fragment counter), so that the first of them allocates nothing.</summary>
    public void PrepareProfile() => counter ??= new GlInfo.FragmentCounter();

    /// <summary>Drops what names the last frame's renderers and widgets (the draw list, the UI atlas's keys): a scene let go keeps none alive.</summary>
    public void ForgetLastFrame() { Array.Clear(opaque); looks.Atlas.ForgetAll(); }

    /// <summary>Frees the GPU copies of meshes and pictures the game no longer holds (after a collection found them gone).</summary>
    public void ReleaseUnused() { meshes.Sweep(); textures.Sweep(); }

    /// <summary>Called between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        if (++frame % 300 == 0) { meshes.Sweep(); textures.Sweep(); }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var rr = world.Render;
        UploadHidden(world);
        var cam = rr.ActiveCamera;
        // A shade over the whole window is folded into the 3D view and the widgets under it.
        var veil = cam != null && lit.Valid && !DrawShades ? ui.FindVeil(world, w, h) : Veil.None;
        // Opaque cards over the 3D view are drawn first, nearest of all: what lies behind them is not shaded.
        // (Not into a view drawn smaller: stretched, it goes over them.)
        if (cam != null && !DrawShades && !DrawCovers && GraphicsSettings.RenderScale >= 0.999f) ui.FindCovers(world, w, h);
        // Under the 3D view the clear colour is the fog's: the sky then paints only what lies above the horizon.
        // A view drawn smaller covers the whole window when it is stretched over it: nothing to clear then.
        if (cam == null || GraphicsSettings.RenderScale >= 0.999f) GlInfo.ClearAll(veil.Over(Colors.ToRl(cam != null ? rr.FogColor : rr.SkyHorizon)));
        MeshDraws = MeshesCulled = Triangles = 0;
        if (w <= 0 || h <= 0) return; // minimised
        long t0 = Profile ? Finished() : 0;
        double c0 = Profile ? ThreadCpu.Us() : 0;
        bool apart = Profile && !ProfileTogether;
        if (apart) (counter ??= new GlInfo.FragmentCounter()).Begin();
        if (cam == null) Sky.Draw(rr, w, h);
        else
        {
            using var reach = new ViewReach(rr, cam, GraphicsSettings.ViewDistanceFactor);
            if (scaled.Begin(w, h, GraphicsSettings.RenderScale, veil.Over(Colors.ToRl(rr.FogColor)), ScaledView.Smooth(GraphicsSettings.RenderScale, GraphicsSettings.Antialias)))
            {
                Draw3D(rr, cam, scaled.Width, scaled.Height, veil);
                scaled.End(w, h);
            }
            else Draw3D(rr, cam, w, h, veil);
            mirrorOf = rr;
            mirrors.Draw(rr, frame, mirrorView ??= MirrorView);
        }
        long t1 = apart ? Finished() : 0;
        double c1 = apart ? ThreadCpu.Us() : 0;
        long painted3D = 0;
        if (apart) { counter!.End(); painted3D = counter.Count(); counter.Begin(); }
        ui.Draw(world);
        if (!Profile) return;
        long t2 = Finished();
        double c2 = ThreadCpu.Us();
        if (apart)
        {
            counter!.End();
            double pixels = (double)w * h;
            FragmentsPerPixel3D = painted3D / pixels;
            FragmentsPerPixelUi = counter.Count() / pixels;
        }
        double tick = 1e6 / System.Diagnostics.Stopwatch.Frequency;
        if (ProfileTogether) { DrawUs = (t2 - t0) * tick; return; }
        Render3DUs = (t1 - t0) * tick;
        UiUs = (t2 - t1) * tick;
        Render3DCpuUs = c1 - c0;
        UiCpuUs = c2 - c1;
        // The least a pass waited for on its own costs: one clear 4x4 square, handed over and waited for. UiUs
        // pays it too; a frame drawn as usual does not, as its UI rides in the 3D view's last batch.
        Raylib.DrawRectangle(0, 0, 4, 4, Raylib_cs.Color.Blank);
        HandOverUs = (Finished() - t2) * tick;
    }

    int uploadedAdds = -1, uploadedActivation = -1;
    readonly List<Trellovan.Engine.Image> images = new(256);
    readonly List<MeshRenderer> hiddenMeshes = new(1024);
    readonly List<Trellovan.Engine.Texture> hiddenPictures = new(256);
    int nextMesh, nextPicture;
    /// <summary>What the hidden uploads may take of a frame, so a scene's first frames stay quick.</summary>
    const double HiddenUploadUs = 400;

    /// <summary>
    /// Once a scene runs, and whenever meshes are added to it, its meshes not yet seen go to the GPU with their
    /// pictures (the next road arrow, a car not yet on the road, a sign behind the camera), and so do the pictures of its hidden panels
    /// and those it asked for (<see cref="RenderRegistry.Preload"/>): the frame that first shows one uploads
    /// nothing and makes no garbage. They go a few at a time, a slice of each frame.
    /// </summary>
    void UploadHidden(World world)
    {
        var rr = world.Render;
        if (!world.Scenes.IsLoading && (rr.MeshesAdded != uploadedAdds || world.Scenes.Activations != uploadedActivation || rr.Preload.Count > 0))
            QueueHidden(world, sceneChanged: world.Scenes.Activations != uploadedActivation);
        if (nextMesh >= hiddenMeshes.Count && nextPicture >= hiddenPictures.Count) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long budget = (long)(HiddenUploadUs * System.Diagnostics.Stopwatch.Frequency / 1e6);
        while (System.Diagnostics.Stopwatch.GetTimestamp() - start < budget)
        {
            if (nextMesh < hiddenMeshes.Count)
            {
                var mr = hiddenMeshes[nextMesh++];
                if (!GameObject.IsAlive(mr)) continue;
                meshes.For(mr);
                if (mr.material.mainTexture is { } tex) textures.Get(tex);
            }
            else if (nextPicture < hiddenPictures.Count) textures.Get(hiddenPictures[nextPicture++]);
            else break;
        }
        // Done: the lists let go of the scene's objects.
        if (nextMesh >= hiddenMeshes.Count) { hiddenMeshes.Clear(); nextMesh = 0; }
        if (nextPicture >= hiddenPictures.Count) { hiddenPictures.Clear(); nextPicture = 0; }
    }

    void QueueHidden(World world, bool sceneChanged)
    {
        var rr = world.Render;
        uploadedAdds = rr.MeshesAdded;
        uploadedActivation = world.Scenes.Activations;
        hiddenMeshes.Clear(); nextMesh = 0;
        var list = rr.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var mr = list[i];
            // Shown ones too: one out of sight (behind the camera, past the fog) has not been uploaded either.
            if (GameObject.IsAlive(mr) && mr.gameObject.Scene is not { IsLoaded: false }) hiddenMeshes.Add(mr);
        }
        if (sceneChanged) { hiddenPictures.Clear(); nextPicture = 0; }
        foreach (var t in rr.Preload) hiddenPictures.Add(t);
        rr.Preload.Clear();
        if (!sceneChanged) return;
        // The pictures of the panels that are not open yet (notices, the completion panel).
        foreach (var canvas in rr.Canvases)
        {
            if (!GameObject.IsAlive(canvas) || canvas.gameObject.Scene is { IsLoaded: false }) continue;
            images.Clear();
            canvas.gameObject.GetComponentsInChildren(images, includeInactive: true);
            foreach (var im in images) if (im.sprite?.texture is { } pic) hiddenPictures.Add(pic);
        }
        images.Clear();
    }

    static readonly List<UiRenderer.Cover> NoCovers = new();

    // The covers' depth, and the markers' over everything else: both nearer than anything in the view can be.
    const float CoverDepth = 1e-6f;
    const double OverlayDepth = 1e-4;

    /// <summary>
    /// The covers in the window's pixels, flat and opaque, at the nearest depth: the 3D view's fragments behind
    /// them fail the depth test before they are shaded, and the UI draws only the covered cards' rims.
    /// </summary>
    static void DrawCoverParts(List<UiRenderer.Cover> covers)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.Begin(DrawMode.Quads);
        // The 2D view maps z 0..-1 to depth 0..1.
        const float z = -CoverDepth;
        foreach (var c in covers)
        {
            var r = c.rect;
            Rlgl.Color4ub(c.color.R, c.color.G, c.color.B, c.color.A);
            Rlgl.Vertex3f(r.X, r.Y, z);
            Rlgl.Vertex3f(r.X, r.Y + r.Height, z);
            Rlgl.Vertex3f(r.X + r.Width, r.Y + r.Height, z);
            Rlgl.Vertex3f(r.X + r.Width, r.Y, z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    static long Finished()
    {
        Rlgl.DrawRenderBatchActive();
        GlInfo.Finish();
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>The 3D view from cam; the window's own view (main) goes behind the UI's covers.</summary>
    void Draw3D(RenderRegistry rr, Trellovan.Engine.Camera cam, int w, int h, Veil veil, bool main = true)
    {
        var t = cam.transform;
        var eye = t.position;
        var rot = t.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Cross(fwd, up);
        float fov = Math.Clamp(cam.fieldOfView, 1f, 170f);
        float near = MathF.Max(0.01f, cam.nearClip), far = MathF.Max(near + 0.1f, cam.farClip);

        if (Dump != null)
        {
            Dump.Width = w; Dump.Height = h; Dump.Clear = veil.Over(Colors.ToRl(rr.FogColor)); Dump.Veil = veil.Uniform;
            Dump.Eye = eye; Dump.Target = eye + fwd; Dump.Up = up; Dump.Fovy = fov; Dump.Near = near; Dump.Far = far;
            Dump.VertexSource = LitShader.VertexSource; Dump.FragmentSource = LitShader.FragmentSource;
            Dump.Software = software; Dump.FlushTriangles = FlushTriangles;
        }
        // A software rasteriser's threads clear the screen while this thread sorts out what to draw.
        if (software) { Rlgl.DrawRenderBatchActive(); GlInfo.Flush(); }

        var view = cam.View();
        frustum.Set(view * cam.Projection(w / (float)Math.Max(1, h)));

        PieceDraw.Forget();
        var covers = main ? ui.Covers : NoCovers;
        if (covers.Count > 0) DrawCoverParts(covers);
        behindCovers.Set(view, fov, w, h, near, DrawAll ? NoCovers : covers);

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D(eye, eye + fwd, up, fov, CameraProjection.Perspective));
        // Only fronts are drawn: every mesh is wound counter-clockwise seen from outside (a test holds the scenes to it).
        Rlgl.EnableBackfaceCulling();

        var sun = SunOf(rr);
        var sunDir = sun != null ? Vector3.Normalize(sun.transform.forward) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.25f));
        var sunColor = sun != null ? Colors.Rgb(sun.color) * sun.intensity : new Vector3(0.9f);
        var ambient = sun != null ? Colors.Rgb(sun.ambient) : new Vector3(0.5f, 0.52f, 0.58f);
        lit.SetFrame(eye, sunDir, sunColor, ambient, Colors.Rgb(rr.FogColor), new Vector2(rr.FogStart, rr.FogEnd), veil.Uniform);
        if (Dump != null)
        {
            Dump.ViewPos = eye; Dump.SunDir = sunDir; Dump.SunColor = sunColor; Dump.Ambient = ambient;
            Dump.FogColor = Colors.Rgb(rr.FogColor); Dump.FogRange = new Vector2(rr.FogStart, rr.FogEnd);
        }

        float fogEnd = rr.FogEnd > rr.FogStart && rr.FogEnd > 0 ? rr.FogEnd : float.MaxValue;
        // Fine detail is drawn out to where it would still be DetailPixels across on this screen.
        float detailRange = MeshCache.DetailSize * h / (2 * MathF.Tan(fov * MathF.PI / 360f) * DetailPixels);
        // Deep in the fog (from a sixth of the way to its end on) the small faces give way to the large and middling ones.
        float farStart = fogEnd < float.MaxValue ? rr.FogStart + FarFog * (fogEnd - rr.FogStart) : float.MaxValue;
        laterCount = 0;
        opaqueCount = 0;
        batchLit.Begin(); batchGlow.Begin();
        var list = rr.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var mr = list[i];
            if (!Live(mr)) continue;
            var gpu = meshes.For(mr);
            if (gpu == null) continue;
            var tint = Colors.Mul(mr.color, mr.material.color);
            if (tint.a <= 0) continue;
            var m = mr.transform.localToWorld;
            float scale = MaxScale(m);
            var centre = Vector3.Transform(gpu.center, m);
            float radius = gpu.radius * scale;
            if (!Sees(centre, radius, eye, fogEnd)) { MeshesCulled++; continue; }
            if (mr.overlay) { Overlay(mr); continue; }
            if (tint.a < 0.999f) { Defer(mr, Vector3.DistanceSquared(centre, eye)); continue; }
            var parts = gpu.parts;
            if (parts.Length == 1 && !gpu.Shared && Batched(mr, gpu, m, tint)) continue;
            if (parts.Length == 1 && !gpu.Shared) { AddOpaque(mr, gpu, 0, m, tint, Key(mr, NearSquared(centre, radius, eye)), parts[0].TriangleCount); continue; }
            // The eye in the mesh's own space tells which of a piece's face groups it can see; a mirroring matrix
            // turns faces the other way, so there every group is drawn.
            var inverse = Matrix4x4.Identity;
            bool turned = !DrawAll && m.GetDeterminant() > 0 && Matrix4x4.Invert(m, out inverse);
            var eyeLocal = turned ? Vector3.Transform(eye, inverse) : Vector3.Zero;
            int firstPiece = opaqueCount;
            for (int p = 0; p < parts.Length; p++)
            {
                var c = Vector3.Transform(gpu.partCenter[p], m);
                float r = gpu.partRadius[p] * scale;
                if (!Sees(c, r, eye, fogEnd) || (p < gpu.partLow.Length && behindCovers.Hides(gpu.partLow[p], gpu.partHigh[p], m))) { MeshesCulled++; continue; }
                float near2 = NearSquared(c, r, eye);
                var band = near2 > fogEnd * fogEnd ? Band.Fogged : near2 > farStart * farStart ? Band.Far : near2 <= detailRange * detailRange ? Band.Near : Band.Mid;
                var faces = p < gpu.partFaces.Length ? gpu.partFaces[p] : null;
                int tris = 0;
                byte groups = 0;
                if (faces == null) tris = gpu.partBands[p].For(band);
                else
                    for (int g = 0; g < FaceGroups.Count; g++)
                    {
                        int n = faces.bands[g].For(band);
                        if (n == 0 || (turned && !faces.Faces(g, eyeLocal))) continue;
                        groups |= (byte)(1 << g);
                        tris += n;
                    }
                if (tris == 0) continue;
                AddOpaque(mr, gpu, p, m, tint, Key(mr, near2), tris);
                ref var added = ref opaque[opaqueCount - 1];
                added.near = opaqueKey[opaqueCount - 1];
                if (faces != null) { added.faces = faces; added.groups = groups; added.band = band; }
            }
            // The pieces of a mesh in view go as one draw, where its nearest piece stands in the order.
            if (gpu.Shared && opaqueCount > firstPiece + 1)
            {
                float nearest = float.MaxValue;
                for (int k = firstPiece; k < opaqueCount; k++) nearest = MathF.Min(nearest, opaqueKey[k]);
                for (int k = firstPiece; k < opaqueCount; k++) opaqueKey[k] = nearest;
            }
        }
        // Near to far: hidden surfaces then fail the depth test before they are shaded. Plain opaque parts go
        // first with blending off (a software renderer then writes pixels without reading them back); parts
        // with pictures keep blending for their soft edges.
        for (int i = 0; i < opaqueCount; i++) opaqueOrder[i] = i;
        Array.Sort(opaqueKey, opaqueOrder, 0, opaqueCount);
        sinceFlush = 0;
        Rlgl.DisableColorBlend(); blending = false;
        // The small moving things are mostly near the camera: they go first.
        DrawBatch(batchLit, false);
        DrawBatch(batchGlow, true);
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var d = ref opaque[opaqueOrder[i]];
            if (!d.plain) continue;
            i = DrawFrom(i) - 1;
        }
        Rlgl.EnableColorBlend(); blending = true;
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var d = ref opaque[opaqueOrder[i]];
            if (d.plain) continue;
            i = DrawFrom(i) - 1;
        }
        // The sky goes behind what is drawn so far, into the pixels nothing covers; see-through things blend over it.
        if (Dump != null) Dump.SkyAfter = Dump.DrawCount;
        Sky.DrawBehind(rr, w, h, eye, fwd, up, fov, far, veil, Dump);
        SortLater();
        for (int i = 0; i < laterCount; i++)
        {
            var mr = later[i];
            DrawOne(mr, meshes.For(mr)!, mr.transform.localToWorld, Colors.Mul(mr.color, mr.material.color));
            later[i] = null!;
        }

        effects.Begin(eye, right, up, rr, veil);
        effects.Lines(rr.Lines);
        // Particles blend over each other in any order, so they leave the depth buffer alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        effects.Particles(rr.Particles);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Markers show through trees, buildings and the bus.
        if (overlayCount > 0)
        {
            // Over everything but the covers: all at one depth just behind theirs, written nowhere.
            if (covers.Count > 0) { Rlgl.DisableDepthMask(); GlInfo.DepthRange(OverlayDepth, OverlayDepth); }
            else Rlgl.DisableDepthTest();
            for (int i = 0; i < overlayCount; i++)
            {
                var mr = overlays[i];
                DrawOne(mr, meshes.For(mr)!, mr.transform.localToWorld, Colors.Mul(mr.color, mr.material.color));
                overlays[i] = null!;
            }
            Rlgl.DrawRenderBatchActive();
            if (covers.Count > 0) { GlInfo.DepthRange(0, 1); Rlgl.EnableDepthMask(); }
            Rlgl.EnableDepthTest();
            overlayCount = 0;
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        // No flush here: the canvases join the last stretch of the 3D view in one hand-over to a software
        // rasteriser's threads. Each hand-over costs their waking and waiting (about 0.2 ms), more than the
        // few microseconds the canvases take to set up.
    }

    /// <summary>A mirror's view: the 3D view from its camera at its size, left out of a frame dump.</summary>
    void MirrorView(Trellovan.Engine.Camera cam, int w, int h)
    {
        var dump = Dump;
        Dump = null;
        try { Draw3D(mirrorOf!, cam, w, h, Veil.None, main: false); }
        finally { Dump = dump; }
    }

    /// <summary>Drawn: enabled, active, and not part of a scene still being built in the background.</summary>
    internal static bool Live(Component c) => c.isActiveAndEnabled && c.gameObject.Scene is not { IsLoaded: false };

    // Like RenderRegistry.Sun, but a scene still being built in the background does not light this one.
    static DirectionalLight? SunOf(RenderRegistry rr)
    {
        var lights = rr.Lights;
        for (int i = 0; i < lights.Count; i++) if (Live(lights[i])) return lights[i];
        return null;
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    bool Sees(Vector3 centre, float radius, Vector3 eye, float fogEnd)
    {
        // Past the fog's end a thing is the fog colour. Below the horizon that is the colour behind it, so it
        // is not drawn; what rises above the horizon still shows against the sky (the far skyline, the hills).
        if (fogEnd < float.MaxValue && centre.Y + radius < eye.Y)
        {
            float reach = fogEnd + radius;
            if (Vector3.DistanceSquared(centre, eye) > reach * reach) return false;
        }
        return frustum.Sees(centre, radius) && !behindCovers.Hides(centre, radius);
    }

    // The ground goes after everything that stands on it, so what covers it is drawn first and hides it early.
    static float Key(MeshRenderer mr, float nearSquared) => mr.underlay ? float.MaxValue : nearSquared;

    static float NearSquared(Vector3 centre, float radius, Vector3 eye)
    {
        float d = MathF.Max(0, Vector3.Distance(centre, eye) - radius);
        return d * d;
    }

    /// <summary>Small plain opaque meshes join the frame's batch instead of taking a draw each.</summary>
    bool Batched(MeshRenderer mr, GpuMesh gpu, in Matrix4x4 world, Trellovan.Engine.Color tint)
    {
        if (!lit.Valid || !gpu.opaqueColours || mr.material.mainTexture != null) return false;
        var part = gpu.parts[0];
        if (part.VertexCount > Batch.MaxVertices) return false;
        return (mr.emissive ? batchGlow : batchLit).Add(part, gpu.serial, world, Colors.ToRl(tint));
    }

    void DrawBatch(Batch batch, bool emissive)
    {
        material.Maps[0].Texture = white;
        material.Maps[0].Color = Raylib_cs.Color.White;
        material.Shader = lit.Plain.Shader;
        lit.Plain.SetPerDraw(emissive, Vector2.Zero);
        batch.Draw(material, Dump, emissive, blending);
        PieceDraw.Forget();
        MeshDraws += batch.Draws;
        Triangles += batch.Triangles;
    }

    void AddOpaque(MeshRenderer mr, GpuMesh gpu, int part, in Matrix4x4 world, Trellovan.Engine.Color tint, float key, int triangles)
    {
        if (opaqueCount == opaque.Length)
        {
            Array.Resize(ref opaque, opaque.Length * 2);
            Array.Resize(ref opaqueKey, opaque.Length);
            Array.Resize(ref opaqueOrder, opaque.Length);
        }
        bool plain = gpu.opaqueColours && mr.material.mainTexture == null;
        opaque[opaqueCount] = new OpaqueDraw { mr = mr, gpu = gpu, part = part, triangles = triangles, world = world, tint = tint, plain = plain };
        opaqueKey[opaqueCount] = key;
        opaqueCount++;
    }

    /// <summary>Draws the opaque draw at i in the order, with the pieces of the same mesh after it; returns where the next one starts.</summary>
    int DrawFrom(int i)
    {
        ref var d = ref opaque[opaqueOrder[i]];
        if (!d.gpu.Shared)
        {
            DrawPart(d.mr, d.gpu.parts[d.part], d.triangles, d.world, d.tint);
            d.mr = null!; d.gpu = null!; d.faces = null;
            return i + 1;
        }
        var gpu = d.gpu; var mr = d.mr;
        int end = i + 1;
        while (end < opaqueCount && ReferenceEquals(opaque[opaqueOrder[end]].gpu, gpu) && ReferenceEquals(opaque[opaqueOrder[end]].mr, mr)) end++;
        // Near to far within the mesh too (insertion sort: a few pieces).
        for (int k = i + 1; k < end; k++)
        {
            int o = opaqueOrder[k]; float key = opaque[o].near; int j = k - 1;
            while (j >= i && opaque[opaqueOrder[j]].near > key) { opaqueOrder[j + 1] = opaqueOrder[j]; j--; }
            opaqueOrder[j + 1] = o;
        }
        int n = 0, tris = 0, pending = 0;
        Use(mr, d.tint);
        var world = d.world;
        var rl = Matrix4x4.Transpose(world);
        uint vao = gpu.shared.VaoId;
        for (int k = i; k < end; k++)
        {
            ref var q = ref opaque[opaqueOrder[k]];
            // A software rasteriser's threads get to work on what is drawn so far while the rest is set up.
            if (software && n > 0 && sinceFlush + pending + q.triangles > FlushTriangles)
            {
                PieceDraw.Draw(vao, material, rl, stretchFirst.AsSpan(0, n), stretchCount.AsSpan(0, n), stretchBase.AsSpan(0, n));
                MeshDraws++;
                GlInfo.Flush();
                sinceFlush = pending = n = 0;
            }
            int first = gpu.partFirstIndex[q.part], bv = gpu.partBaseVertex[q.part], from = n;
            if (q.faces == null) AddStretch(ref n, first, q.triangles * 3, bv);
            else
                // The band's share of each group the camera can see.
                for (int g = 0; g < FaceGroups.Count; g++)
                    if ((q.groups & (1 << g)) != 0) AddStretch(ref n, first + q.faces.start[g] * 3, q.faces.bands[g].For(q.band) * 3, bv);
            if (Dump != null) DumpStretches(gpu.parts[q.part], first, stretchFirst.AsSpan(from, n - from), stretchCount.AsSpan(from, n - from));
            tris += q.triangles;
            pending += q.triangles;
            q.mr = null!; q.gpu = null!; q.faces = null;
        }
        if (Dump != null) EndDump(mr, rl);
        if (n > 0)
        {
            PieceDraw.Draw(vao, material, rl, stretchFirst.AsSpan(0, n), stretchCount.AsSpan(0, n), stretchBase.AsSpan(0, n));
            MeshDraws++;
        }
        Triangles += tris;
        if (software && (sinceFlush += pending) >= FlushTriangles) { sinceFlush = 0; GlInfo.Flush(); }
        return end;
    }

    int[] stretchFirst = new int[64], stretchCount = new int[64], stretchBase = new int[64];

    /// <summary>One more stretch of indices; one that follows on from the last (same first vertex) lengthens it.</summary>
    void AddStretch(ref int n, int first, int count, int baseVertex)
    {
        if (count <= 0) return;
        if (n > 0 && stretchBase[n - 1] == baseVertex && stretchFirst[n - 1] + stretchCount[n - 1] == first) { stretchCount[n - 1] += count; return; }
        if (n == stretchFirst.Length)
        {
            Array.Resize(ref stretchFirst, n * 2); Array.Resize(ref stretchCount, n * 2); Array.Resize(ref stretchBase, n * 2);
        }
        stretchFirst[n] = first; stretchCount[n] = count; stretchBase[n] = baseVertex; n++;
    }

    /// <param name="partFirst">Where the part's indices start in the shared list; first and count are in that list's indices.</param>
    void DumpStretches(in Raylib_cs.Mesh part, int partFirst, ReadOnlySpan<int> first, ReadOnlySpan<int> count)
    {
        Span<int> tri = stackalloc int[first.Length], tris = stackalloc int[first.Length];
        for (int i = 0; i < first.Length; i++) { tri[i] = (first[i] - partFirst) / 3; tris[i] = count[i] / 3; }
        Dump!.AddStretches(part, tri, tris);
    }

    /// <summary>The pieces' stretches gathered by DumpStretches go into the dump as one draw, as they are drawn.</summary>
    void EndDump(MeshRenderer mr, in Matrix4x4 rlMatrix)
    {
        byte variant = !lit.Valid ? (byte)2 : mr.material.mainTexture != null ? (byte)1 : (byte)0;
        var uv = mr.material.mainTexture != null ? mr.material.mainTextureOffset : Vector2.Zero;
        Dump!.EndStretches(variant, mr.emissive, uv, material.Maps[0].Color, material.Maps[0].Texture, blending, rlMatrix);
    }

    /// <summary>Draws the first <paramref name="triangles"/> triangles of a part (its band's share).</summary>
    void DrawPart(MeshRenderer mr, Raylib_cs.Mesh part, int triangles, in Matrix4x4 world, Trellovan.Engine.Color tint)
    {
        Use(mr, tint);
        PieceDraw.Forget();
        part.TriangleCount = triangles;
        Record(mr, part, Matrix4x4.Transpose(world));
        // Raylib keeps matrices as the transpose of System.Numerics' row-vector layout.
        Raylib.DrawMesh(part, material, Matrix4x4.Transpose(world));
        MeshDraws++;
        Triangles += part.TriangleCount;
        if (software && (sinceFlush += part.TriangleCount) >= FlushTriangles) { sinceFlush = 0; GlInfo.Flush(); }
    }

    void Use(MeshRenderer mr, Trellovan.Engine.Color tint)
    {
        var tex = mr.material.mainTexture;
        material.Maps[0].Texture = tex != null ? textures.Get(tex) : white;
        material.Maps[0].Color = Colors.ToRl(tint);
        if (!lit.Valid) { material.Shader = defaultShader; return; }
        var program = tex != null ? lit.Textured : lit.Plain;
        material.Shader = program.Shader;
        program.SetPerDraw(mr.emissive, tex != null ? mr.material.mainTextureOffset : Vector2.Zero);
    }

    void Record(MeshRenderer mr, in Raylib_cs.Mesh part, in Matrix4x4 rlMatrix)
    {
        if (Dump == null) return;
        byte variant = !lit.Valid ? (byte)2 : mr.material.mainTexture != null ? (byte)1 : (byte)0;
        var uv = mr.material.mainTexture != null ? mr.material.mainTextureOffset : Vector2.Zero;
        Dump.Add(part, part.TriangleCount, variant, mr.emissive, uv, material.Maps[0].Color, material.Maps[0].Texture, blending, rlMatrix);
    }

    void DrawOne(MeshRenderer mr, GpuMesh gpu, in Matrix4x4 world, Trellovan.Engine.Color tint)
    {
        Use(mr, tint);
        var mt = Matrix4x4.Transpose(world);
        var parts = gpu.parts;
        if (gpu.Shared)
        {
            int n = 0;
            for (int p = 0; p < parts.Length; p++)
            {
                AddStretch(ref n, gpu.partFirstIndex[p], parts[p].TriangleCount * 3, gpu.partBaseVertex[p]);
                if (Dump != null) { int at = n - 1; DumpStretches(parts[p], gpu.partFirstIndex[p], stretchFirst.AsSpan(at, 1), stretchCount.AsSpan(at, 1)); }
                Triangles += parts[p].TriangleCount;
            }
            if (Dump != null) EndDump(mr, mt);
            PieceDraw.Draw(gpu.shared.VaoId, material, mt, stretchFirst.AsSpan(0, n), stretchCount.AsSpan(0, n), stretchBase.AsSpan(0, n));
            MeshDraws++;
            return;
        }
        PieceDraw.Forget();
        for (int p = 0; p < parts.Length; p++) { Record(mr, parts[p], mt); Raylib.DrawMesh(parts[p], material, mt); MeshDraws++; Triangles += parts[p].TriangleCount; }
    }

    MeshRenderer[] overlays = new MeshRenderer[8];
    int overlayCount;

    void Overlay(MeshRenderer mr)
    {
        if (overlayCount == overlays.Length) Array.Resize(ref overlays, overlays.Length * 2);
        overlays[overlayCount++] = mr;
    }

    void Defer(MeshRenderer mr, float distance)
    {
        if (laterCount == later.Length) { Array.Resize(ref later, later.Length * 2); Array.Resize(ref laterDistance, later.Length); }
        later[laterCount] = mr; laterDistance[laterCount] = distance; laterCount++;
    }

    // Insertion sort, far first: few items, and no comparer delegate to allocate.
    void SortLater()
    {
        for (int i = 1; i < laterCount; i++)
        {
            var m = later[i]; float d = laterDistance[i]; int j = i - 1;
            while (j >= 0 && laterDistance[j] < d) { later[j + 1] = later[j]; laterDistance[j + 1] = laterDistance[j]; j--; }
            later[j + 1] = m; laterDistance[j + 1] = d;
        }
    }

    public void Dispose()
    {
        // The material's maps point at textures the caches own; free only the map array itself.
        material.Shader = defaultShader;
        Raylib.MemFree(material.Maps);
        batchLit.Dispose(); batchGlow.Dispose();
        effects.Dispose();
        scaled.Dispose();
        mirrors.Dispose();
        ui.Dispose();
        looks.Dispose();
        text.Dispose();
        textures.Dispose();
        meshes.Dispose();
        lit.Dispose();
        drawBuffers.Dispose();
    }
}
