using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The city level counter that lives across scene loads: <see cref="levelselection.current_level"/> of the last
/// menu's level selection, set when a level is chosen there, stepped by a completion (+1) and by a restart
/// (−1). The menu's component is gone while the city runs, but its counter stays readable. A city started
/// without the menu (the command line) has no level selection: the counter is kept here then.
/// </summary>
public static class LevelCounter
{
    static readonly PerWorld<int> own = new();

    public static int Value
    {
        get => levelselection.instance is { } ls ? ls.current_level : own.Value;
        set
        {
            own.Value = value;
            if (levelselection.instance is { } ls) ls.current_level = value;
        }
    }

    /// <summary>
    /// The driving scene's start: the counter names the level actually played, so a stored level with no
    /// level behind it (0, or 11 once all are done) steps from the level on screen, not from nowhere.
    /// </summary>
    public static void StartLevel(int played) => Value = played;
}
