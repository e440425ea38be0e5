namespace Trellovan.Engine;

/// <summary>What a game gives the engine at boot: its scenes and its loadable templates; and its icon for the desktop.</summary>
public interface IGame
{
    void Install(World world);

    /// <summary>The program's icon, square, painted by the game; null where it has none.</summary>
    Texture? Icon(int size) => null;
}

/// <summary>Boots a game into a new world and runs its frames; both the window and the headless runner use it.</summary>
public sealed class GameRunner
{
    public readonly World World;
    public GameRunner(IHost host, string? dataDir, IGame game, int startScene = 0, Action<World>? configure = null)
    {
        World = new World(host, dataDir);
        game.Install(World);
        configure?.Invoke(World);
        if (startScene < 0 || startScene >= World.Scenes.Count) throw new ArgumentOutOfRangeException(nameof(startScene), $"there is no scene {startScene}");
        World.Scenes.Load(startScene);
    }

    public void Frame(float dt) => World.Frame(dt);
}
