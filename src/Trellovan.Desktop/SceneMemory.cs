using System.Runtime.InteropServices;
using Trellovan.Desktop.Render;
using Trellovan.Engine;
using Trellovan.Game;

namespace Trellovan.Desktop;

/// <summary>
/// Gives the memory of a scene back once the next one has taken its place. The old scene's meshes and
/// pictures are old objects that only a full collection finds, and their GPU copies (in main memory under a
/// software rasteriser) stay until then: without this, every level played kept the cities before it.
/// The collection runs on the new scene's second frame, before it draws (the frame that activated it ends
/// by clearing the old objects out of the world's lists), right after a loading screen. The start's own
/// scene instead gets one collection once the sounds are made: that gives back what the start built and
/// threw away (the sounds' working buffers, the meshes' arrays once uploaded) without making the first
/// frame wait for it.
/// </summary>
sealed class SceneMemory
{
    int seen = -1;
    bool due, settled;

    public void AfterBeginFrame(World world, SceneRenderer renderer)
    {
        if (!due && !settled && seen >= 0 && GameClips.Warm().IsCompleted) due = true;
        if (due)
        {
            due = false;
            settled = true;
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
