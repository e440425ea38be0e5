using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// What a drive cost the player in lost time, counted as it happens for the command line's report: seconds the
/// accelerator was held while the bus hardly moved (neither frozen nor braked), and the kerbs and cars met.
/// </summary>
public sealed class StuckMeter : Component
{
    static readonly PerWorld<StuckMeter?> published = new();
    public static StuckMeter? instance { get => published.Value; set => published.Value = value; }

    /// <summary>Seconds with the accelerator held while the bus moved under 2 km/h, not frozen and not braking.</summary>
    public float stuckSeconds { get; private set; }

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    // Once the level is finished the drive is over: what happens around the parked bus is not counted.
    bool over;
    int kerbsAtEnd, carsAtEnd;
    float stallAtEnd;

    protected override void Update()
    {
        if (over) return;
        if (DriveStatus.State() == DriveStatus.Finished)
        {
            over = true;
            kerbsAtEnd = LiveKerbHits; carsAtEnd = LiveCarHits; stallAtEnd = LiveStall;
            return;
        }
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (bus == null || bus.rigid.isKinematic || Time.deltaTime <= 0) return;
        var gm = Gamemanger.instance;
        if (!IsAlive(gm) || gm!.isGamePause || gm.hud.drv_canvas == null || !gm.hud.drv_canvas.activeInHierarchy) return;
        bool accelerating = bus.gear > 0 && bus.throttleInput > 0 && bus.brakeInput <= 0;
        if (accelerating && MathF.Abs(bus.speedKmh) < 2f) stuckSeconds += Time.deltaTime;
    }

    static bool Over => IsAlive(instance) && instance!.over;

    public static float StuckSeconds => IsAlive(instance) ? instance!.stuckSeconds : 0f;

    /// <summary>Kerbs met from the road during the drive.</summary>
    public static int KerbHits => Over ? instance!.kerbsAtEnd : LiveKerbHits;

    /// <summary>New contacts with traffic cars during the drive.</summary>
    public static int CarHits => Over ? instance!.carsAtEnd : LiveCarHits;

    /// <summary>The longest any traffic car stood still after a contact during the drive, seconds.</summary>
    public static float TrafficStalledSeconds => Over ? instance!.stallAtEnd : LiveStall;

    static int LiveKerbHits => VehicleSceneManager.Instance.activePlayerVehicle?.kerbHits ?? 0;
    static int LiveCarHits => IsAlive(Playermanger.instance) ? Playermanger.instance!.carHits : 0;
    static float LiveStall => FindComponent<TrafficSystem>()?.longestStall ?? 0f;
}
