using System.Globalization;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The coin grant for a watched video; scenes bind it, with the number of coins, to a reward list.</summary>
public class VideoRewardScript : Component
{
    /// <summary>The main menu's coin label; its object carries the field's name.</summary>
    public const string MenuCoinLabel = "money_text1";

    public void ScoreAddVideo(int score)
    {
        PrefKeys.AddMoney(score);
        if (!IsAlive(Uimanger.instance)) return;
        var label = GameObject.FindByName(MenuCoinLabel)?.GetComponent<Label>();
        if (label != null) label.text = Preferences.GetInt(PrefKeys.Money).ToString(CultureInfo.InvariantCulture);
    }
}
