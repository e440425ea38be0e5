using Trellovan.Engine.Packages.Analytics;

namespace Trellovan.Game;

/// <summary>The analytics events the game sends; names with a level number get it appended as plain digits.</summary>
public static class GameEvents
{
    public const string GameStarted = "GameStarted";
    public const string MainMenuLaunched = "MianMenu_Launched";
    public const string StartedLevel = "Started_Level_";
    public const string CompleteLevel = "Complete_Level_";
    public const string CompleteNextButtonLevel = "Complete_Next_Button_Level_";
    public const string CompleteRestartButtonLevel = "Complete_Restart_Button_Level_";
    public const string PausedRestartButtonLevel = "Paused_Restart_Button_Level_";
    public const string PausedMenuButtonLevel = "Paused_Menu_Button_Level_";
    public const string CompleteMenuButtonLevel = "Complete_Menu_Button_Level_";
    public const string DailyRewardClaim = "DailyRewardClaim";
    /// <summary>A level lost (a touch where none is forgiven, the time run out); sent with the mode's word.</summary>
    public const string FailedLevel = "Failed_Level_";
    public const string FailedRestartButtonLevel = "Failed_Restart_Button_Level_";

    // Without the player's consent an event is dropped, not held: nothing about a player who has not
    // agreed (or who refused, or withdrew) is written or kept, whichever scene the game started in.
    public static void Send(string name)
    {
        if (Consent.Given) Analytics.CustomEvent(name);
    }

    public static void Send(string prefix, int n)
    {
        if (Consent.Given) Analytics.CustomEvent(prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
