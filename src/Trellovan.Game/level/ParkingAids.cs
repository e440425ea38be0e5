using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The help a bay level gives: the top-down view by itself while reversing (the driver's own choice of
/// view comes from <see cref="ViewCycle"/>), two guide lines on the ground where the tail will go while reversing, and a beep
/// that quickens as the tail nears a cone, a parked bus or a wall.
/// </summary>
public sealed class ParkingAids : Component
{
    public TopDownView? view;
    public LineRenderer? leftGuide, rightGuide;
    public AudioSource? beep;
    public bool autoWhileReversing = true;

    public const int GuidePoints = 10;
    const float GuideStep = 0.9f, BeepFrom = 4f, CloseBeep = 0.1f, FarBeep = 0.8f, SensorWidth = 0.8f;

    /// <summary>Metres from the tail to the nearest obstacle behind it while reversing (MaxValue otherwise).</summary>
    public float behind { get; private set; } = float.MaxValue;
    /// <summary>Seconds between two beeps now (0: silent).</summary>
    public float beepEvery { get; private set; }
    public bool reversing { get; private set; }

    readonly List<BoxCollider> obstacles = new(64);
    readonly List<BoxCollider> found = new(128);
    Levelsmanger? level;
    float beepIn;

    protected override void Update()
    {
        var gm = Gamemanger.instance;
        var lm = Levelsmanger.instance;
        var bay = ParkingRun.Bay;
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        bool inLevel = bay != null && bus != null && IsAlive(gm) && gm!.fuel_stop != 2;
        bool driving = inLevel && !gm!.isGamePause && gm.hud.drv_canvas != null && gm.hud.drv_canvas.activeInHierarchy;
        reversing = driving && bus!.gear < 0;
        if (view != null)
        {
            view.assist = inLevel && autoWhileReversing && reversing;
            // Reversing, the view looks behind the bus, clear of the pedals and the speedometer.
            if (inLevel) view.ahead = reversing ? -5f : 3f;
        }
        if (inLevel && !ReferenceEquals(lm, level)) Learn(lm!);
        Guides(bus);
        Sensor(bus);
    }

    void Learn(Levelsmanger lm)
    {
        level = lm;
        obstacles.Clear();
        found.Clear();
        lm.gameObject.GetComponentsInChildren(found, true);
        foreach (var b in found) if (!b.isTrigger && ParkingRun.IsObstacle(b.gameObject.tag)) obstacles.Add(b);
        cones = lm.GetComponent<ConeField>()?.cones ?? Array.Empty<Vector3>();
    }

    Vector3[] cones = Array.Empty<Vector3>();

    /// <summary>The rear corners' tracks for the next metres back, with the wheel as it is now.</summary>
    void Guides(BusController? bus)
    {
        bool show = reversing && bus != null;
        if (leftGuide != null && leftGuide.enabled != show) leftGuide.enabled = show;
        if (rightGuide != null && rightGuide.enabled != show) rightGuide.enabled = show;
        if (!show || leftGuide == null || rightGuide == null) return;
        var h = Flat(bus!.transform.forward);
        var box = bus.GetComponent<BoxCollider>();
        float half = box != null ? box.size.X / 2 : 1.28f, overhang = (box != null ? box.size.Z / 2 : 6f) - bus.rearAxleOffset;
        var rear = bus.transform.position - h * bus.rearAxleOffset;
        float k = MathF.Tan(bus.steerAngleDeg * MathF.PI / 180f) / Math.Max(1f, bus.wheelbase);
        leftGuide.positionCount = GuidePoints; rightGuide.positionCount = GuidePoints;
        for (int i = 0; i < GuidePoints; i++)
        {
            var r = PosePath.RightOf(h);
            var tail = rear - h * overhang + new Vector3(0, 0.12f, 0);
            leftGuide.SetPosition(i, tail - r * half);
            rightGuide.SetPosition(i, tail + r * half);
            // Back by a step: the track bends toward the wheel, so the heading turns away from it.
            rear -= h * GuideStep;
            h = PosePath.Turn(h, -k * GuideStep);
        }
    }

    /// <summary>The beep: silent beyond a few metres, quicker as the tail nears something.</summary>
    void Sensor(BusController? bus)
    {
        behind = float.MaxValue;
        if (reversing && bus != null)
        {
            var h = Flat(bus.transform.forward);
            var r = PosePath.RightOf(h);
            var box = bus.GetComponent<BoxCollider>();
            float half = box != null ? box.size.X / 2 : 1.28f, len = box != null ? box.size.Z / 2 : 6f;
            var tail = Flat0(bus.transform.position - h * len);
            for (int i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                if (!IsAlive(o) || !o.gameObject.activeInHierarchy) continue;
                // The sensors look back from the tail, a little wider than the bus: what stands beside it is not behind.
                var oh = PosePath.Heading(o.transform.yaw); var or = PosePath.RightOf(oh);
                var c = Flat0(o.transform.position);
                for (int k = 0; k < 5; k++)
                {
                    var q = k == 4 ? c : c + oh * ((k < 2 ? 0.5f : -0.5f) * o.size.Z) + or * ((k % 2 == 0 ? 0.5f : -0.5f) * o.size.X);
                    var d = q - tail;
                    float back = Vector3.Dot(d, -h), side = MathF.Abs(Vector3.Dot(d, r));
                    if (back < -0.3f || side > half + SensorWidth) continue;
                    behind = MathF.Min(behind, MathF.Max(0f, back));
                }
            }
            foreach (var c in cones)
            {
                var d = Flat0(c) - tail;
                float back = Vector3.Dot(d, -h), side = MathF.Abs(Vector3.Dot(d, r));
                if (back >= -0.3f && side <= half + SensorWidth) behind = MathF.Min(behind, MathF.Max(0f, back - ConeField.Radius));
            }
        }
        beepEvery = behind < BeepFrom ? CloseBeep + (FarBeep - CloseBeep) * Math.Clamp((behind - 0.4f) / (BeepFrom - 0.4f), 0f, 1f) : 0f;
        if (beepEvery <= 0) { beepIn = 0; return; }
        beepIn -= Time.deltaTime;
        if (beepIn > 0) return;
        beepIn = beepEvery;
        if (beep != null && beep.clip != null) beep.PlayOneShot(beep.clip);
    }

    static Vector3 Flat0(Vector3 v) => new(v.X, 0, v.Z);
    static Vector3 Flat(Vector3 v) { v.Y = 0; return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v); }
}
