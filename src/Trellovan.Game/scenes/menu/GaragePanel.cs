/*
 * Builds the garage page and its three modal cards, and hands their widgets to garagemanger and
 * Uimanger, whose methods the buttons call. Build lays out the page, then calls BuyQuestion,
 * NotEnoughCoins and Details. The first and last return an action that Build ties to the BUY and
 * DETAILS buttons, which is why those two are created without a handler. GarageCaption then keeps
 * the heading in step with the garage's current bus. The catalogue, the garage's bus data and the
 * pictures are read by the same index, so their order must agree.
 */
using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The garage over the street: the bus on its stand in the middle, arrows either side, the stat card,
/// price and lock, buy or select; the purchase question, the not-enough-coins card and the details card.
/// </summary>
public static class GaragePanel
{
    /// <summary>
    /// Shared by the page's stat card and the details card, so a stat has the same colour in both.
    /// </summary>
    static readonly Color PowerC = Color.Hex("#eb5757"), ControlC = Color.Hex("#56ccf2"), SpeedC = Color.Hex("#f2b705");

    public static void Build(GameObject canvas, Uimanger ui, garagemanger gm, IReadOnlyList<BusSpec> catalogue)
    {
        var page = Screen(canvas, "garage_pannel");
        ui.garage_pannel = page.gameObject;
        // The shade is stretched to the full width, so its picture must not keep its own
        // proportions.
        Image(page.gameObject, "garage_bottom_shade", Anchor.Bottom, Vector2.Zero, new Vector2(FullWidth, 420), MenuArt.BottomShade(Color.Hex("#0b1220e6"))).preserveAspect = false;
        Back(page.gameObject, "garage_back_btn", ui.backafterplay);
        // The bus's name on a dark plate under the top banner, where the street behind cannot wash it out.
        var plate = Panel(page.gameObject, "bus_name_plate", Anchor.Top, new Vector2(0, 150), new Vector2(640, 130), Color.Hex("#0b1220c0"), 30);
        // The plate is decoration and lets clicks through to what lies behind it.
        plate.catchesClicks = false;
        Label(plate.gameObject, "garage_title", "GARAGE", Anchor.Top, new Vector2(0, 8), new Vector2(600, 36), 28, Soft);
        var name = Label(plate.gameObject, "bus_name", "", Anchor.Top, new Vector2(0, 40), new Vector2(600, 60), 52, Accent);
        var count = Label(plate.gameObject, "bus_count", "", Anchor.Top, new Vector2(0, 96), new Vector2(300, 30), 26, Soft);
        var prev = Button(page.gameObject, "prev_bus_btn", "\u25C0", Anchor.Left, new Vector2(60, -60), new Vector2(130, 170), gm.prevbtn, new Color(0, 0, 0, 0.45f), 80);
        var next = Button(page.gameObject, "next_bus_btn", "\u25B6", Anchor.Right, new Vector2(-60, -60), new Vector2(130, 170), gm.nextbtn, new Color(0, 0, 0, 0.45f), 80);

        // The stat card, bottom left.
        // Tall enough that DETAILS sits under the bars, not on the end of SPEED.
        var card = Panel(page.gameObject, "stats_card", Anchor.BottomLeft, new Vector2(60, -70), new Vector2(600, 400), CardBg, 30);
        card.border = CardBorder;
        Label(card.gameObject, "stats_title", "STATS", Anchor.TopLeft, new Vector2(30, 20), new Vector2(300, 50), 36, Color.White, TextAlign.Left);
        gm.power = StatBar(card.gameObject, "power", "POWER", new Vector2(30, 84), 340, PowerC);
        gm.control = StatBar(card.gameObject, "control", "CONTROL", new Vector2(30, 144), 340, ControlC);
        gm.speed = StatBar(card.gameObject, "speed", "SPEED", new Vector2(30, 204), 340, SpeedC);
        // Gets its click at the end of Build, once Details has returned the action that opens the
        // card.
        var details = Button(card.gameObject, "details_btn", "DETAILS", Anchor.BottomRight, new Vector2(-24, -18), new Vector2(220, 70), null, Grey, 30);

        // Price and lock beside the buy button, clear of the bus on its stand; select takes buy's place for an owned bus.
        var price = Panel(page.gameObject, "price_group", Anchor.Bottom, new Vector2(450, -85), new Vector2(420, 90), Color.Clear, 0);
        price.catchesClicks = false;
        gm.locks = Image(price.gameObject, "locks", Anchor.Left, new Vector2(10, 0), new Vector2(80, 80), MenuArt.Lock());
        var priceCoin = Image(price.gameObject, "price_coin", Anchor.Left, new Vector2(110, 0), new Vector2(64, 64), MenuArt.Once("coin64", () => RewardArt.Coin()));
        gm.price_txt = Label(price.gameObject, "price_txt", "", Anchor.Left, new Vector2(186, 0), new Vector2(230, 80), 60, Accent, TextAlign.Left);
        // Has no handler yet: its click needs the action BuyQuestion returns further down.
        gm.buy_btn = Button(page.gameObject, "buy_btn", "BUY", Anchor.Bottom, new Vector2(0, -70), new Vector2(440, 120), null, Accent, 56);
        // The caption is the button's first child; it is recoloured to stand out on the accent
        // background.
        gm.buy_btn.GetChild(0).gameObject.GetComponent<Label>()!.color = Ink;
        gm.select_btn = Button(page.gameObject, "select_btn", "SELECT", Anchor.Bottom, new Vector2(0, -70), new Vector2(440, 120), ui.garage_selectbtn, GreenBtn, 56);
        Label(page.gameObject, "garage_hint", "Browse with \u25C0 \u25B6, then SELECT an owned bus", Anchor.BottomRight, new Vector2(-60, -200), new Vector2(560, 60), 28, Soft);

        // SELECT and BUY occupy the same spot, so the focus is given SELECT with BUY as the
        // alternate.
        page.Navigable(gm.select_btn, ui.backafterplay);
        page.alternateButton = gm.buy_btn;
        prev.navRight = gm.select_btn; // from an arrow, the middle of the screen is the buy or select button
        next.navLeft = gm.select_btn;

        // Name and position follow the bus on show.
        var follow = page.gameObject.AddComponent<GarageCaption>();
        follow.garage = gm; follow.title = name; follow.count = count; follow.coin = priceCoin;
        // Titles are taken in catalogue order because GarageCaption looks them up by the garage's
        // current bus index.
        follow.titles = catalogue.Select(b => b.title).ToArray();

        var buy = BuyQuestion(canvas, ui, gm, catalogue);
        // The wording is filled in first, so the question already names the current bus, its price
        // and the player's coins when the garage's buy action runs.
        gm.buy_btn.onClick.AddSceneListener(() => { buy(); ui.buy_btn_garage(); });
        NotEnoughCoins(canvas, ui, gm);
        var open = Details(canvas, gm, catalogue);
        // The garage refreshes the bus details before the card is shown, so it does not open on
        // the bus viewed before.
        details.onClick.AddSceneListener(() => { gm.bus_img_change(); open(); });
    }

    /// <summary>The purchase question; returns what fills in its wording before it opens.</summary>
    static Action BuyQuestion(GameObject canvas, Uimanger ui, garagemanger gm, IReadOnlyList<BusSpec> catalogue)
    {
        var (page, card) = Modal(canvas, "buy_pannel", new Vector2(940, 480), "Buy this bus?");
        ui.buy_pannel = page.gameObject;
        var text = Label(card.gameObject, "buy_text", "", Anchor.Top, new Vector2(0, 140), new Vector2(860, 130), 40, Color.White);
        var yes = Button(card.gameObject, "buy_yes_btn", "BUY", Anchor.Bottom, new Vector2(-200, -50), new Vector2(340, 110), () =>
        {
            // Index and ownership are read before unlockbus runs, since afterwards a new purchase
            // could not be told from a bus already owned.
            int i = gm.buscurrentindex;
            bool had = i >= 0 && i < gm.buses_data.Length && gm.buses_data[i].isunlocked;
            gm.unlockbus();
            // The effect plays when the flag went from locked to unlocked. A purchase that did not
            // go through, or a bus owned before, gets none.
            if (!had && i < gm.buses_data.Length && gm.buses_data[i].isunlocked) gm.garage_effect();
        }, GreenBtn, 46);
        Button(card.gameObject, "buy_no_btn", "CANCEL", Anchor.Bottom, new Vector2(200, -50), new Vector2(340, 110), gm.buses_buy_pannel_off, Grey, 46);
        page.Navigable(yes, gm.buses_buy_pannel_off);
        // Runs at each press of BUY rather than once at build time, so it reads the current bus
        // and the current coins.
        return () =>
        {
            int i = gm.buscurrentindex;
            // The index must fit both the catalogue, for the title, and the garage's data, for the
            // price. Otherwise the old wording stays.
            if (i < 0 || i >= catalogue.Count || i >= gm.buses_data.Length) return;
            text.text = $"{catalogue[i].title} costs {gm.buses_data[i].price} coins.\nYou have {Preferences.GetInt(PrefKeys.Money)} coins.";
        };
    }

    static void NotEnoughCoins(GameObject canvas, Uimanger ui, garagemanger gm)
    {
        var (page, card) = Modal(canvas, "suffient_money", new Vector2(960, 500), "Not enough coins", Color.Hex("#ff8a80"));
        gm.suffient_money = page.gameObject;
        Label(card.gameObject, "suffient_money_text", "Finish city levels to earn coins,\nor watch a short video for free coins.", Anchor.Top, new Vector2(0, 140), new Vector2(880, 130), 38, Color.White);
        var ok = Button(card.gameObject, "suffient_ok_btn", "OK", Anchor.Bottom, new Vector2(-210, -50), new Vector2(340, 110), gm.insufficient_money_pannel_off, Grey, 46);
        // Closes this card before opening the coins page, so the two are not stacked.
        Button(card.gameObject, "suffient_coins_btn", "FREE COINS", Anchor.Bottom, new Vector2(210, -50), new Vector2(380, 110), () => { gm.insufficient_money_pannel_off(); ui.coins(); }, Color.Hex("#d4880f"), 42);
        page.Navigable(ok, gm.insufficient_money_pannel_off);
    }

    /// <summary>The second stat card: the bus's picture and its bars; returns what opens it.</summary>
    static Action Details(GameObject canvas, garagemanger gm, IReadOnlyList<BusSpec> catalogue)
    {
        var (page, card) = Modal(canvas, "bus_details_pannel", new Vector2(1300, 640), "Bus details");
        // One action serves both the CLOSE button and the page's cancel, so the two ways out
        // cannot drift apart.
        Action close = () => page.gameObject.SetActive(false);
        // One panel per catalogue bus, at the bus's own index. They share the same place on the
        // card, so showing more than one would draw them over each other.
        var pics = new GameObject[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
        {
            var b = catalogue[i];
            var pic = Panel(card.gameObject, "buses_image_" + i, Anchor.Left, new Vector2(50, 20), new Vector2(580, 330), Color.Clear, 0);
            pic.catchesClicks = false;
            // The key holds the bus's name, so buses with different names do not share a picture.
            Image(pic.gameObject, "bus_picture_" + i, Anchor.Top, Vector2.Zero, new Vector2(580, 236), MenuArt.Once("bus_side_" + b.name, () => Art.BusSide(b.body, b.stripe)));
            Label(pic.gameObject, "bus_picture_name_" + i, b.title, Anchor.Bottom, Vector2.Zero, new Vector2(580, 70), 44, Color.White);
            pics[i] = pic.gameObject;
        }
        gm.buses_image = pics;
        gm.power1 = StatBar(card.gameObject, "power1", "POWER", new Vector2(700, 180), 360, PowerC);
        gm.control1 = StatBar(card.gameObject, "control1", "CONTROL", new Vector2(700, 250), 360, ControlC);
        gm.speed1 = StatBar(card.gameObject, "speed1", "SPEED", new Vector2(700, 320), 360, SpeedC);
        Label(card.gameObject, "price1_caption", "PRICE", Anchor.TopLeft, new Vector2(700, 390), new Vector2(200, 50), 32, Soft, TextAlign.Left);
        gm.price_txt1 = Label(card.gameObject, "price_txt1", "free", Anchor.TopLeft, new Vector2(900, 384), new Vector2(300, 60), 44, Accent, TextAlign.Left);
        var ok = Button(card.gameObject, "details_close_btn", "CLOSE", Anchor.Bottom, new Vector2(0, -40), new Vector2(340, 100), close, Grey, 42);
        page.Navigable(ok, close);
        // Just shows the page; the caller must bring its contents up to date first.
        return () => page.gameObject.SetActive(true);
    }
}

/// <summary>The garage's heading follows the bus on show: its name, and where it is in the row ("2 / 5").</summary>
public sealed class GarageCaption : Component
{
    public garagemanger? garage;
    public Label? title, count;
    /// <summary>The coin beside the price: shown with the price, for a bus still to buy.</summary>
    public Image? coin;
    /// <summary>
    /// One title per bus, by bus index. Its length is also the total in "2 / 5" and the limit for
    /// valid indexes.
    /// </summary>
    public string[] titles = Array.Empty<string>();
    string[] counts = Array.Empty<string>();
    /// <summary>
    /// The index last written to the labels. It starts at -1, which no valid bus has, so the first
    /// valid index fills them in.
    /// </summary>
    int shown = -1;

    /// <summary>
    /// Prepares the position texts once, so that changing buses does not build strings. Update
    /// makes them again if titles has a different length by then.
    /// </summary>
    protected override void Awake() => counts = Enumerable.Range(1, Math.Max(1, titles.Length)).Select(i => $"{i} / {titles.Length}").ToArray();

    protected override void Update()
    {
        if (garage == null) return;
        // Stands before the early return below because the price can be shown or hidden while the
        // same bus stays on show, for example after it is bought.
        if (coin != null && garage.price_txt != null) coin.enabled = garage.price_txt.enabled;
        int i = garage.buscurrentindex;
        // Does nothing while the bus is unchanged. An index outside the titles leaves the last
        // heading in place and is not remembered, so the next valid one is still compared with the
        // bus last shown.
        if (i == shown || i < 0 || i >= titles.Length) return;
        shown = i;
        // Covers titles assigned after Awake: with five titles the list becomes "1 / 5" to "5 /
        // 5", and the index below then fits both arrays.
        if (counts.Length != titles.Length) counts = Enumerable.Range(1, titles.Length).Select(n => $"{n} / {titles.Length}").ToArray();
        if (title != null) title.text = titles[i];
        if (count != null) count.text = counts[i];
    }
}
