using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>
/// The 3D view at the player's render scale: below 100 % it is drawn into a smaller picture of its own, which
/// is then stretched over the window before the interface is drawn at the window's full size. At 100 % the
/// view goes straight to the window.
/// </summary>
sealed class ScaledView : IDisposable
{
    /// <summary>
    /// How the picture is stretched: at a whole-number ratio (50 %) each pixel becomes an exact block, which
    /// looks clean and costs a CPU rasteriser a quarter of the smooth stretch; between (60-90 %) blocks would
    /// come out uneven, so with anti-aliasing on the stretch blends neighbours. Anti-aliasing off: blocks.
    /// </summary>
    public static bool Smooth(float scale, bool antialias)
    {
        float ratio = 1f / MathF.Max(scale, 0.01f);
        return antialias && MathF.Abs(ratio - MathF.Round(ratio)) > 0.01f;
    }

    RenderTexture2D target;
    bool made;
    bool smooth = true;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts drawing into the smaller picture, cleared to <paramref name="clear"/>; false when the window is drawn to directly.</summary>
    public bool Begin(int w, int h, float scale, Raylib_cs.Color clear, bool smoothStretch)
    {
        if (scale >= 0.999f) { Free(); return false; }
        int sw = Math.Max(16, (int)MathF.Round(w * scale)), sh = Math.Max(16, (int)MathF.Round(h * scale));
        if (!made || sw != Width || sh != Height)
        {
            Free();
            target = Raylib.LoadRenderTexture(sw, sh);
            if (target.Id == 0) return false;
            made = true; Width = sw; Height = sh; smooth = !smoothStretch;
        }
        if (smooth != smoothStretch)
        {
            smooth = smoothStretch;
            Raylib.SetTextureFilter(target.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        return true;
    }

    /// <summary>Ends the smaller picture and stretches it over the window.</summary>
    public void End(int w, int h)
    {
        Raylib.EndTextureMode();
        // A render texture is stored bottom-up: read it with a negative height.
        var src = new Rectangle(0, 0, Width, -Height);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void Free()
    {
        if (!made) return;
        Raylib.UnloadRenderTexture(target);
        made = false; Width = Height = 0;
    }

    public void Dispose() => Free();
}

/// <summary>The player's view distance for one frame: the fog and the far plane drawn nearer or farther, then put back.</summary>
readonly struct ViewReach : IDisposable
{
    readonly RenderRegistry rr;
    readonly Trellovan.Engine.Camera cam;
    readonly float fogStart, fogEnd, far;

    public ViewReach(RenderRegistry rr, Trellovan.Engine.Camera cam, float k)
    {
        this.rr = rr; this.cam = cam;
        fogStart = rr.FogStart; fogEnd = rr.FogEnd; far = cam.farClip;
        rr.FogStart = fogStart * k; rr.FogEnd = fogEnd * k; cam.farClip = far * k;
    }

    public void Dispose() { rr.FogStart = fogStart; rr.FogEnd = fogEnd; cam.farClip = far; }
}
