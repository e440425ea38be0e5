/*
 * Drives complete city levels in a simulated game and checks what the player sees, what is stored
 * and when it happens. Each test boots its own game from seeded preferences, gets past the opening
 * panels where it needs to, then triggers a finish or fuel zone, an empty tank or a pause. Time
 * moves only as the tests run frames, so the order of presses, waits and assertions is part of
 * what is checked. A reload replaces Gamemanger.instance, so tests keep the old instance and wait
 * for a different one whose currentLevel is set. Buttons on the completion panel stay locked for
 * about three seconds, so tests either wait that out or call the handler directly.
 */
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;
using Trellovan.Engine.Packages.Vehicle;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>The end of a level, the gas station, the empty tank, pause and the in-game controls, played through the real buttons and keys.</summary>
public class LevelLoopTests
{
    /// <summary>
    /// Seeds the preferences before the game starts. A null unlock leaves citylevelunlock
    /// unwritten, and the extra seeding runs last, so it can override what was set before it.
    /// </summary>
    static Spine Boot(int level, int? money = 100, int? unlocked = null, Action<Dictionary<string, object>>? more = null) =>
        Spine.Boot(level: level, money: money, seed: p =>
        {
            if (unlocked != null) p["citylevelunlock"] = unlocked.Value;
            more?.Invoke(p);
        });

    /// <summary>
    /// Takes two frames: one with the key down and one with it up. The frame after the release lets
    /// a second press of the same key count as a new press instead of a long hold.
    /// </summary>
    static void Press(GameHarness g, Key k) { g.Hold(k); g.Frame(); g.Release(k); g.Frame(); }

    [Fact]
    public void The_first_completion_of_level_1_switches_camera_celebrates_stores_the_reward_with_the_unlock_and_counts_it_up()
    {
        using var s = Boot(1).Ready().ToYard();
        var g = s.g;
        var cam = s.Pm.camerachange;
        s.DriveIntoNew("finish");
        // The moment the zone is entered is the zero point for the whole finish sequence. Each
        // step is bracketed by 0.05 s on both sides, such as 4.95 and 5.05 for the camera, so a
        // step that comes early fails as surely as one that comes late.
        float t0 = s.Now;

        s.Until(t0, 4.95f);
        Assert.False(cam.activeSelf);
        Assert.False(g.Shown("celerbation"));
        s.Until(t0, 5.05f);
        Assert.True(cam.activeSelf, "the finish camera at 5 s");
        Assert.Same(cam.GetComponent<Camera>(), g.World.Render.ActiveCamera);
        Assert.False(Levelsmanger.instance!.finishpoint.activeSelf);
        Assert.True(g.Shown("celerbation"));
        var orbitFrom = cam.transform.position;
        s.Until(t0, 6.95f);
        Assert.False(g.Shown("finish_text"));
        Assert.True(Vector3Distance(orbitFrom, cam.transform.position) > 0.3f, "the finish camera circles the bus");
        s.Until(t0, 7.05f);
        Assert.True(g.Shown("finish_text"), "the caption at 7 s");
        s.Until(t0, 9.95f);
        Assert.False(g.Shown("complete_pannel"));
        // Just before 10 s nothing has been stored yet: the level number and the completion event
        // change together with the panel, not when the zone is entered.
        Assert.Equal(1, g.PrefInt("currentlevel_city"));
        Assert.DoesNotContain("Complete_Level_1", g.Events());

        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 30);
        Assert.InRange(s.Now - t0, 9.99f, 10.05f);
        Assert.Contains("Complete_Level_1", g.Events());
        Assert.Equal(2, g.PrefInt("currentlevel_city"));
        Assert.Equal(2, g.PrefInt("citylevelunlock"));
        Assert.False(g.Shown("finish_text"));
        Assert.Equal("LEVEL COMPLETE!", g.Text("complete_title"));
        // Level 1 pays 200 plus a bonus of 50. With the 100 coins seeded by default, that gives
        // the balance of 350 checked below.
        Assert.Equal("200", g.Text("level_txt2"));
        Assert.Equal("50", g.Text("bonus_txt"));
        Assert.True(g.Shown("coins"));
        Assert.Equal(1, s.Gm.sounds.finish_sound.playCount);
        Assert.Equal(1, s.Gm.sounds.cash_sound.playCount);

        // The coins are stored with the unlock; the total counts up one value a frame and the chip with it.
        var seen = new List<string> { g.Text("total_amount_text") };
        // Sampled before the first counting frame, so the list starts at the old balance of 100
        // although the stored balance is already 350.
        var chip = new List<int> { int.Parse(g.Text("money_text1")) };
        while (s.Gm.isCounting)
        {
            // Checked on every counting frame: the count-up is display only, so leaving in the
            // middle of it cannot lose coins.
            Assert.Equal(350, g.PrefInt("money"));
            g.Frame();
            if (seen[^1] != g.Text("total_amount_text")) seen.Add(g.Text("total_amount_text"));
            chip.Add(int.Parse(g.Text("money_text1")));
        }
        // 26 values from 0 to 250 in steps of 10. A skipped or repeated step would change the
        // list.
        Assert.Equal(Enumerable.Range(0, 26).Select(i => (i * 10).ToString()), seen);
        Assert.Equal(100, chip[0]);
        // Comparing the list with its sorted copy shows that the chip never drops on its way from
        // 100 to 350.
        Assert.Equal(chip.OrderBy(m => m), chip);
        Assert.Equal(350, chip[^1]);
        Assert.False(g.Shown("coins"));
        Assert.True(g.Shown("next_btn") && g.Shown("restart_complete_btn") && g.Shown("home_complete_btn"));
    }

    static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    /// <summary>Runs a finish zone through to the paid count-up.</summary>
    static void Complete(Spine s)
    {
        // Expects a freshly booted game with the opening panels still up. It returns once the
        // count-up is over, which can be before the panel's buttons unlock, so callers that click
        // them must wait first.
        s.Ready().ToYard();
        s.DriveIntoNew("finish");
        s.g.WaitFor(() => s.g.Shown("complete_pannel"), "the completion panel", 700);
        s.g.WaitFor(() => !s.Gm.isCounting, "the count-up", 200);
    }

    /// <summary>
    /// The paid amounts follow 100 times the level played plus 150: level 2 pays 350 and level 10
    /// pays 1150. Saved values 0 and 11 both play level 1 and pay 250. The unlock afterwards is the
    /// larger of the old unlock and the new saved level, so 8 stays 8 after level 2, while 3
    /// becomes 6 after level 5.
    /// </summary>
    [Theory]
    [InlineData(2, 8, 3, 8, 350)]     // a replay leaves the newer levels open
    [InlineData(2, 2, 3, 3, 350)]
    [InlineData(5, 3, 6, 6, 650)]
    [InlineData(10, 10, 11, 11, 1150)]
    [InlineData(11, 11, 2, 11, 250)]  // all done: level 1 is played again; nothing unlocked is lost
    [InlineData(0, 1, 2, 2, 250)]
    public void A_completion_stores_the_next_level_and_only_ever_raises_the_unlock(int saved, int unlocked, int savedAfter, int unlockedAfter, int paid)
    {
        using var s = Boot(saved, money: 1000, unlocked: unlocked);
        Complete(s);
        Assert.Equal(savedAfter, s.g.PrefInt("currentlevel_city"));
        Assert.Equal(unlockedAfter, s.g.PrefInt("citylevelunlock"));
        Assert.Equal(1000 + paid, s.g.PrefInt("money"));
        Assert.Equal(paid.ToString(), s.g.Text("total_amount_text"));
    }

    [Fact]
    public void After_level_10_the_panel_says_the_city_is_complete_and_offers_restart_and_home()
    {
        using var s = Boot(10, unlocked: 10);
        var g = s.g;
        Complete(s);
        Assert.Equal("CITY COMPLETE!", g.Text("complete_title"));
        Assert.Contains("ten levels", g.Text("complete_subtitle"));
        Assert.False(g.Shown("next_btn"));
        g.Seconds(3.1f); // the level-win wait unlocks the buttons
        Assert.Same(g.Get<Button>("home_complete_btn"), g.World.Ui.Focused);
        var first = s.Gm;
        Assert.True(g.Click("restart_complete_btn"), "restart reacts");
        // The completion has already moved the saved level on to 11, and the event carries that
        // number although level 10 is the one replayed.
        Assert.Contains("Complete_Restart_Button_Level_11", g.Events());
        // Restart steps the saved level back from 11 to 10 so that the reload picks the level just
        // played. The unlock keeps its 11.
        Assert.Equal(10, g.PrefInt("currentlevel_city"));
        Assert.Equal(11, g.PrefInt("citylevelunlock"));
        // A new instance alone is not enough: currentLevel must be set as well before its number
        // can be read.
        g.WaitFor(() => Gamemanger.instance != first && Gamemanger.instance!.currentLevel != null, "level 10 loaded again", 300);
        Assert.Equal(10, Gamemanger.instance!.currentLevel.number);
    }

    [Fact]
    public void Home_from_the_completion_panel_pays_what_is_still_counting_and_loads_the_menu()
    {
        using var s = Boot(3);
        var g = s.g;
        s.Ready().ToYard();
        s.DriveIntoNew("finish");
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 700);
        g.Frames(5);
        // Confirms that the test really is inside the count-up; otherwise the payment check below
        // would pass without testing the interruption.
        Assert.True(s.Gm.isCounting);
        // Locked during the level-win wait: the press does nothing.
        Assert.False(g.Click("home_complete_btn"));
        var settings = settingmode.instance!;
        // Calls the handler directly, because the locked button cannot reach it while the coins
        // are still counting.
        settings.home_city_traffic();
        // Level 3 pays 450. The shown total jumps straight to the full amount instead of stopping
        // at the value the count had reached.
        Assert.Equal(100 + 450, g.PrefInt("money"));
        Assert.Equal("450", g.Text("total_amount_text"));
        Assert.Contains("Complete_Menu_Button_Level_4", g.Events());
        Assert.True(g.Shown("home_loading_pannel"));
        Assert.False(g.Shown("peranstage_text"));
        g.WaitFor(() => g.Scene == 1, "the menu", 300);
        Assert.Equal(550, g.PrefInt("money"));
    }

    [Theory]
    [InlineData("next")]
    [InlineData("restart")]
    public void Next_or_restart_during_the_count_up_pays_the_whole_reward_at_once(string button)
    {
        using var s = Boot(4);
        var g = s.g;
        s.Ready().ToYard();
        s.DriveIntoNew("finish");
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 700);
        g.Frames(3);
        var first = s.Gm;
        // The handlers are called directly because three frames after the panel opens its buttons
        // are still locked.
        if (button == "next") first.nextbtn(); else first.restart();
        if (button == "next") first.nextbtn(); // a second press starts no second load
        Assert.Equal(100 + 550, g.PrefInt("money"));
        g.WaitFor(() => Gamemanger.instance != first && Gamemanger.instance!.currentLevel != null, "the city loaded again", 300);
        // The same balance is checked again after the reload, so a reward paid a second time by
        // the interrupted count or by the new scene would show up here.
        Assert.Equal(100 + 550, g.PrefInt("money"));
        // Next plays the level already stored at completion, 5, while restart goes back to 4. The
        // unlock is 5 in both cases.
        Assert.Equal(button == "next" ? 5 : 4, Gamemanger.instance!.currentLevel.number);
        Assert.Equal(1f, g.TimeScale);
        Assert.Equal(5, g.PrefInt("citylevelunlock"));
    }

    /// <summary>
    /// Level 2 pays 350. From 100 below the integer limit the sum would overflow, so the balance
    /// stops at int.MaxValue and one line is logged. From -5000 it simply becomes -4650: a negative
    /// balance is valid and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue, true)]
    [InlineData(-5000, -5000 + 350, false)]
    public void A_reward_never_wraps_the_balance_past_the_integer_limit(int money, int after, bool logged)
    {
        using var s = Boot(2, money: money);
        Complete(s);
        Assert.Equal(after, s.g.PrefInt("money"));
        Assert.Equal(logged ? 1 : 0, s.g.Log.Count(l => l.Contains("the coin balance stays at")));
    }

    [Fact]
    public void The_gas_station_counts_121_prices_in_about_12_s_fills_the_tank_charges_330_and_finishes_the_level()
    {
        using var s = Boot(5, money: 100);
        var g = s.g;
        s.Ready().ToYard();
        s.Gm.hud.fu_im.fillAmount = 0.4f;
        s.DriveIntoNew("fuel");
        float t0 = s.Now;
        Assert.True(g.Shown("fuel_pannel"));
        var prices = new List<string>();
        float lastChange = t0;
        // The window is slightly longer than the 13.1 s the station takes, so the checks after the
        // loop see the finish already under way, with the driving controls hidden.
        while (s.Now - t0 < 13.2f)
        {
            var p = g.Text("fuel_price");
            // Records a price only when it differs from the last one, so the list holds the
            // distinct prices in order and lastChange ends as the time of the final step.
            if (prices.Count == 0 || prices[^1] != p) { prices.Add(p); lastChange = s.Now; }
            g.Frame();
        }
        // The opening 0 plus 120 steps of 3.5, one about every 0.1 s, which is where the 12 s come
        // from.
        Assert.Equal(121, prices.Count);
        Assert.Equal(new[] { "0", "3.5", "7", "10.5" }, prices.Take(4));
        // Adding 3.5 exactly 120 times would give 420. The displayed text is 419.9997, and the
        // test pins that text as it is.
        Assert.Equal("419.9997", prices[^1]);
        Assert.InRange(lastChange - t0, 11.9f, 12.1f);
        Assert.Equal(1f, s.Gm.hud.fuel_image.fillAmount);
        Assert.InRange(s.Gm.hud.fu_im.fillAmount, 0.98f, 1f); // full, and burning again since
        // The charge is a fixed 330, not the price on the pump: 100 - 330 = -230. The tank is
        // filled even though the player cannot cover it.
        Assert.Equal(-230, g.PrefInt("money"));
        Assert.True(s.Gm.hud.fuel_price2.enabled);
        Assert.Equal("Remining Balance:-230", g.Text("fuel_price2"));
        Assert.False(g.Shown("drv_canvas"));
        Assert.True(g.Shown("fuel_pannel"), "the station panel stays under the finish");

        g.WaitFor(() => g.Shown("complete_pannel"), "the completion after the station", 700);
        // The station's 13.1 s are followed by the same 10 s finish sequence that a finish zone
        // starts.
        Assert.InRange(s.Now - t0, 13.1f + 10f - 0.05f, 13.1f + 10f + 0.1f);
        g.WaitFor(() => !s.Gm.isCounting, "the count-up", 200);
        // The reward is added to the negative balance: -230 + 650 = 420.
        Assert.Equal(-230 + 650, g.PrefInt("money"));
        Assert.Equal(6, g.PrefInt("currentlevel_city"));
    }

    [Fact]
    public void Pausing_during_the_station_count_holds_it_and_resuming_goes_on_from_the_same_price()
    {
        using var s = Boot(5);
        var g = s.g;
        s.Ready().ToYard();
        s.DriveIntoNew("fuel");
        g.Seconds(3f);
        Press(g, Key.Escape);
        Assert.True(g.Shown("pause_pannel"));
        Assert.Equal(0f, g.TimeScale);
        // The price and the bar are read only after the pause has taken hold, so a step made
        // during the key press itself cannot upset the comparison.
        string held = g.Text("fuel_price");
        float fill = s.Gm.hud.fuel_image.fillAmount;
        g.Seconds(4f);
        Assert.Equal(held, g.Text("fuel_price"));
        Assert.Equal(fill, s.Gm.hud.fuel_image.fillAmount);
        Press(g, Key.Escape); // the pause panel's back action: resume
        Assert.False(g.Shown("pause_pannel"));
        Assert.Equal(1f, g.TimeScale);
        g.Seconds(0.25f);
        float next = float.Parse(g.Text("fuel_price"), System.Globalization.CultureInfo.InvariantCulture);
        float was = float.Parse(held, System.Globalization.CultureInfo.InvariantCulture);
        // At one step of 3.5 every 0.1 s, a quarter of a second allows one to three steps, 3.5 to
        // 10.5, with 0.1 of slack for rounding. A count that restarted from 0 would give a
        // negative difference.
        Assert.InRange(next - was, 3.4f, 10.6f);
    }

    [Fact]
    public void Restart_from_the_pause_at_the_pumps_cancels_the_station_and_the_next_visit_fills_the_gauge_pays_once_and_ends_alone()
    {
        using var s = Boot(5, money: 100);
        var g = s.g;
        s.Ready().ToYard();
        s.Gm.hud.fu_im.fillAmount = 0.4f;
        s.DriveIntoNew("fuel");
        g.Seconds(3f);
        Assert.InRange(s.Gm.hud.fu_im.fillAmount, 0.5f, 0.7f); // the gauge rises with the station's bar
        Press(g, Key.Escape);
        Assert.True(g.Click("restart_btn"));
        Assert.False(g.Shown("fuel_pannel"));
        Assert.True(g.Shown("drv_canvas"));
        Assert.True(Vector3Distance(Levelsmanger.instance!.playerposition.position, s.Pm.transform.position) < 0.01f, "back at the start");
        // Longer than the 13.1 s a station visit needs. If the restart had left the count running,
        // the charge and the finish would both have happened by now.
        g.Seconds(15f);
        Assert.Equal(100, g.PrefInt("money"));
        Assert.False(s.Gm.isFinishing);
        Assert.True(g.Shown("drv_canvas"), "the controls stay: the station was cancelled");
        Assert.False(g.Shown("complete_pannel"));

        // A nearly empty tank at the pumps never runs dry there, and the completion comes alone.
        s.ToYard(along: 100);
        // Panel names differ by case only: fuel_pannel is the station's panel and FUEL_PANNEL is
        // the one for an empty tank.
        s.Gm.hud.fu_im.fillAmount = 0.05f;
        s.DriveIntoNew("fuel");
        float low = 1f;
        // Looks at every frame of the 13 s instead of only the end, since a brief dip to zero or a
        // panel that opened and closed again would otherwise go unnoticed.
        for (int f = 0; f < 60 * 13; f++) { g.Frame(); low = MathF.Min(low, s.Gm.hud.fu_im.fillAmount); Assert.False(g.Shown("FUEL_PANNEL"), "no empty tank at the pumps"); }
        Assert.True(low > 0f);
        Assert.Equal(1f, s.Gm.hud.fu_im.fillAmount);
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion after the station", 700);
        Assert.False(g.Shown("fuel_pannel"));
        Assert.False(g.Shown("FUEL_PANNEL"));
        g.WaitFor(() => !s.Gm.isCounting, "the count-up", 200);
        // One charge and one reward: 100 - 330 + 650 = 420. The cancelled first visit has cost
        // nothing.
        Assert.Equal(100 - Gamemanger.FuelCharge + 650, g.PrefInt("money"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void Esc_or_B_closes_the_level_card_as_start_does(Key back)
    {
        using var s = Boot(3);
        var g = s.g;
        Assert.True(g.Shown("start_pannel"));
        Press(g, back);
        Assert.False(g.Shown("start_pannel"));
        Assert.True(g.Shown("seatbealtpannel"));
        Assert.False(g.Shown("pause_pannel"));
    }

    [Fact]
    public void Restart_from_the_completion_panel_replays_the_level_with_its_music()
    {
        using var s = Boot(1);
        var g = s.g;
        // The same source is held across the reload, so the last check is about the source that
        // the finish muted.
        var music = audiomanger.instance!.musicsource;
        s.Ready().ToYard();
        s.DriveIntoNew("finish");
        Assert.True(music.mute, "the finish mutes the music for the celebration");
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 700);
        g.Seconds(3.1f); // the level-win wait unlocks the buttons
        var first = s.Gm;
        Assert.True(g.Click("restart_complete_btn"));
        g.WaitFor(() => Gamemanger.instance != first && Gamemanger.instance!.currentLevel != null, "level 1 again", 600);
        Assert.Equal(1, Gamemanger.instance!.currentLevel.number);
        Assert.False(music.mute, "the replay has its music");
    }

    [Fact]
    public void An_empty_tank_offers_a_free_refill_that_drives_on_and_can_come_back_or_a_restart_of_the_level()
    {
        using var s = Boot(1, money: 100);
        var g = s.g;
        s.Ready();
        g.Frames(20);
        // Leaves fuel for two and a half frames of burning, so the tank runs out on the third,
        // well within the wait of 10.
        s.Gm.hud.fu_im.fillAmount = 2.5f * Gamemanger.FuelPerFrame;
        g.WaitFor(() => g.Shown("FUEL_PANNEL"), "the empty-tank panel", 10);
        g.Frame();
        Assert.Same(g.Get<Button>("refill_btn"), g.World.Ui.Focused);
        Press(g, Key.Enter); // the keyboard alone
        Assert.False(g.Shown("FUEL_PANNEL"));
        Assert.True(g.Shown("drv_canvas"));
        Assert.False(s.Bus.rigid.isKinematic);
        // The balance is unchanged, which is what makes the refill free, unlike the 330 charged at
        // the station.
        Assert.Equal(100, g.PrefInt("money"));
        Assert.InRange(s.Gm.hud.fu_im.fillAmount, 0.99f, 1f);

        // Empties the tank a second time to show that a refill does not use up the offer.
        s.Gm.hud.fu_im.fillAmount = 2.5f * Gamemanger.FuelPerFrame;
        g.WaitFor(() => g.Shown("FUEL_PANNEL"), "the empty-tank panel again", 10);
        var first = s.Gm;
        Assert.True(g.Click("fuel_restart_btn"));
        Assert.True(g.Shown("loading_pannel"));
        // This restart reloads the city and brings a new Gamemanger, whereas the restart on the
        // pause panel puts the bus back within the running scene.
        g.WaitFor(() => Gamemanger.instance != first && Gamemanger.instance!.currentLevel != null, "level 1 again", 300);
        Assert.Equal(1, Gamemanger.instance!.currentLevel.number);
        Assert.Equal(1, g.PrefInt("currentlevel_city"));
    }

    [Theory]
    [InlineData("resume", "mouse")]
    [InlineData("resume", "keys")]
    [InlineData("resume", "pad")]
    [InlineData("restart", "mouse")]
    [InlineData("restart", "keys")]
    [InlineData("home", "mouse")]
    [InlineData("home", "pad")]
    public void The_pause_panel_holds_the_game_and_resumes_restarts_or_goes_home(string action, string device)
    {
        using var s = Boot(4);
        var g = s.g;
        s.Ready();
        // Drives away and then brakes to a stop, so that the pause position differs from the start
        // position and a restart can be told from a resume.
        g.Hold(Key.W); g.Seconds(2f); g.Release(Key.W);
        g.Hold(Key.Space); g.WaitFor(() => s.Bus.speed < 0.05f, "a stop", 300); g.Release(Key.Space); g.Frame();
        var spawn = Levelsmanger.instance!.playerposition.position;
        if (device == "mouse") Assert.True(g.Click("pause_btn"));
        else Press(g, device == "pad" ? Key.PadStart : Key.Escape);
        Assert.True(g.Shown("pause_pannel"));
        Assert.False(g.Shown("drv_canvas"));
        Assert.True(s.Gm.isGamePause);
        Assert.Equal(0f, g.TimeScale);
        var at = s.Pm.transform.position;
        // Kept as the baseline: the fuel must hold still while paused and, after a resume, fall
        // below this value.
        float fuel = s.Gm.hud.fu_im.fillAmount;
        g.Seconds(1f);
        Assert.Equal(at, s.Pm.transform.position);
        Assert.Equal(fuel, s.Gm.hud.fu_im.fillAmount);

        string button = action switch { "resume" => "resume_btn", "restart" => "restart_btn", _ => "home_btn" };
        if (device == "mouse") Assert.True(g.Click(button));
        else
        {
            // Focus begins on resume, and the loop below moves down until it reaches the wanted
            // button, so the test does not depend on how many buttons lie between.
            Key down = device == "pad" ? Key.PadDown : Key.Down, press = device == "pad" ? Key.PadA : Key.Enter;
            Assert.Same(g.Get<Button>("resume_btn"), g.World.Ui.Focused);
            while (g.World.Ui.Focused != g.Get<Button>(button)) Press(g, down);
            Press(g, press);
        }

        // Going home ends the city scene, so this branch returns before the checks on the bus and
        // the driving controls.
        if (action == "home")
        {
            Assert.Contains("Paused_Menu_Button_Level_4", g.Events());
            Assert.True(g.Shown("home_loading_pannel"));
            float bar = g.Get<Image>("home_fill_amount_image").fillAmount;
            g.WaitFor(() => g.Scene == 1, "the menu, with the game paused", 300);
            Assert.True(bar >= 0f);
            return;
        }
        Assert.False(g.Shown("pause_pannel"));
        Assert.True(g.Shown("drv_canvas"));
        Assert.False(s.Gm.isGamePause);
        Assert.Equal(1f, g.TimeScale);
        if (action == "restart") Assert.True(System.Numerics.Vector3.Distance(spawn, s.Pm.transform.position) < 0.01f, "back at the start");
        else Assert.Equal(at, s.Pm.transform.position);
        // A restart is a fresh try with a full tank; either way the tank drains again.
        if (action == "restart") Assert.True(s.Gm.hud.fu_im.fillAmount > 0.99f, "a full tank");
        // After a restart the drain is measured from the refilled tank. After a resume it is
        // measured from the level at the pause, because the tank may already have burned a little.
        float after = s.Gm.hud.fu_im.fillAmount;
        g.Frames(30);
        Assert.True(s.Gm.hud.fu_im.fillAmount < (action == "restart" ? after : fuel), "the tank drains again");
        Assert.False(s.Bus.rigid.isKinematic);
    }

    [Fact]
    public void Home_while_paused_fills_two_bars_without_a_percentage()
    {
        using var s = Boot(2);
        var g = s.g;
        s.Ready();
        Press(g, Key.Escape);
        var bars = new[] { g.Get<Image>("home_fill_amount_image"), g.Get<Image>("home_fill_amount_image2") };
        foreach (var b in bars) b.fillAmount = 0;
        Assert.True(g.Click("home_btn"));
        // The time scale is still 0 here, so the loading bars have to fill without relying on
        // scaled game time.
        Assert.Equal(0f, g.TimeScale);
        float best = 0;
        // Keeps the highest fill seen while the city is still the current scene, since the bars
        // belong to that scene, and compares both bars on each frame so that they move together.
        for (int f = 0; f < 300 && g.Scene == 2; f++) { best = Math.Max(best, bars[0].fillAmount); Assert.Equal(bars[0].fillAmount, bars[1].fillAmount); g.Frame(); }
        Assert.Equal(1, g.Scene);
        Assert.True(best > 0.5f, $"the bars filled (to {best})");
        g.Frames(2);
        Assert.Equal(1f, g.TimeScale); // the menu runs at normal speed again
        Assert.DoesNotContain(g.World.FindByName("home_loading_pannel")?.GetComponentInChildren<Label>()?.text ?? "", new[] { "%" });
    }

    [Fact]
    public void Pause_is_refused_during_the_finish_and_the_start_panels_and_a_lost_window_focus_pauses_the_drive()
    {
        using var s = Boot(6);
        var g = s.g;
        // The first Esc closes the level card and must not open the pause as well. The second one
        // meets the seat-belt panel and does nothing.
        Press(g, Key.Escape);
        Assert.False(s.Gm.isGamePause, "no pause over the start panel");
        Assert.True(g.Shown("seatbealtpannel"), "Esc closed the level card");
        Press(g, Key.Escape);
        Assert.False(s.Gm.isGamePause, "no pause over the seat-belt panel");
        Assert.True(g.Click("seatbealt_btn"));
        s.ToYard();

        g.Host.HasFocus = false;
        g.Frame();
        Assert.True(s.Gm.isGamePause);
        Assert.True(g.Shown("pause_pannel"), "paused at once, with no advertisement");
        Assert.Equal(0f, g.TimeScale);
        g.Frames(10);
        // Losing focus pauses, but regaining it does not resume: the pause lasts until the player
        // ends it.
        g.Host.HasFocus = true;
        g.Frame();
        Assert.True(s.Gm.isGamePause, "coming back leaves the pause to the player");
        Press(g, Key.Escape);
        Assert.False(s.Gm.isGamePause);

        s.DriveIntoNew("finish");
        // Spreads the presses over about the first six seconds of the ten-second finish, so both
        // the part before the camera change and the celebration after it are covered.
        for (int i = 0; i < 3; i++) { Press(g, Key.Escape); g.Seconds(2f); }
        Press(g, Key.PadStart);
        // One frame without focus would pause a normal drive, yet it must not stop the finish.
        g.Host.HasFocus = false; g.Frame(); g.Host.HasFocus = true;
        Assert.False(s.Gm.isGamePause);
        Assert.Equal(1f, g.TimeScale);
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion despite the presses", 600);
    }

    [Fact]
    public void Online_the_pause_shows_an_interstitial_first_and_presses_meanwhile_change_nothing()
    {
        using var s = Spine.Boot(level: 3, online: true);
        var g = s.g;
        // With the gap and the grace both at zero, the limit on how often advertisements appear
        // cannot hold back the one this test waits for.
        g.World.SetService(new AdNetworkSettings { CapGapSeconds = 0, CapGraceSeconds = 0 });   // the cadence without the cap
        // The pause can only lead to an advertisement that has finished loading, so the test waits
        // for that before it starts the drive.
        g.WaitFor(() => AdsController.Instance is { isOrvexInitialized: true } ads && ads.interstitial1 != null && ads.interstitial1.IsLoaded(), "an interstitial ready", 900);
        s.Ready();
        Press(g, Key.Escape);
        // The game stops at once, while the pause panel appears only after the advertisement. The
        // flag and the panel are therefore two separate states.
        Assert.True(s.Gm.isGamePause);
        Assert.Equal(0f, g.TimeScale);
        Assert.True(g.Shown("_LoadingScreen"));
        Assert.False(g.Shown("pause_pannel"));
        Press(g, Key.Escape); // the pause is on its way: nothing more happens
        g.WaitFor(() => g.Shown("interstitial_overlay"), "the interstitial", 200);
        Press(g, Key.PadStart);
        Assert.True(s.Gm.isGamePause);
        Assert.False(g.Shown("pause_pannel"));
        // The close button comes later than the overlay, so it needs a wait of its own.
        g.WaitFor(() => g.Shown("ad_close_btn"), "the close button", 300);
        Assert.True(g.Click("ad_close_btn"));
        g.WaitFor(() => g.Shown("pause_pannel"), "the pause panel after the advertisement", 200);
        Assert.False(g.Shown("_LoadingScreen"));
        Assert.Equal(0f, g.TimeScale);
        Assert.True(g.Click("resume_btn"));
        Assert.Equal(1f, g.TimeScale);
        Assert.False(s.Gm.isGamePause);
    }

    [Fact]
    public void A_city_loaded_in_slow_motion_or_while_paused_starts_at_normal_speed_and_next_brings_the_music_back()
    {
        using var s = Boot(5);
        var g = s.g;
        var music = audiomanger.instance!.musicsource;
        s.Ready().ToYard();
        s.DriveIntoNew("fuel"); // the station ends the level: no finish zone mutes the music
        // The wait is longer than elsewhere because the station's 13.1 s come before the 10 s
        // finish sequence.
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion after the station", 1600);
        music.mute = true; // as a finish zone leaves it
        g.Seconds(3.1f);
        // Set by hand after the buttons have unlocked, so the new city starts from a slowed clock
        // and has to restore normal speed itself.
        Time.timeScale = 0.1f;
        var first = s.Gm;
        Assert.True(g.Click("next_btn"));
        // Checked straight after the click, before the new city has loaded, so it is the next
        // button that restores the music.
        Assert.False(music.mute, "next plays the music as the settings say");
        g.WaitFor(() => Gamemanger.instance != first && Gamemanger.instance!.currentLevel != null, "level 6", 600);
        Assert.Equal(1f, g.TimeScale);
        Assert.False(music.mute);

        // Paused, then a reload from the empty tank.
        var gm = Gamemanger.instance!;
        Time.timeScale = 0f;
        // Called directly because the empty-tank panel is not open here. The case of interest is a
        // reload while the time scale is 0.
        gm.FuelRestartLevel();
        g.WaitFor(() => Gamemanger.instance != gm && Gamemanger.instance!.currentLevel != null, "level 6 again", 600);
        Assert.Equal(1f, g.TimeScale);
    }

    /// <summary>
    /// Stored tracks 1 to 4 move on by one. Track 5 wraps round to 1, and the stored values 0 and
    /// 7, which name no track, also lead to 1.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 1, 2, 3, 4, 5, 1 })]
    [InlineData(1, new[] { 2, 3, 4, 5, 1 })]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(5, new[] { 1 })]
    public void The_radio_steps_through_the_five_tracks_from_the_stored_one(int stored, int[] expected)
    {
        using var s = Boot(1, more: p => { p["music"] = stored; p["sound"] = 1; });
        var g = s.g;
        s.Ready();
        for (int i = 0; i < expected.Length; i++)
        {
            // Alternates between the key and the on-screen button, so both have to advance the
            // same stored track.
            if (i % 2 == 0) Press(g, Key.M); else Assert.True(g.Click("radio_btn"));
            Assert.Equal(expected[i], g.PrefInt("music"));
            Assert.Equal(expected[i], settingmode.instance!.track);
            // Tracks are numbered from 1 but the array starts at 0, so track 3 plays the clip at
            // index 2.
            Assert.Same(audiomanger.instance!.musicsounds[expected[i] - 1].clip, audiomanger.instance.musicsource.clip);
        }
    }

    /// <summary>
    /// A stored 1 means the wheel and 2 the buttons. The unknown value 7 acts as the buttons, and
    /// toggling it gives 1, so the odd value is replaced at the first change.
    /// </summary>
    [Theory]
    [InlineData(1, MobileController.SteeringWheel, 2)]
    [InlineData(2, MobileController.TouchButtons, 1)]
    [InlineData(7, MobileController.TouchButtons, 1)]
    public void The_stored_steering_is_applied_when_the_city_wakes_and_C_or_the_button_toggles_it(int stored, int type, int afterToggle)
    {
        using var s = Boot(1, more: p => p["changesteering"] = stored);
        var g = s.g;
        {
            Assert.Equal(type, MobileController.type);
            var btn = g.Get<Button>("steering_btn");
            bool wheel = type == MobileController.SteeringWheel;
            // The button has two child pictures and exactly one is active: the first for the
            // wheel, the second for the touch buttons.
            Assert.Equal(wheel, btn.GetChild(0).gameObject.activeSelf);
            Assert.Equal(!wheel, btn.GetChild(1).gameObject.activeSelf);
            Assert.True(g.Click("start_btn")); Assert.True(g.Click("seatbealt_btn"));
            Press(g, Key.C);
            Assert.Equal(afterToggle, g.PrefInt("changesteering"));
            Assert.Equal(afterToggle == 1 ? MobileController.SteeringWheel : MobileController.TouchButtons, MobileController.type);
            g.Frame();
            Assert.Equal(afterToggle == 1, g.Shown("steering_wheel_controls"));
            Assert.Equal(afterToggle == 2, g.Shown("touch_buttons"));
            // The second toggle uses the button instead of the key. It lands on the other of the
            // two valid values, so a game that began with 7 goes 7, 1, 2.
            Assert.True(g.Click("steering_btn"));
            Assert.Equal(afterToggle == 1 ? 2 : 1, g.PrefInt("changesteering"));
            Assert.Equal(afterToggle == 1, btn.GetChild(1).gameObject.activeSelf);

            // Counts from the current value, so only the two presses below matter: one by key and
            // one by button, each sounding the horn once.
            int horns = g.Get<AudioSource>("horn").playCount;
            Press(g, Key.H);
            Assert.True(g.Click("horn_btn"));
            Assert.Equal(horns + 2, g.Get<AudioSource>("horn").playCount);
        }
    }
}
