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

    /// <summary>
    /// In the 3D view, after the opaque meshes: the sky above the horizon and the band just below it, on a
    /// screen cleared to the fog colour. They lie at the far end of the view and are depth tested, so only the
    /// pixels nothing covers are painted, each once.
    /// </summary>
    public static void DrawBehind(RenderRegistry rr, int w, int h, Vector3 eye, Vector3 forward, Vector3 up, float fovDeg, float far, Veil veil, FrameDump? dump = null)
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
        var screen = new Screen(w, h, eye, forward, up, halfTan, far);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        if (hy > 0)
        {
            var bottom = hy > h ? Color.Lerp(top, rr.SkyHorizon, h / (float)hy) : rr.SkyHorizon;
            Gradient(screen, 0, Math.Min(hy, h), veil.Over(Colors.ToRl(top)), veil.Over(Colors.ToRl(bottom)), dump);
        }
        // Below the horizon only fully fogged ground can show, so it keeps the fog colour, reached over a thin band.
        if (hy < h)
        {
            int band = Math.Max(2, h / 40);
            Gradient(screen, hy, hy + band, veil.Over(Colors.ToRl(rr.SkyHorizon)), veil.Over(Colors.ToRl(rr.FogColor)), dump);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Where rows of the screen lie on a plane square to the view, just short of its far end.</summary>
    readonly struct Screen
    {
        readonly Vector3 centre, right, up;
        readonly float halfH, halfW, h;

        public Screen(int w, int h, Vector3 eye, Vector3 forward, Vector3 up, float halfTan, float far)
        {
            // Just short of the far plane: behind everything the view draws, still inside the depth range.
            float d = far * 0.999f;
            centre = eye + forward * d;
            right = Vector3.Normalize(Vector3.Cross(forward, up));
            this.up = up;
            halfH = d * halfTan;
            halfW = halfH * w / Math.Max(1, h);
            this.h = h;
        }

        /// <summary>The left and right ends of a pixel row (0 at the top).</summary>
        public (Vector3 left, Vector3 right) Row(float y)
        {
            var mid = centre + up * (halfH * (1 - 2 * y / h));
            return (mid - right * halfW, mid + right * halfW);
        }
    }

    static void Gradient(in Screen s, int y0, int y1, Raylib_cs.Color top, Raylib_cs.Color bottom, FrameDump? dump)
    {
        var (tl, tr) = s.Row(y0);
        var (bl, br) = s.Row(y1);
        dump?.Sky.Add(new FrameDump.SkyQuad(tl, tr, br, bl, top, bottom));
        Quad(tl, tr, br, bl, top, bottom);
    }

    /// <summary>A quad from its top edge (tl, tr) to its bottom edge (br, bl), shaded from top to bottom.</summary>
    public static void Quad(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
    }
}
