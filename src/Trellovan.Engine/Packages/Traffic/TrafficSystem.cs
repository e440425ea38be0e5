using System.Numerics;

namespace Trellovan.Engine.Packages.Traffic;

/// <summary>A stop sign as the traffic reads it: cars coming this way halt at its line, then go on.</summary>
public struct StopSignLine
{
    public Vector3 line;       // a point on the stop line
    public Vector3 heading;    // the direction of the traffic it stops
}

/// <summary>
/// Drives the city's traffic cars in one pass per frame: each car follows its lane, slows for corners, keeps its
/// distance to cars, pedestrians and the player's bus ahead of it, waits at red lights and stop signs.
/// The cars are dynamic bodies moved by velocity, so they touch trigger zones and collide with the bus.
/// </summary>
public sealed class TrafficSystem : Component
{
    public readonly List<TrafficCar> cars = new();
    public readonly List<Pedestrian> pedestrians = new();
    public readonly List<TrafficLightState> lights = new();
    public readonly List<StopSignLine> stopSigns = new();

    public float lookAhead = 22f;
    public float gap = 3.5f;
    public float cornerSpeed = 5f;
    public float accel = 2.5f;
    public float brake = 7f;

    Transform? bus;
    Rigidbody? busBody;
    int busSearch;
    const float BusHalfLength = 6f, BusHalfWidth = 1.3f;

    /// <summary>The player's bus, found by its tag; looked for again now and then while there is none.</summary>
    public Transform? Bus => bus;

    // Where everything stands this frame, read once: the checks below compare every car with all of them.
    Vector3[] carPos = Array.Empty<Vector3>();
    bool[] carOn = Array.Empty<bool>();
    Vector3[] pedPos = Array.Empty<Vector3>();
    bool[] pedOn = Array.Empty<bool>();
    readonly Vector3[] busNow = new Vector3[3];
    readonly Vector3[] busSoon = new Vector3[12];
    int busSoonCount;
    bool busOn;

    void Snapshot()
    {
        if (carPos.Length != cars.Count) { carPos = new Vector3[cars.Count]; carOn = new bool[cars.Count]; }
        for (int i = 0; i < cars.Count; i++) { carOn[i] = cars[i].isActiveAndEnabled; if (carOn[i]) carPos[i] = cars[i].transform.position; }
        if (pedPos.Length != pedestrians.Count) { pedPos = new Vector3[pedestrians.Count]; pedOn = new bool[pedestrians.Count]; }
        for (int i = 0; i < pedestrians.Count; i++) { pedOn[i] = pedestrians[i].isActiveAndEnabled; if (pedOn[i]) pedPos[i] = pedestrians[i].transform.position; }
        busOn = bus != null;
        busSoonCount = 0;
        if (!busOn) return;
        var bf = bus!.forward; bf.Y = 0;
        var bp = bus.position;
        for (int k = -1; k <= 1; k++) busNow[k + 1] = bp + bf * (k * (BusHalfLength - BusHalfWidth));
        // Where the bus will be in the next two seconds, so a bus about to cross in front is given way to.
        var bv = busBody != null ? busBody.velocity : Vector3.Zero;
        if (bv.LengthSquared() > 1f)
            for (float t = 0.5f; t <= 2.01f; t += 0.5f)
                for (int k = 0; k < 3; k++) busSoon[busSoonCount++] = busNow[k] + bv * t;
    }

    protected internal override void Update()
    {
        if (bus != null && (!IsAlive(bus.gameObject) || !bus.gameObject.activeInHierarchy)) bus = null;
        if (bus == null && busSearch-- <= 0) { busSearch = 30; bus = FindBus(); busBody = bus?.gameObject.GetComponent<Rigidbody>(); }
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        Snapshot();
        for (int i = 0; i < cars.Count; i++) if (carOn[i]) Drive(cars[i], i, dt);
    }

    Transform? FindBus()
    {
        var all = gameObject.world.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.tag == "Player" && go.activeInHierarchy && go.GetComponent<Rigidbody>() != null) return go.transform;
        }
        return null;
    }

    void Drive(TrafficCar car, int index, float dt)
    {
        var rb = car.body;
        if (rb == null || car.lane.Length < 2) return;
        var t = car.transform;
        var pos = carPos[index]; pos.Y = 0;
        var fwd = t.forward; fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);

        // Next lane point: move on once it is close or behind.
        var lane = car.lane;
        for (int guard = 0; guard < 4; guard++)
        {
            var d = lane[car.next] - pos; d.Y = 0;
            if (d.LengthSquared() < 16f || (Vector3.Dot(d, fwd) < 0 && d.LengthSquared() < 100f)) car.next = (car.next + 1) % lane.Length;
            else break;
        }
        var target = lane[car.next];
        var toTarget = target - pos; toTarget.Y = 0;
        float wantYaw = MathF.Atan2(toTarget.X, toTarget.Z);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float err = Wrap(wantYaw - yaw);

        // Speed: cruise, slower where the lane bends ahead, and stop short of whatever is in the way.
        float want = car.cruiseSpeed;
        float bend = MathF.Abs(Wrap(Heading(lane, car.next + 1) - Heading(lane, car.next)));
        if (bend > 0.15f || MathF.Abs(err) > 0.3f) want = MathF.Min(want, cornerSpeed);
        float free = FreeDistance(car, index, pos, fwd);
        if (free < float.MaxValue) want = MathF.Min(want, MathF.Max(0, (free - gap) * 0.9f));
        if (car.stunned > 0) { car.stunned -= dt; want = 0; }
        if (car.waitForBus)
        {
            // After a knock: stand until the bus has been out of the car's way for a moment.
            if (BusInTheWay(car, pos, fwd)) car.clearFor = 0;
            else if ((car.clearFor += dt) > 1f) car.waitForBus = false;
            if (car.waitForBus) want = 0;
        }
        if (car.stopSignWait > 0) { car.stopSignWait -= dt; want = 0; }

        if (car.speed < want) car.speed = MathF.Min(want, car.speed + accel * dt);
        else car.speed = MathF.Max(want, car.speed - brake * dt);
        if (want <= 0.05f && car.speed < 0.3f) car.speed = 0;

        rb.velocity = fwd * car.speed;
        float turn = Math.Clamp(err * 3f, -1.6f, 1.6f);
        // A car that stands does not turn on the spot.
        rb.yawRate = car.speed < 0.5f ? turn * car.speed * 2f : turn;
    }

    static float Heading(Vector3[] lane, int i)
    {
        var a = lane[i % lane.Length]; var b = lane[(i + 1) % lane.Length];
        return MathF.Atan2(b.X - a.X, b.Z - a.Z);
    }

    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>Distance from the car's front to the nearest obstacle in its lane ahead (MaxValue if none).</summary>
    float FreeDistance(TrafficCar car, int index, Vector3 pos, Vector3 fwd)
    {
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        float best = float.MaxValue;
        float front = car.halfLength;

        float range = lookAhead + 12f, range2 = range * range;
        for (int i = 0; i < cars.Count; i++)
        {
            if (i == index || !carOn[i]) continue;
            var o = cars[i];
            if (car.group >= 0 && o.group >= 0 && o.group != car.group) continue;
            Consider(pos, fwd, right, carPos[i], car.halfWidth + o.halfWidth + 0.3f, front + o.halfLength, ref best);
        }
        for (int i = 0; i < pedestrians.Count; i++)
        {
            if (!pedOn[i] || Vector3.DistanceSquared(pedPos[i], pos) > range2) continue;
            Consider(pos, fwd, right, pedPos[i], car.halfWidth + pedestrians[i].halfWidth + 0.6f, front + 0.5f, ref best);
        }
        if (busOn && Vector3.DistanceSquared(busNow[1], pos) < (range + 30f) * (range + 30f) && !CrossingBusNose(car, pos, fwd))
        {
            // The bus is long: its front, middle and back, now and in the next moments.
            float w = car.halfWidth + BusHalfWidth + 0.4f, reach = front + BusHalfWidth;
            for (int k = 0; k < 3; k++) Consider(pos, fwd, right, busNow[k], w, reach, ref best);
            for (int k = 0; k < busSoonCount; k++) Consider(pos, fwd, right, busSoon[k], w, reach, ref best);
        }
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsRedFor(fwd)) continue;
            var toNode = l.node - pos; toNode.Y = 0;
            float along = Vector3.Dot(toNode, fwd);
            float side = MathF.Abs(Vector3.Dot(toNode, right));
            // Only an approach to this intersection along the car's way, not yet past the line.
            if (side > 12f || along < l.stopDistance + front - 1.5f || along > l.stopDistance + 45f) continue;
            best = MathF.Min(best, along - l.stopDistance - front + gap);
        }
        for (int i = 0; i < stopSigns.Count; i++)
        {
            var s = stopSigns[i];
            if (Vector3.Dot(s.heading, fwd) < 0.8f) continue;
            var to = s.line - pos; to.Y = 0;
            float along = Vector3.Dot(to, fwd);
            float side = MathF.Abs(Vector3.Dot(to, right));
            if (side > 8f) continue;
            if (along < front - 2f) { if (car.lastStopSign == i && along < -10f) car.lastStopSign = -1; continue; }
            if (along > 40f || car.lastStopSign == i) continue;
            float dist = along - front;
            if (dist < 1.2f && car.speed < 0.5f) { car.lastStopSign = i; car.stopSignWait = 1.5f; continue; }
            best = MathF.Min(best, dist + gap);
        }
        return best;
    }

    /// <summary>Whether the bus (now, or where it is heading) stands in the car's lane ahead or right at its front.</summary>
    bool BusInTheWay(TrafficCar car, Vector3 pos, Vector3 fwd)
    {
        if (!busOn) return false;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        float w = car.halfWidth + BusHalfWidth + 1f, reach = car.halfLength + 10f; // further off, keeping the distance does the rest
        for (int k = 0; k < busNow.Length + busSoonCount; k++)
        {
            var d = (k < busNow.Length ? busNow[k] : busSoon[k - busNow.Length]) - pos; d.Y = 0;
            float along = Vector3.Dot(d, fwd);
            if (along > -car.halfLength && along < reach && MathF.Abs(Vector3.Dot(d, right)) < w) return true;
        }
        return false;
    }

    /// <summary>
    /// A car already across the bus's nose drives on to clear the way; waiting there would hold both for good.
    /// Only a car that crosses: one that meets the bus head-on, or has just hit it, keeps its distance.
    /// </summary>
    bool CrossingBusNose(TrafficCar car, Vector3 pos, Vector3 fwd)
    {
        if (car.waitForBus) return false;
        var bf = bus!.forward; bf.Y = 0;
        if (bf.LengthSquared() < 1e-6f) return false;
        bf = Vector3.Normalize(bf);
        if (MathF.Abs(Vector3.Dot(bf, fwd)) > 0.6f) return false;
        var d = pos - bus.position; d.Y = 0;
        float along = Vector3.Dot(d, bf);
        float side = MathF.Abs(Vector3.Dot(d, new Vector3(-bf.Z, 0, bf.X)));
        return along > BusHalfLength - 1.5f && along < BusHalfLength + car.halfWidth + 4f && side < BusHalfWidth + car.halfLength + 0.5f;
    }

    void Consider(Vector3 pos, Vector3 fwd, Vector3 right, Vector3 other, float halfWidth, float reach, ref float best)
    {
        var d = other - pos; d.Y = 0;
        float along = Vector3.Dot(d, fwd);
        if (along <= 0 || along > lookAhead + reach) return;
        if (MathF.Abs(Vector3.Dot(d, right)) > halfWidth) return;
        best = MathF.Min(best, along - reach);
    }
}
