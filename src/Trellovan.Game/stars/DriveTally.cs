namespace Trellovan.Game;

/// <summary>
/// What one drive of a level came to, counted as it happens: the rules broken, the hits, the
/// seconds on the pavement, whether the level's lesson was kept, and the time from the release of the bus
/// to its finish (scaled time: a pause or a sign's slow motion costs nothing). Stars are scored from it.
/// A mode's own rules feed it; it judges nothing itself.
/// </summary>
public sealed class DriveTally
{
    readonly List<TrafficRule> broken = new(8);

    /// <summary>The rules broken, in order, each time one was broken.</summary>
    public IReadOnlyList<TrafficRule> RulesBroken => broken;
    public int Hits { get; private set; }
    /// <summary>Kerbs met (a wheel run up against one), told apart from the hits on the panel.</summary>
    public int KerbHits { get; private set; }
    public float PavementSeconds { get; private set; }
    /// <summary>Null while the lesson has not been judged; false once broken (and it stays broken).</summary>
    public bool? LessonKept { get; private set; }
    /// <summary>What broke the lesson, for the completion panel ("ran the red light").</summary>
    public string LessonMissed { get; private set; } = "";

    double startedAt = double.NaN, endedAt = double.NaN;

    public void Started(double scaledTime) { if (double.IsNaN(startedAt)) startedAt = scaledTime; }
    public void Ended(double scaledTime) { if (double.IsNaN(endedAt) && !double.IsNaN(startedAt)) endedAt = scaledTime; }
    public bool HasStarted => !double.IsNaN(startedAt);

    double heldFor;

    /// <summary>Seconds from the release to the finish (or to now, while still driving), less the time the game
    /// itself held the bus (riders getting on and off, the empty-tank panel): the player's own driving.</summary>
    public float Seconds(double now) => double.IsNaN(startedAt) ? 0f : (float)((double.IsNaN(endedAt) ? now : endedAt) - startedAt - heldFor);

    /// <summary>A frame of the drive in which the game held the bus and took the controls away.</summary>
    public void Held(float seconds) { if (HasStarted && !HasEnded && seconds > 0) heldFor += seconds; }

    /// <summary>True once the drive has reached its finish: what happens after (a car into the parked bus) is not the driver's.</summary>
    public bool HasEnded => !double.IsNaN(endedAt);

    /// <summary>
    /// A fresh try of the same level (restart from the pause panel): its clock and what it counts start again.
    /// The lesson's verdict stays: the places that judge it are not laid out again.
    /// </summary>
    public void Restart(double scaledTime)
    {
        if (HasEnded || !HasStarted) return;
        broken.Clear();
        Hits = 0; KerbHits = 0; PavementSeconds = 0;
        startedAt = scaledTime; heldFor = 0;
    }

    public void RuleBroken(TrafficRule rule) { if (!HasEnded) broken.Add(rule); }
    public void Hit() { if (!HasEnded) Hits++; }
    public void KerbHit() { if (!HasEnded) KerbHits++; }
    public void OnPavement(float seconds) { if (seconds > 0 && !HasEnded) PavementSeconds += seconds; }

    public void KeptLesson() { if (LessonKept == null) LessonKept = true; }

    public void MissedLesson(string what)
    {
        if (LessonKept == false) return;
        LessonKept = false;
        LessonMissed = what;
    }
}
