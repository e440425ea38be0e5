/*
 * Builds the widget tree of the driving scene and wires it to the components that run it. Build
 * makes the canvas and passes it through five builders in turn. Widgets the scene works with go
 * into gm's hud, notices and completion groups, while further buttons, bars and pages come back in
 * Extras. The driving controls must be built before the notices, because the indicator hand needs
 * the left indicator button. Pages and hints are created once, nearly all switched off, and are
 * shown later by switching their objects on.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The driving scene's interface: coins and level at the top left,
/// fuel, pause and the steering choice at the top right, steering at the bottom left, pedals at the bottom
/// right, the speedometer in between; notices at the top centre; the start, seat-belt, empty-tank, pause,
/// completion and loading panels over everything. Every object is named after the field that holds it.
/// </summary>
public static class DriveUi
{
    /// <summary>Buttons the pause and settings controls bind to.</summary>
    public sealed class Extras
    {
        /// <summary>
        /// The null! only quiets the compiler: the fields are empty until BuildDrivingControls and
        /// BuildOverlays fill them, and all are set by the time Build returns. A new field must be
        /// assigned in one of the builders too.
        /// </summary>
        public Button pause_btn = null!, resume_btn = null!, restart_btn = null!, home_btn = null!, pause_controls_btn = null!;
        public Button steering_btn = null!, horn_btn = null!, radio_btn = null!;
        public Button refill_btn = null!, fuel_restart_btn = null!;
        public Button next_btn = null!, restart_complete_btn = null!, home_complete_btn = null!;
        public Button reverse_btn = null!;
        public Button right_indicator = null!, hazard_btn = null!;
        public Image fill_amount_image2 = null!;
        public GameObject hud = null!;
        public GameObject home_loading_pannel = null!;
        public Image home_fill_amount_image = null!, home_fill_amount_image2 = null!;
    }

    /// <summary>Every key a level needs, shown when the driving controls first appear: the player's own keys.</summary>
    public static string KeyHintLine1 => $"{Keys(DriveAction.Accelerate)} drive  ·  {Keys(DriveAction.Brake)} brake (hold at a stop: reverse)  ·  {Keys(DriveAction.Reverse)} reverse";
    /// <summary>
    /// Worked out at each read from the current bindings, so a label keeps the old text until
    /// someone reads the line again. Steering shows left and right of the first slot, then left and
    /// right of the second, so that each pair reads as one set.
    /// </summary>
    public static string KeyHintLine2 => $"{K(DriveAction.SteerLeft)} {K(DriveAction.SteerRight)} / {K(DriveAction.SteerLeft, 1)} {K(DriveAction.SteerRight, 1)} steer  ·  {Keys(DriveAction.BrakeButton)} brake  ·  {K(DriveAction.LeftIndicator)} {K(DriveAction.RightIndicator)} indicators  ·  {Keys(DriveAction.Pause)} pause";
    public static string KeyHintLine3 => $"{K(DriveAction.Horn)} horn  ·  {K(DriveAction.Radio)} radio  ·  {K(DriveAction.SteeringMode)} steering  ·  {K(DriveAction.Hazards)} hazards  ·  {K(DriveAction.Camera)} camera";

    static string K(DriveAction a, int slot = 0) => Bindings.Name(Bindings.Current.Get(a, slot));
    /// <summary>
    /// Gives the first key alone when the second slot holds Key.None, otherwise both: keys named W
    /// and Up give "W / Up".
    /// </summary>
    static string Keys(DriveAction a)
    {
        var b = Bindings.Current;
        var second = b.Get(a, 1);
        return second == Key.None ? K(a) : $"{K(a)} / {K(a, 1)}";
    }

    static readonly Color Card = Color.Hex("#141b2b");
    /// <summary>
    /// Backdrop of the start, belt, empty-tank, pause and completion pages; at 0.35 opacity the
    /// drive still shows behind them. The loading pages pass their own colour.
    /// </summary>
    static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.35f);
    static readonly Color Pill = Color.Hex("#0f1626cc");
    static readonly Color Muted = Color.Hex("#b8c2d6");

    /// <summary>
    /// Needs gm with its hud, notices and completion groups in place, since the builders write
    /// straight into them. Each call makes a new canvas and overwrites those references. The level
    /// number is used only for the two "LEVEL" texts. TopRowRoom gets its widgets by name, among
    /// them some that are not created here (minimap, view_btn, rear_view), so renaming a widget
    /// means changing that list as well.
    /// </summary>
    public static Extras Build(Gamemanger gm, int level)
    {
        var x = new Extras();
        var canvas = Canvas("drive_ui", 10);
        x.hud = canvas;

        // Always on: coins, level, passengers.
        var coinPill = Panel(canvas, "coin_pill", Anchor.TopLeft, new(36, 32), new(300, 96), Pill, 48);
        coinPill.catchesClicks = false;
        Image(coinPill.gameObject, "coin_icon", Anchor.Left, new(14, 0), new(72, 72), DriveArt.Coin);
        gm.hud.money_text1 = Label(coinPill.gameObject, "money_text1", "0", Anchor.Left, new(96, 0), new(195, 80), 52, Accent, TextAlign.Left);
        var levelPill = Panel(canvas, "level_pill", Anchor.TopLeft, new(352, 32), new(230, 96), Pill, 48);
        levelPill.catchesClicks = false;
        Label(levelPill.gameObject, "level_label", "LEVEL " + level, Anchor.Stretch, new(8, 8), Vector2.Zero, 46, Color.White);
        var paxPill = Panel(canvas, "passanger_pill", Anchor.TopLeft, new(36, 142), new(200, 84), Pill, 42);
        paxPill.catchesClicks = false;
        Image(paxPill.gameObject, "passanger_icon", Anchor.Left, new(18, 0), new(60, 60), DriveArt.Person);
        gm.hud.passanger_count = Label(paxPill.gameObject, "passanger_count", "0", Anchor.Left, new(90, 0), new(100, 70), 48, Color.White, TextAlign.Left);

        // Fills gm.hud.left_indictor, which BuildNotices reads on the next line; swapping the two
        // would hand the notice a missing or outdated button.
        BuildDrivingControls(gm, canvas, x);
        BuildNotices(gm, canvas);
        BuildStationAndFinish(gm, canvas);
        BuildStartPanels(gm, canvas, level);
        BuildOverlays(gm, canvas, x);
        // Narrow enough to sit beside a top banner in a 16:9 window; moved below it in narrower ones.
        TopRowRoom.For(canvas, "coin_pill", "level_pill", "passanger_pill", "minimap", "fuel_gauge", "pause_btn", "steering_btn", "radio_btn", "view_btn", "rear_view");
        return x;
    }

    /// <summary>
    /// Everything here hangs under drv_canvas, so the scene shows or hides all driving controls by
    /// switching that one object. Components that need several widgets are added after those
    /// widgets exist.
    /// </summary>
    static void BuildDrivingControls(Gamemanger gm, GameObject canvas, Extras x)
    {
        var drv = new GameObject("drv_canvas", canvas.transform);
        gm.hud.drv_canvas = drv;

        // Fuel gauge, pause and the steering choice.
        var fuel = Panel(drv, "fuel_gauge", Anchor.TopRight, new(-162, 32), new(400, 96), Pill, 48);
        fuel.catchesClicks = false;
        Image(fuel.gameObject, "fuel_icon", Anchor.Left, new(16, 0), new(64, 64), DriveArt.FuelPump);
        var track = Panel(fuel.gameObject, "fu_im_track", Anchor.Left, new(92, 0), new(284, 40), new Color(1, 1, 1, 0.14f), 20);
        track.catchesClicks = false;
        // The bar stretches over its track, set in by 4, so the level is shown through fillAmount
        // (1 is a full tank) and not by changing its size.
        var gauge = Image(track.gameObject, "fu_im", Anchor.Stretch, new(4, 4), Vector2.Zero, null, Color.Hex("#48bb78"), 16);
        gauge.fillAmount = 1f;
        gm.hud.fu_im = gauge;
        var low = fuel.gameObject.AddComponent<FuelLow>();
        low.bar = gauge; low.pill = fuel;
        Label(fuel.gameObject, "fuel_e", "E", Anchor.Left, new(96, 30), new(30, 30), 22, Muted);
        Label(fuel.gameObject, "fuel_f", "F", Anchor.Right, new(-30, 30), new(30, 30), 22, Muted);

        // Offsets run right and down from the anchor, so widgets on the right take a negative x
        // and those at the bottom a negative y. This button covers 36 to 146 from the right edge
        // and the fuel gauge begins at 162, which leaves a gap of 16.
        x.pause_btn = IconButton(drv, "pause_btn", Anchor.TopRight, new(-36, 32), new(110, 96), DriveArt.Pause, Color.Hex("#2d3a55"));
        var steer = Add<Button>(drv, "steering_btn", Anchor.TopRight, new(-36, 142), new(110, 100));
        steer.color = Color.Hex("#2d3a55"); steer.pressedColor = steer.color.Scale(0.75f);
        // The wheel picture must stay the first child, because it is hidden by index below. Both
        // pictures have the same place and size, so only one should be active at a time.
        Image(steer.gameObject, "steering_btn_wheel", Anchor.Center, Vector2.Zero, new(76, 76), DriveArt.SteeringIcon);
        Image(steer.gameObject, "steering_btn_arrows", Anchor.Center, Vector2.Zero, new(76, 76), DriveArt.ArrowsIcon);
        steer.transform.GetChild(0).gameObject.SetActive(false); // touch buttons are the package's default
        x.steering_btn = steer;
        // Built without an action; the button is handed out through Extras so that one can be
        // attached. The same goes for the other buttons here that are given null.
        x.radio_btn = Button(drv, "radio_btn", "RADIO", Anchor.TopRight, new(-160, 152), new(150, 80), null, Color.Hex("#2d3a55"), 30);

        // Steering: arrow buttons, or the wheel with pedals.
        var buttons = new GameObject("touch_buttons", drv.transform);
        // The touch buttons and the wheel group use the same throttle and brake roles, so whatever
        // reads the roles need not know which group is on screen. Only the steering differs: two
        // arrows here, a wheel below.
        Hold(IconImage(buttons, "steer_left", Anchor.BottomLeft, new(50, -50), new(210, 210), DriveArt.Arrow(-1)), PedalRole.SteerLeft);
        Hold(IconImage(buttons, "steer_right", Anchor.BottomLeft, new(290, -50), new(210, 210), DriveArt.Arrow(1)), PedalRole.SteerRight);
        var up = IconImage(buttons, "accelerate", Anchor.BottomRight, new(-50, -50), new(190, 230), DriveArt.Pedal(true));
        Hold(up, PedalRole.Throttle);
        var down = IconImage(buttons, "brake_pedal", Anchor.BottomRight, new(-260, -50), new(190, 230), DriveArt.Pedal(false));
        Hold(down, PedalRole.Brake);

        var wheelGroup = new GameObject("steering_wheel_controls", drv.transform);
        var wheel = Image(wheelGroup, "steering_wheel", Anchor.BottomLeft, new(40, -30), new(380, 380), DriveArt.WheelFrames[0]);
        // Image is used directly here, so the picture has to be told to take presses; IconImage
        // does this for the pedals.
        wheel.raycastTarget = true;
        // Receives the shared frames, 10 degrees apart, so a turn can be shown by changing
        // pictures. The array belongs to DriveArt and must not be written to.
        wheel.gameObject.AddComponent<SteeringWheelControl>().frames = DriveArt.WheelFrames;
        Hold(IconImage(wheelGroup, "gas_pedal", Anchor.BottomRight, new(-50, -40), new(150, 250), DriveArt.Pedal(true)), PedalRole.Throttle);
        Hold(IconImage(wheelGroup, "brake_pedal2", Anchor.BottomRight, new(-230, -40), new(200, 230), DriveArt.Pedal(false)), PedalRole.Brake);
        // Off at the start, in step with the steering button, whose wheel picture is hidden as
        // well; both must change if the default choice does.
        wheelGroup.SetActive(false);
        // Sits on drv and not on one of the groups, because a group it switches off would take the
        // component with it.
        var sw = drv.AddComponent<MobileControlsSwitch>();
        sw.touchButtons = buttons;
        sw.steeringWheel = wheelGroup;

        // Shown with both kinds, low in the bottom row: the roadside signs and lights pass higher up on the right.
        var brake = Button(drv, "brake", "BRAKE", Anchor.BottomRight, new(-470, -50), new(170, 170), null, Color.Hex("#d63031"), 38);
        // Half of the 170 size, which makes the button a circle; the horn's 70 is half of its 140
        // in the same way.
        brake.cornerRadius = 85;
        // The button has no click action: PedalControl gives it the HardBrake role, distinct from
        // the Brake role of the two pedals.
        brake.gameObject.AddComponent<PedalControl>().role = PedalRole.HardBrake;
        gm.hud.brake = brake;
        // Built by hand and not through SignalButton; its lamp is given no side and keeps the
        // component's default. The button also goes to gm.hud, where the notices look for it.
        var ind = Add<Button>(drv, "left_indictor", Anchor.BottomLeft, new(60, -450), new(170, 130));
        ind.color = Color.Hex("#1e3a26"); ind.pressedColor = Color.Hex("#0f2415");
        var indIcon = Image(ind.gameObject, "left_indictor_icon", Anchor.Center, Vector2.Zero, new(110, 110), DriveArt.Indicator);
        gm.hud.left_indictor = ind;
        var lamp = ind.gameObject.AddComponent<IndicatorLamp>();
        lamp.button = ind; lamp.icon = indIcon;
        // The three signal buttons form a row with gaps of 20: left covers 60 to 230, right 250 to
        // 420 and hazards 440 to 570. Widening one means moving those after it.
        x.right_indicator = SignalButton(drv, "right_indicator", new(250, -450), new(170, 130), DriveArt.RightIndicator, SignalState.Right, Color.Hex("#1e3a26"));
        x.hazard_btn = SignalButton(drv, "hazard_btn", new(440, -450), new(130, 130), DriveArt.Hazards, SignalState.Hazards, Color.Hex("#3a1e1e"));
        // Continues the bottom row leftwards: the touch pedals reach 450 from the right edge,
        // BRAKE covers 470 to 640, and this starts at 660.
        x.reverse_btn = Button(drv, "reverse", "R", Anchor.BottomRight, new(-660, -60), new(130, 110), null, Color.Hex("#4a5568"), 54);
        x.horn_btn = IconButton(drv, "horn_btn", Anchor.BottomLeft, new(540, -70), new(140, 140), DriveArt.Horn, Color.Hex("#2d3a55"));
        x.horn_btn.cornerRadius = 70;

        // Speedometer.
        var speedo = Panel(drv, "speedometer", Anchor.Bottom, new(0, -40), new(300, 150), Pill, 36);
        speedo.catchesClicks = false;
        // Holds the two labels it has to write, the speed and the gear; until then they show 0 and
        // D.
        var readout = speedo.gameObject.AddComponent<SpeedReadout>();
        readout.speedLabel = Label(speedo.gameObject, "speed_text", "0", Anchor.Left, new(20, -10), new(170, 110), 84, Color.White, TextAlign.Right);
        Label(speedo.gameObject, "speed_unit", "km/h", Anchor.Left, new(196, 26), new(90, 40), 28, Muted, TextAlign.Left);
        readout.gearLabel = Label(speedo.gameObject, "gear_text", "D", Anchor.Left, new(200, -22), new(80, 60), 48, Color.Hex("#7CFC00"), TextAlign.Left);

        // At the left, under the small map and over the pavement: the bus and the road ahead stay in view.
        var hint = Panel(drv, "key_hint", Anchor.BottomLeft, new(30, -440), new(700, 124), new Color(0, 0, 0, 0.5f), 26);
        hint.catchesClicks = false;
        // Kept in the order of KeyHintLine1 to 3, so KeyHint can match each label to its line. The
        // lines are 38 high and 38 apart and end at 120 inside the 124 high card, so a fourth
        // would need a taller one.
        var keyLines = new Label?[]
        {
            Label(hint.gameObject, "key_hint_text", KeyHintLine1, Anchor.Top, new(0, 6), new(680, 38), 22, Color.White),
            Label(hint.gameObject, "key_hint_text2", KeyHintLine2, Anchor.Top, new(0, 44), new(680, 38), 22, Color.White),
            Label(hint.gameObject, "key_hint_text3", KeyHintLine3, Anchor.Top, new(0, 82), new(680, 38), 22, Color.White),
        };
        hint.gameObject.AddComponent<KeyHint>().lines = keyLines;

        // Holding the brake at a standstill: reverse is on its way.
        var swap = Panel(drv, "gear_swap_hint", Anchor.Bottom, new(0, -345), new(520, 86), new Color(0, 0, 0, 0.6f), 26, active: false);
        swap.catchesClicks = false;
        var swapText = Label(swap.gameObject, "gear_swap_text", "Keep holding S to reverse", Anchor.Top, new(0, 6), new(500, 44), 30, Color.White);
        var swapTrack = Panel(swap.gameObject, "gear_swap_track", Anchor.Bottom, new(0, -12), new(440, 16), new Color(1, 1, 1, 0.16f), 8);
        swapTrack.catchesClicks = false;
        var swapBar = Image(swapTrack.gameObject, "gear_swap_bar", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, Color.Hex("#ff6b6b"), 8);
        // Starts empty, unlike the fuel gauge, because it shows the progress of a hold that has
        // not begun.
        swapBar.fillAmount = 0;
        // Added to drv because the card starts switched off, and a component on an inactive object
        // could not bring it up. The stop-line hint and the kerb cue are placed on drv for the
        // same reason.
        var swapHint = drv.AddComponent<GearSwapHint>();
        swapHint.card = swap.gameObject; swapHint.text = swapText; swapHint.bar = swapBar;

        // Nearing the stop sign's line: how far is left, over the bus's rear, clear of the road ahead.
        var stopHint = Panel(drv, "stop_line_hint", Anchor.Bottom, new(0, -205), new(480, 64), new Color(0, 0, 0, 0.6f), 24, active: false);
        stopHint.catchesClicks = false;
        var stopHintLine = drv.AddComponent<StopLineHint>();
        stopHintLine.card = stopHint.gameObject;
        stopHintLine.text = Label(stopHint.gameObject, "stop_line_text", "", Anchor.Center, Vector2.Zero, new(460, 50), 32, Color.White);
        // A kerb met, in the same place (it goes first for its moment).
        var kerb = Panel(drv, "kerb_cue", Anchor.Bottom, new(0, -205), new(480, 64), Color.Hex("#9c3d10e6"), 24, active: false);
        kerb.catchesClicks = false;
        Label(kerb.gameObject, "kerb_cue_text", "Kerb! Keep the wheels off it", Anchor.Center, Vector2.Zero, new(460, 50), 32, Color.White);
        drv.AddComponent<KerbCue>().card = kerb.gameObject;
        // Can be set only now, once the kerb card exists. Both cards cover the same 480 by 64
        // spot, so the hint has to know which object to give way to.
        stopHintLine.yieldTo = kerb.gameObject;

        // Comes after the widgets it refers to, including those read back from x; adding it
        // earlier would store null references.
        var onScreen = drv.AddComponent<OnScreenControls>();
        onScreen.touchButtons = buttons; onScreen.steeringWheel = wheelGroup; onScreen.groups = sw; onScreen.horn = x.horn_btn.gameObject;
        onScreen.brake = brake; onScreen.reverse = x.reverse_btn; onScreen.indicator = ind;
        onScreen.rightIndicator = x.right_indicator; onScreen.hazards = x.hazard_btn;
        onScreen.keyHint = hint; onScreen.canvas = canvas.GetComponent<Canvas>();

        // Sits on the canvas and not on drv, which is switched off below. It gets the same button
        // objects as the screen uses, so a key and a press can lead to one action.
        var shortcuts = canvas.AddComponent<ControlShortcuts>();
        shortcuts.brakeButton = brake;
        shortcuts.indicatorButton = ind;
        shortcuts.rightIndicatorButton = x.right_indicator;
        shortcuts.hazardButton = x.hazard_btn;
        shortcuts.reverseButton = x.reverse_btn;
        // Hidden last, when everything is wired. Children keep their own state, so switching drv
        // on later still leaves the wheel group and the hint cards off.
        drv.SetActive(false);
    }

    static void BuildNotices(Gamemanger gm, GameObject canvas)
    {
        gm.notices.traffic_sign = NoticeArt.TrafficSign(canvas);
        gm.notices.traffic_sign_stop = NoticeArt.StopSign(canvas);
        gm.notices.traffic_sign_turn = NoticeArt.TurnSign(canvas);
        gm.notices.folled_role = NoticeArt.RuleFollowed(canvas);
        gm.notices.violated_role = NoticeArt.RuleViolated(canvas);
        gm.notices.hit = NoticeArt.HitNotice(canvas);
        // Takes the button itself, so that the hand can be placed by it; this is why the driving
        // controls must already be built.
        gm.notices.l3_hand = NoticeArt.IndicatorHand(canvas, gm.hud.left_indictor);
    }

    /// <summary>
    /// Builds two separate things that both start switched off. The scene reaches them through gm:
    /// the station panel as hud.fuel_pannel, the finish text as completion.finish_text.
    /// </summary>
    static void BuildStationAndFinish(Gamemanger gm, GameObject canvas)
    {
        var station = Panel(canvas, "fuel_pannel", Anchor.Right, new(-60, 0), new(560, 420), Card, 36);
        station.border = new Color(1, 1, 1, 0.18f);
        Image(station.gameObject, "fuel_pannel_icon", Anchor.Top, new(-190, 34), new(90, 90), DriveArt.FuelPump);
        Label(station.gameObject, "fuel_pannel_title", "GAS STATION", Anchor.Top, new(50, 40), new(400, 80), 52, Accent, TextAlign.Left);
        gm.hud.fuel_image = Bar(station.gameObject, "fuel_image", Anchor.Center, new(0, -20), new(460, 50), Color.Hex("#48bb78"));
        Label(station.gameObject, "fuel_price_caption", "Price", Anchor.Center, new(-120, 60), new(200, 50), 34, Muted, TextAlign.Left);
        gm.hud.fuel_price = Label(station.gameObject, "fuel_price", "0", Anchor.Center, new(80, 60), new(260, 60), 48, Color.White, TextAlign.Right);
        gm.hud.fuel_price2 = Label(station.gameObject, "fuel_price2", "", Anchor.Bottom, new(0, -34), new(500, 60), 36, Accent);
        // Hides only this label: showing the station panel does not bring it back, and it must be
        // enabled separately once it has a text.
        gm.hud.fuel_price2.enabled = false;
        station.gameObject.SetActive(false);
        gm.hud.fuel_pannel = station.gameObject;

        var finish = Label(canvas, "finish_text", "FINISH!", Anchor.Center, new(0, -180), new(1400, 220), 170, Accent);
        finish.gameObject.SetActive(false);
        gm.completion.finish_text = finish.gameObject;
    }

    /// <summary>
    /// The start page is the only page created without active: false, so the scene opens on it. The
    /// belt page waits behind it, switched off, until it is called for.
    /// </summary>
    static void BuildStartPanels(Gamemanger gm, GameObject canvas, int level)
    {
        var startPage = Page(canvas, "start_pannel", Dim);
        // Kept above the bus, which waits at the bottom of the view.
        var card = Panel(startPage.gameObject, "start_card", Anchor.Top, new(0, 130), new(1120, 530), Card, 40);
        card.border = new Color(1, 1, 1, 0.16f);
        // As wide as the card and with the same corner radius of 40, so that the band's top
        // corners follow the card's.
        var band = Panel(card.gameObject, "start_band", Anchor.Top, Vector2.Zero, new(1120, 120), Accent, 40);
        band.catchesClicks = false;
        Image(band.gameObject, "start_bus", Anchor.Left, new(40, 0), new(130, 90), DriveArt.BusIcon);
        Label(band.gameObject, "start_title", "LEVEL " + level, Anchor.Stretch, new(20, 10), Vector2.Zero, 76, Ink);
        Label(card.gameObject, "start_lesson", "TODAY'S LESSON", Anchor.Top, new(0, 150), new(1000, 50), 30, Accent);
        // Left empty here; the lesson's text is written through gm.hud.
        gm.hud.warning_text = Label(card.gameObject, "warning_text", "", Anchor.Top, new(0, 205), new(1040, 130), 46, Color.White);
        startPage.Navigable(Button(card.gameObject, "start_btn", "START", Anchor.Bottom, new(0, -36), new(420, 110), gm.disable_pannel, GreenBtn, 56), gm.disable_pannel); // Esc closes the card as START does
        gm.hud.start_pannel = startPage.gameObject;

        var beltPage = Page(canvas, "seatbealtpannel", Dim, active: false);
        var belt = Panel(beltPage.gameObject, "seatbealt_card", Anchor.Top, new(0, 130), new(880, 540), Card, 40);
        belt.border = new Color(1, 1, 1, 0.16f);
        Image(belt.gameObject, "seatbealt_icon", Anchor.Top, new(0, 32), new(190, 190), DriveArt.SeatBelt);
        Label(belt.gameObject, "seatbealt_title", "Fasten your seat belt", Anchor.Top, new(0, 236), new(820, 80), 56, Color.White);
        Label(belt.gameObject, "seatbealt_text", "Safety first: buckle up before you drive off.", Anchor.Top, new(0, 314), new(820, 60), 34, Muted);
        // Unlike the start card, no second action is passed to Navigable, so the button is the
        // only way on that is wired here.
        beltPage.Navigable(Button(belt.gameObject, "seatbealt_btn", "BUCKLE UP", Anchor.Bottom, new(0, -40), new(440, 110), gm.seatbealt, Color.Hex("#e53e3e"), 52));
        gm.hud.seatbealtpannel = beltPage.gameObject;
    }

    /// <summary>
    /// Builds five full-screen pages, all switched off: empty tank, pause, completion, loading and
    /// the way home. Those the scene manager shows go into gm.hud or gm.completion; the way home
    /// goes only into x.
    /// </summary>
    static void BuildOverlays(Gamemanger gm, GameObject canvas, Extras x)
    {
        // Empty tank.
        var empty = Page(canvas, "FUEL_PANNEL", Dim, active: false);
        var ec = Panel(empty.gameObject, "FUEL_PANNEL_card", Anchor.Center, Vector2.Zero, new(800, 560), Card, 40);
        Image(ec.gameObject, "FUEL_PANNEL_icon", Anchor.Top, new(0, 40), new(150, 150), DriveArt.FuelPump);
        Label(ec.gameObject, "FUEL_PANNEL_title", "OUT OF FUEL", Anchor.Top, new(0, 200), new(760, 90), 66, Color.Hex("#fc8181"));
        Label(ec.gameObject, "FUEL_PANNEL_text", "Refill the tank to drive on, or start the level again.", Anchor.Top, new(0, 290), new(760, 60), 32, Muted);
        x.refill_btn = Button(ec.gameObject, "refill_btn", "REFILL", Anchor.Bottom, new(-180, -40), new(320, 110), null, GreenBtn, 50);
        x.fuel_restart_btn = Button(ec.gameObject, "fuel_restart_btn", "RESTART", Anchor.Bottom, new(180, -40), new(320, 110), null, Blue, 50);
        empty.Navigable(x.refill_btn);
        gm.hud.FUEL_PANNEL = empty.gameObject;
        // Added to the page object, so it becomes active and inactive together with the page, and
        // it is given the card it has to share the screen with.
        var emptyBanner = empty.gameObject.AddComponent<NativeBanner>();
        emptyBanner.bottomright = false; emptyBanner.card = ec;

        // Pause.
        var pause = Page(canvas, "pause_pannel", Dim, active: false);
        var pc = Panel(pause.gameObject, "pause_card", Anchor.Center, Vector2.Zero, new(700, 750), Card, 40);
        Label(pc.gameObject, "pause_title", "PAUSED", Anchor.Top, new(0, 40), new(700, 100), 80, Color.White);
        // The four buttons stand 122 apart and are 104 high, leaving gaps of 18. The last ends at
        // 640 and the key line begins at 682 in the 750 high card, so a fifth button needs a
        // taller card.
        x.resume_btn = Button(pc.gameObject, "resume_btn", "RESUME", Anchor.Top, new(0, 170), new(480, 104), null, GreenBtn, 50);
        x.restart_btn = Button(pc.gameObject, "restart_btn", "RESTART", Anchor.Top, new(0, 292), new(480, 104), null, Blue, 50);
        // The keys and pad buttons, changed without leaving the drive; BACK returns here.
        x.pause_controls_btn = Button(pc.gameObject, "pause_controls_btn", "CONTROLS", Anchor.Top, new(0, 414), new(480, 104), null, Color.Hex("#3d4f73"), 50);
        x.home_btn = Button(pc.gameObject, "home_btn", "MAIN MENU", Anchor.Top, new(0, 536), new(480, 104), null, Color.Hex("#4a5568"), 50);
        Label(pc.gameObject, "pause_keys", "Esc or B resume  ·  \u2191 \u2193 choose  ·  Enter or A press", Anchor.Bottom, new(0, -24), new(680, 44), 26, Muted);
        pause.Navigable(x.resume_btn);
        gm.hud.pause_pannel = pause.gameObject;
        var pauseBanner = pause.gameObject.AddComponent<NativeBanner>();
        pauseBanner.bottomright = true; pauseBanner.card = pc;

        // Completion.
        var done = Page(canvas, "complete_pannel", Dim, active: false);
        var dc = Panel(done.gameObject, "complete_card", Anchor.Center, new(0, 40), new(1000, 820), Card, 40);
        dc.border = new Color(1, 1, 1, 0.16f);
        // The stars of this drive over the card's top edge, and why under the title.
        gm.completion.complete_stars = StarsUi.Row(dc.gameObject, "complete_stars", -80, 190, 244, 940);
        gm.completion.complete_title = Label(dc.gameObject, "complete_title", Gamemanger.LevelCompleteTitle, Anchor.Top, new(0, 140), new(900, 100), 76, Accent);
        gm.completion.complete_subtitle = Label(dc.gameObject, "complete_subtitle", "", Anchor.Top, new(0, 590), new(940, 60), 32, Muted);
        // Row writes its label straight into the completion group through out, which C# allows for
        // fields but not for properties, so these members must stay fields.
        Row(dc.gameObject, "Level reward", "level_txt2", 320, out gm.completion.level_txt2);
        Row(dc.gameObject, "Bonus", "bonus_txt", 400, out gm.completion.bonus_txt);
        Row(dc.gameObject, "Total", "total_amount_text", 490, out gm.completion.total_amount_text);
        // Has to follow Row, which creates the label at size 52.
        gm.completion.total_amount_text.fontSize = 64;
        var coins = new GameObject("coins", dc.transform);
        for (int i = 0; i < 3; i++)
        {
            // Three overlapping coins, each 30 further right and 10 higher: (40, 496), (70, 486),
            // (100, 476). Bob rates of 4, 5 and 6 keep them from moving in step.
            var c = Image(coins, "coin_" + i, Anchor.Top, new(40 + i * 30, 496 - i * 10), new(64, 64), DriveArt.Coin);
            var bob = c.gameObject.AddComponent<Bob>();
            bob.amplitude = 8; bob.rate = 4 + i;
        }
        // Hides the group as a whole, so one switch on completion.coins shows all three.
        coins.SetActive(false);
        gm.completion.coins = coins;
        // RESTART and NEXT call gm directly, while MENU is built without an action and gets one
        // through Extras.
        x.restart_complete_btn = Button(dc.gameObject, "restart_complete_btn", "RESTART", Anchor.Bottom, new(-310, -40), new(280, 110), gm.restart, Blue, 44);
        x.home_complete_btn = Button(dc.gameObject, "home_complete_btn", "MENU", Anchor.Bottom, new(0, -40), new(280, 110), null, Color.Hex("#4a5568"), 44);
        x.next_btn = Button(dc.gameObject, "next_btn", "NEXT", Anchor.Bottom, new(310, -40), new(280, 110), gm.nextbtn, GreenBtn, 44);
        gm.completion.nextbutton = x.next_btn;
        gm.completion.homebutton = x.home_complete_btn;
        done.Navigable(x.next_btn);
        // Takes the buttons from left to right. The spacing equals the offsets of −310, 0 and 310
        // above, which leaves 30 between buttons 280 wide; change both together.
        var row = dc.gameObject.AddComponent<ButtonRow>();
        row.buttons = new[] { x.restart_complete_btn, x.home_complete_btn, x.next_btn };
        row.spacing = 310;
        // Both fields hold the same page, so switching it through either one shows or hides it for
        // both.
        gm.completion.complete_pannel = done.gameObject;
        gm.completion.completepannel = done.gameObject;
        // The level-win placement: the buttons wait a moment, and for the advertisement. No native banner
        // follows: a corner banner would cover the panel's buttons.
        var win = done.gameObject.AddComponent<InterstitalAdsLevelWin>();
        // The same three buttons as in the row; a button added to the panel has to be listed here
        // too, or it would not wait with the others.
        win.btns = new Button?[] { x.restart_complete_btn, x.home_complete_btn, x.next_btn };

        // Loading.
        var loading = Page(canvas, "loading_pannel", Color.Hex("#0d1524f2"), active: false);
        Image(loading.gameObject, "loading_bus", Anchor.Center, new(0, -220), new(300, 206), DriveArt.BusIcon);
        Label(loading.gameObject, "loading_title", "Loading the city…", Anchor.Center, new(0, -60), new(1200, 90), 60);
        gm.hud.fill_amount_image = Bar(loading.gameObject, "fill_amount_image", Anchor.Center, new(0, 40), new(1000, 46), Accent);
        // This page has two progress bars with different holders: the main one is in gm.hud, this
        // strip along the top edge is in Extras. Code that shows progress needs both.
        x.fill_amount_image2 = Bar(loading.gameObject, "fill_amount_image2", Anchor.Top, Vector2.Zero, new(1920, 12), Color.Hex("#56ccf2"));
        gm.hud.peranstage_text = Label(loading.gameObject, "peranstage_text", "0%", Anchor.Center, new(0, 120), new(400, 70), 48, Accent);
        gm.hud.loading_pannel = loading.gameObject;

        // The way home: the same look with two bars and no percentage.
        var home = Page(canvas, "home_loading_pannel", Color.Hex("#0d1524f2"), active: false);
        Image(home.gameObject, "home_loading_bus", Anchor.Center, new(0, -220), new(300, 206), DriveArt.BusIcon);
        Label(home.gameObject, "home_loading_title", "Back to the menu…", Anchor.Center, new(0, -60), new(1200, 90), 60);
        // Both bars of this page are kept in Extras, and gm.hud has no reference to them.
        x.home_fill_amount_image = Bar(home.gameObject, "home_fill_amount_image", Anchor.Center, new(0, 40), new(1000, 46), Accent);
        x.home_fill_amount_image2 = Bar(home.gameObject, "home_fill_amount_image2", Anchor.Top, Vector2.Zero, new(1920, 12), Color.Hex("#56ccf2"));
        x.home_loading_pannel = home.gameObject;
    }

    /// <summary>
    /// Adds a caption and a value side by side at height y. Measured from the card's middle, the
    /// caption covers −380 to 20 and the value 20 to 380, so they meet without overlapping. The
    /// value shows 0 until it is written.
    /// </summary>
    static void Row(GameObject card, string caption, string name, float y, out Label value)
    {
        Label(card, name + "_caption", caption, Anchor.Top, new(-180, y), new(400, 70), 42, Muted, TextAlign.Left);
        value = Label(card, name, "0", Anchor.Top, new(200, y), new(360, 80), 52, Color.White, TextAlign.Right);
    }

    /// <summary>
    /// Creates a bare widget with only its place and size set; colours, pictures and actions are
    /// left to the caller. Used for buttons that carry pictures in place of a caption.
    /// </summary>
    static T Add<T>(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var go = new GameObject(name, parent.transform);
        var w = go.AddComponent<T>();
        w.anchor = anchor; w.offset = offset; w.size = size;
        return w;
    }

    /// <summary>A switch of the bus's indicators that blinks with them.</summary>
    static Button SignalButton(GameObject parent, string name, Vector2 offset, Vector2 size, Sprite icon, SignalState side, Color color)
    {
        var b = Add<Button>(parent, name, Anchor.BottomLeft, offset, size);
        b.color = color; b.pressedColor = color.Scale(0.6f);
        // The icon is a square taken from the button's height, so a wide button does not stretch
        // it: 130 high gives 110.5, next to the 110 of the left indicator.
        var img = Image(b.gameObject, name + "_icon", Anchor.Center, Vector2.Zero, new(size.Y * 0.85f, size.Y * 0.85f), icon);
        var lamp = b.gameObject.AddComponent<IndicatorLamp>();
        lamp.button = b; lamp.icon = img; lamp.side = side;
        // Only the hazard switch gets red lamp colours; for other sides the lamp keeps its own
        // defaults.
        if (side == SignalState.Hazards) { lamp.litButton = Color.Hex("#c0392b"); lamp.onButton = Color.Hex("#5a2020"); }
        return b;
    }

    /// <summary>
    /// Returns a button without an action, so the caller has to attach one. The icon is a square of
    /// 0.7 of the height: the 140 high horn gets a 98 pixel picture.
    /// </summary>
    static Button IconButton(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Sprite icon, Color color)
    {
        var b = Add<Button>(parent, name, anchor, offset, size);
        b.color = color; b.pressedColor = color.Scale(0.75f);
        Image(b.gameObject, name + "_icon", Anchor.Center, Vector2.Zero, new(size.Y * 0.7f, size.Y * 0.7f), icon);
        return b;
    }

    /// <summary>A picture that takes clicks (a pedal or an arrow held down).</summary>
    static Image IconImage(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size, Sprite sprite)
    {
        var img = Image(parent, name, anchor, offset, size, sprite);
        img.raycastTarget = true;
        return img;
    }

    /// <summary>
    /// Makes a picture act as a control for as long as it is pressed. The image must take presses,
    /// so pass one made by IconImage; a plain Image would need raycastTarget set first.
    /// </summary>
    static void Hold(Image img, PedalRole role) => img.gameObject.AddComponent<PedalControl>().role = role;
}
