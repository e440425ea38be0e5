/*
 * Builds each page in a headless game at a given window size and interface scale, then measures
 * the laid-out rectangles of its widgets. The case lists combine Shapes and UiScales with pages or
 * levels, and each test boots a game of its own, presses its way to the page and hands over to
 * Check, directly or through DriveOffAndCheck. The d-pad test stands apart: it runs each menu page
 * once at the default size and searches the focus moves instead of measuring. Sizes given to Check
 * have to be those set on the host, since the rectangles are in its pixels.
 */
using Trellovan.Engine;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>Every page, in every window shape from 800x600 to 3440x1440 and a letterbox 1280x400, at the smallest, normal and
/// largest interface scale: its controls on screen and clear of each other.</summary>
public class WindowShapeTests
{
    /// <summary>
    /// Shapes multiply with UiScales in the case lists, so one more shape adds three cases for
    /// every page or level listed with them.
    /// </summary>
    static readonly (int w, int h)[] Shapes = { (1280, 400), (800, 600), (1280, 720), (1920, 1080), (2560, 1080), (3440, 1440) };
    /// <summary>
    /// Percentages, written to the preferences as the boot's seed so that the game starts at that
    /// scale.
    /// </summary>
    static readonly int[] UiScales = { 100, 80, 150 };

    // the page, and the buttons a player presses from the main menu to reach it
    static readonly (string page, string path)[] MenuPages =
    {
        ("mainmenu_pannel", ""), ("garage_pannel", "play_btn"), ("garage_pannel", "play_btn next_bus_btn"), ("bus_details_pannel", "play_btn details_btn"),
        ("buy_pannel", "play_btn next_bus_btn buy_btn"), ("suffient_money", "play_btn next_bus_btn buy_btn buy_yes_btn"),
        ("mode_pannel", "play_btn select_btn"), ("cityparking_level", "play_btn select_btn city_mode_btn"), ("settingpannel", "setting_btn"),
        ("offerpannel", "offer_btn"), ("coin_pannel", "coins_btn"), ("share_sheet", "share_btn"), ("dailyrewrd_pannel", "daily_reward_btn"),
        ("dailyrewards_pannel", "calendar_btn"), ("exit_pannel", "exit_btn"),
        ("controls_pannel", "setting_btn controls_btn"), ("reset_pannel", "setting_btn reset_progress_btn"),
        ("graphics_pannel", "setting_btn graphics_btn"),
        ("privacy_settings_pannel", "setting_btn privacy_btn"), ("level_pannel2_city", "play_btn select_btn city_mode_btn level_next_city"),
        ("easyparking_level", "play_btn select_btn easy_mode_btn"), ("offroadparking_level", "play_btn select_btn offroad_mode_btn"),
    };

    /// <summary>
    /// Six shapes, three scales and 22 pages make 396 cases, each with a boot of its own.
    /// </summary>
    public static IEnumerable<object[]> MenuCases => from u in UiScales from s in Shapes from p in MenuPages select new object[] { s.w, s.h, u, p.page, p.path };

    [Theory, MemberData(nameof(MenuCases))]
    public void Each_menu_page_keeps_its_controls_on_screen_and_apart(int w, int h, int uiScale, string page, string path)
    {
        using var g = GameHarness.Boot(1, host => { host.ScreenWidth = w; host.ScreenHeight = h; host.Reachability = NetworkReachability.NotReachable; },
            seed: p => { p["privacy"] = "p"; p[GraphicsSettings.UiScaleKey] = uiScale; });
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        g.Frames(2);
        // The path is pressed from left to right, and each press must succeed, so a broken route
        // is reported by its button and not as a layout fault. The main menu has an empty path;
        // dropping empty entries turns it into no presses instead of one press on a nameless
        // button.
        foreach (var b in path.Split(' ', StringSplitOptions.RemoveEmptyEntries)) { Assert.True(g.Click(b), $"{b} could not be pressed"); g.Frames(2); }
        g.Frames(2);
        Check(g, w, h, page);
    }

    /// <summary>
    /// Distinct compares page and path together, so the garage stays in twice, once for the first
    /// bus and once for the next.
    /// </summary>
    public static IEnumerable<object[]> PageCases => MenuPages.Distinct().Select(p => new object[] { p.page, p.path });

    // A gamepad has no Tab: from where the page puts the focus, the d-pad alone must reach every control on it.
    [Theory, MemberData(nameof(PageCases))]
    public void Each_menu_page_has_every_control_within_reach_of_the_d_pad(string page, string path)
    {
        using var g = GameHarness.Boot(1, host => host.Reachability = NetworkReachability.NotReachable, seed: p => p["privacy"] = "p");
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        g.Frames(2);
        foreach (var b in path.Split(' ', StringSplitOptions.RemoveEmptyEntries)) { Assert.True(g.Click(b), $"{b} could not be pressed"); g.Frames(2); }
        g.Frames(2);
        var nav = g.World.Ui.Navigation;
        // The page that takes the keys now. Without one the search below would have nothing to
        // compare with, so the test ends here and names the page.
        var scope = nav.Scope ?? throw new Xunit.Sdk.XunitException($"{page}: no page takes the keys");
        // Starts at the parent, so the page itself is not counted among the controls to be
        // reached.
        bool Under(Widget x) { for (var t = x.transform.parent; t != null; t = t.parent) if (t == scope.transform) return true; return false; }
        // Listed before any key is pressed, so the search is held against the page as it opened.
        var all = g.World.Ui.DrawOrder.Where(x => x.canFocus && Under(x)).ToList();
        var reached = new HashSet<Widget>();
        var todo = new Queue<Widget>();
        // If the page puts the focus nowhere, the search has no start and every control in the
        // list counts as missed.
        if (nav.Focused is { } start) { reached.Add(start); todo.Enqueue(start); }
        while (todo.Count > 0)
        {
            var w = todo.Dequeue();
            foreach (var k in new[] { Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight })
            {
                // The press before may have moved the focus, so it is put back on w for each
                // direction; otherwise the four keys would walk a path instead of trying the four
                // neighbours of one control.
                Assert.True(nav.Focus(w), $"{page}: {w.gameObject.name} cannot take the focus");
                g.Press(k);
                // Add is true only the first time, so a widget enters the queue once and the
                // search ends even where the focus moves in circles.
                if (nav.Focused is { } to && reached.Add(to)) todo.Enqueue(to);
            }
        }
        // The page must have stayed open throughout, or the controls reached might belong to
        // another one.
        Assert.True(g.Shown(page), $"{page} is still shown");
        var missed = all.Where(x => !reached.Contains(x)).Select(x => x.gameObject.name).ToList();
        Assert.True(missed.Count == 0, $"{page}: the d-pad never reaches {string.Join(", ", missed)}");
    }

    public static IEnumerable<object[]> CityCases => from u in UiScales from s in Shapes from p in new[] { "start_pannel", "seatbealtpannel", "drv_canvas", "drv_canvas keys", "pause_pannel", "controls_pannel", "FUEL_PANNEL", "complete_pannel" } select new object[] { s.w, s.h, u, p };

    [Theory, MemberData(nameof(CityCases))]
    public void Each_city_panel_keeps_its_controls_on_screen_and_apart(int w, int h, int uiScale, string page)
    {
        using var s = Spine.Boot(level: 5, seed: p => p[GraphicsSettings.UiScaleKey] = uiScale);
        var g = s.g;
        // The window changes shape after the boot here, so the running game has to lay itself out
        // anew; the two frames give it time to.
        g.Host.ScreenWidth = w; g.Host.ScreenHeight = h;
        g.Frames(2);
        // The pages lie along one chain of presses: the start card needs none, the seat belt card
        // one, the rest both, and the controls page is opened from the pause page. Each line adds
        // the next press only for the pages beyond it.
        if (page != "start_pannel") Assert.True(g.Click("start_btn"));
        if (page != "start_pannel" && page != "seatbealtpannel") Assert.True(g.Click("seatbealt_btn"));
        if (page is "pause_pannel" or "controls_pannel") Assert.True(g.Click("pause_btn"));
        if (page == "controls_pannel") Assert.True(g.Click("pause_controls_btn"));
        // On the keys, the on-screen controls step aside and the HUD has room to grow.
        if (page.EndsWith(" keys")) { g.Press(Key.Tab); page = page[..^5]; Assert.False(g.Shown("horn_btn"), "the controls stepped aside"); }
        // The tank is left with a trace of fuel and the game runs on until it opens the panel by
        // itself.
        if (page == "FUEL_PANNEL") { s.Gm.hud.fu_im.fillAmount = 0.0001f; g.WaitFor(() => g.Shown("FUEL_PANNEL"), "the empty tank", 30); }
        // The finish is staged without driving the level: the result is recorded first, the HUD is
        // put away, and only then is the completion opened.
        if (page == "complete_pannel") { s.Gm.RecordCompletion(); s.Gm.hud.drv_canvas.SetActive(false); s.Gm.OpenCompletion(); }
        g.Frames(3);
        Check(g, w, h, page);
    }

    // The par and countdown pills of levels 7 and 8 lengthen the top row: it still fits beside the fuel gauge, on the keys
    // too, and from the seat the cab's mirror hangs below them.
    public static IEnumerable<object[]> TaskCases => from level in new[] { 7, 8 } from u in UiScales from s in Shapes select new object[] { level, s.w, s.h, u };

    [Theory, MemberData(nameof(TaskCases))]
    public void A_levels_task_pill_keeps_the_top_row_apart(int level, int w, int h, int uiScale)
    {
        using var s = Spine.Boot(level: level, seed: p => { p[GraphicsSettings.UiScaleKey] = uiScale; p["camera"] = (int)DriveView.Cockpit; });
        var g = s.g;
        g.Host.ScreenWidth = w; g.Host.ScreenHeight = h;
        // This leaves the game on the keys, so the mirror is measured below against the HUD as it
        // stands with the on-screen controls stepped aside.
        DriveOffAndCheck(g, w, h);
        g.World.Ui.Layout();
        var mirror = g.Get<Widget>("rear_mirror").screenRect;
        Assert.True(g.Shown("rear_mirror"));
        // Level 7 shows the par pill and level 8 the countdown, so only the one that belongs to
        // the level is looked up.
        foreach (var pill in new[] { "level_pill", level == 7 ? "par_pill" : "countdown_pill" })
        {
            var r = g.Get<Widget>(pill).screenRect;
            // Two rectangles overlap only if they do so across and down at once. The comparisons
            // are strict, so a mirror that just touches a pill passes.
            Assert.False(r.x < mirror.xMax && mirror.x < r.xMax && r.y < mirror.yMax && mirror.y < r.yMax, $"{w}x{h} the mirror {mirror} lies across {pill} {r}");
        }
        Assert.True(mirror.yMax <= h, "the mirror is on screen");
    }

    // A bay level's clock, touches and hint in the top rows.
    public static IEnumerable<object[]> BayCases => from u in UiScales from s in Shapes select new object[] { s.w, s.h, u };

    [Theory, MemberData(nameof(BayCases))]
    public void A_bay_levels_pills_keep_apart(int w, int h, int uiScale)
    {
        using var g = ParkingTests.Boot(3, seed: p => p[GraphicsSettings.UiScaleKey] = uiScale);
        g.Host.ScreenWidth = w; g.Host.ScreenHeight = h;
        g.Frames(30);
        DriveOffAndCheck(g, w, h);
    }

    public static IEnumerable<object[]> ShapeCases => from keys in new[] { false, true } from u in UiScales from s in Shapes select new object[] { s.w, s.h, u, keys };

    [Theory, MemberData(nameof(ShapeCases))]
    public void The_driving_controls_stay_apart_under_a_top_banner(int w, int h, int uiScale, bool keys)
    {
        using var g = GameHarness.Boot(2, host => { host.ScreenWidth = w; host.ScreenHeight = h; },
            seed: p => { p["privacy"] = "p"; p["currentlevel_city"] = 3; p[GraphicsSettings.UiScaleKey] = uiScale; });
        // Replaced before the banner is asked for, so that no simulated network delay stands
        // between the request and the banner.
        g.World.SetService(new Trellovan.Engine.Packages.Ads.AdNetworkSettings { LatencySeconds = 0 });
        g.WaitFor(() => Component.IsAlive(Gamemanger.instance) && Component.IsAlive(Playermanger.instance), "the bus");
        var ads = AdsController.Instance!;
        g.Ready();
        Assert.True(g.Click("start_btn"));
        Assert.True(g.Click("seatbealt_btn"));
        if (keys) g.Press(Key.Tab);
        ads.ShowBanner();
        g.Settle();
        g.Frames(3);
        // Without this a banner that failed to come up would let the layout pass untested.
        Assert.True(ads.bannerView!.IsVisible, "the banner is up");
        Check(g, w, h, "drv_canvas");
    }

    /// <summary>Past the start cards, the drive's HUD checked as the mouse left it and again on the keys.</summary>
    static void DriveOffAndCheck(GameHarness g, int w, int h)
    {
        // The start card comes before the seat belt card, and the HUD is checked only once both
        // are gone.
        Assert.True(g.Click("start_btn"));
        Assert.True(g.Click("seatbealt_btn"));
        g.Frames(2);
        Check(g, w, h, "drive_ui");
        g.Press(Key.Tab);
        g.Frames(2);
        Check(g, w, h, "drive_ui");
    }

    /// <summary>
    /// Fails with the window size, the page and the widget's name if something is cut off or two
    /// controls overlap. The page must already be open, and w and h must match the host's window.
    /// </summary>
    static void Check(GameHarness g, int w, int h, string page)
    {
        Assert.True(g.Shown(page), $"{page} is shown");
        // Brings the rectangles up to date with the present window and scale before they are read.
        g.World.Ui.Layout();
        var root = g.Object(page).transform;
        // Unlike the test for the d-pad, this starts at the widget itself, so the page's own panel
        // is measured too.
        bool Under(Widget x) { for (var t = x.transform; t != null; t = t.parent) if (t == root) return true; return false; }
        var shown = g.World.Ui.DrawOrder.Where(x => x.gameObject.activeInHierarchy && Under(x)).ToList();
        // The gauges, pills and hints are named because they may not take the focus and would be
        // left out otherwise. A named one that is not active is passed over without an error, so a
        // test that depends on it has to assert that it is shown.
        var controls = shown.Where(x => x.canFocus || x.gameObject.name is "minimap" or "speedometer" or "key_hint" or "fuel_gauge" or "par_pill" or "countdown_pill"
            or "touches_pill" or "clock_pill" or "bay_hint").ToList();
        // Half a pixel forgives rounding: an edge at -0.4 is still on screen, and a control ending
        // at 200.4 does not overlap one starting at 200, since 200 is not below 199.9.
        const float slack = 0.5f;
        // Controls, texts and the cards they lie on (centred panels).
        foreach (var x in shown.Where(x => x.canFocus || x is Label { text.Length: > 0 } || x is Panel { anchor: Anchor.Center }))
        {
            var r = x.screenRect;
            Assert.True(r.x >= -slack && r.y >= -slack && r.xMax <= w + slack && r.yMax <= h + slack, $"{w}x{h} {page}: {x.gameObject.name} at {r} is cut off");
        }
        // Starting j after i takes each pair once and never a control with itself. Texts and cards
        // are left out here unless they count as controls, because they lie on or under one
        // another by design.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                Rect a = controls[i].screenRect, b = controls[j].screenRect;
                bool overlap = a.x < b.xMax - slack && b.x < a.xMax - slack && a.y < b.yMax - slack && b.y < a.yMax - slack;
                Assert.False(overlap, $"{w}x{h} {page}: {controls[i].gameObject.name} at {a} overlaps {controls[j].gameObject.name} at {b}");
            }
    }
}
