namespace Trellovan.Game;

/// <summary>
/// The city level counter that lives across scene loads: set when a level is chosen in the menu, stepped by a
/// completion (+1) and by a restart (−1). A city started without the menu (the command line, a reload after
/// the menu's counter was never set) takes the level it plays, so the steps always start from that level.
/// </summary>
public static class LevelCounter
{
    static int value;

    public static int Value
    {
        get => value;
        set => LevelCounter.value = value;
    }

    /// <summary>The driving scene's start: the counter names the level actually played.</summary>
    public static void StartLevel(int played) => Value = played;
}
