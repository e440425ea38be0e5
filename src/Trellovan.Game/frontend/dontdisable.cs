using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Keeps one object for the whole run: the first copy stays, every later copy removes itself.</summary>
public class dontdisable : Component
{
    static readonly PerWorld<GameObject?> published = new();
    public static GameObject? instance { get => published.Value; set => published.Value = value; }

    protected override void Start()
    {
        KeepAcrossLoads(gameObject);
        if (instance == null || !IsAlive(instance)) instance = gameObject;
        else if (!ReferenceEquals(instance, gameObject)) Destroy(gameObject);
    }
}
