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
        if (!Component.IsAlive(ads) && lookAgain-- <= 0) { lookAgain = 60; ads = Component.FindComponent<AdsController>(); }
        if (!Component.IsAlive(ads)) return null;
        var view = ads!.bannerView;
        if (view == null || view.IsDestroyed) return null;
        // A banner is requested for this run: it may appear at any moment, so its place is kept.
        float w = view.WidthInPixels() + ads.widthPadding, h = view.HeightInPixels() + ads.heightPadding;
        return ads._BannerPostions switch
        {
            AdPosition.Top => new Rect(screenWidth / 2f - w / 2, 0, w, h),
            AdPosition.TopLeft => new Rect(0, 0, w, h),
            AdPosition.TopRight => new Rect(screenWidth - w, 0, w, h),
            _ => null,
        };
    }
}
