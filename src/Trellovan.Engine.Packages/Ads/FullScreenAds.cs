namespace Trellovan.Engine.Packages.Ads;

/// <summary>
/// A full-screen ad of the local network: load it, ask whether it is loaded, show it once. Showing puts
/// an overlay over everything that the player closes. Every event is raised on a worker thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly AdNetwork net;
    internal readonly EventChain chain = new();
    public string UnitId { get; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action<AdValue>? Paid;

    bool loaded, showing;
    volatile bool destroyed;
    int generation;
    HouseCreative? creative;

    private protected FullScreenAd(string unitId)
    {
        net = World.Current.Service<AdNetwork>();
        UnitId = unitId ?? "";
    }

    private protected abstract string Kind { get; }
    private protected abstract bool Rewarded { get; }

    public bool IsLoaded() => loaded && !destroyed;
    public bool IsShowing => showing;
    public bool IsDestroyed => destroyed;

    public void Load(AdRequest request)
    {
        if (destroyed || showing) return;
        int gen = ++generation;
        loaded = false;
        var error = net.DecideLoad(Kind, UnitId, out var c);
        var world = net.World;
        net.Schedule(chain, net.Settings.LatencySeconds, () =>
        {
            if (destroyed) return;
            if (error != null) { FailedToLoad?.Invoke(error); return; }
            world.Post(() => { if (!destroyed && gen == generation) { creative = c; loaded = true; } });
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (destroyed) return;
        AdError? error = null;
        if (showing) error = new AdError(AdError.AlreadyShown, "The ad is already on screen.");
        else if (!loaded || creative == null) error = new AdError(AdError.NotReady, "The ad has not loaded yet.");
        else
        {
            loaded = false; // an ad is shown once
            if (net.DecideShowFails()) error = new AdError(AdError.InternalError, "The ad could not be shown.");
        }
        if (error != null) { net.Schedule(chain, 0, () => FailedToShow?.Invoke(error)); return; }
        showing = true;
        FullScreenAdView.Open(this, creative!, Rewarded, net.Settings);
        var value = AdNetwork.ImpressionValue(Kind);
        net.Schedule(chain, 0, () => { Opening?.Invoke(); Paid?.Invoke(value); });
    }

    /// <summary>Frees the ad. A pending load answers no more; an overlay already on screen stays until closed.</summary>
    public void Destroy() { destroyed = true; loaded = false; }

    internal void ClosedByPlayer()
    {
        showing = false;
        net.Schedule(chain, 0, () => Closed?.Invoke());
    }

    internal virtual void RewardEarned(Reward reward) { }
}

public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string unitId) : base(unitId) { }
    private protected override string Kind => "interstitial";
    private protected override bool Rewarded => false;
}

/// <summary>A rewarded video: after its countdown the reward is earned; closing it earlier earns nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(string unitId) : base(unitId) { }
    private protected override string Kind => "rewarded";
    private protected override bool Rewarded => true;
    public event Action<Reward>? EarnedReward;

    internal override void RewardEarned(Reward reward) => net.Schedule(chain, 0, () => EarnedReward?.Invoke(reward));
}
