using System.Collections.Concurrent;
using System.Numerics;

namespace Trellovan.Engine;

/// <summary>
/// Everything one boot of the game owns: objects, scenes, time, routines, physics, preferences and the host.
/// A new boot makes a new world, so nothing static leaks from one run to the next.
/// </summary>
public sealed partial class World
{
    // The running world is ambient to the code that made it (and to the work that code hands to other
    // threads), not one per process: tests boot a world each, side by side.
    static readonly AsyncLocal<World?> ambient = new();
    internal static World? Ambient => ambient.Value;
    public static World Current => ambient.Value ?? throw new InvalidOperationException("no world is running");
    public static bool HasCurrent => ambient.Value is { Disposed: false };

    public readonly IHost Host;
    public readonly FrameClock Time = new();
    public readonly RoutineRunner Routines;
    public readonly PhysicsWorld Physics;
    public readonly PrefsStore Prefs;
    public readonly SceneSet Scenes;
    public readonly TemplateRegistry Templates = new();
    public readonly InputState Input = new();
    public readonly RenderRegistry Render = new();
    public readonly Gui Gui = new();
    public readonly UiSystem Ui;
    public readonly Log Log;
    /// <summary>Delays of the package stand-ins, counted on the game's clock.</summary>
    public readonly ClockTimers Timers;
    public bool Disposed { get; private set; }
    /// <summary>The folder of the player's files (preferences, log, analytics); null keeps everything in memory.</summary>
    public readonly string? DataDir;
    readonly Dictionary<Type, object> services = new();

    /// <summary>Package stand-ins and host-wide services of this boot, one per type.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!services.TryGetValue(typeof(T), out var s)) services[typeof(T)] = s = new T();
        return (T)s;
    }
    /// <summary>
    /// Keyed by T as the caller writes it, not by the runtime type: a subclass stored under its
    /// base type is found by asking for the base.
    /// </summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    readonly List<GameObject> allObjects = new();
    /// <summary>
    /// Holds components whether or not they are enabled; the frame loop filters them by their
    /// flags. Order of adding is order of calling.
    /// </summary>
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> guiUsers = new();
    /// <summary>
    /// Components that are enabled but have not had Start; RunStarts moves them to startBatch
    /// before calling any.
    /// </summary>
    readonly List<Component> pendingStart = new(64);
    readonly List<Component> startBatch = new(64);
    readonly List<GameObject> destroyQueue = new(16);
    readonly List<Component> componentDestroyQueue = new(16);
    readonly ConcurrentQueue<Action> mainThread = new();
    readonly List<GameObject> wakeBatch = new();
    // Deep enough for the scenes' trees (showing a panel walks its children recursively, a copy per level).
    readonly Snapshots<Component> componentCopies = new(12, 16);
    readonly Snapshots<Transform> childCopies = new(12, 32);
    readonly Snapshots<GameObject> objectCopies = new(4, 64);
    internal readonly Snapshots<Action> actionCopies = new(4, 4);
    /// <summary>
    /// Number of open DeferWake scopes; above 0, new objects collect in wakeBatch.
    /// </summary>
    int deferDepth;
    /// <summary>
    /// Set by destruction, so that CompactNow scans the lists only when there is something to drop.
    /// </summary>
    bool compactNeeded;

    internal Scene? CreationScene => Scenes.CreationScene;

    public World(IHost host, string? dataDir, PrefsFileAccess? prefsFiles = null)
    {
        Host = host;
        DataDir = dataDir;
        Log = new Log(host);
        Timers = new ClockTimers(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneSet(this);
        Ui = new UiSystem(this);
        Prefs = new PrefsStore(dataDir, Log, prefsFiles);
        Scenes.Released += ForgetDestroyedSlots;
        Scenes.Activated += ForgetDestroyedSlots;
        ambient.Value?.Dispose();
        ambient.Value = this;
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        try { Prefs.Flush(); } catch (Exception e) { Log.Write("preferences could not be written at exit: " + e.Message); }
        if (ambient.Value == this) ambient.Value = null;
    }

    // ---------- registration ----------

    internal void Register(GameObject go)
    {
        allObjects.Add(go);
        go.scene?.objects.Add(go);
        if (deferDepth > 0) wakeBatch.Add(go);
    }

    /// <summary>True when the object's scene is running (not still being built in the background).</summary>
    internal bool IsLive(GameObject go) => !go.destroyed && (go.scene == null || go.scene.isLoaded);

    internal void OnComponentAdded(Component c)
    {
        // The hooks found for the type decide which per-frame lists the component joins, so they
        // must be set before the checks below.
        c.hooks = ComponentHooks.For(c.GetType());
        if (c.hooks.Update) updaters.Add(c);
        if (c.hooks.LateUpdate) lateUpdaters.Add(c);
        if (c.hooks.OnGui) guiUsers.Add(c);
        Render.OnComponentAdded(c);
        if (c is Collider || c is Rigidbody) Physics.OnComponentAdded(c);
        // Inside a defer scope, or while the scene is not running, nothing wakes here: EndDefer
        // later wakes the registered objects, and StartScene wakes the scene's trees.
        if (deferDepth > 0 || !IsLive(c.gameObject)) return;
        if (c.gameObject.activeInHierarchy) WakeComponent(c);
    }

    /// <summary>Objects made inside this scope wake together when it ends, after their fields are filled.</summary>
    public DeferScope DeferWake() { deferDepth++; return new DeferScope(this); }

    public readonly struct DeferScope : IDisposable
    {
        readonly World w;
        internal DeferScope(World w) { this.w = w; }
        public void Dispose() => w.EndDefer();
    }

    void EndDefer()
    {
        // Only the outermost scope wakes anything: with two nested scopes the inner one takes the
        // depth from 2 to 1 and returns.
        if (--deferDepth > 0) return;
        // Copied and cleared before waking, since an Awake may instantiate and so open and close a
        // scope of its own on the same list.
        var batch = objectCopies.Take(wakeBatch);
        wakeBatch.Clear();
        // Goes in order of registration. An object that an earlier Awake destroyed or switched off
        // is passed over.
        foreach (var go in batch)
            if (IsLive(go) && go.activeInHierarchy) WakeComponents(go);
        objectCopies.Give(batch);
    }

    void WakeComponents(GameObject go)
    {
        // A component that an Awake adds to this object is not in the copy; outside a defer scope,
        // OnComponentAdded wakes it at once.
        var comps = componentCopies.Take(go.components);
        for (int i = 0; i < comps.Count; i++) WakeComponent(comps[i]);
        componentCopies.Give(comps);
    }

    void WakeComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so a handler that leads back here cannot run Awake twice.
            c.awoken = true;
            Call(c, Hook.Awake);
            // Awake may have destroyed the component or switched its object off; OnEnable then
            // must not follow.
            if (!GameObject.IsAlive(c) || !c.gameObject.activeInHierarchy) return;
        }
        // enabledCalled pairs OnEnable with OnDisable: each flips it, so neither runs twice in a
        // row.
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, Hook.OnEnable);
            // Start is not called here but at the next RunStarts, after the other objects of the
            // batch have woken.
            if (!c.started) pendingStart.Add(c);
        }
    }

    internal void ActivateTree(GameObject go)
    {
        if (!go.activeInHierarchy || !IsLive(go)) return;
        WakeComponents(go);
        var kids = childCopies.Take(go.transform.children);
        foreach (var child in kids)
            if (child.gameObject.activeSelf) ActivateTree(child.gameObject);
        childCopies.Give(kids);
        Physics.OnActiveChanged(go);
    }

    internal void DeactivateTree(GameObject go, bool force = false)
    {
        var kids = childCopies.Take(go.transform.children);
        foreach (var child in kids)
            if (child.gameObject.activeSelf) DeactivateTree(child.gameObject, true);
        childCopies.Give(kids);
        var comps = componentCopies.Take(go.components);
        foreach (var c in comps)
        {
            if (!c.enabledCalled) continue;
            c.enabledCalled = false;
            Call(c, Hook.OnDisable);
        }
        componentCopies.Give(comps);
        Routines.StopAllOn(go);
        Physics.OnActiveChanged(go);
    }

    internal void OnEnabledChanged(Component c)
    {
        // Physics hears of a collider's switch even when the return below skips the callbacks.
        if (c is Collider) Physics.OnActiveChanged(c.gameObject);
        // OnEnable must not come before Awake. For a component that has not woken, WakeComponent
        // reads the enabled flag when its turn comes.
        if (!IsLive(c.gameObject) || !c.gameObject.activeInHierarchy || !c.awoken) return;
        if (c.enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, Hook.OnEnable);
            // Switching off and on again before the first Start would otherwise list it twice.
            if (!c.started && !pendingStart.Contains(c)) pendingStart.Add(c);
        }
        else if (!c.enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, Hook.OnDisable);
        }
        if (c is Collider) Physics.OnActiveChanged(c.gameObject);
    }

    // ---------- destruction ----------

    internal void QueueDestroy(GameObject go)
    {
        // The object stays in place and in use until FlushDestroys at the end of the frame; asking
        // again changes nothing.
        if (go.destroyQueued || go.destroyed) return;
        go.destroyQueued = true;
        destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // OnDisable runs over the whole tree before the first OnDestroy.
        if (go.activeInHierarchy && IsLive(go)) DeactivateTree(go);
        DestroyTree(go);
        // Unlinked last, so destroy handlers still see the parent. Only the top of the tree is
        // unlinked; the objects below keep their links to each other.
        go.transform.parentT?.children.Remove(go.transform);
        go.transform.parentT = null;
        go.transform.Touch();
    }

    void DestroyTree(GameObject go)
    {
        var kids = childCopies.Take(go.transform.children);
        // Children are destroyed before their parent's components get OnDestroy.
        foreach (var child in kids) DestroyTree(child.gameObject);
        childCopies.Give(kids);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            // A component that never had Awake gets no OnDestroy either.
            if (c.awoken) Call(c, Hook.OnDestroy);
            c.destroyed = true;
        }
        Routines.StopAllOn(go);
        Physics.OnObjectDestroyed(go);
        go.destroyed = true;
        go.scene?.objects.Remove(go);
        compactNeeded = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        // The flag is cleared first, so a handler that sets enabled to false does not bring a
        // second OnDisable through OnEnabledChanged.
        if (c.enabledCalled) { c.enabledCalled = false; Call(c, Hook.OnDisable); }
        if (c.awoken) Call(c, Hook.OnDestroy);
        c.destroyed = true;
        Routines.StopAll(c);
        c.gameObject.components.Remove(c);
        if (c is Collider || c is Rigidbody) Physics.OnComponentRemoved(c);
        compactNeeded = true;
    }

    void FlushDestroys()
    {
        // Destroying can queue more destroys (OnDestroy handlers); drain until quiet.
        for (int guard = 0; guard < 8 && (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0); guard++)
        {
            // Emptied before the handlers run, so what they queue lands in the next round and not
            // in the list being walked.
            var objs = objectCopies.Take(destroyQueue); destroyQueue.Clear();
            foreach (var go in objs) DestroyNow(go);
            objectCopies.Give(objs);
            var comps = componentCopies.Take(componentDestroyQueue); componentDestroyQueue.Clear();
            // Components of an object destroyed just above are already marked and return at once.
            foreach (var c in comps) DestroyComponentNow(c);
            componentCopies.Give(comps);
        }
        CompactNow();
    }

    /// <summary>Drops destroyed objects and components from the world's lists (at the end of a frame, and when a scene is let go).</summary>
    internal void CompactNow()
    {
        if (!compactNeeded) return;
        compactNeeded = false;
        allObjects.RemoveAll(o => o.destroyed);
        updaters.RemoveAll(c => c.destroyed);
        lateUpdaters.RemoveAll(c => c.destroyed);
        guiUsers.RemoveAll(c => c.destroyed);
        pendingStart.RemoveAll(c => c.destroyed);
        Render.Compact();
    }

    // ---------- scenes ----------

    internal void KeepAcrossLoads(GameObject go)
    {
        // Climbs to the top because a tree shares one scene; moving only a child would split it
        // from its parent.
        var root = go.transform;
        while (root.parentT != null) root = root.parentT;
        MoveToScene(root.gameObject, Scenes.Persistent);
    }

    internal void MoveToScene(GameObject go, Scene? target)
    {
        if (go.scene == target) return;
        // Called while the object still names its old scene.
        Physics.OnActiveChanged(go);
        go.scene?.objects.Remove(go);
        go.scene = target;
        target?.objects.Add(go);
        foreach (var c in go.transform.children) MoveToScene(c.gameObject, target);
    }

    /// <summary>Removes every object of a scene at once, calling disable and destroy handlers.</summary>
    internal void UnloadScene(Scene scene)
    {
        // Walks a copy, since DestroyNow removes entries from this list. Only roots are destroyed
        // directly; each takes its children along.
        foreach (var go in scene.objects.ToArray())
            if (go.transform.parentT == null) DestroyNow(go);
        scene.objects.Clear();
        // Cleared after the destroys: DestroyNow runs OnDisable only where IsLive holds, and that
        // needs isLoaded.
        scene.isLoaded = false;
        Physics.OnSceneChanged();
    }

    /// <summary>Starts a freshly built scene: wakes its active objects in creation order.</summary>
    internal void StartScene(Scene scene)
    {
        // Set before waking, so that components added by an Awake pass IsLive and wake too.
        scene.isLoaded = true;
        Physics.OnSceneChanged();
        // Roots go in list order, each with its whole tree before the next root. The copy leaves
        // Awake handlers free to create objects.
        foreach (var go in scene.objects.ToArray())
            if (go.transform.parentT == null) ActivateTreeOrdered(go);
    }

    void ActivateTreeOrdered(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return;
        WakeComponents(go);
        var kids = childCopies.Take(go.transform.children);
        foreach (var child in kids) ActivateTreeOrdered(child.gameObject);
        childCopies.Give(kids);
        Physics.OnActiveChanged(go);
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject go;
        // Wakes on leaving this block, so Awake already sees the final parent, position and
        // rotation.
        using (DeferWake())
        {
            go = template.Build();
            // No world pose is kept because both parts are set right after; the template's scale
            // becomes relative to the parent.
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
        }
        // Awake and OnEnable have run by now for an active object in a running scene, unless an
        // outer defer scope is open. Start comes with a later RunStarts.
        return go;
    }

    public GameObject Instantiate(string templateName, Vector3 position, Quaternion rotation)
        => Instantiate(Templates.Get(templateName) ?? throw new ArgumentException("no template named " + templateName), position, rotation);

    // ---------- queries ----------

    public T? FindComponent<T>() where T : class
    {
        foreach (var go in allObjects)
        {
            if (go.destroyed || !IsLive(go) || !go.activeInHierarchy) continue;
            // Matches by type test, so T may be a base class or an interface. The oldest matching
            // object wins.
            foreach (var c in go.components) if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        // A new list per call, which the caller may keep or change.
        var list = new List<T>();
        foreach (var go in allObjects)
        {
            if (go.destroyed || !IsLive(go) || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>First live object with this name in the running scenes, active or not.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var go in allObjects)
            if (!go.destroyed && IsLive(go) && go.name == name) return go;
        return null;
    }

    public IReadOnlyList<GameObject> AllObjects => allObjects;

    // ---------- main thread ----------

    /// <summary>Queues work from any thread; it runs during the next frame, in the order posted.</summary>
    public void Post(Action action) => mainThread.Enqueue(action);
    /// <summary>Posted work waiting for the next frame.</summary>
    public int PostedCount => mainThread.Count;

    // ---------- the frame ----------

    /// <summary>True from <see cref="BeginFrame"/> until <see cref="EndFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Off unless the benchmark asks: counts what each hook and phase of the frame allocates.</summary>
    public AllocTrace? Trace;

    /// <summary>
    /// Runs one frame up to (not including) drawing: input, physics, posted work, start, update, routines, late update.
    /// Call <see cref="EndFrame"/> after drawing.
    /// </summary>
    public void BeginFrame(float unscaledDelta)
    {
        InFrame = true;
        // Held in a local so that Enter and Leave stay paired if Trace is changed during the
        // frame.
        var t = Trace;
        Time.BeginFrame(unscaledDelta);
        t?.Enter(); Input.BeginFrame(Host); t?.Leave("input");
        t?.Enter(); Scenes.Advance(); t?.Leave("scene loading");
        t?.Enter(); Physics.Step(Time.deltaTime); t?.Leave("physics");
        t?.Enter(); Timers.RunDue(Time.unscaledTime); t?.Leave("timers");
        // Counted once, so work posted by posted work waits for the next frame: with 3 waiting, of
        // which one posts another, 3 run and 1 stays. Timers ran just before, so what their
        // finished jobs posted is included.
        int n = mainThread.Count;
        while (n-- > 0 && mainThread.TryDequeue(out var a)) { t?.Enter(); Guard(null, "posted work", a); t?.Leave("posted", a); }
        t?.Enter(); Ui.ProcessInput(); t?.Leave("ui input");
        RunStarts();
        // Indexed because an Update may add components, which would break a foreach. Those added
        // are reached in this pass but skipped, as their started flag is still off.
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.started && c.enabledCalled && !c.destroyed) Call(c, Hook.Update);
        }
        t?.Enter(); Routines.RunFrame(); t?.Leave("routines");
        // Runs after the routines, so LateUpdate sees what they moved in this frame.
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c.started && c.enabledCalled && !c.destroyed) Call(c, Hook.LateUpdate);
        }
        t?.Enter(); Render.LateSync(); t?.Leave("render sync");
        t?.Enter(); Ui.Layout(); t?.Leave("layout");
        t?.Enter(); Gui.Begin(Host.ScreenWidth, Host.ScreenHeight); t?.Leave("gui begin");
        for (int i = 0; i < guiUsers.Count; i++)
        {
            var c = guiUsers[i];
            if (c.started && c.enabledCalled && !c.destroyed) Call(c, Hook.OnGui);
        }
    }

    /// <summary>Finishes the frame after drawing: end-of-frame routines, destroys, saving preferences.</summary>
    public void EndFrame()
    {
        var t = Trace;
        // Runs before the destroys, so these routines can still use objects queued for destruction
        // in this frame.
        t?.Enter(); Routines.RunEndOfFrame(); t?.Leave("end-of-frame routines");
        t?.Enter(); FlushDestroys(); t?.Leave("destroys");
        t?.Enter(); Prefs.FlushIfDirty(Time.unscaledTime); t?.Leave("preferences");
        // Sounds waiting here must be picked up between BeginFrame and this call.
        Render.Audio.Pending.Clear();
        // Raised at the end, so code in the first frame reads a count of 0.
        Time.EndFrame();
        InFrame = false;
    }

    public void Frame(float unscaledDelta) { BeginFrame(unscaledDelta); EndFrame(); }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // The batch is split off first: a component enabled by a Start joins pendingStart and
        // starts in the next frame.
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBatch)
        {
            // A component can be listed twice after its object was switched off and on; the second
            // entry stops here.
            if (c.started || c.destroyed) continue;
            if (!c.enabledCalled) continue; // started when it is next enabled
            if (c.gameObject.destroyQueued || componentDestroyQueue.Contains(c)) continue; // on its way out: never starts
            // Set before the call, so Start runs once even when it throws or toggles its own
            // component.
            c.started = true;
            Call(c, Hook.Start);
        }
    }

    internal enum Hook { Update, LateUpdate, OnGui, Awake, OnEnable, Start, OnDisable, OnDestroy }

    // Component callbacks go through here rather than Guard so that no delegate is made per call.
    internal void Call(Component c, Hook hook)
    {
        Trace?.Enter();
        try
        {
            switch (hook)
            {
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnGui: c.OnGui(Gui); break;
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"error in {hook} of {c}: {e.GetType().Name}: {e.Message}", e);
            if (ThrowErrors) throw;
        }
        Trace?.Leave(HookNames[(int)hook], c);
    }

    /// <summary>
    /// GetNames sorts by value and the hooks count up from 0 without gaps, so the cast hook indexes
    /// its own name. Explicit values in the enum could break that.
    /// </summary>
    static readonly string[] HookNames = Enum.GetNames<Hook>();

    /// <summary>A contact callback, guarded like the others.</summary>
    internal void CallContact(Component c, Collider other, Collision? collision)
    {
        Trace?.Enter();
        try
        {
            if (collision == null) c.OnTriggerEnter(other);
            else c.OnCollisionEnter(collision);
        }
        catch (Exception e)
        {
            Log.Error($"error in {(collision == null ? "OnTriggerEnter" : "OnCollisionEnter")} of {c}: {e.GetType().Name}: {e.Message}", e);
            if (ThrowErrors) throw;
        }
        Trace?.Leave(collision == null ? "OnTriggerEnter" : "OnCollisionEnter", c, other);
    }

    /// <summary>A failing callback costs that step only: one log line, and the frame goes on.</summary>
    internal void Guard(Component? c, string what, Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            Log.Error($"error in {what} of {c?.ToString() ?? "engine"}: {e.GetType().Name}: {e.Message}", e);
            if (ThrowErrors) throw;
        }
    }

    /// <summary>The engine's own tests set this so a failing callback throws where it failed; the game's harness watches <see cref="Log.Errored"/> instead.</summary>
    public bool ThrowErrors;
}
