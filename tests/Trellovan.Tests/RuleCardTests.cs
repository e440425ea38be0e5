using Trellovan.Game;

namespace Trellovan.Tests;

[Collection("game")]
public class RuleCardTests
{
    // Every broken rule shows the same card with its own words on the second line.
    [Theory]
    [InlineData("red", "Red light: stop and wait for green")]
    [InlineData("stop2", "Stop sign: stop at the line first")]
    [InlineData("border", "Double line: never cross it")]
    public void A_broken_rule_card_says_which_rule(string zone, string line)
    {
        using var s = Lesson.Drive();
        var g = s.g;
        s.Enter(zone);
        Assert.True(g.Shown("violated_role"));
        Assert.Equal("RULE VIOLATED", g.Text("violated_role_title"));
        Assert.Equal("Mind the traffic rules", g.Text("violated_role_hint"));
        Assert.Equal(line, g.Text("violated_role_rule"));
    }
}
