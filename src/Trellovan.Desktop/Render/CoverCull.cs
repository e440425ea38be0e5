using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// What lies wholly behind an opaque card over the 3D view is never seen: a mesh whose bounding sphere, seen from
/// the camera, falls inside one cover's rectangle is not drawn. Vertices cost the drawing thread whether their
/// pixels show or not, and at the start of a level the card hides the far end of the street.
/// </summary>
struct CoverCull
{
    Matrix4x4 view;
    float sx, sy, w, h, near;
    List<UiRenderer.Cover>? covers;

    /// <param name="fov">The vertical field of view in degrees.</param>
    public void Set(in Matrix4x4 view, float fov, int w, int h, float near, List<UiRenderer.Cover> covers)
    {
        this.view = view;
        float t = MathF.Tan(fov * MathF.PI / 360f);
        sy = 1 / t; sx = sy * h / MathF.Max(1, w);
        this.w = w; this.h = h; this.near = near;
        this.covers = covers.Count > 0 ? covers : null;
    }

    public readonly bool Hides(Vector3 centre, float radius)
    {
        if (covers == null) return false;
        var c = Vector3.Transform(centre, view);
        // The view looks down -z; a sphere reaching the near plane spreads over the screen without bound.
        float dn = -c.Z - radius, df = -c.Z + radius;
        if (dn <= near) return false;
        // The sphere's box seen from the eye: each side is widest at the depth that makes it so.
        float x0 = c.X - radius, x1 = c.X + radius, y0 = c.Y - radius, y1 = c.Y + radius;
        float left = x0 / (x0 < 0 ? dn : df), right = x1 / (x1 > 0 ? dn : df);
        float bottom = y0 / (y0 < 0 ? dn : df), top = y1 / (y1 > 0 ? dn : df);
        return Covered(left, right, bottom, top);
    }

    /// <summary>The same for a box (low and high corners) placed by a world matrix: a closer fit for a piece of the city.</summary>
    public readonly bool Hides(Vector3 low, Vector3 high, in Matrix4x4 world)
    {
        if (covers == null) return false;
        var m = world * view;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? low.X : high.X, (i & 2) == 0 ? low.Y : high.Y, (i & 4) == 0 ? low.Z : high.Z), m);
            float d = -p.Z;
            if (d <= near) return false;
            float x = p.X / d, y = p.Y / d;
            left = MathF.Min(left, x); right = MathF.Max(right, x);
            bottom = MathF.Min(bottom, y); top = MathF.Max(top, y);
        }
        return Covered(left, right, bottom, top);
    }

    readonly bool Covered(float left, float right, float bottom, float top)
    {
        // To the window's pixels (y down), a pixel wider on each side.
        float px0 = (left * sx + 1) * 0.5f * w - 1, px1 = (right * sx + 1) * 0.5f * w + 1;
        float py0 = (1 - top * sy) * 0.5f * h - 1, py1 = (1 - bottom * sy) * 0.5f * h + 1;
        foreach (var cover in covers!)
        {
            Rectangle r = cover.rect;
            if (px0 >= r.X && px1 <= r.X + r.Width && py0 >= r.Y && py1 <= r.Y + r.Height) return true;
        }
        return false;
    }
}
