using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Trellovan.Desktop;

/// <summary>
/// Frame and simulation times and steady-state allocation, over the frames after the first 60. In the window,
/// one frame in ProfileEvery waits for each pass to finish (3D view, UI) to time it; those frames are left out
/// of the frame times, since the wait costs the frame the overlap of drawing and rasterising. Every other
/// one of those waits for the 3D view and the UI together instead (see SceneRenderer.ProfileTogether).
/// </summary>
public sealed class Bench
{
    const int Warmup = 60;
    public const int ProfileEvery = 8;
    // Sized for the whole run up front: a list growing mid-run would be counted as the game's garbage.
    readonly List<double> frameUs, simUs, uiUs, render3dUs, uiCpuUs, render3dCpuUs, drawUs, handOverUs, triangles, drawCalls, fragments3d, fragmentsUi;
    long frameStart, mid, allocStart, allocTotal;
    int measured, allocFrames;
    readonly Stopwatch wall = new();
    double coldStartMs = -1;

    public Bench(int frames)
    {
        int n = Math.Max(frames, 16), profiled = n / ProfileEvery + 1;
        frameUs = new(n); simUs = new(n); triangles = new(n); drawCalls = new(n);
        uiUs = new(profiled); render3dUs = new(profiled); uiCpuUs = new(profiled); render3dCpuUs = new(profiled); drawUs = new(profiled); handOverUs = new(profiled);
        fragments3d = new(profiled); fragmentsUi = new(profiled);
    }

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void MidFrame() => mid = Stopwatch.GetTimestamp();

    /// <summary>Whether this frame is one whose passes are timed (the renderer waits for each).</summary>
    public static bool Profiles(int frame) => frame >= Warmup && frame % ProfileEvery == ProfileEvery / 2;

    /// <summary>Of those, the ones that wait for the 3D view and the UI together: every other one.</summary>
    public static bool ProfilesTogether(int frame) => Profiles(frame) && frame / ProfileEvery % 2 == 1;

    /// <summary>What the renderer drew this frame; the pass times count only on profiled frames.</summary>
    public void Drawn(int frame, int tris, int draws, double ui, double render3d, double uiCpu, double render3dCpu, double together, double handOver, double painted3d, double paintedUi)
    {
        if (frame < Warmup) return;
        triangles.Add(tris); drawCalls.Add(draws);
        if (ProfilesTogether(frame)) drawUs.Add(together);
        else if (Profiles(frame))
        {
            uiUs.Add(ui); render3dUs.Add(render3d); uiCpuUs.Add(uiCpu); render3dCpuUs.Add(render3dCpu); handOverUs.Add(handOver);
            fragments3d.Add(painted3d); fragmentsUi.Add(paintedUi);
        }
    }

    public void EndFrame(int frame, bool headless)
    {
        long end = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (frame < Warmup) { if (frame == Warmup - 1) wall.Restart(); return; }
        double tick = 1e6 / Stopwatch.Frequency;
        if (!headless && Profiles(frame)) { allocTotal += alloc; if (alloc > 0) allocFrames++; measured++; return; }
        frameUs.Add((end - frameStart) * tick);
        // The simulation is everything but drawing: BeginFrame plus EndFrame's share; headless there is no drawing.
        simUs.Add(headless ? (end - frameStart) * tick : (mid - frameStart) * tick);
        allocTotal += alloc;
        if (alloc > 0) allocFrames++;
        measured++;
    }

    public void SetColdStart(double ms) => coldStartMs = ms;

    static double Pct(List<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var s = v.ToArray(); Array.Sort(s);
        return s[Math.Min(s.Length - 1, (int)(p * (s.Length - 1) + 0.5))];
    }

    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["frame_us_p50"] = Math.Round(Pct(frameUs, 0.5), 2),
            ["frame_us_p99"] = Math.Round(Pct(frameUs, 0.99), 2),
            ["sim_us_p50"] = Math.Round(Pct(simUs, 0.5), 2),
            ["sim_us_p99"] = Math.Round(Pct(simUs, 0.99), 2),
            ["alloc_bytes_per_frame"] = measured == 0 ? 0 : Math.Round(allocTotal / (double)measured, 2),
            // How many measured frames allocated at all: garbage in every frame, or only where something happened.
            ["alloc_frames"] = allocFrames,
            ["fps"] = measured == 0 || wall.Elapsed.TotalSeconds <= 0 ? 0 : Math.Round(measured / wall.Elapsed.TotalSeconds, 1),
        };
        if (coldStartMs >= 0) o["cold_start_ms"] = Math.Round(coldStartMs, 1);
        if (triangles.Count > 0)
        {
            o["triangles"] = (int)Pct(triangles, 0.5);
            o["draw_calls"] = (int)Pct(drawCalls, 0.5);
            o["ui_us"] = Math.Round(Pct(uiUs, 0.5), 2);
            o["render3d_us"] = Math.Round(Pct(render3dUs, 0.5), 2);
            o["ui_cpu_us"] = Math.Round(Pct(uiCpuUs, 0.5), 2);
            o["render3d_cpu_us"] = Math.Round(Pct(render3dCpuUs, 0.5), 2);
            // What any pass timed on its own pays to hand over and be waited for: ui_us less this is the UI's own.
            o["ui_handover_us"] = Math.Round(Pct(handOverUs, 0.5), 2);
            // What the UI adds to a frame drawn as usual: the 3D view and the UI waited for together, less the 3D view alone.
            if (drawUs.Count > 0 && render3dUs.Count > 0) o["ui_added_us"] = Math.Round(Pct(drawUs, 0.5) - Pct(render3dUs, 0.5), 2);
            // Fragments painted per pixel of the window (those that passed the depth test): 1 is each pixel once.
            o["fragments_per_pixel"] = Math.Round(Pct(fragments3d, 0.5), 3);
            o["ui_fragments_per_pixel"] = Math.Round(Pct(fragmentsUi, 0.5), 3);
        }
        o["rss_peak_mb"] = Math.Round(PeakRssMb(), 1);
        // What of that the managed heap holds at the end (objects and the collector's committed space).
        var gc = GC.GetGCMemoryInfo();
        o["managed_mb"] = Math.Round(gc.HeapSizeBytes / 1048576.0, 1);
        o["managed_committed_mb"] = Math.Round(gc.TotalCommittedBytes / 1048576.0, 1);
        // And what is still in use: after a full collection, at the very end, where it costs no frame.
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        o["managed_live_mb"] = Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1);
        return o;
    }

    /// <summary>The process's peak resident set (VmHWM), in MiB; 0 where the system does not say.</summary>
    static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception) { }
        return Environment.WorkingSet / (1024.0 * 1024.0);
    }
}
