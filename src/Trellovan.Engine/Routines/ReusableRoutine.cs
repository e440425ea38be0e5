using System.Collections;

namespace Trellovan.Engine;

/// <summary>
/// A routine made once and started again and again without making anything: for the routines the zones,
/// buttons and panels start during play. Its body is an endless loop that yields <see cref="NextRun"/> at
/// the top of every pass, where it rests between runs; a `continue` ends a run early. A run starts and
/// runs exactly as a new routine would (at once up to its first wait), ends with its owner's object, and
/// two runs can overlap: a start while one is still going runs a second body beside it.
/// <code>
/// IEnumerator Flash() { while (true) { yield return ReusableRoutine.NextRun; Show(true); yield return Half; Show(false); } }
/// </code>
/// </summary>
public sealed class ReusableRoutine
{
    /// <summary>Yielded at the top of a reusable body's loop: the run is over, the next one starts here.</summary>
    public static readonly object NextRun = new();

    readonly Component owner;
    readonly Func<IEnumerator> body;
    readonly List<Routine> runs = new(2);

    /// <summary>Makes the first body at once (it runs nothing before its first rest), so the first start makes nothing.</summary>
    public ReusableRoutine(Component owner, Func<IEnumerator> body)
    {
        this.owner = owner;
        this.body = body;
        runs.Add(Prime(new Routine(owner, body())));
    }

    /// <summary>True while any run is going.</summary>
    public bool IsRunning
    {
        get
        {
            for (int i = 0; i < runs.Count; i++) if (!runs[i].IsDone) return true;
            return false;
        }
    }

    /// <summary>Starts a run; false (with a log line) when the owner is not active, as for a new routine.</summary>
    public bool Start()
    {
        Routine? r = null;
        for (int i = 0; i < runs.Count && r == null; i++) if (runs[i].IsDone) r = runs[i];
        if (r == null) runs.Add(r = Prime(new Routine(owner, body())));
        // A run that was stopped part-way (its object hidden, an error) cannot go on from the top: a new body.
        else if (!r.resting) { r.top = body(); r.outer?.Clear(); Prime(r); }
        return owner.gameObject.world.Routines.Restart(r);
    }

    /// <summary>Stops every run, as StopRoutine would.</summary>
    public void Stop()
    {
        for (int i = 0; i < runs.Count; i++) runs[i].IsDone = true;
    }

    static Routine Prime(Routine r)
    {
        if (!r.top.MoveNext() || r.top.Current != NextRun)
            throw new InvalidOperationException("a reusable routine's body must start its loop with yield return ReusableRoutine.NextRun");
        r.IsDone = true;
        r.resting = true;
        return r;
    }
}
