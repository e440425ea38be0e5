/*
 * Builds interface widgets in code, one call per widget. Panel, Label, Image and Button pass
 * through Add, which creates a child object and places it, and then set their own look; Page and
 * Bar are put together from those builders. Canvas makes the root object that widgets hang from,
 * so it has to exist before them. The calls return the widget itself, and a screen finishes it by
 * setting more fields on the result.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>Short builder calls for scene interfaces, so a screen reads like a list of its parts.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("#1b2333");
    public static readonly Color PanelBg = Color.Hex("#141b2bee");
    public static readonly Color Accent = Color.Hex("#f2b705");
    public static readonly Color Blue = Color.Hex("#2f80ed");
    public static readonly Color GreenBtn = Color.Hex("#27ae60");
    public static readonly Color RedBtn = Color.Hex("#eb5757");

    /// <summary>A width for bands that cross the whole window: wider than the reference frame in the widest window shape.</summary>
    public const float FullWidth = 4800;

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortOrder = sortOrder;
        return go;
    }

    /// <summary>
    /// Creates the object under the parent, adds the widget and sets its placement. The object also
    /// comes back through go for callers that hang children on it or switch it off.
    /// </summary>
    static T Add<T>(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, out GameObject go) where T : Widget, new()
    {
        go = new GameObject(name, parent.transform);
        var w = go.AddComponent<T>();
        w.anchor = anchor; w.offset = offset; w.size = size;
        return w;
    }

    public static Panel Panel(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Color? color = null, float radius = 28f, bool active = true)
    {
        var p = Add<Panel>(parent, name, anchor, offset, size, out var go);
        p.color = color ?? PanelBg;
        p.cornerRadius = radius;
        // The active flag goes to the object, so children added later under an inactive panel stay
        // hidden with it.
        go.SetActive(active);
        return p;
    }

    /// <summary>A full-window panel (a page or an overlay).</summary>
    public static Panel Page(GameObject parent, string name, Color color, bool active = true) =>
        Panel(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color, 0, active);

    public static Label Label(GameObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, float fontSize = 40, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var l = Add<Label>(parent, name, anchor, offset, size, out _);
        l.text = text; l.fontSize = fontSize; l.color = color ?? Color.White; l.align = align;
        return l;
    }

    public static Image Image(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Sprite? sprite = null, Color? color = null, float radius = 0)
    {
        var i = Add<Image>(parent, name, anchor, offset, size, out _);
        i.sprite = sprite; i.color = color ?? Color.White; i.cornerRadius = radius;
        return i;
    }

    /// <summary>A button with its caption as child 0.</summary>
    public static Button Button(GameObject parent, string name, string caption, Anchor anchor, Vector2 offset, Vector2 size, Action? onClick = null, Color? color = null, float fontSize = 40)
    {
        var b = Add<Button>(parent, name, anchor, offset, size, out var go);
        b.color = color ?? Blue;
        // Derived from the colour just chosen, so a custom button colour gets its own darker
        // pressed shade.
        b.pressedColor = b.color.Scale(0.75f);
        if (onClick != null) b.onClick.AddSceneListener(onClick);
        Label(go, name + "_text", caption, Anchor.Stretch, new Vector2(8, 4), Vector2.Zero, fontSize);
        return b;
    }

    /// <summary>A progress bar: a dark track and a filled image on it.</summary>
    public static Image Bar(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Color fill)
    {
        // Half the height as radius gives round ends. A bar 40 high has a track radius of 20 and,
        // inset by 4, a fill radius of 16, so the two curves stay parallel.
        var track = Panel(parent, name + "_track", anchor, offset, size, new Color(1, 1, 1, 0.15f), size.Y / 2);
        track.catchesClicks = false;
        var img = Image(track.gameObject, name, Anchor.Stretch, new Vector2(4, 4), Vector2.Zero, null, fill, size.Y / 2 - 4);
        // Starts empty. The caller gets the fill, not the track, and moves the bar through
        // fillAmount; hiding the whole bar means hiding the fill's parent.
        img.fillAmount = 0;
        return img;
    }
}
