namespace Trellovan.Engine.Packages.Analytics;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

/// <summary>
/// The app-services analytics SDK stand-in: an asynchronous dependency check that completes on a
/// worker thread, an app instance, a collection switch and named events (kept in memory).
/// </summary>
public sealed class AppServicesSdk
{
    /// <summary>What the dependency check reports; tests and the command line can make it fail.</summary>
    public DependencyStatus CheckResult = DependencyStatus.Available;
    /// <summary>How long the check takes, in milliseconds of the game's clock.</summary>
    public int CheckDelayMs = 50;
    public int ChecksStarted { get; private set; }
    public bool CollectionEnabled { get; private set; }
    public readonly List<string> Logged = new();
    public object DefaultInstance { get; } = new();

    /// <summary>Completes on a worker thread once the check's time has passed on the game's clock.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        var result = CheckResult;
        var done = new TaskCompletionSource<DependencyStatus>();
        World.Current.Timers.After(CheckDelayMs / 1000.0, () => Task.Run(() => done.TrySetResult(result)));
        return done.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool on) => CollectionEnabled = on;
    public void LogEvent(string name) { lock (Logged) Logged.Add(name); }
}
