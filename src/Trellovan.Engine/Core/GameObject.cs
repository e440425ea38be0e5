/*
 * Builds and queries the scene tree: each node holds its own active flag and components, while its
 * Transform holds the parent and child links. Creation, activation, component adding and
 * destruction are passed to the owning World, which runs the callbacks and tells physics.
 * Construction needs a current World, since the object binds to it and registers there. Destroy
 * only queues; the object stays usable until the world flushes the queue in EndFrame.
 */
namespace Trellovan.Engine;

/// <summary>A scene object: a named, tagged node of the scene tree carrying components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    internal World world;
    internal Scene? scene;
    internal bool destroyed;
    /// <summary>
    /// Set when the object enters the destroy queue, so a second Destroy adds nothing. Until the
    /// flush, IsAlive still returns true, but components that have not started yet are skipped by
    /// the world's start pass.
    /// </summary>
    internal bool destroyQueued;
    bool selfActive = true;

    public string name;
    public string tag = "Untagged";
    public readonly Transform transform;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        world = World.Current;
        transform = new Transform(this);
        // Must be set before Register, which adds the object to this scene's list.
        scene = world.CreationScene;
        world.Register(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public World World => world;
    public Scene? Scene => scene;
    public bool activeSelf => selfActive;

    /// <summary>True while this object and all its parents are active and it is alive.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.selfActive) return false;
            return true;
        }
    }

    /// <summary>Explicit liveness check: a destroyed object, or one from an earlier boot, is dead.</summary>
    public static bool IsAlive(GameObject? go) => go != null && !go.destroyed && go.world == World.Current && !go.world.Disposed;
    public static bool IsAlive(Component? c) => c != null && IsAlive(c.gameObject) && !c.destroyed;

    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed) return;
        // Only the ancestors count here. Under an inactive parent the flag is merely recorded, and
        // ActivateTree reads it when that parent is switched on.
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        // Set before ActivateTree, which returns at once unless activeInHierarchy already holds.
        selfActive = value;
        world.Physics.OnActiveChanged(this);
        if (!parentActive || !world.IsLive(this)) return;
        if (value) world.ActivateTree(this); else world.DeactivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        // Comes last because it can run Awake and OnEnable before returning, and those may use
        // gameObject or look up c. Fields the caller sets afterwards are too late for them, unless
        // a DeferWake scope is open.
        world.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Destroying an object marks its components but leaves them in this list, hence the check.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.selfActive) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        // Tests only selfActive, so a start object that is active itself is searched even below an
        // inactive parent, unlike in GetComponentInChildren.
        if (!includeInactive && !selfActive) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.children) child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Finds a descendant by name, depth first (a path "a/b" walks children by name).</summary>
    public GameObject? Find(string path)
    {
        var t = transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null)
            {
                if (path.Contains('/')) return null;
                // A single name with no matching direct child falls back to the whole subtree:
                // with root/a/b, Find("b") returns b, while Find("x/b") returns null.
                return FindDeep(transform, path);
            }
            t = next;
        }
        return t.gameObject;
    }

    static GameObject? FindDeep(Transform t, string name)
    {
        foreach (var c in t.children)
        {
            if (c.gameObject.name == name) return c.gameObject;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    public override string ToString() => name;

    // Static helpers mirroring the engine-level verbs.
    public static void Destroy(GameObject? go) { if (go != null) go.world.QueueDestroy(go); }
    public static void Destroy(Component? c) { if (c != null) c.gameObject.world.QueueDestroy(c); }
    public static void KeepAcrossLoads(GameObject go) => go.world.KeepAcrossLoads(go);
    public static T? FindComponent<T>() where T : class => World.Current.FindComponent<T>();
    public static GameObject? FindByName(string name) => World.Current.FindByName(name);
}
