using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Trellovan.Engine;

/// <summary>
/// Aether in the ground plane: x stays x, z becomes Aether's y, and a yaw of a becomes an angle of -a.
/// Steps at a fixed 1/50 s of scaled time and turns new contacts into trigger and collision callbacks.
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    readonly AWorld aether = new(AVec.Zero);
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<(Fixture a, Fixture b, Vector3 point)> newContacts = new();
    readonly List<(Fixture a, Fixture b, Vector3 point)> dispatch = new();
    readonly OnCollisionEventHandler onCollision;
    double accumulator;
    public int StepCount { get; private set; }
    public const int MaxStepsPerFrame = 8;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        onCollision = OnAetherCollision;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Rigidbody rb) bodies.Add(rb);
        else if (c is Collider col) colliders.Add(col);
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Rigidbody rb) { RemoveBody(rb); bodies.Remove(rb); }
        else if (c is Collider col) { RemoveFixture(col); colliders.Remove(col); }
    }

    internal void OnActiveChanged(GameObject go) { /* picked up by the next Sync */ }

    internal void OnObjectDestroyed(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c is Collider col) RemoveFixture(col);
            else if (c is Rigidbody rb) RemoveBody(rb);
        }
    }

    /// <summary>Drops destroyed components from the lists after a scene change.</summary>
    internal void Tidy()
    {
        bodies.RemoveAll(b => b.destroyed);
        colliders.RemoveAll(c => c.destroyed);
    }

    internal void Step(float scaledDelta)
    {
        if (scaledDelta <= 0) return;
        accumulator += scaledDelta;
        int steps = 0;
        while (accumulator >= FrameClock.FixedDeltaTime - 1e-7 && steps < MaxStepsPerFrame)
        {
            accumulator -= FrameClock.FixedDeltaTime;
            steps++;
            FixedStep();
        }
        if (steps == MaxStepsPerFrame) accumulator = 0; // a long stall is not worth catching up
    }

    void FixedStep()
    {
        Sync();
        newContacts.Clear();
        aether.Step(FrameClock.FixedDeltaTime);
        StepCount++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null || !rb.body.Enabled || rb.isKinematic) continue;
            var t = rb.transform;
            var p = rb.body.Position;
            var old = t.position;
            t.position = new Vector3(p.X, old.Y, p.Y);
            t.rotation = YawToQuat(-rb.body.Rotation, t.rotation);
            rb.syncedVersion = t.version;
        }
        Dispatch();
    }

    /// <summary>Brings Aether in line with the scene: new, removed, shown and hidden colliders; objects moved by code.</summary>
    void Sync()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.destroyed) continue;
            bool want = rb.gameObject.activeInHierarchy && world.IsLive(rb.gameObject);
            if (want && rb.body == null) CreateBody(rb);
            if (rb.body == null) continue;
            if (rb.body.Enabled != want) rb.body.Enabled = want;
            if (want && rb.syncedVersion != rb.transform.version)
            {
                var p = rb.transform.position;
                rb.body.SetTransform(new AVec(p.X, p.Z), -YawOf(rb.transform.rotation));
                rb.syncedVersion = rb.transform.version;
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            if (col.destroyed) continue;
            bool want = col.isActiveAndEnabled && world.IsLive(col.gameObject);
            if (!want) { if (col.fixture != null) RemoveFixture(col); continue; }
            if (col.fixture == null) CreateFixture(col);
            else if (col.ownBody != null && col.builtVersion != col.transform.version) PlaceStatic(col);
        }
    }

    void CreateBody(Rigidbody rb)
    {
        var p = rb.transform.position;
        var body = aether.CreateBody(new AVec(p.X, p.Z), -YawOf(rb.transform.rotation), rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = rb;
        body.LinearDamping = rb.linearDamping;
        body.AngularDamping = rb.angularDamping;
        body.SleepingAllowed = true;
        rb.body = body;
        rb.syncedVersion = rb.transform.version;
        if (!rb.isKinematic) { body.LinearVelocity = new AVec(rb.pendingVelocity.X, rb.pendingVelocity.Z); body.AngularVelocity = -rb.pendingYawRate; }
        rb.pendingVelocity = default; rb.pendingYawRate = 0;
        // Colliders already attached to this body's tree are rebuilt onto it.
        foreach (var col in colliders) if (col.fixture != null && col.ownBody != null && col.attachedRigidbody == rb) RemoveFixture(col);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.body == null || rb.body.BodyType != BodyType.Dynamic) return;
        float area = 0;
        foreach (var f in rb.body.FixtureList) if (!f.IsSensor && f.Shape is PolygonShape ps) area += Area(ps);
        if (area <= 0) return;
        float density = rb.mass / area;
        foreach (var f in rb.body.FixtureList) if (!f.IsSensor) f.Shape.Density = density;
        rb.body.ResetMassData();
    }

    static float Area(PolygonShape ps)
    {
        var v = ps.Vertices; float a = 0;
        for (int i = 0; i < v.Count; i++) { var p = v[i]; var q = v[(i + 1) % v.Count]; a += p.X * q.Y - q.X * p.Y; }
        return MathF.Abs(a) * 0.5f;
    }

    void CreateFixture(Collider col)
    {
        if (col is not BoxCollider box) return;
        var rb = col.attachedRigidbody;
        if (rb != null && rb.destroyed) rb = null;
        Body body;
        AVec offset;
        float angle;
        var scale = col.transform.lossyScale;
        float w = MathF.Max(0.01f, MathF.Abs(box.size.X * scale.X));
        float h = MathF.Max(0.01f, MathF.Abs(box.size.Z * scale.Z));
        if (rb != null && rb.gameObject.activeInHierarchy)
        {
            if (rb.body == null) CreateBody(rb);
            body = rb.body!;
            var worldCenter = col.transform.TransformPoint(box.center);
            var local = rb.transform.InverseTransformPoint(worldCenter);
            offset = new AVec(local.X, local.Z);
            angle = -(YawOf(col.transform.rotation) - YawOf(rb.transform.rotation));
            col.ownBody = null;
        }
        else
        {
            var c = col.transform.TransformPoint(box.center);
            body = aether.CreateBody(new AVec(c.X, c.Z), -YawOf(col.transform.rotation), BodyType.Static);
            body.Tag = col;
            offset = AVec.Zero;
            angle = 0;
            col.ownBody = body;
        }
        var verts = PolygonTools.CreateRectangle(w * 0.5f, h * 0.5f, offset, angle);
        var fixture = body.CreateFixture(new PolygonShape(verts, 1f));
        fixture.IsSensor = col.isTrigger;
        fixture.Friction = 0.3f;
        fixture.Restitution = 0.1f;
        fixture.Tag = col;
        fixture.OnCollision += onCollision;
        col.fixture = fixture;
        col.builtVersion = col.transform.version;
        if (rb != null) ApplyMass(rb);
    }

    void PlaceStatic(Collider col)
    {
        if (col is not BoxCollider box || col.ownBody == null) return;
        var c = col.transform.TransformPoint(box.center);
        col.ownBody.SetTransform(new AVec(c.X, c.Z), -YawOf(col.transform.rotation));
        col.builtVersion = col.transform.version;
    }

    void RemoveFixture(Collider col)
    {
        if (col.fixture == null) return;
        var f = col.fixture;
        col.fixture = null;
        f.OnCollision -= onCollision;
        if (col.ownBody != null) { aether.Remove(col.ownBody); col.ownBody = null; }
        else if (f.Body != null && f.Body.World != null) f.Body.Remove(f);
    }

    void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        foreach (var col in colliders) if (col.fixture != null && col.fixture.Body == rb.body) { col.fixture.OnCollision -= onCollision; col.fixture = null; }
        aether.Remove(rb.body);
        rb.body = null;
    }

    bool OnAetherCollision(Fixture sender, Fixture other, Contact contact)
    {
        // Aether reports a new contact to both fixtures; keep it once.
        if (sender.GetHashCode() > other.GetHashCode() && other.OnCollision != null) return true;
        contact.GetWorldManifold(out _, out var points);
        var p = contact.Manifold.PointCount > 0 ? points[0] : (sender.Body.Position + other.Body.Position) * 0.5f;
        newContacts.Add((sender, other, new Vector3(p.X, 0, p.Y)));
        return true;
    }

    void Dispatch()
    {
        if (newContacts.Count == 0) return;
        dispatch.Clear();
        dispatch.AddRange(newContacts);
        newContacts.Clear();
        foreach (var (fa, fb, point) in dispatch)
        {
            if (fa.Tag is not Collider a || fb.Tag is not Collider b) continue;
            if (!GameObject.IsAlive(a) || !GameObject.IsAlive(b)) continue;
            if (a.isTrigger || b.isTrigger)
            {
                Send(a, b, null);
                Send(b, a, null);
            }
            else
            {
                var va = a.attachedRigidbody?.GetPointVelocity(point) ?? Vector3.Zero;
                var vb = b.attachedRigidbody?.GetPointVelocity(point) ?? Vector3.Zero;
                Send(a, b, new Collision { collider = b, contactPoint = point, relativeVelocity = va - vb });
                Send(b, a, new Collision { collider = a, contactPoint = point, relativeVelocity = vb - va });
            }
        }
    }

    /// <summary>Tells the components of the collider's object, and of its rigid body's object, about the other collider.</summary>
    void Send(Collider self, Collider other, Collision? collision)
    {
        var go = self.gameObject;
        Deliver(go, other, collision);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.gameObject != go) Deliver(rb.gameObject, other, collision);
    }

    void Deliver(GameObject go, Collider other, Collision? collision)
    {
        foreach (var c in go.components.ToArray())
        {
            if (!c.isActiveAndEnabled) continue;
            if (collision == null) world.Guard(c, "OnTriggerEnter", () => c.OnTriggerEnter(other));
            else world.Guard(c, "OnCollisionEnter", () => c.OnCollisionEnter(collision));
        }
    }

    internal static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    static Quaternion YawToQuat(float yaw, Quaternion _) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    public int BodyCount => aether.BodyList.Count;
}
