using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;

namespace Trellovan.Game;

/// <summary>Ties the native banner to a panel: shown in the chosen bottom corner while the panel is open.</summary>
public class NativeBanner : Component
{
    public bool bottomright;

    protected override void OnEnable()
    {
        var ads = AdsController.Instance;
        if (ads == null) return;
        ads.nativeBannerPanels++;
        ads._NativeBannerPostions = bottomright ? AdPosition.BottomRight : AdPosition.BottomLeft;
        ads.ShowBannerNative();
    }

    protected override void OnDisable()
    {
        var ads = AdsController.Instance;
        if (ads == null) return;
        ads.nativeBannerPanels = Math.Max(0, ads.nativeBannerPanels - 1);
        ads.HideBannerNative();
    }
}
