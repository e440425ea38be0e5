/*
 * Starts the game at the splash, scene 0, and checks the way to the main menu, scene 1, along with
 * the privacy policy, the loading percentage and the opening of links. With no saved "privacy"
 * value the consent panel comes up after two seconds and waits for Accept; with the value "p"
 * saved, loading starts by itself. Advertising and data collection hang on the same consent. Each
 * test boots its own GameHarness and judges the game by what is shown, saved, logged or handed to
 * the host.
 */
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;
using Trellovan.Engine.Packages.Analytics;
using Trellovan.Game;

namespace Trellovan.Tests;

public class SplashTests
{
    [Fact]
    public void First_run_asks_for_consent_then_loads_the_menu_with_one_GameStarted()
    {
        using var g = GameHarness.Boot(0);
        // 1.9 s and then 0.2 s bracket the two seconds after which the panel appears.
        g.Seconds(1.9f);
        Assert.False(g.Shown("privacy_pannel"));
        g.Seconds(0.2f);
        Assert.True(g.Shown("privacy_pannel"));
        g.Seconds(5);                                         // nothing happens until the player accepts
        Assert.True(g.Shown("privacy_pannel"));
        Assert.False(g.Shown("loading_pannel"));
        Assert.Empty(g.Events());

        Assert.True(g.Click("privacy_link"));                 // the policy opens over the consent panel, in the game
        Assert.True(g.Shown("privacy_policy_pannel"));
        Assert.True(g.Shown("privacy_pannel"));
        Assert.Empty(g.Host.OpenedLinks);
        Assert.True(g.Click("privacy_policy_close"));
        Assert.False(g.Shown("privacy_policy_pannel"));
        Assert.True(g.Shown("privacy_pannel"));

        Assert.True(g.Click("accept_btn"));
        Assert.False(g.Shown("privacy_pannel"));
        Assert.True(g.Shown("loading_pannel"));               // at once: the splash shows no advertisement
        Assert.DoesNotContain("city", g.Text("loading_title"));  // it is the menu that loads
        Assert.Equal("p", g.PrefText("privacy"));
        g.WaitFor(() => g.Scene == 1, "the main menu");
        // Runs on a little in the menu, so that a second GameStarted sent just after loading would
        // be counted too.
        g.Frames(10);
        Assert.Equal(1, g.Events().Count(e => e == "GameStarted"));
    }

    [Fact]
    public void Second_run_goes_straight_to_the_menu_after_two_seconds()
    {
        using var g = GameHarness.Boot(0, seed: p => p["privacy"] = "p");
        int frames = 0;
        // The condition counts its own calls, one for each frame. At 60 frames a second, the range
        // below accepts 119 to 123 frames for the two seconds.
        g.WaitFor(() => { frames++; return g.Shown("loading_pannel"); }, "the loading overlay");
        Assert.InRange(frames / 60f, 1.98f, 2.05f);
        Assert.False(g.Shown("privacy_pannel"));
        var bar = g.Get<Image>("fill_amount_image");
        var label = g.Get<Label>("peranstage_text");
        float most = 0; string lastText = "";
        // The bar and label belong to the splash, so they are read only while scene 0 is up. The
        // highest fill and the latest text are kept for the checks after the menu has replaced
        // them.
        g.WaitFor(() => { if (g.Scene == 0) { most = Math.Max(most, bar.fillAmount); lastText = label.text; } return g.Scene == 1; }, "the main menu");
        Assert.Equal(1f, most);                               // both bars reach the end before the menu replaces them
        Assert.Equal("100%", lastText);
        // Comparing with a list of one fails both when the event is missing and when it is sent
        // twice.
        Assert.Equal(new[] { "GameStarted" }, g.Events().Where(e => e == "GameStarted"));
        Assert.Equal(100, g.PrefInt("money"));                // the menu seeds the first coins
    }

    /// <summary>
    /// True if any of the four kinds of advertisement is showing, so a single false rules out them
    /// all.
    /// </summary>
    static bool AdOnScreen(GameHarness g) => g.Shown("ad_banner") || g.Shown("ad_medium_rectangle") || g.Shown("interstitial_overlay") || g.Shown("rewarded_overlay");

    /// <summary>Nothing that asks for advertisements or collects data runs before the player accepts;
    /// after Accept it starts in that run, and in later runs it starts at once.</summary>
    [Fact]
    public void Advertising_and_collection_wait_for_consent()
    {
        using var g = GameHarness.Boot(0);
        var net = g.World.Service<AdNetwork>();
        var sdk = g.World.Service<AppServicesSdk>();
        g.Seconds(8);                                         // well past the ad network's start-up and the pre-load
        Assert.True(g.Shown("privacy_pannel"));
        Assert.False(AdOnScreen(g));
        Assert.Empty(net.Loads);
        Assert.False(net.IsInitialized);
        Assert.Equal(0, sdk.ChecksStarted);
        Assert.False(sdk.CollectionEnabled);

        Assert.True(g.Click("accept_btn"));
        g.WaitFor(() => net.Loads.Count == 5 && g.Shown("ad_banner"), "the pre-load and the banner after consent", 600);
        Assert.Equal(1, g.Scene);
        Assert.True(sdk.CollectionEnabled);

        // Starts again from the splash with the saved consent; Accept is not pressed in this run.
        using var again = g.Restart(0);
        // The restarted game has its own world, so its services are fetched again; the earlier
        // ones would still show the first run's state.
        var net2 = again.World.Service<AdNetwork>();
        again.Seconds(3);                                     // the splash's two seconds and the pre-load
        Assert.True(net2.IsInitialized);
        Assert.NotEmpty(net2.Loads);
        Assert.True(again.World.Service<AppServicesSdk>().CollectionEnabled);
    }

    [Fact]
    public void The_privacy_policy_ships_with_the_game_and_scrolls_with_wheel_keys_and_buttons()
    {
        using var g = GameHarness.Boot(0);
        g.WaitFor(() => g.Shown("privacy_pannel"), "the consent panel");
        Assert.True(g.Click("privacy_link"));
        var policy = g.Get<PrivacyPolicy>("splashmanger");
        var text = g.Get<Label>("privacy_policy_text");
        Assert.StartsWith("PRIVACY POLICY", text.text);
        var whole = PrivacyPolicy.Text();
        foreach (var named in new[] { "prefs.json", "trellovan.log", "analytics.jsonl", "sends no data" }) Assert.Contains(named, whole);
        Assert.False(g.Shown("privacy_policy_online"));        // no web address is set

        // The steps form a chain, each expected line counting from the one before, so they cannot
        // be reordered alone. A wheel notch moves 3 lines, an arrow 1 and a page button 14: 0, 3,
        // 4, 18, 17, then two notches up to 11. A page up from there would be -3 and is held at 0.
        var steps = new (string how, Action act, int top)[]
        {
            ("wheel down", () => g.Wheel(-1), 3),
            ("arrow down", () => g.Press(Key.Down), 4),
            ("page button down", () => g.Click("privacy_policy_down"), 18),
            ("arrow up", () => g.Press(Key.Up), 17),
            ("wheel up", () => g.Wheel(2), 11),
            ("page button up", () => g.Click("privacy_policy_up"), 0),
            ("wheel up at the top", () => g.Wheel(1), 0),
            ("d-pad down", () => g.Press(Key.PadDown), 1),
        };
        foreach (var (how, act, top) in steps)
        {
            act();
            Assert.True(top == policy.Top, $"{how}: line {policy.Top}, expected {top}");
        }
        // More presses than the text has pages, so the later ones push against the end. The last
        // top line is the line count less the visible lines: 100 lines with 30 visible would stop
        // at 70.
        for (int i = 0; i < 20; i++) g.Click("privacy_policy_down");
        Assert.Equal(policy.LineCount - policy.visibleLines, policy.Top);    // it stops at the last page
        Assert.EndsWith("again.", text.text.TrimEnd());
        Assert.Contains($"of {policy.LineCount}", g.Text("privacy_policy_position"));

        g.Press(Key.Escape);
        Assert.False(g.Shown("privacy_policy_pannel"));
        Assert.True(g.Shown("privacy_pannel"));               // consent is still to be given
        Assert.True(g.Click("privacy_link"));
        Assert.Equal(0, policy.Top);                          // opens at the top again
        g.Press(Key.PadB);                                    // the gamepad's back closes it too
        Assert.False(g.Shown("privacy_policy_pannel"));
    }

    [Fact]
    public void A_policy_address_set_for_the_game_is_offered_as_a_link()
    {
        // The address is a static of SplashScene, given here through the harness's setup step.
        // With none set the online button stays hidden, as the test above checks.
        using var g = GameHarness.Boot(0, setUp: _ => Trellovan.Game.Scenes.SplashScene.PolicyWebAddress = "https://trellovan.example/privacy");
        g.WaitFor(() => g.Shown("privacy_pannel"), "the consent panel");
        Assert.True(g.Click("privacy_link"));
        Assert.True(g.Click("privacy_policy_online"));
        Assert.Equal(new[] { "https://trellovan.example/privacy" }, g.Host.OpenedLinks);
        Assert.True(g.Shown("privacy_policy_pannel"));    // the policy stays open in the game
    }

    /// <summary>
    /// The expected texts fit progress divided by 0.9 and held between 0 and 1: 0.45 gives 0.5 and
    /// so "50%", 0.5 gives 0.5555556 and so "55.55556%", while 1.2 and -0.1 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "50%")]
    [InlineData(0.5f, "55.55556%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1.2f, "100%")]
    [InlineData(-0.1f, "0%")]
    public void Percentage_label_uses_seven_significant_digits(float progress, string shown)
    {
        using var g = GameHarness.Boot(0);
        Assert.Equal(shown, Trellovan.Game.LoadingProgress.Percent(Trellovan.Game.LoadingProgress.Fraction(progress)));
    }

    /// <summary>
    /// Besides foreign schemes, this covers an https address containing a space and an empty
    /// string. A refusal has three parts: false is returned, nothing reaches the host, and a line
    /// is logged.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://ok.example/ with space")]
    [InlineData("")]
    public void Links_with_other_schemes_are_refused_with_a_log_line(string link)
    {
        using var g = GameHarness.Boot(0);
        Assert.False(Platform.OpenUrl(link));
        Assert.Empty(g.Host.OpenedLinks);
        Assert.True(g.Logged("link refused"));
    }
}
