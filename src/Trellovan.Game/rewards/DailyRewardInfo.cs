using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>One day of the streak: its coins, the card's picture and the card's two lines.</summary>
public sealed class DailyRewardInfo
{
    public int coins;
    public Sprite? sprite;
    public string dayDetails = "";
    public string rewardsTxt = "";
}
