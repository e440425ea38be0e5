using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Plays the front end the way a player does, by clicking the real buttons at their place on screen:
/// answers the consent, closes advertisements, goes to the garage, selects an owned bus, picks the city
/// mode and starts a level (the newest unlocked one unless told otherwise). In the city it hands the keys to
/// the driver it was given. The steps are small and each one only acts when its page is on screen, so a
/// longer script (a whole playthrough) can reuse them.
/// </summary>
public sealed class MenuPilot
{
    readonly Action<InputState> driver;
    int pause;

    /// <summary>The level to start; null plays the newest unlocked one.</summary>
    public int? level;
    /// <summary>Answer the consent panel with Decline instead of Accept.</summary>
    public bool declineConsent;
    /// <summary>The mode whose level it starts.</summary>
    public GameMode mode = GameMode.City;
    /// <summary>Frames between two clicks, about a player's pace.</summary>
    public int pace = 20;
    /// <summary>What the pilot pressed, in order (button names).</summary>
    public readonly List<string> Pressed = new(32);

    public MenuPilot(Action<InputState> driver) { this.driver = driver; }

    public void Drive(InputState input)
    {
        if (!World.HasCurrent) return;
        if (SceneLoader.ActiveIndex >= 2) { driver(input); return; }
        if (pause > 0) { pause--; return; }
        if (CloseAd(input) || AcceptConsent(input) || FromMenuStartLevel(input, level, mode)) pause = pace;
    }

    // ---------- the steps ----------

    /// <summary>A full-screen advertisement on top: close it once its close button is offered.</summary>
    public bool CloseAd(InputState input)
    {
        var close = Find("ad_close_btn");
        return close != null && Click(input, close);
    }

    /// <summary>The splash's consent on screen: accept it (or decline it, when told to).</summary>
    public bool AcceptConsent(InputState input)
    {
        var panel = splashmanger.instance is { } s && Component.IsAlive(s) ? s.privacy_pannel : null;
        return panel != null && panel.activeInHierarchy && Click(input, Find(declineConsent ? "decline_btn" : "accept_btn"));
    }

    /// <summary>One step from wherever the menu is towards level n of a mode (newest unlocked when null).</summary>
    public bool FromMenuStartLevel(InputState input, int? n, GameMode? of = null)
    {
        var m = of ?? GameMode.City;
        var ui = Uimanger.instance;
        if (!Component.IsAlive(ui) || Shown(ui!.loading_pannel)) return false;
        if (Shown(ui.mainmenu_pannel) && !Shown(ui.garage_pannel)) return Click(input, Find("play_btn"));
        if (Shown(ui.garage_pannel)) return ChooseOwnedBus(input);
        if (Shown(ui.mode_pannel)) return Click(input, Find(m.IsCity ? "city_mode_btn" : m == GameMode.Parking ? "easy_mode_btn" : "offroad_mode_btn"));
        var ls = levelselection.instance;
        if (ls == null) return false;
        // The mode's page: turn to the level's page, then press it; another mode's page: back to the choice.
        if (Shown(ui.cityparking_level))
            return m.IsCity ? PickLevel(input, ls.levels_city_btn, n ?? NewestOf(m), ui.level_pannel1_city, ui.level_next_city, ui.level_previews_city) : Click(input, Find("city_back_btn_" + (Shown(ui.level_pannel1_city) ? 1 : 2)));
        if (Shown(ui.easyparking_level))
            return m == GameMode.Parking ? PickLevel(input, ls.levels_easy_btn, n ?? NewestOf(m), ui.level_pannel1, ui.level_next, ui.level_previews) : Click(input, Find("easyparking_level_back_btn_" + (Shown(ui.level_pannel1) ? 1 : 2)));
        if (Shown(ui.offroadparking_level))
            return m == GameMode.Offroad ? PickLevel(input, ls.levels_offroad_btn, n ?? NewestOf(m), ui.level_pannel1_offroad, ui.level_next_offroad, ui.level_previews_offroad) : Click(input, Find("offroadparking_level_back_btn_" + (Shown(ui.level_pannel1_offroad) ? 1 : 2)));
        return false;
    }

    /// <summary>In the garage: select the bus on show when it is owned, else browse back towards an owned one.</summary>
    public bool ChooseOwnedBus(InputState input)
    {
        var gm = garagemanger.Instance;
        if (gm?.select_btn != null && gm.select_btn.isActiveAndEnabled) return Click(input, gm.select_btn);
        return Click(input, Find("prev_bus_btn"));
    }

    /// <summary>On a mode's pages: turn to the level's page, then press it.</summary>
    bool PickLevel(InputState input, Button[] buttons, int n, GameObject? first, Button? next, Button? previous)
    {
        if (n < 1 || n > buttons.Length) return false;
        var b = buttons[n - 1];
        if (b.isActiveAndEnabled) return b.interactable && Click(input, b);
        return Click(input, Shown(first) ? next : previous);
    }

    public static int NewestLevel => NewestOf(GameMode.City);
    public static int NewestOf(GameMode mode) => Math.Clamp(Preferences.GetInt(mode.unlockKey, 1), 1, mode.levelCount);

    // ---------- hands ----------

    static bool Within(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    static bool Shown(GameObject? go) => go != null && GameObject.IsAlive(go) && go.activeInHierarchy;

    static Button? Find(string name) => World.Current.FindByName(name)?.GetComponent<Button>();

    /// <summary>Clicks at the button's centre, as the mouse would, when the click would land on it.</summary>
    bool Click(InputState input, Button? b)
    {
        if (b == null || !GameObject.IsAlive(b) || !b.isActiveAndEnabled || !b.interactable) return false;
        var at = b.screenRect.center;
        var hit = World.Current.Ui.HitTest(at);
        if (hit != b && (hit == null || !Within(hit.transform, b.transform))) return false;
        input.PendingClicks.Enqueue(at);
        Pressed.Add(b.gameObject.name);
        return true;
    }
}
