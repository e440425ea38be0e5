using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Keeps one object for the whole run: the first copy stays, every later copy removes itself.</summary>
public class dontdisable : Component
{
    public static GameObject? instance;

    protected override void Start()
    {
        KeepAcrossLoads(gameObject);
        if (instance == null || !IsAlive(instance)) instance = gameObject;
        else if (!ReferenceEquals(instance, gameObject)) Destroy(gameObject);
    }
}
