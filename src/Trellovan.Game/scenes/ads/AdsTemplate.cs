/*
 * Assembles the advertising object in code: a root with the AdsController, and under it one canvas
 * holding a loading overlay, a banner and a larger panel that promote the studio's own games.
 * Create pairs the template's name with Build, and Build makes the three interface parts and
 * stores them in the controller's fields. All three start inactive, so nothing shows until
 * something activates them. The promotion pictures are painted on first use and shared by the
 * banner, the panel and RotatorEntries, which match them to PromoArt.Games by index.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Ads;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The "AdsController" template among the loadable templates: the controller with its unit ids and
/// device list, its loading overlay and the two cross-promotion objects, all on one object that the
/// controller keeps across scene loads.
/// </summary>
public static class AdsTemplate
{
    /// <summary>The store's application-details page; the promoted game's id is appended.</summary>
    public const string StoreDetailsPrefix = "https://apps.trellovan.example.org/store/details?id=";

    public static Template Create() => new(AdsController.TemplateName, Build);

    // The pictures are the same in every run; painting them once is enough (and the window then keeps only their GPU copies).
    static readonly Lazy<(Sprite bg, Sprite icon, Sprite wide, Sprite card)[]> promoPictures = new(() =>
        PromoArt.Games.Select(g => (Done(PromoArt.Strip(g)), Done(PromoArt.Icon(g)), Done(PromoArt.Wide(g)), Done(PromoArt.Card(g)))).ToArray());
    /// <summary>
    /// One picture serves the banner entries of all games, so it is kept apart from the per-game
    /// pictures.
    /// </summary>
    static readonly Lazy<Sprite> getButton = new(() => Done(PromoArt.GetButton(GreenBtn)));
    /// <summary>
    /// Changes the sprite it is given and returns that same sprite, so it can wrap a painting call
    /// inside an expression. Code that needs to read the pixels has to do so before this.
    /// </summary>
    static Sprite Done(Sprite s) { s.texture.keepPixels = false; return s; }

    static GameObject Build()
    {
        var root = new GameObject(AdsController.TemplateName);
        var ads = root.AddComponent<AdsController>();
        ads.TestAD = false;
        ads.BannerID = "trv-house-0417/banner-top";
        ads.NativeBannerID = "trv-house-0417/rect-panels";
        ads.Interstitial1ID = "trv-house-0417/full-breaks";
        ads.Interstitial2ID = "trv-house-0417/full-spare";
        ads.RewardedVideoID = "trv-house-0417/video-coins";
        ads._API_Level = "34";
        ads.ExculdeDevicesList = new[] { "Kestrel K7 Go", "Nimbus N2 Lite", "Juniper J1 Mini", "Orbit 5 Play" };
        ads._BannerPostions = AdPosition.Top;
        ads._NativeBannerPostions = AdPosition.BottomLeft;
        ads.heightPadding = 15;
        ads.widthPadding = 30;
        var black = Painter.New("ads_banner_background", 4, 4, out var tex);
        black.Clear(Color.Black);
        ads.tex = tex;

        // Above the game's own interface; the network's banners and full-screen ads come above this.
        var canvas = Canvas("ads_canvas", 900);
        // Canvas makes a root object, so it is moved under the controller's object here; otherwise
        // it would not travel with the controller across scene loads.
        canvas.transform.SetParent(root.transform, false);
        ads._LoadingScreen = LoadingScreen(canvas);
        ads._CPBannerAd = CrossPromotionBanner(canvas);
        ads._CPNativeAd = CrossPromotionNative(canvas);
        return root;
    }

    /// <summary>
    /// Builds the overlay in a fixed order: the text comes first because the controller finds it by
    /// child position, so a new child must go after it.
    /// </summary>
    static GameObject LoadingScreen(GameObject canvas)
    {
        var overlay = Page(canvas, "_LoadingScreen", Color.Hex("#05070cd9"), active: false);
        // The controller writes its wording into the first child.
        Label(overlay.gameObject, "loading_text", AdsController.InterstitialLoadingText, Anchor.Center, new Vector2(0, 90), new Vector2(1400, 80), 52);
        // The faint full ring shares its position and size with the spinner below, so the bright
        // arc appears to run along it. Change both together.
        var track = Image(overlay.gameObject, "loading_track", Anchor.Center, new Vector2(0, -70), new Vector2(140, 140), Spinner(new Color(1, 1, 1, 0.18f)));
        track.raycastTarget = false;
        var spin = Image(overlay.gameObject, "loading_spinner", Anchor.Center, new Vector2(0, -70), new Vector2(140, 140), Spinner(Accent));
        // Radial filling lets a part of the ring be shown as an arc instead of the whole circle.
        spin.fillMethod = FillMethod.Radial;
        spin.gameObject.AddComponent<LoadingSpinner>();
        return overlay.gameObject;
    }

    /// <summary>
    /// Paints a new ring on each call with the colour baked into the texture, which is why the
    /// track and the spinner each ask for their own.
    /// </summary>
    static Sprite Spinner(Color c)
    {
        var p = Painter.New("loading_ring", 128, 128, out var t);
        p.Clear(Color.Clear);
        p.Ring(64, 64, 52, 14, c);
        return new Sprite(t);
    }

    static GameObject CrossPromotionBanner(GameObject canvas)
    {
        // The frame is 640 wide. From the left, the icon covers 12 to 92 and the picture 104 to
        // 456; the button covers 548 to 624, so there is room between picture and button.
        var frame = Panel(canvas, "_CPBannerAd", Anchor.Top, Vector2.Zero, new Vector2(640, 100), Color.White, 0, active: false);
        var go = frame.gameObject;
        var cp = go.AddComponent<BannerCp>();
        cp.cptitle = Image(go, "cp_background", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        cp.Image1 = Image(go, "cp_icon", Anchor.Left, new Vector2(12, 0), new Vector2(80, 80));
        cp.Image2 = Image(go, "cp_picture", Anchor.Left, new Vector2(104, 0), new Vector2(352, 88));
        cp.Image3 = Image(go, "cp_get", Anchor.Right, new Vector2(-16, 0), new Vector2(76, 76));
        var badge = Panel(go, "cp_badge", Anchor.TopLeft, new Vector2(110, 4), new Vector2(112, 24), Color.Hex("#1b2333cc"), 6);
        // The badge lies over the picture, so it must let taps through to the button that covers
        // the banner.
        badge.catchesClicks = false;
        Label(badge.gameObject, "cp_badge_text", "Our games", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 16);
        Tap(go, "cp_banner_btn", cp.GameOpenLink);
        // The entries below hold only game ids, so the component needs the prefix to form a link.
        // RotatorEntries differs: its entries carry the complete link.
        cp.storeDetailsPrefix = StoreDetailsPrefix;
        // The first read paints the pictures of all games, including the cards used by the larger
        // panel; later reads reuse them.
        var pics = promoPictures.Value;
        // The index i is valid for pics because both sequences come from PromoArt.Games in the
        // same order.
        cp.banner = PromoArt.Games.Select((g, i) => new BannerData
        {
            gamelink = g.Id, gamebg = pics[i].bg, Image1 = pics[i].icon, Image2 = pics[i].wide, Image3 = getButton.Value,
        }).ToArray();
        return go;
    }

    static GameObject CrossPromotionNative(GameObject canvas)
    {
        // The frame itself is clear, since the stretched card picture inside it supplies the whole
        // background.
        var frame = Panel(canvas, "_CPNativeAd", Anchor.BottomLeft, Vector2.Zero, new Vector2(600, 500), Color.Clear, 28, active: false);
        var go = frame.gameObject;
        var cp = go.AddComponent<NativeCp>();
        cp.ads = Image(go, "cp_native_picture", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Label(go, "cp_native_text", "More games from our studio", Anchor.Top, new Vector2(0, 18), new Vector2(560, 46), 32, Ink);
        Tap(go, "cp_native_btn", cp.GameOpenLink);
        cp.storeDetailsPrefix = StoreDetailsPrefix;
        var pics = promoPictures.Value;
        // Uses the same index pairing as the banner, but takes only the card picture of each game.
        cp.native = PromoArt.Games.Select((g, i) => new NativeData { gamelink = g.Id, ads_sprite = pics[i].card }).ToArray();
        return go;
    }

    /// <summary>An invisible button over a whole picture, so a tap anywhere on it counts.</summary>
    static void Tap(GameObject parent, string name, Action onTap)
    {
        var b = new GameObject(name, parent.transform).AddComponent<Button>();
        b.anchor = Anchor.Stretch;
        // All three state colours are cleared, as a pressed or disabled button would otherwise
        // flash a coloured rectangle over the picture.
        b.color = b.pressedColor = b.disabledColor = Color.Clear;
        b.border = Color.Clear;
        b.onClick.AddSceneListener(onTap);
    }

    /// <summary>Entries for a stand-alone <see cref="CPAds"/> rotator on a panel.</summary>
    public static CPAdInfo[] RotatorEntries() =>
        PromoArt.Games.Select((g, i) => new CPAdInfo { cpImg = promoPictures.Value[i].card, linkgame = StoreDetailsPrefix + g.Id }).ToArray();
}
