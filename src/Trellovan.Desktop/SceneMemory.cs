using System.Runtime.InteropServices;
using Trellovan.Desktop.Render;
using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>
/// Gives the memory of a scene back once the next one has taken its place. The old scene's meshes and
/// pictures are old objects that only a full collection finds, and their GPU copies (in main memory under a
/// software rasteriser) stay until then: without this, every level played kept the cities before it.
/// The collection runs on the new scene's second frame, before it draws (the frame that activated it ends
/// by clearing the old objects out of the world's lists), right after a loading screen. The start's own
/// scene is left alone: the start is timed, and the sounds are still being made then.
/// </summary>
sealed class SceneMemory
{
    int seen = -1;
    bool due;

    public void AfterBeginFrame(World world, SceneRenderer renderer)
    {
        if (due)
        {
            due = false;
            renderer.ForgetLastFrame();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            renderer.ReleaseUnused();
            Trim();
        }
        int now = world.Scenes.Activations;
        if (now == seen) return;
        due = seen >= 0;
        seen = now;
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
