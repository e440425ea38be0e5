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
        if (fuel_price2 != null)
        {
            fuel_price2.enabled = true;
            fuel_price2.text = RemainingBalance + balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        drv_canvas.SetActive(false);
        ShowMoney(); // in this frame, which saves the balance anyway
    }

    /// <summary>The empty-tank panel's refill: a full tank at no charge, and the drive goes on where it stopped.</summary>
    public void FUEL_PANNEL_BTN()
    {
        HideNativeBanner();
        if (fu_im != null) fu_im.fillAmount = 1f;
        isFuelAdd = false;
        FUEL_PANNEL.SetActive(false);
        drv_canvas.SetActive(true);
        if (IsAlive(Playermanger.instance)) Playermanger.instance!.playerrigid_false();
    }

    /// <summary>The empty-tank panel's restart: the same level again from its start.</summary>
    public void FuelRestartLevel()
    {
        HideNativeBanner();
        if (isLeaving) return;
        if (Preferences.GetInt(PrefKeys.CurrentLevelCity, 0) <= LevelCount) StartRoutine(Load(2));
    }
}
