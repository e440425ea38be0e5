using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The player's bus: freezes and releases it, and turns the trigger zones it drives into (told apart by
/// their tags) into the level's events: checkpoints, notices, passengers, refuelling, hits and the finish.
/// </summary>
public sealed partial class Playermanger : Component
{
    static readonly PerWorld<Playermanger?> published = new();
    public static Playermanger? instance { get => published.Value; set => published.Value = value; }

    public const string PlayerTag = "Player";

    BusController Player = null!;
    public GameObject camerachange = null!;
    public GameObject camerachange2 = null!;
    public WaypointPath path_Container = null!;
    public WaypointPath path_Container2 = null!;
    public GameObject[] passanger = Array.Empty<GameObject>();
    public Animator[] animation_passanger_bus_Out = Array.Empty<Animator>();
    public int currentpassenger_out;
    public Animator buses = null!;
    public GameObject car = null!;
    GameObject? person;
    /// <summary>How far the fuel station's bar has filled (the price shown is this times the price of a full bar).</summary>
    public float fuelBarProgress;
    public float fuelprice;
    /// <summary>The seated figure the next "passanger" zone shows.</summary>
    int nextSeatedFigure;
    /// <summary>The road arrow the next checkpoint shows (arrow 0 stays as the level left it).</summary>
    int nextRoadArrow = 1;
    public Vector3 loc;
    /// <summary>Tags of the trigger zones this bus entered, in order (the command line's report reads it).</summary>
    public readonly List<string> zonesEntered = new(64);

    // The routines the zones start, made once with the bus so that driving into a zone makes nothing.
    ReusableRoutine cameraChange = null!, celebration = null!, completion = null!, ridersIn = null!, ridersOut = null!,
        doubleLine = null!, walk = null!, hit = null!, sign = null!, stopSign = null!, turnSign = null!, stopKept = null!,
        ruleKept = null!, ruleBroken = null!, fuelPanel = null!, fuelBar = null!;
    /// <summary>
    /// Held as fields so that adding a listener reuses one delegate instead of making a new one at
    /// each zone.
    /// </summary>
    Action onBrake = null!, onIndicator = null!;

    protected override void Awake()
    {
        instance = this;
        Player = GetComponent<BusController>()!;
        // A kerb met counts against the drive's stars, as a hit does.
        if (Player != null) Player.KerbMet += KerbMet;
        cameraChange = new(this, camera_ch); celebration = new(this, celerbation); completion = new(this, complete);
        ridersIn = new(this, passanger_bus_in); ridersOut = new(this, passanger_bus_out);
        doubleLine = new(this, double_line); walk = new(this, walking); hit = new(this, hit_bus);
        sign = new(this, traffic_signs); stopSign = new(this, traffic_signs_stop); turnSign = new(this, traffic_signs_turn);
        stopKept = new(this, TaskOnClicks_followed); ruleKept = new(this, traffic_role_followed); ruleBroken = new(this, traffic_role_violated);
        fuelPanel = new(this, fuel_fill); fuelBar = new(this, fuel_bar);
        onBrake = TaskOnClick; onIndicator = TaskOnClick1;
        FuelPriceTexts(); // made with the level, not on the frame the bus stops at the pumps
    }

    protected override void Start()
    {
        playerrigid_true();
        if (IsAlive(Levelsmanger.instance) && Levelsmanger.instance!.stopView)
        {
            camerachange = camerachange2;
            if (IsAlive(lerp.instance) && IsAlive(Levelsmanger.instance)) lerp.instance!.target = Levelsmanger.instance!.lerp_target2;
        }
        if (IsAlive(Levelsmanger.instance) && Levelsmanger.instance!.lesson == Lessons.Destination) ShowRidersAboard();
    }

    /// <summary>Freezes the bus: physics no longer moves it and the driving inputs do nothing.</summary>
    public void playerrigid_true()
    {
        if (Player != null && Player.rigid != null) Player.rigid.isKinematic = true;
    }

    /// <summary>Releases the bus.</summary>
    public void playerrigid_false()
    {
        if (Player != null && Player.rigid != null) Player.rigid.isKinematic = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (tag != PlayerTag || other == null) return;
        var zone = other.gameObject;
        zonesEntered.Add(zone.tag);
        var gm = Gamemanger.instance;
        if (!IsAlive(gm)) return;
        switch (zone.tag)
        {
            case ZoneTag.Finish:
                zone.SetActive(false);
                ReachFinish();
                break;
            case ZoneTag.Cube:
                zone.SetActive(false);
                gm!.sounds.check_point?.Play();
                RevealArrows();
                break;
            case ZoneTag.Pickup:
                zone.SetActive(false);
                if (ReachStop(gm!)) pick();
                break;
            case ZoneTag.Dropoff:
                zone.SetActive(false);
                drop();
                break;
            case ZoneTag.Turned:
                zone.SetActive(false);
                TurnDone();
                break;
            case ZoneTag.Border:
                zone.SetActive(false);
                BreakRule(TrafficRule.DoubleLine);
                break;
            case ZoneTag.Walking:
                person = zone;
                var walker = zone.GetComponent<Animator>();
                if (walker != null) walker.enabled = false;
                walk.Start();
                gm!.tally.Hit();
                gm.sounds.man_hit?.Play();
                hit.Start();
                break;
            case ZoneTag.Traffic:
                zone.SetActive(false);
                sign.Start();
                break;
            case ZoneTag.Red:
                zone.SetActive(false);
                BreakRule(TrafficRule.RedLight);
                break;
            case ZoneTag.Green:
                zone.SetActive(false);
                gm!.LessonKept(Lessons.RedLight);
                Acknowledge(gm, "Waited for green: well done");
                ruleKept.Start();
                break;
            case ZoneTag.Turn:
                zone.SetActive(false);
                TurnAhead();
                break;
            case ZoneTag.Fuel:
                // One count per visit: a bus already at the pumps (or past them) starts no second count.
                if (gm!.isRefuelling || gm.isFinishing) break;
                gm.isRefuelling = true;
                gm.tally.Ended(Time.time);
                gm.LessonKept(Lessons.Pump);
                playerrigid_true();
                Player?.KillEngine();
                fuelPanel.Start();
                fuelBar.Start();
                break;
            case ZoneTag.Stop:
                zone.SetActive(false);
                // The stop at the line is what counts (the brake pressed at the card does not keep the lesson).
                StopSignAhead();
                break;
            case ZoneTag.Stop2:
                zone.SetActive(false);
                StopSignRun();
                break;
            case ZoneTag.Passanger:
                zone.SetActive(false);
                if (nextSeatedFigure < passanger.Length && passanger[nextSeatedFigure] != null) passanger[nextSeatedFigure].SetActive(true);
                nextSeatedFigure++;
                break;
            case ZoneTag.Person:
                var figure = zone.GetComponent<Animator>();
                if (figure != null) figure.enabled = false;
                var box = zone.GetComponent<BoxCollider>();
                if (box != null) box.enabled = false;
                gm!.tally.Hit();
                gm.sounds.man_hit?.Play();
                hit.Start();
                break;
        }
    }

    /// <summary>
    /// The level is done: the bus stops for good, the music steps aside and the finish sequence starts. The
    /// finish zone calls it, and so does a bay once the bus is parked in it.
    /// </summary>
    public void ReachFinish()
    {
        var gm = Gamemanger.instance;
        if (!IsAlive(gm) || gm!.fuel_stop == 2) return;
        gm.fuel_stop = 2;
        gm.tally.Ended(Time.time);
        if (IsAlive(audiomanger.instance)) audiomanger.instance!.togglemusic();
        if (IsAlive(lerp.instance) && IsAlive(Levelsmanger.instance)) lerp.instance!.target = Levelsmanger.instance!.lerp_target;
        gm.hud.drv_canvas.SetActive(false);
        if (IsAlive(lerp.instance)) lerp.instance!.index = 1;
        Player?.KillEngine();
        playerrigid_true();
        cameraChange.Start();
        JudgeAtFinish(gm);
        // Riders who got off at their stop are not aboard any more.
        if (!ridersDropped) ridersOut.Start();
    }

    /// <summary>Each checkpoint shows the next road arrow ahead; arrow 0 is the level's own and is left alone.</summary>
    void RevealArrows()
    {
        if (!IsAlive(Levelsmanger.instance)) return;
        var arrows = Levelsmanger.instance!.road_direction_mesh;
        int n = arrows.Length;
        ShowArrow(arrows, nextRoadArrow);
        if (nextRoadArrow < n - 1)
        {
            ShowArrow(arrows, nextRoadArrow);
            ShowArrow(arrows, nextRoadArrow + 1);
            nextRoadArrow++;
        }
    }

    /// <summary>
    /// Ignores an index outside the array and an empty entry, which lets RevealArrows pass l
    /// without checking it, even on a level with one arrow or none.
    /// </summary>
    static void ShowArrow(GameObject[] arrows, int index)
    {
        if (index >= 0 && index < arrows.Length && arrows[index] != null) arrows[index].SetActive(true);
    }
}
