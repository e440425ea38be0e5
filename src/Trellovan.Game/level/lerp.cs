using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The easing viewpoint: while <see cref="index"/> is 1 it glides toward <see cref="target"/>, a share
/// speed × frame time of the remaining way each frame, so it slows as it arrives and never overshoots.
/// <para>
/// The object carries its own camera (<see cref="view"/>), which draws while the glide is on and the bus stands; while
/// still, the object sits where <see cref="follow"/> (the driving camera) is, so every glide starts from
/// the view the player had.
/// </para>
/// </summary>
public sealed class lerp : Component
{
    static readonly PerWorld<lerp?> published = new();
    public static lerp? instance { get => published.Value; set => published.Value = value; }

    public Transform target = null!;
    public float speed = 1f;
    /// <summary>1 gliding; any other value still.</summary>
    public int index;

    public Camera? view;
    public Transform? follow;

    protected override void Awake() => instance = this;

    protected override void LateUpdate()
    {
        bool gliding = index == 1;
        // The viewpoint is for a bus that stands (station, finish); once the player drives again the chase view is back.
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        bool busHeld = bus == null || bus.rigid.isKinematic;
        bool showing = gliding && busHeld;
        if (view != null && view.enabled != showing) view.enabled = showing;
        if (!gliding)
        {
            if (follow != null) transform.SetPositionAndRotation(follow.position, follow.rotation);
            return;
        }
        if (target == null) return;
        float t = Math.Clamp(speed * Time.deltaTime, 0f, 1f);
        transform.position = Vector3.Lerp(transform.position, target.position, t);
        transform.rotation = Quaternion.Slerp(transform.rotation, target.rotation, t);
    }
}
