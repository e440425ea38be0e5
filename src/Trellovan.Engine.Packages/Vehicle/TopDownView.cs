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
    Trellovan.Engine.Camera? view;

    protected override void Awake() => view = GetComponent<Trellovan.Engine.Camera>();

    protected override void LateUpdate()
    {
        var t = target != null && GameObject.IsAlive(target.gameObject) ? target : VehicleSceneManager.Instance.activePlayerVehicle?.transform;
        bool show = (on || assist) && t != null;
        if (view != null && view.enabled != show) view.enabled = show;
        if (!show) return;
        var f = t!.forward; f.Y = 0;
        f = f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
        transform.position = t.position + f * ahead + new Vector3(0, height, 0);
        // Looking down, the view's up is the vehicle's forward.
        transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), MathF.PI / 2, 0);
    }
}
