using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// A view straight down onto the player's vehicle, turned with it so that its nose points up the screen:
/// the bus, its lines and what stands round it at a glance. It draws while <see cref="on"/> or <see cref="assist"/> is set (its
/// camera's priority puts it over the chase view); <see cref="ahead"/> moves the middle of the view along
/// the vehicle, behind it (negative) while reversing.
/// </summary>
public sealed class TopDownView : Component
{
    /// <summary>What to follow; the active player vehicle when empty.</summary>
    public Transform? target;
    public bool on;
    /// <summary>Shown for a driving aid (reversing into a bay) besides the driver's own choice.</summary>
    public bool assist;
    public float height = 30f;
    public float ahead;
    /// <summary>On the move the view reaches further the way the vehicle goes: this many seconds of its speed
    /// further along, up to <see cref="leadMax"/> metres, and a little higher, so a bend or a post comes into
    /// sight in time to steer for it.</summary>
    public float leadSeconds = 1.2f, leadMax = 8f, climbPerSpeed = 1.4f, climbMax = 8f;
    float lead, climb;
    Trellovan.Engine.Camera? view;

    protected override void Awake() => view = GetComponent<Trellovan.Engine.Camera>();

    protected override void LateUpdate()
    {
        var t = target != null && GameObject.IsAlive(target.gameObject) ? target : VehicleSceneManager.Instance.activePlayerVehicle?.transform;
        bool show = (on || assist) && t != null;
        if (view != null && view.enabled != show) view.enabled = show;
        if (!show) { lead = climb = 0; return; }
        var f = t!.forward; f.Y = 0;
        f = f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
        float v = VehicleSceneManager.Instance.activePlayerVehicle is { } bus && bus.transform == t ? bus.speed : 0f;
        float k = Math.Clamp(2f * Time.deltaTime, 0f, 1f);
        lead += (Math.Clamp(v * leadSeconds, -leadMax, leadMax) - lead) * k;
        climb += (Math.Min(MathF.Abs(v) * climbPerSpeed, climbMax) - climb) * k;
        transform.position = t.position + f * (ahead + lead) + new Vector3(0, height + climb, 0);
        // Looking down, the view's up is the vehicle's forward.
        transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), MathF.PI / 2, 0);
    }
}
