using System.Numerics;

namespace Trellovan.Engine.Packages.Traffic;

/// <summary>
/// A road-traffic car. It follows its lane (a closed loop of points), and the scene's <see cref="TrafficSystem"/>
/// sets its speed and turn each frame. Its smoke-effect object stays hidden until something shows it after a hit.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>The smoke-effect object, hidden until the car is hit.</summary>
    public GameObject? smoke;
    /// <summary>The lane loop the car drives, in world space.</summary>
    public Vector3[] lane = Array.Empty<Vector3>();
    /// <summary>Cruising speed in metres per second on a straight.</summary>
    public float cruiseSpeed = 9f;
    /// <summary>Cars of one group share a lane loop and look out only for each other (and for everyone else in
    /// the street); -1 looks out for every car.</summary>
    public int group = -1;
    /// <summary>False for a car on a run with two ends (the bus's own way through town): at the end it turns
    /// off the streets the bus drives and is taken away out of sight.</summary>
    public bool loop = true;
    /// <summary>The car stands where it was placed until the bus sets off, as a car waiting ahead of it.</summary>
    public bool waitForStart;
    /// <summary>With <see cref="waitForStart"/>: it sets off only once the bus has come this near (0: as the bus sets off).</summary>
    public float startWithin;
    public float halfLength = 2.2f;
    public float halfWidth = 0.9f;

    internal Rigidbody? body;
    internal int next;
    internal float speed;
    internal float stunned;
    internal float stopSignWait;
    internal int lastStopSign = -1;
    /// <summary>The car has hit the bus and stays put until the bus is out of its way.</summary>
    internal bool waitForBus;
    internal float clearFor;
    // Getting out of the bus's way: seconds held up by it, backing off, going round it (the side's offset).
    internal float heldFor, backOff, dodgeFor, dodgeSide, stillFor, smokeFor;
    /// <summary>Since a contact, the car has not yet driven on; how long it has stood so far.</summary>
    internal bool afterContact;
    internal float stoodAfterContact;
    /// <summary>Seconds since the last contact with the bus (a push that lasts is one contact).</summary>
    internal float sinceContact = 100f;

    /// <summary>Whether the car has come to the end of its run and left the streets.</summary>
    public bool Gone { get; internal set; }

    /// <summary>Whether the car is going round the bus.</summary>
    public bool GoingRound => dodgeFor > 0;
    /// <summary>Times the car was taken away and put back elsewhere on its lane.</summary>
    public int replaced { get; internal set; }

    /// <summary>Whether the car is holding back after a knock from the bus.</summary>
    public bool WaitingForBus => waitForBus;

    /// <summary>Current speed in metres per second.</summary>
    public float Speed => speed;
    /// <summary>Index of the lane point the car is heading for.</summary>
    public int NextPoint => next;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (lane.Length > 0) next = NearestAhead(transform.position, transform.forward);
    }

    /// <summary>Puts the car on a new lane loop, heading for its first point ahead of where the car stands.</summary>
    public void SetLane(Vector3[] points)
    {
        lane = points;
        next = lane.Length > 0 ? NearestAhead(transform.position, transform.forward) : 0;
    }

    /// <summary>The first lane point ahead of a position, so a car placed anywhere on its loop drives on.</summary>
    internal int NearestAhead(Vector3 p, Vector3 fwd)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < lane.Length; i++)
        {
            var d = lane[i] - p; d.Y = 0;
            float dist = d.Length();
            if (Vector3.Dot(d, fwd) <= 0.5f) continue;
            if (dist < bestD) { bestD = dist; best = i; }
        }
        return best;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A knock from the bus: the driver brakes hard and waits until the bus is out of the way, then carries on
        // (smoking); driving on at once would run into a bus that backs off, again and again.
        if (collision.tag != "Player") return;
        if (sinceContact > 1f) { stunned = 0.6f; speed *= 0.3f; waitForBus = true; clearFor = 0; }
        sinceContact = 0; afterContact = true; smokeFor = 0; backOff = 0;
    }
}

/// <summary>Starts the particles when the smoke object is shown and stops them when it is hidden.</summary>
public sealed class SmokeEffect : Component
{
    protected override void OnEnable() => GetComponent<ParticleSystem>()?.Play();
    protected override void OnDisable() => GetComponent<ParticleSystem>()?.Stop();
}
