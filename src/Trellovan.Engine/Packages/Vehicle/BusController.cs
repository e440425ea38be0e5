using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// A city bus on a rigid body, driven as a bicycle model: the rear axle never slides sideways, the heading
/// turns at speed / wheelbase × tan(steer), and the body's velocity is set along that every frame, so the
/// bus grips like a heavy vehicle and never drifts. Walls and traffic still stop it: the forward speed is
/// read back from the body, which the contacts have already changed.
/// <para>
/// Inputs: keys and gamepad at all times, plus the on-screen controls of <see cref="DriveControls"/>.
/// Throttle accelerates; brake slows and, once stopped, engages reverse; the hard brake (Space or the
/// on-screen brake button) only ever stops.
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
    public float steerRate = 2.2f;       // full lock per second from the keys
    public float steerReturnRate = 3f;   // back to straight when the keys are released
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

    /// <summary>Raised when reverse is engaged (the game plays its reversing sound).</summary>
    public event Action? ReverseEngaged;
    /// <summary>Raised when the gear goes back to drive.</summary>
    public event Action? DriveEngaged;

    float wheelSpin;
    const float StopSpeed = 0.35f;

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
        return MathF.Min(max, MathF.Atan(corneringGrip * wheelbase / v2));
    }

    protected internal override void Awake()
    {
        rigid = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
    }

    protected internal override void OnEnable() { if (isPlayer) VehicleSceneManager.Instance.SignIn(this); }
    protected internal override void OnDisable() => VehicleSceneManager.Instance.SignOut(this);

    /// <summary>Stops the engine: no drive until it is started again.</summary>
    public void KillEngine()
    {
        engineRunning = false;
        throttleInput = 0;
    }

    public void StartEngine() => engineRunning = true;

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

    protected internal override void Update()
    {
        if (rigid == null) return;
        float dt = Time.deltaTime;
        var controls = DriveControls.Current;
        controls.Read(out float touchThrottle, out float touchBrake, out float touchSteer, out bool wheelHeld, out bool hardBrakeHeld);

        float throttle = Math.Clamp(Input.Throttle + touchThrottle, 0f, 1f);
        float brake = Math.Clamp(Input.Brake + touchBrake, 0f, 1f);
        bool hardBrake = hardBrakeHeld || Input.GetKey(Key.Space) || World.Current.Input.GamepadA;
        float steerTarget = wheelHeld ? touchSteer : Math.Clamp(Input.Steer + touchSteer, -1f, 1f);

        if (rigid.isKinematic)
        {
            // Frozen: physics and the inputs leave the body alone; the wheel still turns in the driver's hands.
            speed = 0;
            throttleInput = brakeInput = 0;
            SteerToward(steerTarget, dt);
            EngineRpm01 = Approach(EngineRpm01, engineRunning ? 0.15f : 0f, dt * 2f);
            TurnWheels(dt);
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

        // Which pedal drives and which slows depends on the gear; a stopped bus swaps gear on the other pedal.
        float drive, slow;
        if (gear > 0)
        {
            drive = throttle; slow = brake;
            if (brake > 0 && throttle <= 0 && MathF.Abs(v) < StopSpeed) { SetGear(-1); drive = brake; slow = 0; }
        }
        else
        {
            drive = brake; slow = throttle;
            if (throttle > 0 && MathF.Abs(v) < StopSpeed) { SetGear(1); drive = throttle; slow = 0; }
        }
        if (hardBrake) { drive = 0; slow = 1.1f; }

        float vmax = gear > 0 ? TopSpeed : ReverseTopSpeed;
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
        float decel = slow * brakeDecel + (drive > 0 ? 0 : coastDecel);
        along = MoveTo(along, 0, decel * dt);
        v = along * dir;
        if (MathF.Abs(v) < 0.02f && drive <= 0) v = 0;
        speed = v;

        SteerToward(steerTarget, dt);
        float delta = steerInput * SteerLimitAt(v);
        steerAngleDeg = delta * 180f / MathF.PI;

        // Bicycle model about the rear axle; steering right lowers the yaw.
        float yawRate = -v / wheelbase * MathF.Tan(delta);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        var side = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw)); // how the heading moves as yaw grows
        rigid.velocity = fwd * v + side * (rearAxleOffset * yawRate);
        rigid.yawRate = yawRate;

        float revs = MathF.Abs(v) / TopSpeed;
        float rpmTarget = engineRunning ? 0.18f + 0.55f * revs + 0.27f * drive : 0f;
        EngineRpm01 = Approach(EngineRpm01, Math.Clamp(rpmTarget, 0f, 1f), dt * 3f);
        TurnWheels(dt);
    }

    void SteerToward(float target, float dt)
    {
        bool returning = MathF.Abs(target) < MathF.Abs(steerInput) || MathF.Sign(target) != MathF.Sign(steerInput);
        float rate = returning ? steerReturnRate : steerRate;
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
