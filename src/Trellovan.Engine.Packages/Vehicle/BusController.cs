using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// A city bus on a rigid body, driven as a bicycle model: the rear axle never slides sideways, the heading
/// turns at speed / wheelbase × tan(steer), and the body's velocity is set along that every frame, so the
/// bus grips like a heavy vehicle and never drifts. Walls and traffic still stop it: the forward speed is
/// read back from the body, which the contacts have already changed.
/// <para>
/// Inputs: keys and gamepad at all times, plus the on-screen controls of <see cref="DriveControls"/>.
/// Throttle accelerates; brake slows and stops. A firm stop never rolls on backwards by itself: reverse
/// engages when the brake is pressed afresh at a standstill, or when it is kept held there for
/// <see cref="reverseHoldSeconds"/> (the HUD shows <see cref="reverseHold01"/> filling). The throttle takes a
/// reversing bus back to drive by the same rule. The hard brake (Space or the on-screen brake button) only
/// ever stops.
/// </para>
/// <para>
/// Contacts: the body's velocity after the physics step is compared with the one asked for. A glancing
/// touch (a kerb post, a wall met at a shallow angle) keeps most of the speed and turns the bus along what
/// it touched, so it slides on; a head-on hit is left to the contact, which stops the bus.
/// </para>
/// </summary>
public sealed class BusController : Component
{
    // Handling, as the bus template sets it.
    public float topSpeedKmh = 60f;
    public float reverseTopSpeedKmh = 12f;
    /// <summary>Time from standstill to 40 km/h at full throttle.</summary>
    public float zeroTo40Seconds = 8f;
    public float brakeDecel = 6.5f;      // m/s² at full brake
    public float coastDecel = 0.35f;     // rolling resistance and engine braking
    public float wheelbase = 6.4f;       // metres, front axle to rear axle
    /// <summary>Distance from the body's centre back to the rear axle, about which the bus really turns.</summary>
    public float rearAxleOffset = 3.1f;
    public float maxSteerDeg = 32f;
    /// <summary>Sideways acceleration the steering will ask for at speed; above it the lock is limited.</summary>
    public float corneringGrip = 3.6f;
    public float steerRate = 2.2f;       // full lock per second for the mouse's wheel and the stick
    public float steerReturnRate = 3f;   // back to straight when the wheel is let go
    /// <summary>The keys (and the on-screen arrows) turn the wheel this many times faster from 25 km/h on (from 15 km/h up):
    /// a key is all or nothing, so the lock must follow it at once and settle at once, or a short correction lands late
    /// and goes too far. At a crawl (parking, a tight yard) they keep the wheel's pace, which doses better.</summary>
    public float keyRateFactor = 2.3f;
    /// <summary>Full lock back to straight per second when a steering key is let go.</summary>
    public float keyReturnRate = 8f;
    /// <summary>Share of the lock a held key asks for at 50 km/h and above (all of it at walking pace).</summary>
    public float keyLockAtSpeed = 0.55f;
    /// <summary>Seconds the brake is kept held at a standstill before reverse engages.</summary>
    public float reverseHoldSeconds = 0.8f;
    /// <summary>Contacts that meet the heading at less than this (sine of the angle) slide instead of stopping.</summary>
    public float glancingLimit = 0.75f;
    /// <summary>Pressed into a fixed thing squarer than this (sine of the angle), the bus stands; any slant slides.</summary>
    public float squareOnLimit = 0.97f;
    /// <summary>A wheel meets a kerb at less than this (sine of the angle) and scrubs along it instead of climbing.</summary>
    public float kerbClimbLimit = 0.4f;
    /// <summary>Half the distance between the left and right wheels.</summary>
    public float halfTrack = 1.05f;
    public float wheelRadius = 0.5f;
    public bool isPlayer = true;
    /// <summary>Pressing the throttle with the engine off starts it again (once the body is released).</summary>
    public bool autoStart = true;

    // Visual parts the controller turns; optional.
    public Transform[] steeredWheels = Array.Empty<Transform>();
    public Transform[] wheels = Array.Empty<Transform>();

    public Rigidbody rigid { get; private set; } = null!;
    /// <summary>Signed speed along the heading, m/s (negative while reversing).</summary>
    public float speed { get; private set; }
    public float speedKmh => speed * 3.6f;
    /// <summary>The wheel's position, -1 (full left) .. 1 (full right).</summary>
    public float steerInput { get; private set; }
    public float steerAngleDeg { get; private set; }
    /// <summary>1 drive, -1 reverse.</summary>
    public int gear { get; private set; } = 1;
    public bool engineRunning { get; private set; } = true;
    /// <summary>Engine speed 0..1, for the engine sound's pitch.</summary>
    public float EngineRpm01 { get; private set; }
    public float throttleInput { get; private set; }
    public float brakeInput { get; private set; }
    /// <summary>0..1 while the opposite pedal is held at a standstill, on its way to swapping the gear; 0 otherwise.</summary>
    public float reverseHold01 { get; private set; }
    /// <summary>Counts glancing contacts the bus slid along (for the tests and the log).</summary>
    public int slides { get; private set; }
    /// <summary>Times the bus met a kerb from the road: a wheel climbed it or scrubbed along it.</summary>
    public int kerbHits { get; private set; }
    /// <summary>Which side the last kerb met from the road was on: 1 the bus's right, -1 its left.</summary>
    public int lastKerbSide { get; private set; }
    /// <summary>How many wheels stand on raised ground (a pavement, a block) now.</summary>
    public int wheelsOffRoad { get; private set; }
    /// <summary>The surface under most of the wheels (road where the scene has no <see cref="GroundField"/>).</summary>
    public Surface surface { get; private set; }
    /// <summary>How the body rides on uneven ground: height of its centre, nose-up pitch and left-up roll in radians.</summary>
    public float rideHeight { get; private set; }
    public float ridePitch { get; private set; }
    public float rideRoll { get; private set; }

    /// <summary>Raised when a wheel meets a kerb from the road.</summary>
    public event Action? KerbMet;

    /// <summary>Raised when reverse is engaged (the game plays its reversing sound).</summary>
    public event Action? ReverseEngaged;
    /// <summary>Raised when the gear goes back to drive.</summary>
    public event Action? DriveEngaged;

    float wheelSpin;
    bool keyed;   // the last steering came from the keys (they settle faster than the wheel)
    const float StopSpeed = 0.35f;
    // Gear swap at a standstill: was the opposite pedal up at some moment since the bus stopped?
    bool pedalUpSinceStop;
    float swapHeld;
    // Contact reading: the velocity last asked of the body, and the surface slid along lately.
    Vector3 asked;
    bool askedValid;
    Vector3 wallNormal;
    float wallFor;
    Vector3 edgeAside;  // pressed against a post off the middle of the nose: the way the bus steps round it
    // Kerbs: what each wheel stood on last frame (front left, front right, rear left, rear right).
    KerbLayout? kerbs;
    int kerbSearch;
    readonly KerbLayout.Ground[] wheelGround = new KerbLayout.Ground[4];
    float sinceKerb = 10f, lift;
    Vector3 lastFlat = new(float.MaxValue, 0, 0);
    // Uneven ground: the field, what its surface under the wheels does, and where the body last rode.
    GroundField? ground;
    int groundSearch;
    float grip = 1f, drag, topShare = 1f;
    Vector3 lastRide = new(float.MaxValue, 0, 0);

    public float TopSpeed => topSpeedKmh / 3.6f;
    public float ReverseTopSpeed => reverseTopSpeedKmh / 3.6f;

    /// <summary>Peak acceleration of a(v) = a0·(1 − (v/vmax)²), chosen so 0–40 km/h takes zeroTo40Seconds.</summary>
    public float PeakAcceleration
    {
        get
        {
            float vm = TopSpeed, v40 = 40f / 3.6f;
            float ratio = Math.Min(v40 / vm, 0.98f);
            return vm * MathF.Atanh(ratio) / Math.Max(0.5f, zeroTo40Seconds);
        }
    }

    /// <summary>The steering lock allowed at the current speed, in radians.</summary>
    public float SteerLimitRad => SteerLimitAt(speed);

    public float SteerLimitAt(float v)
    {
        float max = maxSteerDeg * MathF.PI / 180f;
        float v2 = v * v;
        if (v2 < 1e-3f) return max;
        return MathF.Min(max, MathF.Atan(corneringGrip * grip * wheelbase / v2));
    }

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        // The body slides on what it touches; the slide and its losses are worked out here (see ReadContacts).
        var box = GetComponent<BoxCollider>();
        if (box != null) box.friction = 0f;
    }

    protected override void OnEnable() { if (isPlayer) VehicleSceneManager.Instance.SignIn(this); }
    protected override void OnDisable() => VehicleSceneManager.Instance.SignOut(this);

    /// <summary>Stops the engine: no drive until it is started again.</summary>
    public void KillEngine()
    {
        engineRunning = false;
        throttleInput = 0;
    }

    public void StartEngine() => engineRunning = true;

    /// <summary>A fresh start: standing still in drive, the wheels straight, the engine running.</summary>
    public void ResetToRest()
    {
        speed = 0; steerInput = 0; steerAngleDeg = 0; throttleInput = brakeInput = 0;
        askedValid = false; wallFor = 0; reverseHold01 = 0; swapHeld = 0; pedalUpSinceStop = false;
        engineRunning = true;
        SetGear(1);
        if (rigid != null) { rigid.velocity = Vector3.Zero; rigid.yawRate = 0; }
    }

    /// <summary>The on-screen reverse control: swaps drive and reverse while the bus is (almost) stopped.</summary>
    public void ToggleReverse()
    {
        if (MathF.Abs(speed) > StopSpeed * 4) return;
        SetGear(gear == 1 ? -1 : 1);
    }

    void SetGear(int g)
    {
        if (gear == g) return;
        gear = g;
        if (g < 0) ReverseEngaged?.Invoke(); else DriveEngaged?.Invoke();
    }

    protected override void Update()
    {
        if (rigid == null) return;
        float dt = Time.deltaTime;
        var controls = DriveControls.Current;
        controls.Read(out float touchThrottle, out float touchBrake, out float touchSteer, out bool wheelHeld, out bool hardBrakeHeld);

        float throttle = Math.Clamp(Input.Throttle + touchThrottle, 0f, 1f);
        float brake = Math.Clamp(Input.Brake + touchBrake, 0f, 1f);
        bool hardBrake = hardBrakeHeld || Bindings.Held(DriveAction.BrakeButton);
        // The mouse's wheel and the stick say how far to turn; a key says which way, and the lock it asks for
        // shrinks with speed, so a key held at speed is a lane change, not a swerve.
        float keys = wheelHeld ? 0f : Math.Clamp(Input.SteerKeys + touchSteer, -1f, 1f);
        float steerTarget;
        if (wheelHeld) { steerTarget = touchSteer; keyed = false; }
        else if (keys != 0) { steerTarget = keys * KeyLockAt(speed); keyed = true; }
        else { steerTarget = Input.SteerStick; if (steerTarget != 0) keyed = false; }

        if (rigid.isKinematic)
        {
            // Frozen: physics and the inputs leave the body alone; the wheel still turns in the driver's hands.
            speed = 0;
            throttleInput = brakeInput = 0;
            askedValid = false; wallFor = 0; reverseHold01 = 0; swapHeld = 0;
            SteerToward(steerTarget, dt);
            EngineRpm01 = Approach(EngineRpm01, engineRunning ? 0.15f : 0f, dt * 2f);
            TurnWheels(dt);
            Ride(dt);
            return;
        }
        if (dt <= 0) return;

        if (!engineRunning && autoStart && (throttle > 0 || brake > 0)) engineRunning = true;
        if (!engineRunning) { throttle = 0; if (gear < 0) brake = 0; }
        throttleInput = throttle;
        brakeInput = Math.Max(brake, hardBrake ? 1f : 0f);

        var fwd = transform.forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        float v = Vector3.Dot(rigid.velocity, fwd);
        ReadGround(fwd);

        // Sliding along a surface the body moves along it, not along the heading: that is the speed it has.
        // Never more than it had: the push out of the surface and the swing of the tail are no drive.
        if (wallFor > 0 && askedValid) { var flat = rigid.velocity; flat.Y = 0; v = MathF.Sign(v == 0 ? speed : v) * MathF.Min(MathF.Max(MathF.Abs(v), flat.Length()), MathF.Abs(speed)); }
        v = ReadContacts(fwd, v, dt);
        PressedAgainstFixed(fwd, v, throttle, brake);

        // Which pedal drives and which slows depends on the gear; at a standstill the other pedal swaps it.
        float drive, slow;
        bool standing = MathF.Abs(v) < StopSpeed;
        if (gear > 0)
        {
            drive = throttle; slow = brake;
            if (Swap(standing, brake > 0 && throttle <= 0, dt)) { SetGear(-1); drive = brake; slow = 0; }
        }
        else
        {
            drive = brake; slow = throttle;
            if (Swap(standing, throttle > 0 && brake <= 0, dt)) { SetGear(1); drive = throttle; slow = 0; }
        }
        if (hardBrake) { drive = 0; slow = 1.1f; }

        float vmax = (gear > 0 ? TopSpeed : ReverseTopSpeed) * topShare;
        float dir = gear;                        // the way the drive pushes
        float along = v * dir;                   // speed in the drive's direction
        if (drive > 0 && along >= -StopSpeed)
        {
            float a0 = gear > 0 ? PeakAcceleration : PeakAcceleration * 0.8f;
            float r = Math.Clamp(along / vmax, 0f, 1f);
            along += a0 * drive * (1 - r * r) * dt;
            along = Math.Min(along, vmax);
        }
        else if (drive > 0)
        {
            along = MoveTo(along, 0, brakeDecel * drive * dt); // rolling the wrong way: the drive brakes first
        }
        float decel = slow * brakeDecel * grip + (drive > 0 ? 0 : coastDecel) + drag;
        along = MoveTo(along, 0, decel * dt);
        // Onto mud or water faster than it lets the bus go: it drags the bus down to that.
        if (topShare < 1f && MathF.Abs(along) > vmax) along = MoveTo(along, MathF.Sign(along) * vmax, (1f + 2f * drag) * dt);
        v = along * dir;
        if (MathF.Abs(v) < 0.02f && drive <= 0) v = 0;
        v = MeetKerbs(fwd, v, dt);
        speed = v;

        SteerToward(steerTarget, dt);
        float delta = steerInput * SteerLimitAt(v);
        steerAngleDeg = delta * 180f / MathF.PI;

        // Bicycle model about the rear axle; steering right lowers the yaw.
        float yawRate = -v / wheelbase * MathF.Tan(delta);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        var side = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw)); // how the heading moves as yaw grows
        var vel = fwd * v + side * (rearAxleOffset * yawRate);
        if (wallFor > 0)
        {
            // Sliding along a surface: never press into it, and swing the heading along it.
            wallFor -= dt;
            float into = Vector3.Dot(vel, wallNormal);
            if (into < 0)
            {
                // Along the surface at the same speed, not the heading's speed shrunk by the angle.
                float keep = vel.Length();
                vel -= wallNormal * into;
                if (vel.LengthSquared() > 1e-4f) vel = Vector3.Normalize(vel) * keep;
            }
            if (edgeAside != Vector3.Zero)
            {
                // Round a post: the corner that met it steps aside while the drive pushes on, heading kept.
                if (drive > 0) vel += edgeAside * 1.5f;
            }
            else
            {
                var tangent = Vector3.Normalize(new Vector3(-wallNormal.Z, 0, wallNormal.X));
                if (Vector3.Dot(tangent, fwd) < 0) tangent = -tangent;
                float off = MathF.IEEERemainder(MathF.Atan2(tangent.X, tangent.Z) - yaw, MathF.Tau);
                // Pushed along it by the drive, the bus swings round even while it hardly moves yet.
                yawRate += Math.Clamp(off * 4f, -1.2f, 1.2f) * MathF.Min(1f, MathF.Max(MathF.Abs(v), drive > 0 ? 1.5f : 0f) / 3f);
            }
        }
        else edgeAside = Vector3.Zero;
        rigid.velocity = vel;
        rigid.yawRate = yawRate;
        asked = vel; askedValid = true;

        float revs = MathF.Abs(v) / TopSpeed;
        float rpmTarget = engineRunning ? 0.18f + 0.55f * revs + 0.27f * drive : 0f;
        EngineRpm01 = Approach(EngineRpm01, Math.Clamp(rpmTarget, 0f, 1f), dt * 3f);
        TurnWheels(dt);
        Ride(dt);
    }

    GroundField? FindGround()
    {
        if (ground != null && (!IsAlive(ground) || !ground.isActiveAndEnabled)) ground = null;
        if (ground == null && groundSearch-- <= 0) { groundSearch = 60; ground = FindComponent<GroundField>(); }
        return ground;
    }

    /// <summary>How the surface under the four wheels grips and drags, on average; the one under most of them is <see cref="surface"/>.</summary>
    void ReadGround(Vector3 fwd)
    {
        var g = FindGround();
        if (g == null) { grip = 1f; drag = 0; topShare = 1f; surface = Surface.Road; return; }
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var rear = transform.position - fwd * rearAxleOffset;
        float gr = 0, dr = 0, top = 0;
        Span<int> count = stackalloc int[5];
        for (int i = 0; i < 4; i++)
        {
            var p = (i < 2 ? rear + fwd * wheelbase : rear) + right * (i % 2 == 0 ? -halfTrack : halfTrack);
            var s = g.SurfaceAt(p);
            var f = GroundField.Feel(s);
            gr += f.grip; dr += f.drag; top += f.topSpeed;
            count[(int)s]++;
        }
        grip = gr / 4; drag = dr / 4; topShare = top / 4;
        int most = 0;
        for (int k = 1; k < 5; k++) if (count[k] > count[most]) most = k;
        surface = (Surface)most;
    }

    /// <summary>
    /// The body on uneven ground: its height is the wheels' mean, it pitches with the ground between the axles and
    /// rolls with it between the sides, easing as a suspension does. The physics body stays in the ground plane.
    /// </summary>
    void Ride(float dt)
    {
        var g = FindGround();
        if (g == null) return;
        var fwd = transform.forward; fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var p = transform.position;
        var rear = p - fwd * rearAxleOffset;
        var front = rear + fwd * wheelbase;
        float fl = g.Height(front - right * halfTrack), fr = g.Height(front + right * halfTrack);
        float rl = g.Height(rear - right * halfTrack), rr = g.Height(rear + right * halfTrack);
        float y = (fl + fr + rl + rr) / 4;
        float pitch = MathF.Atan(((fl + fr) - (rl + rr)) / 2 / wheelbase);
        float roll = MathF.Atan(((fl + rl) - (fr + rr)) / 2 / (2 * halfTrack));
        var flat = new Vector3(p.X, 0, p.Z);
        bool moved = Vector3.DistanceSquared(flat, lastRide) > 9f;
        lastRide = flat;
        float k = moved ? 1f : Math.Clamp(dt * 14f, 0f, 1f);
        rideHeight += (y - rideHeight) * k;
        ridePitch += (pitch - ridePitch) * k;
        rideRoll += (roll - rideRoll) * k;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        transform.position = new Vector3(p.X, rideHeight, p.Z);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -ridePitch)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rideRoll);
    }

    /// <summary>
    /// True when the pedal that swaps the gear should swap it now: pressed afresh at a standstill, or kept
    /// held there for <see cref="reverseHoldSeconds"/> (a firm stop is not a request to drive the other way).
    /// </summary>
    bool Swap(bool standing, bool pedal, float dt)
    {
        if (!standing) { pedalUpSinceStop = !pedal; swapHeld = 0; reverseHold01 = 0; return false; }
        if (!pedal) { pedalUpSinceStop = true; swapHeld = 0; reverseHold01 = 0; return false; }
        if (pedalUpSinceStop) { swapHeld = 0; reverseHold01 = 0; return true; }
        swapHeld += dt;
        reverseHold01 = Math.Clamp(swapHeld / Math.Max(0.05f, reverseHoldSeconds), 0f, 1f);
        if (swapHeld < reverseHoldSeconds) return false;
        swapHeld = 0; reverseHold01 = 0;
        return true;
    }

    /// <summary>
    /// The forward speed after this step's contacts. What the contacts took from the velocity asked for tells
    /// the surface's normal and how squarely it was met: a glancing touch keeps most of the speed and starts
    /// a slide along the surface; a square hit keeps what the contact left, which is about nothing.
    /// </summary>
    float ReadContacts(Vector3 fwd, float v, float dt)
    {
        if (!askedValid) return v;
        var push = rigid.velocity - asked;
        push.Y = 0;
        if (push.LengthSquared() < 0.09f || asked.LengthSquared() < 0.25f) return v;
        var n = Vector3.Normalize(push);
        float dir = MathF.Sign(speed == 0 ? v : speed);
        if (dir == 0) return v;
        float square = -Vector3.Dot(fwd * dir, n); // 1: straight into it
        if (wallFor > 0 && square < 0.9f)
        {
            // Still sliding: the swing of the nose keeps touching the surface, and that only scrubs a little.
            if (Vector3.Dot(n, wallNormal) > 0.7f) wallNormal = n;
            wallFor = 0.3f;
            return dir * MathF.Max(MathF.Abs(v), MathF.Abs(speed) * (1f - 0.4f * dt));
        }
        if (square <= 0) return v;                 // struck from behind or beside: the body took it
        if (square >= glancingLimit) { wallFor = 0; return v; }
        wallNormal = n; wallFor = 0.3f; slides++;
        float kept = MathF.Abs(speed) * (1f - 0.7f * square);
        return dir * MathF.Max(MathF.Abs(v), kept);
    }

    /// <summary>
    /// Held against a wall or a post at a slant, the bus slides along it, however slowly it moves: the contact
    /// takes the speed into it, the drive pushes along it, and the heading swings round. Only a square push
    /// stands (as a real bus would).
    /// </summary>
    void PressedAgainstFixed(Vector3 fwd, float v, float throttle, float brake)
    {
        if (rigid.TouchingFixed(out var n, out var at, out float smallest) == 0 || n == Vector3.Zero) return;
        float dir = MathF.Abs(v) > StopSpeed ? MathF.Sign(v) : gear > 0 ? (throttle > 0 ? 1 : 0) : (brake > 0 ? -1 : 0);
        if (dir == 0) return;
        // A post met off the middle of the nose (or the tail) pushes that corner aside: the bus edges round it.
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var box = GetComponent<BoxCollider>();
        float half = box != null ? box.size.X / 2 : 1.3f;
        float lateral = Vector3.Dot(at - transform.position, right);
        bool post = smallest < 1f && MathF.Abs(Vector3.Dot(n, fwd)) > 0.9f && MathF.Abs(lateral) > 0.15f * half;
        if (post) n = Vector3.Normalize(n - right * (MathF.Sign(lateral) * 0.6f * MathF.Abs(lateral) / half));
        float into = -Vector3.Dot(fwd * dir, n);
        if (into <= 0.05f || into >= squareOnLimit) return;
        edgeAside = post ? -right * MathF.Sign(lateral) : Vector3.Zero;
        if (wallFor <= 0) slides++;
        wallNormal = n; wallFor = 0.3f;
    }

    /// <summary>
    /// The wheels against the kerbs. A wheel that reaches raised ground from the road climbs it with a bump that
    /// costs some speed, or, met at a shallow angle, scrubs along it: the bus is set back off the kerb and turns
    /// along it. The body rises with the wheels that stand up there. Returns the speed after the bump.
    /// </summary>
    float MeetKerbs(Vector3 fwd, float v, float dt)
    {
        sinceKerb += dt;
        if (kerbs != null && (!IsAlive(kerbs) || !kerbs.isActiveAndEnabled)) kerbs = null;
        if (kerbs == null && kerbSearch-- <= 0) { kerbSearch = 60; kerbs = FindComponent<KerbLayout>(); if (kerbs != null) ResetWheels(); }
        if (kerbs == null) { wheelsOffRoad = 0; return v; }
        var flat = transform.position; flat.Y = 0;
        // Put somewhere else (a restart, the pumps): the wheels stand where they stand, with no bump.
        if (Vector3.DistanceSquared(flat, lastFlat) > 9f) ResetWheels();
        lastFlat = flat;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var rear = flat - fwd * rearAxleOffset;
        var front = rear + fwd * wheelbase;
        bool anyBefore = false;
        for (int i = 0; i < 4; i++) anyBefore |= wheelGround[i] == KerbLayout.Ground.Raised;
        int up = 0;
        bool met = false;
        for (int i = 0; i < 4; i++)
        {
            var p = (i < 2 ? front : rear) + right * (i % 2 == 0 ? -halfTrack : halfTrack);
            var g = kerbs.At(p, out var n, out float depth);
            if (g == KerbLayout.Ground.Raised && wheelGround[i] == KerbLayout.Ground.Road && MathF.Abs(v) > 0.05f)
            {
                met = true;
                var travel = fwd * MathF.Sign(v);
                float square = -Vector3.Dot(travel, n);
                bool leading = (i < 2) == (v > 0);
                // Steered onto it on purpose, the wheel climbs however shallow the angle; drifting onto it, it scrubs.
                float kerbSide = Vector3.Dot(-n, right); // > 0: the kerb is on the right
                lastKerbSide = kerbSide >= 0 ? 1 : -1;
                bool steeredOn = MathF.Sign(kerbSide) == MathF.Sign(steerInput) && MathF.Abs(steerInput) > 0.35f;
                if (leading && square < kerbClimbLimit && !steeredOn)
                {
                    // Too shallow to climb: the tyre scrubs along the kerb and the bus is turned along it.
                    var at = transform.position + n * (depth + 0.03f);
                    transform.position = at;
                    wallNormal = n; wallFor = 0.3f; slides++;
                    v *= 1f - 0.08f * MathF.Max(0, square);
                    g = KerbLayout.Ground.Road;
                }
                else v *= 1f - (leading ? 0.22f : 0.08f) * Math.Clamp(square, 0.2f, 1f);
            }
            wheelGround[i] = g;
            if (g != KerbLayout.Ground.Road) up++;
        }
        if (met && !anyBefore && sinceKerb > 2.5f) { kerbHits++; KerbMet?.Invoke(); }
        if (met) sinceKerb = 0;
        wheelsOffRoad = up;
        lift = Approach(lift, kerbs.height * up / 4f, dt * 12f);
        var pos = transform.position;
        if (MathF.Abs(pos.Y - lift) > 1e-4f) transform.position = new Vector3(pos.X, lift, pos.Z);
        return v;
    }

    void ResetWheels()
    {
        if (kerbs == null) return;
        var fwd = transform.forward; fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        var rear = transform.position - fwd * rearAxleOffset; rear.Y = 0;
        for (int i = 0; i < 4; i++)
            wheelGround[i] = kerbs.At((i < 2 ? rear + fwd * wheelbase : rear) + right * (i % 2 == 0 ? -halfTrack : halfTrack), out _, out _);
    }

    /// <summary>The share of the lock a held steering key asks for at a speed (m/s).</summary>
    public float KeyLockAt(float v)
    {
        float t = Math.Clamp((MathF.Abs(v) * 3.6f - 15f) / 35f, 0f, 1f);
        return 1f + (keyLockAtSpeed - 1f) * t;
    }

    /// <summary>How fast the wheel moves toward what is asked, per second: (turning further, coming back).</summary>
    public (float turn, float back) SteerRates => keyed ? KeyRatesAt(speed) : (steerRate, steerReturnRate);

    /// <summary>How fast a steering key turns the wheel and lets it come back at a speed (m/s), per second.</summary>
    public (float turn, float back) KeyRatesAt(float v)
    {
        float t = Math.Clamp((MathF.Abs(v) * 3.6f - 15f) / 10f, 0f, 1f);
        return (steerRate * (1f + (keyRateFactor - 1f) * t), steerReturnRate + (keyReturnRate - steerReturnRate) * t);
    }

    void SteerToward(float target, float dt)
    {
        bool returning = MathF.Abs(target) < MathF.Abs(steerInput) || MathF.Sign(target) != MathF.Sign(steerInput);
        var (turn, back) = SteerRates;
        float rate = returning ? back : turn;
        steerInput = MoveTo(steerInput, Math.Clamp(target, -1f, 1f), rate * dt);
    }

    void TurnWheels(float dt)
    {
        wheelSpin += speed / Math.Max(0.1f, wheelRadius) * dt;
        if (wheelSpin > MathF.Tau) wheelSpin -= MathF.Tau; else if (wheelSpin < -MathF.Tau) wheelSpin += MathF.Tau;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelSpin);
        for (int i = 0; i < wheels.Length; i++) if (wheels[i] != null) wheels[i].localRotation = spin;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steerAngleDeg * MathF.PI / 180f);
        for (int i = 0; i < steeredWheels.Length; i++) if (steeredWheels[i] != null) steeredWheels[i].localRotation = steer * spin;
    }

    static float MoveTo(float v, float target, float step)
    {
        if (v < target) return MathF.Min(v + step, target);
        return MathF.Max(v - step, target);
    }

    static float Approach(float v, float target, float t) => v + (target - v) * Math.Clamp(t, 0f, 1f);
}
