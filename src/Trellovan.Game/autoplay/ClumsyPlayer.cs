using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;
using Trellovan.Engine.Packages.Vehicle;
using static Trellovan.Game.RouteSteps;

namespace Trellovan.Game;

/// <summary>
/// A newcomer at the keyboard: drives the level from its route with coarse inputs only. A steering key is
/// held or not (the bus's own lock build-up does the dosing), the throttle is full or off, the brake is the
/// S key or Space, and every choice is made late and then kept for a reaction time, as a person reacts. The
/// seed picks this player's cruising speed, reaction time and how late they brake, and jitters their aim.
/// <para>
/// It keeps the lessons the way a willing learner does: it stops for a red light, presses the brake (Space)
/// a moment after the stop sign shows, the indicator (Q) a moment after the turn sign shows, waits for
/// people on the road ahead, and backs off when it has driven into something.
/// </para>
/// <para>
/// And it has a newcomer's faults, as the seed doses them: some turns are begun late (the bus runs on
/// straight into the bend, then the wheel goes hard over, and the kerb is met), it hugs the kerb a little,
/// and it follows the car ahead too closely, braking late for it, so now and then it touches one. Catching up
/// with a car in the kerb lane, its eyes stay on that car and the bus drifts toward it, as the hands follow the
/// eyes; with the gap to it misjudged too, the bus touches it. A touch startles it: it stops, and gives the cars
/// room for a while.
/// </para>
/// </summary>
public sealed class ClumsyPlayer
{
    static readonly Key[] Keys = { Key.W, Key.A, Key.S, Key.D, Key.Q, Key.Space };

    readonly Random rng;
    // The eyes' own dice, so the habits above come out of the seed as they always did.
    readonly Random eyes;
    readonly bool[] held = new bool[(int)Key.Count];
    // This player's habits, from the seed.
    public readonly float cruise, reaction, brakeGrip, aimJitter;
    public float keepRight = 0.5f;
    /// <summary>Share of the turns begun late, and by how long (seconds).</summary>
    public readonly float lateTurns, lateBy;
    /// <summary>The gap kept to the car ahead: metres at a standstill and seconds at speed (both too short).</summary>
    public readonly float tailMetres, tailSeconds;
    /// <summary>How far into a right-hand bend the player cuts (metres), forgetting the tail swings in.</summary>
    public readonly float cutIn;
    /// <summary>Share of the cars caught up with whose gap is misjudged, so the bus touches them.</summary>
    public readonly float misjudge;
    /// <summary>Chance a second, on a straight, that the player's eyes leave the road and the bus drifts toward the kerb lane.</summary>
    public readonly float driftChance;
    /// <summary>Share of the cars caught up with in the kerb lane that draw the eyes, and the bus with them.</summary>
    public readonly float drawnToCars;

    Levelsmanger? level;
    TrafficSystem? street;
    int next;
    float decideIn, stuckFor, reversingFor, yieldFor, ignorePeopleFor;
    float stopSignFor, turnSignFor, stopHold, panelFor;
    bool stopPressed, turnPressed, stopAhead;
    bool inBend;
    float lateFor;
    TrafficCar? following;
    float misjudgedBy, driftFor, flinchFor, drawnFor, carefulFor, shockFor;
    int kerbsFelt, carsFelt;
    bool eyesOn;
    TrafficCar? watched;
    Steer flinchFrom;
    Steer steer;
    Pedal pedal;

    enum Steer { None, Left, Right }
    enum Pedal { None, Throttle, Brake, Stop }

    /// <summary>What it did, in order ("start", "seatbelt", "brake", "indicator", "unstuck", "past").</summary>
    public readonly List<string> Events = new(64);

    public ClumsyPlayer(int seed)
    {
        rng = new Random(seed);
        cruise = 9f + 3.5f * (float)rng.NextDouble();        // 32..45 km/h on the straights
        reaction = 0.16f + 0.16f * (float)rng.NextDouble();  // seconds a choice is kept
        brakeGrip = 2.6f + 0.8f * (float)rng.NextDouble();   // m/s² the player counts on when braking late
        aimJitter = 0.02f + 0.05f * (float)rng.NextDouble();
        lateTurns = 0.45f + 0.4f * (float)rng.NextDouble();
        lateBy = 0.6f + 0.35f * (float)rng.NextDouble();
        cutIn = 2.2f + 1.5f * (float)rng.NextDouble();
        misjudge = 0.55f + 0.3f * (float)rng.NextDouble();
        driftChance = 0.06f + 0.06f * (float)rng.NextDouble();
        tailMetres = 0.6f + 1.2f * (float)rng.NextDouble();
        tailSeconds = 0.15f + 0.2f * (float)rng.NextDouble();
        keepRight = 0.5f + 0.5f * (float)rng.NextDouble();
        eyes = new Random(seed * 7919 + 13);
        drawnToCars = 0.5f + 0.35f * (float)eyes.NextDouble();
    }

    /// <summary>Bends seen late: only the next metres of the route count.</summary>
    const float BendsSeen = 22f;

    static BusController? Bus => VehicleSceneManager.Instance.activePlayerVehicle;

    public void ReleaseAll() => Array.Clear(held);

    /// <summary>Decides this frame's inputs and writes them into the frame's input, as the keyboard would.</summary>
    public void Drive(InputState input)
    {
        if (!World.HasCurrent) return;
        held[(int)Key.Q] = false;     // taps
        held[(int)Key.Space] = pedal == Pedal.Stop;
        if (Autopilot.Done) { ReleaseAll(); steer = Steer.None; pedal = Pedal.None; }
        else Decide(input);
        foreach (var k in Keys) input.SetKey(k, held[(int)k]);
    }

    void Decide(InputState input)
    {
        var gm = Gamemanger.instance;
        if (!Component.IsAlive(gm) || Bus == null) return;
        float real = Time.unscaledDeltaTime;
        // The panels: read them for a moment, then press their button.
        var panel = gm!.hud.start_pannel != null && gm.hud.start_pannel.activeInHierarchy ? gm.hud.start_pannel
            : gm.hud.seatbealtpannel != null && gm.hud.seatbealtpannel.activeInHierarchy ? gm.hud.seatbealtpannel : null;
        if (panel != null)
        {
            panelFor += real;
            if (panelFor > 0.4f + reaction) { panelFor = 0; Click(input, panel); Note(panel == gm.hud.start_pannel ? "start" : "seatbelt"); }
            return;
        }
        var bus = Bus!;
        var lm = Levelsmanger.instance;
        if (!Component.IsAlive(lm) || lm!.route.Length < 2) return;
        if (!ReferenceEquals(lm, level)) NewLevel(lm);
        if (ParkingRun.instance is { failed: true } run && run.failRestart != null)
        {
            // A failed bay: read the card, then restart.
            ReleaseAll(); steer = Steer.None; pedal = Pedal.None;
            panelFor += real;
            if (panelFor > 1f + reaction) { panelFor = 0; Press(input, run.failRestart); Note("restart"); }
            return;
        }
        if (bus.rigid.isKinematic || gm.hud.drv_canvas == null || !gm.hud.drv_canvas.activeInHierarchy)
        {
            ReleaseAll(); steer = Steer.None; pedal = Pedal.None;
            return;
        }

        // The lesson buttons, pressed late but pressed.
        turnSignFor = Shown(gm.notices.traffic_sign_turn) ? turnSignFor + real : 0;
        if (turnSignFor > 0.5f + 2 * reaction && !turnPressed) { turnPressed = true; held[(int)Key.Q] = true; Note("indicator"); }
        if (!Shown(gm.notices.traffic_sign_turn)) turnPressed = false;
        stopSignFor = Shown(gm.notices.traffic_sign_stop) ? stopSignFor + real : 0;
        // The card asks for a stop at the white line: the learner heads for it and brakes, late as ever.
        if (stopSignFor > 0.45f + 2 * reaction && !stopPressed) { stopPressed = true; stopAhead = true; }

        if (stopHold > 0) stopHold -= real;
        decideIn -= Time.deltaTime;
        if (decideIn > 0) { Apply(); return; }
        decideIn = reaction * (0.8f + 0.4f * (float)rng.NextDouble());
        if (lm.bay != null) ChooseForBay(bus, lm); else Choose(gm, bus, lm);
        Apply();
    }

    readonly BayCourse course = new();
    Levelsmanger? courseOf;

    /// <summary>
    /// To a bay the way a newcomer does it: slowly, on full lock or none, the brake stamped at each leg's end,
    /// the gear changed with a fresh press of the pedal once stopped, and the last stop made late.
    /// </summary>
    void ChooseForBay(BusController bus, Levelsmanger lm)
    {
        if (!ReferenceEquals(courseOf, lm)) { course.Learn(lm); courseOf = lm; }
        var fwd = Flat(bus.transform.forward);
        var pos = bus.transform.position;
        var rear = pos - fwd * bus.rearAxleOffset;
        float v = bus.speed;
        course.Locate(rear);
        int gear = course.Gear;
        var drive = gear > 0 ? Pedal.Throttle : Pedal.Brake;
        if (bus.gear != gear)
        {
            steer = Steer.None;
            // Stopped first; then off the pedals, and the leg's pedal pressed afresh.
            pedal = MathF.Abs(v) > 0.1f ? Pedal.Stop : pedal == Pedal.None ? drive : Pedal.None;
            return;
        }
        float left = course.Left(rear, pos, fwd, lm.bay);
        float late = MathF.Abs(v) * reaction * 0.5f;
        if ((!course.LastLeg && left <= 0.3f + late) || (course.LastLeg && left <= 0.15f + late))
        {
            steer = Steer.None;
            pedal = Pedal.Stop;
            if (!course.LastLeg && MathF.Abs(v) < 0.05f) { course.NextLeg(); Note(course.Gear > 0 ? "forward" : "reverse"); }
            return;
        }
        float look = (gear > 0 ? 5f : 4f) + 0.6f * MathF.Abs(v);
        float want = BayCourse.Steer(bus, course.Ahead(look), gear) + aimJitter * ((float)rng.NextDouble() * 2 - 1);
        steer = Pick(bus, want);
        float speed = gear > 0 ? cruise * 0.45f : 1.8f;
        speed = Math.Min(speed, MathF.Sqrt(1.6f / Math.Max(course.BendAhead(12f), 1e-3f)));
        speed = Math.Min(speed, Math.Max(0.6f, MathF.Sqrt(2f * 0.7f * Math.Max(0, left))));
        float along = v * gear;
        pedal = along < speed - 0.3f ? drive : along > speed + 0.8f ? Pedal.Stop : Pedal.None;
    }

    /// <summary>Full lock or none: the key whose effect over the next reaction time comes nearest to the aim.</summary>
    Steer Pick(BusController bus, float want)
    {
        float s = bus.steerInput, hold = reaction;
        float withRight = (s + Math.Min(1f, s + bus.steerRate * hold)) / 2;
        float withLeft = (s + Math.Max(-1f, s - bus.steerRate * hold)) / 2;
        float alone = (s + (MathF.Abs(s) <= bus.steerReturnRate * hold ? 0 : s - MathF.Sign(s) * bus.steerReturnRate * hold)) / 2;
        float eNone = MathF.Abs(alone - want), eRight = MathF.Abs(withRight - want), eLeft = MathF.Abs(withLeft - want);
        return eNone <= eRight && eNone <= eLeft ? Steer.None : eRight < eLeft ? Steer.Right : Steer.Left;
    }

    void Choose(Gamemanger gm, BusController bus, Levelsmanger lm)
    {
        // The street's faults are the city's: in a parking yard the player creeps and looks.
        bool faults = ParkingRun.Bay == null;
        var fwd = Flat(bus.transform.forward);
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var pos = bus.transform.position;
        var rear = pos - fwd * bus.rearAxleOffset;
        float v = bus.speed;
        var route = lm.route;

        int best = RouteSteps.Nearest(route, next, rear);
        next = best;

        // Aim at a point on the route ahead, a little off now and then.
        // Far ahead on a straight (steadier), nearer in a bend (so the corner is not cut).
        PointAhead(route, best, 0, BendsSeen, out float curve, out _);
        float look = curve > 0.01f ? 7f + 0.5f * MathF.Abs(v) : 10f + 0.9f * MathF.Abs(v);
        var target = PointAhead(route, best, look, BendsSeen, out _, out float leftToEnd);
        var aim = Flat(target - rear);
        // Which way the bend ahead goes: the route's heading now against its heading 20 m on.
        var p0 = PointAhead(route, best, 0, 0, out _, out _); var p1 = PointAhead(route, best, 6f, 0, out _, out _);
        var p2 = PointAhead(route, best, 20f, 0, out _, out _); var p3 = PointAhead(route, best, 26f, 0, out _, out _);
        var d0 = Flat(p1 - p0);
        bool rightBend = curve > 0.02f && Vector3.Dot(Flat(p3 - p2), new Vector3(-d0.Z, 0, d0.X)) > 0.3f;
        // A turn onto another street; moving over to the kerb lane for a stop is none.
        bool turn = Vector3.Dot(Flat(p3 - p2), d0) < 0.7f;
        // A left turn coming: now and then it is seen late, the bus runs on straight and then swings wide.
        PointAhead(route, best, 0, 6f, out float curveNear, out _);
        if (curveNear > 0.02f && !inBend)
        {
            inBend = true;
            if (faults && !rightBend && rng.NextDouble() < lateTurns && turn) { lateFor = lateBy; Note("late"); }
        }
        else if (curve < 0.005f) inBend = false;
        // A learner keeps a little right of the lane's middle, away from the centre line; into a right turn it
        // cuts in toward the kerb, as if the bus had no tail.
        if (driftFor > 0) driftFor = curve > 0.005f ? 0 : driftFor - decideIn; // a bend ahead brings the eyes back
        else if (faults && curve < 0.005f && MathF.Abs(v) > 5f && rng.NextDouble() < driftChance * decideIn) { driftFor = 4f + 3f * (float)rng.NextDouble(); Note("drift"); }
        // A car in the kerb lane just ahead that the bus is catching up with: now and then the eyes fix on it, and
        // the bus goes where the eyes go. The gap to it is judged as badly as ever.
        var beside = faults && curve < 0.02f ? CarInKerbLane(bus, pos, fwd, v) : null;
        if (beside != null && !ReferenceEquals(beside, watched))
        {
            watched = beside;
            eyesOn = carefulFor <= 0 && eyes.NextDouble() < drawnToCars;
            if (eyesOn) { drawnFor = 4f + 2f * (float)eyes.NextDouble(); Note("drawn"); }
        }
        // A touch startles the player: eyes back on the lane, and the next cars are given room.
        int carsNow = Playermanger.instance?.carHits ?? 0;
        if (carsNow != carsFelt) { carsFelt = carsNow; driftFor = 0; drawnFor = 0; misjudgedBy = 0; carefulFor = 10f; shockFor = 0.8f + reaction; Note("touch"); }
        if (carefulFor > 0) { carefulFor -= decideIn; driftFor = 0; drawnFor = 0; }
        float drift = driftFor > 0 ? 2.1f : 0f;
        if (drawnFor > 0 && watched != null && curve < 0.02f)
        {
            drawnFor -= decideIn;
            // Steering for a line just inside the car's: it is as good as ahead of the bus now.
            var d = Flat0(watched.transform.position) - Flat0(pos);
            float carAlong = Vector3.Dot(d, fwd);
            if (carAlong < -15f || carAlong > 45f || !watched.isActiveAndEnabled) drawnFor = 0;
            else drift = Math.Max(drift, Math.Clamp(Vector3.Dot(Flat0(watched.transform.position) - Flat0(p0), right) - keepRight - 0.3f, 0f, 3.6f));
        }
        else drawnFor = 0;
        target += new Vector3(-aim.Z, 0, aim.X) * (keepRight + drift + (rightBend && turn && faults ? cutIn : 0));
        var to = Flat0(target) - Flat0(rear);
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        float kappa = 2 * MathF.Sin(alpha) / Math.Max(1f, to.Length());
        float want = Math.Clamp(MathF.Atan(kappa * bus.wheelbase) / bus.SteerLimitAt(Math.Max(MathF.Abs(v), 2f)), -1f, 1f);
        want += aimJitter * ((float)rng.NextDouble() * 2 - 1);

        // Full lock or none: pick the key whose effect over the next reaction time, on average, comes nearest
        // to the aim (a key held that long moves the wheel a good way; a person corrects in such steps).
        float s = bus.steerInput, hold = reaction;
        var (turnRate, backRate) = bus.KeyRatesAt(v);
        float keyLock = bus.KeyLockAt(v);
        float withRight = (s + Math.Min(keyLock, s + turnRate * hold)) / 2;
        float withLeft = (s + Math.Max(-keyLock, s - turnRate * hold)) / 2;
        float alone = (s + (MathF.Abs(s) <= backRate * hold ? 0 : s - MathF.Sign(s) * backRate * hold)) / 2;
        float eNone = MathF.Abs(alone - want), eRight = MathF.Abs(withRight - want), eLeft = MathF.Abs(withLeft - want);
        steer = eNone <= eRight && eNone <= eLeft ? Steer.None : eRight < eLeft ? Steer.Right : Steer.Left;
        if (reversingFor > 0) steer = Steer.None;
        // However clumsy, a learner minds the centre line: with the nose's left corner nearing it (the route
        // runs a lane's half-width right of it), no more left, and a touch right when it is close.
        var box = bus.GetComponent<BoxCollider>();
        var corner = pos + fwd * (box != null ? box.size.Z / 2 : 6f) - right * (box != null ? box.size.X / 2 : 1.3f);
        var along = PointAhead(route, RouteSteps.Nearest(route, best, corner), 0, 0, out _, out _);
        float leftOfRoute = Vector3.Dot(Flat0(along) - Flat0(corner), right);
        if (faults && leftOfRoute > 1.3f && steer == Steer.Left) steer = Steer.None;
        if (faults && leftOfRoute > 1.55f) steer = Steer.Right;
        // The bump of a kerb: the wheel comes back off it at once.
        if (bus.kerbHits != kerbsFelt) { kerbsFelt = bus.kerbHits; flinchFor = reaction + 0.2f; flinchFrom = bus.lastKerbSide > 0 ? Steer.Right : Steer.Left; lateFor = 0; }
        if (flinchFor > 0) { flinchFor -= decideIn; steer = flinchFrom == Steer.Right ? Steer.Left : Steer.Right; if (bus.wheelsOffRoad == 0) flinchFor = 0; }
        bool late = lateFor > 0;
        if (late) { lateFor -= decideIn; steer = Steer.None; }

        // Speed: cruise, slower into bends, stop for red lights, the stop sign and people ahead.
        float speed = Math.Min(cruise, MathF.Sqrt(brakeGrip / Math.Max(curve, 1e-3f)));
        speed = Math.Max(speed, 3.5f);
        if (late) speed = Math.Max(speed, MathF.Min(MathF.Abs(v), cruise)); // not slowing for a bend not yet seen
        float car = CarAhead(bus, pos, fwd, out var ahead);
        if (!ReferenceEquals(ahead, following))
        {
            // Catching up with another car: now and then its gap is misjudged.
            following = ahead;
            misjudgedBy = ahead != null && faults && rng.NextDouble() < misjudge && carefulFor <= 0 ? tailMetres + 2f + 1.5f * (float)rng.NextDouble() : 0f;
            // The car the eyes are on is nearer than it looks.
            if (ahead != null && ReferenceEquals(ahead, watched) && eyesOn && carefulFor <= 0) misjudgedBy = tailMetres + 4f + 2f * (float)eyes.NextDouble();
            if (misjudgedBy > 0) Note("close");
        }
        if (car < float.MaxValue)
        {
            // Too close behind, and braking for it late: just in time to stop a metre or so short of it.
            float room = car - tailMetres + misjudgedBy - tailSeconds * MathF.Max(0, v);
            speed = Math.Min(speed, MathF.Sqrt(2f * brakeGrip * Math.Max(0, room + tailSeconds * MathF.Max(0, v))));
            if (room <= 0) speed = Math.Min(speed, 0);
        }
        if (leftToEnd < 20f) speed = Math.Min(speed, 6f);
        // Even a newcomer slows for a "30" sign (late and coarsely, as for everything else).
        float limit = lm.GetComponent<RuleWatch>()?.LimitAt(pos, fwd, before: 30f) ?? 0;
        if (limit > 0) speed = Math.Min(speed, limit / 3.6f - 1.5f);
        float stopAt = RedLightStop(gm, pos, fwd, bus);
        if (stopAt < float.MaxValue) speed = Math.Min(speed, MathF.Sqrt(2f * brakeGrip * Math.Max(0, stopAt)));
        float person = PersonAhead(bus, route, rear);
        if (ignorePeopleFor > 0) { ignorePeopleFor -= decideIn; person = float.MaxValue; }
        if (person < float.MaxValue)
        {
            speed = Math.Min(speed, MathF.Sqrt(2f * brakeGrip * Math.Max(0, person)));
            yieldFor += decideIn;
            if (yieldFor > 10f) { yieldFor = 0; ignorePeopleFor = 4f; Note("past"); }
        }
        else yieldFor = 0;
        if (Shown(gm.notices.traffic_sign_stop)) speed = Math.Min(speed, 5f); // slowing while reading it
        if (stopAhead && gm.stop_line != null)
        {
            var nose = pos + fwd * (bus.GetComponent<BoxCollider>()?.size.Z / 2 ?? 6f);
            float shortBy = Vector3.Dot(Flat0(gm.stop_line.position) - Flat0(nose), gm.stop_line.forward);
            speed = Math.Min(speed, MathF.Sqrt(2f * brakeGrip * Math.Max(0, shortBy - 1.5f)));
            if (MathF.Abs(v) < 0.3f && shortBy < Playermanger.StopShort) { stopAhead = false; stopHold = 1.5f + reaction * 3; Note("brake"); }
            else if (shortBy < -Playermanger.StopOver) stopAhead = false; // over it already
        }
        if (stopHold > 0) speed = 0;
        // The bump of a car: foot off, onto the brake, a look; then on, carefully.
        if (shockFor > 0) { shockFor -= decideIn; speed = 0; }

        if (reversingFor > 0)
        {
            reversingFor -= decideIn;
            pedal = reversingFor > 0 ? Pedal.Brake : Pedal.None; // S pressed afresh at a standstill backs off
            return;
        }
        if (speed > 2f && MathF.Abs(v) < 0.3f) stuckFor += decideIn; else stuckFor = 0;
        if (stuckFor > (faults ? 1.2f : 4f)) { stuckFor = 0; reversingFor = 1.6f; pedal = Pedal.None; Note("unstuck"); return; }

        if (flinchFor > 0) speed = Math.Min(speed, 3f); // startled by the bump: off the gas, onto the brake
        if (speed < 0.5f && v < 1.2f) pedal = Pedal.Stop;
        else if (v < speed - 0.3f) pedal = Pedal.Throttle;
        else if (v > speed + 1.2f) pedal = Pedal.Brake;
        else pedal = Pedal.None;
    }

    void Apply()
    {
        held[(int)Key.A] = steer == Steer.Left;
        held[(int)Key.D] = steer == Steer.Right;
        held[(int)Key.W] = pedal == Pedal.Throttle;
        held[(int)Key.S] = pedal == Pedal.Brake;
        held[(int)Key.Space] |= pedal == Pedal.Stop;
    }

    void NewLevel(Levelsmanger lm)
    {
        level = lm;
        street = Component.FindComponent<TrafficSystem>();
        next = 0;
        decideIn = stuckFor = reversingFor = yieldFor = ignorePeopleFor = 0;
        stopSignFor = turnSignFor = stopHold = panelFor = 0;
        stopPressed = turnPressed = stopAhead = false;
        inBend = false; lateFor = 0; following = null; misjudgedBy = 0; driftFor = 0; flinchFor = 0; kerbsFelt = 0;
        carsFelt = 0; watched = null; eyesOn = false; drawnFor = 0; carefulFor = 0; shockFor = 0;
        steer = Steer.None; pedal = Pedal.None;
    }

    void Note(string what) { if (Events.Count < Events.Capacity) Events.Add(what); }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>Metres from the nose to just before a red light's stop line ahead, or MaxValue.</summary>
    static float RedLightStop(Gamemanger gm, Vector3 pos, Vector3 fwd, BusController bus)
    {
        if (!Shown(gm.red_light) || !Shown(gm.red_collider)) return float.MaxValue;
        var d = Flat0(gm.red_collider!.transform.position) - Flat0(pos);
        float along = Vector3.Dot(d, fwd);
        float side = MathF.Abs(Vector3.Dot(d, new Vector3(-fwd.Z, 0, fwd.X)));
        var box = bus.GetComponent<BoxCollider>();
        float nose = box != null ? box.size.Z / 2 : 6f;
        if (along < nose || along > 60f || side > 9f) return float.MaxValue;
        return along - nose - 4f;
    }

    /// <summary>Metres from the bus's nose to the tail of the nearest traffic car straight ahead, or MaxValue.</summary>
    float CarAhead(BusController bus, Vector3 pos, Vector3 fwd, out TrafficCar? which)
    {
        which = null;
        var box = bus.GetComponent<BoxCollider>();
        if (street == null || box == null) return float.MaxValue;
        float nose = box.size.Z / 2, half = box.size.X / 2;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        float best = float.MaxValue;
        foreach (var c in street.cars)
        {
            if (c == null || !c.isActiveAndEnabled) continue;
            var d = Flat0(c.transform.position) - Flat0(pos);
            float along = Vector3.Dot(d, fwd);
            if (along < nose || along > nose + 45f) continue;
            if (MathF.Abs(Vector3.Dot(d, right)) > half + c.halfWidth + 0.2f) continue;
            float gap = along - nose - c.halfLength;
            if (gap < best) { best = gap; which = c; }
        }
        return best;
    }

    /// <summary>A car going our way in the lane to the right, from beside the bus to 40 m ahead of it.</summary>
    TrafficCar? CarInKerbLane(BusController bus, Vector3 pos, Vector3 fwd, float v)
    {
        var box = bus.GetComponent<BoxCollider>();
        if (street == null || box == null || v < 5f) return null;
        float nose = box.size.Z / 2, half = box.size.X / 2;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        foreach (var c in street.cars)
        {
            if (c == null || !c.isActiveAndEnabled) continue;
            if (Vector3.Dot(Flat(c.transform.forward), fwd) < 0.9f) continue;
            var d = Flat0(c.transform.position) - Flat0(pos);
            float along = Vector3.Dot(d, fwd), side = Vector3.Dot(d, right);
            if (along < -nose - 6f || along > nose + 40f) continue;
            if (side > half + c.halfWidth + 0.3f && side < half + c.halfWidth + 3.5f) return c;
        }
        return null;
    }

    /// <summary>Metres the nose can roll before someone standing or walking on the route ahead, or MaxValue.</summary>
    float PersonAhead(BusController bus, Vector3[] route, Vector3 rear)
    {
        var box = bus.GetComponent<BoxCollider>();
        if (street == null || box == null) return float.MaxValue;
        float toNose = bus.rearAxleOffset + box.size.Z / 2, reach = box.size.X / 2 + 1.5f;
        float best = float.MaxValue;
        foreach (var p in street.pedestrians)
        {
            if (p == null || !p.isActiveAndEnabled) continue;
            var at = Flat0(p.transform.position);
            if (Vector3.DistanceSquared(at, Flat0(rear)) > 40f * 40f) continue;
            float d = OnRoute(route, next, rear, at, reach, 30f);
            if (d != float.MaxValue && d > toNose - 1f) best = Math.Min(best, d);
        }
        return best == float.MaxValue ? best : best - toNose - 3f;
    }

}
