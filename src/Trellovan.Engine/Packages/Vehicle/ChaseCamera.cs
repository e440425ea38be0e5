using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// Follows the player's vehicle from behind and above. Position and heading are eased, quickly enough that
/// the view turns with the bus through a corner and the road ahead stays in sight; while the bus turns the
/// view leads a little into the turn. A jump of the target (a restart, a teleport) is followed at once.
/// <see cref="sideOffset"/> moves the view sideways to the bus's right (the door side), eased the same way.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>What to follow; the active player vehicle when empty.</summary>
    public Transform? target;
    public float distance = 14f;
    public float height = 5.8f;
    public float lookAhead = 8f;
    public float lookHeight = 1.4f;
    public float sideOffset;
    public float followRate = 6f;    // position easing per second
    public float turnRate = 7f;      // heading easing per second
    /// <summary>Seconds of the target's turn rate the view looks ahead into a bend.</summary>
    public float turnLead = 0.15f;
    /// <summary>Beyond this the target jumped, and the camera is put straight behind it.</summary>
    public float snapDistance = 40f;

    float yaw, side, lastTargetYaw, lead;
    Vector3 focus;
    bool placed;

    protected internal override void OnEnable() => VehicleSceneManager.Instance.SignIn(this);
    protected internal override void OnDisable() => VehicleSceneManager.Instance.SignOut(this);

    Transform? Target
    {
        get
        {
            if (target != null && GameObject.IsAlive(target.gameObject)) return target;
            var v = VehicleSceneManager.Instance.activePlayerVehicle;
            return v?.transform;
        }
    }

    /// <summary>Puts the camera straight behind the target now.</summary>
    public void Snap()
    {
        var t = Target;
        if (t == null) return;
        yaw = t.yaw * MathF.PI / 180f;
        lastTargetYaw = yaw; lead = 0;
        focus = t.position;
        side = sideOffset;
        placed = true;
        Place();
    }

    protected internal override void LateUpdate()
    {
        var t = Target;
        if (t == null) return;
        var p = t.position;
        if (!placed || Vector3.Distance(p, focus) > snapDistance) { Snap(); return; }
        float dt = Time.deltaTime;
        float want = t.yaw * MathF.PI / 180f;
        if (dt > 0)
        {
            float rate = MathF.IEEERemainder(want - lastTargetYaw, MathF.Tau) / dt;
            lead += (Math.Clamp(rate * turnLead, -0.15f, 0.15f) - lead) * Math.Clamp(4f * dt, 0f, 1f);
        }
        lastTargetYaw = want;
        float d = MathF.IEEERemainder(want + lead - yaw, MathF.Tau);
        yaw += d * Math.Clamp(turnRate * dt, 0f, 1f);
        focus += (p - focus) * Math.Clamp(followRate * dt, 0f, 1f);
        side += (sideOffset - side) * Math.Clamp(2.5f * dt, 0f, 1f);
        Place();
    }

    void Place()
    {
        var fwd = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(-fwd.Z, 0, fwd.X); // the bus's right is -x when it faces +z
        var eye = focus - fwd * distance + Vector3.UnitY * height + right * side;
        transform.position = eye;
        transform.LookAt(focus + fwd * lookAhead + Vector3.UnitY * lookHeight);
    }
}
