using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The record on each level object: where the bus spawns, where the finish is, what belongs to the level.</summary>
public sealed class Levelsmanger : Component
{
    /// <summary>The most recently activated level.</summary>
    static readonly PerWorld<Levelsmanger?> published = new();
    public static Levelsmanger? instance { get => published.Value; set => published.Value = value; }

    public Animator[] animation_passanger_bus_In = Array.Empty<Animator>();
    public int currentpassenger_in;
    public Transform playerposition = null!;
    public GameObject finishpoint = null!;
    public Transform lerp_target = null!;
    public Transform lerp_target2 = null!;
    public GameObject[] road_direction_mesh = Array.Empty<GameObject>();
    public GameObject lights = null!;

    /// <summary>Level number, 1-based.</summary>
    public int number;
    /// <summary>The ordered route from spawn to finish (ground points), for the autopilot and the guide arrows.</summary>
    public Vector3[] route = Array.Empty<Vector3>();
    /// <summary>The rule this level teaches, as the tally names it (a broken one misses the lesson).</summary>
    public string lesson = "";
    /// <summary>Seconds a good drive takes from the release to the finish; slower costs a star's fault.</summary>
    public float par;
    /// <summary>Per route point, +1 reached driving forward, −1 in reverse; empty: all forward (the city's routes).</summary>
    public sbyte[] routeGear = Array.Empty<sbyte>();

    /// <summary>The start panel's line; empty: the mode's own table.</summary>
    public string instruction = "";
    /// <summary>A level that ends in a bay is won by the parking rule instead of a finish zone.</summary>
    public ParkingBay? bay;
    /// <summary>Touches of cones, parked buses and walls forgiven: −1 any number (each costs stars), 0 the first one fails.</summary>
    public int touchesAllowed = -1;
    /// <summary>Seconds to park in; 0: no limit.</summary>
    public float timeLimit;
    /// <summary>Seconds from the release in which the bus must reach the stop (0: no clock).</summary>
    public float countdown;
    /// <summary>The par time runs on the HUD ("as soon as possible").</summary>
    public bool parOnHud;
    /// <summary>The level has the traffic light, switched on when the level starts.</summary>
    public bool trafficLight;
    /// <summary>The finish views the bus from <see cref="lerp_target2"/> (at its stop) instead of <see cref="lerp_target"/>.</summary>
    public bool stopView;
    /// <summary>The level's task stop (where passengers board or alight), for the small map; null when none.</summary>
    public Vector3? stop;
    /// <summary>The way the waiting passengers walk off when the bus comes too late.</summary>
    public Engine.Packages.Paths.WaypointPath? leave_path;

    protected override void Awake() => instance = this;
}
