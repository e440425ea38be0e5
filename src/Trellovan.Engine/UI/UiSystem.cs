using System.Numerics;

namespace Trellovan.Engine;

/// <summary>Lays out the canvases each frame, keeps the draw order, and sends mouse clicks to the topmost widget.</summary>
public sealed class UiSystem
{
    readonly World world;
    /// <summary>Active widgets in drawing order (later is on top).</summary>
    public readonly List<Widget> DrawOrder = new();
    /// <summary>Canvases at or above this sort order draw over the GUI pass (the ad network's views).</summary>
    public const int OverGuiSortOrder = 1000;
    /// <summary>Where the GUI pass goes in <see cref="DrawOrder"/>: widgets before this index are drawn under it.</summary>
    public int GuiLayerIndex { get; private set; }
    /// <summary>Window pixels per reference unit of a canvas laid out for the whole frame (at the player's interface scale,
    /// no more than fits); each widget keeps its own in <see cref="Widget.layoutScale"/>.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>The player's interface scale this frame, 0.8 to 1.5.</summary>
    public float Choice { get; private set; } = 1f;
    Button? armed; // pressed with the mouse, clicks when released over it
    Slider? dragging;

    /// <summary>Keyboard and gamepad focus: the scope panel and the focused widget.</summary>
    public readonly FocusNavigator Navigation;
    /// <summary>The widget the keyboard and gamepad act on; the renderer draws a ring around it.</summary>
    public Widget? Focused => Navigation.Focused;
    /// <summary>Whether a navigable panel is on top, so the UI keys belong to the interface this frame.</summary>
    public bool Navigating => Navigation.Scope != null;
    /// <summary>Whether the player's latest input was the mouse or a touch (a click, or the pointer moved well
    /// over) rather than a key or the gamepad: the on-screen controls show for the first and step aside for the rest.</summary>
    public bool PointerLast { get; private set; }
    Vector2 pointerFrom = new(float.NaN, float.NaN);

    internal UiSystem(World world) { this.world = world; Navigation = new FocusNavigator(world); }

    public void Layout()
    {
        DrawOrder.Clear();
        int w = world.Host.ScreenWidth, h = world.Host.ScreenHeight;
        Choice = GraphicsSettings.UiScale;
        Scale = Canvas.ScaleFor(w, h, Choice, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var screen = new Rect(0, 0, w, h);
        GuiLayerIndex = -1;
        SortCanvases(world.Render.Canvases);
        foreach (var cv in world.Render.Canvases)
        {
            if (!cv.isActiveAndEnabled || !world.IsLive(cv.gameObject)) continue;
            if (GuiLayerIndex < 0 && cv.sortOrder >= OverGuiSortOrder) GuiLayerIndex = DrawOrder.Count;
            float scale = Canvas.ScaleFor(w, h, cv.fitsWindowOnly ? 1f : Choice, cv.room, cv.bandAbove);
            var kids = cv.transform.children; // by index: a foreach over the read-only view would box its enumerator every frame
            for (int i = 0; i < kids.Count; i++) Walk(kids[i], screen, scale, w, h);
        }
        if (GuiLayerIndex < 0) GuiLayerIndex = DrawOrder.Count;
    }

    // A canvas's sort order is usually set just after it is added, so the order is kept here, stably
    // (equal orders stay in creation order) and without allocating.
    static void SortCanvases(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].sortOrder > c.sortOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    void Walk(Transform t, Rect parent, float scale, int w, int h)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var rect = parent;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget wd && !wd.destroyed)
            {
                if (wd.room != Vector2.Zero) scale = Canvas.ScaleFor(w, h, Choice, wd.room);
                rect = wd.Layout(parent, scale);
                if (wd.enabled) DrawOrder.Add(wd);
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], rect, scale, w, h);
    }

    /// <summary>
    /// Window pixels per reference unit the widget is laid out with in this window: its own room's, its nearest
    /// parent's, or its canvas's. For scripts that place widgets from pixels before the next layout.
    /// </summary>
    public float ScaleOf(Widget widget)
    {
        int w = world.Host.ScreenWidth, h = world.Host.ScreenHeight;
        float choice = GraphicsSettings.UiScale;
        for (var t = widget.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Widget wd && wd.room != Vector2.Zero) return Canvas.ScaleFor(w, h, choice, wd.room);
                if (comps[i] is Canvas cv) return Canvas.ScaleFor(w, h, cv.fitsWindowOnly ? 1f : choice, cv.room, cv.bandAbove);
            }
        }
        return Canvas.ScaleFor(w, h, choice, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
    }

    /// <summary>The widget a click at this pixel lands on, if any stops it there.</summary>
    public Widget? HitTest(Vector2 p)
    {
        for (int i = DrawOrder.Count - 1; i >= 0; i--)
        {
            var wd = DrawOrder[i];
            if (wd.blocksClicks && wd.screenRect.Contains(p)) return wd;
        }
        return null;
    }

    internal void ProcessInput()
    {
        Layout();
        var input = world.Input;
        NoteDevice(input);
        Navigation.Update(DrawOrder, input);
        // A key press may have switched panels: the clicks below must see what is on screen now.
        if (Navigation.ActedThisFrame) Layout();
        while (input.PendingClicks.Count > 0)
        {
            var p = input.PendingClicks.Dequeue();
            if (HitTest(p) is Button b && b.Press()) Navigation.Pressed = b;
        }
        if (input.MouseDown)
        {
            var hit = HitTest(input.MousePosition);
            armed = hit as Button;
            if (armed != null && !armed.interactable) armed = null;
            dragging = hit is Slider s && s.interactable ? s : null;
        }
        if (dragging != null)
        {
            if (!input.MouseHeld || !GameObject.IsAlive(dragging) || !dragging.isActiveAndEnabled) dragging = null;
            else
            {
                var r = dragging.screenRect;
                float t = r.width <= 0 ? 0 : Math.Clamp((input.MousePosition.X - r.x) / r.width, 0f, 1f);
                dragging.value = dragging.minValue + t * (dragging.maxValue - dragging.minValue);
            }
        }
        if (armed != null)
        {
            armed.isPressed = input.MouseHeld && armed.screenRect.Contains(input.MousePosition);
            if (input.MouseUp)
            {
                var b = armed; armed = null; b.isPressed = false;
                if (b.screenRect.Contains(input.MousePosition) && GameObject.IsAlive(b) && b.Press()) Navigation.Pressed = b;
            }
            else if (!GameObject.IsAlive(armed) || !armed.isActiveAndEnabled) { armed.isPressed = false; armed = null; }
        }
    }

    static readonly Key[] HandKeys =
    {
        Key.W, Key.A, Key.S, Key.D, Key.Q, Key.R, Key.Space, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab,
        Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA, Key.PadB,
    };

    void NoteDevice(InputState input)
    {
        var m = input.MousePosition;
        if (float.IsNaN(pointerFrom.X)) pointerFrom = m;
        // A hand resting on the mouse nudges it; a pointer that travels is being used.
        if (input.MouseDown || input.PendingClicks.Count > 0 || Vector2.Distance(m, pointerFrom) > 40f) { PointerLast = true; pointerFrom = m; return; }
        if (!PointerLast) { pointerFrom = m; return; }
        bool keys = MathF.Abs(input.GamepadSteer.X) > 0.3f || input.GamepadThrottle > 0.3f || input.GamepadBrake > 0.3f;
        // Keys that drive or move through the menus; the horn, the radio or a screenshot say nothing about the hands.
        foreach (var k in HandKeys) keys |= input.GetKeyDown(k);
        if (keys) { PointerLast = false; pointerFrom = m; }
    }

    /// <summary>Looks for drawing: pressed state of scripted presses wears off after a few frames.</summary>
    public bool LooksPressed(Button b) => b.isPressed || b.pressedUntilFrame > world.Time.frameCount;

    /// <summary>Names of the panels shown right now (active in the hierarchy).</summary>
    public List<string> ShownPanels()
    {
        var list = new List<string>();
        foreach (var wd in DrawOrder) if (wd is Panel) list.Add(wd.gameObject.name);
        return list;
    }
}
