/*
 * Drives the consent question through clicks, keys and gamepad buttons, and checks both the stored
 * answer and its effects. The "privacy" preference holds "p" for accepted and "d" for declined,
 * and is absent while unanswered. Effects are read from three places: the ad network's list of
 * loads, the services SDK's state and the recorded analytics events. Tests start at the splash,
 * menu or city scene as needed, and one restarts the game to show that the answer persists.
 */
using Trellovan.Engine;
using Trellovan.Engine.Packages.Analytics;
using Trellovan.Game;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>A consent one can decline as easily as accept, changed later in Settings, and kept across runs.</summary>
public class ConsentTests
{
    /// <summary>
    /// Boots the splash with no stored answer, which is what makes the panel appear. Focus rests on
    /// Accept, so the keyboard cases that decline with Enter or A have to move it first.
    /// </summary>
    static GameHarness ConsentPanel()
    {
        var g = GameHarness.Boot(0);
        g.WaitFor(() => g.Shown("privacy_pannel"), "the consent panel");
        g.Frame();
        Assert.Equal("accept_btn", g.Focused);
        return g;
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("Esc")]
    [InlineData("Backspace")]
    [InlineData("gamepad B")]
    [InlineData("arrow and Enter")]
    [InlineData("d-pad and A")]
    public void Declining_is_one_press_away_stored_at_once_and_not_asked_again(string how)
    {
        using var g = ConsentPanel();
        // Esc, Backspace and B decline directly, wherever the focus is. The arrow and d-pad cases
        // check the focus before confirming, because confirming without the move would accept.
        switch (how)
        {
            case "mouse": Assert.True(g.Click("decline_btn")); break;
            case "Esc": g.Press(Key.Escape); break;
            case "Backspace": g.Press(Key.Backspace); break;
            case "gamepad B": g.Press(Key.PadB); break;
            case "arrow and Enter":
                g.Press(Key.Left);
                Assert.Equal("decline_btn", g.Focused);
                g.Press(Key.Enter);
                break;
            case "d-pad and A":
                g.Press(Key.PadLeft);
                Assert.Equal("decline_btn", g.Focused);
                g.Press(Key.PadA);
                break;
        }
        Assert.False(g.Shown("privacy_pannel"));
        Assert.True(g.Shown("loading_pannel"));                         // on to the menu, as after Accept
        // Read before any further frame or second is run, so the answer must already be stored
        // when the press returns.
        Assert.Equal("d", g.PrefText("privacy"));

        // The window closed at once: the answer is kept, and the next start does not ask.
        using var again = g.Restart(0);
        var net = again.Net();
        var sdk = again.World.Service<AppServicesSdk>();
        again.WaitFor(() => again.Shown("loading_pannel"), "the loading overlay", 200);
        Assert.False(again.Shown("privacy_pannel"));
        again.WaitFor(() => again.Scene == 1, "the main menu");
        // Gives late requests time to show up; the empty lists below would mean little if read on
        // the menu's first frame.
        again.Seconds(5);
        Assert.Empty(net.Loads);
        Assert.False(net.IsInitialized);
        Assert.False(again.Shown("ad_banner"));
        Assert.Equal(0, sdk.ChecksStarted);
        Assert.Empty(again.Events());
        Assert.True(again.Logged("advertising is off: the player declined consent"));
    }

    /// <summary>
    /// Needs the main menu to be showing, since it goes through the settings button. ClosePrivacy
    /// undoes both steps and ends on the main menu again.
    /// </summary>
    static void OpenPrivacy(GameHarness g)
    {
        Assert.True(g.Click("setting_btn"));
        Assert.True(g.Click("privacy_btn"));
        Assert.True(g.Shown("privacy_settings_pannel"));
    }

    static void ClosePrivacy(GameHarness g)
    {
        Assert.True(g.Click("privacy_back_btn"));
        Assert.True(g.Click("settingback_btn"));
        Assert.True(g.Shown("mainmenu_pannel"));
    }

    /// <summary>
    /// A running total for this harness, so tests compare it before and after a step instead of
    /// expecting a fixed number.
    /// </summary>
    static int Counted(GameHarness g) => g.Events().Count;

    [Fact]
    public void Settings_privacy_accepts_withdraws_and_accepts_again_and_each_starts_or_stops_at_once()
    {
        using var g = ConsentPanel();
        var net = g.Net();
        var sdk = g.World.Service<AppServicesSdk>();
        Assert.True(g.Click("decline_btn"));
        // Also waits for the loading overlay to go, so the clicks that follow act on the menu
        // itself.
        g.WaitFor(() => g.Scene == 1 && g.Shown("mainmenu_pannel") && !g.Shown("loading_pannel"), "the main menu");

        // Declined: the game is whole, without requests or counting; videos say what they need.
        Assert.True(g.Click("coins_btn"));
        Assert.True(g.Click("coin"));
        Assert.Equal(ShopPanels.NeedsConsent, g.Text("coin_status"));
        Assert.True(g.Click("coin_back_btn"));
        OpenPrivacy(g);
        Assert.Equal(PrivacySettings.DeclinedText, g.Text("privacy_choice_text"));
        Assert.True(g.Shown("privacy_decline_btn_mark"));
        Assert.False(g.Shown("privacy_accept_btn_mark"));
        Assert.Empty(net.Loads);
        Assert.Equal(0, Counted(g));

        // Accept: the network starts and pre-loads, collection starts, events are counted.
        Assert.True(g.Click("privacy_accept_btn"));
        Assert.Equal("p", g.PrefText("privacy"));
        Assert.Equal(PrivacySettings.AcceptedText, g.Text("privacy_choice_text"));
        Assert.True(g.Shown("privacy_accept_btn_mark"));
        // Exactly five loads are expected, and the withdrawal and second acceptance below are
        // measured against that count.
        g.WaitFor(() => net.Loads.Count == 5 && g.Shown("ad_banner") && sdk.CollectionEnabled, "the pre-load, the banner and collection", 600);
        ClosePrivacy(g);
        Assert.True(g.Click("setting_btn"));
        // Collection being enabled is not enough: an ordinary click made after acceptance must
        // really be recorded.
        Assert.Contains("Menu_Settings_Button", g.Events());

        // Withdraw: on the press, the banner goes, collection stops; nothing more is asked for or counted.
        Assert.True(g.Click("privacy_btn"));
        Assert.True(g.Click("privacy_decline_btn"));
        Assert.Equal("d", g.PrefText("privacy"));
        Assert.False(g.Shown("ad_banner"));
        Assert.False(sdk.CollectionEnabled);
        // Baselines taken after the withdrawal. The steps that follow open the exit question and
        // Settings, and a settings click is an event that would be counted under consent, so
        // unchanged totals show that counting has stopped.
        int loads = net.Loads.Count, counted = Counted(g);
        ClosePrivacy(g);
        g.Press(Key.Escape);                                            // the exit question at once, the game's own pictures beside it
        Assert.True(g.Shown("exit_pannel"));
        Assert.False(g.Shown("_LoadingScreen"));
        Assert.True(g.Shown("_CPNativeAd"));
        Assert.True(g.Click("exit_no_btn"));
        Assert.True(g.Click("setting_btn"));
        g.Seconds(10);
        Assert.Equal(loads, net.Loads.Count);
        Assert.Equal(counted, Counted(g));
        Assert.False(g.Shown("ad_banner"));

        // Accept again: the slots load again in this run.
        Assert.True(g.Click("privacy_btn"));
        Assert.True(g.Click("privacy_accept_btn"));
        // Five more than the baseline: each acceptance brings a full set of loads, even within the
        // same run.
        g.WaitFor(() => net.Loads.Count == loads + 5 && g.Shown("ad_banner") && sdk.CollectionEnabled, "the slots again", 600);
        ClosePrivacy(g);
        Assert.True(g.Click("setting_btn"));
        // Only the settings click just made is added. Clicks made while consent was withdrawn must
        // not turn up afterwards, and neither accepting nor closing the page counts as an event.
        Assert.Equal(counted + 1, Counted(g));
    }

    [Fact]
    public void The_privacy_page_works_with_the_keys_alone()
    {
        // Starts at the menu with consent already given and no network, so the changes of choice
        // tested here have to work offline.
        using var g = GameHarness.Boot(1, h => h.Reachability = NetworkReachability.NotReachable, seed: p => p["privacy"] = "p");
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        Assert.True(g.Click("setting_btn"));
        Assert.True(g.Click("privacy_btn"));
        g.Frame();
        Assert.Equal("privacy_back_btn", g.Focused);                    // a stray Enter changes nothing
        // Up leaves the back button and Right lands on Decline, so withdrawing takes deliberate
        // steps. From there Left and A accept again, covering both input kinds.
        g.Press(Key.Up);
        g.Press(Key.Right);
        Assert.Equal("privacy_decline_btn", g.Focused);
        g.Press(Key.Enter);
        Assert.Equal("d", g.PrefText("privacy"));
        g.Press(Key.Left);
        g.Press(Key.PadA);
        Assert.Equal("p", g.PrefText("privacy"));
        // B goes back one level only: the privacy page closes and Settings stays open.
        g.Press(Key.PadB);
        Assert.False(g.Shown("privacy_settings_pannel"));
        Assert.True(g.Shown("settingpannel"));
    }

    /// <summary>
    /// Each row gives a label for the failure message, the scene to boot and whether consent is
    /// already stored. The splash appears only without consent, since its case is the unanswered
    /// panel.
    /// </summary>
    public static IEnumerable<object[]> EntryPoints => new[]
    {
        new object[] { "the splash, consent panel up", 0, false },
        new object[] { "the menu", 1, false },
        new object[] { "the city", 2, false },
        new object[] { "the menu", 1, true },
        new object[] { "the city", 2, true },
    };

    /// <summary>Analytics waits for consent whatever the entry point: events before it are dropped, not held.</summary>
    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void No_analytics_line_before_consent_from_any_entry_point(string entry, int scene, bool consented)
    {
        using var g = GameHarness.Boot(scene, seed: p =>
        {
            p["currentlevel_city"] = 1;
            // Without consent the key is left out rather than set to "d", so these cases cover a
            // player who has not answered, not one who declined.
            if (consented) p["privacy"] = "p";
        });
        // Each branch does things that would produce events under consent; otherwise an empty log
        // would prove nothing.
        switch (scene)
        {
            case 0:
                g.Seconds(8);
                break;
            case 1:
                g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
                Assert.True(g.Click("setting_btn"));
                break;
            case 2:
                g.WaitFor(() => g.Shown("start_btn"), "the level's card", 600);
                Assert.True(g.Click("start_btn"));
                Assert.True(g.Click("seatbealt_btn"));
                g.Seconds(1);
                g.Press(Key.Escape);
                g.WaitFor(() => g.Shown("pause_pannel"), "the pause panel", 600);
                Assert.True(g.Click("home_btn"));                        // "Paused_Menu_Button_Level_1", then the menu's own
                break;
        }
        // Allows time for late writes before the file is looked at.
        g.Seconds(2);
        var file = Path.Combine(g.DataDir, AnalyticsClient.FileName);
        // Without consent the analytics file must not even exist, which is stricter than finding
        // no events in it. With consent the same steps must leave some, showing that they do
        // produce events.
        if (consented) Assert.NotEmpty(g.Events());
        else Assert.False(File.Exists(file), $"{entry}: {string.Join(", ", g.Events())}");
        // Works in both directions: service checks must have started with consent and must not
        // have started without it.
        Assert.Equal(consented, g.World.Service<AppServicesSdk>().ChecksStarted > 0);
        if (!consented && scene != 0) Assert.Empty(g.Net().Loads);
    }
}
