namespace Trellovan.Tests;

/// <summary>
/// The game's autopilot driving a harness session: each <see cref="Step"/> lets it choose the frame's
/// inputs in the host's input poll, exactly where the command line's --autopilot does, and runs the frame.
/// </summary>
public sealed class Autopilot
{
    readonly GameHarness g;
    readonly Trellovan.Game.Autopilot pilot = new();
    bool stepping;

    public Autopilot(GameHarness g)
    {
        this.g = g;
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); if (stepping) pilot.Drive(input); };
    }

    /// <summary>Cruising speed, m/s.</summary>
    public float cruise { get => pilot.cruise; set => pilot.cruise = value; }
    public List<string> Events => pilot.Events;

    /// <summary>The level ended: the finish zone was reached, or the bus stands at the fuel pumps.</summary>
    public bool Done => Trellovan.Game.Autopilot.Done;

    /// <summary>Plays until the level ends or the bound runs out; true when it ended.</summary>
    public bool Play(int maxFrames)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (Done) { g.ReleaseAll(); return true; }
            Step();
        }
        g.ReleaseAll();
        return Done;
    }

    /// <summary>Runs one frame with the autopilot at the controls.</summary>
    public void Step()
    {
        stepping = true;
        try { g.Frame(); }
        finally { stepping = false; }
    }
}
