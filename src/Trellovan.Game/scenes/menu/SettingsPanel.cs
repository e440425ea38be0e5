using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>The settings page: music and effects (switch and volume), steering, driver's side, full screen, privacy, and the keys.</summary>
public static class SettingsPanel
{
    /// <summary>The keys, as the table on the page shows them.</summary>
    public static readonly (string key, string action)[] Keys =
    {
        ("W / \u2191", "accelerate"),
        ("S / \u2193", "brake, hold to reverse"),
        ("A D / \u2190 \u2192", "steer"),
        ("Space", "brake button"),
        ("Q  E  Z", "indicators, hazard lights"),
        ("R", "reverse"),
        ("Esc", "pause / back"),
        ("H M C V", "horn, radio, wheel, camera"),
        ("F11  F12", "full screen, screenshot"),
        ("Menus", "arrows or Tab, Enter, Esc"),
        ("Gamepad", "stick, triggers; d-pad, A, B"),
    };

    public static setting Build(GameObject canvas, Uimanger ui, AudioSource clickSource)
    {
        var page = Screen(canvas, "settingpannel", Shade);
        ui.settingpannel = page.gameObject;
        // Tall enough for every row above the bottom buttons.
        var card = Panel(page.gameObject, "settings_card", Anchor.Center, new Vector2(0, 40), new Vector2(1640, 920), CardBg, 36);
        card.border = CardBorder;
        Label(card.gameObject, "settings_title", "SETTINGS", Anchor.Top, new Vector2(0, 30), new Vector2(900, 90), 68, Accent);

        // The component sits outside the page so that it wakes with the scene and applies what is stored at once.
        var s = new GameObject("setting").AddComponent<setting>();
        var box = card.gameObject;
        float y = 140;
        Caption(box, "music_caption", "MUSIC", y);
        var music = Toggle(box, "sound_music_btn", y, s.sound_music);
        var musicVol = Volume(box, "music_volume_slider", y);
        y += RowStep;
        Caption(box, "sfx_caption", "EFFECTS", y);
        var sfx = Toggle(box, "sound_sfx_btn", y, s.sound_sfx);
        var sfxVol = Volume(box, "sfx_volume_slider", y);
        y += RowStep;
        Caption(box, "steering_caption", "STEERING", y);
        var wheel = Choice(box, "steeribg_btn", "WHEEL", SwitchX, y, () => s.controllersetteing(1));
        var arrows = Choice(box, "arrow_btn", "ARROWS", SwitchX + 270, y, () => s.controllersetteing(2));
        y += RowStep;
        Caption(box, "driver_caption", "DRIVER SIDE", y);
        ui.driveside_left_btn = Side(box, "driveside_left_btn", "LEFT", SwitchX, y, () => ui.driver_side(1));
        ui.driveside_right_btn = Side(box, "driveside_right_btn", "RIGHT", SwitchX + 270, y, () => ui.driver_side(2));
        y += RowStep;
        Caption(box, "fullscreen_caption", "FULL SCREEN", y);
        var full = Toggle(box, "fullscreen_btn", y, s.fullscreen);
        y += RowStep;
        // The street behind the menu: its own on/off switch, kept apart from the music's track.
        Caption(box, "street_caption", "STREET SOUNDS", y);
        Toggle(box, "street_sounds_btn", y, () => { if (Component.IsAlive(soundmanger.instance)) soundmanger.instance!.sound_sfx(); });
        y += RowStep;
        // While driving: the on-screen wheel, pedals and arrows, shown for the mouse and a touch or always or never.
        Caption(box, "onscreen_caption", "ON-SCREEN", y);
        s.onscreen_btns = new Button?[]
        {
            Choice(box, "onscreen_auto_btn", "AUTO", SwitchX, y, () => s.onscreen_choice(OnScreenControls.Automatic), 180),
            Choice(box, "onscreen_always_btn", "ALWAYS", SwitchX + 190, y, () => s.onscreen_choice(OnScreenControls.Always), 180),
            Choice(box, "onscreen_never_btn", "NEVER", SwitchX + 380, y, () => s.onscreen_choice(OnScreenControls.Never), 180),
        };
        y += RowStep;
        Caption(box, "map_caption", "SMALL MAP UP", y);
        s.map_btns = new Button?[]
        {
            Choice(box, "map_north_btn", "NORTH", SwitchX, y, () => s.map_choice(1), 250),
            Choice(box, "map_heading_btn", "HEADING", SwitchX + 270, y, () => s.map_choice(2), 250),
        };

        // The keys.
        var keys = Panel(box, "keys_table", Anchor.TopRight, new Vector2(-50, 130), new Vector2(640, 560), new Color(0, 0, 0, 0.25f), 24);
        keys.catchesClicks = false;
        Label(keys.gameObject, "keys_title", "KEYS", Anchor.Top, new Vector2(0, 14), new Vector2(600, 56), 38, Color.White);
        for (int i = 0; i < Keys.Length; i++)
        {
            Label(keys.gameObject, "key_" + i, Keys[i].key, Anchor.TopLeft, new Vector2(24, 76 + i * 42), new Vector2(230, 42), 28, Accent, TextAlign.Left);
            Label(keys.gameObject, "key_action_" + i, Keys[i].action, Anchor.TopLeft, new Vector2(250, 76 + i * 42), new Vector2(380, 42), 28, Soft, TextAlign.Left);
        }

        // Back on the main page, SETTINGS keeps the focus, where the player left it.
        void Back()
        {
            if (ui.mainmenu_pannel?.GetComponent<Panel>() is { } main)
                main.focusOnOpen = Find(ui.mainmenu_pannel.transform, "setting_btn");
            ui.settingback_btn();
        }
        Button(box, "settingback_btn", "BACK", Anchor.BottomRight, new Vector2(-50, -34), new Vector2(360, 100), Back, Grey, 44);
        // The game's page on the store's web site, opened through the checked link opener.
        Button(box, "game_page_btn", "GAME PAGE", Anchor.BottomRight, new Vector2(-430, -34), new Vector2(360, 100), ui.gamepage, Blue, 40);
        // The answer to the privacy question, shown and changed on a page of its own over this one (PrivacyPanel).
        Button(box, "privacy_btn", "PRIVACY", Anchor.BottomRight, new Vector2(-810, -34), new Vector2(250, 100), () =>
        {
            if (Component.IsAlive(PrivacySettings.instance)) PrivacySettings.instance!.Open();
        }, Blue, 40);
        // Under the keys, behind a question of its own.
        Button(box, "reset_progress_btn", "RESET PROGRESS", Anchor.TopRight, new Vector2(-50, 702), new Vector2(640, 72), () =>
        {
            if (Component.IsAlive(ProgressReset.instance)) ProgressReset.instance!.Ask();
        }, Color.Hex("#8b2c2c"), 34);
        // Pages of their own over this one, in the free left of the bottom row: the keys and buttons, the graphics.
        Button(box, "controls_btn", "CONTROLS", Anchor.BottomLeft, new Vector2(50, -34), new Vector2(250, 100), () =>
        {
            if (Component.IsAlive(ControlsPage.instance)) ControlsPage.instance!.Open();
        }, Blue, 38);
        Button(box, "graphics_btn", "GRAPHICS", Anchor.BottomLeft, new Vector2(310, -34), new Vector2(250, 100), () =>
        {
            if (Component.IsAlive(GraphicsPage.instance)) GraphicsPage.instance!.Open();
        }, Blue, 38);
        page.Navigable(music, Back);

        s.sound_music_btn = music; s.sound_sfx_btn = sfx;
        s.steeribg_btn = wheel; s.arrow_btn = arrows;
        s.music_volume_slider = musicVol; s.sfx_volume_slider = sfxVol;
        s.fullscreen_btn = full;
        s.sfx = clickSource;
        return s;
    }

    /// <summary>
    /// Searches depth first by object name, without testing t itself. The first child with the name
    /// ends the loop at its level even if it carries no Widget, so names looked up here should be
    /// unique.
    /// </summary>
    static Widget? Find(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject.GetComponent<Widget>();
            if (Find(c, name) is { } hit) return hit;
        }
        return null;
    }

    // The switches stand clear of the longest caption, STREET SOUNDS; the rows are close enough for all the settings.
    const float SwitchX = 350, RowStep = 80, RowHeight = 72;

    static void Caption(GameObject box, string name, string text, float y) =>
        Label(box, name, text, Anchor.TopLeft, new Vector2(60, y), new Vector2(SwitchX - 80, RowHeight), 34, Color.White, TextAlign.Left);

    /// <summary>An on/off button: child 0 is the "on" face, child 1 the "off" face.</summary>
    static Button Toggle(GameObject box, string name, float y, Action onClick)
    {
        var b = Add(box, name, new Vector2(SwitchX, y), new Vector2(220, RowHeight), onClick);
        Face(b, "on", "ON", GreenBtn, true);
        Face(b, "off", "OFF", Grey, false);
        return b;
    }

    /// <summary>A choice: child 0 is the mark of the chosen one.</summary>
    static Button Choice(GameObject box, string name, string text, float x, float y, Action onClick, float width = 250)
    {
        var b = Add(box, name, new Vector2(x, y), new Vector2(width, RowHeight), onClick);
        var mark = Panel(b.gameObject, name + "_mark", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Blue, 22);
        mark.catchesClicks = false;
        Label(b.gameObject, name + "_text", text, Anchor.Stretch, new Vector2(8, 4), Vector2.Zero, 34);
        return b;
    }

    /// <summary>Driver's side: child 0 the chosen look, child 1 the other.</summary>
    static Button Side(GameObject box, string name, string text, float x, float y, Action onClick)
    {
        var b = Add(box, name, new Vector2(x, y), new Vector2(250, RowHeight), onClick);
        Face(b, "chosen", text, Blue, true);
        Face(b, "other", text, Grey, false);
        return b;
    }

    static Button Add(GameObject box, string name, Vector2 at, Vector2 size, Action onClick)
    {
        var go = new GameObject(name, box.transform);
        var b = go.AddComponent<Button>();
        b.anchor = Anchor.TopLeft; b.offset = at; b.size = size;
        b.color = Color.Hex("#2a3448"); b.pressedColor = Color.Hex("#1d2433");
        b.onClick.AddSceneListener(onClick);
        return b;
    }

    /// <summary>
    /// Stretch with zero size makes the face cover its button, so it lets clicks through or the
    /// button would miss the press. Names build on the button's: "on" under sound_music_btn gives
    /// sound_music_btn_on.
    /// </summary>
    static Panel Face(Button b, string name, string text, Color c, bool active)
    {
        var f = Panel(b.gameObject, b.gameObject.name + "_" + name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, c, 22, active);
        f.catchesClicks = false;
        Label(f.gameObject, f.gameObject.name + "_text", text, Anchor.Stretch, new Vector2(8, 4), Vector2.Zero, 34);
        return f;
    }

    static Slider Volume(GameObject box, string name, float y)
    {
        var s = new GameObject(name, box.transform).AddComponent<Slider>();
        s.anchor = Anchor.TopLeft; s.offset = new Vector2(SwitchX + 260, y + 12); s.size = new Vector2(290, 48);
        s.step = 0.1f;
        return s;
    }
}
