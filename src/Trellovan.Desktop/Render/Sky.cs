using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;
using Color = Trellovan.Engine.Color;

namespace Trellovan.Desktop.Render;

/// <summary>
/// The sky behind everything: a vertical gradient from the top colour down to the horizon colour,
/// placed so the horizon line sits where the camera sees the horizon; below it, the fog colour.
/// </summary>
static class Sky
{
    public static void Draw(RenderRegistry rr, int w, int h)
    {
        // The sky is opaque: with blending off a software renderer writes its pixels without reading them back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, w, h, Colors.ToRl(rr.SkyTop), Colors.ToRl(rr.SkyHorizon));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Over a screen cleared to the fog colour: the sky above the horizon and the band just below it.</summary>
    public static void Draw(RenderRegistry rr, int w, int h, Vector3 forward, Vector3 up, float fovDeg, Veil veil, FrameDump? dump = null)
    {
        // The elevation of the view's centre ray and of the top of the screen, in units of tan(angle).
        float halfTan = MathF.Tan(fovDeg * MathF.PI / 360f);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float horizonY = h / 2f * (1 + MathF.Tan(pitch) / halfTan);
        if (MathF.Abs(pitch) > 1.5f) horizonY = pitch > 0 ? h * 4 : -h;
        // Colour at the screen top: the full top colour when the top of the view is 40 degrees above the horizon.
        float topElev = pitch + fovDeg * MathF.PI / 360f;
        var top = Colors.Lerp(rr.SkyHorizon, rr.SkyTop, topElev / (40f * MathF.PI / 180f));
        int hy = (int)MathF.Round(horizonY);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (hy > 0)
        {
            var bottom = hy > h ? Color.Lerp(top, rr.SkyHorizon, h / (float)hy) : rr.SkyHorizon;
            Gradient(0, 0, w, Math.Min(hy, h), veil.Over(Colors.ToRl(top)), veil.Over(Colors.ToRl(bottom)), dump);
        }
        // Below the horizon only fully fogged ground can show, so it keeps the fog colour, reached over a thin band.
        if (hy < h)
        {
            int band = Math.Max(2, h / 40);
            Gradient(0, hy, w, band, veil.Over(Colors.ToRl(rr.SkyHorizon)), veil.Over(Colors.ToRl(rr.FogColor)), dump);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    static void Gradient(int x, int y, int w, int h, Raylib_cs.Color top, Raylib_cs.Color bottom, FrameDump? dump)
    {
        dump?.Sky.Add(new FrameDump.Gradient(x, y, w, h, top, bottom));
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
    }
}
