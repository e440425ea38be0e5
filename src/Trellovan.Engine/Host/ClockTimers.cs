namespace Trellovan.Engine;

/// <summary>
/// Delays of the package stand-ins (the ad network's answers, the app services' check), counted on the
/// game's real-time clock rather than the wall clock: a headless run of N frames, which takes a fraction
/// of a second, sees the same answers as the window after the same N frames. Due jobs are handed to
/// worker threads at the start of a frame, before the posted work of that frame runs, and the frame waits
/// for them, so what they post is handled in that same frame, every time.
/// </summary>
public sealed class ClockTimers
{
    readonly World world;
    readonly List<(double due, long order, Func<Task> job)> waiting = new();
    readonly List<Task> running = new();
    long order;

    /// <summary>How long a frame waits for the jobs it released before it goes on without them.</summary>
    public static readonly TimeSpan JobTimeout = TimeSpan.FromSeconds(5);

    internal ClockTimers(World world) { this.world = world; }

    /// <summary>Jobs waiting for their moment.</summary>
    public int Count { get { lock (waiting) return waiting.Count; } }

    /// <summary>Starts <paramref name="job"/> at the first frame at least this many seconds of real game time from now;
    /// the job hands its work to a worker thread and returns the task that finishes it.</summary>
    public void After(double seconds, Func<Task> job)
    {
        double due = world.Time.unscaledTime + Math.Max(0, seconds);
        lock (waiting) waiting.Add((due, order++, job));
    }

    internal void RunDue(double now)
    {
        lock (waiting)
        {
            if (waiting.Count == 0) return;
            // Oldest first, so answers keep the order they were asked in.
            waiting.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
            int n = 0;
            while (n < waiting.Count && waiting[n].due <= now) n++;
            for (int i = 0; i < n; i++) running.Add(waiting[i].job());
            waiting.RemoveRange(0, n);
        }
        if (running.Count == 0) return;
        try
        {
            if (!Task.WaitAll(running.ToArray(), JobTimeout)) world.Log.Write("a timed job of a stand-in did not finish in time; the frame goes on");
        }
        catch (AggregateException e) { world.Log.Error("a timed job of a stand-in failed: " + e.InnerException?.Message, e.InnerException); }
        running.Clear();
    }
}
