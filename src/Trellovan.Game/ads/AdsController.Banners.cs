using System.Globalization;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;

namespace Trellovan.Game;

// The banner, the larger native banner, their cross-promotion stand-ins and the backgrounds drawn behind them.
public partial class AdsController
{
    public void RequestBanner()
    {
        if (!PassesGate()) return;
        // The old view is destroyed before the field is overwritten, since afterwards nothing here
        // could reach it to hide or destroy it.
        bannerView?.Destroy();
        var view = new BannerView(BannerID, AdSize.Banner, _BannerPostions);
        bannerView = view;
        // Cleared at the start of the load, so a ShowBanner call while it is pending shows this
        // view instead of requesting another.
        bannerFailed = false;
        // The size is measured before the listeners run, so they already find the new height and
        // width.
        view.Loaded += () => OnMain(() => { GetBannerHeightWidth(); PrintStatus("Banner ad loaded."); OnAdLoadedEvent?.Invoke(); });
        // A replaced view can still report its failure late; the comparison keeps that from
        // marking the current view as failed.
        view.FailedToLoad += e => OnMain(() => { if (view == bannerView) bannerFailed = true; PrintStatus("Banner ad failed to load with error: " + e); OnAdFailedToLoadEvent?.Invoke(); });
        view.Opening += () => OnMain(() => { PrintStatus("Banner ad opening."); OnAdOpeningEvent?.Invoke(); });
        view.Closed += () => OnMain(() => { PrintStatus("Banner ad closed."); OnAdClosedEvent?.Invoke(); });
        view.Paid += v => OnMain(() => PrintStatus(PaidLine("Banner ad received a paid event.", v)));
        // Load comes last, once every handler is attached, so no result can arrive unheard.
        view.Load(request());
    }

    public void RequestBannerNative()
    {
        if (!PassesGate()) return;
        bannerViewNative?.Destroy();
        var view = new BannerView(NativeBannerID, AdSize.MediumRectangle, _NativeBannerPostions);
        bannerViewNative = view;
        // Raises the same argument-less events as the small banner, so a listener cannot tell from
        // them which view loaded.
        view.Loaded += () => OnMain(() => { GetNativeHeightWidth(); PrintStatus("Nativebanner ad loaded."); OnAdLoadedEvent?.Invoke(); });
        view.FailedToLoad += e => OnMain(() => { PrintStatus("Nativebanner ad failed to load with error: " + e); OnAdFailedToLoadEvent?.Invoke(); });
        view.Opening += () => OnMain(() => { PrintStatus("Nativebanner ad opening."); OnAdOpeningEvent?.Invoke(); });
        view.Closed += () => OnMain(() => { PrintStatus("Nativebanner ad closed."); OnAdClosedEvent?.Invoke(); });
        view.Paid += v => OnMain(() => PrintStatus(PaidLine("Banner ad received a paid event.", v)));
        view.Load(request());
    }

    public void GetBannerHeightWidth()
    {
        if (bannerView == null) return;
        height = bannerView.HeightInPixels();
        width = bannerView.WidthInPixels();
        PrintStatus("Height" + height.ToString(CultureInfo.InvariantCulture));
        PrintStatus("Width" + width.ToString(CultureInfo.InvariantCulture));
    }

    public void GetNativeHeightWidth()
    {
        if (bannerViewNative == null) return;
        Native_height = bannerViewNative.HeightInPixels();
        Native_width = bannerViewNative.WidthInPixels();
        PrintStatus("Height :" + Native_height.ToString(CultureInfo.InvariantCulture));
        PrintStatus("Width :" + Native_width.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The banner's last load failed (an offline moment, no fill): the next show asks again.</summary>
    bool bannerFailed;

    public void ShowBanner()
    {
        if (!PassesGate()) return;
        // A view whose last load failed is not shown again; RequestBanner destroys it and loads a
        // fresh one.
        if (bannerView != null && !bannerFailed) { bannerView.Show(); showBannerAdBG = true; }
        else RequestBanner();
    }

    public void HideBanner()
    {
        if (!PassesGate()) return;
        if (bannerView == null) return;
        bannerView.Hide();
        showBannerAdBG = false;
    }

    public void SetBannerPosition(AdPosition adPosition)
    {
        // Stored even when no view exists yet, because the next RequestBanner creates its view at
        // this position.
        _BannerPostions = adPosition;
        if (isOrvexInitialized && bannerView != null) bannerView.SetPosition(adPosition);
    }

    public void ShowBannerNative()
    {
        if (!NetworkAllowed || !IsInternetAvailable())
        {
            ShowCPNative(true);
            ShowBannerCp(true);
            return;
        }
        if (bannerViewNative != null)
        {
            // The panel asking for it has chosen its corner; the view goes where its background is drawn.
            bannerViewNative.SetPosition(_NativeBannerPostions);
            bannerViewNative.Show();
            showNativeAdBG = true;
            ShowBannerCp(true);
        }
        else RequestBannerNative();
        HideBanner();
    }

    public void HideBannerNative()
    {
        ShowCPNative(false);
        ShowBannerCp(false);
        if (!NetworkAllowed) return;
        if (bannerViewNative != null) { bannerViewNative.Hide(); showNativeAdBG = false; }
        ShowBanner();
    }

    public void ShowBannerCp(bool isActive)
    {
        if (IsAlive(_CPBannerAd)) _CPBannerAd!.SetActive(isActive);
    }

    public void ShowCPNative(bool isActive)
    {
        if (!IsAlive(_CPNativeAd)) return;
        // Stand in where the native banner would be: the corner the panel chose.
        if (isActive && _CPNativeAd!.GetComponent<Widget>() is Widget w) w.anchor = CornerOf(_NativeBannerPostions);
        _CPNativeAd!.SetActive(isActive);
    }

    static Anchor CornerOf(AdPosition p) => p.ToAnchor();

    /// <summary>The backgrounds behind the visible banners, a little larger than the banners, toward the inside of the screen.</summary>
    protected override void OnGui(Gui gui)
    {
        if (duplicate || tex == null) return;
        int sw = gui.ScreenWidth, sh = gui.ScreenHeight;
        FollowScreenSize(sw, sh);
        // Only behind a banner that is on screen: a view without fill leaves no empty box behind.
        if (showBannerAdBG && !(bannerView is { IsVisible: false }) && BackgroundRect(_BannerPostions, width, height, sw, sh) is Rect b) gui.DrawTexture(b, tex);
        if (showNativeAdBG && !(bannerViewNative is { IsVisible: false }) && BackgroundRect(_NativeBannerPostions, Native_width, Native_height, sw, sh) is Rect n) gui.DrawTexture(n, tex);
    }

    /// <summary>
    /// Window size the banner sizes were last matched to; both zero until the first GUI pass.
    /// </summary>
    int sizedForWidth, sizedForHeight;

    // A desktop window can be resized, and the banners scale with it; their backgrounds keep up without new log lines.
    void FollowScreenSize(int sw, int sh)
    {
        if (sw == sizedForWidth && sh == sizedForHeight) return;
        bool first = sizedForWidth == 0 && sizedForHeight == 0;
        sizedForWidth = sw; sizedForHeight = sh;
        // The first pass only records the window size; from then on a change triggers a new
        // measurement.
        if (first) return;
        // Only a loaded, undestroyed view is measured; otherwise the previous numbers stay.
        if (bannerView is { IsLoaded: true, IsDestroyed: false }) { height = bannerView.HeightInPixels(); width = bannerView.WidthInPixels(); }
        if (bannerViewNative is { IsLoaded: true, IsDestroyed: false }) { Native_height = bannerViewNative.HeightInPixels(); Native_width = bannerViewNative.WidthInPixels(); }
    }

    /// <summary>
    /// Where the native banner (with its background) or the cross-promotion standing in for it covers the
    /// window now, in pixels, or null: what a panel under it keeps clear of. A banner still loading counts, as
    /// it may show at any moment.
    /// </summary>
    public Rect? NativeBannerArea(int sw, int sh)
    {
        if (IsAlive(_CPNativeAd) && _CPNativeAd!.activeInHierarchy && _CPNativeAd.GetComponent<Widget>() is Widget cp) return cp.screenRect;
        var view = bannerViewNative;
        if (!showNativeAdBG || view == null || view.IsDestroyed || view is { IsVisible: false, IsLoaded: true }) return null;
        return BackgroundRect(_NativeBannerPostions, view.WidthInPixels(), view.HeightInPixels(), sw, sh);
    }

    /// <summary>
    /// Keeps the padded rectangle flush with its screen edge, so vertical padding grows inward,
    /// while centred positions split the horizontal padding evenly. For position 1 with a 320x50
    /// banner, paddings 20 and 10 and a 1920x1080 window, x is 960 - 160 - 10 = 790, y is 1080 - 50
    /// - 10 = 1020 and the size is 340x60. A position outside 0 to 5 gives null, and OnGui then
    /// draws nothing.
    /// </summary>
    Rect? BackgroundRect(AdPosition position, float w, float h, int sw, int sh)
    {
        float half = sw / 2;
        float wp = widthPadding, hp = heightPadding;
        float rw = w + wp, rh = h + hp;
        return (int)position switch
        {
            0 => new Rect(half - 0.5f * w - 0.5f * wp, 0, rw, rh),
            1 => new Rect(half - 0.5f * w - 0.5f * wp, sh - h - hp, rw, rh),
            2 => new Rect(0, 0, rw, rh),
            3 => new Rect(sw - w - wp, 0, rw, rh),
            4 => new Rect(0, sh - h - hp, rw, rh),
            5 => new Rect(sw - w - wp, sh - h - hp, rw, rh),
            _ => null,
        };
    }
}
