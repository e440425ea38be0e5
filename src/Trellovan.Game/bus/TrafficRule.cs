using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The rules the game checks while the player drives; each has the line its RULE VIOLATED card adds.</summary>
public enum TrafficRule
{
    RedLight,
    DoubleLine,
    StopSign,
    Indicator,
    Pavement,
    SpeedLimit,
}

public static class TrafficRules
{
    /// <summary>The card's second line: what was broken, said so a newcomer knows what to do next time.</summary>
    public static string Line(TrafficRule rule) => rule switch
    {
        TrafficRule.RedLight => "Red light: stop and wait for green",
        TrafficRule.DoubleLine => "Double line: never cross it",
        TrafficRule.StopSign => "Stop sign: stop at the line first",
        TrafficRule.Indicator => "Indicator: signal before you turn",
        TrafficRule.Pavement => "Pavement: keep the bus on the road",
        TrafficRule.SpeedLimit => "Speed limit 30: slow down",
        _ => "",
    };
}

/// <summary>
/// The second line of a rule card, naming the rule. Any check can set it before it shows its card:
/// <c>Playermanger.instance.BreakRule(TrafficRule.StopSign)</c>, or with its own words.
/// </summary>
public sealed class RuleLine : Component
{
    public Label? line;

    /// <summary>What the line says now.</summary>
    public string Text => line?.text ?? "";

    public void Say(string text) { if (line != null) line.text = text; }

    /// <summary>Sets the line of the card on this object, when it has one.</summary>
    public static void On(GameObject? card, string text)
    {
        if (card != null && Component.IsAlive(card)) card.GetComponent<RuleLine>()?.Say(text);
    }
}
