using Trellovan.Engine;

namespace Trellovan.Game;

// The gas station's charge and the empty-tank panel's two answers.
public sealed partial class Gamemanger
{
    /// <summary>What a fill at the station costs, whatever the price counted on its panel.</summary>
    public const int FuelCharge = 330;
    public const string RemainingBalance = "Remining Balance:";

    /// <summary>Takes the station's charge; the balance may go below 0 and is shown so.</summary>
    public void fuel_prices_cut()
    {
        int balance = Coins.Add(-FuelCharge);
        if (hud.fuel_price2 != null)
        {
            hud.fuel_price2.enabled = true;
            hud.fuel_price2.text = RemainingBalance + balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        hud.drv_canvas.SetActive(false);
        ShowMoney(); // in this frame, which saves the balance anyway
    }

    /// <summary>The empty-tank panel's refill: a full tank at no charge, and the drive goes on where it stopped.</summary>
    public void FUEL_PANNEL_BTN()
    {
        HideNativeBanner();
        if (hud.fu_im != null) hud.fu_im.fillAmount = 1f;
        isFuelAdd = false;
        hud.FUEL_PANNEL.SetActive(false);
        hud.drv_canvas.SetActive(true);
        if (IsAlive(Playermanger.instance)) Playermanger.instance!.playerrigid_false();
    }

    /// <summary>What a restart from the pause panel gives back: a full tank, the bus at rest in drive, the indicator off, no notice up.</summary>
    public void FreshStart()
    {
        if (hud.fu_im != null) hud.fu_im.fillAmount = 1f;
        isFuelAdd = false;
        // The stars judge the fresh try alone: its time against par, its hits and rules from here.
        tally.Restart(Time.time);
        hud.FUEL_PANNEL?.SetActive(false);
        foreach (var card in new[] { notices.traffic_sign, notices.traffic_sign_turn, notices.traffic_sign_stop, notices.folled_role, notices.violated_role, notices.hit, notices.l3_hand })
            if (card != null) card.SetActive(false);
        var pm = IsAlive(Playermanger.instance) ? Playermanger.instance : null;
        if (pm == null) return;
        if (currentLevel != null) currentLevel.GetComponent<RuleWatch>()?.Rearm();
        if (currentLevel != null) currentLevel.GetComponent<Scenes.LaneCars>()?.Rearm();
        pm.GetComponent<Trellovan.Engine.Packages.Vehicle.BusController>()?.ResetToRest();
        pm.GetComponent<Trellovan.Engine.Packages.Vehicle.TurnSignal>()?.Off();
    }

    /// <summary>The empty-tank panel's restart: the same level again from its start.</summary>
    public void FuelRestartLevel()
    {
        HideNativeBanner();
        if (isLeaving) return;
        if (GameMode.Current.SavedLevel <= LevelCount) StartRoutine(Load(GameMode.Current.sceneIndex));
    }
}
