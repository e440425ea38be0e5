using System.Globalization;
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// A level that ends in a bay, as it is played: the clock, the touches of cones, parked buses and walls
/// (a visible count; a level that forgives none fails on the first, with a card and RESTART), the bay's
/// outline and the line that says what is left to do, and the win once the bus stands parked in the bay.
/// Idle on a level without a bay.
/// </summary>
public sealed class ParkingRun : Component
{
    static readonly PerWorld<ParkingRun?> published = new();
    public static ParkingRun? instance { get => published.Value; set => published.Value = value; }

    /// <summary>Tags of what a parking bus must not touch.</summary>
    public static bool IsObstacle(string tag) => tag is "cone" or "parked" or "wall" or "fence" or "log" or "rock";

    // The HUD, filled by the scene.
    public GameObject? hud;
    public Label? touchesText, clockText, hintText, rulesText, clockCaption;
    public GameObject? failPanel;
    public Label? failText;
    public Button? failRestart;

    public int touches { get; private set; }
    public float seconds { get; private set; }
    public float stillFor { get; private set; }
    public BayFit fit { get; private set; }
    public bool failed { get; private set; }
    public bool parked { get; private set; }

    Levelsmanger? level;
    BoxCollider? body;
    int shownTouches = -1, shownClock = -1;
    string shownHint = "";

    public const string HintAway = "Drive to the bay", HintPartly = "Get the whole bus inside the lines",
        HintSkewed = "Straighten up in the bay", HintHold = "Parked: hold still", HintDone = "Parked!",
        HintFront = "The nose is over the front line: back up a little", HintBack = "The tail is over the back line: pull forward a little",
        HintRight = "Over the right-hand line: move left a little", HintLeft = "Over the left-hand line: move right a little";

    protected override void Awake() => instance = this;

    /// <summary>The bay of the level being played, or null (a city level).</summary>
    public static ParkingBay? Bay => Component.IsAlive(Levelsmanger.instance) ? Levelsmanger.instance!.bay : null;

    /// <summary>A touch of an obstacle (once per contact).</summary>
    public static void Touched(GameObject other) => Touched(other.tag);

    public static void Touched(string tag)
    {
        var run = instance;
        if (!IsAlive(run) || Bay == null || run!.failed || run.parked) return;
        run.touches++;
        var lm = Levelsmanger.instance!;
        if (lm.touchesAllowed >= 0 && run.touches > lm.touchesAllowed)
            run.Fail(tag switch
            {
                "cone" => "You touched a cone.",
                "parked" => "You touched a parked bus.",
                "fence" => "You touched a fence.",
                "log" => "You touched a log.",
                "rock" => "You touched a rock.",
                _ => "You touched a wall.",
            });
    }

    /// <summary>The bus was put back on the start (the pause panel's restart): the run starts again.</summary>
    public void Restart()
    {
        touches = 0; seconds = 0; stillFor = 0; failed = false; parked = false;
        Array.Clear(conesTouched);
    }

    ConeField? coneField;
    bool[] conesTouched = Array.Empty<bool>();

    /// <summary>A cone the bus's outline has reached counts once, as a touch of anything else does.</summary>
    void Cones(BusController bus, Vector2 size)
    {
        if (coneField == null) return;
        int hit = coneField.Touching(bus.transform.position, bus.transform.forward, size, conesTouched);
        if (hit < 0) return;
        conesTouched[hit] = true;
        if (IsAlive(Playermanger.instance)) Playermanger.instance!.ConeHit();
        Touched("cone");
    }

    static bool Up(GameObject? panel) => panel != null && panel.activeInHierarchy;

    protected override void Update()
    {
        var lm = Levelsmanger.instance;
        var bay = Bay;
        var gm0 = Gamemanger.instance;
        // Out of the way of the completion panel's stars, of the failed level's card and of the level's opening
        // cards (the lesson, the seat belt), which it would otherwise lie across.
        bool over = failed || (IsAlive(gm0) && (Up(gm0!.completion.complete_pannel) || Up(gm0.hud.start_pannel) || Up(gm0.hud.seatbealtpannel)));
        bool showHud = bay != null && !over;
        if (hud != null && hud.activeSelf != showHud) hud.SetActive(showHud);
        if (bay == null) return;
        if (!ReferenceEquals(lm, level))
        {
            level = lm;
            coneField = lm!.GetComponent<ConeField>();
            conesTouched = new bool[coneField != null ? coneField.cones.Length : 0];
            Restart();
            if (rulesText != null) rulesText.text = lm!.touchesAllowed < 0 ? "forgiven" : lm.touchesAllowed == 0 ? "one ends it" : $"{lm.touchesAllowed} forgiven";
            if (clockCaption != null) clockCaption.text = lm!.timeLimit > 0 ? "TIME LEFT" : "TIME";
        }
        var gm = Gamemanger.instance;
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (!IsAlive(gm) || bus == null) return;
        body ??= bus.GetComponent<BoxCollider>();
        if (body == null || !ReferenceEquals(body.gameObject, bus.gameObject)) body = bus.GetComponent<BoxCollider>();

        bool driving = !failed && !parked && !gm!.isGamePause && gm.hud.drv_canvas != null && gm.hud.drv_canvas.activeInHierarchy;
        var size = body != null ? new Vector2(body.size.X, body.size.Z) : new Vector2(2.55f, 12f);
        fit = bay.Judge(bus.transform.position, bus.transform.forward, size);
        bay.Show(parked ? BayFit.Inside : fit);
        if (driving)
        {
            float dt = Time.deltaTime;
            seconds += dt;
            Cones(bus, size);
            stillFor = ParkingRule.Still(stillFor, fit, bus.speed, dt);
            if (stillFor >= bay.holdSeconds) Park();
            else if (lm!.timeLimit > 0 && seconds >= lm.timeLimit) Fail("Time is up.");
        }
        ShowHud(lm!);
    }

    /// <summary>Which line the bus is over, as a driver would be told: the side first, then the ends.</summary>
    string PartlyHint()
    {
        var bay = Bay;
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (bay == null || bus == null) return HintPartly;
        var size = body != null ? new Vector2(body.size.X, body.size.Z) : new Vector2(2.55f, 12f);
        // Over a line by more than the bay's own length: still arriving, not yet parking.
        var (along, across) = ParkingRule.OverhangMetres(bus.transform.position, bus.transform.forward, size, bay.Centre, bay.Heading, bay.size);
        if (Vector3.Distance(bus.transform.position, bay.Centre) > bay.size.Y) return HintPartly;
        return HintFor(along, across);
    }

    /// <summary>What to do about a bus this far over the bay's lines (m, as <see cref="ParkingRule.OverhangMetres"/>
    /// gives them): the end furthest out first, and "a little" only where it is; metres out, the hint says how many.</summary>
    public static string HintFor(float along, float across)
    {
        if (MathF.Abs(across) >= MathF.Abs(along))
            return across > 0 ? Far(across, HintRight, rightBy) : across < 0 ? Far(-across, HintLeft, leftBy) : HintPartly;
        return along > 0 ? Far(along, HintFront, frontBy) : Far(-along, HintBack, backBy);
    }

    /// <summary>Up to this far over a line (m) the hint says "a little".</summary>
    public const float ALittle = 1.5f;

    static string Far(float metres, string aLittle, string[] by) => metres <= ALittle ? aLittle : by[Math.Clamp((int)MathF.Round(metres), 2, by.Length - 1)];

    // Made once, so that a parking frame makes no garbage.
    static readonly string[] frontBy = Metres("The nose is {0} m over the front line: back up"),
        backBy = Metres("The tail is {0} m over the back line: pull forward"),
        rightBy = Metres("{0} m over the right-hand line: move left"),
        leftBy = Metres("{0} m over the left-hand line: move right");

    static string[] Metres(string format) => Enumerable.Range(0, 31).Select(m => string.Format(CultureInfo.InvariantCulture, format, m)).ToArray();

    void Park()
    {
        parked = true;
        if (IsAlive(Playermanger.instance)) Playermanger.instance!.ReachFinish();
    }

    void Fail(string why)
    {
        if (failed || parked) return;
        failed = true;
        var gm = Gamemanger.instance;
        var mode = GameMode.Current;
        mode.Send(GameEvents.FailedLevel, mode.SavedLevel);
        if (IsAlive(Playermanger.instance)) Playermanger.instance!.playerrigid_true();
        if (IsAlive(gm)) gm!.hud.drv_canvas.SetActive(false);
        if (failText != null) failText.text = why;
        failPanel?.SetActive(true);
    }

    void ShowHud(Levelsmanger lm)
    {
        if (touchesText != null && touches != shownTouches)
        {
            shownTouches = touches;
            touchesText.text = TouchText(touches);
        }
        int clock = lm.timeLimit > 0 ? (int)MathF.Ceiling(Math.Max(0, lm.timeLimit - seconds)) : (int)seconds;
        if (clockText != null && clock != shownClock)
        {
            shownClock = clock;
            clockText.text = ClockText(clock);
        }
        var hint = parked ? HintDone : fit switch
        {
            BayFit.Inside => HintHold,
            BayFit.Skewed => HintSkewed,
            BayFit.Partly => PartlyHint(),
            _ => HintAway,
        };
        if (hintText != null && !ReferenceEquals(hint, shownHint)) { shownHint = hint; hintText.text = hint; }
    }

    // Made once, so that a counting frame makes no garbage.
    static readonly string[] clocks = MakeClocks(20 * 60);
    static string[] MakeClocks(int n)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = (i / 60).ToString(CultureInfo.InvariantCulture) + ":" + (i % 60).ToString("00", CultureInfo.InvariantCulture);
        return t;
    }

    public static string ClockText(int seconds) => seconds >= 0 && seconds < clocks.Length ? clocks[seconds] : "--:--";

    static readonly string[] touchTexts = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string TouchText(int touches) => touches < touchTexts.Length ? touchTexts[touches] : "99+";
}
