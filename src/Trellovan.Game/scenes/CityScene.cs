using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Scene 2, the city: the map and its ten levels, the chase camera and the easing viewpoint, the level
/// controller with every panel, notice, label, button and sound it holds, and the garage's bus templates.
/// </summary>
public sealed class CityScene : ISceneSource
{
    /// <summary>The offroad mode's scene: the same driving frame round the country instead of the city.</summary>
    readonly bool country;

    public CityScene(bool country = false) { this.country = country; }

    public string Name => country ? "country" : "city";

    public IEnumerable<float> Build()
    {
        SceneCommon.Services();
        SaveNotice.Attach();
        AudioSetup.AddAudioManager();
        SceneCommon.Sun();
        var mode = GameMode.Current;
        int level = mode.LevelToPlay(mode.SavedLevel);

        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 12, -30);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        cam.AddComponent<ChaseCamera>();

        var glide = new GameObject("lerp");
        var glideCam = glide.AddComponent<Camera>();
        glideCam.priority = 5;
        glideCam.fieldOfView = 58f;
        glideCam.enabled = false;
        var ease = glide.AddComponent<lerp>();
        ease.speed = 1f;
        ease.view = glideCam;
        ease.follow = cam.transform;
        yield return 0.05f;

        var city = new CityContent();
        foreach (var f in country ? CountryBuilder.Build(city) : CityBuilder.Build(city)) yield return 0.05f + 0.7f * Math.Clamp(f, 0f, 1f);

        var gmObject = new GameObject("Gamemanger");
        var gm = gmObject.AddComponent<Gamemanger>();
        gmObject.AddComponent<StuckMeter>();
        gm.players = BusTemplates.All();
        gm.buses_data = busdata.From(BusCatalog.Buses);
        gm.levels = city.levels;
        gm.signal = city.signal;
        gm.red_light = city.red_light; gm.red_collider = city.red_collider; gm.red = city.red;
        gm.green_light = city.green_light; gm.green_collider = city.green_collider; gm.green = city.green;
        gm.collider_l3 = city.collider_l3;
        gm.stop_line = city.stop_line;
        gm.ps_walk = city.ps_walk;
        gm.signal?.SetActive(false); // level 2 shows it when it starts

        Sounds(gmObject, gm);
        gm.completion.celerbation = Confetti();
        gm.notices.dangerimage = NoticeArt.HazardMarker();
        yield return 0.85f;

        var extras = DriveUi.Build(gm, level);
        extras.reverse_btn.onClick.AddSceneListener(() =>
        {
            var bus = VehicleSceneManager.Instance.activePlayerVehicle;
            bus?.ToggleReverse();
        });
        var sm = Controls(gmObject, gm, extras);
        // The city's level tasks (the waiting passengers' clock, the par); a parking level has its own clock.
        if (mode.IsCity) LevelTaskUi.Build(gm, extras.hud, CityLevels.All[level - 1], sm.home_city_traffic);
        GuideArt.Build(gm.hud.drv_canvas);
        // A level that ends in a bay: its clock, touches, hint and the card of a failed level.
        var run = gmObject.AddComponent<ParkingRun>();
        ParkingHud.Build(extras.hud, run, gm, () => settingmode.instance?.home_city_traffic());
        if (!mode.burnsFuel) HideForParking(extras.hud);
        var views = CockpitArt.Views(gmObject);
        CockpitArt.ViewButton(gm.hud.drv_canvas, views);
        CockpitArt.Mirrors(views.dash!, gm.hud.drv_canvas);
        if (!mode.IsCity) ParkingHud.Aids(gmObject, views.top!);
        // The indicator control switches the bus's indicator; with the turn sign up it always switches it on.
        gm.hud.left_indictor.onClick.AddSceneListener(() =>
        {
            var signal = VehicleSceneManager.Instance.activePlayerVehicle?.GetComponent<TurnSignal>();
            if (signal == null) return;
            if (gm.notices.traffic_sign_turn != null && gm.notices.traffic_sign_turn.activeInHierarchy) signal.On(); else signal.Toggle();
        });
        extras.right_indicator.onClick.AddSceneListener(() => VehicleSceneManager.Instance.activePlayerVehicle?.GetComponent<TurnSignal>()?.ToggleRight());
        extras.hazard_btn.onClick.AddSceneListener(() => VehicleSceneManager.Instance.activePlayerVehicle?.GetComponent<TurnSignal>()?.ToggleHazards());
        yield return 1f;
    }

    /// <summary>A mode without fuel and passengers shows neither gauge.</summary>
    static void HideForParking(GameObject hud)
    {
        foreach (var name in new[] { "fuel_gauge", "passanger_pill" })
            foreach (var t in hud.transform.Children)
                Hide(t, name);
        static void Hide(Transform t, string name)
        {
            if (t.gameObject.name == name) { t.gameObject.SetActive(false); return; }
            foreach (var c in t.Children) Hide(c, name);
        }
    }

    /// <summary>The pause and control component and the buttons bound to it and to the controller.</summary>
    static settingmode Controls(GameObject owner, Gamemanger gm, DriveUi.Extras x)
    {
        var go = new GameObject("settingmode");
        var horn = new GameObject("horn", go.transform).AddComponent<AudioSource>();
        horn.clip = GameClips.EffectIfReady("horn");
        if (horn.clip == null) GameClips.WhenEffectReady("horn", clip => { if (Component.IsAlive(horn)) horn.clip = clip; });
        go.SetActive(false); // fields first: it applies the steering method when it wakes
        var sm = go.AddComponent<settingmode>();
        sm.horn = horn;
        sm.pause_pannel = gm.hud.pause_pannel;
        sm.steering_btn = x.steering_btn;
        sm.loading_pannel = x.home_loading_pannel;
        sm.fill_amount_image = x.home_fill_amount_image;
        sm.fill_amount_image2 = x.home_fill_amount_image2;
        sm.music_btn = x.radio_btn;
        go.SetActive(true);

        var pausePage = gm.hud.pause_pannel.GetComponent<Panel>();
        if (pausePage != null) pausePage.onBack = sm.resume; // Esc, Backspace or B
        x.pause_btn.onClick.AddSceneListener(sm.pause);
        x.resume_btn.onClick.AddSceneListener(sm.resume);
        x.restart_btn.onClick.AddSceneListener(sm.restartbtn_PAUSE_PANNEL);
        x.home_btn.onClick.AddSceneListener(sm.home_city_traffic);
        // Settings' CONTROLS page, over the pause panel: its BACK (Esc, B) returns to the pause panel.
        var keys = ControlsPanel.Build(x.hud);
        keys.page.AddComponent<NativeBannerAside>();
        x.pause_controls_btn.onClick.AddSceneListener(keys.Open);
        x.steering_btn.onClick.AddSceneListener(sm.steering);
        x.horn_btn.onClick.AddSceneListener(sm.hornsound);
        x.radio_btn.onClick.AddSceneListener(sm.radio);
        x.refill_btn.onClick.AddSceneListener(gm.FUEL_PANNEL_BTN);
        x.fuel_restart_btn.onClick.AddSceneListener(gm.FuelRestartLevel);
        // The completion panel's restart replays the completed level: the reload, with the bus put back meanwhile.
        x.restart_complete_btn.onClick.AddSceneListener(sm.restartbtn_comple_pannel);
        x.home_complete_btn.onClick.AddSceneListener(sm.home_city_traffic);
        return sm;
    }

    static void Sounds(GameObject owner, Gamemanger gm)
    {
        World.Current.RunsInBackground(GameClips.Warm());
        AudioSource Source(string field, string effect, float volume = 1f, bool loop = false)
        {
            var s = new GameObject(field, owner.transform).AddComponent<AudioSource>();
            s.volume = volume;
            s.loop = loop;
            s.clip = GameClips.EffectIfReady(effect);
            if (s.clip == null) GameClips.WhenEffectReady(effect, clip => { if (Component.IsAlive(s)) s.clip = clip; });
            return s;
        }
        gm.sounds.start = Source("start", "seatbelt");
        gm.sounds.reverse = Source("reverse", "reverse", 0.6f, loop: true);
        gm.sounds.follow_rule = Source("follow_rule", "followed");
        gm.sounds.violated_rule_sound = Source("violated_rule_sound", "violated");
        gm.sounds.check_point = Source("check_point", "checkpoint");
        gm.sounds.car_hit = Source("car_hit", "impact");
        gm.sounds.man_hit = Source("man_hit", "pedestrian");
        gm.sounds.cash_sound = Source("cash_sound", "coins", 0.8f);
        gm.sounds.finish_sound = Source("finish_sound", "fanfare");
        gm.cheer = Source("cheer", "cheer");
    }

    /// <summary>The celebration: bursts of paper confetti in front of the view, hidden until the finish.</summary>
    static GameObject Confetti()
    {
        var root = new GameObject("celerbation");
        root.AddComponent<Celebration>();
        var colours = new[] { "#ff4d6d", "#ffd166", "#06d6a0", "#4cc9f0", "#b388ff" };
        for (int i = 0; i < colours.Length; i++)
        {
            var go = new GameObject("confetti_" + i, root.transform);
            // Spreads the five emitters evenly about the root, at x = -3.2, -1.6, 0, 1.6 and 3.2.
            // The 2 is the middle index of five colours, so it has to change if the list grows or
            // shrinks.
            go.transform.localPosition = new Vector3((i - 2) * 1.6f, 0, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.maxParticles = 60;
            // No steady flow: the pieces come from the single burst, which equals maxParticles and
            // so uses the whole allowance at once. Raising the burst alone would run into that
            // limit.
            ps.rate = 0;
            ps.burst = 60;
            ps.loop = false;
            ps.lifetime = 3.2f;
            ps.speed = 7f;
            ps.spread = 0.8f;
            ps.size = 0.34f;
            ps.gravity = new Vector3(0, -3.5f, 0);
            var c = Color.Hex(colours[i]);
            ps.startColor = c;
            // The same colour with zero alpha, so each piece fades out over its lifetime without
            // changing hue.
            ps.endColor = new Color(c.r, c.g, c.b, 0f);
            ps.Reserve();
        }
        root.SetActive(false);
        return root;
    }
}
