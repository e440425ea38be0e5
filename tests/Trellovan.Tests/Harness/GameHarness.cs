using System.Text.Json;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Analytics;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>
/// Tests that open the game's window (or click it with an input tool) run one at a time and on their own, after
/// the rest: no window covers another, and a window's frames (timed by the clock) are not slowed by the tests
/// running beside it. Every other test class runs in parallel: each boot is a world of its own.
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection { }

/// <summary>
/// Boots the real game headless with a temporary data folder, a scripted clock, network and input,
/// and acts like a player: run frames, press buttons, read what is on screen and what was stored.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public readonly HeadlessHost Host;
    public readonly string DataDir;
    public World World => runner.World;
    readonly GameRunner runner;
    readonly bool ownsDir;
    readonly HashSet<Key> held = new();
    float wheel;
    readonly List<(string line, Exception? fault)> errors = new();
    readonly List<string> expected = new();
    int errorsSeen;

    GameHarness(HeadlessHost host, string dataDir, bool ownsDir, int scene, string[]? expectErrors, Action<World>? setUp)
    {
        Host = host; DataDir = dataDir; this.ownsDir = ownsDir;
        if (expectErrors != null) expected.AddRange(expectErrors);
        host.InputScript = input =>
        {
            foreach (var k in Enum.GetValues<Key>()) if (k != Key.Count) input.SetKey(k, held.Contains(k));
            input.MouseWheel = wheel; wheel = 0;
            if (Mouse is { } m) { input.MousePosition = m.at; input.MouseHeld = m.held; }
        };
        // The game runs as shipped (a fault is logged and the frame goes on); the harness fails the test on it.
        runner = new GameRunner(host, dataDir, new TrellovanGame(), scene, w => { w.Log.Errored += Record; setUp?.Invoke(w); });
        CheckErrors();
    }

    void Record(string line, Exception? fault) { lock (errors) errors.Add((line, fault)); }

    /// <summary>
    /// Declares a fault the test injects on purpose: a logged error containing <paramref name="fragment"/> is
    /// then what the test expects, not a failure. Every other logged error fails the test at the frame it happened.
    /// </summary>
    public GameHarness ExpectError(string fragment) { expected.Add(fragment); return this; }

    /// <summary>The errors the game logged in this run, expected ones included.</summary>
    public List<string> Errors { get { lock (errors) return errors.Select(e => e.line).ToList(); } }

    void CheckErrors()
    {
        (string line, Exception? fault)[] fresh;
        lock (errors) { fresh = errors.Skip(errorsSeen).ToArray(); errorsSeen = errors.Count; }
        foreach (var (line, fault) in fresh)
            if (!expected.Any(line.Contains))
                throw new Xunit.Sdk.XunitException($"the game logged an error the test did not expect (declare an injected one with ExpectError): {line}"
                    + (fault == null ? "" : "\n" + fault));
    }

    /// <summary>Boots at a scene. configure runs before the boot (network, device, clock); seed writes preferences before the game reads them.</summary>
    /// <param name="expectErrors">Faults the test injects before or during the boot (see <see cref="ExpectError"/>).</param>
    /// <param name="setUp">Runs in the new world before its first scene loads (its per-world settings).</param>
    public static GameHarness Boot(int scene = 0, Action<HeadlessHost>? configure = null, string? dataDir = null, Action<Dictionary<string, object>>? seed = null,
        string[]? expectErrors = null, Action<World>? setUp = null)
    {
        bool owns = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "trellovan-test-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        if (seed != null)
        {
            var values = new Dictionary<string, object>();
            seed(values);
            WritePrefs(dataDir, values);
        }
        var host = new HeadlessHost();
        configure?.Invoke(host);
        return new GameHarness(host, dataDir, owns, scene, expectErrors, setUp);
    }

    /// <summary>Writes a preferences file as the game would have left it.</summary>
    public static void WritePrefs(string dataDir, IDictionary<string, object> values)
    {
        var ints = values.Where(kv => kv.Value is int).ToDictionary(kv => kv.Key, kv => (int)kv.Value);
        var texts = values.Where(kv => kv.Value is string).ToDictionary(kv => kv.Key, kv => (string)kv.Value);
        var json = JsonSerializer.Serialize(new { format = PrefsStore.FormatName, version = PrefsStore.FormatVersion, ints, texts });
        File.WriteAllText(Path.Combine(dataDir, PrefsStore.FileName), json);
    }

    /// <summary>Closes this run and boots again on the same data folder, like quitting and starting the game.</summary>
    public GameHarness Restart(int scene = 0, Action<HeadlessHost>? configure = null)
    {
        World.Dispose();
        CheckErrors();
        var h = Boot(scene, configure, DataDir, expectErrors: expected.ToArray());
        return h;
    }

    public void Frame()
    {
        Host.Advance(FrameTime);
        runner.Frame(FrameTime);
        CheckErrors();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Runs frames until the condition holds; false when it did not within the bound.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void WaitFor(Func<bool> condition, string what, int maxFrames = 1200)
    {
        if (!RunUntil(condition, maxFrames)) throw new Xunit.Sdk.XunitException($"timed out after {maxFrames} frames waiting for {what}");
    }

    public GameObject? Find(string name) => World.FindByName(name);
    public GameObject Object(string name) => Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");
    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{name} has no {typeof(T).Name}");
    public T? Component<T>() where T : class => World.FindComponent<T>();

    /// <summary>Shown = active in the hierarchy, as the player would see it.</summary>
    public bool Shown(string name) { var go = Find(name); return go != null && go.activeInHierarchy; }
    public string Text(string labelName) => Get<Label>(labelName).text;
    public List<string> ShownPanels() { World.Ui.Layout(); return World.Ui.ShownPanels(); }

    /// <summary>Clicks a button where the player would: at its centre on screen, so covered or hidden buttons do not react.</summary>
    public bool Click(string buttonName)
    {
        var b = Get<Button>(buttonName);
        World.Ui.Layout();
        if (!b.isActiveAndEnabled) return false;
        int before = b.clickCount;
        World.Input.PendingClicks.Enqueue(b.screenRect.center);
        Frame();
        return b.clickCount > before;
    }

    /// <summary>The mouse the next frames see: where it is and whether its button is held (null leaves it as it is).</summary>
    public (System.Numerics.Vector2 at, bool held)? Mouse;

    /// <summary>Turns the mouse wheel during the next frame (positive: up) and runs it.</summary>
    public void Wheel(float turns) { wheel = turns; Frame(); }

    /// <summary>Presses a key as a player taps it: down for one frame, then up for one, so the next press counts again.</summary>
    public void Press(Key k)
    {
        held.Add(k);
        Frame();
        held.Remove(k);
        Frame();
    }

    public void Press(params Key[] keys) { foreach (var k in keys) Press(k); }

    /// <summary>Name of the widget holding the keyboard and gamepad focus, or null.</summary>
    public string? Focused { get { World.Ui.Layout(); return World.Ui.Focused?.gameObject.name; } }

    public void Hold(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);
    public void ReleaseAll() => held.Clear();

    public int PrefInt(string key, int absent = 0) => World.Prefs.GetInt(key, absent);
    public string? PrefText(string key) => World.Prefs.HasKey(key) ? World.Prefs.GetString(key, "") : null;
    public bool HasPref(string key) => World.Prefs.HasKey(key);

    /// <summary>Analytics event names sent in this data folder, from the file the client writes.</summary>
    public List<string> Events()
    {
        var path = Path.Combine(DataDir, AnalyticsClient.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();
    }

    public List<string> Log { get { lock (Host.LogLines) return Host.LogLines.ToList(); } }
    public bool Logged(string fragment) => Log.Any(l => l.Contains(fragment));
    public int Scene => World.Scenes.ActiveIndex;
    public float TimeScale => World.Time.timeScale;

    public void Dispose()
    {
        World.Dispose();
        if (ownsDir) try { Directory.Delete(DataDir, true); } catch { }
        // Errors logged outside a frame (a call the test made itself, the last save at exit).
        CheckErrors();
    }
}

/// <summary>Waits for work the game hands to other threads, from a test's own thread (the world is not thread-safe, so tests stay synchronous).</summary>
public static class Waiting
{
    public static bool Finishes(Task task, TimeSpan timeout) => task.Wait(timeout);
}
