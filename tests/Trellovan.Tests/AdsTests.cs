/*
 * Checks the game's advertising from boot to reward: when the network starts, which slots are
 * loaded and when, what each placement shows, and what happens offline, on a failed load or on a
 * gated-out device. Most tests call Boot, which puts the network settings in place and then makes
 * the controller, and then Ready, which runs the start-up and the pre-load. From there a test
 * moves the game on by frames or seconds, lets Settle deliver the network's answers, and reads the
 * log, the list of loads and the overlays on screen. Settle has to come before an assertion on an
 * answer, because answers are posted by a worker and handled in a later frame. Each test boots its
 * own harness and disposes it at the end.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;
using Trellovan.Game;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>Small verbs for advertising tests: the controller, the local network, and waiting for its answers.</summary>
static class AdVerbs
{
    /// <summary>
    /// Reading Instance makes the controller when no scene carries one, so the first call in a
    /// booted game can have a side effect and not just return a value.
    /// </summary>
    public static AdsController Ads(this GameHarness g) => AdsController.Instance!;
    public static AdNetwork Net(this GameHarness g) => g.World.Service<AdNetwork>();

    /// <summary>Lets the network answer everything it was asked and runs the frames that handle the answers
    /// (handling one can ask for more, a banner's paid event when it appears).</summary>
    public static void Settle(this GameHarness g)
    {
        var net = g.Net();
        // One round is a wait for the network's worker and one frame for the game. With nothing
        // waiting, no frame is run and no game time passes. The rounds end after 20 frames even if
        // requests keep coming, so the caller's own assertions have to tell whether the expected
        // state was reached.
        for (int i = 0; i < 20; i++)
        {
            // This waits in real time while the game stands still, and must come before the test
            // below: only when the network is idle are its answers posted, so that PostedCount can
            // be relied on.
            Assert.True(net.WaitIdle(TimeSpan.FromSeconds(10)), "the ad network did not answer");
            // Answers come at the start of a frame and are handled in it; stop once nothing waits for one.
            if (net.Waiting == 0 && g.World.PostedCount == 0) return;
            g.Frame();
        }
    }

    /// <summary>Start-up, initialisation and the whole pre-load, with every answer handled.</summary>
    public static void Ready(this GameHarness g)
    {
        // The first frame lets the controller ask for initialisation, and Settle brings the answer
        // in. The five loads then go out 0.3 s apart, the last one at 1.5 s, so 1.8 s covers them
        // and the second Settle handles their answers. A test that holds the callbacks back must
        // release them before calling this, or the assertion on initialisation fails.
        g.Frame();
        g.Settle();
        Assert.True(g.Ads().isOrvexInitialized);
        g.Seconds(1.8f);
        g.Settle();
    }

    /// <summary>
    /// Whole lines are compared, so the text must match to the last character, and the count runs
    /// over the entire log. Tests that expect one more line take the count before the step and
    /// compare with that.
    /// </summary>
    public static int Count(this GameHarness g, string line) => g.Log.Count(l => l == line);

    /// <summary>An object made inactive first, so its components wake only once their fields are set.</summary>
    public static GameObject Inactive(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }
}

/// <summary>
/// Time moves in whole frames of a sixtieth of a second, so timed steps are checked a little before
/// and a little after they are due: a wait of 3 s is tested at 2.9 s and again at 3.1 s. Keep that
/// margin when a delay is changed, and count the frames run by Settle in it.
/// </summary>
public class AdsTests
{
    /// <summary>Boots at the menu, where no scene carries the controller, with a network that answers at once.</summary>
    static GameHarness Boot(int scene = 1, Action<HeadlessHost>? host = null, Action<AdNetworkSettings>? net = null,
        int api = 34, Action<AdsController>? template = null)
    {
        var g = GameHarness.Boot(scene, host, seed: p => p["privacy"] = "p");
        // These tests show the placements at the cadence without the frequency cap.
        var s = new AdNetworkSettings { LatencySeconds = 0, CapGapSeconds = 0, CapGraceSeconds = 0 };
        // The test's own changes come after the defaults above, so they can override any of them,
        // and before the settings are handed to the world.
        net?.Invoke(s);
        g.World.SetService(s);
        g.World.Service<DeviceBridge>().ApiLevel = api;
        // This read creates the controller, so it stands after the settings and the device level
        // are in place. No frame has run when Boot returns, which lets the template callback, or
        // the test itself, still change fields that start-up will read.
        var ads = AdsController.Instance!;
        template?.Invoke(ads);
        return g;
    }

    static readonly Action<HeadlessHost> Offline = h => h.Reachability = NetworkReachability.NotReachable;

    // ---------- lifecycle and gating ----------

    [Theory]
    [InlineData(27, "Desktop", 512, false, "", false)]          // level 27 with little memory: out, whatever the model
    [InlineData(27, "Desktop", 599, false, "", false)]
    [InlineData(27, "Desktop", 600, false, "", true)]
    [InlineData(27, "Kestrel K7 Go", 8192, false, "", false)]   // a listed model on 27
    [InlineData(28, "Kestrel K7 Go", 8192, false, "", true)]    // ... but not on 28
    [InlineData(28, "Desktop", 512, false, "", true)]
    [InlineData(27, "Desktop", 512, true, "", true)]            // test mode: the configured level decides
    [InlineData(34, "Desktop", 512, true, "27", false)]
    [InlineData(27, "Kestrel K7 Go", 512, true, "27 ", true)]   // a text comparison, not a number
    public void Device_gating_is_decided_once_at_start(int api, string model, int memoryMb, bool testAd, string configuredLevel, bool allowed)
    {
        using var g = Boot(host: h => { h.DeviceModel = model; h.TotalMemoryMb = memoryMb; }, api: api,
            template: a => { a.TestAD = testAd; a._API_Level = configuredLevel; });
        g.Ready();
        var ads = g.Ads();
        Assert.Equal(allowed, ads.DeviceInculdeExculde_Flag);
        Assert.Equal(model, ads.DeviceModel);
        // In test mode the configured text is kept as it is; otherwise it is replaced by the
        // device's level written as text. That is why "27 " with a trailing space passes the gate
        // in the last row while "27" does not.
        Assert.Equal(testAd ? configuredLevel : api.ToString(), ads._API_Level);
        Assert.True(ads.isOrvexInitialized);                       // the network starts either way
        Assert.Equal(allowed ? 5 : 0, g.Net().Loads.Count);
        if (testAd)
        {
            // In test mode the banner and the native banner share one unit id and the two
            // interstitials share another, so an id alone does not tell which slot of a pair made
            // a request.
            Assert.Equal("ca-app-pub-3940256099942544/6300978111", ads.BannerID);
            Assert.Equal("ca-app-pub-3940256099942544/6300978111", ads.NativeBannerID);
            Assert.Equal("ca-app-pub-3940256099942544/1033173712", ads.Interstitial1ID);
            Assert.Equal("ca-app-pub-3940256099942544/1033173712", ads.Interstitial2ID);
            Assert.Equal("ca-app-pub-3940256099942544/5224354917", ads.RewardedVideoID);
        }
        if (!allowed)
        {
            // Online but gated out: the query says no, logs, and the request it posts does nothing.
            Assert.False(ads.IsRewaredVideo());
            // Asked a second time to show that each refused query writes its own line, hence the
            // count of 2 below. Settle then runs the posted requests, which must leave the list of
            // loads empty.
            Assert.False(ads.IsRewaredVideo());
            g.Settle();
            Assert.Equal(2, g.Count("Rewarded ad is not ready yet."));
            Assert.Empty(g.Net().Loads);
        }
    }

    /// <summary>
    /// Gating and a failed bridge differ: a gated-out device still initialises the network and only
    /// loads nothing, while a failed read of the device stops initialisation itself. Test mode gets
    /// through because its level comes from the configured text.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_OS_bridge_keeps_advertising_off_except_in_test_mode(bool testAd)
    {
        using var g = Boot(template: a => a.TestAD = testAd);
        // Set after Boot has made the controller but before the first frame, so the failure is
        // already there when start-up reads the device.
        g.World.Service<DeviceBridge>().Fail = true;
        g.Frame();
        g.Settle();
        g.Seconds(2);
        Assert.Equal(testAd, g.Ads().isOrvexInitialized);
        Assert.Equal(testAd ? 5 : 0, g.Net().Loads.Count);
        Assert.Equal(0, g.World.Service<DeviceBridge>().OpenHandles);   // released although the read failed
    }

    [Fact]
    public void One_controller_from_the_splash_on_across_scene_loads()
    {
        using var g = GameHarness.Boot(0, seed: p => p["privacy"] = "p");
        var all = g.World.FindComponents<AdsController>(includeInactive: true);
        var ads = Assert.Single(all);
        Assert.Same(ads, AdsController.Instance);
        Assert.Same(ads, AdsController.Instance);
        g.WaitFor(() => g.Scene == 1, "the menu");
        SceneLoader.LoadAsync(2);
        g.WaitFor(() => g.Scene == 2, "the city");
        SceneLoader.LoadAsync(0);                                      // the splash again, with its InitializeAds
        g.WaitFor(() => g.Scene == 0, "the splash");
        Assert.Same(ads, AdsController.Instance);
        Assert.Single(g.World.FindComponents<AdsController>(includeInactive: true));

        // A copy brought in later (as a scene carrying its own would) removes itself when it wakes.
        var copy = g.World.Instantiate(AdsController.TemplateName, Vector3.Zero, Quaternion.Identity);
        // One frame is enough for the copy to wake, give way to the first controller and be gone.
        // Instance must not have moved to the copy in the meantime.
        g.Frame();
        Assert.False(GameObject.IsAlive(copy));
        Assert.Same(ads, AdsController.Instance);
        Assert.Single(g.World.FindComponents<AdsController>(includeInactive: true));
    }

    [Fact]
    public void Instance_makes_exactly_one_controller_where_no_scene_has_one()
    {
        // The harness is booted directly here, because this class's own Boot already reads
        // Instance and the check for an empty world would then fail.
        using var g = GameHarness.Boot(1);
        Assert.Empty(g.World.FindComponents<AdsController>(includeInactive: true));
        var a = AdsController.Instance;
        var b = AdsController.Instance;
        Assert.NotNull(a);
        Assert.Same(a, b);
        g.Frames(2);
        Assert.Single(g.World.FindComponents<AdsController>(includeInactive: true));
    }

    [Fact]
    public void Initialisation_completes_on_a_worker_and_continues_on_the_main_thread()
    {
        using var g = Boot(net: s => s.HoldCallbacks = true);
        g.Frames(3);
        Assert.Equal(0, g.Count("Initialization complete."));
        Assert.Equal(1, g.Net().HeldCount);

        // Switched off before the release, so that the requests which follow initialisation are
        // answered normally and only the one held answer is let go by hand.
        g.World.Service<AdNetworkSettings>().HoldCallbacks = false;
        Assert.True(Waiting.Finishes(g.Net().ReleaseHeld(), TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, g.Net().LastCallbackThreadId);
        Assert.Equal(1, g.Count("Initialization complete."));           // the worker only writes its line
        Assert.False(g.Ads().isOrvexInitialized);

        g.Frame();                                                      // the posted step runs in the next frame
        // Two places write the same text, so the count tells the stages apart: 0 while the answer
        // is held, 1 once the worker has run, 2 once the main thread has handled it. Only that
        // last step sets the initialised flag.
        Assert.Equal(2, g.Count("Initialization complete."));
        Assert.True(g.Ads().isOrvexInitialized);
    }

    [Fact]
    public void Preload_asks_for_the_five_slots_three_tenths_of_a_second_apart_in_game_time()
    {
        using var g = Boot();
        g.Frame();
        g.Settle();
        var ads = g.Ads();
        double t0 = g.World.Time.time;
        // At half speed the 4 s run below are 2 s of game time, enough for the last load at 1.5 s.
        // Spacing in real time would put the loads only 0.15 s of game time apart and fail the
        // ranges.
        g.World.Time.timeScale = 0.5f;                                  // the spacing is in scaled time
        g.Seconds(4f);
        g.Settle();
        var loads = g.Net().Loads;
        Assert.Equal(new[] { "banner", "interstitial", "interstitial", "rewarded", "medium rectangle" }, loads.Select(l => l.Kind));
        Assert.Equal(new[] { ads.BannerID, ads.Interstitial1ID, ads.Interstitial2ID, ads.RewardedVideoID, ads.NativeBannerID }, loads.Select(l => l.UnitId));
        // Load k is due 0.3 * (k + 1) s after the start and may come up to one frame later, which
        // at half speed is 0.5 / 60 or about 0.0083 s. The last one, k = 4, must therefore fall
        // between 1.5 and 1.5083 s, with 0.0001 s allowed for rounding.
        for (int k = 0; k < 5; k++)
            Assert.InRange(loads[k].ScaledTime - t0, 0.3 * (k + 1) - 1e-4, 0.3 * (k + 1) + 0.5 / 60 + 1e-4);

        // The last step hides the fresh native banner at once and puts the banner up with its background.
        Assert.True(ads.bannerViewNative!.IsHidden);
        Assert.False(ads.bannerViewNative.IsVisible);
        Assert.True(ads.bannerView!.IsVisible);
        Assert.True(ads.showBannerAdBG);
        Assert.False(ads.showNativeAdBG);
        foreach (var line in new[] { "Banner ad loaded.", "Reward ad loaded.", "Nativebanner ad loaded.", "Height100", "Width640", "Height :500", "Width :600" })
            Assert.Equal(1, g.Count(line));
        Assert.Equal(2, g.Count("Interstitial ad loaded."));

        // A resized window scales the banner; its background follows without logging the sizes again.
        g.Host.ScreenWidth = 1280; g.Host.ScreenHeight = 720;
        g.Frame();
        // The banner scales with the window, here from 1920 by 1080 to two thirds of it: 640
        // becomes 426.7 and 100 becomes 66.7, each rounded to a whole pixel. One frame is enough
        // for the controller to pick up the new size.
        Assert.Equal((427f, 67f), (ads.width, ads.height));
        Assert.Equal(1, g.Count("Height100"));
    }

    /// <summary>
    /// Each of the first three rows closes exactly one of the three gates and the last opens them
    /// all, so a gate that stops being checked fails a row of its own.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]
    public void Requests_and_shows_need_initialised_allowed_and_online(bool initialised, bool allowed, bool online)
    {
        using var g = Boot(net: s => s.HoldCallbacks = !initialised);
        // Ready insists on a finished initialisation, so the held-back case only runs a few
        // frames.
        if (initialised) g.Ready(); else g.Frames(3);
        var ads = g.Ads();
        // The device flag and the connection are changed only after the pre-load. With
        // initialisation done, the rewarded video is therefore already loaded, and the queries
        // below depend on the gates alone.
        ads.DeviceInculdeExculde_Flag = allowed;
        g.Host.Reachability = online ? NetworkReachability.ViaCarrierDataNetwork : NetworkReachability.NotReachable;
        int loads = g.Net().Loads.Count, lines = g.Log.Count;

        // The query does not ask about the device list.
        Assert.Equal(initialised && online, ads.IsRewaredVideo());
        Assert.Equal(initialised && online, ads.RewardedVideoLoaded());

        ads.RequestInterstitial1();
        ads.RequestBanner();
        ads.RequestRewardBasedVideo();
        ads.ShowInterstitial1();                                        // the fresh one is not loaded yet
        g.Frame();
        bool pass = initialised && allowed && online;
        // Four loads are three direct requests and one from the show. RequestInterstitial1 has
        // just replaced the loaded interstitial with one still waiting, so ShowInterstitial1 finds
        // nothing ready, logs it, and its posted request goes out in the frame above.
        Assert.Equal(loads + (pass ? 4 : 0), g.Net().Loads.Count);
        Assert.Equal(pass ? 1 : 0, g.Count("Interstitial ad is not ready yet."));
        if (!pass) Assert.Empty(g.Log.Skip(lines));                      // a closed gate logs nothing
    }

    // ---------- full-screen slots ----------

    [Fact]
    public void A_show_with_nothing_ready_logs_and_asks_again_on_the_next_frame()
    {
        using var g = Boot(net: s => s.FillRate = 0);
        g.Ready();
        var ads = g.Ads();
        var settings = g.World.Service<AdNetworkSettings>();
        Assert.Equal(2, g.Count("Interstitial ad failed to load with error: Code: 3, Message: No fill."));
        Assert.Equal(1, g.Count("Reward ad failed to load."));

        settings.FillRate = 1;
        ads.RequestInterstitial2();
        g.Settle();
        Assert.True(ads.interstitial2!.IsLoaded());
        // The object of the failed load is kept here because the slot will soon hold another one,
        // and the test has to see that the old one was destroyed.
        var failed = ads.interstitial1!;
        int loads = g.Net().Loads.Count, loadedLines = g.Count("Interstitial ad loaded.");

        settings.HoldCallbacks = true;                                  // keep the answers until both requests are made
        ads.ShowInterstitial1();
        ads.ShowInterstitial1();
        Assert.Equal(2, g.Count("Interstitial ad is not ready yet."));
        Assert.Equal(loads, g.Net().Loads.Count);                       // nothing asked in this frame
        Assert.False(g.Shown("interstitial_overlay"));                  // slot 2 is ready but not used instead
        g.Frame();
        // Each of the two shows posted a request of its own. The first request replaces the failed
        // object and the second replaces the first, so two loads go out but only the last object
        // may still report, which is why the count of loaded lines rises by one.
        Assert.Equal(loads + 2, g.Net().Loads.Count);
        Assert.True(failed.IsDestroyed);
        settings.HoldCallbacks = false;
        Assert.True(Waiting.Finishes(g.Net().ReleaseHeld(), TimeSpan.FromSeconds(10)));
        g.Settle();
        Assert.Equal(loadedLines + 1, g.Count("Interstitial ad loaded."));  // the replaced object answers no more

        ads.ShowInterstitial1();
        Assert.True(g.Shown("interstitial_overlay"));
    }

    [Fact]
    public void Closing_an_interstitial_asks_for_the_next_one_and_the_close_button_waits_two_real_seconds()
    {
        using var g = Boot();
        g.Ready();
        var ads = g.Ads();
        int opened = 0, closed = 0;
        ads.OnAdOpeningEvent!.AddListener(() => opened++);
        ads.OnAdClosedEvent!.AddListener(() => closed++);
        // Taken before the show, since closing puts a new object into the slot and this one must
        // then be destroyed.
        var shown = ads.interstitial1!;
        g.World.Time.timeScale = 0;                                     // a paused game still gets its close button

        ads.ShowInterstitial1();
        Assert.True(g.Shown("interstitial_overlay"));
        g.Settle();
        Assert.Equal(1, opened);
        Assert.Equal(1, g.Count("Interstitial ad opening."));
        // Count compares whole lines, and the logged text has no closing bracket, so it must be
        // left out here too.
        Assert.Equal(1, g.Count("Interstitial ad received a paid event. (currency: USD, value: 9000"));
        // The overlay runs on unscaled time, as the game is stopped. After 1.8 s a click on the
        // close button still fails; 0.3 s more brings the total past 2 s and the same click works.
        g.Seconds(1.8f);
        Assert.False(g.Click("ad_close_btn"));
        g.Seconds(0.3f);
        int loads = g.Net().Loads.Count;
        Assert.True(g.Click("ad_close_btn"));
        Assert.False(g.Shown("interstitial_overlay"));
        // The closed event is handled in these frames, and handling it is what sends out the
        // single request for the next interstitial.
        g.Settle();
        Assert.Equal(1, closed);
        Assert.Equal(1, g.Count("Interstitial ad closed."));
        Assert.Equal(loads + 1, g.Net().Loads.Count);
        Assert.True(shown.IsDestroyed);
        g.Settle();
        Assert.True(ads.interstitial1!.IsLoaded());
    }

    [Fact]
    public void The_rewarded_flow_grants_only_through_the_earned_event()
    {
        using var g = Boot();
        g.Ready();
        var ads = g.Ads();
        int configured = 0, coins = 0;
        ads.OnUserEarnedRewardEvent!.AddListener(() => configured++);
        var reward = new EventList(() => coins++);
        var canvas = new GameObject("shop_canvas");
        canvas.AddComponent<Canvas>();
        var button = AdVerbs.Inactive("watch_video_btn", canvas.transform);
        button.AddComponent<Button>();
        button.AddComponent<WatchVideo>().RewadFunction = reward;
        button.SetActive(true);
        g.Frame();

        Assert.True(g.Click("watch_video_btn"));
        Assert.True(g.Shown("_LoadingScreen"));
        Assert.Equal("Rewarded Video Loading Please Wait 3 Sec...", g.Text("loading_text"));
        g.Seconds(2.9f);
        Assert.False(g.Shown("rewarded_overlay"));
        g.Seconds(0.2f);
        Assert.True(g.Shown("rewarded_overlay"));
        // The list given by the button takes the place of the controller's own event and stays
        // there after the video. This is why the configured counter is still 0 at the end, and why
        // the later video, started without a list, pays the same coins.
        Assert.Same(reward, ads.OnUserEarnedRewardEvent);               // the configured listener is gone for the run
        g.Seconds(1f);
        Assert.False(g.Shown("_LoadingScreen"));
        Assert.Equal("Advertisment Loading ......", g.Text("loading_text"));

        Assert.True(g.Click("ad_close_btn"));                           // closed before the countdown ends
        int loads = g.Net().Loads.Count;
        g.Settle();
        Assert.Equal(0, coins);
        Assert.Equal(1, g.Count("Reward ad closed."));
        Assert.Equal(loads + 1, g.Net().Loads.Count);
        g.Settle();
        Assert.True(ads.RewardedVideoLoaded());

        // A later video through the other entry point pays the same reward.
        ads.ShowWatchVideoAD("Orvex");
        g.Seconds(3.1f);
        Assert.True(g.Shown("rewarded_overlay"));
        // The video opens about 3 s after the request, so 3.1 + 4.8 s is 4.9 s into it, just short
        // of the 5 s at which the reward is earned. The 0.3 s that follow take it past that point,
        // and the coins go from 0 to 1.
        g.Seconds(4.8f);
        g.Settle();
        Assert.Equal(0, coins);
        g.Seconds(0.3f);
        g.Settle();
        Assert.Equal(1, coins);
        Assert.Equal(0, configured);
        Assert.Equal(1, g.Count("User earned Reward ad reward: 10"));
        Assert.True(g.Click("ad_close_btn"));
        g.Settle();
        // The reward belongs to the earned event alone: closing the video after it has been paid
        // must not pay again.
        Assert.Equal(1, coins);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_grants_nothing_and_the_overlay_still_goes()
    {
        using var g = Boot(net: s => s.ShowFailure = 1);
        g.Ready();
        var ads = g.Ads();
        int failed = 0, coins = 0;
        ads.OnAdFailedToShowEvent!.AddListener(() => failed++);
        ads.WatchVideoFunc(new EventList(() => coins++));
        g.Seconds(3.1f);
        g.Settle();
        Assert.False(g.Shown("rewarded_overlay"));
        Assert.Equal(1, failed);
        Assert.Equal(1, g.Count("Reward ad failed to show with error: Code: 0, Message: The ad could not be shown."));
        // The overlay leaves on its own timer, about a second after the show, and not through any
        // event of the ad. It is therefore still up at 3.1 s, when the show has already failed,
        // and gone at 4.1 s.
        Assert.True(g.Shown("_LoadingScreen"));
        g.Seconds(1f);
        Assert.False(g.Shown("_LoadingScreen"));
        Assert.Equal(0, coins);
    }

    /// <summary>
    /// The name is matched exactly, with its case. Another name is no error: the call simply leads
    /// to no video.
    /// </summary>
    [Theory]
    [InlineData("Orvex", true)]
    [InlineData("orvex", false)]
    [InlineData("House", false)]
    public void ShowWatchVideoAD_shows_a_video_three_seconds_later_only_for_Orvex(string network, bool shows)
    {
        using var g = Boot();
        g.Ready();
        g.Ads().ShowWatchVideoAD(network);
        g.Seconds(2.9f);
        Assert.False(g.Shown("rewarded_overlay"));
        g.Seconds(0.2f);
        Assert.Equal(shows, g.Shown("rewarded_overlay"));
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 7f)]
    public void The_level_win_panel_locks_its_buttons_while_its_ad_sequence_runs(bool online, float lockedFor)
    {
        using var g = Boot(host: online ? null : Offline);
        // Ready also works offline, because initialisation does not need the connection; only the
        // loads are left out.
        g.Ready();
        int loads = g.Net().Loads.Count, native = 0;
        var panel = AdVerbs.Inactive("levelwin_pannel");
        var next = new GameObject("next_btn", panel.transform).AddComponent<Button>();
        var restart = new GameObject("restart_btn", panel.transform).AddComponent<Button>();
        var win = panel.AddComponent<InterstitalAdsLevelWin>();
        // The empty entry checks that the placement passes over a missing button and still locks
        // and unlocks the one after it.
        win.btns = new[] { next, null, restart };
        win.nativeadsload = new EventList(() => native++);
        g.World.Time.timeScale = 0;                                     // the waits are in real time

        panel.SetActive(true);
        Assert.False(next.interactable);
        Assert.False(restart.interactable);
        if (online)
        {
            // Online the sequence is a 3 s wait, the loading overlay, the interstitial 2 s later
            // and the buttons back at 7 s. Offline only the 3 s wait is left.
            g.Seconds(3.1f);
            Assert.True(g.Shown("_LoadingScreen"));
            g.Seconds(2f);
            Assert.True(g.Shown("interstitial_overlay"));
        }
        // Brings the total to 0.1 s before the unlock: online 5.1 s have already passed, so 7 -
        // 0.1 - 5.1 = 1.8 s remain, and offline it is the full 2.9 s. The next 0.2 s cross the
        // limit in both cases.
        g.Seconds(lockedFor - 0.1f - (online ? 5.1f : 0));
        Assert.False(next.interactable);
        Assert.Equal(0, native);
        g.Seconds(0.2f);
        Assert.True(next.interactable);
        Assert.True(restart.interactable);
        Assert.Equal(1, native);
        Assert.False(g.Shown("_LoadingScreen"));
        if (!online)
        {
            Assert.Equal(0, g.Count("Interstitial ad is not ready yet."));
            Assert.Equal(loads, g.Net().Loads.Count);
        }
    }

    [Fact]
    public void ScoreAddVideo_adds_the_coins_and_writes_them_to_the_menu_label()
    {
        using (var g = GameHarness.Boot(0))                             // first run: nobody has seeded the coins yet
        {
            Assert.False(g.HasPref("money"));
            // No coins have been stored at this point, so the sum must start from 0 and create the
            // entry.
            new GameObject("video_reward").AddComponent<VideoRewardScript>().ScoreAddVideo(50);
            Assert.Equal(50, g.PrefInt("money"));
        }
        using var m = GameHarness.Boot(1);
        m.Frames(2);
        int before = m.PrefInt("money");
        var label = Uimanger.instance!.money_text1!;
        Assert.Same(m.Get<Label>("money_text1"), label);                 // the label the player sees in the menu
        new GameObject("video_reward").AddComponent<VideoRewardScript>().ScoreAddVideo(50);
        Assert.Equal(before + 50, m.PrefInt("money"));
        Assert.Equal((before + 50).ToString(), label.text);            // at once, not a frame later
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void The_loading_overlay_comes_off_when_the_placement_s_panel_goes_away_halfway(string how)
    {
        using var g = Boot();
        g.Ready();
        var panel = AdVerbs.Inactive("levelwin_pannel");
        // Without the opening wait the overlay comes up at once, the interstitial about 2 s later,
        // and the overlay goes at about 4 s. The panel is taken away at 1 s, in the middle of
        // this; the checks at 2.2 s and 4.2 s show that the remaining steps do not depend on it.
        panel.AddComponent<InterstitalAdsLevelWin>().waittime = 0;
        panel.SetActive(true);
        g.Seconds(1f);
        Assert.True(g.Shown("_LoadingScreen"));
        if (how == "hidden") panel.SetActive(false); else GameObject.Destroy(panel);
        g.Seconds(1.2f);
        Assert.True(g.Shown("interstitial_overlay"));                   // the placement itself goes on
        g.Seconds(2f);
        Assert.False(g.Shown("_LoadingScreen"));                        // and its overlay comes off
        Assert.True(g.Click("ad_close_btn"));                           // the player can close the ad and go on
    }

    /// <summary>After an offline start or a failed load the slots are asked for again by the next
    /// video button press and the next banner show, so the buttons and the banner come back.</summary>
    [Theory]
    [InlineData("offline start")]
    [InlineData("failed loads")]
    public void Video_buttons_and_the_banner_come_back_after_an_offline_start_or_a_failed_load(string situation)
    {
        bool offline = situation == "offline start";
        using var g = Boot(host: offline ? Offline : null, net: s => { if (!offline) s.FillRate = 0; });
        g.Ready();
        var ads = g.Ads();
        Assert.False(ads.RewardedVideoLoaded());
        Assert.False(g.Shown("ad_banner"));
        // Getting the connection back starts nothing by itself. The slots stay empty until a
        // button press or a banner show asks for them, which the steps below do one after the
        // other.
        g.Host.Reachability = NetworkReachability.ViaLocalAreaNetwork;   // the connection is back, the network fills again
        g.World.Service<AdNetworkSettings>().FillRate = 1;

        int coins = 0;
        var canvas = new GameObject("shop_canvas");
        canvas.AddComponent<Canvas>();
        var button = AdVerbs.Inactive("watch_video_btn", canvas.transform);
        button.AddComponent<Button>();
        button.AddComponent<WatchVideo>().RewadFunction = new EventList(() => coins++);
        button.SetActive(true);
        g.Frame();
        Assert.True(g.Click("watch_video_btn"));                        // nothing ready: no overlay, but a request
        Assert.False(g.Shown("_LoadingScreen"));
        g.Settle();
        Assert.True(ads.RewardedVideoLoaded());
        Assert.True(g.Click("watch_video_btn"));                        // and the next press plays a video
        g.Seconds(3.1f);
        Assert.True(g.Shown("rewarded_overlay"));

        ads.ShowBanner();                                               // the next banner show asks for it
        g.Settle();
        // Called again once the load is in, since the first call met a slot with nothing to show.
        ads.ShowBanner();
        g.Frame();
        Assert.True(g.Shown("ad_banner"));
        Assert.Single(g.World.Gui.Draws, d => d.texture == ads.tex);
    }

    [Fact]
    public void Without_fill_no_banner_background_is_drawn()
    {
        using var g = Boot(net: s => s.FillRate = 0);
        g.Ready();
        var ads = g.Ads();
        g.Seconds(1f);
        Assert.NotNull(ads.bannerView);                                 // asked for, nothing came
        Assert.False(g.Shown("ad_banner"));
        // The banner object exists as soon as it is asked for, so the background must depend on a
        // banner having arrived and not on bannerView being set.
        Assert.DoesNotContain(g.World.Gui.Draws, d => d.texture == ads.tex);
    }

    /// <summary>The network's latency and the app services' check count on the game's clock: a headless run,
    /// which takes a fraction of a second, sees after N frames what the window sees after N frames.</summary>
    [Fact]
    public void Stand_in_delays_count_frames_not_the_wall_clock()
    {
        // Booted directly, because this class's Boot would set the latency to 0 and the delay is
        // what is tested here.
        using var g = GameHarness.Boot(1, seed: p => p["privacy"] = "p");
        g.World.SetService(new AdNetworkSettings { LatencySeconds = 1.0 });
        var net = g.Net();
        _ = AdsController.Instance;
        // 59 frames are just under the one second of latency, and the 3 frames after them take the
        // total to 62, just over it.
        g.Frames(59);                                                     // the start-up's answer is a second away
        Assert.False(g.Ads().isOrvexInitialized);
        g.Frames(3);
        Assert.True(g.Ads().isOrvexInitialized);
        // Brings the total to 600 frames, or 10 s of game time. Initialisation takes 1 s, the last
        // load goes out 1.5 s later and is answered after another second, so all is in place by
        // about 3.5 s.
        g.Frames(600 - 62);
        Assert.Equal(5, net.Loads.Count);
        Assert.True(g.Shown("ad_banner"));
        Assert.True(g.Ads().interstitial1!.IsLoaded() && g.Ads().rewardedAd!.IsLoaded());
        Assert.True(AppServicesHandler.instance!.isServiceEnabled);
    }

    // ---------- banners ----------

    [Theory]
    [InlineData(1080, 1920, 1, 1080f, 170f, "-15,1735,1110,185")]   // bottom, the worked example
    [InlineData(1081, 1920, 1, 1080f, 170f, "-15,1735,1110,185")]   // half of 1081 is 540
    [InlineData(1920, 1080, 0, 640f, 100f, "625,0,670,115")]
    [InlineData(1920, 1080, 3, 640f, 100f, "1250,0,670,115")]
    [InlineData(1920, 1080, 4, 600f, 500f, "0,565,630,515")]
    [InlineData(1920, 1080, 6, 640f, 100f, "none")]                 // centre: never a background
    public void The_banner_background_grows_the_banner_toward_the_inside(int sw, int sh, int position, float w, float h, string expected)
    {
        // Offline no banner is loaded, so the size, position and flag set by hand below are not
        // overwritten by a real one.
        using var g = Boot(host: h0 => { h0.ScreenWidth = sw; h0.ScreenHeight = sh; h0.Reachability = NetworkReachability.NotReachable; });
        var ads = g.Ads();
        ads._BannerPostions = (AdPosition)position;
        ads.width = w; ads.height = h;
        ads.showBannerAdBG = true;
        g.Frame();
        var drawn = g.World.Gui.Draws.Where(d => d.texture == ads.tex).Select(d => d.rect).ToList();
        if (expected == "none") { Assert.Empty(drawn); return; }
        var v = expected.Split(',').Select(float.Parse).ToArray();
        // The background adds 30 to the width and 15 to the height. A centred banner gets 15 on
        // each side: 1080 wide on a 1080 screen starts at -15, and at the bottom its top is 1920 -
        // 170 - 15 = 1735. In a corner all the growth goes inward: at the top right, x is 1920 -
        // 640 - 30 = 1250.
        Assert.Equal(new Rect(v[0], v[1], v[2], v[3]), Assert.Single(drawn));
    }

    [Fact]
    public void The_native_background_is_drawn_over_the_banner_one_and_follows_its_flags()
    {
        using var g = Boot(host: Offline);
        var ads = g.Ads();
        ads.width = 640; ads.height = 100; ads._BannerPostions = AdPosition.Bottom;
        ads.Native_width = 600; ads.Native_height = 500; ads._NativeBannerPostions = AdPosition.BottomRight;
        ads.showBannerAdBG = ads.showNativeAdBG = true;
        g.Frame();
        var drawn = g.World.Gui.Draws.Where(d => d.texture == ads.tex).Select(d => d.rect).ToList();
        // The list keeps the order of drawing, so the banner's background comes first and the
        // native one lies over it. The native one starts at 1920 - 600 - 30 = 1290 and 1080 - 500
        // - 15 = 565.
        Assert.Equal(new[] { new Rect(625, 965, 670, 115), new Rect(1290, 565, 630, 515) }, drawn);
        // Two different reasons for drawing nothing are combined: the native flag stays on but its
        // position is the centre, while the banner keeps its position and loses its flag.
        ads._NativeBannerPostions = AdPosition.Center;
        ads.showBannerAdBG = false;
        g.Frame();
        Assert.DoesNotContain(g.World.Gui.Draws, d => d.texture == ads.tex);
    }

    [Theory]
    [InlineData("before initialisation")]
    [InlineData("online")]
    [InlineData("gated out")]
    public void A_native_banner_panel_shows_the_native_banner_or_the_cross_promotion(string situation)
    {
        using var g = situation switch
        {
            "before initialisation" => Boot(net: s => s.HoldCallbacks = true),
            "gated out" => Boot(host: h => h.TotalMemoryMb = 512, api: 27),
            _ => Boot(),
        };
        if (situation == "before initialisation") g.Frames(3); else g.Ready();
        var ads = g.Ads();
        bool network = situation == "online";
        var panel = AdVerbs.Inactive("levelwin_pannel");
        // Set while the panel is still inactive, because the component asks for its banner when
        // the panel is switched on.
        panel.AddComponent<NativeBanner>().bottomright = true;

        panel.SetActive(true);
        g.Frame();
        Assert.Equal(AdPosition.BottomRight, ads._NativeBannerPostions);
        Assert.True(g.Shown("_CPBannerAd"));
        // The small cross-promotion banner appears in every case, but the large one only stands in
        // where the network cannot show its native banner, so the two never appear together.
        Assert.Equal(!network, g.Shown("_CPNativeAd"));
        if (network)
        {
            Assert.True(ads.bannerViewNative!.IsVisible);
            Assert.Equal(AdPosition.BottomRight, ads.bannerViewNative.Position);
            Assert.True(ads.showNativeAdBG);
            Assert.False(ads.bannerView!.IsVisible);
            Assert.False(ads.showBannerAdBG);
            Assert.Contains(g.World.Gui.Draws, d => d.texture == ads.tex && d.rect == new Rect(1290, 565, 630, 515));
        }
        else
        {
            Assert.Null(ads.bannerView);                                // the network banner is left alone
            Assert.Equal(Anchor.BottomRight, g.Get<Panel>("_CPNativeAd").anchor);
        }

        // Hiding the panel must undo what showing it did: both cross-promotion views go, and with
        // a network the native banner gives its place back to the ordinary banner.
        panel.SetActive(false);
        g.Frame();
        Assert.False(g.Shown("_CPBannerAd"));
        Assert.False(g.Shown("_CPNativeAd"));
        if (network)
        {
            Assert.True(ads.bannerView!.IsVisible);
            Assert.True(ads.showBannerAdBG);
            Assert.False(ads.bannerViewNative!.IsVisible);
            Assert.False(ads.showNativeAdBG);
        }
        else
        {
            Assert.Null(ads.bannerView);
            Assert.Empty(g.Net().Loads);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_native_banner_panel_opened_while_the_network_starts_keeps_what_it_asked_for(bool online)
    {
        using var g = Boot(host: online ? null : Offline, net: s => s.HoldCallbacks = true);
        g.Frames(3);
        var panel = AdVerbs.Inactive("pause_pannel");
        panel.AddComponent<NativeBanner>();
        panel.SetActive(true);
        Assert.True(g.Shown("_CPNativeAd"));
        g.World.Service<AdNetworkSettings>().HoldCallbacks = false;
        Assert.True(Waiting.Finishes(g.Net().ReleaseHeld(), TimeSpan.FromSeconds(10)));
        g.Ready();
        var ads = g.Ads();
        Assert.True(g.Shown("_CPBannerAd"));
        Assert.Equal(!online, g.Shown("_CPNativeAd"));
        if (online)
        {
            Assert.True(ads.bannerViewNative!.IsVisible);
            Assert.Equal(AdPosition.BottomLeft, ads.bannerViewNative.Position);
            Assert.False(ads.bannerView!.IsVisible);
        }
        panel.SetActive(false);
        g.Frame();
        Assert.False(g.Shown("_CPNativeAd"));
        Assert.Equal(online, ads.bannerView?.IsVisible ?? false);
    }

    // ---------- cross-promotion ----------

    [Fact]
    public void The_cross_promotion_rotators_turn_through_their_entries()
    {
        using var g = Boot(host: Offline);
        g.Frame();
        var ads = g.Ads();
        var banner = ads._CPBannerAd!.GetComponent<BannerCp>()!;
        var native = ads._CPNativeAd!.GetComponent<NativeCp>()!;
        Assert.Equal(3, banner.banner.Length);
        // The entry on screen is found by its pictures, all three of which must belong to the same
        // entry; a mixture gives -1 and fails the comparison.
        int BannerShown() => Array.FindIndex(banner.banner, e => e.gamebg == banner.cptitle!.sprite && e.Image1 == banner.Image1!.sprite && e.Image2 == banner.Image2!.sprite);
        int NativeShown() => Array.FindIndex(native.native, e => e.ads_sprite == native.ads!.sprite);

        g.World.Time.timeScale = 0;                                     // these two turn in real time, also when paused
        ads.ShowBannerCp(true);
        ads.ShowCPNative(true);
        var seen = new List<(int, int)>();
        // The entries change every 3 s, so starting half a turn in puts each look in the middle of
        // one: 1.5, 4.5, 7.5 and 10.5 s give entries 0, 1, 2 and 0 again.
        g.Seconds(1.5f);
        for (int i = 0; i < 4; i++) { seen.Add((BannerShown(), NativeShown())); g.Seconds(3f); }
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 2), (0, 0) }, seen);

        banner.GameOpenLink();
        Assert.Equal(AdsTemplate.StoreDetailsPrefix + banner.banner[banner.cpcount].gamelink, g.Host.OpenedLinks.Last());
        Assert.StartsWith("https://", g.Host.OpenedLinks.Last());
        // This moves the banner on to entry 2, so finding entry 0 after switching it off and on
        // shows a real restart and not a chance match.
        g.Seconds(3f);
        ads.ShowBannerCp(false);
        ads.ShowBannerCp(true);                                         // on again: from the first entry
        Assert.Equal(0, BannerShown());

        // The stand-alone rotator waits in game time and starts with the entry after the current one.
        g.World.Time.timeScale = 1;
        var entries = AdsTemplate.RotatorEntries();
        var go = AdVerbs.Inactive("cp_ads");
        var img = new GameObject("cp_ads_image", go.transform).AddComponent<Image>();
        var rot = go.AddComponent<CPAds>();
        rot.cpAdsInfo = entries;
        rot.Adsimg = img;
        go.SetActive(true);
        Assert.Null(img.sprite);                                        // not on by itself
        int Shown() => Array.FindIndex(entries, e => e.cpImg == img.sprite);
        rot.Ads();
        var order = new List<int>();
        g.Seconds(2.5f);
        // Ads() puts up the next entry at once and then turns every 5 s, so the looks at 2.5, 7.5,
        // 12.5 and 17.5 s see 1, 2, 0 and 1. The 12 s run later with the game stopped would cover
        // two turns if the wait were in real time.
        for (int i = 0; i < 4; i++) { order.Add(Shown()); g.Seconds(5f); }
        Assert.Equal(new[] { 1, 2, 0, 1 }, order);
        int at = Shown();
        g.World.Time.timeScale = 0;
        g.Seconds(12f);
        Assert.Equal(at, Shown());
        rot.ClickAds();
        Assert.Equal(entries[at].linkgame, g.Host.OpenedLinks.Last());

        var single = AdVerbs.Inactive("cp_ads_single");
        var img1 = new GameObject("cp_ads_single_image", single.transform).AddComponent<Image>();
        var one = single.AddComponent<CPAds>();
        // With a single entry, the one after the current is the same again, so the index has to
        // wrap to 0. The 11 s below pass two turns, and isEnablebool makes the rotator start
        // without a call to Ads().
        one.cpAdsInfo = entries[..1];
        one.Adsimg = img1;
        one.isEnablebool = true;
        g.World.Time.timeScale = 1;
        single.SetActive(true);
        g.Seconds(11f);
        Assert.Same(entries[0].cpImg, img1.sprite);
    }

    [Theory]
    [InlineData("org.trellovan.tramtown", "https://apps.trellovan.example.org/store/details?id=org.trellovan.tramtown")]
    [InlineData("evil&id=x#frag", "https://apps.trellovan.example.org/store/details?id=evil%26id%3Dx%23frag")]
    [InlineData("", null)]
    public void Store_links_append_the_id_as_a_value_only(string id, string? link)
    {
        // The id is escaped before it is appended, so "&", "=" and "#" become %26, %3D and %23 and
        // stay part of the one value instead of adding a parameter or a fragment. An empty id
        // gives no link at all.
        Assert.Equal(link, StoreLink.For(AdsTemplate.StoreDetailsPrefix, id));
        Assert.Null(StoreLink.For("http://apps.trellovan.example.org/store/details?id=", id));   // only a secure address
    }

    [Theory]
    [InlineData("fill=0.5,latency=0.2,fail-load=0.1,fail-show=0.3", 0.5, 0.2, 0.1, 0.3)]
    [InlineData("latency=0", 1.0, 0.0, 0.0, 0.0)]
    public void Ads_settings_parse_from_the_command_line(string text, double fill, double latency, double failLoad, double failShow)
    {
        // Settings are name=value pairs split by commas, and a name left out keeps its default:
        // the second row gives only the latency and still gets a fill of 1 and no failures.
        var s = AdNetworkSettings.Parse(text);
        Assert.Equal((fill, latency, failLoad, failShow), (s.FillRate, s.LatencySeconds, s.LoadFailure, s.ShowFailure));
    }

    /// <summary>
    /// The rows are a value out of range, an unknown name, a name without a value and an empty
    /// text. Each must end in the same kind of exception, with a message that names the ads
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("fill=2")]
    [InlineData("speed=3")]
    [InlineData("fill")]
    [InlineData("")]
    public void Bad_ads_settings_say_what_is_wrong(string text)
    {
        var e = Assert.Throws<FormatException>(() => AdNetworkSettings.Parse(text));
        Assert.Contains("ads setting", e.Message);
    }
}
