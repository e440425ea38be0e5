/*
 * Turns lines and particles into camera-facing quads for Raylib's batch. Begin has to run before
 * Lines and Particles in each frame: it stores the eye, camera axes, fog and veil that both read,
 * and zeroes the Quads count that both raise. Fogged gives each quad one colour, and V sends its
 * corners. The disc texture is built once in the constructor and held until Dispose, so both need
 * Raylib's graphics context to be open.
 */
using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;
using Color = Trellovan.Engine.Color;

namespace Trellovan.Desktop.Render;

/// <summary>
/// Lines as ribbons turned towards the camera, and particles as soft camera-facing discs. Both go
/// through Raylib's batch (a few draw calls for all of them) and are fogged here like the meshes.
/// </summary>
sealed class Effects : IDisposable
{
    readonly Texture2D disc;
    Vector3 eye, camRight, camUp;
    Color fog;
    float fogStart, fogEnd;
    public int Quads { get; private set; }

    public unsafe Effects()
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)img.Data;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Measured from pixel centres, so x runs from -0.984 to 0.984 across the 64 pixels
                // and the disc is symmetric. Corner pixels lie further than 1 from the centre and
                // clamp to zero alpha.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                // Smoothstep falloff: full at the centre, level at the rim, so no hard edge shows.
                // Halfway out a is 0.5 and the alpha 127.
                px[y * n + x] = new Raylib_cs.Color(255, 255, 255, (int)(255 * a * a * (3 - 2 * a)));
            }
        disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref disc);
        Raylib.SetTextureFilter(disc, TextureFilter.Trilinear);
    }

    Veil veil;

    public void Begin(Vector3 eye, Vector3 right, Vector3 up, RenderRegistry rr, Veil veil)
    {
        this.veil = veil;
        this.eye = eye; camRight = right; camUp = up;
        fog = rr.FogColor; fogStart = rr.FogStart; fogEnd = rr.FogEnd;
        Quads = 0;
    }

    Raylib_cs.Color Fogged(Color c, Vector3 at)
    {
        float d = Vector3.Distance(at, eye);
        // The floor of 0.001 avoids dividing by zero when fog starts and ends at one distance.
        // With fog from 10 to 50, a point 20 away gives 0.25, which the smoothstep below lowers to
        // about 0.16.
        float f = Math.Clamp((d - fogStart) / MathF.Max(fogEnd - fogStart, 0.001f), 0, 1);
        f = f * f * (3 - 2 * f);
        return veil.Over(Colors.ToRl(new Color(c.r + (fog.r - c.r) * f, c.g + (fog.g - c.g) * f, c.b + (fog.b - c.b) * f, c.a)));
    }

    public void Lines(List<LineRenderer> lines)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < lines.Count; i++)
        {
            var lr = lines[i];
            if (!SceneRenderer.Live(lr) || lr.color.a <= 0 || lr.width <= 0) continue;
            var pts = lr.Points;
            float hw = lr.width / 2;
            for (int k = 0; k + 1 < pts.Length; k++)
            {
                var a = pts[k]; var b = pts[k + 1];
                var along = b - a;
                // Perpendicular to both the segment and the view of its midpoint, which turns the
                // ribbon's flat face to the eye. Its length is near zero for repeated points or a
                // segment aimed at the eye; those are skipped before the division.
                var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                float len = side.Length();
                if (len < 1e-6f) continue;
                side *= hw / len;
                var c = Fogged(lr.color, a);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Counter-clockwise as seen from the eye, like the particle corners below; another
                // order could get the quads culled.
                V(a - side); V(a + side); V(b + side); V(b - side);
                Quads++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Particles(List<ParticleSystem> systems)
    {
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!SceneRenderer.Live(ps)) continue;
            var alive = ps.Alive;
            for (int k = 0; k < alive.Length; k++)
            {
                ref readonly var p = ref alive[k];
                if (p.color.a <= 0) continue;
                var r = camRight * (p.size * 0.5f); var u = camUp * (p.size * 0.5f);
                var c = Fogged(p.color, p.pos);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); V(p.pos - r + u);
                Rlgl.TexCoord2f(0, 1); V(p.pos - r - u);
                Rlgl.TexCoord2f(1, 1); V(p.pos + r - u);
                Rlgl.TexCoord2f(1, 0); V(p.pos + r + u);
                Quads++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose() => Raylib.UnloadTexture(disc);
}
