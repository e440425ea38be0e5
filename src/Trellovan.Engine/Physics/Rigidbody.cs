using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Trellovan.Engine;

/// <summary>
/// A body moved by physics in the ground plane (x, z). Kinematic means frozen: code may place it,
/// contacts do not push it.
/// </summary>
public sealed class Rigidbody : Component
{
    internal Body? body;
    bool kinematic;
    float massKg = 1000f;
    internal int syncedVersion = -1;

    public float linearDamping = 0.05f;
    public float angularDamping = 0.5f;

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (body != null)
            {
                body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                body.IgnoreCCD = value; // see PhysicsWorld.CreateBody
                if (value) { body.LinearVelocity = AVec.Zero; body.AngularVelocity = 0; }
                else body.Awake = true;
                gameObject.world.Physics.ApplyMass(this);
            }
        }
    }

    public float mass
    {
        get => massKg;
        set { massKg = Math.Max(0.001f, value); if (body != null) gameObject.world.Physics.ApplyMass(this); }
    }

    // Set before the body exists (its first physics step), applied when it is made.
    internal Vector3 pendingVelocity;
    internal float pendingYawRate;

    public Vector3 velocity
    {
        get => body == null ? pendingVelocity : new Vector3(body.LinearVelocity.X, 0, body.LinearVelocity.Y);
        set
        {
            if (body != null) { body.LinearVelocity = new AVec(value.X, value.Z); body.Awake = true; }
            else pendingVelocity = value;
        }
    }

    /// <summary>Turn rate about the vertical axis in radians per second (positive turns forward toward the right of +z... toward +x).</summary>
    public float yawRate
    {
        get => body == null ? pendingYawRate : -body.AngularVelocity;
        set { if (body != null) { body.AngularVelocity = -value; body.Awake = true; } else pendingYawRate = value; }
    }

    public void AddForce(Vector3 force)
    {
        if (body == null || kinematic) return;
        body.ApplyForce(new AVec(force.X, force.Z));
    }

    public void AddForceAtPosition(Vector3 force, Vector3 point)
    {
        if (body == null || kinematic) return;
        body.ApplyForce(new AVec(force.X, force.Z), new AVec(point.X, point.Z));
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (body == null || kinematic) return;
        body.ApplyLinearImpulse(new AVec(impulse.X, impulse.Z));
    }

    /// <summary>Positive torque turns toward +x from +z (clockwise seen from above).</summary>
    public void AddTorque(float torque)
    {
        if (body == null || kinematic) return;
        body.ApplyTorque(-torque);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        var v = body.GetLinearVelocityFromWorldPoint(new AVec(worldPoint.X, worldPoint.Z));
        return new Vector3(v.X, 0, v.Y);
    }

    /// <summary>
    /// Solid contacts touching the body now with things that do not move (walls, posts, parked buses): how many,
    /// and the mean of their normals, each pointing out of the thing touched toward this body (zero when none).
    /// </summary>
    public int TouchingFixed(out Vector3 normal) => TouchingFixed(out normal, out _, out _);

    /// <summary>
    /// As <see cref="TouchingFixed(out Vector3)"/>, with the mean of the contact points too, and the size across
    /// of the smallest thing touched (the longer side of its footprint, metres): a post is small, a wall is not.
    /// </summary>
    public int TouchingFixed(out Vector3 normal, out Vector3 point, out float smallest)
    {
        normal = Vector3.Zero; point = Vector3.Zero; smallest = float.MaxValue;
        if (body == null || !body.Enabled) return 0;
        int n = 0, points = 0;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (c == null || !c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            if (e.Other == null || e.Other.BodyType == BodyType.Dynamic) continue;
            c.GetWorldManifold(out var wn, out var wp);
            var other = c.FixtureA.Body == body ? c.FixtureB : c.FixtureA;
            if (other.Tag is BoxCollider box) smallest = MathF.Min(smallest, MathF.Max(box.builtExtent.X, box.builtExtent.Y));
            // Aether's normal points from fixture A to fixture B.
            var toUs = c.FixtureB.Body == body ? wn : -wn;
            normal += new Vector3(toUs.X, 0, toUs.Y);
            for (int k = 0; k < c.Manifold.PointCount; k++) { point += new Vector3(wp[k].X, 0, wp[k].Y); points++; }
            n++;
        }
        if (n > 0 && normal.LengthSquared() > 1e-6f) normal = Vector3.Normalize(normal);
        if (points > 0) point /= points;
        return n;
    }

    /// <summary>Whether a solid contact touches the body now with the given object (its collider, or its body's).</summary>
    public bool Touches(GameObject other)
    {
        if (body == null || !body.Enabled) return false;
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (c == null || !c.IsTouching || !c.Enabled) continue;
            var f = c.FixtureA.Body == body ? c.FixtureB : c.FixtureA;
            if (f.Tag is Collider col && (ReferenceEquals(col.gameObject, other) || ReferenceEquals(col.attachedRigidbody?.gameObject, other))) return true;
        }
        return false;
    }

    /// <summary>Teleports the body and its object (stops nothing; set velocity for that).</summary>
    public void MovePosition(Vector3 position) => transform.position = new Vector3(position.X, transform.position.Y, position.Z);
}
