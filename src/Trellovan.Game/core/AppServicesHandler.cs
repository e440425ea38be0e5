using Trellovan.Engine;
using Trellovan.Engine.Packages.Analytics;

namespace Trellovan.Game;

/// <summary>Starts the app-services analytics SDK when there is a network, and forwards named events once it is enabled.</summary>
public sealed class AppServicesHandler : Component
{
    static readonly PerWorld<AppServicesHandler?> published = new();
    public static AppServicesHandler? instance { get => published.Value; set => published.Value = value; }
    // Written by the SDK's completion on a worker thread, read on the main thread.
    int serviceEnabled;
    public bool isServiceEnabled
    {
        get => Volatile.Read(ref serviceEnabled) != 0;
        private set => Volatile.Write(ref serviceEnabled, value ? 1 : 0);
    }

    AppServicesSdk sdk = null!;

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this) { Destroy(gameObject); return; }
        instance = this;
        KeepAcrossLoads(gameObject);
        sdk = World.Current.Service<AppServicesSdk>();
    }

    // Collection waits for the player's consent; once it is on record the service starts as usual.
    protected override void Start() => StartRoutine(Consent.ThenStart(InitService));

    public void InitService()
    {
        var reach = Platform.InternetReachability;
        if (reach == NetworkReachability.NotReachable) return;
        if (reach == NetworkReachability.ViaCarrierDataNetwork || reach == NetworkReachability.ViaLocalAreaNetwork)
        {
            var log = World.Current.Log;
            var s = sdk;
            // The completion runs on the worker thread that finished the check, not on the main thread.
            s.CheckAndFixDependenciesAsync().ContinueWith(t =>
            {
                var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available)
                {
                    _ = s.DefaultInstance;
                    s.SetAnalyticsCollectionEnabled(true);
                    isServiceEnabled = true;
                }
                else log.Write("Could not resolve all app services dependencies: " + status);
            }, TaskContinuationOptions.ExecuteSynchronously);
        }
    }

    public void _SendEvents(string _event)
    {
        if (isServiceEnabled && Consent.Given) sdk.LogEvent(_event);
    }

    /// <summary>The player changed their answer: collection stops at once on a withdrawal and resumes on an
    /// acceptance (a service never started is started by the routine that waits for consent).</summary>
    public void ConsentChanged()
    {
        if (isServiceEnabled) sdk.SetAnalyticsCollectionEnabled(Consent.Given);
    }
}
