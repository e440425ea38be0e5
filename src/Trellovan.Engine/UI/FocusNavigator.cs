using System.Numerics;

namespace Trellovan.Engine;

/// <summary>
/// The keyboard and gamepad side of the interface. The topmost navigable panel shown is the scope: arrows,
/// the d-pad and the left stick move the focus to the nearest button in that direction (or the neighbour the
/// widget names), Tab and Shift+Tab step through the buttons in reading order, Enter, Space and A press the
/// focused button, Esc, Backspace and B run the panel's back action, Left and Right move a focused slider.
/// A full-window panel that stops clicks stops these keys too, unless it is navigable itself; without a
/// scope (while driving) none of these keys does anything here, so they stay the driver's.
/// </summary>
public sealed class FocusNavigator
{
    readonly World world;
    readonly List<Widget> items = new(); // focusable widgets of the scope, in reading order
    Panel? lastScope;
    Vector2 lastMouse = new(float.NaN, float.NaN);
    Key repeating = Key.None;
    double repeatAt;
    // Press keys already down when the scope appeared: they belong to what the player was doing (braking with
    // Space, say) and press nothing here until they have been let go.
    bool enterHeld, spaceHeld, padAHeld;
    bool wentBack;

    const double RepeatDelay = 0.42, RepeatEvery = 0.11;

    public Widget? Focused { get; private set; }
    /// <summary>The button the player pressed last, by click, key or pad (the way they left a page).</summary>
    public Widget? Pressed { get; internal set; }
    /// <summary>Whether a press or a back action ran this frame.</summary>
    public bool ActedThisFrame { get; private set; }
    public Panel? Scope { get; private set; }

    internal FocusNavigator(World world) { this.world = world; }

    /// <summary>Moves the focus onto a widget of the current scope (a scene may want a different start).</summary>
    public bool Focus(Widget w)
    {
        if (!items.Contains(w)) return false;
        Focused = w;
        return true;
    }

    internal void Update(List<Widget> drawOrder, InputState input)
    {
        ActedThisFrame = false;
        FindScope(drawOrder);
        if (Scope == null) { Focused = null; lastScope = null; repeating = Key.None; return; }

        if (!ReferenceEquals(Scope, lastScope))
        {
            if (lastScope != null) lastScope.lastFocus = Focused;
            // A page left for another one remembers the button that left it; going back (Esc, Backspace, B) to
            // it puts the focus there again, where the player came from.
            if (lastScope != null && !lastScope.isActiveAndEnabled)
                lastScope.returnFocus = Pressed != null && Inside(Pressed.transform, lastScope.transform) ? Pressed : Focused;
            Focused = Scope.lastFocus != null && items.Contains(Scope.lastFocus) ? Scope.lastFocus : null;
            if (wentBack && Scope.returnFocus != null && items.Contains(Scope.returnFocus)) Focused = Scope.returnFocus;
            // A panel over the driving view (no scope before it) inherits nothing the driver holds.
            if (lastScope == null) { enterHeld = HeldBefore(input, Key.Enter); spaceHeld = HeldBefore(input, Key.Space); padAHeld = HeldBefore(input, Key.PadA); }
            lastScope = Scope;
        }
        wentBack = false; // only the page the back action opened, in the frame after it
        enterHeld &= input.GetKey(Key.Enter); spaceHeld &= input.GetKey(Key.Space); padAHeld &= input.GetKey(Key.PadA);
        if (Focused == null || !items.Contains(Focused)) Focused = Start();

        // The pointer moving over a button takes the focus along, so mouse and keys never disagree.
        var m = input.MousePosition;
        if (m != lastMouse)
        {
            if (!float.IsNaN(lastMouse.X) && world.Ui.HitTest(m) is { canFocus: true } hit && items.Contains(hit)) Focused = hit;
            lastMouse = m;
        }

        bool shift = input.GetKey(Key.Shift);
        if (input.GetKeyDown(Key.Tab) && items.Count > 0)
        {
            int i = Focused == null ? -1 : items.IndexOf(Focused);
            int n = items.Count;
            Focused = items[((shift ? i - 1 : i + 1) % n + n) % n];
        }

        var dir = Direction(input);
        if (dir != Key.None)
        {
            if (Focused is Slider sl && (dir == Key.Left || dir == Key.Right))
            {
                float step = sl.step > 0 ? sl.step : (sl.maxValue - sl.minValue) / 10f;
                sl.value += dir == Key.Right ? step : -step;
            }
            else Move(dir);
        }

        bool press = (!enterHeld && input.GetKeyDown(Key.Enter)) || (!spaceHeld && input.GetKeyDown(Key.Space)) || (!padAHeld && input.GetKeyDown(Key.PadA));
        if (press && Focused is Button b && (ActedThisFrame = b.Press())) Pressed = b;
        else if (Down(input, Key.Escape, Key.Backspace, Key.PadB) && Scope.onBack is { } back)
        {
            ActedThisFrame = true;
            wentBack = true;
            world.Guard(Scope, "back", back);
        }
        Scope.lastFocus = Focused;
    }

    static bool HeldBefore(InputState s, Key k) => s.HeldThrough(k);

    static bool Down(InputState s, Key a, Key b, Key c) => s.GetKeyDown(a) || s.GetKeyDown(b) || s.GetKeyDown(c);

    // A panel whose main button is not offered yet (an ad's close button during its delay) waits for it,
    // so Enter cannot land on something else by chance; an arrow or Tab still reaches the rest.
    Widget? Start()
    {
        if (Scope!.mainButton is { } main && items.Contains(main)) return main;
        if (Scope.alternateButton is { } alt && items.Contains(alt)) return alt;
        if (Scope.mainButton != null) return null;
        return items.Count > 0 ? items[0] : null;
    }

    void FindScope(List<Widget> order)
    {
        Scope = null;
        int at = -1;
        for (int i = order.Count - 1; i >= 0 && at < 0; i--)
        {
            if (order[i] is not Panel p) continue;
            if (p.navigable) { Scope = p; at = i; }
            else if (p.catchesClicks && p.anchor == Anchor.Stretch)
            {
                // Covered by a full-window panel: the scope is the navigable panel holding it, if any.
                for (var t = p.transform.parentT; t != null; t = t.parentT)
                    if (t.gameObject.GetComponent<Panel>() is { navigable: true } outer) { Scope = outer; break; }
                if (Scope == null) return;
                at = order.IndexOf(Scope);
            }
        }
        items.Clear();
        if (Scope == null) return;
        var root = Scope.transform;
        for (int j = at + 1; j < order.Count; j++)
        {
            var w = order[j];
            if (!Inside(w.transform, root)) break; // a subtree is contiguous in drawing order
            if (w.canFocus) items.Add(w);
        }
        SortReadingOrder(items);
    }

    static bool Inside(Transform t, Transform root)
    {
        for (var p = t.parentT; p != null; p = p.parentT) if (p == root) return true;
        return false;
    }

    // Rows from top to bottom, left to right within a row; insertion sort keeps it stable and allocation-free.
    static void SortReadingOrder(List<Widget> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(list[j], c)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    static bool ReadsAfter(Widget a, Widget b)
    {
        var ra = a.screenRect; var rb = b.screenRect;
        float ay = ra.y + ra.height / 2, by = rb.y + rb.height / 2;
        if (MathF.Abs(ay - by) > MathF.Min(ra.height, rb.height) / 2) return ay > by;
        return ra.x + ra.width / 2 > rb.x + rb.width / 2;
    }

    /// <summary>Which direction was asked for this frame: a fresh press, or a held key repeating.</summary>
    Key Direction(InputState s)
    {
        Key pressed = Key.None;
        if (s.GetKeyDown(Key.Up) || s.GetKeyDown(Key.PadUp)) pressed = Key.Up;
        else if (s.GetKeyDown(Key.Down) || s.GetKeyDown(Key.PadDown)) pressed = Key.Down;
        else if (s.GetKeyDown(Key.Left) || s.GetKeyDown(Key.PadLeft)) pressed = Key.Left;
        else if (s.GetKeyDown(Key.Right) || s.GetKeyDown(Key.PadRight)) pressed = Key.Right;
        double now = world.Time.unscaledTime;
        if (pressed != Key.None) { repeating = pressed; repeatAt = now + RepeatDelay; return pressed; }
        if (repeating == Key.None) return Key.None;
        if (!Held(s, repeating)) { repeating = Key.None; return Key.None; }
        if (now < repeatAt) return Key.None;
        repeatAt = now + RepeatEvery;
        return repeating;
    }

    static bool Held(InputState s, Key dir) => dir switch
    {
        Key.Up => s.GetKey(Key.Up) || s.GetKey(Key.PadUp),
        Key.Down => s.GetKey(Key.Down) || s.GetKey(Key.PadDown),
        Key.Left => s.GetKey(Key.Left) || s.GetKey(Key.PadLeft),
        _ => s.GetKey(Key.Right) || s.GetKey(Key.PadRight),
    };

    void Move(Key dir)
    {
        if (Focused == null) { Focused = Start() ?? (items.Count > 0 ? items[0] : null); return; }
        var named = dir switch { Key.Up => Focused.navUp, Key.Down => Focused.navDown, Key.Left => Focused.navLeft, _ => Focused.navRight };
        if (named != null && items.Contains(named)) { Focused = named; return; }
        var d = dir switch { Key.Up => new Vector2(0, -1), Key.Down => new Vector2(0, 1), Key.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var from = Focused.screenRect;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in items)
        {
            if (ReferenceEquals(w, Focused)) continue;
            var r = w.screenRect;
            // Distance along the direction between the facing edges, and the sideways offset of the centres.
            float along = d.X != 0
                ? (d.X > 0 ? r.x - (from.x + from.width) : from.x - (r.x + r.width))
                : (d.Y > 0 ? r.y - (from.y + from.height) : from.y - (r.y + r.height));
            var delta = r.center - from.center;
            float centreAlong = Vector2.Dot(delta, d);
            if (centreAlong <= 1f || along < -MathF.Min(from.width, from.height) * 0.5f) continue;
            // Sideways: the gap between the two spans (none when they overlap), the centres breaking ties.
            float gap = d.X != 0
                ? MathF.Max(0, MathF.Max(r.y - from.yMax, from.y - r.yMax))
                : MathF.Max(0, MathF.Max(r.x - from.xMax, from.x - r.xMax));
            float side = gap + 0.1f * MathF.Abs(d.X != 0 ? delta.Y : delta.X);
            float score = MathF.Max(along, 0) + side * 2f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        if (best != null) Focused = best;
    }
}
