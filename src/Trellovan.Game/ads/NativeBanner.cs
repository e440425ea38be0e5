using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;

namespace Trellovan.Game;

/// <summary>Ties the native banner to a panel: shown in the chosen bottom corner while the panel is open.</summary>
public class NativeBanner : Component
{
    public bool bottomright;
    /// <summary>The panel's card (centred), moved aside or up so the banner never covers its text or buttons.</summary>
    public Widget? card;
    /// <summary>Pixels kept between the banner and the card.</summary>
    public float gap = 12f;
    Vector2 rest;
    bool restKept, hidFor;

    protected override void Awake()
    {
        if (card != null) { rest = card.offset; restKept = true; }
    }

    protected override void LateUpdate()
    {
        if (card == null) return;
        if (!restKept) { rest = card.offset; restKept = true; }
        var ads = AdsController.Instance;
        int sw = Platform.ScreenWidth, sh = Platform.ScreenHeight;
        float scale = World.Current.Ui.ScaleOf(card);
        if (ads == null || scale <= 0 || ads.NativeBannerArea(sw, sh) is not Rect b) { card.offset = rest; return; }
        // The card where it rests, in pixels (anchored at the centre of the window).
        var size = card.size * scale;
        var c = new Vector2(sw / 2f, sh / 2f) + rest * scale;
        var r = new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        if (!Overlaps(r, b)) { card.offset = rest; return; }
        bool left = b.x + b.width / 2 < sw / 2f;
        // Beside the banner if the window is wide enough, else above it, else the banner gives way.
        float dx = left ? b.xMax + gap - r.x : b.x - gap - r.xMax;
        float dy = b.y - gap - r.yMax;
        if (r.x + dx >= gap && r.xMax + dx <= sw - gap) card.offset = rest + new Vector2(dx / scale, 0);
        else if (r.y + dy >= gap) card.offset = rest + new Vector2(0, dy / scale);
        else if (!hidFor) { hidFor = true; card.offset = rest; ads.HideBannerNative(); }
    }

    static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    protected override void OnEnable()
    {
        var ads = AdsController.Instance;
        if (ads == null) return;
        ads.nativeBannerPanels++;
        hidFor = false;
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

/// <summary>
/// A full page opened over a panel with a native banner (the keys page over the pause panel): the banner goes while
/// the page is up, where it would lie over the page's buttons, and comes back with the panel under it.
/// </summary>
public sealed class NativeBannerAside : Component
{
    protected override void OnEnable() => AdsController.Instance?.HideBannerNative();

    protected override void OnDisable()
    {
        var ads = AdsController.Instance;
        if (ads != null && ads.nativeBannerPanels > 0) ads.ShowBannerNative();
    }
}
