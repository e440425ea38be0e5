using System.Collections;

namespace Trellovan.Engine;

/// <summary>A running timed routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal IEnumerator top;
    internal Stack<IEnumerator>? outer; // routines waiting on a nested one; most routines never nest
    internal WaitKind wait;
    internal double until;
    internal Func<bool>? condition;
    internal Routine? waitingOn;
    internal bool listed;          // in the runner's list (a finished routine leaves it at the end of the frame)
    internal bool resting;         // a reusable routine's body stopped cleanly at the top of its loop
    internal int startSerial;      // the pass of the runner it was last started in
    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator body) { this.owner = owner; top = body; }
}

internal enum WaitKind { Frame, Scaled, Real, EndOfFrame, Condition, Other }

/// <summary>Runs routines of one world: once per frame after the updates, and again at the end of the frame.</summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine> running = new(64);
    readonly List<Routine> batch = new(64);
    int runningFrame = -1;
    int runSerial;

    internal RoutineRunner(World world) { this.world = world; }

    public int Count => running.Count;

    // Inside a frame the next one has the following number; between frames the count has already moved on.
    double NextFrame => world.InFrame ? world.Time.frameCount + 1 : world.Time.frameCount;

    internal Routine Start(Component owner, IEnumerator body)
    {
        world.Trace?.Enter();
        var r = new Routine(owner, body);
        world.Trace?.Leave("routine start", owner, body);
        if (!GameObject.IsAlive(owner) || !owner.gameObject.activeInHierarchy)
        {
            world.Log.Write($"routine not started: {owner} is not active");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        r.listed = true;
        // A routine runs its first steps at once, up to its first wait.
        Step(r);
        return r;
    }

    /// <summary>
    /// Runs a reusable routine's body again from the top of its loop, exactly as a new routine would start:
    /// at once up to its first wait, and then after the routines started before it.
    /// </summary>
    internal bool Restart(Routine r)
    {
        if (!GameObject.IsAlive(r.owner) || !r.owner.gameObject.activeInHierarchy)
        {
            world.Log.Write($"routine not started: {r.owner} is not active");
            return false;
        }
        r.IsDone = false;
        r.resting = false;
        r.wait = WaitKind.Frame;
        r.until = 0;
        r.condition = null;
        r.waitingOn = null;
        r.startSerial = runSerial;
        // Last in the list, where a new routine would be.
        if (r.listed) running.Remove(r);
        running.Add(r);
        r.listed = true;
        Step(r);
        return true;
    }

    internal void Stop(Routine r) { r.IsDone = true; }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in running) if (r.owner.gameObject == go) r.IsDone = true;
    }

    internal void RunFrame()
    {
        runningFrame = world.Time.frameCount;
        Run(endOfFrame: false);
    }

    internal void RunEndOfFrame()
    {
        Run(endOfFrame: true);
        running.RemoveAll(static r => { if (!r.IsDone) return false; r.listed = false; return true; });
    }

    void Run(bool endOfFrame)
    {
        runSerial++;
        if (running.Count == 0) return;
        batch.Clear();
        batch.AddRange(running);
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (r.IsDone) continue;
            if (r.startSerial == runSerial) continue; // started again during this pass: it waits for the next, as a new one would
            if (endOfFrame ? r.wait == WaitKind.EndOfFrame : Ready(r)) Step(r);
        }
    }

    bool Ready(Routine r)
    {
        switch (r.wait)
        {
            case WaitKind.Frame: return world.Time.frameCount >= r.until;
            case WaitKind.Scaled: return world.Time.time >= r.until - 1e-9;
            case WaitKind.Real: return world.Time.unscaledTime >= r.until - 1e-9;
            case WaitKind.Condition: return SafeCondition(r);
            case WaitKind.Other: return r.waitingOn == null || r.waitingOn.IsDone;
            default: return false;
        }
    }

    bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) { world.Log.Error($"error in a routine's condition on {r.owner}: {e.Message}", e); r.IsDone = true; return false; }
    }

    void Step(Routine r)
    {
        while (true)
        {
            if (r.IsDone || !GameObject.IsAlive(r.owner)) { r.IsDone = true; return; }
            var top = r.top;
            bool more;
            var trace = world.Trace;
            trace?.Enter();
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"error in a routine of {r.owner}: {e.GetType().Name}: {e.Message}", e);
                r.IsDone = true;
                if (world.ThrowErrors) throw;
                trace?.Leave("routine step", r.owner, top);
                return;
            }
            trace?.Leave("routine step", r.owner, top);
            if (!more)
            {
                if (r.outer == null || r.outer.Count == 0) { r.IsDone = true; return; }
                r.top = r.outer.Pop();
                continue; // the outer routine goes on at once
            }
            var current = top.Current;
            if (current == ReusableRoutine.NextRun && r.outer is not { Count: > 0 })
            {
                // A reusable body back at the top of its loop: this run is over, the body is kept for the next.
                r.IsDone = true;
                r.resting = true;
                return;
            }
            switch (current)
            {
                case null:
                    r.wait = WaitKind.Frame; r.until = NextFrame; return;
                case WaitSeconds s:
                    r.wait = WaitKind.Scaled; r.until = world.Time.time + s.seconds; return;
                case WaitRealSeconds s:
                    r.wait = WaitKind.Real; r.until = world.Time.unscaledTime + s.seconds; return;
                case WaitEndOfFrame:
                    r.wait = WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    r.wait = WaitKind.Condition; r.condition = u.condition;
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    r.wait = WaitKind.Other; r.waitingOn = other;
                    if (other.IsDone) continue;
                    return;
                case IEnumerator nested:
                    (r.outer ??= new Stack<IEnumerator>()).Push(r.top);
                    r.top = nested;
                    continue;
                default:
                    r.wait = WaitKind.Frame; r.until = NextFrame; return;
            }
        }
    }
}
