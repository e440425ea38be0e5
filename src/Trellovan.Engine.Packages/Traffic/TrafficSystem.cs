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
    /// <summary>Seconds a car stands held up by the bus before it backs off or goes round.</summary>
    public float patience = 1.2f;
    /// <summary>Seconds a car stands behind a bus going its way (at a stop, at a light) before it goes round.</summary>
    public float followPatience = 8f;
    /// <summary>Seconds held up in all before a car that cannot get past is taken away and put back elsewhere.</summary>
    public float giveUpAfter = 7f;
    /// <summary>Seconds any car may stand still for whatever reason but a light or a stop sign before it is put back elsewhere.</summary>
    public float standLimit = 30f;

    /// <summary>The longest any car stood still after a contact with the bus, seconds.</summary>
    public float longestStall { get; private set; }
    /// <summary>Cars taken away and put back elsewhere since the scene began.</summary>
    public int replacements { get; private set; }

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

    protected override void Update()
    {
        if (bus != null && (!IsAlive(bus.gameObject) || !bus.gameObject.activeInHierarchy)) bus = null;
        if (bus == null && busSearch-- <= 0) { busSearch = 30; bus = FindBus(); busBody = bus?.gameObject.GetComponent<Rigidbody>(); }
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        Snapshot();
        for (int i = 0; i < cars.Count; i++) if (carOn[i]) Drive(cars[i], i, dt);
        HoldPedestrians();
    }

    /// <summary>A figure about to step into a car or the bus waits until it has gone; one already inside walks out.</summary>
    void HoldPedestrians()
    {
        for (int i = 0; i < pedestrians.Count; i++)
        {
            var p = pedestrians[i];
            if (!pedOn[i]) continue;
            var f = p.transform.forward; f.Y = 0;
            if (f.LengthSquared() < 1e-6f) continue;
            f = Vector3.Normalize(f);
            var here = pedPos[i]; here.Y = 0;
            var ahead = here + f * 0.9f;
            bool blocked = false;
            for (int k = 0; k < cars.Count && !blocked; k++)
            {
                if (!carOn[k]) continue;
                var c = cars[k];
                var cf = c.transform.forward; cf.Y = 0;
                float grow = p.halfWidth + 0.2f;
                blocked = Inside(carPos[k], cf, c.halfLength + grow, c.halfWidth + grow, ahead) && !Inside(carPos[k], cf, c.halfLength, c.halfWidth, here);
            }
            if (!blocked && busOn)
            {
                var bf = bus!.forward; bf.Y = 0;
                float grow = p.halfWidth + 0.2f;
                blocked = Inside(busNow[1], bf, BusHalfLength + grow, BusHalfWidth + grow, ahead) && !Inside(busNow[1], bf, BusHalfLength, BusHalfWidth, here);
            }
            p.waitingForVehicle = blocked;
        }
    }

    static bool Inside(Vector3 centre, Vector3 fwd, float halfLength, float halfWidth, Vector3 p)
    {
        if (fwd.LengthSquared() < 1e-6f) return false;
        fwd = Vector3.Normalize(fwd);
        var d = p - centre; d.Y = 0;
        return MathF.Abs(Vector3.Dot(d, fwd)) < halfLength && MathF.Abs(d.X * fwd.Z - d.Z * fwd.X) < halfWidth;
    }

    Transform? FindBus()
    {
        var all = gameObject.World.AllObjects;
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

        if (car.waitForStart)
        {
            // Waiting ahead of the bus: it sets off when the bus does.
            bool far = car.startWithin > 0 && (!busOn || Vector3.DistanceSquared(busNow[1] with { Y = 0 }, pos) > car.startWithin * car.startWithin);
            if (busBody == null || busBody.isKinematic || far) { car.speed = 0; rb.velocity = Vector3.Zero; rb.yawRate = 0; return; }
            car.waitForStart = false;
        }

        // Next lane point: move on once it is close or behind; at the end of a run the car has left.
        var lane = car.lane;
        for (int guard = 0; guard < 4; guard++)
        {
            var d = lane[car.next] - pos; d.Y = 0;
            if (d.LengthSquared() < 16f || (Vector3.Dot(d, fwd) < 0 && d.LengthSquared() < 100f))
            {
                if (!car.loop && car.next == lane.Length - 1) { TakeAway(car); return; }
                car.next = (car.next + 1) % lane.Length;
            }
            else break;
        }
        var target = lane[car.next];
        if (car.dodgeFor > 0)
        {
            // Going round: a lane's width to the side of the way, until the bus is behind.
            var laneDir = target - lane[(car.next + lane.Length - 1) % lane.Length]; laneDir.Y = 0;
            if (laneDir.LengthSquared() > 1e-4f) laneDir = Vector3.Normalize(laneDir); else laneDir = fwd;
            target += new Vector3(-laneDir.Z, 0, laneDir.X) * (car.dodgeSide * 4.2f);
        }
        var toTarget = target - pos; toTarget.Y = 0;
        float wantYaw = MathF.Atan2(toTarget.X, toTarget.Z);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float err = Wrap(wantYaw - yaw);

        // Speed: cruise, slower where the lane bends ahead, and stop short of whatever is in the way.
        float want = car.cruiseSpeed;
        float bend = car.loop || car.next + 2 < lane.Length ? MathF.Abs(Wrap(Heading(lane, car.next + 1) - Heading(lane, car.next))) : 0;
        if (bend > 0.15f || MathF.Abs(err) > 0.3f) want = MathF.Min(want, cornerSpeed);
        // A corner further on is slowed for in good time, not braked for at its mouth.
        for (int k = 1; k <= 4 && (car.loop || car.next + k + 1 < lane.Length); k++)
        {
            int i = car.next + k;
            if (MathF.Abs(Wrap(Heading(lane, i) - Heading(lane, i - 1))) <= 0.15f) continue;
            var to = lane[i % lane.Length] - pos; to.Y = 0;
            want = MathF.Min(want, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * 2.5f * to.Length()));
            break;
        }
        car.sinceContact += dt;
        if (car.backOff > 0 && car.stunned <= 0) { BackOff(car, rb, fwd, dt); return; }
        float free = FreeDistance(car, index, pos, fwd, out var holder);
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
        if (GetOutOfTheWay(car, pos, fwd, want, holder, dt)) return;
        // Going round, the car creeps on while there is room before it, so it can turn out of the line.
        if (car.dodgeFor > 0 && car.backOff <= 0 && car.stunned <= 0 && holder is Holder.Bus or Holder.Nothing && free > gap * 0.3f) want = MathF.Max(want, free > gap ? 3f : 1.4f);

        if (car.speed < want) car.speed = MathF.Min(want, car.speed + accel * dt);
        else car.speed = MathF.Max(want, car.speed - brake * dt);
        if (want <= 0.05f && car.speed < 0.3f) car.speed = 0;

        rb.velocity = fwd * car.speed;
        float turn = Math.Clamp(err * 3f, -1.6f, 1.6f);
        // A car that stands does not turn on the spot.
        rb.yawRate = car.speed < 0.5f ? turn * car.speed * 2f : turn;
    }

    enum Holder { Nothing, Car, Person, Bus, Light, StopSign }

    /// <summary>
    /// A car held up by the bus does not wait on it for good: after a moment it backs off a little if the bus is
    /// right at its front, then goes round it; one that still cannot get past is taken away and put back
    /// elsewhere on its lane, out of the player's sight. Also tallies how long a touched car stands.
    /// Returns true when the car was put back elsewhere this frame.
    /// </summary>
    bool GetOutOfTheWay(TrafficCar car, Vector3 pos, Vector3 fwd, float want, Holder holder, float dt)
    {
        bool standing = car.speed < 0.3f && want <= 0.3f;
        // Creeping up to the bus at a walking pace is as good as standing: it will not get past that way.
        bool heldUp = car.speed < 1f && want < 1f;
        bool byBus = holder == Holder.Bus || car.waitForBus || car.stunned > 0;
        bool byRule = holder is Holder.Light or Holder.StopSign || car.stopSignWait > 0;
        if (car.afterContact)
        {
            if (standing && !byRule) { car.stoodAfterContact += dt; longestStall = MathF.Max(longestStall, car.stoodAfterContact); }
            else if (car.speed > 1.5f) { car.afterContact = false; car.stoodAfterContact = 0; }
        }
        if (car.smoke != null && car.smoke.activeSelf && (car.smokeFor += dt) > 8f && !car.afterContact) car.smoke.SetActive(false);
        car.stillFor = standing && !byRule ? car.stillFor + dt : 0;

        if (car.dodgeFor > 0)
        {
            car.dodgeFor -= dt;
            // Round until the bus is behind; then back to its lane.
            if (busOn && Vector3.Dot(busNow[1] - pos, fwd) < -(BusHalfLength + car.halfLength)) car.dodgeFor = MathF.Min(car.dodgeFor, 0.6f);
            else if (busOn && Vector3.DistanceSquared(busNow[1], pos) < 30f * 30f) car.dodgeFor = MathF.Max(car.dodgeFor, 1f);
        }
        if (heldUp && byBus) car.heldFor += dt;
        else if (car.speed > 2f) car.heldFor = MathF.Max(0, car.heldFor - dt);

        // Behind a bus that goes the car's way and merely stands (at a stop, at a light) the car queues a while.
        bool queueing = false;
        if (busOn && !car.afterContact)
        {
            var bf = bus!.forward; bf.Y = 0;
            queueing = bf.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(bf), fwd) > 0.3f;
        }
        float wait = queueing ? followPatience : patience, giveUp = queueing ? standLimit : giveUpAfter;
        if (car.heldFor > giveUp || car.stillFor > standLimit) { PutBack(car); return true; }
        if (heldUp && byBus && car.heldFor > wait && car.dodgeFor <= 0 && busOn)
        {
            var d = busNow[1] - pos; d.Y = 0;
            var right = new Vector3(-fwd.Z, 0, fwd.X);
            // Go round on the side away from the bus; back off first when the bus is right at the front.
            car.dodgeSide = Vector3.Dot(d, right) > 0 ? -1f : 1f;
            car.dodgeFor = 6f;
            car.waitForBus = false; car.stunned = 0;
            if (NearestBusAhead(car, pos, fwd) < 2.5f) car.backOff = 1.4f;
        }
        return false;
    }

    /// <summary>Metres from the car's front to the nearest part of the bus ahead (MaxValue if none).</summary>
    float NearestBusAhead(TrafficCar car, Vector3 pos, Vector3 fwd)
    {
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        float best = float.MaxValue;
        for (int k = 0; k < busNow.Length; k++)
            Consider(pos, fwd, right, busNow[k], car.halfWidth + BusHalfWidth + 0.4f, car.halfLength + BusHalfWidth, ref best);
        return best;
    }

    void BackOff(TrafficCar car, Rigidbody rb, Vector3 fwd, float dt)
    {
        car.backOff -= dt;
        car.speed = -1.6f;
        rb.velocity = fwd * car.speed;
        rb.yawRate = 0;
        if (car.backOff <= 0) car.speed = 0;
    }

    /// <summary>A car at the end of its run (or one on a run that cannot get on) leaves the streets for good.</summary>
    void TakeAway(TrafficCar car)
    {
        if (car.body != null) { car.body.velocity = Vector3.Zero; car.body.yawRate = 0; }
        car.speed = 0;
        car.smoke?.SetActive(false);
        car.Gone = true;
        car.gameObject.SetActive(false);
    }

    /// <summary>Takes a car that cannot get on away and puts it back on its lane as far from the bus as it goes, where no car stands.</summary>
    void PutBack(TrafficCar car)
    {
        if (!car.loop)
        {
            // A run has no far side to come back on: the car is taken away.
            car.afterContact = false; car.stoodAfterContact = 0;
            car.replaced++;
            replacements++;
            TakeAway(car);
            return;
        }
        var lane = car.lane;
        var from = busOn ? busNow[1] : car.transform.position;
        int best = -1; float bestD = -1;
        for (int i = 0; i < lane.Length; i++)
        {
            var p = lane[i];
            float d = Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), new Vector3(from.X, 0, from.Z));
            bool free = true;
            for (int k = 0; k < cars.Count && free; k++)
                if (carOn[k] && !ReferenceEquals(cars[k], car) && Vector3.DistanceSquared(carPos[k], p) < 14f * 14f) free = false;
            if (!free) continue;
            if (d > bestD) { best = i; bestD = d; }
        }
        if (best < 0) best = 0;
        Place(car, best);
        car.replaced++;
        replacements++;
    }

    /// <summary>Puts a car at rest on a point of its lane, heading for the next, with nothing of its past left.</summary>
    public static void Place(TrafficCar car, int point)
    {
        var lane = car.lane;
        var at = lane[point]; var next = lane[(point + 1) % lane.Length];
        var t = car.transform;
        t.position = new Vector3(at.X, t.position.Y, at.Z);
        t.yaw = MathF.Atan2(next.X - at.X, next.Z - at.Z) * 180f / MathF.PI;
        if (car.body != null) { car.body.velocity = Vector3.Zero; car.body.yawRate = 0; }
        car.next = (point + 1) % lane.Length;
        car.speed = 0; car.stunned = 0; car.waitForBus = false; car.clearFor = 0; car.stopSignWait = 0;
        car.heldFor = car.backOff = car.dodgeFor = car.stillFor = 0;
        car.afterContact = false; car.stoodAfterContact = 0;
        car.lastStopSign = -1;
        car.sinceContact = 100f;
        car.smoke?.SetActive(false);
        car.Gone = false;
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
    float FreeDistance(TrafficCar car, int index, Vector3 pos, Vector3 fwd, out Holder holder)
    {
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        float best = float.MaxValue, was = best;
        holder = Holder.Nothing;
        float front = car.halfLength;

        float range = lookAhead + 12f, range2 = range * range;
        for (int i = 0; i < cars.Count; i++)
        {
            if (i == index || !carOn[i]) continue;
            var o = cars[i];
            if (car.group >= 0 && o.group >= 0 && o.group != car.group) continue;
            Consider(pos, fwd, right, carPos[i], car.halfWidth + o.halfWidth + 0.3f, front + o.halfLength, ref best);
        }
        if (best < was) { holder = Holder.Car; was = best; }
        for (int i = 0; i < pedestrians.Count; i++)
        {
            if (!pedOn[i] || Vector3.DistanceSquared(pedPos[i], pos) > range2) continue;
            Consider(pos, fwd, right, pedPos[i], car.halfWidth + pedestrians[i].halfWidth + 0.6f, front + 0.5f, ref best);
        }
        if (best < was) { holder = Holder.Person; was = best; }
        if (busOn && Vector3.DistanceSquared(busNow[1], pos) < (range + 30f) * (range + 30f) && !CrossingBusNose(car, pos, fwd))
        {
            // The bus is long: its front, middle and back, now and in the next moments.
            // Going round, the car passes close by and looks at where the bus is, not where it may go.
            float w = car.halfWidth + BusHalfWidth + (car.dodgeFor > 0 ? 0.4f : 0.7f), reach = front + BusHalfWidth;
            for (int k = 0; k < 3; k++) Consider(pos, fwd, right, busNow[k], w, reach, ref best);
            // Where the bus will be matters for a bus about to cross or meet the car, not one following it.
            if (car.dodgeFor <= 0 && !BusFollowing(pos, fwd)) for (int k = 0; k < busSoonCount; k++) Consider(pos, fwd, right, busSoon[k], w, reach, ref best);
        }
        if (best < was) { holder = Holder.Bus; was = best; }
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsRedFor(fwd)) continue;
            var toNode = l.node - pos; toNode.Y = 0;
            float along = Vector3.Dot(toNode, fwd);
            float side = MathF.Abs(Vector3.Dot(toNode, right));
            // Only an approach to this intersection along the car's way, not yet past the line: a car already
            // over it at speed clears the junction, one pushed a little over it while waiting waits on.
            float over = l.stopDistance + front - along;
            if (side > 12f || over > (car.speed > 3f ? 1.5f : 4f) || along > l.stopDistance + 45f) continue;
            // Nose a metre short of the line.
            best = MathF.Min(best, along - l.stopDistance - front - 1f + gap);
        }
        if (best < was) { holder = Holder.Light; was = best; }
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
        if (best < was) holder = Holder.StopSign;
        return best;
    }

    /// <summary>Whether the bus (now, or where it is heading) stands in the car's lane ahead or right at its front.</summary>
    bool BusInTheWay(TrafficCar car, Vector3 pos, Vector3 fwd)
    {
        if (!busOn) return false;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        float w = car.halfWidth + BusHalfWidth + 1f, reach = car.halfLength + 10f; // further off, keeping the distance does the rest
        int soon = BusFollowing(pos, fwd) ? 0 : busSoonCount;
        for (int k = 0; k < busNow.Length + soon; k++)
        {
            var d = (k < busNow.Length ? busNow[k] : busSoon[k - busNow.Length]) - pos; d.Y = 0;
            float along = Vector3.Dot(d, fwd);
            if (along > -car.halfLength && along < reach && MathF.Abs(Vector3.Dot(d, right)) < w) return true;
        }
        return false;
    }

    /// <summary>Whether the bus is behind the car, going its way.</summary>
    bool BusFollowing(Vector3 pos, Vector3 fwd)
    {
        var bf = bus!.forward; bf.Y = 0;
        var d = busNow[1] - pos; d.Y = 0;
        return Vector3.Dot(d, fwd) < 0 && bf.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(bf), fwd) > 0.7f;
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
        if (!(along > BusHalfLength - 1.5f && along < BusHalfLength + car.halfWidth + 4f && side < BusHalfWidth + car.halfLength + 0.5f)) return false;
        // Only while its way on stays clear of the bus: one heading into the bus's corner stops short of it.
        var br = new Vector3(-bf.Z, 0, bf.X);
        var cr = new Vector3(-fwd.Z, 0, fwd.X);
        for (float k = 0.3f; k <= 2.4f; k += 0.7f)
            for (int c = -1; c <= 1; c += 2)
            {
                var p = pos + fwd * (car.halfLength + k) + cr * (c * car.halfWidth) - bus.position; p.Y = 0;
                if (MathF.Abs(Vector3.Dot(p, bf)) < BusHalfLength + 0.3f && MathF.Abs(Vector3.Dot(p, br)) < BusHalfWidth + 0.3f) return false;
            }
        return true;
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
