using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Scene 1, the main menu: the street with the garage's stand behind a set of pages (main menu, garage,
/// mode choice, level pages, settings) and the cards over them (buying, exit, offers, coins, daily
/// rewards, loading). <see cref="Uimanger"/> holds them all and has one operation per button.
/// </summary>
public sealed class MenuScene : ISceneSource
{
    public string Name => "menu";

    /// <summary>This game's id in the store's address; a setting, like the address itself.</summary>
    public const string AppId = "YOUR_ID";

    public IEnumerable<float> Build()
    {
        SceneCommon.Services();
        SaveNotice.Attach();
        AudioSetup.AddAudioManager();
        var catalogue = BusCatalog.Buses;

        // The controllers first: they seed the stored settings before anything reads them.
        var uiGo = new GameObject("Uimanger");
        var ui = uiGo.AddComponent<Uimanger>();
        ui.storeDetailsPrefix = AdsTemplate.StoreDetailsPrefix;
        ui.appId = AppId;
        var click = uiGo.AddComponent<AudioSource>();
        var ls = new GameObject("levelselection").AddComponent<levelselection>();
        var gm = new GameObject("garagemanger").AddComponent<garagemanger>();
        new GameObject("session_keeper").AddComponent<dontdisable>();
        yield return 0.15f;

        var stand = GarageDisplay.Build(catalogue);
        ui.buses = stand.buses;
        gm.buses = stand.models;
        gm.particle = stand.sparkle;
        gm.buses_data = busdata.From(catalogue);
        yield return 0.4f;

        var canvas = Canvas("Canvas");
        var main = MainPanel.Build(canvas, ui);
        GaragePanel.Build(canvas, ui, gm, catalogue);
        ModePanel.Build(canvas, ui);
        LevelPages.Build(canvas, ui, ls);
        SettingsPanel.Build(canvas, ui, click);
        ui.money_text1 = MainPanel.CoinChip(canvas);
        MainPanel.KeyHints(canvas);
        yield return 0.6f;

        ExitPanel.Build(canvas, ui);
        ShopPanels.Build(canvas, ui);
        PrivacyPanel.Build(canvas);
        ControlsPanel.Build(canvas);
        ResetPanel.Build(canvas);
        GraphicsPanel.Build(canvas);
        ui.dailyrewrd_pannel = Page(canvas, "dailyrewrd_pannel", DailyRewardPanels.Overlay, active: false).gameObject;
        ui.dailyrewards_pannel = Page(canvas, "dailyrewards_pannel", DailyRewardPanels.Overlay, active: false).gameObject;
        var loading = LoadingOverlay.Build(canvas);
        ui.loading_pannel = loading.panel;
        ui.fill_amount_image = loading.bar;
        ui.fill_amount_image2 = loading.strip;
        ui.peranstage_text = loading.percent;
        yield return 0.8f;

        var share = RewardsMenu.Attach(ui.dailyrewrd_pannel, ui.dailyrewards_pannel, ui.money_text1, stand.root.transform,
            Find(canvas, "street_sounds_btn")?.GetComponent<Button>());
        main.share.onClick.AddSceneListener(share.OnAndroidTextSharingClick);
        ClickSounds(canvas, click);
        KeepClearOfTheBanner(canvas, ui);
        yield return 1f;
    }

    /// <summary>The top rows of every page, and the tall cards, make room for a banner at the top of the window.</summary>
    static void KeepClearOfTheBanner(GameObject canvas, Uimanger ui)
    {
        var room = BannerRoom.On(canvas, ui.money_text1!.transform.parent!.gameObject.GetComponent<Widget>()!);
        foreach (var page in new[] { ui.mainmenu_pannel, ui.garage_pannel, ui.mode_pannel, ui.cityparking_level, ui.easyparking_level, ui.offroadparking_level })
            if (page != null) room.TopOf(page, withChip: true);
        foreach (var (page, card) in new[]
        {
            ("settingpannel", "settings_card"), ("exit_pannel", "exit_pannel_card"), ("offerpannel", "offerpannel_card"),
            ("coin_pannel", "coin_pannel_card"), ("buy_pannel", "buy_pannel_card"), ("suffient_money", "suffient_money_card"),
            ("bus_details_pannel", "bus_details_pannel_card"), ("dailyrewrd_pannel", "daily_streak"), ("dailyrewards_pannel", "calendar_box"),
            ("controls_pannel", "controls_pannel_card"), ("privacy_settings_pannel", "privacy_settings_pannel_card"), ("reset_pannel", "reset_pannel_card"), ("graphics_pannel", "graphics_pannel_card"),
        })
        {
            var p = Find(canvas, page); var c = Find(canvas, card);
            if (p != null && c?.GetComponent<Widget>() is { } w) room.Card(p, w);
        }
    }

    static GameObject? Find(GameObject root, string name)
    {
        if (root.name == name) return root;
        for (int i = 0; i < root.transform.childCount; i++)
            if (Find(root.transform.GetChild(i).gameObject, name) is { } hit) return hit;
        return null;
    }

    /// <summary>Every button of the menu clicks; the source is the settings' effects source, so "effects off" silences it too.</summary>
    static void ClickSounds(GameObject canvas, AudioSource source)
    {
        var clip = GameClips.EffectIfReady("click");
        if (clip == null) GameClips.WhenEffectReady("click", c => { if (Component.IsAlive(source)) source.clip = c; });
        source.clip = clip;
        var buttons = new List<Button>();
        canvas.GetComponentsInChildren(buttons);
        foreach (var b in buttons) b.onClick.AddSceneListener(() => { if (Component.IsAlive(source)) source.PlayOneShot(source.clip, 0.8f); });
    }
}
