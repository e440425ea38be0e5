using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The offers and coins panels. Nothing here costs money: coins come from watching a short video, and the
/// offers page adds a bigger video bonus and pictures of the studio's other games.
/// </summary>
public static class ShopPanels
{
    public const int CoinsVideoReward = 100, OfferVideoReward = 250;

    public static void Build(GameObject canvas, Uimanger ui)
    {
        var grant = new GameObject("VideoRewardScript").AddComponent<VideoRewardScript>();

        // Offers.
        var (offers, card) = Modal(canvas, "offerpannel", new Vector2(1400, 780), "OFFERS");
        ui.offerpannel = offers.gameObject;
        Balance(card.gameObject, "offer_balance");
        var promo = Button(card.gameObject, "cp_ads_btn", "", Anchor.Left, new Vector2(60, -50), new Vector2(640, 340), null, Color.Hex("#0b1220"), 30);
        promo.cornerRadius = 24;
        var picture = Image(promo.gameObject, "cp_ads_picture", Anchor.Stretch, new Vector2(10, 10), Vector2.Zero, null, Color.White, 18);
        picture.preserveAspect = true;
        Label(card.gameObject, "cp_ads_caption", "More games from our studio: press the picture", Anchor.Left, new Vector2(60, 150), new Vector2(640, 50), 28, Soft);
        var cp = promo.gameObject.AddComponent<CPAds>();
        cp.isEnablebool = true;
        cp.cpAdsInfo = AdsTemplate.RotatorEntries();
        cp.Adsimg = picture;
        picture.sprite = cp.cpAdsInfo.Length > 0 ? cp.cpAdsInfo[0].cpImg : null;
        promo.onClick.AddSceneListener(cp.ClickAds);

        var offerStatus = Status(card.gameObject, "offer_status", new Vector2(-60, 110));
        ui.offer = VideoButton(card.gameObject, "offer", $"WATCH A VIDEO\n+{OfferVideoReward} COINS", new Vector2(-60, -60), GreenBtn, "BEST VALUE", grant, OfferVideoReward, offerStatus);
        ui.offer.onClick.AddSceneListener(() => Say(offerStatus, VideoReady() ? null : WhyNoVideo(), Refused));
        Button(card.gameObject, "offer_coins_btn", "FREE COINS \u25B6", Anchor.BottomRight, new Vector2(-60, -50), new Vector2(400, 100), ui.coins, Color.Hex("#d4880f"), 38);
        // Reached from the garage (not enough coins, then FREE COINS, then OFFERS), back closes the card over the
        // garage; the main menu would otherwise open on top of the garage page.
        void OffersBack()
        {
            if (ui.garage_pannel != null && ui.garage_pannel.activeSelf) ui.offerpannel!.SetActive(false);
            else ui.offer_pannel_back();
        }
        Button(card.gameObject, "offer_back_btn", "BACK", Anchor.BottomLeft, new Vector2(60, -50), new Vector2(300, 100), OffersBack, Grey, 40);
        offers.Navigable(ui.offer, OffersBack);

        // Coins.
        var (coins, ccard) = Modal(canvas, "coin_pannel", new Vector2(1100, 700), "FREE COINS");
        ui.coin_pannel = coins.gameObject;
        Balance(ccard.gameObject, "coin_balance");
        Image(ccard.gameObject, "coin_pannel_icon", Anchor.Top, new Vector2(0, 122), new Vector2(130, 130), MenuArt.Once("coin150", () => RewardArt.Coin(150)));
        Label(ccard.gameObject, "coin_pannel_text", $"Watch a short video and get {CoinsVideoReward} coins.", Anchor.Top, new Vector2(0, 262), new Vector2(1000, 56), 38, Color.White);
        var coinStatus = Status(ccard.gameObject, "coin_status", new Vector2(0, 494), Anchor.Top);
        ui.coin = VideoButton(ccard.gameObject, "coin", $"WATCH VIDEO  +{CoinsVideoReward}", new Vector2(0, -220), GreenBtn, "FREE", grant, CoinsVideoReward, coinStatus, Anchor.Bottom);
        ui.coin.onClick.AddSceneListener(() => Say(coinStatus, VideoReady() ? null : WhyNoVideo(), Refused));
        Button(ccard.gameObject, "coin_offers_btn", "OFFERS \u25B6", Anchor.BottomRight, new Vector2(-50, -40), new Vector2(320, 100), ui.offer_pannel, Color.Hex("#8e44ad"), 38);
        Button(ccard.gameObject, "coin_back_btn", "CLOSE", Anchor.BottomLeft, new Vector2(50, -40), new Vector2(300, 100), ui.coin_pannel_back, Grey, 40);
        coins.Navigable(ui.coin, ui.coin_pannel_back);
    }

    /// <summary>The balance on the card itself, where the player watches it grow after a video (the chip is under the shade).</summary>
    static void Balance(GameObject card, string name)
    {
        var chip = Panel(card, name, Anchor.TopRight, new Vector2(-30, 30), new Vector2(250, 76), Color.Hex("#0b1220cc"), 38);
        chip.catchesClicks = false;
        Image(chip.gameObject, name + "_coin", Anchor.Left, new Vector2(10, 0), new Vector2(56, 56), MenuArt.Once("coin64", () => RewardArt.Coin()));
        var label = Label(chip.gameObject, name + "_text", "", Anchor.Stretch, new Vector2(20, 0), Vector2.Zero, 42, Accent, TextAlign.Right);
        chip.gameObject.AddComponent<CoinBalance>().text = label;
    }

    static bool VideoReady() => AdsController.Instance is { } ads && ads.RewardedVideoLoaded();

    /// <summary>A video button: child 0 is its badge; the reward is granted when the video has been watched.</summary>
    static Button VideoButton(GameObject card, string name, string caption, Vector2 at, Color color, string badge, VideoRewardScript grant, int coins, Label status, Anchor anchor = Anchor.Right)
    {
        var go = new GameObject(name, card.transform);
        var b = go.AddComponent<Button>();
        b.anchor = anchor; b.offset = at; b.size = new Vector2(520, 140);
        b.color = color; b.pressedColor = color.Scale(0.75f);
        Tag(go, name + "_badge", badge, Anchor.TopRight, new Vector2(16, -22), new Vector2(200, 50), Accent);
        Label(go, name + "_text", caption, Anchor.Stretch, new Vector2(10, 6), Vector2.Zero, 40);
        var video = go.AddComponent<WatchVideo>();
        video.WatchVideoButton = b;
        // The card says what the video paid; the coin chip behind the dim changes too, but it is easy to miss.
        video.RewadFunction = new EventList(() =>
        {
            grant.ScoreAddVideo(coins);
            if (Component.IsAlive(status)) Say(status, string.Format(System.Globalization.CultureInfo.InvariantCulture, "You got {0} coins!", coins), Paid);
        });
        return b;
    }

    const string NoVideo = "No video is ready right now. Try again in a moment.";
    public const string NeedsConsent = "Videos need your consent: see Settings, PRIVACY.";

    // A player who declined is told why, and where to change it, rather than to wait.
    static string WhyNoVideo() => Consent.Given ? NoVideo : NeedsConsent;
    static readonly Color Refused = Color.Hex("#ffb4a8"), Paid = Color.Hex("#9be7a8");

    static Label Status(GameObject card, string name, Vector2 at, Anchor anchor = Anchor.Right)
    {
        var l = Label(card, name, NoVideo, anchor, at, new Vector2(620, 50), 28, Refused);
        l.enabled = false;
        return l;
    }

    /// <summary>Shows a line on the card, or hides it (null).</summary>
    static void Say(Label status, string? text, Color? color = null)
    {
        status.enabled = text != null;
        if (text == null) return;
        status.text = text;
        if (color is { } c) status.color = c;
    }
}
