using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>The frequency cap: no interstitial early in a run nor soon after the last full-screen ad; a capped place goes on at once.</summary>
public class FrequencyCapTests
{
    /// <summary>The menu, online and consented, with the network answering at once and the cap's figures given.</summary>
    static GameHarness Menu(double gap, double grace)
    {
        var g = GameHarness.Boot(1, seed: p => p["privacy"] = "p");
        g.World.SetService(new AdNetworkSettings { LatencySeconds = 0, CloseDelaySeconds = 0, CapGapSeconds = gap, CapGraceSeconds = grace });
        _ = AdsController.Instance;
        g.Ready();
        return g;
    }

    /// <summary>Shows a full-screen ad the way it reaches a player (a video they chose, or an interstitial) and closes it.</summary>
    static void WatchAndClose(GameHarness g, string kind)
    {
        var ads = g.Ads();
        if (kind == "rewarded") ads.ShowRewaredVideo(); else ads.ShowInterstitial1();
        string overlay = kind == "rewarded" ? "rewarded_overlay" : "interstitial_overlay";
        g.WaitFor(() => g.Shown(overlay), kind, 30);
        Assert.True(g.Click("ad_close_btn"));
        g.Settle();
        g.WaitFor(() => !g.Shown(overlay), "the ad closed", 30);
    }

    /// <summary>Opens the place; true when the ad's loading overlay came up (the interstitial's path), false when the place went on at once.</summary>
    static bool Place(GameHarness g, string place)
    {
        switch (place)
        {
            case "exit":
                g.Press(Key.Escape);                                   // Esc on the main menu asks before leaving
                if (g.Shown("exit_pannel")) return false;
                break;
            case "play":
                Assert.True(g.Click("play_btn"));
                break;
            case "level win":
                var panel = AdVerbs.Inactive("levelwin_pannel");
                var next = new GameObject("next_btn", panel.transform).AddComponent<Button>();
                var win = panel.AddComponent<InterstitalAdsLevelWin>();
                win.btns = new[] { next };
                panel.SetActive(true);
                g.Seconds(3.05f);                                      // the panel's own wait comes first, capped or not
                if (next.interactable) return false;
                break;
        }
        return g.Shown("_LoadingScreen");
    }

    /// <summary>Runs the game on until this many seconds into the run.</summary>
    static void RunTo(GameHarness g, float seconds)
    {
        float left = seconds - (float)g.World.Time.unscaledTime;
        if (left > 0) g.Seconds(left);
    }

    public static IEnumerable<object?[]> Cases => new[]
    {
        // place, gap, grace, seconds into the run, the last full-screen ad, seconds since it, interstitial shown
        new object?[] { "exit", 240, 120, 60, null, 0, false },          // early in the run
        new object?[] { "exit", 240, 120, 130, null, 0, true },
        new object?[] { "exit", 240, 120, 300, "interstitial", 100, false },
        new object?[] { "play", 240, 120, 300, "rewarded", 100, false },  // a video the player chose counts
        new object?[] { "play", 240, 120, 400, "interstitial", 250, true },
        new object?[] { "level win", 240, 120, 300, "interstitial", 100, false },
        new object?[] { "level win", 240, 120, 400, "rewarded", 250, true },
        new object?[] { "exit", 0, 0, 5, "interstitial", 2, true },       // gap=0,grace=0: the cadence without a cap
        new object?[] { "level win", 0, 0, 5, "rewarded", 2, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_interstitial_waits_for_the_grace_and_the_gap_and_a_capped_place_goes_on_at_once(
        string place, double gap, double grace, float at, string? before, float since, bool shown)
    {
        using var g = Menu(gap, grace);
        if (before != null)
        {
            RunTo(g, at - since);
            WatchAndClose(g, before);
        }
        RunTo(g, at);
        int opened = g.Count("Interstitial ad opening.");

        Assert.Equal(shown, Place(g, place));
        g.Seconds(2.1f);
        g.Settle();
        Assert.Equal(shown, g.Shown("interstitial_overlay"));
        Assert.Equal(shown ? opened + 1 : opened, g.Count("Interstitial ad opening."));
        Assert.Equal(!shown, g.Logged("Interstitial ad capped"));
        if (place == "exit" && shown)
        {
            Assert.False(g.Shown("exit_pannel"));                        // the question comes after the ad
            Assert.True(g.Click("ad_close_btn"));
            g.Seconds(2.1f);
            Assert.True(g.Shown("exit_pannel"));
        }
    }

    public static IEnumerable<object[]> Pauses => new[]
    {
        new object[] { "early in the run", false },
        new object[] { "soon after an ad", true },
    };

    /// <summary>The pause panel opens on the press when the cap holds the ad back, early in a run or soon after one.</summary>
    [Theory]
    [MemberData(nameof(Pauses))]
    public void A_capped_pause_opens_its_panel_on_the_press(string when, bool afterAnAd)
    {
        using var s = Spine.Boot(level: 3, online: true);
        var g = s.g;
        // Past the grace, the first pause of the run shows its ad; the next one comes soon after it.
        if (afterAnAd) g.World.SetService(new AdNetworkSettings { CapGraceSeconds = 0 });
        g.WaitFor(() => AdsController.Instance is { isOrvexInitialized: true } ads && ads.interstitial1 != null && ads.interstitial1.IsLoaded(), "an interstitial ready", 900);
        s.Ready();
        if (afterAnAd)
        {
            g.Press(Key.Escape);
            g.WaitFor(() => g.Shown("ad_close_btn"), "the pause's advertisement", 600);
            Assert.True(g.Click("ad_close_btn"));
            g.WaitFor(() => g.Shown("pause_pannel"), "the pause panel after the advertisement", 300);
            Assert.True(g.Click("resume_btn"));
            g.Seconds(20);
        }
        int loads = g.Net().Loads.Count;
        g.Hold(Key.Escape);
        g.Frame();
        g.Release(Key.Escape);
        Assert.True(g.Shown("pause_pannel"), $"{when}: the pause panel on the frame of the press");
        Assert.False(g.Shown("_LoadingScreen"));
        Assert.Equal(0f, g.TimeScale);
        g.Seconds(5);
        Assert.False(g.Shown("interstitial_overlay"));
        Assert.Equal(loads, g.Net().Loads.Count);
        Assert.True(g.Click("resume_btn"));
        Assert.Equal(1f, g.TimeScale);
    }

    [Theory]
    [InlineData("gap=0,grace=0", 0.0, 0.0)]
    [InlineData("grace=30,fill=0.5", null, 30.0)]
    [InlineData("gap=600", 600.0, null)]
    public void The_cap_s_figures_come_from_the_command_line(string text, double? gap, double? grace)
    {
        var s = AdNetworkSettings.Parse(text);
        Assert.Equal((gap, grace), (s.CapGapSeconds, s.CapGraceSeconds));
    }
}
