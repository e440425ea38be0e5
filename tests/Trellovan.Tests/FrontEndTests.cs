/*
 * Boots the game headlessly through GameHarness, presses buttons and keys by name, and compares
 * what is shown, what is stored in the preferences and which scene is loaded with what a player
 * would expect. Many tests start from Menu, which waits for the main menu without a network, and
 * then walk a space-separated list of buttons with ClickAll. Tests that need the splash,
 * advertisements or the city boot the harness themselves. Page state is read through the game's
 * static instances, such as Uimanger and audiomanger, so a harness has to be up before they are
 * used. Two tests boot twice on one data folder to check what outlives a run.
 */
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;
using Trellovan.Game;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>The front end as a player meets it: the menu's pages, level pages, garage, settings, loading, odd stored values.</summary>
public class FrontEndTests
{
    /// <summary>
    /// Without a network the exit question and a level's load come at once instead of after an
    /// advertisement, so a test can check the page straight after the press.
    /// </summary>
    static readonly Action<HeadlessHost> Offline = h => h.Reachability = NetworkReachability.NotReachable;

    /// <summary>
    /// Returns once the main menu is up; the caller disposes the harness. The seed fills the stored
    /// preferences the run starts from, and giving two calls the same data folder lets the second
    /// run read what the first one stored.
    /// </summary>
    static GameHarness Menu(Action<Dictionary<string, object>>? seed = null, string? dataDir = null)
    {
        var g = GameHarness.Boot(1, Offline, dataDir, seed);
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        g.Frames(2);
        return g;
    }

    /// <summary>
    /// The random part of the name keeps each test's stored preferences apart from those of other
    /// tests and earlier runs. The test that asks for the folder deletes it as its last step, once
    /// both of its harnesses are disposed.
    /// </summary>
    static string FreshDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "trellovan-front-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Presses the buttons from left to right and stops at the first that cannot be pressed, naming
    /// it. Empty entries are dropped, so an empty list or a trailing space presses nothing extra;
    /// the street sounds test relies on that.
    /// </summary>
    static void ClickAll(GameHarness g, string buttons)
    {
        foreach (var b in buttons.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(g.Click(b), $"{b} could not be pressed");
    }

    /// <summary>
    /// The shown and hidden columns are checked only after the last press. A card that opens over
    /// the main menu lists mainmenu_pannel as shown, as the exit question does, while a page that
    /// replaces it, such as the garage or the settings, lists it as hidden.
    /// </summary>
    [Theory]
    // presses from the main menu | shown afterwards | hidden afterwards
    [InlineData("play_btn", "garage_pannel buses", "mainmenu_pannel")]
    [InlineData("play_btn garage_back_btn", "mainmenu_pannel buses", "garage_pannel")]
    [InlineData("play_btn select_btn", "mode_pannel", "garage_pannel buses mainmenu_pannel")]
    [InlineData("play_btn select_btn mode_back_btn", "garage_pannel buses", "mode_pannel")]
    [InlineData("play_btn select_btn city_mode_btn", "cityparking_level level_pannel1_city", "mode_pannel level_pannel2_city")]
    [InlineData("play_btn select_btn city_mode_btn level_next_city", "level_pannel2_city", "level_pannel1_city")]
    [InlineData("play_btn select_btn city_mode_btn level_next_city level_previews_city", "level_pannel1_city", "level_pannel2_city")]
    [InlineData("play_btn select_btn city_mode_btn city_back_btn_1", "mode_pannel", "cityparking_level")]
    [InlineData("play_btn select_btn easy_mode_btn", "easyparking_level", "mode_pannel")]
    [InlineData("play_btn select_btn easy_mode_btn easyparking_level_back_btn_1", "mode_pannel", "easyparking_level")]
    [InlineData("play_btn select_btn easy_mode_btn level_next_easy", "level_pannel2_easy", "level_pannel1_easy")]
    [InlineData("play_btn select_btn offroad_mode_btn offroadparking_level_back_btn_1", "mode_pannel", "offroadparking_level")]
    [InlineData("play_btn select_btn offroad_mode_btn level_next_offroad", "level_pannel2_offroad", "level_pannel1_offroad")]
    [InlineData("setting_btn", "settingpannel", "mainmenu_pannel")]
    [InlineData("setting_btn settingback_btn", "mainmenu_pannel", "settingpannel")]
    [InlineData("exit_btn", "exit_pannel mainmenu_pannel", "")]                  // offline: at once
    [InlineData("exit_btn exit_no_btn", "mainmenu_pannel", "exit_pannel")]
    [InlineData("offer_btn", "offerpannel mainmenu_pannel offer_badge", "coin_pannel")]
    [InlineData("offer_btn offer_coins_btn", "coin_pannel", "offerpannel")]
    [InlineData("offer_btn offer_back_btn", "mainmenu_pannel", "offerpannel")]
    [InlineData("coins_btn", "coin_pannel mainmenu_pannel", "offerpannel")]
    [InlineData("coins_btn coin_offers_btn", "offerpannel", "coin_pannel coin_badge")]
    [InlineData("coins_btn coin_back_btn", "mainmenu_pannel", "coin_pannel")]
    [InlineData("daily_reward_btn", "dailyrewrd_pannel mainmenu_pannel", "dailyrewards_pannel")]
    [InlineData("calendar_btn", "dailyrewards_pannel mainmenu_pannel", "dailyrewrd_pannel")]
    // too few coins in the garage, on to free coins and the offers, and back: the garage, not the main menu over it
    [InlineData("play_btn next_bus_btn buy_btn buy_yes_btn suffient_coins_btn coin_offers_btn offer_back_btn", "garage_pannel buses", "mainmenu_pannel offerpannel coin_pannel suffient_money")]
    public void The_menu_buttons_lead_where_the_navigation_table_says(string presses, string shown, string hidden)
    {
        using var g = Menu();
        ClickAll(g, presses);
        foreach (var s in shown.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.True(g.Shown(s), $"{s} should be shown after {presses}");
        // An empty column, as in the row for exit_btn alone, splits into no names and so checks
        // nothing.
        foreach (var h in hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.False(g.Shown(h), $"{h} should be hidden after {presses}");
    }

    /// <summary>
    /// The unlock counter is the number of the newest playable level: 1 is a fresh start, 4 lies on
    /// the first page, 7 on the second, and 11 means that all ten levels are completed.
    /// </summary>
    [Theory]
    [InlineData("city", 1)]
    [InlineData("city", 4)]
    [InlineData("city", 11)]
    [InlineData("easy", 1)]
    [InlineData("easy", 4)]
    [InlineData("easy", 11)]
    [InlineData("offroad", 1)]
    [InlineData("offroad", 7)]
    [InlineData("offroad", 11)]
    public void Level_buttons_show_completed_newest_and_locked_from_the_unlock_counter(string key, int unlock)
    {
        var mode = key == "city" ? GameMode.City : key == "easy" ? GameMode.Parking : GameMode.Offroad;
        using var g = Menu(p => { p[mode.unlockKey] = unlock; p["privacy"] = "p"; });   // events are counted with consent
        ClickAll(g, $"play_btn select_btn {key}_mode_btn");
        for (int n = 1; n <= 10; n++)
        {
            var b = g.Get<Button>($"level_{key}_{n}");
            // The marks are found by child position, so reordering the children of a level button
            // breaks this test. Child 0 is up on levels not yet completed, child 2 on locked ones.
            bool todo = b.GetChild(0).gameObject.activeSelf, locked = b.GetChild(2).gameObject.activeSelf;
            var state = (b.interactable, todo, locked);
            // The triple is pressable, to-do mark, lock mark. With unlock 4, levels 1 to 3 give
            // (true, false, false), level 4 gives (true, true, false) and levels 5 to 10 give
            // (false, true, true).
            var want = n < unlock ? (true, false, false) : n == unlock ? (true, true, false) : (false, true, true);
            Assert.True(want == state, $"level {n} with unlock {unlock}: {state}, expected {want}");
        }
        // At 11 there is no newest level left to start, so those rows end with the marks.
        if (unlock > 10) return;
        // The newest level has the focus when its page opens, and pressing it starts it.
        if (unlock > 5) Assert.True(g.Click("level_next_" + key));
        // For unlock 7 the arrow to the second page has just been pressed, since the first page
        // holds levels 1 to 5. A frame passes before the focus is read.
        g.Frame();
        Assert.Equal($"level_{key}_{unlock}", g.Focused);
        Assert.True(g.Click($"level_{key}_{unlock}"));
        Assert.True(g.Shown("loading_pannel"));                       // offline: no advertisement step, the load starts at once
        // The chosen level is kept in two places, the mode's stored key and the selection object,
        // and both have to agree before the driving scene loads.
        Assert.Equal(unlock, g.PrefInt(mode.currentKey));
        Assert.Equal(unlock, levelselection.instance!.current_level);
        g.WaitFor(() => g.Scene == mode.sceneIndex, "the mode's driving scene");
        Assert.Contains(mode.Event("Started_Level_") + unlock, g.Events());
        // The driving scene plays that mode's level: a bay to park in, or the city's finish.
        g.WaitFor(() => Levelsmanger.instance != null && Component.IsAlive(Levelsmanger.instance), "the level");
        // City levels have no bay while parking and offroad levels have one, so "not city" and
        // "has a bay" must be the same answer.
        Assert.Equal(!mode.IsCity, Levelsmanger.instance!.bay != null);
        Assert.Equal(unlock, Levelsmanger.instance.number);
    }

    /// <summary>
    /// Starts at bus 0 and steps back to the last bus, forward to bus 0 again, then forward to bus
    /// 1. The stored index changes with the press itself, while the name is read a frame later.
    /// </summary>
    [Fact]
    public void The_garage_browses_round_both_ways_and_remembers_the_bus_on_show()
    {
        using var g = Menu();
        int last = BusCatalog.Count - 1;
        ClickAll(g, "play_btn");
        Assert.Equal(BusCatalog.Buses[0].title, g.Text("bus_name"));
        Assert.True(g.Shown("select_btn"));                           // the first bus is free
        ClickAll(g, "prev_bus_btn");
        Assert.Equal(last, g.PrefInt("selectedbus"));
        g.Frame();
        Assert.Equal(BusCatalog.Buses[last].title, g.Text("bus_name"));
        // The last bus is not owned here, so the buy button takes the place of the select button.
        Assert.True(g.Shown("buy_btn") && !g.Shown("select_btn"));
        Assert.Equal(BusCatalog.Buses[last].price.ToString(), g.Text("price_txt"));
        Assert.True(g.Shown(BusCatalog.Buses[last].name + "_model") && !g.Shown(BusCatalog.Buses[0].name + "_model"));
        ClickAll(g, "next_bus_btn");
        Assert.Equal(0, g.PrefInt("selectedbus"));
        ClickAll(g, "next_bus_btn garage_back_btn");                  // leaving keeps the locked bus stored
        Assert.Equal(1, g.PrefInt("selectedbus"));
    }

    /// <summary>
    /// Browsing stores a bus index whether or not the bus is owned, so the stored index and the bus
    /// that is driven can differ. Bus 2 browsed but not bought gives bus 0, the free one; bought,
    /// it gives bus 2.
    /// </summary>
    [Theory]
    // browsed bus | bought | bus on the menu's stand and in the city
    [InlineData(2, false, 0)]
    [InlineData(2, true, 2)]
    [InlineData(0, false, 0)]
    public void The_menu_and_the_city_show_the_last_owned_bus_chosen(int browsed, bool bought, int driven)
    {
        // Ownership is a preference under the bus's own name, separate from the selectedbus index.
        // The same seed serves both boots below.
        Action<Dictionary<string, object>> seed = p => { p["selectedbus"] = browsed; if (bought) p[BusCatalog.Buses[browsed].name] = 1; };
        string Model(int i) => BusCatalog.Buses[i].name + "_model";
        using (var g = Menu(seed))
        {
            // Checking every model, not just the expected one, also catches a second bus left
            // standing on the stand.
            for (int i = 0; i < BusCatalog.Count; i++) Assert.Equal(i == driven, g.Shown(Model(i)));
            ClickAll(g, "play_btn next_bus_btn");                      // browsing shows the next bus, locked or not
            g.Frame();
            Assert.True(g.Shown(Model(browsed + 1)));
            ClickAll(g, "garage_back_btn");
            g.Frame();
            for (int i = 0; i < BusCatalog.Count; i++) Assert.Equal(i == driven, g.Shown(Model(i)));
            // For browsed 2 and bought, the key now holds 3 while the stand is back to bus 2:
            // leaving the garage changes the model shown, not the stored index.
            Assert.Equal(browsed + 1, g.PrefInt("selectedbus"));     // the stored key still names the bus last browsed
        }
        // This boot seeds selectedbus with the browsed index again, so the city is tested with the
        // row's own values and not with the index the menu run ended on.
        using var city = GameHarness.Boot(2, seed: p => { seed(p); p["privacy"] = "p"; p["currentlevel_city"] = 1; });
        city.WaitFor(() => Component.IsAlive(Gamemanger.instance) && Component.IsAlive(Gamemanger.instance!.player), "the bus");
        Assert.Equal(BusCatalog.Buses[driven].name, Gamemanger.instance!.player.name);
    }

    /// <summary>
    /// The step forward and back matters because the card has to follow the bus now on show:
    /// returning to bus 0 must give the free text, not the price of bus 1 seen a moment before.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_details_card_prices_the_bus_on_show_and_never_an_owned_one(bool backToOwned)
    {
        using var g = Menu();
        ClickAll(g, "play_btn next_bus_btn");                          // a bus still to buy
        if (backToOwned) ClickAll(g, "prev_bus_btn");                   // and back to the free one
        g.Frame();
        ClickAll(g, "details_btn");
        Assert.True(g.Shown("bus_details_pannel"));
        Assert.Equal(backToOwned ? garagemanger.FreeText : BusCatalog.Buses[1].price.ToString(), g.Text("price_txt1"));
    }

    /// <summary>
    /// The price is set to 100, so the two rows sit on either side of the limit: 100 coins buy the
    /// bus and leave 0, while 99 are one short and stay unspent.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_bus_is_bought_with_exactly_enough_coins_and_stays_bought(int money, bool bought)
    {
        var dir = FreshDir();
        var bus = BusCatalog.Buses[1];
        using (var g = Menu(p => { p["money"] = money; p["selectedbus"] = 1; }, dir))
        {
            // Set after the boot, because the garage instance exists only then. It fixes the price
            // for this run, so the row's coin figures do not depend on the catalogue.
            garagemanger.Instance!.buses_data[1].price = 100;
            ClickAll(g, "play_btn buy_btn");
            Assert.True(g.Shown("buy_pannel"));
            ClickAll(g, "buy_yes_btn");
            Assert.False(g.Shown("buy_pannel"));
            Assert.Equal(bought ? 0 : 99, g.PrefInt("money"));
            Assert.Equal(!bought, g.Shown("suffient_money"));
            Assert.Equal(bought, g.HasPref(bus.name));
            g.Frame();
            Assert.Equal(bought, g.Shown("select_btn"));
            Assert.Equal(bought, garagemanger.Instance.particle!.isPlaying);   // the garage's effect marks a purchase
            // Only a refused purchase has a dialog to dismiss; after a bought bus the next check
            // confirms that none came up.
            if (!bought) ClickAll(g, "suffient_ok_btn");
            Assert.False(g.Shown("suffient_money"));
        }
        // Runs on the same folder with no seed, after the first harness is disposed, so everything
        // it finds was stored by the first run. The stored index is still 1, and the garage
        // therefore opens on the bus in question.
        using (var again = Menu(dataDir: dir))
        {
            ClickAll(again, "play_btn");
            Assert.Equal(bought, again.Shown("select_btn"));
            Assert.Equal(!bought, again.Shown("buy_btn"));
            Assert.Equal(bought ? 0 : 99, again.PrefInt("money"));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// These settings use 1 for the first choice and 2 for the second: on and off for the sounds,
    /// wheel and arrows for the steering, left and right for the driver's side.
    /// </summary>
    [Fact]
    public void Settings_start_all_on_and_every_press_flips_what_is_stored()
    {
        using var g = Menu();
        // The key names mislead: "sound" is the switch for the music, while "music" holds the
        // number of the chosen track, here track 1.
        foreach (var k in new[] { "sfx", "sound", "music", "changesteering", "driver" }) Assert.Equal(1, g.PrefInt(k));
        ClickAll(g, "setting_btn");
        Assert.True(g.Shown("sound_music_btn_on") && !g.Shown("sound_music_btn_off"));
        Assert.True(g.Shown("sound_sfx_btn_on") && !g.Shown("sound_sfx_btn_off"));
        Assert.True(g.Shown("steeribg_btn_mark") && !g.Shown("arrow_btn_mark"));
        Assert.True(g.Shown("driveside_left_btn_chosen") && !g.Shown("driveside_right_btn_chosen"));
        var music = audiomanger.instance!.musicsource;
        Assert.True(music.isPlaying);
        // The track may not be ready yet, in which case MusicIfReady gives null and the clip is
        // compared with itself; the line tests the choice of track only once the clip is
        // available.
        Assert.Equal(GameClips.MusicIfReady(1) ?? music.clip, music.clip);

        ClickAll(g, "sound_music_btn");
        Assert.Equal(2, g.PrefInt("sound"));
        Assert.False(music.isPlaying);
        ClickAll(g, "sound_music_btn");
        Assert.Equal(1, g.PrefInt("sound"));
        Assert.True(g.Shown("sound_music_btn_on"));
        ClickAll(g, "arrow_btn driveside_right_btn");
        Assert.Equal(2, g.PrefInt("changesteering"));
        Assert.Equal(2, g.PrefInt("driver"));
        Assert.True(g.Shown("arrow_btn_mark") && g.Shown("driveside_right_btn_chosen") && !g.Shown("driveside_left_btn_chosen"));

        Assert.True(g.Shown("fullscreen_btn_off"));
        ClickAll(g, "fullscreen_btn");
        // Full screen is checked on the host as well as on the button, so a switch that changed
        // only its own picture would fail.
        Assert.True(g.Host.Fullscreen);
        Assert.True(g.Shown("fullscreen_btn_on") && !g.Shown("fullscreen_btn_off"));
    }

    /// <summary>
    /// Starts from a stored 2, which is off. A button that took "on" for granted would store 2
    /// again on the first press and need a second one to turn the sound on.
    /// </summary>
    [Theory]
    [InlineData("sound", "sound_music_btn")]
    [InlineData("sfx", "sound_sfx_btn")]
    public void The_first_press_turns_on_what_was_stored_off(string key, string button)
    {
        using var g = Menu(p => p[key] = 2);
        ClickAll(g, "setting_btn");
        Assert.True(g.Shown(button + "_off"));
        ClickAll(g, button);
        Assert.Equal(1, g.PrefInt(key));
        Assert.True(g.Shown(button + "_on"));
        // Only the "sound" key governs the music source, so the effects row has no source to check
        // here.
        if (key == "sound") Assert.True(audiomanger.instance!.musicsource.isPlaying);
    }

    /// <summary>
    /// Sources flagged as music are left out of the mute, and the two volumes are stored apart from
    /// the on/off switch, which is why the effects volume can be set while effects are off.
    /// </summary>
    [Fact]
    public void Effects_off_silences_every_effect_but_not_the_music_and_the_volumes_are_kept()
    {
        var dir = FreshDir();
        using (var g = Menu(dataDir: dir))
        {
            ClickAll(g, "setting_btn sound_sfx_btn");
            var effects = g.World.FindComponents<AudioSource>(includeInactive: true).Where(s => !s.music).ToList();
            Assert.Contains(audiomanger.instance!.sfxsource, effects);
            Assert.Contains(g.Object("Uimanger").GetComponent<AudioSource>(), effects);  // the button clicks
            // Added after the switch was pressed and checked without a frame in between, so muting
            // only the sources present at the press would not pass.
            var hum = new GameObject("engine_hum").AddComponent<AudioSource>();             // any source the city adds later
            Assert.All(effects.Append(hum), s => Assert.True(s.mute, s.gameObject.name));
            Assert.False(audiomanger.instance.musicsource.mute);

            g.Get<Slider>("music_volume_slider").value = 0.3f;
            g.Get<Slider>("sfx_volume_slider").value = 0.6f;
            Assert.Equal(0.3f, audiomanger.instance.musicsource.volume, 2);
        }
        // Boots straight into scene 2, so no menu runs first and the stored settings must be
        // applied by what the city itself starts.
        using (var again = GameHarness.Boot(2, Offline, dir))
        {
            again.Frames(3);
            Assert.True(audiomanger.instance!.sfxsource.mute);                // effects stay off in a scene started directly
            Assert.Equal(0.3f, audiomanger.instance.musicsource.volume, 2);
            // The effects volume is held once for the whole audio output, while the music volume
            // sits on the music source, hence the two places read here.
            Assert.Equal(0.6f, again.World.Render.Audio.effectsVolume, 2);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// With the time scale at zero, scaled time stands still. A bar or wait driven by it would
    /// freeze, so the load has to progress on something else.
    /// </summary>
    [Fact]
    public void A_load_at_time_scale_zero_advances_the_bar_and_the_label_ends_at_100()
    {
        using var g = Menu();
        // The reference is taken before the load and kept, because the bar is read again after the
        // menu scene has given way to the city.
        var ui = Uimanger.instance!;
        Time.timeScale = 0;
        ui.StartRoutine(ui.LoadAsynchronously(2, false));
        g.Frame();
        Assert.True(g.Shown("loading_pannel"));
        var seen = new List<float>();
        string last = "";
        // The wait's condition also records: each time it is asked while scene 1 is loaded, it
        // samples the bar and the label. Sampling ends with the scene change, so "last" holds the
        // final label the player saw on the loading page.
        g.WaitFor(() => { if (g.Scene == 1) { seen.Add(ui.fill_amount_image!.fillAmount); last = ui.peranstage_text!.text; } return g.Scene == 2; }, "the city");
        Assert.True(seen.Distinct().Count() >= 3, "the bar should move over several frames");
        // Comparing the samples with their sorted copy checks that the bar does not move
        // backwards; equal neighbours are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal("100%", last);
        Assert.Equal(1f, ui.fill_amount_image2!.fillAmount);
    }

    [Fact]
    public void From_the_splash_to_level_one_with_the_keyboard_alone()
    {
        using var g = GameHarness.Boot(0, Offline);
        g.WaitFor(() => g.Shown("privacy_pannel"), "the consent");
        g.Frame();
        g.Press(Key.Enter);                                           // accept
        g.WaitFor(() => g.Scene == 1 && g.Focused == "play_btn", "the main menu with PLAY focused");
        g.Press(Key.Escape);                                          // Esc on the main menu asks before leaving
        Assert.True(g.Shown("exit_pannel"));
        // The question opens with the focus on "no", so an Enter pressed out of habit keeps the
        // game running.
        Assert.Equal("exit_no_btn", g.Focused);
        g.Press(Key.Escape);
        Assert.False(g.Shown("exit_pannel"));
        Assert.Equal("play_btn", g.Focused);
        g.Press(Key.Enter);                                           // garage
        Assert.Equal("select_btn", g.Focused);
        g.Press(Key.Enter);                                           // mode choice
        Assert.Equal("city_mode_btn", g.Focused);
        // The keys are pressed in order: Right moves the focus to easy parking, Left brings it
        // back to the city, and Enter opens the city's levels.
        g.Press(Key.Right, Key.Left, Key.Enter);                      // a look at easy parking and back, then the city
        Assert.Equal("level_city_1", g.Focused);
        g.Press(Key.Enter);
        g.WaitFor(() => g.Scene == 2, "the city");
        Assert.Equal(1, g.PrefInt("currentlevel_city"));
        // Escape was pressed twice on the way, once to raise the exit question and once to dismiss
        // it, and neither may ask the host to quit.
        Assert.False(g.Host.QuitRequested);
    }

    /// <summary>
    /// The app id is appended directly to this prefix, so it has to end where the id begins.
    /// </summary>
    public const string RealStore = "https://store.trellovan.games/details?id=";

    /// <summary>
    /// The rows separate the two reasons for failure: no store page is set, or one is set but the
    /// desktop does not open links. Both use the failure colour, but the player reads a different
    /// note.
    /// </summary>
    [Theory]
    // a store page set | links open on this desktop | what each store button says
    [InlineData(false, true, LinkNote.NoStorePage)]
    [InlineData(true, true, LinkNote.Opening)]
    [InlineData(true, false, LinkNote.CouldNotOpen)]
    public void The_store_buttons_open_the_store_page_or_say_why_not_and_exit_really_quits(bool storeSet, bool linksOpen, string said)
    {
        using var g = Menu();
        g.Host.LinksOpen = linksOpen;
        var ui = Uimanger.instance!;
        if (storeSet) { ui.storeDetailsPrefix = RealStore; ui.appId = "trellovan.citybus"; }
        // The third entry is two presses, as that store button sits on the settings page.
        foreach (var b in new[] { "moregame_btn", "rate_btn", "setting_btn game_page_btn" })
        {
            ClickAll(g, b);
            Assert.Equal(said, LinkNote.Shown);
            Assert.Equal(said == LinkNote.Opening ? LinkNote.Success : LinkNote.Failure, g.Get<Label>("link_note_text").color);
            // The settings page hides the main menu, so it is closed before the exit button is
            // pressed below.
            if (b.StartsWith("setting")) ClickAll(g, "settingback_btn");
        }
        // One link for each of the three buttons when links open; otherwise the list has to stay
        // empty, even with a store page set.
        Assert.Equal(said == LinkNote.Opening ? Enumerable.Repeat(RealStore + "trellovan.citybus", 3) : Array.Empty<string>(), g.Host.OpenedLinks);
        Assert.DoesNotContain(g.Host.OpenedLinks, l => l.Contains(StoreLink.PlaceholderId) || l.Contains("example"));
        ClickAll(g, "exit_btn exit_yes_btn");
        Assert.True(g.Host.QuitRequested);
    }

    /// <summary>
    /// Covers indices outside the catalogue, switch values that mean nothing, text where a number
    /// belongs, money at its extremes, and unlock and level numbers below 1.
    /// </summary>
    public static IEnumerable<object[]> OddValues => new[]
    {
        new object[] { "selectedbus", 9 }, new object[] { "selectedbus", -3 }, new object[] { "music", 42 },
        new object[] { "sound", 7 }, new object[] { "sfx", 0 }, new object[] { "changesteering", 3 },
        new object[] { "driver", -1 }, new object[] { "money", -250 }, new object[] { "money", int.MaxValue },
        new object[] { "bus_metro_blue", "yes" }, new object[] { "music", "loud" },
        new object[] { "citylevelunlock", 0 }, new object[] { "citylevelunlock", -7 }, new object[] { "citylevelunlock", "4" },
        new object[] { "currentlevel_city", -1 }, new object[] { "easyparkinglevelunlock", 0 }, new object[] { "currentlevel_offroad", -3 },
    };

    /// <summary>
    /// The odd value has to stay as it was stored while the menu works round it. One log line is
    /// expected per start, not one for each reader of the value.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddValues))]
    public void Odd_stored_values_open_the_menu_sensibly_with_one_log_line_and_are_kept(string key, object value)
    {
        using var g = Menu(p => p[key] = value);
        Assert.Single(g.Log, l => l.Contains("stored values out of range"));
        // Integers are compared as text. For a text value both sides are null, so this line passes
        // and the next one does the check.
        Assert.Equal(value is int i ? i.ToString() : null, value is int ? g.PrefInt(key).ToString() : null);
        if (value is string s) Assert.Equal(s, g.PrefText(key));
        int money = g.PrefInt("money");
        Assert.Equal(Coins.Text(money), g.Text("money_text1"));
        ClickAll(g, "play_btn");
        // Either button will do: what matters is that an index such as 9 or -3 still lands on a
        // real bus, with a name and one of the two actions.
        Assert.True(g.Shown("select_btn") || g.Shown("buy_btn"));
        Assert.NotEqual("", g.Text("bus_name"));
        ClickAll(g, "garage_back_btn setting_btn");
        Assert.True(g.Shown("settingpannel"));
        Assert.DoesNotContain(g.Log, l => l.Contains("error") || l.Contains("Exception"));
        // Whatever an unlock holds, level 1 can be played.
        var city = levelselection.instance!;
        // Redraws the city buttons without opening their page. By the counter alone, an unlock of
        // 0 or -7 would leave level 1 locked as well, since 1 is greater than both.
        city.unlocklevels_city();
        Assert.True(city.levels_city_btn[0].interactable);
    }

    /// <summary>
    /// An unlock of 7 makes the pilot turn to the second page, so its list of presses proves that
    /// it looks for the newest level and does not simply take the first button.
    /// </summary>
    [Fact]
    public void The_menu_pilot_plays_from_the_splash_into_the_newest_level()
    {
        using var g = GameHarness.Boot(0, Offline, seed: p => p["citylevelunlock"] = 7);
        var pilot = new MenuPilot(_ => { });
        g.Host.InputScript = pilot.Drive;
        g.WaitFor(() => g.Scene == 2, "the city", 3000);
        Assert.Equal(7, g.PrefInt("currentlevel_city"));
        Assert.Equal(new[] { "accept_btn", "play_btn", "select_btn", "city_mode_btn", "level_next_city", "level_city_7" }, pilot.Pressed);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_menus_top_rows_keep_clear_of_the_top_banner_and_every_row_stays_on_screen(int w, int h)
    {
        using var g = GameHarness.Boot(1, host => { host.ScreenWidth = w; host.ScreenHeight = h; }, seed: p => p["privacy"] = "p");
        g.World.SetService(new AdNetworkSettings { LatencySeconds = 0 });
        g.WaitFor(() => g.Shown("mainmenu_pannel") && AdsController.Instance != null, "the main menu");
        var ads = g.Ads();
        g.Ready();
        ads.ShowBanner();
        g.Settle();
        g.Frames(2);
        Assert.True(ads.bannerView!.IsVisible, "the banner is up");
        var ui = Uimanger.instance!;
        // The pages are opened one after another in a single run, so the order counts: each action
        // starts from the state its predecessor left, and the garage and calendar entries first
        // undo the page before them.
        var pages = new (string page, Action open, string[] widgets)[]
        {
            ("main", () => { }, new[] { "menu_title", "menu_subtitle", "setting_btn", "moregame_btn", "exit_btn", "coin_chip", "daily_reward_btn", "play_btn", "rate_btn" }),
            ("garage", () => { ui.mainmenu_pannel!.SetActive(false); ui.backaftergarage(); }, new[] { "garage_back_btn", "bus_name_plate", "coin_chip", "select_btn" }),
            ("calendar", () => { ui.backafterplay(); ui.daily_reward(); }, new[] { "calendar_title", "calendar_close_btn", "calendar_claim_btn" }),
            // the pages over Settings, each a card of its own
            ("controls", () => ControlsPage.instance!.Open(), new[] { "controls_pannel_title", "controls_head_pad_1", "bind_accelerate_0", "bind_hazards_2", "controls_defaults_btn", "controls_back_btn" }),
            ("privacy", () => PrivacySettings.instance!.Open(), new[] { "privacy_settings_pannel_title", "privacy_accept_btn", "privacy_back_btn" }),
            ("reset", () => ProgressReset.instance!.Ask(), new[] { "reset_pannel_title", "reset_keep_btn", "reset_yes_btn" }),
            ("graphics", () => GraphicsPage.instance!.Open(), new[] { "graphics_pannel_title", "render_scale_slider", "framecap_none_btn", "graphics_back_btn" }),
        };
        foreach (var (page, open, widgets) in pages)
        {
            open();
            g.Frames(2);
            g.World.Ui.Layout();
            // The banner's area is taken from what was really drawn with the advertisement's
            // texture, not from the position the banner was asked to have.
            var covered = g.World.Gui.Draws.Where(d => d.texture == ads.tex).Select(d => d.rect).ToList();
            // Without this check a banner that was not drawn would leave nothing to compare, and
            // the overlap test below would pass without testing anything.
            Assert.NotEmpty(covered);
            var rects = widgets.Select(n => (n, r: g.Get<Widget>(n).screenRect)).ToList();
            foreach (var (n, r) in rects)
            {
                Assert.True(g.Shown(n), $"{page}: {n} is shown");
                foreach (var c in covered) Assert.False(Overlap(r, c), $"{w}x{h} {page}: {n} at {r} under the banner at {c}");
                Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{w}x{h} {page}: {n} at {r} is off the screen");
                // Compares each widget with the others on its page and skips the pair of a widget
                // with itself, which would overlap.
                foreach (var (m, o) in rects) Assert.True(n == m || !Overlap(r, o), $"{w}x{h} {page}: {n} at {r} overlaps {m} at {o}");
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from x 0 to 10
    /// and another starting at x 10 are clear of each other.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Source 1, the murmur, plays under the music, and source 2, the whole street, plays when the
    /// music is off. The stored flag goes from 0 to 2 to 1 on successive presses, and only 2 means
    /// off. In the fifth row the press turns the music off, so the street takes over from the
    /// murmur; in the last, the flag is 2 and neither plays, although the music comes on.
    /// </summary>
    [Theory]
    // stored music on/off and track | presses on the settings page | street sounds stored, murmur plays, whole street plays
    [InlineData(1, 3, "", 0, true, false)]
    [InlineData(2, 3, "", 0, false, true)]
    [InlineData(1, 4, "street_sounds_btn", 2, false, false)]
    [InlineData(1, 4, "street_sounds_btn street_sounds_btn", 1, true, false)]
    [InlineData(1, 5, "sound_music_btn", 0, false, true)]
    [InlineData(2, 5, "street_sounds_btn sound_music_btn", 2, false, false)]
    public void The_street_sounds_switch_keeps_the_music_track_and_plays_the_source_the_music_setting_picks(int sound, int track, string presses, int stored, bool murmur, bool busy)
    {
        using var g = Menu(p => { p["sound"] = sound; p["music"] = track; });
        ClickAll(g, "setting_btn " + presses);
        g.Frame();
        // The music switch and the track number are separate keys, so neither button may disturb
        // the chosen track.
        Assert.Equal(track, g.PrefInt("music"));
        Assert.Equal(stored, g.PrefInt(soundmanger.FlagKey));
        var street = soundmanger.instance!;
        Assert.Equal(new[] { murmur, busy }, new[] { street.sounds[1]!.enabled, street.sounds[2]!.enabled });
        Assert.NotNull(street.sound_music_btn);
        // 0, the value before any press, counts as on just as 1 does.
        bool on = stored != 2;
        Assert.Equal(on, g.Shown("street_sounds_btn_on"));
        Assert.Equal(!on, g.Shown("street_sounds_btn_off"));
    }

    [Fact]
    public void Each_main_menu_button_sends_its_own_event_and_the_game_page_button_opens_the_checked_store_page()
    {
        using var g = Menu(p => p["privacy"] = "p");          // events are counted with consent
        var ui = Uimanger.instance!;
        foreach (var (button, ev) in MainPanel.Events)
        {
            // Counted before the press, so the check is for exactly one more event whatever has
            // been sent already.
            int before = g.Events().Count(e => e == ev);
            Assert.True(g.Click(button), $"{button} could not be pressed");
            g.Frame();
            Assert.Equal(before + 1, g.Events().Count(e => e == ev));
            ui.backafterplay();                                         // back to the main page for the next button
            // Closes by hand the cards a button may have opened over the main page, so the next
            // button is pressed from a bare menu. Pages or a share sheet that do not exist are
            // passed over.
            foreach (var page in new[] { ui.settingpannel, ui.offerpannel, ui.coin_pannel, ui.exit_pannel, ui.dailyrewrd_pannel, ui.dailyrewards_pannel })
                page?.SetActive(false);
            g.Find("share_sheet")?.SetActive(false);
            g.Frame();
        }
        // The counts above would also pass if two buttons shared an event name, so the names are
        // checked to be distinct.
        Assert.Equal(MainPanel.Events.Length, MainPanel.Events.Select(e => e.analyticsEvent).Distinct().Count());

        ClickAll(g, "setting_btn game_page_btn");
        Assert.Empty(g.Host.OpenedLinks); // this build has no store page: no placeholder address leaves the game
        Assert.Equal(LinkNote.NoStorePage, LinkNote.Shown);
    }

    [Fact]
    public void Back_from_the_settings_by_keys_leaves_the_focus_on_settings_and_a_new_visit_starts_at_play()
    {
        using var g = Menu();
        Assert.Equal("play_btn", g.Focused);
        Assert.True(g.Click("setting_btn"));
        g.Press(Key.Escape);
        Assert.True(g.Shown("mainmenu_pannel"));
        Assert.Equal("setting_btn", g.Focused);
        // Enter presses the focused settings button and Backspace leaves again, which shows that
        // the restored focus is a working one and that both back keys return to it.
        g.Press(Key.Enter, Key.Backspace);
        Assert.Equal("setting_btn", g.Focused);
        // Other ways round the main page still open at its main button.
        ClickAll(g, "play_btn garage_back_btn");
        g.Frame();
        Assert.Equal("play_btn", g.Focused);
    }

    /// <summary>
    /// On a fresh start only level 1 is unlocked, so the second page has no level to focus. The
    /// focus falls to the arrow leading back, and Enter on it returns to level 1.
    /// </summary>
    [Fact]
    public void A_level_page_with_every_level_locked_gives_the_keys_its_page_arrow()
    {
        using var g = Menu();
        ClickAll(g, "play_btn select_btn city_mode_btn level_next_city");
        g.Frame();
        Assert.Equal("level_previews_city", g.Focused);
        g.Press(Key.Enter);
        Assert.True(g.Shown("level_pannel1_city"));
        Assert.Equal("level_city_1", g.Focused);
    }

    /// <summary>
    /// Boots with a network and stored consent, as the video needs an advertisement to show. The
    /// two rows differ in card, status text and payment: 100 coins or 250.
    /// </summary>
    [Theory]
    [InlineData("coins_btn", "coin", "coin_status", 100)]
    [InlineData("offer_btn", "offer", "offer_status", 250)]
    public void A_watched_video_pays_its_coins_and_the_card_says_so(string opener, string video, string status, int coins)
    {
        using var g = GameHarness.Boot(1, seed: p => p["privacy"] = "p");
        g.World.SetService(new AdNetworkSettings { LatencySeconds = 0 });
        g.WaitFor(() => g.Shown("mainmenu_pannel") && AdsController.Instance != null, "the main menu");
        g.Ready();
        int before = g.PrefInt("money");
        ClickAll(g, opener + " " + video);
        // The overlay has to be up after 3.1 seconds, and after 5.2 more the close button has to
        // accept the press. Shortening either wait can make the test press too early.
        g.Seconds(3.1f);
        Assert.True(g.Shown("rewarded_overlay"));
        g.Seconds(5.2f);
        g.Settle();
        Assert.True(g.Click("ad_close_btn"));
        g.Settle();
        g.Frame();
        // The balance is compared with the one read before the video and only after the overlay is
        // closed, so a payment missed or made twice would show.
        Assert.Equal(before + coins, g.PrefInt("money"));
        Assert.True(g.Shown(status));
        Assert.Equal($"You got {coins} coins!", g.Text(status));
    }
}
