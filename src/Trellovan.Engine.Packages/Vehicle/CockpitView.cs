using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// The view from the driver's seat of the player's vehicle: fixed to the vehicle at <see cref="seat"/>, looking
/// ahead and a little down over the dashboard. It draws while <see cref="on"/> is set (its camera's priority
/// puts it over the chase view).
/// </summary>
public sealed class CockpitView : Component
{
    /// <summary>What to sit in; the active player vehicle when empty.</summary>
    public Transform? target;
    public bool on;
    /// <summary>The eye in the vehicle's own space (its left is +x).</summary>
    public Vector3 seat = new(0.6f, 2.4f, 4.5f);
    public float pitchDeg = 6f;
    Trellovan.Engine.Camera? view;

    protected override void Awake() => view = GetComponent<Trellovan.Engine.Camera>();

    public Transform? Target => target != null && GameObject.IsAlive(target.gameObject) ? target : VehicleSceneManager.Instance.activePlayerVehicle?.transform;

    protected override void LateUpdate()
    {
        var t = Target;
        bool show = on && t != null;
        if (view != null && view.enabled != show) view.enabled = show;
        if (!show) return;
        transform.position = t!.TransformPoint(seat);
        transform.rotation = t.rotation * Quaternion.CreateFromYawPitchRoll(0, pitchDeg * MathF.PI / 180f, 0);
    }
}
