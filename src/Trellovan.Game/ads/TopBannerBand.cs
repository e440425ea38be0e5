using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;

namespace Trellovan.Game;

/// <summary>
/// Where the top banner and its drawn background can show, in pixels, for the HUD and the menu that keep their
/// top rows clear of it. The controller is looked up again about once a second while there is none.
/// </summary>
public struct TopBannerBand
{
    AdsController? ads;
    int lookAgain;

    /// <summary>The band, or null when no banner can show at the top of a window this wide.</summary>
    public Rect? Find(int screenWidth)
    {
        if (!Component.IsAlive(ads)) ads = AdsController.Existing;
        if (!Component.IsAlive(ads) && lookAgain-- <= 0) { lookAgain = 60; ads = Component.FindComponent<AdsController>(); }
        if (!Component.IsAlive(ads)) return null;
        var view = ads!.bannerView;
        float w, h;
        if (view == null)
        {
            // Not asked for yet (the network is still starting): where it will be asked for, its place is kept
            // from the first frame, so the page does not jump when it arrives.
            if (!Consent.Given || !ads.DeviceInculdeExculde_Flag || !ads.IsInternetAvailable()) return null;
            float density = AdNetwork.DensityFor(screenWidth, Platform.ScreenHeight);
            w = MathF.Round(AdSize.Banner.Width * density) + ads.widthPadding;
            h = MathF.Round(AdSize.Banner.Height * density) + ads.heightPadding;
        }
        else if (view.IsDestroyed) return null;
        else
        {
            // A banner is requested for this run: it may appear at any moment, so its place is kept.
            w = view.WidthInPixels() + ads.widthPadding; h = view.HeightInPixels() + ads.heightPadding;
        }
        return ads._BannerPostions switch
        {
            AdPosition.Top => new Rect(screenWidth / 2f - w / 2, 0, w, h),
            AdPosition.TopLeft => new Rect(0, 0, w, h),
            AdPosition.TopRight => new Rect(screenWidth - w, 0, w, h),
            _ => null,
        };
    }
}
