using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Tests;

/// <summary>The cab: indicators and hazards, from keys, the pad and the on-screen buttons.</summary>
public class IndicatorTests
{
    // Each step is a key, a pad button or a click on a button ("@name"); the state is what the bus shows after them.
    public static TheoryData<string, SignalState> Presses => new()
    {
        { "Q", SignalState.Left },
        { "E", SignalState.Right },
        { "E E", SignalState.Off },
        { "Q E", SignalState.Right },
        { "Z", SignalState.Hazards },
        { "Q Z Z", SignalState.Left },
        { "Z E Z", SignalState.Right },      // a side chosen under the hazards shows once they are off
        { "E Z E Z", SignalState.Off },
        { "PadX", SignalState.Left },
        { "PadB", SignalState.Right },
        { "PadBack", SignalState.Hazards },
        { "@right_indicator", SignalState.Right },
        { "@hazard_btn @hazard_btn", SignalState.Off },
        { "@left_indictor @hazard_btn", SignalState.Hazards },
    };

    [Theory, MemberData(nameof(Presses))]
    public void Presses_show_on_the_bus_its_buttons_and_tick(string steps, SignalState expected)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        var signal = s.Bus.GetComponent<TurnSignal>()!;
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith('@')) Assert.True(g.Click(step[1..]), step);
            else g.Press(Enum.Parse<Key>(step));
            g.Frame();
        }
        Assert.Equal(expected, signal.state);
        bool left = false, right = false, leftButton = false, rightButton = false, hazardButton = false;
        var lb = g.Get<Button>("left_indictor"); var rb = g.Get<Button>("right_indicator"); var hb = g.Get<Button>("hazard_btn");
        var off = (lb.color, rb.color, hb.color);
        int ticks = signal.ticks;
        for (int i = 0; i < 90; i++)
        {
            g.Frame();
            left |= signal.lamps.All(l => l.activeInHierarchy);
            right |= signal.rightLamps.All(l => l.activeInHierarchy);
            leftButton |= !lb.color.Equals(off.Item1); rightButton |= !rb.color.Equals(off.Item2); hazardButton |= !hb.color.Equals(off.Item3);
        }
        Assert.Equal(expected is SignalState.Left or SignalState.Hazards, left);
        Assert.Equal(expected is SignalState.Right or SignalState.Hazards, right);
        Assert.Equal(left, leftButton); // the hazards blink both arrows, as a dashboard does
        Assert.Equal(right, rightButton);
        Assert.Equal(expected == SignalState.Hazards, hazardButton);
        Assert.Equal(expected != SignalState.Off, signal.ticks - ticks >= 4);
        if (expected == SignalState.Off) Assert.Equal(ticks, signal.ticks);
    }

    // A side cancels itself after its own turn, not after the other way; the hazards never do.
    [Theory]
    [InlineData("E", Key.D, SignalState.Off)]
    [InlineData("Q", Key.A, SignalState.Off)]
    [InlineData("E", Key.A, SignalState.Right)]
    [InlineData("Z", Key.D, SignalState.Hazards)]
    public void A_side_cancels_after_its_turn(string press, Key steer, SignalState after)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        var signal = s.Bus.GetComponent<TurnSignal>()!;
        g.Press(Enum.Parse<Key>(press)); g.Frame();
        float yaw0 = s.Pm.transform.yaw;
        g.Hold(Key.W); g.Hold(steer);
        g.WaitFor(() => MathF.Abs(((s.Pm.transform.yaw - yaw0 + 540f) % 360f) - 180f) > 80f, "a turn of 80°", 1800);
        g.Release(steer); g.Seconds(1.5f); g.ReleaseAll();
        Assert.Equal(after, signal.state);
    }

    // An indicator switched on early is still on after the player paused to look at the road: its time-out
    // counts the drive, not the minutes on the pause panel (it once went off a few seconds after the resume).
    [Fact]
    public void A_pause_does_not_use_up_the_indicator()
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        var signal = s.Bus.GetComponent<TurnSignal>()!;
        g.Press(Key.Q); g.Frame();
        g.Press(Key.Escape); g.Frame();
        Assert.True(g.Shown("pause_pannel"));
        int ticks = signal.ticks;
        g.Seconds(signal.cancelAfterSeconds + 5f);
        Assert.Equal(ticks, signal.ticks);                 // no ticking while paused either
        g.Press(Key.Escape); g.Frame();
        Assert.False(g.Shown("pause_pannel"));
        g.Seconds(2f);
        Assert.Equal(SignalState.Left, signal.state);
    }
}

/// <summary>The driving views: chase, top-down and the seat, stepped through by V, its pad button or VIEW, and kept.</summary>
public class ViewTests
{
    static string Showing(GameHarness g) => g.World.Render.ActiveCamera!.gameObject.name;

    // From above, a bend or a post must come into sight in time to steer for it: on the move the view reaches
    // further the way the bus goes (it once showed 12 m ahead of the nose at any speed), and comes back at rest.
    [Fact]
    public void The_top_view_reaches_further_ahead_the_faster_the_bus_goes()
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        g.Press(Key.V); g.Frame();
        Assert.Equal("top_view", Showing(g));
        float half = s.Bus.GetComponent<BoxCollider>()!.size.Z / 2;
        // How far ahead of the nose the top edge of the picture lies.
        float Reach()
        {
            var cam = g.World.Render.ActiveCamera!;
            var bus = s.Bus.transform;
            float seen = cam.transform.position.Y * MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
            return Vector3.Dot(cam.transform.position - bus.position, bus.forward) + seen - half;
        }
        g.Seconds(1f);
        float atRest = Reach();
        g.Hold(Key.W);
        g.WaitFor(() => s.Bus.speedKmh > 20f, "20 km/h", 1200);
        g.Seconds(0.5f);
        float moving = Reach();
        g.Release(Key.W);
        g.Hold(Key.Space);
        g.WaitFor(() => s.Bus.speedKmh < 0.5f, "at rest", 1200);
        g.Release(Key.Space);
        g.Seconds(3f);
        Assert.InRange(atRest, 10f, 14f);
        Assert.True(moving >= atRest + 6f, $"{moving:F1} m ahead at 20 km/h against {atRest:F1} m at rest");
        Assert.InRange(Reach(), atRest - 0.5f, atRest + 0.5f);
    }

    [Theory]
    [InlineData("V"), InlineData("PadY"), InlineData("@view_btn")]
    public void The_camera_key_steps_through_the_views_and_the_next_drive_starts_with_the_last(string how)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        void Step() { if (how.StartsWith('@')) Assert.True(g.Click(how[1..])); else g.Press(Enum.Parse<Key>(how)); g.Frame(); }
        Assert.Equal("Main Camera", Showing(g));
        Step();
        Assert.Equal("top_view", Showing(g));
        Assert.Equal(2, g.PrefInt("camera"));
        Step();
        Assert.Equal("cockpit_view", Showing(g));
        Assert.True(g.Shown("cockpit_dash"), "the cab round the view from the seat");
        Assert.False(s.Pm.transform.Children.Single(c => c.gameObject.name == "driver").gameObject.activeSelf, "no driver in front of the eye");
        Step();
        Assert.Equal("Main Camera", Showing(g));
        Assert.False(g.Shown("cockpit_dash"));
        Step(); Step();

        using var again = g.Restart(2);
        again.Frames(2);
        Assert.True(again.Click("start_btn")); Assert.True(again.Click("seatbealt_btn"));
        again.Frames(2);
        Assert.Equal("cockpit_view", Showing(again));
    }

    // The VIEW button names the key the player gave the camera, and that key is what steps the views.
    [Theory]
    [InlineData(null, "VIEW (V)"), InlineData("C,None,PadY", "VIEW (C)"), InlineData("None,G,PadY", "VIEW (G)"), InlineData("None,None,PadY", "VIEW")]
    public void The_view_button_names_the_camera_key(string? binding, string caption)
    {
        using var s = Spine.Boot(seed: p => { if (binding != null) p["bind_camera"] = binding; }).Ready().ToYard();
        var g = s.g;
        Assert.Equal(caption, g.Text("view_btn_text"));
        if (caption == "VIEW (C)") { g.Press(Key.C); g.Frame(); Assert.Equal("top_view", Showing(g)); }
    }

    // The seat follows the driver setting; the dials read the bus.
    [Theory]
    [InlineData(1, 1), InlineData(2, -1)]
    public void The_seat_sits_on_the_drivers_side_and_the_dials_read_the_bus(int driver, int side)
    {
        using var s = Spine.Boot(seed: p => { p["camera"] = 3; p["driver"] = driver; }).Ready().ToYard();
        var g = s.g;
        g.Hold(Key.W); g.Seconds(3); g.Release(Key.W);
        g.Frame();
        var eye = s.Pm.transform.InverseTransformPoint(g.Object("cockpit_view").transform.position);
        Assert.Equal(side, MathF.Sign(eye.X));
        Assert.Equal(MathF.Round(MathF.Abs(s.Bus.speedKmh)).ToString(), g.Text("cab_speed"));
        Assert.Equal(s.Gm.hud.fu_im.fillAmount, g.Get<Image>("cab_fuel").fillAmount, 3);
    }

    // The on-screen controls, when shown, take the bottom corners: the cab's wheel and dials make way for them.
    [Theory]
    [InlineData(Trellovan.Game.OnScreenControls.Always, false), InlineData(Trellovan.Game.OnScreenControls.Never, true)]
    public void The_cab_wheel_and_dials_make_way_for_the_on_screen_controls(int onScreen, bool cabWheel)
    {
        using var s = Spine.Boot(seed: p => { p["camera"] = 3; p["onscreencontrols"] = onScreen; });
        s.g.Frames(40); // the lesson card up, the driving controls not awake yet
        s.Ready().ToYard();
        var g = s.g;
        g.Frames(8);
        Assert.True(g.Shown("cockpit_dash"));
        Assert.Equal(!cabWheel, g.Shown("steering_wheel_controls") || g.Shown("touch_buttons"));
        Assert.Equal(cabWheel, g.Shown("cab_wheel_holder"));
    }

    // Whatever the view, the finish camera takes over at its moment, and the cab goes with the seat's view.
    [Theory]
    [InlineData(1), InlineData(2), InlineData(3)]
    public void The_finish_camera_keeps_its_moment(int view)
    {
        using var s = Spine.Boot(seed: p => p["camera"] = view).Ready().ToYard();
        var g = s.g;
        var cam = s.Pm.camerachange;
        s.DriveIntoNew("finish");
        float t0 = s.Now;
        s.Until(t0, 5.05f);
        Assert.Same(cam.GetComponent<Camera>(), g.World.Render.ActiveCamera);
        g.Frame();
        Assert.False(g.Shown("cockpit_dash"));
    }
}

/// <summary>Settings, CONTROLS: a key given to an action drives with it, shared keys are shown, DEFAULTS puts them back.</summary>
public class ControlsPageTests
{
    /// <summary>Settings, CONTROLS, reached with the mouse, or by stepping the focus with Tab and pressing Enter or the pad's A.</summary>
    static GameHarness Menu(string device = "mouse")
    {
        var g = GameHarness.Boot(1, seed: p => p["privacy"] = "p");
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        g.Frames(2);
        foreach (var b in new[] { "setting_btn", "controls_btn" })
        {
            if (device == "mouse") { Assert.True(g.Click(b)); continue; }
            for (int i = 0; i < 40 && g.Focused != b; i++) g.Press(Key.Tab);
            Assert.Equal(b, g.Focused);
            g.Press(device == "pad" ? Key.PadA : Key.Enter);
        }
        Assert.True(g.Shown("controls_pannel"));
        return g;
    }

    [Theory]
    [InlineData("mouse"), InlineData("keys"), InlineData("pad")]
    public void A_new_key_accelerates_and_the_old_one_no_longer_does(string device)
    {
        var g = Menu(device);
        if (device == "mouse") Assert.True(g.Click("bind_accelerate_0"));
        else { Assert.Equal("bind_accelerate_0", g.Focused); g.Press(device == "pad" ? Key.PadA : Key.Enter); }
        Assert.Equal("…", g.Text("bind_accelerate_0_text"));
        g.Press(Key.K);
        Assert.Equal("K", g.Text("bind_accelerate_0_text"));
        Assert.Equal("K,Up,None", g.PrefText("bind_accelerate"));

        // Into a drive with the stored keys.
        using var s = Spine.Boot(seed: p => p["bind_accelerate"] = g.PrefText("bind_accelerate")!).Ready().ToYard();
        g.Dispose();
        s.g.Hold(Key.W); s.g.Seconds(2); s.g.Release(Key.W);
        Assert.True(s.Bus.speedKmh < 1f, $"W no longer drives ({s.Bus.speedKmh:0.0} km/h)");
        Assert.StartsWith("K / ↑ drive", s.g.Text("key_hint_text"));
        s.g.Hold(Key.K); s.g.Seconds(2); s.g.Release(Key.K);
        Assert.True(s.Bus.speedKmh > 10f, $"K drives ({s.Bus.speedKmh:0.0} km/h)");
    }

    // The same page from the pause panel: changed without leaving the drive, Esc in a cell keeps the pause, BACK
    // returns to the pause panel on its CONTROLS button, and the drive goes on with the new key.
    [Theory]
    [InlineData("mouse"), InlineData("keys"), InlineData("pad")]
    public void The_keys_change_from_the_pause_panel_and_the_drive_goes_on_with_them(string device)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        Key Pick(Key key, Key pad) => device == "pad" ? pad : key;
        void Press(string name)
        {
            if (device == "mouse") { Assert.True(g.Click(name), name); return; }
            for (int i = 0; i < 12 && g.Focused != name; i++) g.Press(Pick(Key.Down, Key.PadDown));
            Assert.Equal(name, g.Focused);
            g.Press(Pick(Key.Enter, Key.PadA));
        }
        if (device == "mouse") Assert.True(g.Click("pause_btn")); else g.Press(Pick(Key.Escape, Key.PadStart));
        Assert.True(g.Shown("pause_pannel"));
        Press("pause_controls_btn");
        Assert.True(g.Shown("controls_pannel"));
        Press("bind_accelerate_0");
        g.Press(Key.K);
        Assert.Equal("K,Up,None", g.PrefText("bind_accelerate"));
        Press("bind_brakebutton_0");
        g.Press(Key.Escape);
        Assert.True(g.Shown("controls_pannel") && g.Shown("pause_pannel"), "Esc in a cell leaves the cell, not the pause");
        Assert.Equal("Space", g.Text("bind_brakebutton_0_text"));
        if (device == "mouse") Assert.True(g.Click("controls_back_btn")); else g.Press(Pick(Key.Escape, Key.PadB));
        Assert.False(g.Shown("controls_pannel"));
        Assert.True(g.Shown("pause_pannel"), string.Join(", ", g.ShownPanels()));
        if (device != "mouse") Assert.Equal("pause_controls_btn", g.Focused);
        if (device == "mouse") Assert.True(g.Click("resume_btn")); else g.Press(Pick(Key.Escape, Key.PadB));
        Assert.False(g.Shown("pause_pannel"));
        g.Hold(Key.W); g.Seconds(2); g.Release(Key.W);
        Assert.True(s.Bus.speedKmh < 1f, $"W no longer drives ({s.Bus.speedKmh:0.0} km/h)");
        g.Hold(Key.K); g.Seconds(2); g.Release(Key.K);
        Assert.True(s.Bus.speedKmh > 10f, $"K drives ({s.Bus.speedKmh:0.0} km/h)");
    }

    [Fact]
    public void A_shared_key_shows_on_both_rows_a_pad_cell_takes_a_button_and_defaults_undo_it_all()
    {
        using var g = Menu();
        Assert.True(g.Click("bind_accelerate_0"));
        g.Press(Key.H);
        var accel = g.Get<Button>("bind_accelerate_0"); var horn = g.Get<Button>("bind_horn_0"); var brake = g.Get<Button>("bind_brake_0");
        Assert.Equal(accel.color, horn.color);
        Assert.NotEqual(accel.color, brake.color);
        Assert.Equal("H does both ACCELERATE and HORN", g.Text("controls_conflict"));

        // The pad column waits for a pad button: a key is not taken, Esc leaves it as it was.
        Assert.True(g.Click("bind_horn_2"));
        g.Press(Key.J);
        Assert.Equal("…", g.Text("bind_horn_2_text"));
        g.Press(Key.PadRightStick);
        Assert.Equal("R3", g.Text("bind_horn_2_text"));
        Assert.True(g.Click("bind_radio_0"));
        g.Press(Key.Escape);
        Assert.Equal("M", g.Text("bind_radio_0_text"));
        Assert.True(g.Shown("controls_pannel"), "Esc while waiting only stops the wait");

        Assert.True(g.Click("controls_defaults_btn"));
        Assert.Equal("W", g.Text("bind_accelerate_0_text"));
        Assert.Equal("LB", g.Text("bind_horn_2_text"));
        Assert.Equal("", g.Text("controls_conflict"));
        Assert.False(g.HasPref("bind_accelerate"));
        Assert.False(g.HasPref("bind_horn"));
        g.Press(Key.Escape);
        Assert.False(g.Shown("controls_pannel"));
        Assert.True(g.Shown("settingpannel"));
    }
}

/// <summary>Settings, RESET PROGRESS: the question says what goes; keeping changes nothing, RESET starts afresh and keeps the settings.</summary>
public class ProgressResetTests
{
    [Theory]
    [InlineData("keep_click", false), InlineData("escape", false), InlineData("enter", false), InlineData("reset_click", true)]
    public void The_question_names_the_loss_and_only_reset_deletes(string answer, bool gone)
    {
        using var g = GameHarness.Boot(1, seed: p =>
        {
            p["privacy"] = "p"; p["money"] = 4321; p["citylevelunlock"] = 6; p["currentlevel_city"] = 5; p["easyparkinglevelunlock"] = 3;
            p["stars_city_1"] = 3; p["stars_city_2"] = 2; p[Trellovan.Game.Scenes.BusCatalog.Buses[1].name] = 1; p["drivebus"] = 1;
            p["driver"] = 2; p["music"] = 4; p["camera"] = 3; p["bind_horn"] = "J,None,PadLeftBumper";
        });
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        Assert.True(g.Click("setting_btn"));
        Assert.True(g.Click("reset_progress_btn"));
        Assert.True(g.Shown("reset_pannel"));
        var q = g.Text("reset_question");
        foreach (var words in new[] { "4321 coins", "every unlocked level", "1 bought bus", "5 stars", "daily-reward streak", "settings, keys and privacy answer stay" })
            Assert.Contains(words, q);
        g.Frame();
        Assert.Equal("reset_keep_btn", g.Focused ?? "(none)");
        switch (answer)
        {
            case "keep_click": Assert.True(g.Click("reset_keep_btn")); break;
            case "escape": g.Press(Key.Escape); break;
            case "enter": g.Press(Key.Enter); break;
            case "reset_click": Assert.True(g.Click("reset_yes_btn")); break;
        }
        g.Frames(3);
        Assert.False(g.Shown("reset_pannel"));
        if (gone) g.WaitFor(() => g.Shown("mainmenu_pannel") && g.PrefInt("money") == 100, "a fresh menu");
        Assert.Equal(gone ? 100 : 4321, g.PrefInt("money"));
        Assert.Equal(gone ? 1 : 6, g.PrefInt("citylevelunlock"));
        Assert.Equal(gone, !g.HasPref("stars_city_1"));
        Assert.Equal(gone ? 0 : 1, g.PrefInt(Trellovan.Game.Scenes.BusCatalog.Buses[1].name));
        // The settings stay either way.
        Assert.Equal(2, g.PrefInt("driver"));
        Assert.Equal(4, g.PrefInt("music"));
        Assert.Equal(3, g.PrefInt("camera"));
        Assert.Equal("J,None,PadLeftBumper", g.PrefText("bind_horn"));
        Assert.Equal("p", g.PrefText("privacy"));
    }
}

/// <summary>The real window keeps its size, place and full screen from one start to the next.</summary>
[Collection("window")]
public class WindowMemoryTests
{
    [WindowFact(needsInputTool: true)]
    public async Task A_resized_window_and_full_screen_come_back_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trellovan-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var (path, prefix) = WindowTests.FindExecutable();
        var psi = new System.Diagnostics.ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in prefix.Concat(new[] { "--frames", "200", "--scene", "1", "--data-dir", dir, "--mute" })) psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // Until the game ends (its window may take a while to show on a busy machine).
            while (!p.HasExited)
            {
                await Task.Delay(300);
                Tool($"search --pid {p.Id} --name Trellovan windowsize %1 1000 620");
            }
            var first = WindowTests.LastJson(await stdout).GetProperty("window");
            Assert.Equal(1000, first.GetProperty("width").GetInt32());
        }

        var again = WindowTests.LastJson(WindowTests.Run(new[] { "--frames", "20", "--scene", "1", "--data-dir", dir, "--mute" }).stdout).GetProperty("window");
        Assert.Equal((1000, 620, false), (again.GetProperty("width").GetInt32(), again.GetProperty("height").GetInt32(), again.GetProperty("fullscreen").GetBoolean()));

        // Full screen, left by F11's twin in the settings file as a player would leave it, comes back too.
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json")).Replace("\"windowfullscreen\": 2", "\"windowfullscreen\": 1");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        var full = WindowTests.LastJson(WindowTests.Run(new[] { "--frames", "20", "--scene", "1", "--data-dir", dir, "--mute" }).stdout).GetProperty("window");
        Assert.True(full.GetProperty("fullscreen").GetBoolean());
        // The command line's size wins for its run.
        var given = WindowTests.LastJson(WindowTests.Run(new[] { "--frames", "20", "--scene", "1", "--data-dir", dir, "--mute", "--width", "800", "--height", "500" }).stdout).GetProperty("window");
        Assert.Equal(800, given.GetProperty("width").GetInt32());
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void The_window_draws_with_the_kept_choices_and_the_command_lines_scale()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trellovan-gfx-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        GameHarness.WritePrefs(dir, new Dictionary<string, object> { ["renderscale"] = 60, ["viewdistance"] = 1, ["vsync"] = 2, ["framecap"] = 30, ["antialias"] = 2, ["uiscale"] = 90 });
        var kept = WindowTests.LastJson(WindowTests.Run(new[] { "--frames", "20", "--scene", "2", "--data-dir", dir, "--mute" }).stdout).GetProperty("graphics");
        Assert.Equal((0.6, 1, false, false, 30), (Math.Round(kept.GetProperty("render_scale").GetDouble(), 2), kept.GetProperty("view_distance").GetInt32(),
            kept.GetProperty("antialias").GetBoolean(), kept.GetProperty("vsync").GetBoolean(), kept.GetProperty("frame_cap").GetInt32()));
        Assert.Equal(0.9, kept.GetProperty("ui_scale").GetDouble(), 2);
        var given = WindowTests.LastJson(WindowTests.Run(new[] { "--frames", "20", "--scene", "2", "--data-dir", dir, "--mute", "--render-scale", "0.5", "--ui-scale", "1.5" }).stdout).GetProperty("graphics");
        Assert.Equal((0.5, 1.5), (Math.Round(given.GetProperty("render_scale").GetDouble(), 2), Math.Round(given.GetProperty("ui_scale").GetDouble(), 2)));
        Directory.Delete(dir, true);
    }

    static void Tool(string args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(WindowFactAttribute.InputTool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var x = System.Diagnostics.Process.Start(psi)!;
        x.WaitForExit(5000);
    }
}

/// <summary>Settings, GRAPHICS: each choice kept at once, by mouse, keys or pad, and read back by the next start and the window.</summary>
public class GraphicsPageTests
{
    [Fact]
    public void Choices_are_kept_at_once_and_the_next_start_shows_them()
    {
        using var g = GameHarness.Boot(1, seed: p => p["privacy"] = "p");
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        Assert.True(g.Click("setting_btn"));
        Assert.True(g.Click("graphics_btn"));
        Assert.True(g.Shown("graphics_pannel"));
        Assert.Equal("100 %", g.Text("render_scale_text"));
        // Keys alone: the slider has the focus, Left steps it down by ten.
        g.Frame();
        Assert.Equal("render_scale_slider", g.Focused);
        g.Press(Key.Left); g.Press(Key.PadLeft);
        Assert.Equal("80 %", g.Text("render_scale_text"));
        Assert.Equal(80, g.PrefInt("renderscale"));
        foreach (var b in new[] { "view_far_btn", "antialias_off_btn", "vsync_off_btn", "framecap_30_btn" }) Assert.True(g.Click(b), b);
        Assert.Equal((3, 2, 2, 30), (g.PrefInt("viewdistance"), g.PrefInt("antialias"), g.PrefInt("vsync"), g.PrefInt("framecap")));
        var chosen = g.Get<Button>("view_far_btn").color;
        Assert.NotEqual(chosen, g.Get<Button>("view_normal_btn").color);
        g.Press(Key.Escape);
        Assert.False(g.Shown("graphics_pannel"));

        using var again = g.Restart(1);
        again.WaitFor(() => again.Shown("mainmenu_pannel"), "the main menu");
        Assert.True(again.Click("setting_btn"));
        Assert.True(again.Click("graphics_btn"));
        Assert.Equal("80 %", again.Text("render_scale_text"));
        Assert.Equal(chosen, again.Get<Button>("view_far_btn").color);
        Assert.Equal(chosen, again.Get<Button>("framecap_30_btn").color);
    }
}

/// <summary>The mirrors: the rear-view mirror from the seat, the small rear view behind the bus, none from above; the switch on GRAPHICS turns them off.</summary>
public class MirrorTests
{
    [Theory]
    [InlineData(1, 1, "rear_view"), InlineData(3, 1, "rear_mirror"), InlineData(2, 1, ""), InlineData(1, 2, ""), InlineData(3, 2, "")]
    public void Each_view_shows_its_own_mirror_and_the_switch_hides_them(int view, int mirrors, string shown)
    {
        using var s = Spine.Boot(seed: p => { p["camera"] = view; p["mirrors"] = mirrors; }).Ready().ToYard();
        var g = s.g;
        g.Frames(3);
        foreach (var (frame, camera) in new[] { ("rear_view", "rear_view_camera"), ("rear_mirror", "rear_mirror_view") })
        {
            Assert.Equal(frame == shown, g.Shown(frame));
            Assert.Equal(frame == shown, g.Get<Camera>(camera).enabled);
        }
        // Behind the bus and looking back.
        if (shown != "")
        {
            var cam = g.Object(shown == "rear_view" ? "rear_view_camera" : "rear_mirror_view").transform;
            Assert.True(Vector3.Dot(cam.forward, s.Pm.transform.forward) < -0.9f, "it looks back");
        }
        // The drawn view is never a mirror's.
        Assert.False(g.World.Render.ActiveCamera!.isMirror);
    }
}
