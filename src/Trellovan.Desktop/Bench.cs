using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Trellovan.Desktop;

/// <summary>Frame and simulation times and steady-state allocation, over the frames after the first 60.</summary>
public sealed class Bench
{
    const int Warmup = 60;
    readonly List<double> frameUs = new(8192), simUs = new(8192);
    long frameStart, mid, allocStart, allocTotal;
    int measured, allocFrames;
    readonly Stopwatch wall = new();
    double coldStartMs = -1;

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void MidFrame() => mid = Stopwatch.GetTimestamp();

    public void EndFrame(int frame, bool headless)
    {
        long end = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (frame < Warmup) { if (frame == Warmup - 1) wall.Restart(); return; }
        double tick = 1e6 / Stopwatch.Frequency;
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
        return o;
    }
}
