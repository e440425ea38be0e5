using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>The menu's shared pieces: a dimmed page with a card, a page over the street, titles, back buttons, bars.</summary>
public static class MenuKit
{
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.66f);
    public static readonly Color CardBg = Color.Hex("#162033f5");
    public static readonly Color CardBorder = new(1, 1, 1, 0.16f);
    public static readonly Color Soft = new(1, 1, 1, 0.78f);
    public static readonly Color Grey = Color.Hex("#4a5568");

    /// <summary>A full-window page over the backdrop, hidden at first, that takes the keys while it is on top.</summary>
    public static Panel Screen(GameObject parent, string name, Color? tint = null, bool active = false)
    {
        var p = Page(parent, name, tint ?? Color.Clear, active);
        p.catchesClicks = (tint ?? Color.Clear).a > 0;
        p.navigable = true;
        return p;
    }

    /// <summary>A dimmed page with a centred card: a modal question or a small page of its own.</summary>
    public static (Panel page, Panel card) Modal(GameObject parent, string name, Vector2 size, string title, Color? titleColor = null)
    {
        var page = Screen(parent, name, Shade);
        var card = Panel(page.gameObject, name + "_card", Anchor.Center, Vector2.Zero, size, CardBg, 36);
        card.border = CardBorder;
        // A larger interface grows the card while it fits with a margin round it and a banner's band above.
        card.room = size + new Vector2(120, 240);
        Label(card.gameObject, name + "_title", title, Anchor.Top, new Vector2(0, 34), new Vector2(size.X - 80, 90), 64, titleColor ?? Accent);
        return (page, card);
    }

    public static Label Title(GameObject parent, string name, string text) =>
        Label(parent, name, text, Anchor.Top, new Vector2(0, 150), new Vector2(1200, 100), 72, Color.White);

    public static Button Back(GameObject parent, string name, Action onClick) =>
        Button(parent, name, "\u25C0  BACK", Anchor.TopLeft, new Vector2(40, 40), new Vector2(250, 96), onClick, Grey, 38);

    /// <summary>A labelled stat bar: caption on the left, the filled bar to its right.</summary>
    public static Image StatBar(GameObject parent, string name, string caption, Vector2 at, float width, Color fill)
    {
        Label(parent, name + "_caption", caption, Anchor.TopLeft, at, new Vector2(200, 50), 32, Soft, TextAlign.Left);
        return Bar(parent, name, Anchor.TopLeft, at + new Vector2(200, 10), new Vector2(width, 30), fill);
    }

    /// <summary>A small coloured tag in a corner of a button or card ("COMING SOON", "NEW").</summary>
    public static Panel Tag(GameObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, Color bg, Color? ink = null)
    {
        var t = Panel(parent, name, anchor, offset, size, bg, size.Y / 2);
        t.catchesClicks = false;
        Label(t.gameObject, name + "_text", text, Anchor.Stretch, new Vector2(6, 2), Vector2.Zero, size.Y * 0.55f, ink ?? Ink);
        return t;
    }
}
