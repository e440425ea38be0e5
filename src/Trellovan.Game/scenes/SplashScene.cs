/*
 * Builds the splash scene's object tree in code and wires it to one splashmanger component. Build
 * works in steps: first the services, camera and painted backdrop, then a hidden loading overlay,
 * then a hidden consent panel whose buttons call the splash component. The references that
 * component needs are assigned at the end of the last step, once the widgets they point to exist.
 * PolicyPanel is separate and static, so any canvas and owner object can have the policy panel,
 * and it returns the component that drives it.
 */
using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>Scene 0: the title, a bus, the consent panel (first run only) and the loading overlay.</summary>
public sealed class SplashScene : ISceneSource
{
    public string Name => "splash";

    /// <summary>Where the privacy policy is also published, if anywhere; empty keeps it in the game only.</summary>
    static readonly PerWorld<string> policyWebAddress = new("");
    /// <summary>
    /// PolicyPanel reads this once while building, so a value set later does not reach a panel that
    /// already exists.
    /// </summary>
    public static string PolicyWebAddress { get => policyWebAddress.Value; set => policyWebAddress.Value = value; }

    /// <summary>
    /// An iterator: each part runs only when the caller asks for the next value, and the values are
    /// rising progress fractions ending at 1. Stopping early would leave the splash component
    /// without its references.
    /// </summary>
    public IEnumerable<float> Build()
    {
        SceneCommon.Services();
        new GameObject("InitializeAds").AddComponent<InitializeAds>();
        AudioSetup.AddAudioManager();
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().background = Color.Hex("#1e3c72");

        var canvas = Canvas("Canvas");
        var bg = Page(canvas, "splash_background", Color.White);
        bg.sprite = Art.Gradient("splash_gradient", Color.Hex("#1e3c72"), Color.Hex("#f7b267"));
        bg.catchesClicks = false;
        var skyline = Image(canvas, "skyline", Anchor.Bottom, new Vector2(0, -150), new Vector2(1920, 420), Art.Skyline(Color.Hex("#2a2f4acc")));
        // The skyline is painted 1024 by 256, a ratio of 4, but shown at 1920 by 420, about 4.6.
        // Keeping its aspect at that height would give a width of only 1680, so it is stretched
        // instead.
        skyline.preserveAspect = false;
        Panel(canvas, "road", Anchor.Bottom, Vector2.Zero, new Vector2(FullWidth, 160), Color.Hex("#2b2d33"), 0).catchesClicks = false;
        Panel(canvas, "road_line", Anchor.Bottom, new Vector2(0, -76), new Vector2(FullWidth, 10), Color.Hex("#f2c94c"), 0).catchesClicks = false;
        // 760 by 310 nearly keeps the ratio of the painted 640 by 260, so the wheels stay round.
        // Created after the road, whose 160 units of height the wheels reach down into.
        Image(canvas, "bus_picture", Anchor.Bottom, new Vector2(120, -110), new Vector2(760, 310), Art.BusSide(Color.Hex("#f2b705"), Color.Hex("#d35400")));
        Label(canvas, "title", "Trellovan", Anchor.Top, new Vector2(0, 150), new Vector2(1400, 200), 150, Color.White);
        Label(canvas, "subtitle", "City Bus Driving School", Anchor.Top, new Vector2(0, 320), new Vector2(1200, 80), 52, Color.Hex("#ffe8b0"));
        yield return 0.3f;

        // Loading overlay: two bars (a thin top strip and the main bar) and the percentage.
        var loading = Page(canvas, "loading_pannel", Color.Hex("#0d1524e6"), active: false);
        Label(loading.gameObject, "loading_title", "Loading…", Anchor.Center, new Vector2(0, -120), new Vector2(1200, 90), 60);
        var bar = Bar(loading.gameObject, "fill_amount_image", Anchor.Center, new Vector2(0, 10), new Vector2(1000, 46), Accent);
        var bar2 = Bar(loading.gameObject, "fill_amount_image2", Anchor.Top, new Vector2(0, 0), new Vector2(1920, 12), Color.Hex("#56ccf2"));
        var percent = Label(loading.gameObject, "peranstage_text", "0%", Anchor.Center, new Vector2(0, 90), new Vector2(400, 70), 48, Accent);
        yield return 0.6f;

        // Consent panel, hidden until the splash decides it is needed.
        var shade = Page(canvas, "privacy_pannel", new Color(0, 0, 0, 0.55f), active: false);
        // Below the title and its subtitle, so the game's name stays in full view above the question.
        var card = Panel(shade.gameObject, "privacy_card", Anchor.Center, new Vector2(0, 160), new Vector2(1100, 600), Color.Hex("#fdfaf3"), 36);
        Label(card.gameObject, "privacy_title", "Your privacy", Anchor.Top, new Vector2(0, 28), new Vector2(1000, 90), 64, Ink);
        Label(card.gameObject, "privacy_text",
            "Trellovan keeps your progress on this computer. With your consent it also counts which levels " +
            "you play, to help us improve the game, and shows advertisements from our own ad network. " +
            "Without it you play the whole game all the same. You can change your answer in Settings, Privacy.",
            Anchor.Top, new Vector2(0, 118), new Vector2(980, 290), 34, Color.Hex("#3b4252"));
        // Created before the buttons because their handlers capture it. Its fields are still unset
        // here and are filled further down; keep any yield out of that stretch, or the caller gets
        // control while they are missing.
        var splash = new GameObject("splashmanger").AddComponent<splashmanger>();
        Button(card.gameObject, "privacy_link", "Privacy policy", Anchor.Bottom, new Vector2(-360, -50), new Vector2(320, 110), () => splash.OpenPolicy(), Color.Hex("#7f8c9d"), 38);
        // Refusing is as easy as accepting: the same size, side by side, one key or pad button each.
        Button(card.gameObject, "decline_btn", "Decline", Anchor.Bottom, new Vector2(0, -50), new Vector2(320, 110), () => splash.decline_btn(), Blue, 48);
        var accept = Button(card.gameObject, "accept_btn", "Accept", Anchor.Bottom, new Vector2(360, -50), new Vector2(320, 110), () => splash.accept_btn(), GreenBtn, 48);
        // Accept is the button the panel starts from, and going back counts as declining, so
        // leaving by Esc never gives consent. The key hints below must agree with this pairing.
        shade.Navigable(accept, () => splash.decline_btn());
        Label(shade.gameObject, "privacy_keys", "Enter: accept     Esc: decline     Tab or arrows: move     (gamepad: A, B, d-pad)", Anchor.Bottom, new Vector2(0, -34), new Vector2(1500, 44), 28, new Color(1, 1, 1, 0.75f));
        // Built after the consent panel so that it lies over it; its component goes on the splash
        // object.
        splash.policy = PolicyPanel(canvas, splash.gameObject);

        splash.fill_amount_image = bar;
        splash.fill_amount_image2 = bar2;
        splash.loading_pannel = loading.gameObject;
        splash.privacy_pannel = shade.gameObject;
        splash.peranstage_text = percent;
        splash.btn_audio = splash.gameObject.AddComponent<AudioSource>();
        yield return 1f;
    }

    /// <summary>The policy in a panel of its own, over the consent panel (or Settings' privacy page): the text, where it is, and its buttons.</summary>
    public static PrivacyPolicy PolicyPanel(GameObject canvas, GameObject owner)
    {
        var shade = Page(canvas, "privacy_policy_pannel", new Color(0, 0, 0, 0.6f), active: false);
        var card = Panel(shade.gameObject, "privacy_policy_card", Anchor.Center, Vector2.Zero, new Vector2(1500, 960), Color.Hex("#fdfaf3"), 36);
        // Ends at 1320 of the card's 1500, leaving 20 before the paging buttons, which span 1340
        // to 1450. Its bottom at 710 lines up with the down button's, and the position line starts
        // at 730.
        var text = Label(card.gameObject, "privacy_policy_text", "", Anchor.TopLeft, new Vector2(70, 50), new Vector2(1250, 660), 32, Ink, TextAlign.Left);
        text.shadow = false;
        var where = Label(card.gameObject, "privacy_policy_position", "", Anchor.Bottom, new Vector2(0, -180), new Vector2(1300, 50), 28, Color.Hex("#7f8c9d"));
        where.shadow = false;
        // Sits on the owner, not on the panel, which starts inactive. It must exist before the
        // buttons whose handlers use it.
        var policy = owner.AddComponent<PrivacyPolicy>();
        Button(card.gameObject, "privacy_policy_up", "↑", Anchor.TopRight, new Vector2(-50, 60), new Vector2(110, 110), () => policy.PageUp(), Blue, 48);
        Button(card.gameObject, "privacy_policy_down", "↓", Anchor.TopRight, new Vector2(-50, 600), new Vector2(110, 110), () => policy.PageDown(), Blue, 48);
        var close = Button(card.gameObject, "privacy_policy_close", "Back", Anchor.Bottom, new Vector2(0, -50), new Vector2(420, 110), () => policy.Close(), GreenBtn, 48);
        shade.Navigable(close, policy.Close);
        var online = Button(card.gameObject, "privacy_policy_online", "Read it online", Anchor.BottomRight, new Vector2(-50, -50), new Vector2(420, 110), () => policy.OpenOnline(), Color.Hex("#7f8c9d"));
        // Starts hidden; the policy component receives it through online_btn, together with the
        // web address.
        online.gameObject.SetActive(false);
        policy.policy_pannel = shade.gameObject;
        policy.policy_text = text;
        policy.policy_position = where;
        policy.online_btn = online;
        policy.webAddress = PolicyWebAddress;
        return policy;
    }
}
