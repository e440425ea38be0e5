using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>The menu's rewards, sharing and rating, added to the menu in one call.</summary>
public static class RewardsMenu
{
    /// <summary>
    /// Fills the two daily-reward panels (made here when the menu has none yet), builds the share sheet and
    /// the backdrop, and gives back the share-and-rate component for the menu's buttons.
    /// </summary>
    public static ShareAndRate Attach(GameObject canvas, Panel page, Widget coinLabel)
    {
        MenuBackdrop.Build();
        // The page lets the street behind it show through.
        page.sprite = null;
        page.color = new Color(0.04f, 0.07f, 0.12f, 0.18f);

        var streak = Page(canvas, "dailyrewrd_pannel", new Color(0, 0, 0, 0.45f), active: false);
        var calendar = Page(canvas, "dailyrewards_pannel", new Color(0, 0, 0, 0.45f), active: false);
        DailyRewardPanels.Fill(streak.gameObject, calendar.gameObject, coinLabel);
        var share = ShareSheetUi.Build(AdsTemplate.StoreDetailsPrefix);

        Button(page.gameObject, "daily_reward_btn", "Daily Reward", Anchor.BottomLeft, new Vector2(40, -40), new Vector2(380, 110), () => streak.gameObject.SetActive(true), Accent, 44);
        Button(page.gameObject, "calendar_btn", "Calendar", Anchor.BottomLeft, new Vector2(440, -40), new Vector2(320, 110), () => calendar.gameObject.SetActive(true), Blue, 44);
        Button(page.gameObject, "share_btn", "Share", Anchor.BottomRight, new Vector2(-380, -40), new Vector2(300, 110), share.OnAndroidTextSharingClick, Blue, 44);
        Button(page.gameObject, "rate_btn", "Rate", Anchor.BottomRight, new Vector2(-40, -40), new Vector2(300, 110), share.RateUs, Blue, 44);
        return share;
    }
}
