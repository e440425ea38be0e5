using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>The menu's rewards, sharing and rating, added to the menu in one call.</summary>
public static class RewardsMenu
{
    /// <summary>
    /// Fills the menu's two daily-reward panels, builds the share sheet and the street behind the menu (with
    /// the garage's stand at the stop, and its sounds on the given switch), and gives back the share-and-rate component for the share button.
    /// </summary>
    public static ShareAndRate Attach(GameObject streak, GameObject calendar, Widget coinLabel, Transform showcase, Button? streetSwitch = null)
    {
        MenuBackdrop.Build(showcase, streetSwitch);
        DailyRewardPanels.Fill(streak, calendar, coinLabel);
        return ShareSheetUi.Build(AdsTemplate.StoreDetailsPrefix);
    }
}
