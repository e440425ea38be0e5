namespace Trellovan.Engine.Packages.Ads;

/// <summary>
/// The local ad network that serves house advertisements, one per boot (<c>World.Current.Service&lt;AdNetwork&gt;()</c>).
/// Like a real SDK it answers on worker threads: the initialisation's completion and every ad event
/// arrive off the main thread, and <see cref="ExecuteInUpdate"/> hands work back to the frame.
/// Decisions (fill, failures, which creative) are made on the main thread with seeded dice, so a run repeats.
/// </summary>
public sealed class AdNetwork
{
    readonly World world;
    readonly EventChain initChain = new();
    readonly List<(EventChain chain, Func<Task> job)> held = new();
    readonly List<LoadRecord> loads = new();
    Random? dice;
    int served, initialized, lastCallbackThread, pending, raised, waiting;
    GameObject? root;

    public AdNetwork() { world = World.Current; }

    public AdNetworkSettings Settings => world.Service<AdNetworkSettings>();
    public bool IsInitialized => Volatile.Read(ref initialized) != 0;
    /// <summary>The managed thread that raised the latest callback (never the main thread).</summary>
    public int LastCallbackThreadId => Volatile.Read(ref lastCallbackThread);

    /// <summary>One load asked of the network: what, for which unit, and when (frame, scaled and real seconds).</summary>
    public readonly record struct LoadRecord(string Kind, string UnitId, int Frame, double ScaledTime, double RealTime);
    public IReadOnlyList<LoadRecord> Loads => loads;

    /// <summary>Starts the network; the callback runs on a worker thread after the configured latency.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Schedule(initChain, Settings.LatencySeconds, () =>
        {
            Volatile.Write(ref initialized, 1);
            onComplete(new InitializationStatus(true));
        });
    }

    /// <summary>The main-thread executor: runs the action during the next frame, in the order posted.</summary>
    public void ExecuteInUpdate(Action action)
    {
        if (world.Disposed) return;
        world.Post(action);
    }

    /// <summary>Tests: runs every held callback now, in order, on worker threads; completes when they have run.</summary>
    public Task ReleaseHeld()
    {
        List<(EventChain chain, Func<Task> job)> jobs;
        lock (held) { jobs = new(held); held.Clear(); }
        var tails = new List<Task>();
        foreach (var (chain, job) in jobs) { Interlocked.Increment(ref pending); tails.Add(chain.Enqueue(job)); }
        return Task.WhenAll(tails);
    }

    public int HeldCount { get { lock (held) return held.Count; } }

    // ---------- for the ad objects ----------

    internal World World => world;
    internal Random Dice => dice ??= new Random(Settings.Seed);

    /// <summary>Raises an event on a worker thread after a delay on the game's clock, behind the earlier events of the same ad.</summary>
    internal void Schedule(EventChain chain, double delaySeconds, Action raise)
    {
        Func<Task> job = () =>
        {
            try
            {
                if (world.Disposed) return Task.CompletedTask;
                Volatile.Write(ref lastCallbackThread, Environment.CurrentManagedThreadId);
                raise();
            }
            catch (Exception e) { world.Log.Error($"ad network: an event handler failed: {e.GetType().Name}: {e.Message}", e); }
            finally { Interlocked.Increment(ref raised); Interlocked.Decrement(ref pending); }
            return Task.CompletedTask;
        };
        if (Settings.HoldCallbacks) { lock (held) held.Add((chain, job)); return; }
        // The latency counts in game time; when it has passed, the answer comes on a worker thread.
        Interlocked.Increment(ref waiting);
        world.Timers.After(delaySeconds, () =>
        {
            Interlocked.Increment(ref pending);
            Interlocked.Decrement(ref waiting);
            return chain.Enqueue(job);
        });
    }

    /// <summary>Callbacks handed to worker threads and not yet raised (held ones and ones waiting for their moment not counted).</summary>
    public int Pending => Volatile.Read(ref pending);
    /// <summary>Callbacks waiting for their moment on the game's clock.</summary>
    public int Waiting => Volatile.Read(ref waiting);
    /// <summary>Callbacks raised so far.</summary>
    public int Raised => Volatile.Read(ref raised);

    /// <summary>Tests and tools: blocks until every scheduled callback has been raised; their posted work then runs in the next frame.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Pending > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Decides a load at the moment it is asked: no connection, a failure, no fill, or an ad.</summary>
    internal AdError? DecideLoad(string kind, string unitId, out HouseCreative creative)
    {
        var t = world.Time;
        loads.Add(new LoadRecord(kind, unitId, t.frameCount, t.time, t.unscaledTime));
        creative = HouseCreatives.All[served % HouseCreatives.All.Count];
        var s = Settings;
        if (world.Host.Reachability == NetworkReachability.NotReachable) return new AdError(AdError.NetworkError, "Network error.");
        if (string.IsNullOrWhiteSpace(unitId)) return new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
        if (Dice.NextDouble() < s.LoadFailure) return new AdError(AdError.InternalError, "Internal error.");
        if (Dice.NextDouble() >= s.FillRate) return new AdError(AdError.NoFill, "No fill.");
        served++;
        return null;
    }

    internal bool DecideShowFails() => Dice.NextDouble() < Settings.ShowFailure;

    internal static AdValue ImpressionValue(string kind) => new("USD", kind == "banner" ? 1200 : kind == "rewarded" ? 18000 : 9000);

    /// <summary>The object that holds the banner views, kept across scene loads and drawn above the GUI pass.</summary>
    internal Transform BannerLayer
    {
        get
        {
            if (!GameObject.IsAlive(root))
            {
                root = new GameObject("AdNetwork");
                GameObject.KeepAcrossLoads(root);
                var canvas = root.AddComponent<Canvas>();
                canvas.sortOrder = UiSystem.OverGuiSortOrder + 100;
                // A banner's size is the network's (in its own units), not the game's interface scale.
                canvas.fitsWindowOnly = true;
            }
            return root!.transform;
        }
    }

    /// <summary>Pixels per density-independent unit: twice the UI scale, so banners keep their share of the screen.</summary>
    internal float Density => DensityFor(world.Host.ScreenWidth, world.Host.ScreenHeight);

    /// <summary>Pixels per ad unit in a window of this size (what a view's size in pixels will be once it loads).</summary>
    public static float DensityFor(int screenWidth, int screenHeight) => 2f * Canvas.ScaleFor(screenWidth, screenHeight);
}

/// <summary>Runs one ad's events one after another on the thread pool, so they arrive in the order raised.</summary>
internal sealed class EventChain
{
    readonly object gate = new();
    Task tail = Task.CompletedTask;

    public Task Enqueue(Func<Task> job)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ => job(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            return tail;
        }
    }
}
