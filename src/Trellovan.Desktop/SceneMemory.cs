using System.Runtime.InteropServices;
using Trellovan.Desktop.Render;
using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>
/// Gives the memory of a scene back once it is let go. The old scene's meshes and pictures are old objects
/// that only a full collection finds, and their GPU copies (in main memory under a software rasteriser)
/// stay until then: without this, every level played kept the cities before it. A scene replaced at once
/// (the next level, a restart, home) is collected as soon as it is let go, before its successor is built,
/// so the two cities never fill memory together; a scene loaded in the background (its predecessor holds the
/// loading screen meanwhile) is collected on its first frame, before it draws, so that the old city's GPU
/// copies are gone before the new one's are made, and again on its second frame, which takes what the
/// build and the first drawing threw away. The start's own scene instead gets one collection once the
/// sounds are made: that gives back what the start built and threw away (the sounds' working buffers, the
/// meshes' arrays once uploaded) without making the first frame wait for it.
/// </summary>
sealed class SceneMemory
{
    readonly SceneRenderer renderer;
    int seen = -1;
    bool due, settled;
    // The game's start-up work (its sounds), asked for once.
    Task? sounds;

    public SceneMemory(World world, SceneRenderer renderer)
    {
        this.renderer = renderer;
        world.Scenes.Released += Collect;
    }

    public void AfterBeginFrame(World world)
    {
        if (!due && !settled && seen >= 0 && (sounds ??= world.BackgroundDone).IsCompleted) { due = true; settled = true; }
        if (due)
        {
            due = false;
            Collect();
        }
        int now = world.Scenes.Activations;
        if (now == seen) return;
        // The scene before is out of the world's lists already: it goes before the new one is first drawn,
        // and the next frame collects again what that first drawing let go (the new meshes' arrays).
        if (seen >= 0) { Collect(); due = true; }
        seen = now;
    }

    void Collect()
    {
        renderer.ForgetLastFrame();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        renderer.ReleaseUnused();
        Trim();
    }

    static bool trimMissing;

    /// <summary>Hands the C heap's free pages back to the system (glibc keeps freed GPU buffers' memory otherwise).</summary>
    static void Trim()
    {
        if (trimMissing || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
