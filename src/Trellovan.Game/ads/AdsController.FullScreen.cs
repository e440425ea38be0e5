using System.Collections;
using System.Globalization;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;

namespace Trellovan.Game;

// The two interstitial slots, the rewarded slot, the rewarded flow and the loading overlay.
public partial class AdsController
{
    public const string InterstitialLoadingText = "Advertisment Loading ......";
    public const string RewardedLoadingText = "Rewarded Video Loading Please Wait 3 Sec...";

    public void RequestInterstitial1() => RequestInterstitial(1);
    public void RequestInterstitial2() => RequestInterstitial(2);

    void RequestInterstitial(int slot)
    {
        if (!PassesGate()) return;
        (slot == 1 ? interstitial1 : interstitial2)?.Destroy();
        var ad = new InterstitialAd(slot == 1 ? Interstitial1ID : Interstitial2ID);
        if (slot == 1) interstitial1 = ad; else interstitial2 = ad;
        ad.Loaded += () => OnMain(() => { PrintStatus("Interstitial ad loaded."); OnAdLoadedEvent?.Invoke(); });
        ad.FailedToLoad += e => OnMain(() => { PrintStatus("Interstitial ad failed to load with error: " + e); OnAdFailedToLoadEvent?.Invoke(); });
        ad.Opening += () => OnMain(() => { FullScreenSeen(); PrintStatus("Interstitial ad opening."); OnAdOpeningEvent?.Invoke(); });
        ad.Closed += () => OnMain(() =>
        {
            FullScreenSeen();
            PrintStatus("Interstitial ad closed.");
            OnAdClosedEvent?.Invoke();
            RequestInterstitial(slot);
        });
        ad.FailedToShow += _ => OnMain(() => PrintStatus("Interstitial ad failed to show."));
        ad.Paid += v => OnMain(() => PrintStatus(PaidLine("Interstitial ad received a paid event.", v)));
        ad.Load(request());
    }

    /// <summary>A rewarded request is on its way (neither loaded nor failed yet).</summary>
    bool rewardedLoading;

    public void RequestRewardBasedVideo()
    {
        if (!PassesGate()) return;
        var ad = new RewardedAd(RewardedVideoID);
        rewardedAd = ad;
        rewardedLoading = true;
        ad.Loaded += () => OnMain(() => { if (ad == rewardedAd) rewardedLoading = false; PrintStatus("Reward ad loaded."); OnAdLoadedEvent?.Invoke(); });
        ad.FailedToLoad += _ => OnMain(() => { if (ad == rewardedAd) rewardedLoading = false; PrintStatus("Reward ad failed to load."); OnAdFailedToLoadEvent?.Invoke(); });
        ad.Opening += () => OnMain(() => { FullScreenSeen(); PrintStatus("Reward ad opening."); OnAdOpeningEvent?.Invoke(); });
        ad.FailedToShow += e => OnMain(() => { PrintStatus("Reward ad failed to show with error: " + e); OnAdFailedToShowEvent?.Invoke(); });
        ad.Closed += () => OnMain(() =>
        {
            FullScreenSeen();
            PrintStatus("Reward ad closed.");
            OnAdClosedEvent?.Invoke();
            RequestRewardBasedVideo();
        });
        // The reward itself is whatever the event list holds when the reward arrives.
        ad.EarnedReward += r => OnMain(() =>
        {
            PrintStatus("User earned Reward ad reward: " + r.Amount.ToString(CultureInfo.InvariantCulture));
            OnUserEarnedRewardEvent?.Invoke();
        });
        ad.Paid += v => OnMain(() => PrintStatus(PaidLine("Rewarded ad received a paid event.", v)));
        ad.Load(request());
    }

    public void ShowInterstitial1() => ShowInterstitial(1);
    public void ShowInterstitial2() => ShowInterstitial(2);

    void ShowInterstitial(int slot)
    {
        if (!PassesGate()) return;
        var ad = slot == 1 ? interstitial1 : interstitial2;
        if (ad != null && ad.IsLoaded())
        {
            // A scene binding that shows one directly is capped like the placements.
            if (!capChecked && !InterstitialAllowedNow()) return;
            ad.Show();
            return;
        }
        PrintStatus("Interstitial ad is not ready yet.");
        net.ExecuteInUpdate(() => { if (IsAlive(this)) RequestInterstitial(slot); });
    }

    public void ShowRewaredVideo()
    {
        if (!PassesGate()) return;
        if (rewardedAd != null && rewardedAd.IsLoaded()) { rewardedAd.Show(); return; }
        PrintStatus("Rewarded ad is not ready yet.");
        net.ExecuteInUpdate(() => { if (IsAlive(this)) RequestRewardBasedVideo(); });
    }

    /// <summary>Is a rewarded video ready? Asks for one when there is none at all.</summary>
    public bool IsRewaredVideo()
    {
        if (!isOrvexInitialized || !Consent.Given || !IsInternetAvailable()) return false;
        if (rewardedAd != null) return rewardedAd.IsLoaded();
        PrintStatus("Rewarded ad is not ready yet.");
        net.ExecuteInUpdate(() => { if (IsAlive(this)) RequestRewardBasedVideo(); });
        return false;
    }

    /// <summary>The same question, without logging or asking.</summary>
    public bool RewardedVideoLoaded() => isOrvexInitialized && Consent.Given && IsInternetAvailable() && rewardedAd != null && rewardedAd.IsLoaded();

    // The placements' pauses, made once.
    static readonly WaitRealSeconds OneSecond = new(1f), TwoSeconds = new(2f), ThreeSeconds = new(3f);

    public void ShowWatchVideoAD(string ADNetwork) => StartRoutine(WatchVideoAfterWait(ADNetwork));

    IEnumerator WatchVideoAfterWait(string network)
    {
        yield return ThreeSeconds;
        if (network == "Orvex") ShowRewaredVideo();
    }

    public void WatchVideoFunc(EventList? uevent) => StartRoutine(ShowRewardsVideo(uevent));

    /// <summary>The rewarded flow: overlay, 3 s, the video with this reward, 1 s, overlay off.</summary>
    public IEnumerator ShowRewardsVideo(EventList? uevent)
    {
        if (!isOrvexInitialized || !Consent.Given || !IsInternetAvailable()) yield break;
        if (rewardedAd == null || !rewardedAd.IsLoaded())
        {
            // Nothing ready (an offline start, a failed load): ask for one, so the button works next time.
            if (PassesGate() && (rewardedAd == null || !rewardedLoading)) ShowRewaredVideo();
            yield break;
        }
        ActiveUnActiveLoadingScreen(true);
        yield return ThreeSeconds;
        OnUserEarnedRewardEvent = uevent;
        ShowRewaredVideo();
        yield return OneSecond;
        ActiveUnActiveLoadingScreen(false);
    }

    public void ActiveUnActiveLoadingScreen(bool isActive)
    {
        if (!IsAlive(_LoadingScreen)) return;
        _LoadingScreen!.SetActive(isActive);
        if (_LoadingScreen.transform.childCount == 0) return;
        var label = _LoadingScreen.transform.GetChild(0).gameObject.GetComponent<Label>();
        if (label != null) label.text = isActive ? RewardedLoadingText : InterstitialLoadingText;
    }

    /// <summary>
    /// The interstitial placement: with a controller and a connection, the loading overlay, 2 s, interstitial
    /// slot 1, 2 s, overlay off; otherwise nothing. Real-time waits, so it also runs while the game is paused.
    /// Without the player's consent, or when the cap holds the interstitial back, it takes the "otherwise": nothing, at once.
    /// Run it on the caller's own component.
    /// </summary>
    /// <summary>
    /// The one way a place shows "an interstitial, then the panel": the placement (nothing without a controller,
    /// a connection, consent or room under the cap), then the panel, if there is one and it is still there.
    /// </summary>
    public static IEnumerator InterstitialThen(GameObject? panel)
    {
        yield return InterstitialPlacementSequence();
        if (IsAlive(panel)) panel!.SetActive(true);
    }

    public static IEnumerator InterstitialPlacementSequence()
    {
        var ads = Instance;
        if (ads == null || !ads.IsInternetAvailable()) yield break;
        if (!Consent.Given || !ads.InterstitialAllowedNow()) yield break;
        // The steps run on the controller, which lives across loads: when the caller is hidden or destroyed
        // halfway, the overlay still comes off. The caller waits for them all the same.
        yield return ads.StartRoutine(ads.PlacementSteps());
    }

    /// <summary>Set while a placement that has passed the cap shows its ad, so the cap is asked once.</summary>
    bool capChecked;

    IEnumerator PlacementSteps()
    {
        if (IsAlive(_LoadingScreen)) _LoadingScreen!.SetActive(true);
        yield return TwoSeconds;
        capChecked = true;
        try { ShowInterstitial1(); }
        finally { capChecked = false; }
        yield return TwoSeconds;
        if (IsAlive(_LoadingScreen)) _LoadingScreen!.SetActive(false);
    }
}
