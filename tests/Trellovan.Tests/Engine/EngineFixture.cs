/*
 * Runs the engine on a headless host without the game, so tests can register small scenes, step
 * frames by hand and inspect the order of callbacks. Scene wraps a builder function as a scene
 * source, and Frame advances the world by a fixed step. Recorder components append what they
 * receive to a list, usually the fixture's Calls.
 */
using Trellovan.Engine;

namespace Trellovan.Tests.Engine;

/// <summary>A bare world with scenes made of small builder functions, for testing the engine on its own.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly World World;
    public readonly List<string> Calls = new();

    sealed class FnScene : ISceneSource
    {
        readonly Func<IEnumerable<float>> build;
        public FnScene(string name, Func<IEnumerable<float>> build) { Name = name; this.build = build; }
        public string Name { get; }
        public IEnumerable<float> Build() => build();
    }

    public EngineFixture(string? dataDir = null)
    {
        World = new World(Host, dataDir) { ThrowErrors = true };
    }

    public void Scene(int index, Func<IEnumerable<float>> build) => World.Scenes.Register(index, new FnScene("s" + index, build));
    /// <summary>
    /// Wraps a plain action as a builder yielding a single value. The action runs when the scene is
    /// built, not when it is registered.
    /// </summary>
    public void Scene(int index, Action build) => Scene(index, () => { build(); return new[] { 1f }; });

    public void Frame(float dt = 1f / 60f) => World.Frame(dt);
    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) Frame(dt); }
    public void Dispose() => World.Dispose();
}

/// <summary>Writes every callback it receives into the fixture's list.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Has to be assigned before the first callback arrives, since Say writes to it without a null
    /// check. Several recorders can share one list, with id telling them apart.
    /// </summary>
    public List<string> log = null!;
    public string id = "r";
    void Say(string what) => log.Add($"{id}.{what}");
    protected override void Awake() => Say("Awake");
    protected override void OnEnable() => Say("OnEnable");
    protected override void Start() => Say("Start");
    protected override void Update() => Say("Update");
    protected override void LateUpdate() => Say("LateUpdate");
    protected override void OnDisable() => Say("OnDisable");
    protected override void OnDestroy() => Say("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => Say("Trigger:" + other.gameObject.tag);
    protected override void OnCollisionEnter(Collision c) => Say("Collision:" + c.tag);
}
