using System.Collections;
using System.Globalization;
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;

namespace Trellovan.Game;

/// <summary>
/// The one advertising controller. It lives across scene loads, decides once per run whether this
/// device may get network ads, starts the ad network, pre-loads its five slots a little apart and
/// serves the placements. Everything it does is written to the platform log; nothing reaches the player as an error.
/// </summary>
public partial class AdsController : Component
{
    public const string TemplateName = "AdsController";

    static readonly PerWorld<AdsController?> published = new();
    static readonly PerWorld<bool> templateMissingLogged = new();

    /// <summary>The live controller if there is one, without making one (for layout that only looks).</summary>
    public static AdsController? Existing => IsAlive(published.Value) ? published.Value : null;

    // Configuration (from the template).
    public bool TestAD;
    public string BannerID = "", NativeBannerID = "", Interstitial1ID = "", Interstitial2ID = "", RewardedVideoID = "";
    public string _API_Level = "";
    public string[] ExculdeDevicesList = Array.Empty<string>();
    public GameObject? _LoadingScreen;
    public GameObject? _CPBannerAd, _CPNativeAd;
    public AdPosition _BannerPostions = AdPosition.Top, _NativeBannerPostions = AdPosition.BottomLeft;
    public Texture? tex;
    public float heightPadding = 15, widthPadding = 30;
    public EventList? OnAdLoadedEvent = new(), OnAdFailedToLoadEvent = new(), OnAdOpeningEvent = new(),
        OnAdFailedToShowEvent = new(), OnUserEarnedRewardEvent = new(), OnAdClosedEvent = new();

    // Run-time state.
    public string DeviceModel = "";
    public bool DeviceInculdeExculde_Flag = true;
    public bool isOrvexInitialized;
    readonly WaitSeconds adRequestDelay = new(0.3f);
    public BannerView? bannerView, bannerViewNative;
    public InterstitialAd? interstitial1, interstitial2;
    public RewardedAd? rewardedAd;
    public bool showBannerAdBG, showNativeAdBG;
    public float height, width, Native_height, Native_width;

    /// <summary>Panels with a <see cref="NativeBanner"/> open right now.</summary>
    internal int nativeBannerPanels;
    AdNetwork net = null!;
    Log workerLog = null!;
    bool duplicate;

    /// <summary>The live controller: the one in the loaded scenes, else a new one from the "AdsController" template.</summary>
    public static AdsController? Instance
    {
        get
        {
            var found = published.Value;
            if (!IsAlive(found)) published.Value = found = FindComponent<AdsController>();
            if (!IsAlive(found))
            {
                var template = World.Current.Templates.Get(TemplateName);
                if (template == null)
                {
                    if (!templateMissingLogged.Value) { templateMissingLogged.Value = true; Platform.Log("the AdsController template is missing; advertising is off"); }
                    return null;
                }
                var go = World.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                published.Value = found = go.GetComponent<AdsController>();
            }
            return IsAlive(found) ? found : null;
        }
    }

    protected override void Awake()
    {
        if (IsAlive(published.Value) && published.Value != this)
        {
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        published.Value = this;
        KeepAcrossLoads(gameObject);
        net = gameObject.World.Service<AdNetwork>();
        workerLog = gameObject.World.Log;
    }

    protected override void Start()
    {
        if (duplicate) return;
        if (TestAD) SetUpTestIDs();
        else
        {
            try { _API_Level = getSDKInt().ToString(CultureInfo.InvariantCulture); }
            catch (Exception e)
            {
                // Without the API level the device cannot be judged, so advertising stays off for this run.
                PrintStatus("the OS API level could not be read: " + e.Message);
                return;
            }
        }
        DeviceModel = Platform.DeviceModel ?? "";
        DeviceInculdeExculde_Flag = !CheckExculdeDeviceModel();
        // No advertisement is asked for before the player has accepted the privacy policy.
        if (Consent.Choice == ConsentChoice.Declined) PrintStatus("advertising is off: the player declined consent");
        else if (!Consent.Given) PrintStatus("advertising waits for the player's consent");
        StartRoutine(Consent.ThenStart(() => net.Initialize(HandleInitCompleteAction)));
    }

    /// <summary>The OS API level, read through the framework bridge; a failing bridge throws to the caller.</summary>
    public static int getSDKInt()
    {
        var bridge = World.Current.Service<DeviceBridge>();
        using var version = bridge.OpenClass(DeviceBridge.VersionClass);
        return version.GetStaticInt("SDK_INT");
    }

    /// <summary>Level 27 is the one with trouble: listed models, and devices under 600 MB.</summary>
    public bool CheckExculdeDeviceModel()
    {
        foreach (var model in ExculdeDevicesList ?? Array.Empty<string>())
            if (model == DeviceModel && _API_Level == "27") return true;
        return _API_Level == "27" && Platform.SystemMemoryMb < 600;
    }

    public void SetUpTestIDs()
    {
        BannerID = "ca-app-pub-3940256099942544/6300978111";
        NativeBannerID = "ca-app-pub-3940256099942544/6300978111";
        Interstitial1ID = "ca-app-pub-3940256099942544/1033173712";
        Interstitial2ID = "ca-app-pub-3940256099942544/1033173712";
        RewardedVideoID = "ca-app-pub-3940256099942544/5224354917";
    }

    public bool IsInternetAvailable()
    {
        var r = Platform.InternetReachability;
        return r == NetworkReachability.ViaCarrierDataNetwork || r == NetworkReachability.ViaLocalAreaNetwork;
    }

    /// <summary>The network's completion; it arrives on a worker thread, so only the log line is written here.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        workerLog.Write("Initialization complete.");
        net.ExecuteInUpdate(() =>
        {
            if (!IsAlive(this)) return;
            PrintStatus("Initialization complete.");
            isOrvexInitialized = true;
            // Withdrawn while the network was starting: it stays idle until the player accepts again.
            if (Consent.Given) preload = StartRoutine(InitializeFullScreenAds());
        });
    }

    /// <summary>Loads the five slots 0.3 s apart rather than all in one frame.</summary>
    public IEnumerator InitializeFullScreenAds()
    {
        yield return adRequestDelay;
        RequestBanner();
        yield return adRequestDelay;
        RequestInterstitial1();
        yield return adRequestDelay;
        RequestInterstitial2();
        yield return adRequestDelay;
        RequestRewardBasedVideo();
        yield return adRequestDelay;
        RequestBannerNative();
        // A panel that asked for the native banner while the network was starting keeps it.
        if (nativeBannerPanels == 0) HideBannerNative();
        else
        {
            if (PassesGate()) ShowCPNative(false);
            ShowBannerNative();
        }
        yield return adRequestDelay;
    }

    public void PrintStatus(string message) => Platform.Log(message);

    public AdRequest request() => new AdRequest.Builder().Build();

    /// <summary>Every request and show asks this first: initialised, allowed on this device, consented, connected.</summary>
    bool PassesGate() => NetworkAllowed && IsInternetAvailable();

    /// <summary>The network may serve this run now: started, allowed on this device, and the player has not refused or withdrawn.</summary>
    bool NetworkAllowed => isOrvexInitialized && DeviceInculdeExculde_Flag && Consent.Given;

    /// <summary>
    /// The player changed their answer. A withdrawal frees every slot at once, so nothing more is asked or shown
    /// (an ad already on screen is closed by the player as usual), and the ad places go back to the game's own
    /// pictures. An acceptance starts the network, or loads the slots again when it was started before.
    /// </summary>
    public void ConsentChanged()
    {
        if (duplicate) return;
        if (!Consent.Given)
        {
            PrintStatus("advertising stopped: the player withdrew consent");
            StopRoutine(preload);
            bannerView?.Destroy(); bannerViewNative?.Destroy();
            interstitial1?.Destroy(); interstitial2?.Destroy(); rewardedAd?.Destroy();
            bannerView = bannerViewNative = null;
            interstitial1 = interstitial2 = null;
            rewardedAd = null;
            rewardedLoading = false;
            showBannerAdBG = showNativeAdBG = false;
            if (nativeBannerPanels > 0) ShowBannerNative();
            return;
        }
        // Not started yet: the start-up routine waiting for consent starts the network now.
        if (isOrvexInitialized && DeviceInculdeExculde_Flag)
        {
            if (nativeBannerPanels > 0) ShowCPNative(false);
            preload = StartRoutine(InitializeFullScreenAds());
        }
    }

    Routine? preload;

    /// <summary>Ad events arrive on worker threads; their work is done on the main thread, in arrival order.</summary>
    void OnMain(Action work) => net.ExecuteInUpdate(() => { if (IsAlive(this)) work(); });

    static string PaidLine(string what, AdValue v) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", what, v.CurrencyCode, v.Value);
}
