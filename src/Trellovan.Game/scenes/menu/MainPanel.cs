/*
 * Lays out the front page of the menu and wires its buttons to methods of the Uimanger passed in.
 * Build creates the shades, titles and buttons first, then Counted looks the buttons up by object
 * name to attach their analytics events, and RowFit takes the bottom row. The names in Events must
 * therefore match those given in Build. The coin balance and key hints are separate calls that
 * attach to the canvas, not to this page, so hiding the page leaves them up.
 */
using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>The main menu page: the title, the side buttons, and the bottom row with PLAY in the middle.</summary>
public static class MainPanel
{
    /// <summary>
    /// Gives the caller the page and the bottom row's buttons for further wiring; Build fills each
    /// field before it returns, so the null markers do not outlive it.
    /// </summary>
    public sealed class Parts
    {
        public Panel page = null!;
        public Button play = null!, daily = null!, calendar = null!, share = null!, rate = null!;
    }

    public static Parts Build(GameObject canvas, Uimanger ui)
    {
        var x = new Parts();
        var page = x.page = Screen(canvas, "mainmenu_pannel", active: true);
        ui.mainmenu_pannel = page.gameObject;
        var shade = Image(page.gameObject, "menu_side_shade", Anchor.Left, Vector2.Zero, new Vector2(1100, 1080), MenuArt.SideShade(Color.Hex("#0b1220e6")));
        // Lets the shade fill its full 1100 by 1080 whatever the texture's proportions.
        shade.preserveAspect = false;
        // Wider than the reference frame: a wide window shows more of it, never its ends.
        Image(page.gameObject, "menu_bottom_shade", Anchor.Bottom, Vector2.Zero, new Vector2(UiKit.FullWidth, 300), MenuArt.BottomShade(Color.Hex("#0b1220d9"))).preserveAspect = false;

        Label(page.gameObject, "menu_title", "Trellovan", Anchor.TopLeft, new Vector2(80, 56), new Vector2(1000, 140), 128, Color.White, TextAlign.Left);
        Label(page.gameObject, "menu_subtitle", "City Bus Driving School", Anchor.TopLeft, new Vector2(88, 196), new Vector2(900, 60), 44, Accent, TextAlign.Left);

        // The side column: settings and the shop's two pages, more games.
        // Spaced so that the column, moved down under a top banner, still clears the bottom row.
        Side(page, "setting_btn", "SETTINGS", 312, ui.setting, Color.Hex("#3d5a80"));
        Side(page, "offer_btn", "OFFERS", 422, ui.offer_pannel, Color.Hex("#8e44ad"));
        Side(page, "coins_btn", "FREE COINS", 532, ui.coins, Color.Hex("#d4880f"));
        Side(page, "moregame_btn", "MORE GAMES", 642, ui.moregame, Color.Hex("#2d7d9a"));

        // The bottom row, PLAY in the middle.
        x.play = Button(page.gameObject, "play_btn", "PLAY", Anchor.Bottom, new Vector2(0, -56), new Vector2(520, 150), ui.playbtn, GreenBtn, 80);
        // Centred on the same line as PLAY: 76 + 110 / 2 and 56 + 150 / 2 both give 131 above the
        // bottom edge. It reaches 790 + 155 = 945 left of centre, within the 960 of a 1920 frame.
        x.daily = Button(page.gameObject, "daily_reward_btn", "DAILY REWARD", Anchor.Bottom, new Vector2(-790, -76), new Vector2(310, 110), ui.dailyrewards, Accent, 34);
        // Recolours the caption for the accent background; this relies on the label being the
        // button's first child.
        x.daily.GetChild(0).gameObject.GetComponent<Label>()!.color = Ink;
        x.calendar = Button(page.gameObject, "calendar_btn", "CALENDAR", Anchor.Bottom, new Vector2(-460, -76), new Vector2(300, 110), ui.daily_reward, Blue, 36);
        // Built without a click action, so a press here only sends its analytics event until the
        // caller adds a listener through Parts.
        x.share = Button(page.gameObject, "share_btn", "SHARE", Anchor.Bottom, new Vector2(460, -76), new Vector2(300, 110), null, Blue, 36);
        x.rate = Button(page.gameObject, "rate_btn", "RATE US", Anchor.Bottom, new Vector2(790, -76), new Vector2(310, 110), ui.rateus, Blue, 36);

        Button(page.gameObject, "exit_btn", "EXIT", Anchor.TopRight, new Vector2(-40, 40), new Vector2(150, 96), ui.exitbtn, RedBtn, 38);
        page.Navigable(x.play, ui.exitbtn);
        // Must follow the last button, since it searches the page's children as they are now.
        Counted(page, ui);
        // Lists the row from left to right, the order in which it stands on screen.
        RowFit.On(page.gameObject, x.daily, x.calendar, x.play, x.share, x.rate);
        return x;
    }

    /// <summary>The analytics event each button of the page sends when pressed.</summary>
    public static readonly (string button, string analyticsEvent)[] Events =
    {
        ("play_btn", "Menu_Play_Button"), ("setting_btn", "Menu_Settings_Button"), ("offer_btn", "Menu_Offers_Button"),
        ("coins_btn", "Menu_FreeCoins_Button"), ("moregame_btn", "Menu_MoreGames_Button"), ("daily_reward_btn", "Menu_DailyReward_Button"),
        ("calendar_btn", "Menu_Calendar_Button"), ("share_btn", "Menu_Share_Button"), ("rate_btn", "Menu_RateUs_Button"), ("exit_btn", "Menu_Exit_Button"),
    };

    static void Counted(Panel page, Uimanger ui)
    {
        var buttons = new List<Button>();
        page.gameObject.GetComponentsInChildren(buttons);
        // First throws when an event names a button the page lacks, so a renamed button fails
        // while the menu is built instead of silently losing its event. Each pass has its own ev,
        // so each listener sends its own event.
        foreach (var (name, ev) in Events)
            buttons.First(b => b.gameObject.name == name).onClick.AddSceneListener(() => ui.GameCustomAnalytic(ev));
    }

    /// <summary>
    /// Buttons are 94 high and callers step y by 110, leaving 16 between them; the last, at 642,
    /// ends at 736.
    /// </summary>
    static void Side(Panel page, string name, string caption, float y, Action onClick, Color c) =>
        Button(page.gameObject, name, caption, Anchor.TopLeft, new Vector2(80, y), new Vector2(420, 94), onClick, c, 38);

    /// <summary>The coin balance, over every page of the menu.</summary>
    public static Label CoinChip(GameObject canvas)
    {
        // Sits beside EXIT, which covers 40 to 190 from the right edge; starting at 210 leaves 20
        // between them. The radius of 48 is half the height, giving round ends.
        var chip = Panel(canvas, "coin_chip", Anchor.TopRight, new Vector2(-210, 40), new Vector2(340, 96), Color.Hex("#0b1220cc"), 48);
        // Display only, so it must not take clicks meant for what lies beneath.
        chip.catchesClicks = false;
        chip.border = new Color(1, 1, 1, 0.14f);
        Image(chip.gameObject, "coin_icon", Anchor.Left, new Vector2(14, 0), new Vector2(70, 70), MenuArt.Once("coin64", () => RewardArt.Coin()));
        // The 0 stands only until the caller writes the balance into the returned label.
        return Label(chip.gameObject, "money_text1", "0", Anchor.Stretch, new Vector2(20, 0), Vector2.Zero, 52, Accent, TextAlign.Right);
    }

    /// <summary>The key hints along the bottom edge.</summary>
    public static void KeyHints(GameObject canvas) =>
        Label(canvas, "key_hints", "Arrows / Tab: move     Enter: select     Esc: back     (gamepad: d-pad, A, B)",
            Anchor.Bottom, new Vector2(0, -4), new Vector2(1600, 40), 26, new Color(1, 1, 1, 0.62f));
}
