using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The coin grant for a watched video; scenes bind it, with the number of coins, to a reward list.</summary>
public class VideoRewardScript : Component
{
    public void ScoreAddVideo(int score)
    {
        int balance = Coins.Add(score);
        var ui = Uimanger.instance;
        if (!IsAlive(ui) || ui!.money_text1 == null) return;
        ui.money_text1.text = Coins.Text(balance);
    }
}
