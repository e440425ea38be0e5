using System.Runtime.CompilerServices;
using Trellovan.Engine;

namespace Trellovan.Tests;

/// <summary>
/// A scene the player leaves is let go whole: anything still naming one of its objects (a published
/// instance, the physics world's spent entries, the last contacts) would keep the whole scene, its meshes
/// and pictures in memory for the rest of the run, one more city for every level played.
/// </summary>
public class SceneLifetimeTests
{
    [Fact]
    public void The_menu_and_each_city_played_are_let_go_once_the_next_scene_is_up()
    {
        using var g = GameHarness.Boot(1);
        g.Frames(5);
        // Menu, then two cities one after the other, then back home: each time the scene before must go.
        foreach (var (next, what) in new[] { (2, "the menu"), (2, "the first city"), (1, "the second city") })
        {
            var before = Watch(g.World);
            Assert.NotEmpty(before);
            g.World.Scenes.LoadNextFrame(next);
            g.Frames(90); // the new scene is up and the bus has touched the ground
            Assert.Equal(next, g.Scene);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int alive = before.Count(w => w.TryGetTarget(out _));
            Assert.True(alive == 0, $"{alive} of {before.Count} objects of {what} are still in memory");
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference<GameObject>> Watch(World world)
    {
        var active = world.Scenes.ActiveScene!;
        return active.Objects.Select(o => new WeakReference<GameObject>(o)).ToList();
    }
}
