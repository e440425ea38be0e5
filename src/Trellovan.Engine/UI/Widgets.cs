using System.Numerics;

namespace Trellovan.Engine;

public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }
public enum TextAlign { Left, Center, Right }

/// <summary>
/// A user-interface element laid out in the 1920x1080 reference space of its canvas, anchored to an
/// edge or corner of its parent. offset moves it from the anchor (+x right, +y down); Stretch fills
/// the parent minus the offset as a margin on every side.
/// </summary>
public abstract class Widget : Component
{
    public Anchor anchor = Anchor.Center;
    public Vector2 offset;
    public Vector2 size = new(200, 80);
    /// <summary>Pixel rectangle on screen, computed each frame by the layout pass.</summary>
    public Rect screenRect { get; internal set; }
    /// <summary>Whether a click here stops at this widget.</summary>
    public virtual bool blocksClicks => false;
    /// <summary>Whether the keyboard and gamepad focus can rest here right now; labels and pictures never take it.</summary>
    public virtual bool canFocus => false;
    /// <summary>Neighbours named where the nearest-in-direction guess is wrong; null keeps the guess.</summary>
    public Widget? navUp, navDown, navLeft, navRight;
    /// <summary>
    /// The reference room (in units) this widget and what lies on it need in the window; the player's interface
    /// scale grows them only as far as that room still fits. Zero: as its parent (or its canvas).
    /// </summary>
    public Vector2 room;
    /// <summary>Window pixels per reference unit this widget was laid out with (its canvas's or its own room's).</summary>
    public float layoutScale { get; internal set; } = 1f;

    internal Rect Layout(Rect parent, float scale)
    {
        var r = RectAt(parent, scale, offset);
        screenRect = r;
        layoutScale = scale;
        return r;
    }

    /// <summary>The rectangle the widget takes in its parent's at a scale, moved to the given offset: where it would
    /// be drawn there (for scripts that try a place before moving the widget to it).</summary>
    public Rect RectAt(Rect parent, float scale, Vector2 at)
    {
        float w = size.X * scale, h = size.Y * scale, ox = at.X * scale, oy = at.Y * scale;
        if (anchor == Anchor.Stretch) return new Rect(parent.x + ox, parent.y + oy, parent.width - 2 * ox, parent.height - 2 * oy);
        int ax = (int)anchor % 3, ay = (int)anchor / 3;
        return new Rect(parent.x + parent.width * ax / 2f - w * ax / 2f + ox, parent.y + parent.height * ay / 2f - h * ay / 2f + oy, w, h);
    }
}

/// <summary>The root of a user interface; its children are laid out over the whole window.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;
    public int sortOrder;
    /// <summary>
    /// Window pixels per reference unit: the whole reference frame fits the window (the smaller of the two
    /// ratios), so a page laid out for 1920x1080 keeps clear of itself in any window shape; the spare width
    /// or height goes to the edges the widgets are anchored to.
    /// </summary>
    public static float ScaleFor(int w, int h) => MathF.Min(w / ReferenceWidth, h / ReferenceHeight);

    /// <summary>
    /// The reference room the canvas's widgets need: the interface scale the player picks grows them only as
    /// far as this room still fits the window (a page laid out for the whole frame does not grow; a smaller
    /// room, the driving HUD's, grows further). Below 100 % everything shrinks alike.
    /// </summary>
    public Vector2 room = new(ReferenceWidth, ReferenceHeight);
    /// <summary>Fitted to the window whatever interface scale the player picks (views whose size is not the game's to choose).</summary>
    public bool fitsWindowOnly;
    /// <summary>Window pixels along the top the room must leave free (a banner's band the widgets move below).</summary>
    public float bandAbove;

    /// <summary>Window pixels per reference unit for widgets that need the given room, at the given interface scale.</summary>
    public static float ScaleFor(int w, int h, float choice, Vector2 room, float bandAbove = 0)
    {
        float fit = ScaleFor(w, h), s = fit * choice, least = fit * MathF.Min(choice, 1f);
        // Never below the plain fit (at the choice, up to 100 %): a room is a limit on growing, not a reason to shrink.
        if (room.X > 0) s = MathF.Min(s, MathF.Max(w / room.X, least));
        if (room.Y > 0) s = MathF.Min(s, MathF.Max((h - MathF.Max(0, bandAbove)) / room.Y, least));
        return s;
    }
}

/// <summary>
/// A rounded, filled background that also stops clicks from reaching what lies under it.
/// A navigable panel is a place for the keyboard and gamepad: while it is the topmost one shown,
/// the UI keys move the focus among its buttons and sliders, press them, and run its back action.
/// </summary>
public sealed class Panel : Widget
{
    public Color color = new(0.08f, 0.1f, 0.16f, 0.92f);
    public float cornerRadius = 24f;
    public Sprite? sprite;
    public Color border = Color.Clear;
    public bool catchesClicks = true;
    public override bool blocksClicks => catchesClicks;

    /// <summary>Takes part in keyboard and gamepad navigation (see the class summary).</summary>
    public bool navigable;
    /// <summary>The button that takes the focus when the panel opens, so Enter works at once.</summary>
    public Widget? mainButton;
    /// <summary>Takes the focus in the main button's place while that one is hidden (buy where select would be).</summary>
    public Widget? alternateButton;
    /// <summary>What Esc, Backspace and the gamepad's B do here: usually the panel's back or close button.</summary>
    public Action? onBack;
    /// <summary>The focus this panel had when something covered it; given back when it is on top again.</summary>
    internal Widget? lastFocus;

    /// <summary>Makes the panel navigable with its main button and back action, in one call.</summary>
    public Panel Navigable(Widget? main, Action? back = null)
    {
        navigable = true; mainButton = main; onBack = back;
        return this;
    }

    /// <summary>Takes the focus the next time the panel opens, in place of its main button (once): a page
    /// opened again on the way back gives the focus to the button that left it.</summary>
    public Widget? focusOnOpen;
    /// <summary>The button that last left this page for another; going back to the page focuses it.</summary>
    public Widget? returnFocus { get; internal set; }

    // Opening a panel starts again from its main button, unless a return focus was named.
    protected internal override void OnEnable() { lastFocus = focusOnOpen; focusOnOpen = null; }
}

public sealed class Label : Widget
{
    string current = "";
    /// <summary>Bumped when the text changes, so the renderer lays it out again only then.</summary>
    public int textVersion { get; private set; }
    public string text
    {
        get => current;
        set { var v = value ?? ""; if (v != current) { current = v; textVersion++; } }
    }
    public float fontSize = 40f;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;
    public bool shadow = true;
}

public enum FillMethod { Horizontal, Vertical, Radial }

public sealed class Image : Widget
{
    public Sprite? sprite;
    public Color color = Color.White;
    float fill = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float cornerRadius;
    public bool raycastTarget;
    public bool preserveAspect;
    /// <summary>Share of the image drawn, clamped to 0..1.</summary>
    public float fillAmount { get => fill; set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    public override bool blocksClicks => raycastTarget;
}

/// <summary>A list of listeners: those bound by the scene stay; those added at run time can all be removed.</summary>
public sealed class ClickEvent
{
    readonly List<Action> sceneListeners = new(2);
    readonly List<Action> runtime = new(2);
    internal readonly Action invoke;
    public ClickEvent() { invoke = Invoke; }
    public void AddSceneListener(Action a) => sceneListeners.Add(a);
    public void AddListener(Action a) => runtime.Add(a);
    public void RemoveListener(Action a) => runtime.Remove(a);
    public void RemoveAllListeners() => runtime.Clear();
    public int SceneListenerCount => sceneListeners.Count;
    public int ListenerCount => runtime.Count;
    public void Invoke()
    {
        Walk(sceneListeners);
        Walk(runtime);
    }

    // Listeners may add or remove listeners: each press walks a copy, one the world keeps for reuse.
    static void Walk(List<Action> listeners)
    {
        if (listeners.Count == 0) return;
        if (!World.HasCurrent) { foreach (var a in listeners.ToArray()) a(); return; }
        var copies = World.Current.actionCopies;
        var copy = copies.Take(listeners);
        try { for (int i = 0; i < copy.Count; i++) copy[i](); }
        finally { copies.Give(copy); }
    }
}

public sealed class Button : Widget
{
    public readonly ClickEvent onClick = new();
    public bool interactable = true;
    public Color color = Color.Hex("#2f80ed");
    public Color pressedColor = Color.Hex("#1c5fbf");
    public Color disabledColor = new(0.45f, 0.47f, 0.5f, 0.8f);
    public Color border = new(1, 1, 1, 0.18f);
    public float cornerRadius = 22f;
    public Sprite? sprite;
    /// <summary>Drawn pressed while the mouse holds it down, or for a moment after a scripted press.</summary>
    public bool isPressed { get; internal set; }
    internal int pressedUntilFrame;
    public int clickCount { get; private set; }
    public override bool blocksClicks => true;
    /// <summary>Set false for a button the keyboard should skip (a bare hit area).</summary>
    public bool focusable = true;
    /// <summary>Takes the focus even while it cannot be used (a locked level card says so when it is reached).</summary>
    public bool focusableWhenOff;
    public override bool canFocus => focusable && (interactable || focusableWhenOff) && isActiveAndEnabled;

    /// <summary>Clicks the button as the player would; nothing happens when it cannot be used.</summary>
    public bool Press()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        clickCount++;
        pressedUntilFrame = World.Current.Time.frameCount + 6;
        World.Current.Guard(this, "onClick", onClick.invoke);
        return true;
    }

    /// <summary>Draws the button pressed for this frame and the next (a key or pedal held for it), without a click.</summary>
    public void ShowPressed() => pressedUntilFrame = Math.Max(pressedUntilFrame, World.Current.Time.frameCount + 2);

    public Transform GetChild(int index) => transform.GetChild(index);
}

public sealed class Slider : Widget
{
    float v;
    public float minValue = 0, maxValue = 1;
    public Color background = new(1, 1, 1, 0.25f);
    public Color fill = Color.Hex("#f2c94c");
    public bool interactable = true;
    public bool focusable = true;
    /// <summary>How far Left and Right move a focused slider; 0 means a tenth of the range.</summary>
    public float step;
    public override bool canFocus => focusable && interactable && isActiveAndEnabled;
    public event Action<float>? onValueChanged;
    public float value
    {
        get => v;
        set { float nv = Math.Clamp(value, minValue, maxValue); if (nv == v) return; v = nv; onValueChanged?.Invoke(v); }
    }
    public float normalizedValue => maxValue > minValue ? (v - minValue) / (maxValue - minValue) : 0;
    public override bool blocksClicks => true;
}
