using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>
/// The mirrors: each mirror camera's view drawn small (its share of its frame's pixels), near (its far plane,
/// with the fog drawn in to it so that what lies beyond is not even looked at) and only every few frames, then
/// shown flipped in its frame's rectangle every frame.
/// </summary>
sealed class Mirrors : IDisposable
{
    sealed class Target { public RenderTexture2D rt; public int w, h; public int drawn = -1000; }
    // Made up front, room for a few mirrors: the frame a mirror first shows (when driving starts) makes no garbage.
    readonly Dictionary<Trellovan.Engine.Camera, Target> targets = new(4);
    readonly List<Trellovan.Engine.Camera> gone = new(4);
    readonly Stack<Target> spare = new(new[] { new Target(), new Target(), new Target(), new Target() });

    /// <summary>Draws and shows every mirror whose frame is on screen; <paramref name="view"/> draws one camera's 3D view at a size.</summary>
    public void Draw(RenderRegistry rr, int frame, Action<Trellovan.Engine.Camera, int, int> view)
    {
        var cams = rr.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            var f = cam.mirrorFrame;
            if (f == null || !cam.isActiveAndEnabled || !f.isActiveAndEnabled) continue;
            var r = f.screenRect;
            if (r.width < 8 || r.height < 8) continue;
            int tw = Math.Max(8, (int)(r.width * cam.mirrorResolution)), th = Math.Max(8, (int)(r.height * cam.mirrorResolution));
            if (!targets.TryGetValue(cam, out var t)) targets[cam] = t = spare.TryPop(out var made) ? made : new Target();
            if (t.w != tw || t.h != th)
            {
                if (t.w > 0) Raylib.UnloadRenderTexture(t.rt);
                t.rt = Raylib.LoadRenderTexture(tw, th);
                Raylib.SetTextureFilter(t.rt.Texture, TextureFilter.Bilinear);
                t.w = tw; t.h = th; t.drawn = -1000;
            }
            if (frame - t.drawn >= Math.Max(1, cam.mirrorEvery))
            {
                t.drawn = frame;
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginTextureMode(t.rt);
                Raylib.ClearBackground(Colors.ToRl(rr.FogColor));
                float fs = rr.FogStart, fe = rr.FogEnd;
                rr.FogEnd = MathF.Min(fe, cam.farClip);
                rr.FogStart = MathF.Min(fs, rr.FogEnd * 0.5f);
                try { view(cam, tw, th); }
                finally { rr.FogStart = fs; rr.FogEnd = fe; }
                Raylib.EndTextureMode();
            }
            // Flipped left to right as a mirror shows it (and top to bottom, as a render texture is stored).
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(t.rt.Texture, new Rectangle(0, 0, -t.w, -t.h), new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Mirrors whose camera is gone give their pictures back.
        foreach (var kv in targets) if (!Component.IsAlive(kv.Key)) gone.Add(kv.Key);
        foreach (var c in gone) { Raylib.UnloadRenderTexture(targets[c].rt); targets.Remove(c); }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) if (t.w > 0) Raylib.UnloadRenderTexture(t.rt);
        targets.Clear();
    }
}
