using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Something by the road the driver has to be able to read: a sign's face, a signal head. Cards that come
/// up while driving keep clear of it (<see cref="ClearOfLandmarks"/>).
/// </summary>
public sealed class Landmark : Component
{
    /// <summary>Half the size of what must stay in sight, in metres, about the object's position.</summary>
    public Vector3 half = new(0.5f, 0.5f, 0.5f);

    static readonly PerWorld<List<Landmark>?> shown = new();

    /// <summary>The landmarks of the running scene that are out in the world now.</summary>
    public static List<Landmark> Shown => shown.Value ??= new List<Landmark>(64);

    protected override void OnEnable() => Shown.Add(this);
    protected override void OnDisable() => Shown.Remove(this);
}

/// <summary>
/// Keeps a card off the signs and lights in the picture. The card has a few places to sit; it takes the first
/// that covers none of them when it shows, and moves on only when what it covers comes under it, so it does
/// not jump about while a sign slides past.
/// </summary>
public sealed class ClearOfLandmarks : Component
{
    /// <summary>The card's offsets to choose from, the preferred first.</summary>
    public Vector2[] places = Array.Empty<Vector2>();
    /// <summary>Room left round a landmark's picture, in window pixels.</summary>
    public float margin = 10f;

    Widget? widget;
    NoticePop? pop;
    bool fresh;

    protected override void Awake()
    {
        widget = GetComponent<Widget>();
        pop = GetComponent<NoticePop>();
    }

    protected override void OnEnable() => fresh = true;

    Vector2 Resting => pop != null ? pop.Rest : widget!.offset;

    void MoveTo(Vector2 place)
    {
        if (pop != null) pop.SettleAt(place);
        else widget!.offset = place;
    }

    protected override void LateUpdate()
    {
        if (widget == null || places.Length == 0) return;
        if (fresh && Resting != places[0]) MoveTo(places[0]);
        var cam = World.Current.Render.ActiveCamera;
        if (cam == null || World.Current.Ui.ScaleOf(widget) <= 0) return;
        var viewProj = ViewProjection(cam);
        int current = Array.IndexOf(places, Resting);
        if (!fresh && current >= 0 && Covered(RectAt(places[current]), viewProj, cam) == 0) return;
        fresh = false;
        int best = current < 0 ? 0 : current;
        float least = float.MaxValue;
        for (int i = 0; i < places.Length; i++)
        {
            float cover = Covered(RectAt(places[i]), viewProj, cam);
            if (cover < least) { least = cover; best = i; }
            if (cover == 0) break;
        }
        if (places[best] != Resting) MoveTo(places[best]);
    }

    /// <summary>The card's window rectangle at an offset, laid out as the interface lays it (this frame's, not last frame's).</summary>
    Rect RectAt(Vector2 offset)
    {
        var parent = transform.parent?.gameObject.GetComponent<Widget>() is { } pw ? pw.screenRect : new Rect(0, 0, Platform.ScreenWidth, Platform.ScreenHeight);
        return widget!.RectAt(parent, World.Current.Ui.ScaleOf(widget), offset);
    }

    /// <summary>Where a landmark shows in the window from the camera that draws it, if it shows large enough to
    /// read (a sign far down the street is a speck; the card may sit on it until it grows).</summary>
    public static bool PictureOf(Landmark mark, out Rect seen)
    {
        seen = default;
        var cam = World.Current.Render.ActiveCamera;
        return cam != null && Readable(mark, ViewProjection(cam), cam.transform.position, out seen);
    }

    const float Reach = 160f, SmallestShare = 0.015f;

    static bool Readable(Landmark mark, Matrix4x4 viewProj, Vector3 eye, out Rect seen)
    {
        seen = default;
        var at = mark.transform.position;
        if (Vector3.DistanceSquared(at, eye) > Reach * Reach) return false;
        return Picture(at, mark.half, viewProj, out seen) && seen.height >= SmallestShare * Platform.ScreenHeight;
    }

    static Matrix4x4 ViewProjection(Camera cam) => cam.View() * cam.Projection(Platform.ScreenWidth / (float)Math.Max(1, Platform.ScreenHeight));

    /// <summary>How many square pixels of landmarks the rectangle would cover.</summary>
    float Covered(Rect card, Matrix4x4 viewProj, Camera camera)
    {
        var eye = camera.transform.position;
        float total = 0;
        foreach (var mark in Landmark.Shown)
        {
            if (!Readable(mark, viewProj, eye, out var seen)) continue;
            float w = MathF.Min(card.xMax, seen.xMax + margin) - MathF.Max(card.x, seen.x - margin);
            float h = MathF.Min(card.yMax, seen.yMax + margin) - MathF.Max(card.y, seen.y - margin);
            if (w > 0 && h > 0) total += w * h;
        }
        return total;
    }

    /// <summary>The window rectangle a box's picture takes; false when any of it lies behind the camera.</summary>
    static bool Picture(Vector3 at, Vector3 half, Matrix4x4 viewProj, out Rect seen)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float sw = Platform.ScreenWidth, sh = Platform.ScreenHeight;
        seen = default;
        for (int k = 0; k < 8; k++)
        {
            var p = at + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var c = Vector4.Transform(new Vector4(p, 1), viewProj);
            if (c.W <= 0.05f) return false;
            float x = (c.X / c.W * 0.5f + 0.5f) * sw, y = (0.5f - c.Y / c.W * 0.5f) * sh;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (x1 < 0 || y1 < 0 || x0 > sw || y0 > sh) return false;
        seen = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
