using System.Numerics;
using Trellovan.Engine;
using Trellovan.Game;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

public class RuleCardTests
{
    // Signalling already, the player is not asked to signal: no turn card, no hand, no slow motion (a press
    // then would switch the indicator off).
    [Fact]
    public void The_turn_sign_stays_away_while_the_indicator_is_on()
    {
        using var s = Lesson.Drive(4);
        var g = s.g;
        g.Press(Key.Q);
        Assert.True(s.Bus.GetComponent<Trellovan.Engine.Packages.Vehicle.TurnSignal>()!.on);
        s.Enter("turn");
        g.Frames(3);
        Assert.False(g.Shown("traffic_sign_turn"));
        Assert.False(g.Shown("l3_hand"));
        Assert.Equal(1f, g.TimeScale);
        Assert.True(s.Bus.GetComponent<Trellovan.Engine.Packages.Vehicle.TurnSignal>()!.on);
    }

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

public class RuleWatchTests
{
    // The rules checked along the road must never fire on a driver who keeps them: the autopilot keeps to
    // its lane, off the pavements and under the "30" signs on every level, into every yard.
    // Where the bus is put (a street point and how far right of the middle line, heading along the street),
    // what the player holds, and the card's second line they then read. Level 1's own double-line zones are
    // taken away first: the line is the rule along its whole length, not only where a zone lies.
    [Theory]
    [InlineData(1, "0.4,3", "0.9,3", 1.75f, 0f, "W,A", "Double line: never cross it")]
    [InlineData(1, "0.4,3", "0.9,3", 5.25f, 50f, "W", "Pavement: keep the bus on the road")]
    [InlineData(2, "0.5,1", "1.9,1", 1.75f, 0f, "W", "Speed limit 30: slow down")]
    public void Driving_against_a_rule_anywhere_on_the_road_names_it(int level, string from, string toward, float right, float turned, string keys, string line)
    {
        using var s = Spine.Boot(level).Ready();
        var g = s.g;
        foreach (var zone in Levelsmanger.instance!.transform.Children.Where(c => c.gameObject.tag == "border").ToList()) zone.gameObject.SetActive(false);
        // The bus is set down on the open road: the traffic waiting ahead of it at the level's start is not in its way.
        foreach (var car in g.World.FindComponent<LaneCars>()!.cars) car.gameObject.SetActive(false);
        var a = CityMap.At(from); var d = Vector3.Normalize(CityMap.At(toward) - a);
        s.Pm.playerrigid_true();
        // Turned toward the kerb, the bus climbs it rather than scrubbing along it.
        s.Pm.transform.SetPositionAndRotation(a + CityMap.RightOf(d) * right, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z) - turned * MathF.PI / 180f));
        s.Pm.playerrigid_false();
        g.Frames(2);
        foreach (var k in keys.Split(',')) g.Hold(Enum.Parse<Key>(k));
        var seen = new List<string>();
        for (int f = 0; f < 60 * 25 && seen.Count == 0; f++)
        {
            g.Frame();
            if (g.Shown("violated_role")) seen.Add(g.Text("violated_role_rule"));
        }
        g.ReleaseAll();
        Assert.Equal(new[] { line }, seen);
    }

    // Back on its own side the double line is armed again: each crossing is a broken rule.
    [Fact]
    public void Every_crossing_of_the_double_line_counts()
    {
        using var s = Spine.Boot(1).Ready();
        var g = s.g;
        var watch = Levelsmanger.instance!.GetComponent<RuleWatch>()!;
        var a = CityMap.At("0.4,3");
        s.Pm.playerrigid_true();
        s.Pm.transform.SetPositionAndRotation(a + new Vector3(0, 0, 1.75f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        s.Pm.playerrigid_false();
        g.Frames(2);
        g.Hold(Key.W);
        // Weave: left over the line, right back into the lane, and over again.
        for (int turn = 0; turn < 4; turn++)
        {
            var key = turn % 2 == 0 ? Key.A : Key.D;
            g.Hold(key);
            g.WaitFor(() => turn % 2 == 0 ? watch.PastDoubleLine(s.Pm.transform.forward) > 0.5f : watch.PastDoubleLine(s.Pm.transform.forward) < -0.5f, "the bus across the line", 600);
            g.Release(key);
            // Straighten up on this side before turning the other way.
            g.Hold(turn % 2 == 0 ? Key.D : Key.A); g.Seconds(0.5f); g.ReleaseAll(); g.Hold(Key.W);
        }
        g.ReleaseAll();
        Assert.Equal(2, watch.lineCrossings);
    }

    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5)]
    [InlineData(6), InlineData(7), InlineData(8), InlineData(9), InlineData(10)]
    public void A_careful_driver_breaks_no_rule_on_any_level(int level)
    {
        using var g = GameHarness.Boot(2, seed: p => { p["currentlevel_city"] = level; p["privacy"] = "p"; });
        g.Frames(1);
        var pilot = new Autopilot(g);
        var lines = new HashSet<string>();
        for (int f = 0; f < 12000 && !pilot.Done; f++)
        {
            pilot.Step();
            if (g.Shown("violated_role")) lines.Add(g.Text("violated_role_rule"));
        }
        g.ReleaseAll();
        Assert.True(pilot.Done, $"level {level} ends");
        // Level 3's stop-sign run is the autopilot obeying it; only a lesson the level means to show may appear.
        Assert.Empty(lines);
    }
}
