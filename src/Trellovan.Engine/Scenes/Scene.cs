namespace Trellovan.Engine;

/// <summary>A loaded scene: the objects built from one scene source.</summary>
public sealed class Scene
{
    public readonly int buildIndex;
    public readonly string name;
    internal readonly List<GameObject> objects = new();
    internal bool isLoaded;

    internal Scene(int buildIndex, string name) { this.buildIndex = buildIndex; this.name = name; }
    public bool IsLoaded => isLoaded;
    public IReadOnlyList<GameObject> Objects => objects;
    public IEnumerable<GameObject> Roots => objects.Where(o => o.transform.parent == null);
}

/// <summary>The content of a scene. Build makes its objects and yields the fraction done (0..1) between chunks.</summary>
public interface ISceneSource
{
    string Name { get; }
    IEnumerable<float> Build();
}

/// <summary>Handle of an asynchronous scene load: progress stops at 0.9 while loading, then done.</summary>
public sealed class LoadOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public int sceneIndex { get; }
    internal LoadOperation(int index) { sceneIndex = index; }
}

/// <summary>Object templates that can be instantiated by reference or by name.</summary>
public sealed class Template
{
    public readonly string Name;
    readonly Func<GameObject> build;
    public Template(string name, Func<GameObject> build) { Name = name; this.build = build; }
    internal GameObject Build() => build();
    public override string ToString() => Name;
}

public sealed class TemplateRegistry
{
    readonly Dictionary<string, Template> byName = new();
    public void Register(Template t) => byName[t.Name] = t;
    public Template? Get(string name) => byName.TryGetValue(name, out var t) ? t : null;
}
