/*
 * Builds the widgets of the weekly streak and the month calendar and wires them to the components
 * that run them. Fill makes one canvas for the overlays of both, then Streak and Calendar each
 * create a host object, build the panel and fill the component's fields. Streak also prepares ten
 * tweened coins, aimed at first through ReferenceCenter, which works from anchors alone. When the
 * burst is switched on, CoinLanding aims them again from the counter's rectangle on screen.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Calendar;
using Trellovan.Engine.Packages.Tween;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The content of the menu's two daily-reward panels: the week streak (tiles, claim button, reward card
/// and flying coins) and the month calendar with its prize pop-up.
/// </summary>
public static class DailyRewardPanels
{
    /// <summary>The week: coins rise day by day, the seventh day is the big one.</summary>
    public static readonly (int coins, string details, string text)[] Week =
    {
        (100, "Day 1", "100 coins to start your week"),
        (150, "Day 2", "150 coins: the streak is on"),
        (200, "Day 3", "200 coins for a steady driver"),
        (250, "Day 4", "250 coins, halfway there"),
        (300, "Day 5", "300 coins for day five"),
        (400, "Day 6", "400 coins: one more day!"),
        (500, "Day 7", "500 coins: the week's treasure"),
    };

    /// <summary>The calendar's prizes; the month runs through them in turn.</summary>
    public static readonly (string unit, int amount)[] CalendarPrizes =
    {
        ("coins", 25), ("coins", 50), ("coins", 25), ("coins", 75), ("coins", 50), ("coins", 100), ("Lucky Star", 0),
    };

    public static readonly Color Overlay = new(0.02f, 0.03f, 0.06f, 0.72f);

    /// <summary>Fills both panels. coinLabel is where the flying coins land; overlays go on a canvas above the menu.</summary>
    public static DailyRewards Fill(GameObject streakPanel, GameObject calendarPanel, Widget? coinLabel)
    {
        var top = Canvas("rewards_canvas", 20);
        var rewards = Streak(streakPanel, top, coinLabel);
        Calendar(calendarPanel, top);
        return rewards;
    }

    /// <summary>
    /// Creates the DailyRewards component early, since the tile and claim handlers capture it, and
    /// assigns most of its fields at the end, once the widgets they point to exist.
    /// </summary>
    static DailyRewards Streak(GameObject panel, GameObject top, Widget? coinLabel)
    {
        var (selected, claimed, coming) = RewardArt.Tiles();
        var coin = RewardArt.Coin();
        var box = Panel(panel, "daily_streak", Anchor.Center, Vector2.Zero, new Vector2(1560, 800), PanelBg, 36);
        box.border = new Color(1, 1, 1, 0.15f);
        Label(box.gameObject, "daily_title", "Daily Reward", Anchor.Top, new Vector2(0, 40), new Vector2(1000, 90), 72, Accent);
        Label(box.gameObject, "daily_subtitle", "Claim every day: the coins grow through the week. Miss two days and it starts again.", Anchor.Top, new Vector2(0, 130), new Vector2(1400, 50), 32, new Color(1, 1, 1, 0.8f));

        var days = Panel(box.gameObject, "days", Anchor.Top, new Vector2(0, 210), new Vector2(1380, 340), Color.Clear, 0);
        days.catchesClicks = false;
        var rows = new DailyRewardInfo[Week.Length];
        var go = new GameObject("DailyRewards");
        var dr = go.AddComponent<DailyRewards>();
        for (int i = 0; i < Week.Length; i++)
        {
            // The row for index i belongs to day i + 1. TilePressed looks rows up by the same
            // index, so tiles and rows must keep the order of Week.
            rows[i] = new DailyRewardInfo { coins = Week[i].coins, sprite = RewardArt.CardPicture(i + 1), dayDetails = Week[i].details, rewardsTxt = Week[i].text };
            // Tiles stand 200 apart and are 180 wide, so the seventh runs from 1200 to 1380,
            // exactly the width of the row.
            var tile = Image(days.gameObject, $"day_{i + 1}", Anchor.TopLeft, new Vector2(i * 200, 0), new Vector2(180, 240), coming);
            // An invisible button on the tile's own object takes the press. Its anchor, offset and
            // size are copied once, so code that later moves or resizes the image must change the
            // button too.
            var hit = tile.gameObject.AddComponent<Button>();
            hit.anchor = tile.anchor; hit.offset = tile.offset; hit.size = tile.size; hit.color = Color.Clear; hit.pressedColor = Color.Clear; hit.border = Color.Clear;
            // A copy for the lambda. The loop variable is shared between rounds and would be 7 for
            // any tile pressed later.
            int day = i;
            hit.onClick.AddSceneListener(() => TilePressed(dr, day));
            Label(tile.gameObject, $"day_{i + 1}_name", $"Day {i + 1}", Anchor.Top, new Vector2(0, 14), new Vector2(170, 44), 34);
            // The seventh day gets its own picture, drawn larger at 104 instead of 84.
            Image(tile.gameObject, $"day_{i + 1}_coin", Anchor.Center, new Vector2(0, 4), new Vector2(i == 6 ? 104 : 84, i == 6 ? 104 : 84), i == 6 ? RewardArt.CardPicture(7, 160) : coin);
            Label(tile.gameObject, $"day_{i + 1}_amount", Week[i].coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Bottom, new Vector2(0, -14), new Vector2(170, 48), 40, Color.White);
        }
        // The last child of the row is not a tile: it tells what the pressed or next tile gives.
        var hint = Label(days.gameObject, "days_hint", "", Anchor.Bottom, new Vector2(0, 0), new Vector2(1380, 60), 34, new Color(1, 1, 1, 0.85f));

        var claim = Button(box.gameObject, "claim_btn", "Claim", Anchor.Bottom, new Vector2(0, -70), new Vector2(520, 130), () => dr.ClaimReward(), GreenBtn, 60);
        var close = Button(box.gameObject, "daily_close_btn", "\u00d7", Anchor.TopRight, new Vector2(-24, 24), new Vector2(90, 90), () => panel.SetActive(false), RedBtn, 48);

        // The card and the coins, over everything while a claim counts up.
        var confirm = Page(top, "ClaimDailyRewardConfirmPanel", Overlay, active: false);
        // The card is built before the burst on the same page, so the coins come after it in child
        // order.
        var card = Panel(confirm.gameObject, "ClaimRewardImg", Anchor.Center, new Vector2(0, -20), new Vector2(700, 620), Color.Hex("#1d2740f5"), 40);
        card.border = Accent.WithAlpha(0.7f);
        Image(card.gameObject, "reward_picture", Anchor.Top, new Vector2(0, 40), new Vector2(260, 260));
        Label(card.gameObject, "reward_day", "", Anchor.Top, new Vector2(0, 320), new Vector2(640, 70), 60, Accent);
        Label(card.gameObject, "reward_text", "", Anchor.Top, new Vector2(0, 400), new Vector2(660, 60), 36);
        var count = Label(card.gameObject, "reward_count", "+0", Anchor.Bottom, new Vector2(0, -40), new Vector2(640, 90), 76, Color.Hex("#ffe27a"));

        var burst = Panel(confirm.gameObject, "coinmov", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear, 0);
        burst.catchesClicks = false;
        // The coins are anchored at the centre, so their target is an offset from the middle of
        // the reference space. A counter centred at (1720, 70) in 1920x1080 gives (1720 - 960, 70
        // - 540) = (760, -470), the same point the fallback uses when there is no counter.
        var land = coinLabel != null ? ReferenceCenter(coinLabel) - new Vector2(Engine.Canvas.ReferenceWidth / 2, Engine.Canvas.ReferenceHeight / 2) : new Vector2(760, -470);
        // The fixed seed gives the same scatter on each build.
        var rng = new Random(3);
        for (int i = 0; i < 10; i++)
        {
            var c = Image(burst.gameObject, $"fly_coin_{i}", Anchor.Center, Vector2.Zero, new Vector2(76, 76), coin);
            // Next leaves out its upper bound, so x runs from -150 to 149 and y from 20 to 139.
            // Positive y is down, which puts the start below the middle of the page.
            var start = new Vector2(rng.Next(-150, 150), 80 + rng.Next(-60, 60));
            // The coins leave one after another: the last, with i = 9, waits 0.36 and arrives at
            // 0.96.
            float delay = i * 0.04f;
            Tweens.Move(c.gameObject, land, 0.6f, delay).From(start).SetEase(Ease.InQuad);
            Tweens.Scale(c.gameObject, 0.55f, 0.6f, delay).From(1.15f);
            // The fade starts 0.5 into the flight and lasts 0.1, so a coin vanishes just as its
            // 0.6 move ends.
            Tweens.Colour(c.gameObject, Color.White.WithAlpha(0f), 0.1f, delay + 0.5f).From(Color.White);
        }
        // The burst is switched off before CoinLanding is added, so the counter is already set
        // when showing the burst runs OnEnable.
        burst.gameObject.SetActive(false);
        burst.gameObject.AddComponent<CoinLanding>().counter = coinLabel;

        // Once today's claim is made the claim button rests: the focus moves on to the close button, never nowhere.
        if (panel.GetComponent<Panel>()?.Navigable(claim, () => panel.SetActive(false)) is { } daily) daily.alternateButton = close;
        dr.rewards = rows;
        dr.dailyRewardPanel = panel;
        // Takes the button's first child as its caption, as the calendar does for its claim
        // button.
        dr.ClaimbtnText = claim.transform.GetChild(0).gameObject.GetComponent<Label>();
        dr.ClaimButton = claim;
        dr.ClaimDailyRewardConfirmPanel = confirm.gameObject;
        dr.ClaimRewardImg = card.gameObject;
        dr.coinmov = burst.transform;
        // The row's children are the seven tiles in day order and then the hint. A child added
        // after the hint would keep TilePressed from finding it.
        dr.day = days.transform;
        dr.selectedSprite = selected; dr.claimSprite = claimed; dr.comingSprite = coming;
        dr.countText = count;
        hint.text = "Press a day to see its reward";
        return dr;
    }

    /// <summary>A tile tells its reward; the next day's tile claims it when it is open.</summary>
    static void TilePressed(DailyRewards dr, int dayIndex)
    {
        // CurrentStreak counts claimed days and so is also the zero-based index of the next tile:
        // with a streak of 2, tiles 0 and 1 are claimed and tile 2, Day 3, is next. Pressing that
        // tile while a claim is open claims it and leaves the hint alone.
        if (dayIndex == dr.CurrentStreak && DailyRewards.canClaimReward) { dr.ClaimReward(); return; }
        // Finds the hint by its place as the last child of the row. With no row, an empty row or a
        // last child without a Label, the press does nothing.
        var hint = dr.day != null && dr.day.childCount > 0 ? dr.day.GetChild(dr.day.childCount - 1).gameObject.GetComponent<Label>() : null;
        if (hint == null || dayIndex >= dr.rewards.Length) return;
        int s = dr.CurrentStreak;
        // The middle case is reached when the claim is not open, because an open one has returned
        // above. That is why it can speak of a countdown.
        string when = dayIndex < s ? "claimed" : dayIndex == s ? "next, come back when the countdown ends" : "still to come";
        hint.text = $"Day {dayIndex + 1}: {dr.rewards[dayIndex].coins} coins, {when}";
    }

    /// <summary>
    /// Splits the work over two objects: the RewardCalendar and the pop-up's handler sit on a host
    /// of their own, while the view sits on the box inside the panel.
    /// </summary>
    static void Calendar(GameObject panel, GameObject top)
    {
        var box = Panel(panel, "calendar_box", Anchor.Center, Vector2.Zero, new Vector2(1160, 920), PanelBg, 36);
        box.border = new Color(1, 1, 1, 0.15f);
        var title = Label(box.gameObject, "calendar_title", "", Anchor.Top, new Vector2(0, 28), new Vector2(900, 80), 60, Accent);
        var calendarClose = Button(box.gameObject, "calendar_close_btn", "\u00d7", Anchor.TopRight, new Vector2(-24, 24), new Vector2(90, 90), () => panel.SetActive(false), RedBtn, 48);
        string[] week = { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" };
        for (int i = 0; i < 7; i++)
            Label(box.gameObject, $"calendar_wd_{i}", week[i], Anchor.TopLeft, new Vector2(96 + i * 140, 118), new Vector2(128, 40), 28, new Color(1, 1, 1, 0.7f));
        // The height is six rows of 84 with five gaps of 10, 504 + 50 = 554. It must change
        // together with the cell and gap given to the view below.
        var grid = Panel(box.gameObject, "calendar_grid", Anchor.TopLeft, new Vector2(96, 164), new Vector2(968, 554), Color.Clear, 0);
        grid.catchesClicks = false;
        var hint = Label(box.gameObject, "calendar_hint", "One prize a day; a day gone by without a claim stays missed.", Anchor.Bottom, new Vector2(0, -148), new Vector2(1100, 44), 28, new Color(1, 1, 1, 0.8f));

        var host = new GameObject("RewardCalendar");
        var cal = host.AddComponent<RewardCalendar>();
        var bag = RewardArt.CoinBag(); var star = RewardArt.Star();
        // An amount of 0 marks a prize that is not coins: it gets the star picture, the others the
        // coin bag. The order of the list is kept.
        foreach (var (unit, amount) in CalendarPrizes) cal.rewards.Add(new CalendarReward { unit = unit, amount = amount, sprite = amount > 0 ? bag : star });

        var view = box.gameObject.AddComponent<RewardCalendarView>();
        // Six weeks of days fit the box's height with room for a banner above it in a 16:9 window.
        view.cell = new Vector2(128, 84); view.gap = 10;
        view.calendar = cal; view.grid = grid.gameObject; view.title = title; view.hint = hint;
        var claim = Button(box.gameObject, "calendar_claim_btn", "Claim today", Anchor.Bottom, new Vector2(0, -30), new Vector2(520, 110), () => view.ClaimPressed(), GreenBtn, 48);
        view.claimButton = claim;
        view.claimLabel = claim.transform.GetChild(0).gameObject.GetComponent<Label>();
        if (panel.GetComponent<Panel>()?.Navigable(claim, () => panel.SetActive(false)) is { } month) month.alternateButton = calendarClose;

        // Starts hidden on the overlay canvas. OK and the page's cancel action both just hide it
        // again, so neither touches the claim.
        var popup = Page(top, "calendar_reward_popup", Overlay, active: false);
        var card = Panel(popup.gameObject, "calendar_reward_card", Anchor.Center, Vector2.Zero, new Vector2(640, 560), Color.Hex("#1d2740f5"), 40);
        card.border = Accent.WithAlpha(0.7f);
        var img = Image(card.gameObject, "calendar_reward_image", Anchor.Top, new Vector2(0, 40), new Vector2(220, 220));
        var text = Label(card.gameObject, "calendar_reward_text", "", Anchor.Top, new Vector2(0, 290), new Vector2(600, 80), 52, Accent);
        var ok = Button(card.gameObject, "calendar_reward_ok", "OK", Anchor.Bottom, new Vector2(0, -40), new Vector2(320, 110), () => popup.gameObject.SetActive(false), GreenBtn, 52);
        popup.Navigable(ok, () => popup.gameObject.SetActive(false));

        var handler = host.AddComponent<CalendarRewardHandler>();
        handler.calendar = cal; handler.rewardPopup = popup.gameObject; handler.popupImage = img; handler.popupText = text;
    }

    /// <summary>Where a widget's centre sits in the 1920x1080 reference space, from its anchors up to the canvas.</summary>
    public static Vector2 ReferenceCenter(Widget w)
    {
        var r = ReferenceRect(w.transform);
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>
    /// Works from the root down by recursion: a root's parent is the whole reference space, and an
    /// object without a Widget passes its parent's rectangle on unchanged. Scaling is not taken
    /// into account.
    /// </summary>
    static Rect ReferenceRect(Transform t)
    {
        var w = t.gameObject.GetComponent<Widget>();
        var parent = t.parent == null ? new Rect(0, 0, Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight) : ReferenceRect(t.parent);
        if (w == null) return parent;
        // A stretched widget fills its parent, with the offset as an inset on both sides: an X
        // offset of 10 in a parent 100 wide leaves 80.
        if (w.anchor == Anchor.Stretch) return new Rect(parent.x + w.offset.X, parent.y + w.offset.Y, parent.width - 2 * w.offset.X, parent.height - 2 * w.offset.Y);
        // Reads the anchor as a cell of a 3 by 3 grid, column from the remainder and row from the
        // quotient, so the order of the Anchor values matters. In column 2, a widget 200 wide with
        // offset -60 in a 1920 parent starts at 1920 - 200 - 60 = 1660.
        int ax = (int)w.anchor % 3, ay = (int)w.anchor / 3;
        return new Rect(parent.x + parent.width * ax / 2f - w.size.X * ax / 2f + w.offset.X,
                        parent.y + parent.height * ay / 2f - w.size.Y * ay / 2f + w.offset.Y, w.size.X, w.size.Y);
    }
}

/// <summary>
/// Aims the burst's flying coins at the coin counter where it is drawn when the burst shows: the counter's place
/// in reference units depends on the window's shape and the interface scale.
/// </summary>
public sealed class CoinLanding : Component
{
    /// <summary>
    /// May stay null; the coins then keep the target they were built with.
    /// </summary>
    public Widget? counter;

    protected override void OnEnable()
    {
        // A counter that is gone, hidden or not yet laid out has no usable place on screen, so the
        // earlier target stands.
        if (counter == null || !IsAlive(counter) || !counter.isActiveAndEnabled || counter.screenRect.width <= 0) return;
        var world = World.Current;
        var kids = new List<TweenSet>();
        gameObject.GetComponentsInChildren(kids);
        if (kids.Count == 0 || kids[0].GetComponent<Widget>() is not Widget coin) return;
        // One coin's scale serves for the whole burst, as the coins share a parent.
        float s = world.Ui.ScaleOf(coin);
        if (s <= 0) return;
        var centre = new Vector2(world.Host.ScreenWidth / 2f, world.Host.ScreenHeight / 2f);
        // Turns pixels into an offset from the window's centre in reference units. In a 960x540
        // window at scale 0.5, a counter centred at (860, 35) gives (380, -235) / 0.5 = (760,
        // -470).
        var land = (counter.screenRect.center - centre) / s;
        foreach (var set in kids)
            foreach (var t in set.Tweens)
                if (t.property == TweenProperty.Position) t.to = new Vector4(land, t.to.Z, t.to.W);
    }
}
