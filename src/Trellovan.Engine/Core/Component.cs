using System.Collections;

namespace Trellovan.Engine;

/// <summary>Base of every behaviour attached to a scene object. Override the callbacks you need.</summary>
public abstract class Component
{
    /// <summary>
    /// Null until AddComponent assigns it, so a component's constructor must not use transform,
    /// tag, name or the routine methods; they would throw.
    /// </summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;

    internal bool awoken, started, destroyed, enabledCalled;
    internal ComponentHooks hooks = null!;
    bool isEnabled = true;

    /// <summary>A disabled component gets no frame callbacks; its routines keep running.</summary>
    public bool enabled
    {
        get => isEnabled;
        // Setting the same value returns early, so the world hears only of real changes. The field
        // is written before the call, so isActiveAndEnabled already gives the new answer inside
        // it.
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            gameObject.world.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isEnabled && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui(Gui gui) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => gameObject.world.Routines.Start(this, routine);
    public void StopRoutine(Routine? r) { if (r != null) gameObject.world.Routines.Stop(r); }
    public void StopAllRoutines() => gameObject.world.Routines.StopAll(this);

    public static void Destroy(GameObject? go) => GameObject.Destroy(go);
    public static void Destroy(Component? c) => GameObject.Destroy(c);
    public static void KeepAcrossLoads(GameObject go) => GameObject.KeepAcrossLoads(go);
    public static T? FindComponent<T>() where T : class => GameObject.FindComponent<T>();
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => World.Current.Instantiate(template, position, rotation);
    public static bool IsAlive(Component? c) => GameObject.IsAlive(c);
    /// <summary>Shows or hides an object that may be missing or gone: the one way the scenes' code does it.</summary>
    protected static void Show(GameObject? go, bool on) { if (IsAlive(go) && go!.activeSelf != on) go.SetActive(on); }
    public static bool IsAlive(GameObject? g) => GameObject.IsAlive(g);

    /// <summary>
    /// The null-conditional lets an unattached component print too, as ":Door" for a type Door.
    /// </summary>
    public override string ToString() => $"{gameObject?.name}:{GetType().Name}";
}

/// <summary>Which frame callbacks a component type overrides, found once per type so the loop skips the rest.</summary>
internal sealed class ComponentHooks
{
    public bool Update, LateUpdate, OnGui;
    static readonly Dictionary<Type, ComponentHooks> cache = new();

    public static ComponentHooks For(Type t)
    {
        // One lock spans lookup and insert, so threads asking for the same new type share one
        // instance.
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            // These strings must match the virtual methods' names: after a rename GetMethod finds
            // nothing and the hook reads as not overridden.
            h = new ComponentHooks
            {
                Update = Overrides(t, "Update"),
                LateUpdate = Overrides(t, "LateUpdate"),
                OnGui = Overrides(t, "OnGui"),
            };
            cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        // NonPublic is needed because the callbacks are protected internal. An inherited override
        // counts: if A overrides Update and B derives from A without doing so, the declaring type
        // for B is A, giving true.
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
