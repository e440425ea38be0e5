using Trellovan.Engine;
using Trellovan.Game.Scenes;

namespace Trellovan.Game;

/// <summary>The game as the engine sees it: three scenes by build index and the loadable templates.</summary>
public sealed class TrellovanGame : IGame
{
    public void Install(World world)
    {
        ResetStatics();
        world.Scenes.Released += ForgetDestroyedInstances;
        world.Scenes.Activated += ForgetDestroyedInstances;
        world.Scenes.Register(0, new SplashScene());
        world.Scenes.Register(1, new MenuScene());
        world.Scenes.Register(2, new CityScene());
        world.Templates.Register(AdsTemplate.Create());
    }

    /// <summary>
    /// Static state of components (their published instances, the level counter) belongs to one boot:
    /// a new boot starts from none, so test runs and restarts never see an earlier world.
    /// </summary>
    static void ResetStatics()
    {
        foreach (var f in StaticFields.Value) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }

    static readonly Lazy<System.Reflection.FieldInfo[]> StaticFields = new(() =>
    {
        var list = new List<System.Reflection.FieldInfo>();
        foreach (var t in typeof(TrellovanGame).Assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) list.Add(f);
        }
        return list.ToArray();
    });

    /// <summary>
    /// An instance published by a scene that has been let go would keep that whole scene in memory (its
    /// objects, meshes and pictures) for the rest of the run: once the next scene is up, the fields still
    /// naming a destroyed component or object are cleared. Callers check instances for life already.
    /// </summary>
    static void ForgetDestroyedInstances()
    {
        foreach (var f in StaticFields.Value)
        {
            var v = f.GetValue(null);
            if ((v is Component c && !Component.IsAlive(c)) || (v is GameObject g && !GameObject.IsAlive(g))) f.SetValue(null, null);
        }
    }
}
