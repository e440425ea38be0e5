namespace Trellovan.Game;

/// <summary>The lessons of the city's levels, as the level table names them; a broken lesson gives one star.</summary>
public static class Lessons
{
    public const string DoubleLine = "double line", RedLight = "red light", StopSign = "stop sign", Indicator = "indicator",
        Pump = "pump", Station = "station", Destination = "destination", OnTime = "on time", Workshop = "workshop", BusStation = "bus station";

    /// <summary>The lesson a traffic rule teaches, or "" for a rule no level is about.</summary>
    public static string Of(TrafficRule rule) => rule switch
    {
        TrafficRule.DoubleLine => DoubleLine,
        TrafficRule.RedLight => RedLight,
        TrafficRule.StopSign => StopSign,
        TrafficRule.Indicator => Indicator,
        _ => "",
    };

    /// <summary>What the completion panel says when the lesson of this rule was broken.</summary>
    public static string Missed(TrafficRule rule) => rule switch
    {
        TrafficRule.DoubleLine => "crossed the double line",
        TrafficRule.RedLight => "ran the red light",
        TrafficRule.StopSign => "did not stop at the line",
        TrafficRule.Indicator => "turned without the indicator",
        TrafficRule.Pavement => "drove on the pavement",
        TrafficRule.SpeedLimit => "too fast",
        _ => "lesson missed",
    };
}
