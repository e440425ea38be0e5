using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The level pages: two pages of five levels each for the city, for easy parking and for offroad parking.
/// </summary>
public static class LevelPages
{
    /// <summary>What each city level teaches, as its button says.</summary>
    public static readonly string[] CityLessons =
    {
        "Yellow lines", "Traffic light", "Stop sign", "Left turn", "Fuel stop",
        "Passengers", "Pick up & drop", "On time", "Workshop", "Bus station",
    };

    /// <summary>
    /// Two city pages of this size must match the ten CityLessons: with fewer lessons the loop
    /// would index past the arrays, with more the last button slots would stay null.
    /// </summary>
    const int PerPage = 5;

    public static void Build(GameObject canvas, Uimanger ui, levelselection ls)
    {
        var city = ModePages(canvas, GameMode.City, "cityparking_level", "CITY LEVELS", "city", CityLessons,
            n => { ls.select_level_city(n); ui.selectedlevel_city(); }, ui.backafterlevels_city, ls.unlocklevels_city,
            ui.level_pannel_change_next, ui.level_pannel_change_previews, "city_back_btn_");
        ui.cityparking_level = city.root;
        ui.level_pannel1_city = city.pages[0]; ui.level_pannel2_city = city.pages[1];
        ui.level_next_city = city.next; ui.level_previews_city = city.previous;
        ls.levels_city_btn = city.buttons;

        // The easy-parking pages, the same look and keys; their page arrows are the menu's spare ones.
        GameObject[] easyPages = null!;
        void Flip(bool toSecond) { easyPages[0].SetActive(!toSecond); easyPages[1].SetActive(toSecond); }
        var easy = ModePages(canvas, GameMode.Parking, "easyparking_level", "EASY PARKING", "easy", ParkingLevels.Lessons,
            n => { ls.select_level_easy(n); ui.selectedlevel_easy(); }, ui.backafterlevels_easy, ls.unlocklevels_easy,
            () => Flip(true), () => Flip(false), "easyparking_level_back_btn_");
        easyPages = easy.pages;
        ui.easyparking_level = easy.root;
        ui.level_pannel1 = easy.pages[0]; ui.level_pannel2 = easy.pages[1];
        ui.level_next = easy.next; ui.level_previews = easy.previous;
        ls.levels_easy_btn = easy.buttons;

        GameObject[] offroadPages = null!;
        void FlipOffroad(bool toSecond) { offroadPages[0].SetActive(!toSecond); offroadPages[1].SetActive(toSecond); }
        var off = ModePages(canvas, GameMode.Offroad, "offroadparking_level", "OFFROAD PARKING", "offroad", OffroadLevels.Lessons,
            n => { ls.select_level_offroad(n); ui.selectedlevel_offroad(); }, ui.backafterlevels_offroad, ls.unlocklevels_offroad,
            () => FlipOffroad(true), () => FlipOffroad(false), "offroadparking_level_back_btn_");
        offroadPages = off.pages;
        ui.offroadparking_level = off.root;
        ui.level_pannel1_offroad = off.pages[0]; ui.level_pannel2_offroad = off.pages[1];
        ui.level_next_offroad = off.next; ui.level_previews_offroad = off.previous;
        ls.levels_offroad_btn = off.buttons;
    }

    /// <summary>A mode's two pages of five levels: completed, newest and locked looks, refreshed each time a page opens.</summary>
    static (GameObject root, GameObject[] pages, Button next, Button previous, Button[] buttons) ModePages(
        GameObject canvas, GameMode mode, string name, string title, string key, string[] lessons,
        Action<int> choose, Action back, Action refresh, Action toNext, Action toPrevious, string backName)
    {
        var root = Page(canvas, name, Color.Hex("#0b1220b3"), active: false);
        Title(root.gameObject, name + "_title", title);
        var looks = (done: MenuArt.Once("level_done", () => Card("level_done", Color.Hex("#2e9e5b"), Color.Hex("#1f6f43"), tick: true)),
                     todo: MenuArt.Once("level_todo", () => Card("level_todo", Color.Hex("#3a86e0"), Color.Hex("#1f4f99"), tick: false)),
                     locked: MenuArt.Once("level_locked", Cover));
        var buttons = new Button[lessons.Length];
        var pages = new Panel[2];
        for (int p = 0; p < 2; p++)
        {
            var page = pages[p] = Screen(root.gameObject, $"level_pannel{p + 1}_{key}", active: p == 0);
            Back(page.gameObject, backName + (p + 1), back);
            Label(page.gameObject, $"{key}_page_{p + 1}", $"PAGE {p + 1} / 2", Anchor.Top, new Vector2(0, 250), new Vector2(400, 50), 34, Soft);
            for (int k = 0; k < PerPage; k++)
            {
                int n = p * PerPage + k + 1;
                buttons[n - 1] = Level(page, key, mode.starsName, n, lessons[n - 1], -640 + 320 * k, looks, () => choose(n));
            }
            // In a narrower window the row of levels narrows, clear of the page arrows at the sides.
            RowFit.On(page.gameObject, buttons[(p * PerPage)..((p + 1) * PerPage)]).margin = 160;
            page.onBack = back;
        }
        var next = Button(pages[0].gameObject, "level_next_" + key, "\u25B6", Anchor.Right, new Vector2(-40, 40), new Vector2(110, 180), toNext, new Color(0, 0, 0, 0.45f), 70);
        var previous = Button(pages[1].gameObject, "level_previews_" + key, "\u25C0", Anchor.Left, new Vector2(40, 40), new Vector2(110, 180), toPrevious, new Color(0, 0, 0, 0.45f), 70);

        // Each time a page opens its buttons are refreshed, and the newest level on it takes the focus.
        foreach (var page in pages)
        {
            var hook = page.gameObject.AddComponent<WhenShown>();
            var pg = page;
            hook.shown = () =>
            {
                refresh();
                int newest = Math.Clamp(Preferences.GetInt(mode.unlockKey), 1, buttons.Length) - 1;
                // The newest level when it is on this page, else the page's first level.
                var first = buttons.First(b => b.transform.parent == pg.transform);
                var target = buttons[newest].transform.parent == pg.transform ? buttons[newest] : first;
                // A page with every level still locked gives the focus to its page arrow, so the keys are never stuck.
                pg.mainButton = target.interactable ? target : pg == pages[1] ? previous : next;
            };
        }
        return (root.gameObject, pages.Select(p => p.gameObject).ToArray(), next, previous, buttons);
    }

    // Child 0: the "to do" face (hidden once the level is done); child 1: the number; child 2: the lock cover.
    static Button Level(Panel page, string key, string starsMode, int n, string lesson, float x, (Sprite done, Sprite todo, Sprite locked) looks, Action onClick)
    {
        var go = new GameObject($"level_{key}_{n}", page.transform);
        var b = go.AddComponent<Button>();
        b.anchor = Anchor.Center; b.offset = new Vector2(x, 50); b.size = new Vector2(290, 420);
        b.sprite = looks.done; b.color = Color.White; b.pressedColor = new Color(0.8f, 0.8f, 0.8f, 1); b.disabledColor = Color.White;
        b.border = Color.Clear;
        b.onClick.AddSceneListener(onClick);
        var todo = Image(go, "todo", Anchor.Stretch, Vector2.Zero, Vector2.Zero, looks.todo);
        Tag(todo.gameObject, "next_tag", "NEXT", Anchor.Bottom, new Vector2(0, -34), new Vector2(170, 60), Accent);
        Label(go, "number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Top, new Vector2(0, 60), new Vector2(280, 170), 150, Color.White);
        var cover = Image(go, "lock", Anchor.Stretch, Vector2.Zero, Vector2.Zero, looks.locked);
        Image(cover.gameObject, "lock_icon", Anchor.Bottom, new Vector2(0, -40), new Vector2(90, 90), MenuArt.Lock());
        // Under the padlock, clear of the lesson's name above it.
        Label(cover.gameObject, "lock_word", "LOCKED", Anchor.Bottom, new Vector2(0, -4), new Vector2(280, 36), 28, Color.White);
        // The keys reach a locked card too, so its lock can be read; pressing it does nothing.
        b.focusableWhenOff = true;
        Label(go, "lesson", lesson, Anchor.Top, new Vector2(0, 236), new Vector2(290, 50), 34, Color.White);
        StarsUi.OnLevelButton(b, starsMode, n);
        return b;
    }

    static Sprite Card(string name, Color top, Color bottom, bool tick)
    {
        const int w = 300, h = 420;
        var p = Painter.New(name, w, h, out var tex);
        p.Clear(Color.Clear);
        p.RoundRect(0, 0, w, h, 30, bottom);
        // Six translucent layers start at the top and shrink from 420 down to about 187 high,
        // which makes a gradient. Where all six overlap the top colour reaches about 88% (1 -
        // 0.7^6), while the lowest strip has one layer at 30%.
        for (int band = 0; band < 6; band++) p.RoundRect(0, 0, w, h * (1 - band / 9f), 30, top.WithAlpha(0.3f));
        p.RoundRect(3, 3, w - 6, h - 6, 28, Color.Clear);
        if (tick)
        {
            p.Circle(w / 2f, h - 80, 44, Color.White);
            // Two strokes meet at (144, 358) to form the tick inside the white circle centred at
            // (150, 340).
            p.Line(w / 2f - 22, h - 80, w / 2f - 6, h - 62, 10, Color.Hex("#1f6f43"));
            p.Line(w / 2f - 6, h - 62, w / 2f + 24, h - 98, 10, Color.Hex("#1f6f43"));
        }
        return new Sprite(tex);
    }

    /// <summary>
    /// Uses the same size and corner radius as Card, so the cover hides the face beneath it right
    /// to the corners.
    /// </summary>
    static Sprite Cover()
    {
        const int w = 300, h = 420;
        var p = Painter.New("level_locked", w, h, out var tex);
        p.Clear(Color.Clear);
        p.RoundRect(0, 0, w, h, 30, Color.Hex("#2b3342f7"));
        return new Sprite(tex);
    }
}

/// <summary>Runs an action each time its object is shown.</summary>
public sealed class WhenShown : Component
{
    /// <summary>
    /// Set by the page builder after the component is added; while it is null, enabling the object
    /// does nothing.
    /// </summary>
    public Action? shown;
    protected override void OnEnable() => shown?.Invoke();
}
