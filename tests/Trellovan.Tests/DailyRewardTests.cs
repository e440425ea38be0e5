using System.Globalization;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Calendar;
using Trellovan.Engine.Packages.Tween;
using Trellovan.Game;

namespace Trellovan.Tests;

public class DailyRewardTests
{
    /// <summary>
    /// The calendar tests depend on its month and day through the title, the day buttons and the
    /// prize paid, so moving it means changing them too.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The menu at a fixed moment (the clock stands still unless a test moves it), with the streak panel open.</summary>
    static GameHarness Menu(Action<Dictionary<string, object>>? seed = null, Action<HeadlessHost>? configure = null, bool open = true)
    {
        // The caller's configure runs after the defaults and can therefore override them.
        var g = GameHarness.Boot(1, h => { h.ClockFollowsFrames = false; h.UtcNow = Now; configure?.Invoke(h); }, seed: seed);
        g.WaitFor(() => g.Find("claim_btn") != null && DailyRewards.Instance != null, "the menu");
        g.Frames(2);
        if (open) { Assert.True(g.Click("daily_reward_btn")); g.Frame(); }
        return g;
    }

    /// <summary>
    /// Shows "Claim" when a claim is open, otherwise the time left as hh:mm:ss.
    /// </summary>
    static string ClaimLabel(GameHarness g) => g.Text("claim_btn_text");
    /// <summary>
    /// Takes an index from 0, while the widgets are numbered from 1.
    /// </summary>
    static Sprite? Tile(GameHarness g, int i) => g.Get<Image>($"day_{i + 1}").sprite;

    public static IEnumerable<object?[]> Elapsed => new[]
    {
        // hours since the last claim (null: none on record), label, claim button usable, streak, claim time kept
        new object?[] { null, "Claim", true, 2, false },
        new object?[] { 23 + 59 / 60.0, "00:01:00", false, 2, true },
        new object?[] { 24.0, "Claim", true, 2, true },
        new object?[] { 48.0, "Claim", true, 2, true },
        new object?[] { 49.0, "Claim", true, 0, false },
        new object?[] { -2.0, "1d 02:00:00", false, 2, true }, // the clock set back two hours before the claim
        new object?[] { -71.5, "3d 23:30:00", false, 2, true }, // ... and three days: whole days are shown
    };

    [Theory, MemberData(nameof(Elapsed))]
    public void The_state_follows_the_time_since_the_last_claim(double? hours, string label, bool usable, int streak, bool kept)
    {
        using var g = Menu(p =>
        {
            p["currentStreak"] = 2;
            if (hours != null) p["lastClaimTime"] = ClaimTime.ToText(Now.AddHours(-hours.Value));
        });
        Assert.Equal(label, ClaimLabel(g));
        Assert.Equal(usable, g.Get<Button>("claim_btn").interactable);
        Assert.Equal(streak, g.PrefInt("currentStreak"));
        Assert.Equal(kept, g.HasPref("lastClaimTime"));
        // The tiles promise what a claim pays: after a lapse, day 1 at once.
        var dr = DailyRewards.Instance!;
        for (int i = 0; i < 7; i++) Assert.Same(i < streak ? dr.claimSprite : i == streak ? dr.selectedSprite : dr.comingSprite, Tile(g, i));
        if (hours < 0) Assert.Single(g.Log, l => l.Contains("lies ahead of the clock"));
    }

    [Fact]
    public void A_claim_stores_its_coins_with_its_time_shows_the_card_flies_the_coins_and_locks_the_button()
    {
        using var g = Menu(p => p["privacy"] = "p");          // the claim's event is counted with consent
        var dr = DailyRewards.Instance!;
        Assert.Same(dr.selectedSprite, Tile(g, 0));
        Assert.Same(dr.comingSprite, Tile(g, 1));
        Assert.Equal(100, g.PrefInt("money"));

        g.Host.UtcNow = Now.AddMilliseconds(400); // the claim keeps the whole second
        Assert.True(g.Click("claim_btn"));
        Assert.True(g.Shown("ClaimDailyRewardConfirmPanel"));
        Assert.Equal("Day 1", g.Text("reward_day"));
        Assert.Equal("100 coins to start your week", g.Text("reward_text"));
        Assert.Same(dr.rewards[0].sprite, g.Get<Image>("reward_picture").sprite);
        Assert.Equal("23:59:59", ClaimLabel(g));
        Assert.False(g.Get<Button>("claim_btn").interactable);
        Assert.Contains("DailyRewardClaim", g.Events());
        Assert.Equal(ClaimTime.ToText(Now), g.PrefText("lastClaimTime"));
        // Stored with the claim time, in the same frame: the coins and the next day of the streak.
        Assert.Equal(200, g.PrefInt("money"));
        Assert.Equal(1, g.PrefInt("currentStreak"));

        // Mid-flight: the coins have left the card, the count is running and the chip has not caught up yet.
        g.Seconds(0.3f);
        var coin = g.Get<Image>("fly_coin_0");
        Assert.True(coin.offset.X > 100, $"coin at {coin.offset}");
        Assert.True(Tweens.AnyPlaying(g.Object("coinmov")));
        Assert.InRange(int.Parse(g.Text("money_text1")), 101, 199);

        // The chip reaches the new balance in the very frame the count-up ends and the card goes.
        int reachedAt = -1, closedAt = -1;
        for (int f = 0; f < 240 && closedAt < 0; f++)
        {
            g.Frame();
            if (reachedAt < 0 && g.Text("money_text1") == "200") reachedAt = f;
            if (!g.Shown("ClaimDailyRewardConfirmPanel")) closedAt = f;
        }
        Assert.Equal(closedAt, reachedAt);
        Assert.Equal("+100", g.Text("reward_count"));
        g.Seconds(2);
        Assert.Equal(200, g.PrefInt("money"));
        Assert.Equal(1, g.PrefInt("currentStreak"));
        Assert.Same(dr.claimSprite, Tile(g, 0));
        Assert.Same(dr.selectedSprite, Tile(g, 1));
        Assert.False(Tweens.AnyPlaying(g.Object("coinmov")));
        Assert.Equal(Vector2Start(g), g.Get<Image>("fly_coin_0").offset);

        // Locked: pressing again does nothing.
        g.Click("claim_btn");
        g.Frames(5);
        Assert.False(g.Shown("ClaimDailyRewardConfirmPanel"));
        Assert.Equal(200, g.PrefInt("money"));
    }

    // The coins fly into the coin chip where it is drawn, whatever the window's shape and the interface's size.
    [Theory]
    [InlineData(1920, 1080, 100), InlineData(1280, 720, 80), InlineData(2560, 1080, 150), InlineData(800, 600, 100), InlineData(1280, 400, 130)]
    public void The_coins_land_on_the_coin_chip(int w, int h, int uiScale)
    {
        using var g = Menu(p => { p["privacy"] = "p"; p[GraphicsSettings.UiScaleKey] = uiScale; }, host => { host.ScreenWidth = w; host.ScreenHeight = h; });
        Assert.True(g.Click("claim_btn"));
        g.Seconds(0.58f);
        g.World.Ui.Layout();
        var coin = g.Get<Image>("fly_coin_0").screenRect.center;
        var chip = g.Get<Label>("money_text1").screenRect;
        Assert.True(System.Numerics.Vector2.Distance(coin, chip.center) < chip.height, $"{w}x{h} at {uiScale} %: the coin ends at {coin}, the chip is at {chip}");
    }

    /// <summary>
    /// Reads the start from the coin's own first tween, so the test holds no copy of the layout.
    /// </summary>
    static System.Numerics.Vector2 Vector2Start(GameHarness g) => new(Tweens.Of(g.Object("fly_coin_0"))[0].from.X, Tweens.Of(g.Object("fly_coin_0"))[0].from.Y);

    [Fact]
    public void The_seventh_day_pays_the_big_reward_and_wraps_to_the_first()
    {
        // Six days done and 25 hours since the last claim, so the seventh is open and the streak
        // has not lapsed.
        using var g = Menu(p => { p["currentStreak"] = 6; p["lastClaimTime"] = ClaimTime.ToText(Now.AddHours(-25)); });
        Assert.True(g.Click("claim_btn"));
        Assert.Equal("Day 7", g.Text("reward_day"));
        g.WaitFor(() => !g.Shown("ClaimDailyRewardConfirmPanel"), "the count-up", 600);
        // The starting 100 plus 500 for the seventh day.
        Assert.Equal(600, g.PrefInt("money"));
        Assert.Equal(0, g.PrefInt("currentStreak"));
        Assert.Same(DailyRewards.Instance!.selectedSprite, Tile(g, 0));
        Assert.Same(DailyRewards.Instance!.comingSprite, Tile(g, 6));
    }

    /// <summary>
    /// A streak outside the valid range is treated as 0, so the card says day 1. An unreadable time
    /// does not touch the streak: a stored 1 still leads to day 2.
    /// </summary>
    public static IEnumerable<object?[]> BadStored => new[]
    {
        // stored streak, stored claim time, the line the log shows once, label, day on the card after a claim
        new object?[] { -3, null, "currentStreak -3 is outside", "Claim", "Day 1" },
        new object?[] { 99, null, "currentStreak 99 is outside", "Claim", "Day 1" },
        new object?[] { 1, "yesterday-ish", "cannot be read; counted as no claim", "Claim", "Day 2" },
    };

    [Theory, MemberData(nameof(BadStored))]
    public void Bad_stored_values_give_a_sensible_state_and_one_log_line(int streak, string? claimText, string logged, string label, string cardDay)
    {
        using var g = Menu(p => { p["currentStreak"] = streak; if (claimText != null) p["lastClaimTime"] = claimText; });
        // Thirty frames would reveal a message that is logged again on each update, since exactly
        // one line is expected.
        g.Frames(30);
        Assert.Equal(label, ClaimLabel(g));
        Assert.Single(g.Log, l => l.Contains(logged));
        Assert.True(g.Click("claim_btn"));
        Assert.Equal(cardDay, g.Text("reward_day"));
    }

    [Fact]
    public void A_claim_time_written_in_a_culture_form_still_reads_and_ours_reads_in_any_culture()
    {
        var de = CultureInfo.GetCultureInfo("de-DE");
        // The time is stored as German text and the host runs in that culture; one hour after the
        // claim, 23 are left.
        using (var g = Menu(p => p["lastClaimTime"] = Now.AddHours(-1).ToString(de), h => h.Culture = de))
        {
            Assert.Equal("23:00:00", ClaimLabel(g));
        }
        // The Saudi and Thai cultures use other calendars by default, so a year read through them
        // would come out differently. The 700 ms are dropped in writing, which is why the result
        // equals Now.
        foreach (var c in new[] { "de-DE", "en-US", "ar-SA", "th-TH" })
        {
            Assert.True(ClaimTime.TryParse(ClaimTime.ToText(Now.AddMilliseconds(700)), CultureInfo.GetCultureInfo(c), out var back));
            Assert.Equal(Now, back);
        }
    }

    /// <summary>
    /// The balance starts at 100: five coins make 105, while a prize with another unit is only
    /// shown and leaves it at 100.
    /// </summary>
    [Theory]
    [InlineData(5, "coins", "You got 5 coins!", 105)]
    [InlineData(0, "Lucky Star", "You got Lucky Star!", 100)]
    public void The_calendar_claim_shows_the_prize_and_pays_coins_only(int amount, string unit, string text, int money)
    {
        using var g = Menu(open: false);
        var cal = g.Component<RewardCalendar>()!;
        // With a single prize in the list, the outcome does not hang on which prize the day would
        // pick.
        cal.rewards.Clear();
        cal.rewards.Add(new CalendarReward { unit = unit, amount = amount });
        Assert.True(g.Click("calendar_btn"));
        g.Frame();
        Assert.Equal("December 2026", g.Text("calendar_title"));
        Assert.True(g.Click("calendar_claim_btn"));
        Assert.True(g.Shown("calendar_reward_popup"));
        Assert.Equal(text, g.Text("calendar_reward_text"));
        Assert.Equal(money, g.PrefInt("money"));
        Assert.True(g.Click("calendar_reward_ok"));
        // Today is taken: neither the button nor today's day pays again.
        Assert.False(g.Click("calendar_claim_btn"));
        // The day's own button is a second way to claim, so it is tried as well.
        g.Click("calendar_day_23");
        Assert.Equal(money, g.PrefInt("money"));
        Assert.Equal(CalendarDayState.Claimed, cal.StateOf(23));
        Assert.Equal(CalendarDayState.Missed, cal.StateOf(22));
    }

    /// <summary>Moves the focus with one key until it rests on the named button.</summary>
    static void FocusOn(GameHarness g, string name, Key step)
    {
        // Presses nothing if the focus is already there, and gives up after 12 steps so that an
        // unreachable button fails instead of looping.
        for (int i = 0; i < 12 && g.Focused != name; i++) g.Press(step);
        Assert.Equal(name, g.Focused);
    }

    [Theory]
    [InlineData(Key.Tab, Key.Enter, Key.Escape)]
    [InlineData(Key.PadLeft, Key.PadA, Key.PadB)]
    public void Both_panels_work_with_the_keyboard_or_the_gamepad_alone(Key step, Key press, Key back)
    {
        using var g = Menu(open: false);
        FocusOn(g, "daily_reward_btn", step);
        g.Press(press);
        Assert.True(g.Shown("dailyrewrd_pannel"));
        Assert.Equal("claim_btn", g.Focused);
        g.Press(press);
        Assert.True(g.Shown("ClaimDailyRewardConfirmPanel"));
        // The coins are paid as the card closes, so the balance may be read only after this.
        g.WaitFor(() => !g.Shown("ClaimDailyRewardConfirmPanel"), "the count-up", 600);
        Assert.Equal(200, g.PrefInt("money"));
        g.Press(back);
        Assert.False(g.Shown("dailyrewrd_pannel"));

        // PadLeft moved the focus to the first button, and PadRight has to bring it to the other
        // one; Tab simply goes on.
        FocusOn(g, "calendar_btn", step == Key.PadLeft ? Key.PadRight : step);
        g.Press(press);
        Assert.True(g.Shown("dailyrewards_pannel"));
        Assert.Equal("calendar_claim_btn", g.Focused);
        g.Press(press);
        Assert.True(g.Shown("calendar_reward_popup"));
        g.Press(press);
        Assert.False(g.Shown("calendar_reward_popup"));
        Assert.Equal(250, g.PrefInt("money")); // the 23rd gives the second prize of the list
        g.Press(back);
        Assert.False(g.Shown("dailyrewards_pannel"));
    }
}
