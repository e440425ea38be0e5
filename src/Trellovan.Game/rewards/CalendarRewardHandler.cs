/*
 * Subscribes to the calendar's claim event while enabled; each claimed day is looked up there to
 * fill the pop-up and pay any counted prize.
 */
using Trellovan.Engine;
using Trellovan.Engine.Packages.Calendar;

namespace Trellovan.Game;

/// <summary>The game's answer to a claimed calendar day: the pop-up with the prize, and coins into the balance.</summary>
public sealed class CalendarRewardHandler : Component
{
    public RewardCalendar? calendar;
    public GameObject? rewardPopup;
    public Image? popupImage;
    public Label? popupText;

    protected override void OnEnable() { if (calendar != null) calendar.onDayClaimed += OnDayClaimed; }
    /// <summary>
    /// Without this, switching off and on again would subscribe twice and pay one claim twice.
    /// </summary>
    protected override void OnDisable() { if (calendar != null) calendar.onDayClaimed -= OnDayClaimed; }

    public void OnDayClaimed(int dayOfMonth)
    {
        rewardPopup?.SetActive(true);
        var r = calendar?.GetReward(dayOfMonth);
        if (r == null) return;
        if (popupImage != null) popupImage.sprite = r.sprite;
        // Amount 50 with unit "coins" reads "You got 50 coins!" and adds 50; below 1, only the
        // unit is named and nothing is paid.
        if (r.amount >= 1)
        {
            if (popupText != null) popupText.text = string.Format(Platform.Culture, "You got {0} {1}!", r.amount, r.unit);
            Coins.Add(r.amount);
        }
        else if (popupText != null) popupText.text = string.Format(Platform.Culture, "You got {0}!", r.unit);
    }
}
