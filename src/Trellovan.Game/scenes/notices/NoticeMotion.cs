using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// A notice drops in a little each time it is shown. Real time, because the signs appear in slow motion.
/// </summary>
public sealed class NoticePop : Component
{
    public float drop = 36f;
    public float duration = 0.22f;
    Widget? widget;
    Vector2 rest;
    float shownAt = -1;

    protected override void Awake()
    {
        widget = GetComponent<Widget>();
        if (widget != null) rest = widget.offset;
    }

    /// <summary>Where the card settles.</summary>
    public Vector2 Rest => rest;

    /// <summary>Moves where the card settles, carrying a drop under way along with it.</summary>
    public void SettleAt(Vector2 place)
    {
        if (widget != null) widget.offset += place - rest;
        rest = place;
    }

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        Place(0);
    }

    protected override void Update()
    {
        if (shownAt < 0) return;
        float t = Math.Clamp((Time.unscaledTime - shownAt) / duration, 0f, 1f);
        Place(t);
        if (t >= 1) shownAt = -1;
    }

    void Place(float t)
    {
        if (widget == null) return;
        // Ease out with a small overshoot, so the card settles rather than stops.
        float k = 1 - (1 - t) * (1 - t) * (1 + 2.2f * t);
        widget.offset = rest + new Vector2(0, -drop * (1 - k));
    }
}

/// <summary>Keeps a pointer just above a target widget, its tip touching the target's top edge, bobbing in real time.</summary>
public sealed class PointAt : Component
{
    public Widget? target;
    public float bob = 18f;
    public float period = 0.8f;
    /// <summary>Where the tip sits inside the picture, as a share of its height from the top.</summary>
    public float tip = 0.96f;
    Widget? self;

    protected override void Awake() => self = GetComponent<Widget>();

    protected override void LateUpdate()
    {
        if (self == null || target == null || !IsAlive(target)) return;
        float scale = World.Current.Ui.ScaleOf(self);
        if (scale <= 0) return;
        var t = target.screenRect;
        if (t.width <= 0) return;
        var parentRect = self.transform.parent?.gameObject.GetComponent<Widget>()?.screenRect ?? new Rect(0, 0, Platform.ScreenWidth, Platform.ScreenHeight);
        float lift = bob * 0.5f * (1 - MathF.Cos(Time.unscaledTime * MathF.Tau / period));
        self.anchor = Anchor.TopLeft;
        self.offset = new Vector2(
            (t.center.X - parentRect.x) / scale - self.size.X / 2,
            (t.y - parentRect.y) / scale - self.size.Y * tip - lift + 6);
    }
}

/// <summary>Turns its object slowly about the vertical axis, so a hazard marker catches the eye from every side.</summary>
public sealed class MarkerSpin : Component
{
    public float degreesPerSecond = 90f;
    protected override void Update() => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.time * degreesPerSecond * MathF.PI / 180f);
}
