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
    Raylib_cs.Material material;
    readonly Texture2D white;
    Frustum frustum;
    int frame;
    // See-through meshes wait until the opaque ones are drawn, then go far to near.
    MeshRenderer[] later = new MeshRenderer[32];
    float[] laterDistance = new float[32];
    int laterCount;

    /// <summary>Meshes drawn and meshes skipped as out of view in the last frame.</summary>
    public int MeshDraws { get; private set; }
    public int MeshesCulled { get; private set; }
    public int EffectQuads => effects.Quads;
    public int WidgetsDrawn => ui.Widgets;

    public SceneRenderer(Log log)
    {
        lit = new LitShader(log);
        meshes = new MeshCache(log);
        text = new TextCache(log);
        ui = new UiRenderer(textures, text);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material = Raylib.LoadMaterialDefault();
        if (lit.Valid) material.Shader = lit.Shader;
    }

    /// <summary>Called between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        if (++frame % 300 == 0) { meshes.Sweep(); textures.Sweep(); }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var rr = world.Render;
        Raylib.ClearBackground(Colors.ToRl(rr.SkyHorizon));
        MeshDraws = MeshesCulled = 0;
        if (w <= 0 || h <= 0) return; // minimised
        var cam = rr.ActiveCamera;
        if (cam == null) Sky.Draw(rr, w, h);
        else Draw3D(rr, cam, w, h);
        ui.Draw(world);
    }

    void Draw3D(RenderRegistry rr, Trellovan.Engine.Camera cam, int w, int h)
    {
        var t = cam.transform;
        var eye = t.position;
        var rot = t.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Cross(fwd, up);
        float fov = Math.Clamp(cam.fieldOfView, 1f, 170f);
        float near = MathF.Max(0.01f, cam.nearClip), far = MathF.Max(near + 0.1f, cam.farClip);

        Sky.Draw(rr, w, h, fwd, up, fov);

        var view = Matrix4x4.CreateLookAt(eye, eye + fwd, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, w / (float)Math.Max(1, h), near, far);
        frustum.Set(view * proj);

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(new Camera3D(eye, eye + fwd, up, fov, CameraProjection.Perspective));
        // Both windings are drawn: merged game meshes and primitives need not agree on which side is the front.
        Rlgl.DisableBackfaceCulling();

        var sun = SunOf(rr);
        var sunDir = sun != null ? Vector3.Normalize(sun.transform.forward) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.25f));
        var sunColor = sun != null ? Colors.Rgb(sun.color) * sun.intensity : new Vector3(0.9f);
        var ambient = sun != null ? Colors.Rgb(sun.ambient) : new Vector3(0.5f, 0.52f, 0.58f);
        lit.SetFrame(eye, sunDir, sunColor, ambient, Colors.Rgb(rr.FogColor), new Vector2(rr.FogStart, rr.FogEnd));

        laterCount = 0;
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
            var centre = Vector3.Transform(gpu.center, m);
            if (!frustum.Sees(centre, gpu.radius * MaxScale(m))) { MeshesCulled++; continue; }
            if (tint.a < 0.999f) { Defer(mr, Vector3.DistanceSquared(centre, eye)); continue; }
            DrawOne(mr, gpu, m, tint);
        }
        SortLater();
        for (int i = 0; i < laterCount; i++)
        {
            var mr = later[i];
            DrawOne(mr, meshes.For(mr)!, mr.transform.localToWorld, Colors.Mul(mr.color, mr.material.color));
            later[i] = null!;
        }

        effects.Begin(eye, right, up, rr);
        effects.Lines(rr.Lines);
        // Particles blend over each other in any order, so they leave the depth buffer alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        effects.Particles(rr.Particles);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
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

    void DrawOne(MeshRenderer mr, GpuMesh gpu, in Matrix4x4 world, Trellovan.Engine.Color tint)
    {
        var tex = mr.material.mainTexture;
        material.Maps[0].Texture = tex != null ? textures.Get(tex) : white;
        material.Maps[0].Color = Colors.ToRl(tint);
        lit.SetPerDraw(mr.emissive, tex != null ? mr.material.mainTextureOffset : Vector2.Zero);
        // Raylib keeps matrices as the transpose of System.Numerics' row-vector layout.
        var mt = Matrix4x4.Transpose(world);
        var parts = gpu.parts;
        for (int p = 0; p < parts.Length; p++) { Raylib.DrawMesh(parts[p], material, mt); MeshDraws++; }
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
        Raylib.MemFree(material.Maps);
        effects.Dispose();
        text.Dispose();
        textures.Dispose();
        meshes.Dispose();
        lit.Dispose();
    }
}
