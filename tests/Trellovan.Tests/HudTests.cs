using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;
using Trellovan.Game;

namespace Trellovan.Tests;

public class HudTests
{
    // A key the driver holds (braking with Space, Enter, the pad's A) as the empty-tank panel comes up
    // presses nothing on it, even where the keyboard's auto-repeat reaches the game as fresh presses; let go
    // and pressed again, it presses the focused REFILL.
    [Theory]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.PadA, false)]
    public void A_key_held_when_a_panel_appears_does_not_press_its_button(Key key, bool repeats)
    {
        using var s = Spine.Boot(1).Ready();
        var g = s.g;
        var sample = g.Host.InputScript!;
        bool held = false;
        g.Host.InputScript = input => { sample(input); held = input.GetKey(key); if (repeats && held) input.LatchKey(key, true); };
        g.Hold(Key.W); g.Seconds(2); g.Release(Key.W);
        s.Gm.hud.fu_im.fillAmount = 20 * Gamemanger.FuelPerFrame; // a tank about to run dry
        g.Hold(key);
        g.WaitFor(() => g.Shown("FUEL_PANNEL"), "the empty-tank panel", 120);
        g.Seconds(1.5f);
        Assert.True(g.Shown("FUEL_PANNEL"), "the held key pressed nothing");
        Assert.Equal("refill_btn", g.Focused);
        g.Release(key); g.Frame();
        repeats = false;
        g.Press(key);
        Assert.False(g.Shown("FUEL_PANNEL"));
        Assert.True(g.Shown("drv_canvas"));
    }

    // Restart from pause after a try gone wrong (reverse engaged, the indicator on, the tank low, the bus
    // away from the start): a fresh try, as if the level had just begun.
    [Fact]
    public void Restart_from_pause_starts_the_level_afresh()
    {
        using var s = Spine.Boot(1).Ready();
        var g = s.g;
        var spawn = Levelsmanger.instance!.playerposition;
        g.Hold(Key.W); g.Seconds(4); g.ReleaseAll();
        g.Hold(Key.S); g.WaitFor(() => s.Bus.speedKmh < 0.5f, "the bus stopped", 600); g.ReleaseAll();
        g.Press(Key.R);
        g.Press(Key.Q);
        g.Hold(Key.S); g.Seconds(1); g.ReleaseAll(); // rolling backwards
        s.Gm.hud.fu_im.fillAmount = 0.3f;
        Assert.Equal("R", g.Text("gear_text"));
        Assert.True(s.Pm.GetComponent<TurnSignal>()!.on);

        g.Press(Key.Escape);
        g.WaitFor(() => g.Shown("pause_pannel"), "the pause panel");
        Assert.True(g.Click("restart_btn"));
        g.Frames(2);

        Assert.False(g.Shown("pause_pannel"));
        Assert.True(g.Shown("drv_canvas"));
        Assert.Equal(1f, g.TimeScale);
        Assert.True(s.Gm.hud.fu_im.fillAmount > 0.99f, $"full tank ({s.Gm.hud.fu_im.fillAmount:0.00})");
        Assert.Equal("D", g.Text("gear_text"));
        Assert.False(s.Pm.GetComponent<TurnSignal>()!.on, "indicator off");
        Assert.True(Vector3.Distance(s.Pm.transform.position, spawn.position) < 0.2f, $"at the spawn ({s.Pm.transform.position})");
        Assert.True(s.Bus.speedKmh < 0.5f, $"at rest ({s.Bus.speedKmh:0.0} km/h)");
        // And W drives forward from there.
        g.Hold(Key.W); g.Seconds(1.5f); g.ReleaseAll();
        Assert.True(Vector3.Dot(s.Pm.transform.position - spawn.position, spawn.forward) > 1f, "W drives forward");
    }

    // The empty tank must not come as a surprise: the gauge turns amber, then red, as it runs low.
    [Theory]
    [InlineData(0.8f, "#48bb78")]
    [InlineData(0.25f, "#f0a020")]
    [InlineData(0.1f, "#e5484d")]
    public void The_fuel_gauge_warns_as_the_tank_runs_low(float fill, string colour)
    {
        using var s = Spine.Boot(1).Ready();
        var g = s.g;
        var bar = g.Get<Image>("fu_im");
        bar.fillAmount = fill;
        var seen = new HashSet<Color>();
        for (int f = 0; f < 40; f++) { g.Frame(); seen.Add(bar.color); }
        Assert.Contains(Color.Hex(colour), seen);
        if (fill < Trellovan.Game.Scenes.FuelLow.Red) Assert.True(seen.Count > 1, "low, it blinks");
    }

    // The stars judge the fresh try alone: a clean run after a restart from pause was once marked "19 s over par"
    // and kept the hits of the abandoned try.
    [Fact]
    public void Restart_from_pause_gives_the_stars_a_fresh_clock_and_count()
    {
        using var s = Spine.Boot(1).Ready();
        var g = s.g;
        g.Hold(Key.W); g.Seconds(6); g.ReleaseAll();
        s.Pm.BreakRule(TrafficRule.DoubleLine);
        s.Gm.tally.Hit(); s.Gm.tally.KerbHit();
        Assert.True(s.Gm.tally.Seconds(s.Now) > 5f);

        g.Press(Key.Escape);
        g.WaitFor(() => g.Shown("pause_pannel"), "the pause panel");
        Assert.True(g.Click("restart_btn"));
        g.Frames(2);
        var t = s.Gm.tally;
        Assert.True(t.Seconds(s.Now) < 0.2f, $"the clock starts again ({t.Seconds(s.Now):F1} s)");
        Assert.Empty(t.RulesBroken);
        Assert.Equal((0, 0, 0f), (t.Hits, t.KerbHits, t.PavementSeconds));
    }
}

public class BannerLayoutTests
{
    // The native banner shows in a bottom corner under the empty-tank and pause panels: at every window size
    // it keeps off their cards (the card moves beside or above it, or the banner gives way), at any interface size.
    [Theory]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 150)]
    [InlineData(2560, 1080, 150)]
    [InlineData(800, 600, 150)]
    [InlineData(1280, 720, 80)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(3440, 1440)]
    [InlineData(1080, 1350)]
    public void No_banner_covers_a_panel_at_any_window_size(int width, int height, int uiScale = 100)
    {
        using var g = GameHarness.Boot(2, h => { h.ScreenWidth = width; h.ScreenHeight = height; h.Reachability = NetworkReachability.ViaLocalAreaNetwork; },
            seed: p => { p["currentlevel_city"] = 1; p["privacy"] = "p"; p[GraphicsSettings.UiScaleKey] = uiScale; });
        g.World.SetService(new Trellovan.Engine.Packages.Ads.AdNetworkSettings { LatencySeconds = 0 });
        g.WaitFor(() => AdsController.Instance is { isOrvexInitialized: true }, "the ad network", 600);
        var gm = Gamemanger.instance!;
        foreach (var (panel, card) in new[] { (gm.hud.FUEL_PANNEL, "FUEL_PANNEL_card"), (gm.hud.pause_pannel, "pause_card") })
        {
            panel.SetActive(true);
            g.Frames(90);
            g.World.Ui.Layout();
            var ads = AdsController.Instance!;
            var c = g.Get<Panel>(card).screenRect;
            Assert.True(c.x >= 0 && c.y >= 0 && c.xMax <= width && c.yMax <= height, $"{card} on screen at {width}x{height}: {c}");
            if (ads.NativeBannerArea(width, height) is Rect b)
                Assert.False(c.x < b.xMax && b.x < c.xMax && c.y < b.yMax && b.y < c.yMax, $"{card} {c} clear of the banner {b} at {width}x{height}");
            panel.SetActive(false);
            g.Frames(2);
        }
    }
}

public class MenuBannerTests
{
    // The top banner takes a moment to arrive; the menu's top row makes room for it from its first frame
    // instead of jumping down when it comes.
    [Fact]
    public void The_menu_keeps_the_top_banners_room_from_the_first_frame()
    {
        using var g = GameHarness.Boot(0, h => { h.ScreenWidth = 1280; h.ScreenHeight = 720; h.Reachability = NetworkReachability.ViaLocalAreaNetwork; },
            seed: p => p["privacy"] = "p");
        g.World.SetService(new Trellovan.Engine.Packages.Ads.AdNetworkSettings { LatencySeconds = 3 });
        g.WaitFor(() => g.Scene == 1 && Component.IsAlive(Uimanger.instance), "the menu", 900);
        var chip = Uimanger.instance!.money_text1!.transform.parent!.gameObject.GetComponent<Widget>()!;
        g.Frames(2);
        g.World.Ui.Layout();
        var first = chip.screenRect;
        Assert.Null(AdsController.Existing?.bannerView is { IsLoaded: true } ? "loaded" : null);
        g.WaitFor(() => AdsController.Existing?.bannerView is { IsLoaded: true }, "the top banner", 900);
        g.Frames(5);
        g.World.Ui.Layout();
        Assert.Equal(first.y, chip.screenRect.y, 1);
    }
}

public class OnScreenControlsTests
{
    // What the player last used decides what the driving view shows: keys or a pad put the wheel, pedals,
    // arrows and horn away and the brake, reverse and indicator small in the corners; a click brings them back.
    // The setting can hold them shown or away whatever the player uses.
    [Theory]
    [InlineData(0, "keys", false)]
    [InlineData(0, "pad", false)]
    [InlineData(0, "mouse", true)]
    [InlineData(2, "keys", true)]
    [InlineData(3, "mouse", false)]
    public void The_on_screen_controls_follow_the_players_hands(int setting, string device, bool shown)
    {
        using var s = Spine.Boot(1, seed: p => { if (setting > 0) p[PrefKeys.OnScreenControls] = setting; }).Ready();
        var g = s.g;
        switch (device)
        {
            case "keys": g.Hold(Key.W); g.Seconds(1); g.ReleaseAll(); break;
            case "pad":
                var sample = g.Host.InputScript!;
                g.Host.InputScript = input => { sample(input); input.GamepadThrottle = 1; };
                g.Seconds(1);
                g.Host.InputScript = sample;
                break;
            default: g.Hold(Key.W); g.Seconds(1); g.ReleaseAll(); g.World.Input.PendingClicks.Enqueue(new Vector2(900, 500)); g.Frames(2); break;
        }
        g.Frames(2);
        g.World.Ui.Layout();
        Assert.Equal(shown, g.Shown("touch_buttons") || g.Shown("steering_wheel_controls"));
        Assert.Equal(shown, g.Shown("horn_btn"));
        // Space, R and Q still press their buttons, so these stay on screen either way.
        foreach (var b in new[] { "brake", "reverse", "left_indictor" }) Assert.True(g.Shown(b), b);
        var brake = g.Get<Widget>("brake").screenRect;
        if (!shown) Assert.True(brake.width < 140 * g.World.Ui.Scale && brake.xMax > g.Host.ScreenWidth - 60, $"the brake small in the corner ({brake})");
    }
}

public class MenuFocusTests
{
    static GameHarness Menu()
    {
        var g = GameHarness.Boot(1, h => h.Reachability = NetworkReachability.NotReachable, seed: p => p["privacy"] = "p");
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        g.Frames(2);
        return g;
    }

    // Esc (Backspace, the pad's B) goes back a page and the focus lands on the button that left it.
    [Theory]
    [InlineData("play_btn select_btn easy_mode_btn", Key.Escape, "easy_mode_btn")]
    [InlineData("play_btn select_btn", Key.Backspace, "select_btn")]
    [InlineData("play_btn select_btn city_mode_btn", Key.PadB, "city_mode_btn")]
    public void Going_back_puts_the_focus_where_the_player_came_from(string path, Key back, string focus)
    {
        using var g = Menu();
        foreach (var b in path.Split(' ')) Assert.True(g.Click(b), b);
        g.Frames(2);
        g.Press(back);
        g.Frames(2);
        Assert.Equal(focus, g.Focused);
    }

    // The keys reach a locked level, which says so and does nothing when pressed.
    [Fact]
    public void A_locked_level_takes_the_focus_and_says_it_is_locked()
    {
        using var g = Menu();
        foreach (var b in "play_btn select_btn city_mode_btn".Split(' ')) Assert.True(g.Click(b), b);
        g.Frames(2);
        Assert.Equal("level_city_1", g.Focused);
        g.Press(Key.Right);
        Assert.Equal("level_city_2", g.Focused);
        var card = g.Object("level_city_2");
        Assert.True(card.Find("lock_word")!.activeInHierarchy);
        Assert.Equal("LOCKED", card.Find("lock_word")!.GetComponent<Label>()!.text);
        g.Press(Key.Enter);
        g.Frames(30);
        Assert.Equal(1, g.Scene);
        Assert.Equal("level_city_2", g.Focused);
    }

    // After today's claim the claim button rests; the focus moves on to the panel's close button.
    [Fact]
    public void The_focus_stays_on_the_reward_panel_after_a_claim()
    {
        using var g = Menu();
        Assert.True(g.Click("daily_reward_btn"));
        g.Frames(2);
        Assert.Equal("claim_btn", g.Focused);
        g.Press(Key.Enter);
        g.WaitFor(() => g.Shown("ClaimDailyRewardConfirmPanel"), "the claim", 120);
        g.WaitFor(() => !g.Shown("ClaimDailyRewardConfirmPanel"), "the count-up", 900);
        g.Frames(2);
        Assert.Equal("daily_close_btn", g.Focused);
        g.Press(Key.Enter);
        Assert.False(g.Shown("dailyrewrd_pannel"));
    }
}

public class InputReplayTests
{
    static string Dir() { var d = Path.Combine(Path.GetTempPath(), "trellovan-replay-" + Guid.NewGuid().ToString("N")[..8]); Directory.CreateDirectory(d); return d; }

    // A drive recorded with --record replays with --replay to the very same end: the same final JSON line.
    [Fact]
    public void A_recorded_drive_replays_to_the_same_end()
    {
        var dir = Dir();
        try
        {
            var file = Path.Combine(dir, "drive.txt");
            var (code, first, err) = WindowTests.Run(new[] { "--headless", "--offline", "--level", "2", "--autopilot", "--frames", "1800", "--record", file, "--data-dir", Path.Combine(dir, "a") });
            Assert.True(code == 0, err);
            var lines = File.ReadAllLines(file);
            Assert.StartsWith("# trellovan input, window", lines[0]);
            Assert.Contains(lines, l => l.EndsWith(" down W")); Assert.Contains(lines, l => l.Contains(" click "));
            var (code2, second, err2) = WindowTests.Run(new[] { "--headless", "--offline", "--level", "2", "--replay", file, "--frames", "1800", "--data-dir", Path.Combine(dir, "b") });
            Assert.True(code2 == 0, err2);
            Assert.Equal(first.Trim().Split('\n')[^1], second.Trim().Split('\n')[^1]);
            Assert.NotEqual("instruction", WindowTests.LastJson(second).GetProperty("state").GetString());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // What the game sees of a key, frame by frame, is what the replay gives it back: taps shorter than a frame,
    // and two quick taps whose release and second press fall between the same two frames (a pause and a resume
    // at once were once written as one press, so the replay ran paused from there on).
    [Theory]
    [InlineData("3:p 7:r")]
    [InlineData("3:pr")]
    [InlineData("3:p 5:rp 8:r")]
    [InlineData("3:prp 6:r")]
    [InlineData("2:pr 3:pr 4:p 5:rp 6:rp 9:r")]
    public void Presses_between_frames_replay_as_the_game_saw_them(string script)
    {
        var dir = Dir();
        try
        {
            var file = Path.Combine(dir, "keys.txt");
            var ops = script.Split(' ').Select(t => t.Split(':')).ToDictionary(t => int.Parse(t[0], System.Globalization.CultureInfo.InvariantCulture), t => t[1]);
            const int frames = 12;
            var seen = new List<(bool, bool, bool)>();
            using (var g = GameHarness.Boot(scene: 1))
            using (var rec = new InputRecorder(file, 1280, 720))
            {
                bool down = false;
                int frame = 0;
                var own = g.Host.InputScript;
                // As the window's host reports them: the state at the sample, and each press queued since the last.
                g.Host.InputScript = input =>
                {
                    own?.Invoke(input);
                    if (ops.TryGetValue(frame, out var o))
                    {
                        down = o[^1] == 'p';
                        foreach (var c in o) if (c == 'p') { input.LatchKey(Key.Escape, true); if (!down) input.LatchKey(Key.Escape, false); }
                    }
                    input.SetKey(Key.Escape, down);
                    frame++;
                };
                for (int f = 0; f < frames; f++)
                {
                    g.Frame();
                    var i = g.World.Input;
                    rec.Note(i);
                    seen.Add((i.GetKey(Key.Escape), i.GetKeyDown(Key.Escape), i.GetKeyUp(Key.Escape) && !i.GetKey(Key.Escape)));
                }
            }
            var replay = InputReplay.Load(file);
            using var h = GameHarness.Boot(scene: 1);
            var ownH = h.Host.InputScript;
            h.Host.InputScript = input => { ownH?.Invoke(input); replay.Apply(input); };
            for (int f = 0; f < frames; f++)
            {
                h.Frame();
                var i = h.World.Input;
                Assert.Equal(seen[f], (i.GetKey(Key.Escape), i.GetKeyDown(Key.Escape), i.GetKeyUp(Key.Escape) && !i.GetKey(Key.Escape)));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // A line that is not an event is a usage error naming the line, not a silent different drive.
    [Theory]
    [InlineData("12 down Warp")]
    [InlineData("twelve down W")]
    [InlineData("12 click 10")]
    public void A_file_that_is_not_a_recording_is_refused(string line)
    {
        var dir = Dir();
        try
        {
            var file = Path.Combine(dir, "bad.txt");
            File.WriteAllLines(file, new[] { "# trellovan input, window 1280x720", "3 down W", line });
            var (code, _, err) = WindowTests.Run(new[] { "--headless", "--replay", file, "--frames", "10", "--data-dir", Path.Combine(dir, "d") });
            Assert.Equal(2, code);
            Assert.Contains("bad.txt:3", err);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
