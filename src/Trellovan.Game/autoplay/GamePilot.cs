using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The whole game played as a player plays it: the front end by the menu pilot (consent, menu, garage, the
/// mode, the newest level), every level by the autopilot, next on each completion panel, and home once the
/// mode is complete. Full-screen advertisements are closed with their close button wherever they come up.
/// It is done when the menu is back on screen after the last level.
/// </summary>
public sealed class GamePilot
{
    readonly Autopilot driver = new() { playOn = true };
    readonly MenuPilot menu;

    /// <summary>Ask the host to quit when done (a command-line run that ends with its report).</summary>
    public bool quitWhenDone;

    /// <summary>Plays the whole of one mode (the city unless told otherwise).</summary>
    public GamePilot(GameMode? mode = null) { menu = new MenuPilot(driver.Drive) { mode = mode ?? GameMode.City }; }

    /// <summary>True once the pilot went home after the last level and the main menu is up again.</summary>
    public bool Done { get; private set; }
    public Autopilot Driver => driver;
    public MenuPilot Menu => menu;

    public void Drive(InputState input)
    {
        if (!World.HasCurrent) return;
        if (Done) return;
        if (driver.wentHome && SceneLoader.ActiveIndex == 1 && IsMenuUp())
        {
            Done = true;
            if (quitWhenDone) Platform.Quit();
            return;
        }
        if (driver.wentHome && SceneLoader.ActiveIndex < 2) { menu.CloseAd(input); return; }
        menu.Drive(input);
    }

    static bool IsMenuUp()
    {
        var ui = Uimanger.instance;
        return Component.IsAlive(ui) && ui!.mainmenu_pannel != null && ui.mainmenu_pannel.activeInHierarchy
            && (ui.loading_pannel == null || !ui.loading_pannel.activeInHierarchy);
    }
}
