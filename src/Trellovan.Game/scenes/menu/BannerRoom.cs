using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Keeps the menu's top rows clear of the banner at the top of the window. Each page names the widgets of
/// its top rows; when one of them would sit under the banner (with its drawn background), they all move
/// down together, so the page keeps its order. A tall centred card moves down only as far as the window
/// lets it. The coin chip over every page moves with the page that is shown.
/// </summary>
public sealed class BannerRoom : Component
{
    /// <summary>Pixels kept free between the banner's band and the menu.</summary>
    public float margin = 8f;

    sealed class Group
    {
        public GameObject page = null!;
        public Widget[] row = Array.Empty<Widget>();
        public Vector2[] rest = Array.Empty<Vector2>();
        public bool withChip, keepOnScreen;
    }

    readonly List<Group> groups = new();
    Widget? chip;
    Vector2 chipRest;
    TopBannerBand banner;

    public static BannerRoom On(GameObject canvas, Widget coinChip)
    {
        var room = canvas.AddComponent<BannerRoom>();
        room.chip = coinChip;
        room.chipRest = coinChip.offset;
        return room;
    }

    /// <summary>The page's top rows: its widgets anchored along the top edge, and those of the full-window pages inside it.</summary>
    public BannerRoom TopOf(GameObject page, bool withChip)
    {
        var row = new List<Widget>();
        Collect(page.transform, row);
        return Add(page, withChip, false, row.ToArray());
    }

    static void Collect(Transform t, List<Widget> row)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var w = c.gameObject.GetComponent<Widget>();
            if (w == null) continue;
            if (w.anchor == Anchor.Stretch) Collect(c, row);
            else if (w.anchor is Anchor.TopLeft or Anchor.Top or Anchor.TopRight) row.Add(w);
        }
    }

    /// <summary>A centred card that may move down, but never past the bottom of the window.</summary>
    public BannerRoom Card(GameObject page, Widget card) => Add(page, false, true, new[] { card });

    BannerRoom Add(GameObject page, bool withChip, bool keepOnScreen, Widget[] row)
    {
        groups.Add(new Group { page = page, row = row, rest = row.Select(w => w.offset).ToArray(), withChip = withChip, keepOnScreen = keepOnScreen });
        return this;
    }

    protected override void LateUpdate()
    {
        var world = World.Current;
        int sw = world.Host.ScreenWidth, sh = world.Host.ScreenHeight;
        if (sw <= 0 || sh <= 0) return;
        var found = banner.Find(sw);
        float chipShift = 0;
        foreach (var g in groups)
        {
            bool shown = g.page.activeInHierarchy;
            float want = 0;
            // In the reference units of the page's own layout (a card may be scaled apart from the page under it).
            float scale = g.row.Length > 0 ? world.Ui.ScaleOf(g.row[0]) : world.Ui.Scale;
            var screen = new Vector2(sw / scale, sh / scale);
            float gap = margin / scale;
            if (shown && found is Rect px)
            {
                var b = new Rect(px.x / scale, px.y / scale, px.width / scale, px.height / scale);
                bool clear = true;
                float top = float.MaxValue, bottom = 0;
                for (int i = 0; i < g.row.Length; i++)
                {
                    var r = Place(g.row[i], g.rest[i], screen);
                    clear &= !Near(r, b, gap);
                    top = MathF.Min(top, r.y); bottom = MathF.Max(bottom, r.yMax);
                }
                if (g.withChip && chip != null)
                {
                    var r = Place(chip, chipRest, screen);
                    clear &= !Near(r, b, gap);
                    top = MathF.Min(top, r.y);
                }
                if (!clear)
                {
                    want = MathF.Max(0, b.yMax + gap - top);
                    if (g.keepOnScreen) want = MathF.Max(0, MathF.Min(want, screen.Y - gap - bottom));
                }
            }
            if (shown && g.withChip) chipShift = MathF.Max(chipShift, want);
            if (!shown) continue;
            for (int i = 0; i < g.row.Length; i++) g.row[i].offset = g.rest[i] + new Vector2(0, want);
        }
        if (chip != null) chip.offset = chipRest + new Vector2(0, chipShift);
    }

    /// <summary>A widget's rectangle in reference units over a window of the given size, with the given offset.</summary>
    static Rect Place(Widget w, Vector2 offset, Vector2 screen)
    {
        var parent = ParentRect(w.transform.parent, screen);
        if (w.anchor == Anchor.Stretch) return new Rect(parent.x + offset.X, parent.y + offset.Y, parent.width - 2 * offset.X, parent.height - 2 * offset.Y);
        int ax = (int)w.anchor % 3, ay = (int)w.anchor / 3;
        return new Rect(parent.x + parent.width * ax / 2f - w.size.X * ax / 2f + offset.X,
                        parent.y + parent.height * ay / 2f - w.size.Y * ay / 2f + offset.Y, w.size.X, w.size.Y);
    }

    static Rect ParentRect(Transform? t, Vector2 screen)
    {
        if (t == null) return new Rect(0, 0, screen.X, screen.Y);
        var w = t.gameObject.GetComponent<Widget>();
        return w == null ? ParentRect(t.parent, screen) : Place(w, w.offset, screen);
    }

    static bool Near(Rect a, Rect b, float gap) =>
        a.x < b.xMax + gap && b.x < a.xMax + gap && a.y < b.yMax + gap && b.y < a.yMax + gap;
}
