using Trellovan.Game;
using Xunit.Abstractions;

namespace Trellovan.Tests;

/// <summary>
/// A newcomer's coarse, late keyboard driving (the game's clumsy player) finishes every level: the guide, the
/// steering and the contacts are good enough for someone who holds keys rather than doses them.
/// </summary>
public class ClumsyPlayerTests
{
    readonly ITestOutputHelper output;
    public ClumsyPlayerTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A full tank lasts this many frames; finishing within it means the tank never ran dry.</summary>
    const int TankFrames = 6600;

    /// <summary>
    /// Pairs of level and seed. Level 1 runs with two seeds, the other levels with one. The seed
    /// also picks the bus, as seed modulo 5, so 11 drives bus 1.
    /// </summary>
    public static TheoryData<int, int> Runs => new()
    {
        { 1, 3 }, { 1, 11 }, { 2, 5 }, { 3, 7 }, { 4, 2 }, { 5, 9 }, { 6, 4 }, { 7, 6 }, { 8, 8 }, { 9, 10 }, { 10, 12 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_clumsy_player_finishes_the_level_keeping_its_rule(int level, int seed)
    {
        using var s = Spine.Boot(level: level, bus: seed % 5);
        var g = s.g;
        var player = new ClumsyPlayer(seed);
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); player.Drive(input); };
        bool violated = false, dry = false;
        int frames = 0;
        while (!Trellovan.Game.Autopilot.Done && frames < TankFrames)
        {
            g.Frame(); frames++;
            // The level's rule; a clumsy newcomer may well end up on the pavement (its own card), and that is fair.
            violated |= g.Shown("violated_role") && g.Text("violated_role_rule") != TrafficRules.Line(TrafficRule.Pavement);
            dry |= g.Shown("FUEL_PANNEL");
        }
        output.WriteLine($"level {level} seed {seed}: {(Trellovan.Game.Autopilot.Done ? "finished" : "not finished")} in {frames} frames, fuel {s.Gm.hud.fu_im.fillAmount:F2}; {string.Join(",", player.Events)}");
        Assert.True(Trellovan.Game.Autopilot.Done, $"level {level} finished (bus at {s.Pm.transform.position})");
        Assert.False(dry, "the tank never ran dry");
        Assert.False(violated, "no rule violated");
    }

    [Fact]
    public void The_command_line_runs_the_clumsy_player_to_the_end_of_a_level()
    {
        // A fresh data directory keeps stored progress from other runs out of this one; the
        // finally block deletes it even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "trellovan-clumsy-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var (code, stdout, stderr) = WindowTests.Run(new[] { "--headless", "--offline", "--level", "4", "--autopilot", "--clumsy", "--seed", "3", "--frames", "5000", "--data-dir", dir });
            Assert.True(code == 0, stderr);
            var j = WindowTests.LastJson(stdout);
            Assert.Equal("finished", j.GetProperty("state").GetString());
            var zones = j.GetProperty("zones").EnumerateArray().Select(z => z.GetString()).ToList();
            Assert.Contains("turn", zones);
            Assert.Equal("finish", zones[^1]);

            (code, _, stderr) = WindowTests.Run(new[] { "--headless", "--frames", "5", "--clumsy" });
            // Without the autopilot the flag is refused with exit code 2 and a message.
            Assert.Equal(2, code);
            Assert.Contains("--clumsy needs --autopilot", stderr);
        }
        finally { Directory.Delete(dir, true); }
    }
}
