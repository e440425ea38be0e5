using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;
using Trellovan.Engine.Packages.Vehicle;
using static Trellovan.Game.RouteSteps;

namespace Trellovan.Game;

/// <summary>
/// Plays the current level the way a player does, with the player's inputs only: it presses the start and
/// seat-belt buttons (clicks at their centre on screen), steers along the level's route with A/D (watching
/// the wheel, as a player watches the road), keeps a sensible speed with W and S, stops for a red light,
/// brakes (Space) at the stop sign, signals (Q) at the turn sign, gives way to people on the road, waits while
/// passengers board, and drives on into the finish.
/// <para>
/// The host calls <see cref="Drive"/> from its input poll, before the frame runs, so the choice is made from
/// what the last frame left and reaches the frame exactly as the keyboard would. Nothing here allocates
/// once the level is under way.
/// </para>
/// </summary>
public sealed class Autopilot
{
    static readonly Key[] Keys = { Key.W, Key.A, Key.S, Key.D, Key.Q, Key.Space };

    readonly bool[] held = new bool[(int)Key.Count];
    // The level the state below belongs to, and its bus and street: held weakly, so that a level that is
    // let go takes its whole city with it at once.
    readonly WeakReference<Levelsmanger?> levelRef = new(null);
    readonly WeakReference<BoxCollider?> bodyRef = new(null);
    readonly WeakReference<TrafficSystem?> streetRef = new(null);
    Levelsmanger? level { get => levelRef.TryGetTarget(out var l) ? l : null; set => levelRef.SetTarget(value); }
    BoxCollider? body { get => bodyRef.TryGetTarget(out var b) ? b : null; set => bodyRef.SetTarget(value); }
    TrafficSystem? street { get => streetRef.TryGetTarget(out var t) ? t : null; set => streetRef.SetTarget(value); }
    int next;
    int yieldFrames, ignorePeopleFrames;
    Vector3[] seenAt = Array.Empty<Vector3>(); // where each pedestrian was last frame, for its pace
    bool[] seen = Array.Empty<bool>();
    int stuckFrames, reversingFrames;
    bool stopPressed, stopAhead;
    float stopSignHold, turnSignFor, stopSignFor;

    /// <summary>Cruising speed, m/s.</summary>
    public float cruise = 11f;
    /// <summary>
    /// After a completion: false stays on the completion panel once the reward is paid (one level); true
    /// presses next, and home once the city is complete (the whole game).
    /// </summary>
    public bool playOn;
    /// <summary>True once the pilot has pressed home on the city's last completion panel.</summary>
    public bool wentHome { get; private set; }
    float panelFor;
    int adLook;
    readonly List<Button> panelButtons = new(8);
    /// <summary>What the pilot did, in order ("start", "seatbelt", "brake", "indicator", "unstuck", "past").</summary>
    public readonly List<string> Events = new(64);

    static BusController? Bus => VehicleSceneManager.Instance.activePlayerVehicle;

    /// <summary>The level ended: the finish zone was reached, or the bus stands at the fuel pumps.</summary>
    public static bool Done
    {
        get
        {
            var gm = Gamemanger.instance;
            if (!Component.IsAlive(gm)) return false;
            if (gm!.fuel_stop == 2) return true;
            var bus = Bus; // only the finish and the pumps stop the engine
            return bus != null && bus.rigid.isKinematic && !bus.engineRunning;
        }
    }

    /// <summary>Lets go of every key it holds (the next <see cref="Drive"/> writes them up).</summary>
    public void ReleaseAll() => Array.Clear(held);

    /// <summary>Decides this frame's inputs and writes them into the frame's input.</summary>
    public void Drive(InputState input)
    {
        if (!World.HasCurrent) return;
        held[(int)Key.Q] = false; // the indicator is a tap, not a hold
        if (CloseAd(input)) ReleaseAll();
        else if (Done) { ReleaseAll(); AfterLevel(input); }
        else Decide(input);
        foreach (var k in Keys) input.SetKey(k, held[(int)k]);
    }

    void Decide(InputState input)
    {
        if (level != null && !Component.IsAlive(level)) { level = null; body = null; street = null; }
        var gm = Gamemanger.instance;
        // The panels wait for the bus to stand at the spawn: its own start-up freezes it, and a belt
        // fastened before that would be undone.
        if (!Component.IsAlive(gm) || Bus == null) return;
        if (gm!.hud.start_pannel != null && gm.hud.start_pannel.activeInHierarchy) { Click(input, gm.hud.start_pannel); Note("start"); return; }
        if (gm.hud.seatbealtpannel != null && gm.hud.seatbealtpannel.activeInHierarchy) { Click(input, gm.hud.seatbealtpannel); Note("seatbelt"); return; }
        if (gm.hud.FUEL_PANNEL != null && gm.hud.FUEL_PANNEL.activeInHierarchy) { ReleaseAll(); Click(input, gm.hud.FUEL_PANNEL); Note("refill"); return; }
        var bus = Bus!;
        var lm = Levelsmanger.instance;
        if (!Component.IsAlive(lm) || lm!.route.Length < 2) return;
        if (!ReferenceEquals(lm, level)) NewLevel(lm, bus);

        ReleaseAll();
        if (ParkingRun.instance is { failed: true } run && run.failRestart != null)
        {
            // A failed bay: restart it, as a player does from the card.
            if (++failedFrames > 40) { failedFrames = 0; Press(input, run.failRestart); Note("restart"); }
            return;
        }
        if (bus.rigid.isKinematic || gm.hud.drv_canvas == null || !gm.hud.drv_canvas.activeInHierarchy) return; // station stop, notices
        if (lm.bay != null) { DriveToBay(bus, lm); return; }

        // Lessons that want a button, pressed a moment after the sign appears, as a player reads it first.
        float real = Time.unscaledDeltaTime;
        turnSignFor = gm.notices.traffic_sign_turn != null && gm.notices.traffic_sign_turn.activeInHierarchy ? turnSignFor + real : 0;
        if (turnSignFor > 0.5f)
        {
            turnSignFor = -1f; Note("indicator");
            Hold(Key.Q); return;
        }
        // The stop sign: read the card, then stop with the nose at the white line, wait a moment, go on.
        stopSignFor = gm.notices.traffic_sign_stop != null && gm.notices.traffic_sign_stop.activeInHierarchy ? stopSignFor + real : 0;
        if (!stopPressed && stopSignFor > 0.4f) { stopPressed = true; stopAhead = true; }

        var fwd = Flat(bus.transform.forward);
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var pos = bus.transform.position;
        var rear = pos - fwd * bus.rearAxleOffset;
        float v = bus.speed;
        var route = lm.route;

        // Where on the route the bus is.
        int best = RouteSteps.Nearest(route, next, rear);
        next = best;

        // Pure pursuit from the rear axle.
        float look = 7f + 0.5f * MathF.Abs(v);
        var target = PointAhead(route, best, look, 30f, out float curveAhead, out float leftToEnd);
        var to = Flat0(target) - Flat0(rear);
        float alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        float dist = Math.Max(1f, to.Length());
        float kappa = 2 * MathF.Sin(alpha) / dist;
        float delta = MathF.Atan(kappa * bus.wheelbase);
        float wantSteer = Math.Clamp(delta / bus.SteerLimitAt(Math.Max(Math.Abs(v), 2f)), -1f, 1f);
        if (reversingFrames > 0) wantSteer = 0;

        // Speed: cruise, slower into bends, to a stop before a red light or while the stop sign is obeyed.
        float want = Math.Min(cruise, MathF.Sqrt(2.4f / Math.Max(curveAhead, 1e-3f)));
        want = Math.Max(want, 3.5f);
        if (leftToEnd < 25f) want = Math.Min(want, 6f);
        // A "30" sign ahead: down to the limit by the time the bus passes it.
        float limit = lm.GetComponent<RuleWatch>()?.LimitAt(pos, fwd, before: 30f) ?? 0;
        if (limit > 0) want = Math.Min(want, limit / 3.6f - 0.6f);
        float stopAt = RedLightStop(gm, pos, fwd);
        if (stopAt < float.MaxValue) want = Math.Min(want, MathF.Sqrt(2f * 2.2f * Math.Max(0, stopAt)));
        // People on the road: wait for them, but not for ever (after 10 s the bus edges on past one who stays).
        float person = PersonAhead(bus, rear, fwd); // called every frame: it keeps each pedestrian's pace
        if (ignorePeopleFrames > 0) { ignorePeopleFrames--; person = float.MaxValue; }
        if (person < float.MaxValue)
        {
            want = Math.Min(want, MathF.Sqrt(2f * 3f * Math.Max(0, person)));
            if (++yieldFrames > 600) { yieldFrames = 0; ignorePeopleFrames = 240; Note("past"); }
        }
        else yieldFrames = 0;
        // Traffic ahead in the bus's way: a careful driver keeps well back and stops with room to spare.
        float carGap = CarAhead(bus, rear, fwd);
        if (carGap < float.MaxValue) want = Math.Min(want, carGap < 5f ? 0f : MathF.Sqrt(2f * 2.5f * (carGap - 5f)));
        if (stopAhead)
        {
            float shortBy = StopLineAhead(gm, pos, fwd);
            want = Math.Min(want, MathF.Sqrt(2f * 2.2f * Math.Max(0, shortBy - 2.5f)));
            if (shortBy < Playermanger.StopShort - 1f && MathF.Abs(v) < 0.2f) { stopAhead = false; stopSignHold = 1.5f; Note("brake"); }
        }
        if (stopSignHold > 0) { stopSignHold -= Time.unscaledDeltaTime; want = 0; }

        // Stuck against something: back off a little, then try again.
        if (reversingFrames > 0)
        {
            reversingFrames--;
            Hold(Key.S);
            return;
        }
        if (want > 2f && MathF.Abs(v) < 0.3f) stuckFrames++; else stuckFrames = 0;
        if (stuckFrames > 240) { stuckFrames = 0; reversingFrames = 90; Note("unstuck"); }

        if (v < want - 0.4f) Hold(Key.W);
        else if (v > want + 0.8f && v > 1f) Hold(Key.S);
        else if (want < 0.5f && v < 1.2f) Hold(Key.Space);

        float s = bus.steerInput;
        if (wantSteer > s + 0.04f) Hold(Key.D);
        else if (wantSteer < s - 0.04f) Hold(Key.A);
    }

    /// <summary>A new level (a new scene, a restart): start from the top of its route.</summary>
    void NewLevel(Levelsmanger lm, BusController bus)
    {
        level = lm;
        body = bus.GetComponent<BoxCollider>();
        street = Component.FindComponent<TrafficSystem>();
        Array.Clear(seen);
        next = 0;
        yieldFrames = ignorePeopleFrames = 0;
        stuckFrames = reversingFrames = 0;
        stopPressed = stopAhead = false;
        stopSignHold = turnSignFor = stopSignFor = 0;
    }

    // ---------- a drive to a bay ----------

    readonly BayCourse course = new();
    readonly WeakReference<Levelsmanger?> courseRef = new(null);
    int failedFrames;
    bool gearPedal;

    /// <summary>Top speeds on a drive to a bay, m/s: forward on the straights, and in reverse.</summary>
    public float parkCruise = 6f, reverseCruise = 2f;

    /// <summary>
    /// Follows the level's drive leg by leg: steers for a point ahead on the leg (backwards on a reverse leg),
    /// slows for bends and for the leg's end, stops there with the brake and changes gear with a fresh press
    /// of the pedal, and on the last leg stops with the bus's centre on the bay's, then holds still.
    /// </summary>
    void DriveToBay(BusController bus, Levelsmanger lm)
    {
        if (!courseRef.TryGetTarget(out var learnt) || !ReferenceEquals(learnt, lm)) { course.Learn(lm); courseRef.SetTarget(lm); }
        var fwd = Flat(bus.transform.forward);
        var pos = bus.transform.position;
        var rear = pos - fwd * bus.rearAxleOffset;
        float v = bus.speed;
        course.Locate(rear);
        int gear = course.Gear;
        if (bus.gear != gear)
        {
            // Stopped, then the leg's pedal pressed afresh swaps the gear.
            if (MathF.Abs(v) > 0.1f) { Hold(Key.Space); return; }
            gearPedal = !gearPedal;
            if (gearPedal) Hold(gear > 0 ? Key.W : Key.S);
            return;
        }
        float left = course.Left(rear, pos, fwd, lm.bay);
        if (!course.LastLeg && left <= 0.3f)
        {
            Hold(Key.Space);
            if (MathF.Abs(v) < 0.05f) { course.NextLeg(); Note(course.Gear > 0 ? "forward" : "reverse"); }
            return;
        }
        if (course.LastLeg && left <= 0.12f)
        {
            Hold(Key.Space);
            return;
        }
        float look = (gear > 0 ? 4.5f : 3.5f) + 0.5f * MathF.Abs(v);
        float wantSteer = BayCourse.Steer(bus, course.Ahead(look), gear);
        float want = gear > 0 ? parkCruise : reverseCruise;
        want = Math.Min(want, MathF.Sqrt(2.2f / Math.Max(course.BendAhead(14f), 1e-3f)));
        want = Math.Min(want, Math.Max(course.LastLeg ? 0.6f : 0.8f, MathF.Sqrt(2f * 0.9f * Math.Max(0, left))));
        float along = v * gear;
        if (along < want - 0.2f) Hold(gear > 0 ? Key.W : Key.S);
        else if (along > want + 0.5f) Hold(Key.Space);
        float s = bus.steerInput;
        if (wantSteer > s + 0.03f) Hold(Key.D);
        else if (wantSteer < s - 0.03f) Hold(Key.A);
    }

    void Hold(Key k) => held[(int)k] = true;

    void Note(string what) { if (Events.Count < Events.Capacity) Events.Add(what); }

    /// <summary>
    /// Closes a full-screen advertisement as a player does, with its close button once it offers one. Looked
    /// for a few times a second, and only away from the wheel (no ad comes up while the pilot drives).
    /// </summary>
    bool CloseAd(InputState input)
    {
        if (DriveStatus.State() == DriveStatus.Driving) return false;
        if (++adLook < 10) return false;
        adLook = 0;
        var close = World.Current.FindByName("ad_close_btn");
        if (close == null || !close.activeInHierarchy) return false;
        adLook = 10; // keep watching every frame while one is up
        var b = close.GetComponent<Button>();
        if (b == null || !b.interactable) return true;
        Press(input, b);
        Note("ad closed");
        return true;
    }

    /// <summary>On the completion panel, once the reward is paid and the buttons answer: next, or home after the last level.</summary>
    void AfterLevel(InputState input)
    {
        var gm = Gamemanger.instance;
        if (!playOn || !Component.IsAlive(gm) || gm!.isLeaving || gm.isCounting) { panelFor = 0; return; }
        var panel = gm.completion.complete_pannel;
        if (panel == null || !panel.activeInHierarchy) { panelFor = 0; return; }
        var next = gm.completion.nextbutton;
        var button = next != null && next.gameObject.activeInHierarchy ? next : PanelButton(panel, "home_complete_btn");
        if (button == null || !button.interactable || !button.isActiveAndEnabled) { panelFor = 0; return; }
        panelFor += Time.unscaledDeltaTime;
        if (panelFor < 0.6f) return; // a player reads the total first
        panelFor = 0;
        if (button != next) wentHome = true;
        Note(button == next ? "next" : "home");
        Press(input, button);
    }

    Button? PanelButton(GameObject panel, string name)
    {
        panelButtons.Clear();
        panel.GetComponentsInChildren(panelButtons);
        foreach (var b in panelButtons) if (b.gameObject.name == name) return b;
        return null;
    }

    /// <summary>Metres from the bus's nose to the stop sign's white line (negative once over it), or MaxValue.</summary>
    float StopLineAhead(Gamemanger gm, Vector3 pos, Vector3 fwd)
    {
        if (gm.stop_line == null) return float.MaxValue;
        float nose = body != null ? body.size.Z / 2 : 6f;
        return Vector3.Dot(Flat0(gm.stop_line.position) - Flat0(pos + fwd * nose), gm.stop_line.forward);
    }

    /// <summary>Metres from the bus's nose to a red light's stop line ahead, or MaxValue.</summary>
    float RedLightStop(Gamemanger gm, Vector3 pos, Vector3 fwd)
    {
        if (gm.red_light == null || !gm.red_light.activeInHierarchy || gm.red_collider == null || !gm.red_collider.activeInHierarchy) return float.MaxValue;
        var d = Flat0(gm.red_collider.transform.position) - Flat0(pos);
        float along = Vector3.Dot(d, fwd);
        float side = MathF.Abs(Vector3.Dot(d, new Vector3(-fwd.Z, 0, fwd.X)));
        float nose = body != null ? body.size.Z / 2 : 6f;
        if (along < nose || along > 60f || side > 9f) return float.MaxValue;
        return along - nose - 3.5f;
    }

    /// <summary>
    /// Metres from the nose to the tail of the nearest car in the bus's way (MaxValue if none): one going the
    /// bus's way (or standing) on the route ahead, or anything right before the nose.
    /// </summary>
    float CarAhead(BusController bus, Vector3 rear, Vector3 fwd)
    {
        if (street == null || body == null || level == null) return float.MaxValue;
        float toNose = bus.rearAxleOffset + body.size.Z / 2, half = body.size.X / 2;
        var nose = Flat0(rear) + fwd * toNose;
        float best = float.MaxValue;
        foreach (var c in street.cars)
        {
            if (c == null || !c.isActiveAndEnabled) continue;
            var at = Flat0(c.transform.position);
            if (Vector3.DistanceSquared(at, Flat0(rear)) > 60f * 60f) continue;
            var rel = at - nose;
            float ahead = Vector3.Dot(rel, fwd);
            if (ahead > -1f && ahead < 14f && MathF.Abs(rel.X * fwd.Z - rel.Z * fwd.X) < half + c.halfWidth + 0.5f)
                best = Math.Min(best, Math.Max(0f, ahead - c.halfLength));
            if (c.Speed > 0.5f && Vector3.Dot(Flat(c.transform.forward), fwd) < 0.3f) continue;
            float on = OnRoute(level.route, next, rear, at, half + 0.6f, 50f);
            if (on < float.MaxValue && on > toNose - 2f) best = Math.Min(best, Math.Max(0f, on - toNose - c.halfLength));
        }
        return best;
    }

    /// <summary>
    /// Metres the nose can still roll before a pedestrian on the route ahead (where one stands, or will be in a
    /// moment at its pace), or MaxValue. The route, not the line ahead, so people on a corner count.
    /// </summary>
    float PersonAhead(BusController bus, Vector3 rear, Vector3 fwd)
    {
        if (street == null || body == null || level == null) return float.MaxValue;
        var people = street.pedestrians;
        if (seenAt.Length < people.Count) { seenAt = new Vector3[people.Count]; seen = new bool[people.Count]; }
        float dt = Time.deltaTime;
        float toNose = bus.rearAxleOffset + body.size.Z / 2, reach = body.size.X / 2 + 1.8f;
        float best = float.MaxValue;
        for (int i = 0; i < people.Count; i++)
        {
            var p = people[i];
            if (p == null || !p.isActiveAndEnabled) { seen[i] = false; continue; }
            var now = Flat0(p.transform.position);
            var pace = seen[i] && dt > 0 ? (now - seenAt[i]) / dt : Vector3.Zero;
            seenAt[i] = now; seen[i] = true;
            if (Vector3.DistanceSquared(now, Flat0(rear)) > 45f * 45f) continue;
            for (float t = 0; t <= 1.51f; t += 0.75f)
            {
                var q = now + pace * t;
                // In a bend the nose swings off the route: someone right in front of it counts, on the route or not.
                var rel = q - (Flat0(rear) + fwd * toNose);
                float ahead = Vector3.Dot(rel, fwd);
                if (ahead > -0.5f && ahead < 15f && MathF.Abs(rel.X * fwd.Z - rel.Z * fwd.X) < reach)
                    best = Math.Min(best, toNose + Math.Max(0f, ahead));
                float at = OnRoute(level.route, next, rear, q, reach, 40f);
                // Beside the bus already: stopping would not help, and it is past the nose.
                if (at < toNose - 1f && ahead < 0f) continue;
                best = Math.Min(best, at);
            }
        }
        return best == float.MaxValue ? best : best - toNose - 3f;
    }

}
