namespace Trellovan.Engine;

/// <summary>
/// Scenes by build index. An asynchronous load builds the next scene a chunk per frame,
/// then replaces the active scene; objects kept across loads stay.
/// </summary>
public sealed class SceneSet
{
    readonly World world;
    readonly Dictionary<int, ISceneSource> sources = new();
    readonly Queue<Pending> queue = new();
    Pending? building;
    Scene? active;
    int? syncRequest;
    internal readonly Scene Persistent = new(-1, "KeptAcrossLoads") { isLoaded = true };

    sealed class Pending
    {
        public required LoadOperation op;
        public required Scene scene;
        public IEnumerator<float>? steps;
        public bool built;
    }

    internal SceneSet(World world) { this.world = world; }

    public void Register(int buildIndex, ISceneSource source) => sources[buildIndex] = source;
    public int Count => sources.Count;
    public Scene? ActiveScene => active;
    public int ActiveIndex => active?.buildIndex ?? -1;
    public bool IsLoading => building != null || queue.Count > 0;
    /// <summary>How many scenes have become active so far: a change means the last one was let go.</summary>
    public int Activations { get; private set; }
    /// <summary>Raised once a scene has replaced the one before and woken its objects.</summary>
    public event Action? Activated;
    /// <summary>Raised when a scene being replaced at once has been let go, before its successor is built.</summary>
    public event Action? Released;

    /// <summary>Where new objects go: the scene being built while its builder runs, else the active one.</summary>
    internal Scene? CreationScene { get; private set; }

    public LoadOperation LoadAsync(int buildIndex)
    {
        if (!sources.TryGetValue(buildIndex, out var src)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex}");
        var p = new Pending { op = new LoadOperation(buildIndex), scene = new Scene(buildIndex, src.Name) };
        queue.Enqueue(p);
        return p.op;
    }

    /// <summary>Builds and starts a scene at once, replacing the active one (used to start the game and to reload).</summary>
    public void Load(int buildIndex)
    {
        if (!sources.TryGetValue(buildIndex, out var src)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex}");
        var scene = new Scene(buildIndex, src.Name);
        LetGoOfActive();
        var prev = CreationScene;
        CreationScene = scene;
        using (world.DeferWake())
        {
            foreach (var _ in src.Build()) { }
        }
        CreationScene = prev ?? scene;
        Activate(scene);
    }

    /// <summary>Reloads the active scene before the next frame's updates.</summary>
    public void ReloadActive() { if (active != null) syncRequest = active.buildIndex; }
    public void LoadNextFrame(int buildIndex) => syncRequest = buildIndex;

    /// <summary>
    /// A scene replaced at once goes before the next is built, so the two never fill memory together: a
    /// level's city and the next level's are each a few tens of MiB. It stays the active one by index until
    /// its successor wakes.
    /// </summary>
    void LetGoOfActive()
    {
        if (active == null || !active.IsLoaded) return;
        world.UnloadScene(active);
        world.Physics.Tidy();
        world.CompactNow();
        Released?.Invoke();
    }

    void Activate(Scene scene)
    {
        var old = active;
        if (old != null && old.IsLoaded) world.UnloadScene(old);
        world.Physics.Tidy();
        world.CompactNow();
        active = scene;
        Activations++;
        CreationScene = scene;
        world.StartScene(scene);
        Activated?.Invoke();
    }

    /// <summary>Called once at the start of each frame.</summary>
    internal void Advance()
    {
        if (syncRequest is int idx) { syncRequest = null; Load(idx); }
        if (building == null && queue.Count > 0) building = queue.Dequeue();
        if (building == null) return;
        var p = building;
        if (p.built)
        {
            building = null;
            p.op.progress = 1f;
            p.op.isDone = true;
            Activate(p.scene);
            return;
        }
        // One chunk of the builder per frame, into the scene being built; its objects wake on activation.
        var prev = CreationScene;
        CreationScene = p.scene;
        try
        {
            p.steps ??= sources[p.op.sceneIndex].Build().GetEnumerator();
            using (world.DeferWake())
            {
                if (p.steps.MoveNext()) p.op.progress = Math.Clamp(p.steps.Current, 0f, 1f) * 0.9f;
                else { p.built = true; p.op.progress = 0.9f; }
            }
        }
        finally { CreationScene = prev; }
    }
}

/// <summary>Game-facing scene verbs of the running world.</summary>
public static class SceneLoader
{
    public static LoadOperation LoadAsync(int buildIndex) => World.Current.Scenes.LoadAsync(buildIndex);
    /// <summary>Replaces the active scene with a fresh build of this one before the next frame's updates.</summary>
    public static void Load(int buildIndex) => World.Current.Scenes.LoadNextFrame(buildIndex);
    public static void ReloadActive() => World.Current.Scenes.ReloadActive();
    public static int ActiveIndex => World.Current.Scenes.ActiveIndex;
}
