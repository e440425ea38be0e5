using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The driving scene's controller: sets up the saved level, spawns the chosen bus frozen at the level's
/// start, runs the light cycle, burns fuel every frame and keeps the coin label current. It holds the
/// scene's panels, notices, labels, buttons and sounds for the bus and the other controllers.
/// </summary>
public sealed partial class Gamemanger : Component
{
    static readonly PerWorld<Gamemanger?> published = new();
    public static Gamemanger? instance { get => published.Value; set => published.Value = value; }

    // The scene's parts of the drive, in groups the scene builds together (their names are the scene's).
    public readonly DriveHud hud = new();
    public readonly DriveNotices notices = new();
    public readonly DriveSounds sounds = new();
    public readonly DriveCompletion completion = new();

    public const int LevelCount = 10;
    /// <summary>What one frame of driving costs the tank (a full tank lasts about 6,667 frames).</summary>
    public const float FuelPerFrame = 0.00015f;

    /// <summary>Each level's one-line lesson, shown on the start panel (level n at index n − 1).</summary>
    public static readonly string[] Instructions =
    {
        "DO NOT CROSS YELLOW DOUBLE LINES ON ROAD",
        "WHEN TRAFFIC LIGHT TURN GREEN, YOU CAN GO",
        "STOP SIGN WARNS TO SLOW DOWN AND PREPARE TO STOP",
        "TAKE DEDICATED TURNS AS PER SHOWN AT THE SIGN",
        "PLEASE TAKE BUS FROM STATION AND FILL THE FUEL FROM GAS STATION",
        "REACH AT STATION TO PICK YOUR PASSANGERS",
        "DRIVE SAFE AND DROP PASSANGERS ON DESTINATION AS SOON AS POSSIBLE ",
        "REACH ON THE BUS STOP BEFORE PASSANGER GOT LATE ",
        "REACH ON THE BUS WORK SHOP",
        "REACH ON THE BUS STATION ",
    };

    // Level set-up and the bus
    internal Template[] players = Array.Empty<Template>();
    /// <summary>The garage's catalogue (names and prices), to tell an owned bus from one only browsed.</summary>
    public busdata[] buses_data = Array.Empty<busdata>();
    public GameObject player = null!;
    public GameObject[] levels = Array.Empty<GameObject>();
    public Levelsmanger currentLevel = null!;

    // The drive's state
    bool isFuelAdd;
    public int fuel_stop;
    /// <summary>True while the bus stands at the pumps and the station counts.</summary>
    public bool isRefuelling;
    // The tank burns from the moment the seat belt releases the bus, not while the start cards wait.
    bool burning;
    public bool isGamePause;

    // The traffic light (on the level that has one) and its stop-line zones
    public GameObject signal = null!, red_light = null!, red_collider = null!, red = null!, green_light = null!, green_collider = null!, green = null!;

    // The stop sign's objects
    public GameObject collider_l3 = null!;
    /// <summary>The stop sign's white line, facing the way the bus comes: stopping here keeps the lesson.</summary>
    public Transform? stop_line;
    public Animator ps_walk = null!;

    // The completion's counts
    public int num, bonus, totalamount;
    /// <summary>This drive: rules broken, hits, pavement, the lesson and the time, for the stars.</summary>
    public readonly DriveTally tally = new();

    int shownMoney;
    bool moneyShown;

    protected override void Awake()
    {
        instance = this;
        // Every load of the city starts at normal speed, whatever slow motion or pause the last scene left.
        Time.timeScale = 1f;
        ShowMoney();
        countUp = new ReusableRoutine(this, score_shafle);
    }

    protected override void Start()
    {
        var mode = GameMode.Current;
        int level = SavedLevel();
        LevelCounter.StartLevel(level);
        var lv = level - 1 < levels.Length ? levels[level - 1] : null;
        var record = lv != null ? lv.GetComponent<Levelsmanger>() : null;
        if (hud.warning_text != null) hud.warning_text.text = record != null && record.instruction.Length > 0 ? record.instruction : Instructions[level - 1];

        if (lv == null || record == null)
        {
            Platform.Log($"the {mode.name} mode has no object for level {level}");
            return;
        }
        currentLevel = record;
        if (record.trafficLight && signal != null) signal.SetActive(true);
        lv.SetActive(true);
        LoadTruck();
        if (IsAlive(lerp.instance) && IsAlive(Levelsmanger.instance)) lerp.instance!.target = Levelsmanger.instance!.lerp_target;
        StartRoutine(traffic_signal_red());
    }

    /// <summary>The mode's saved level; a value with no level behind it (an edited store, a level past the last) plays level 1.</summary>
    static int SavedLevel()
    {
        var mode = GameMode.Current;
        int saved = mode.SavedLevel;
        int level = mode.LevelToPlay(saved);
        if (level != saved) Platform.Log($"saved level {saved} is not a {mode.name} level; starting level 1");
        return level;
    }

    /// <summary>Spawns the last owned bus chosen in the garage at the level's spawn point.</summary>
    public void LoadTruck()
    {
        int stored = Preferences.GetInt(PrefKeys.DriveBus, Preferences.GetInt(PrefKeys.SelectedBus, 0));
        int bus = buses_data.Length > 0 ? busdata.Driven(buses_data) : stored;
        if (stored < 0 || stored >= players.Length) Platform.Log($"saved bus {stored} is not in the garage; spawning bus 0");
        if (bus < 0 || bus >= players.Length) bus = 0;
        if (players.Length == 0 || !IsAlive(Levelsmanger.instance)) return;
        var spawn = Levelsmanger.instance!.playerposition;
        player = Instantiate(players[bus], spawn.position, spawn.rotation);
    }

    protected override void Update()
    {
        // Nothing burns at the pumps (the station fills the tank) nor once the level is won, nor in a mode without fuel.
        if (burning && !isGamePause && fuel_stop == 0 && !isRefuelling && !isFinishing && GameMode.Current.burnsFuel) fuel();
        // While a stop's riders get on or off, or the empty tank waits for an answer, the controls are away: the
        // clock against par and the countdown count the driving only.
        if (hud.drv_canvas != null && !hud.drv_canvas.activeSelf && !isGamePause) tally.Held(Time.deltaTime);
    }

    // After the frame's routines, so the chip shows the step the count-up made in this frame.
    protected override void LateUpdate() => ShowMoney();

    void ShowMoney()
    {
        int m = Preferences.GetInt(PrefKeys.Money, 0) - uncountedCoins;
        if ((moneyShown && m == shownMoney) || hud.money_text1 == null) return;
        shownMoney = m; moneyShown = true;
        hud.money_text1.text = Coins.Text(m);
    }

    /// <summary>One frame's burn: per frame, not per second, so slowed time does not slow it.</summary>
    public void fuel()
    {
        if (hud.fu_im == null) return;
        if (VehicleSceneManager.Instance.HasActivePlayerVehicle) hud.fu_im.fillAmount -= FuelPerFrame;
        if (hud.fu_im.fillAmount == 0 && !isFuelAdd)
        {
            if (IsAlive(Playermanger.instance)) Playermanger.instance!.playerrigid_true();
            hud.drv_canvas.SetActive(false);
            hud.FUEL_PANNEL.SetActive(true);
            isFuelAdd = true;
        }
    }

    public void disable_pannel()
    {
        hud.start_pannel.SetActive(false);
        hud.seatbealtpannel.SetActive(true);
    }

    public void seatbealt()
    {
        hud.seatbealtpannel.SetActive(false);
        hud.drv_canvas.SetActive(true);
        sounds.start?.Play();
        tally.Started(Time.time);
        burning = true;
        var body = IsAlive(Playermanger.instance) ? Playermanger.instance!.GetComponent<Rigidbody>() : null;
        if (body != null) body.isKinematic = false;
    }

    /// <summary>Puts the bus back on the level's spawn point (between a freeze and a release).</summary>
    public void playerposition()
    {
        if (!IsAlive(player) || !IsAlive(Levelsmanger.instance)) return;
        var spawn = Levelsmanger.instance!.playerposition;
        player.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
    }

    public void reverse_sound() => sounds.reverse?.Play();

    /// <summary>A rule broken on this drive; the level's own rule also misses its lesson.</summary>
    public void RuleBroken(TrafficRule rule)
    {
        tally.RuleBroken(rule);
        if (currentLevel != null && currentLevel.lesson == Lessons.Of(rule)) tally.MissedLesson(Lessons.Missed(rule));
    }

    /// <summary>The level's own lesson kept (a light met at green, a stop at the line …).</summary>
    public void LessonKept(string lesson)
    {
        if (currentLevel != null && currentLevel.lesson == lesson) tally.KeptLesson();
    }

    /// <summary>The level's own lesson missed in a way no traffic rule names (late at the stop …).</summary>
    public void LessonMissed(string lesson, string what)
    {
        if (currentLevel != null && currentLevel.lesson == lesson) tally.MissedLesson(what);
    }
}
