using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// Follows the player's vehicle from behind and above. Position and heading are eased, quickly enough that
/// the view turns with the bus through a corner and the road ahead stays in sight; while the bus turns the
/// view leads a little into the turn. A jump of the target (a restart, a teleport) is followed at once.
/// <see cref="sideOffset"/> moves the view sideways to the bus's right (the door side), eased the same way.
/// <para>
/// It sits high enough to look over the bus's roof at the road and the cars just ahead of the nose, and it
/// never looks from inside a building, a tree or a canopy (<see cref="SightBlockers"/>): it comes in along its
/// line toward the bus before what is in the way at once, and draws back out gently once the way is clear.
/// </para>
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>What to follow; the active player vehicle when empty.</summary>
    public Transform? target;
    public float distance = 12.5f;
    public float height = 8.6f;
    public float lookAhead = 10f;
    public float lookHeight = 0.8f;
    /// <summary>Height above the followed point from which the camera looks for what is in its way.</summary>
    public float pivotHeight = 3.8f;
    /// <summary>Closest the camera comes in toward the pivot, metres.</summary>
    public float nearest = 3.5f;
    /// <summary>Room kept between the camera and what is in its way, metres.</summary>
    public float clearance = 0.6f;
    public float sideOffset;
    public float followRate = 6f;    // position easing per second
    public float turnRate = 7f;      // heading easing per second
    /// <summary>Seconds of the target's turn rate the view looks ahead into a bend.</summary>
    public float turnLead = 0.3f;
    /// <summary>The most the view leads into a bend, radians.</summary>
    public float maxLead = 0.3f;
    /// <summary>Beyond this the target jumped, and the camera is put straight behind it.</summary>
    public float snapDistance = 40f;

    float yaw, side, lastTargetYaw, lead;
    Vector3 focus;
    bool placed;
    // How far out along its line the camera stands (1: all the way), and the blockers it looks past.
    float reach = 1f;
    SightBlockers? blockers;
    int blockerSearch;

    /// <summary>How far out along its line the camera stands now: 1 when nothing is in its way.</summary>
    public float Reach => reach;

    protected override void OnEnable() => VehicleSceneManager.Instance.SignIn(this);
    protected override void OnDisable() => VehicleSceneManager.Instance.SignOut(this);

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
        reach = 1f;
        Place(0);
    }

    protected override void LateUpdate()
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
            lead += (Math.Clamp(rate * turnLead, -maxLead, maxLead) - lead) * Math.Clamp(4f * dt, 0f, 1f);
        }
        lastTargetYaw = want;
        float d = MathF.IEEERemainder(want + lead - yaw, MathF.Tau);
        yaw += d * Math.Clamp(turnRate * dt, 0f, 1f);
        focus += (p - focus) * Math.Clamp(followRate * dt, 0f, 1f);
        side += (sideOffset - side) * Math.Clamp(2.5f * dt, 0f, 1f);
        Place(dt);
    }

    void Place(float dt)
    {
        var fwd = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(-fwd.Z, 0, fwd.X); // the bus's right is -x when it faces +z
        var eye = focus - fwd * distance + Vector3.UnitY * height + right * side;
        eye = ClearOfBlockers(eye, dt);
        transform.position = eye;
        transform.LookAt(focus + fwd * lookAhead + Vector3.UnitY * lookHeight);
    }

    /// <summary>The eye moved in along its line toward the bus until nothing stands between them.</summary>
    Vector3 ClearOfBlockers(Vector3 eye, float dt)
    {
        if (blockers != null && !IsAlive(blockers)) blockers = null;
        if (blockers == null && blockerSearch-- <= 0) { blockerSearch = 60; blockers = FindComponent<SightBlockers>(); }
        var pivot = focus + Vector3.UnitY * pivotHeight;
        var line = eye - pivot;
        float len = line.Length();
        if (len < 1e-3f) return eye;
        float want = 1f;
        if (blockers != null)
        {
            float hit = blockers.FirstHit(pivot, eye, clearance);
            if (hit < 1f) want = MathF.Max(nearest / len, hit);
        }
        // In at once (a wall must never show from inside), out again gently (no jumping back and forth).
        if (want < reach || dt <= 0) reach = want;
        else reach += (want - reach) * Math.Clamp(2.5f * dt, 0f, 1f);
        return pivot + line * reach;
    }
}
