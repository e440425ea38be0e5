using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Trellovan.Engine;

/// <summary>
/// Aether in the ground plane: x stays x, z becomes Aether's y, and a yaw of a becomes an angle of -a.
/// Steps at a fixed 1/50 s of scaled time and turns new contacts into trigger and collision callbacks.
/// <para>
/// Solid contacts are Aether's. Trigger overlaps are found here instead, by the same rule (a pair with a
/// dynamic body, reported once when it begins): Aether tests a sensor's overlap with fresh arrays on every
/// step, which would make garbage for as long as the bus stands in a zone.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    readonly AWorld aether = new(AVec.Zero);
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<(Fixture a, Fixture b, Vector3 point)> newContacts = new(16);
    readonly List<(Fixture a, Fixture b, Vector3 point)> dispatch = new(16);
    readonly OnCollisionEventHandler onCollision;
    readonly Snapshots<Component> componentCopies = new(2, 16); // the first contact of a run finds its copy ready
    HashSet<(Fixture, Fixture)> overlaps = new(64, SamePair.Instance), overlapsNow = new(64, SamePair.Instance);
    readonly QueryReportFixtureDelegate onProbe;
    Fixture? probe;
    int fixtureSerials;
    // Bumped by anything that can show, hide, enable, add or remove a body or collider; Sync looks at every
    // object's activity only when it moved since the last step.
    int changes, syncedChanges = -1;
    double accumulator;
    public int StepCount { get; private set; }
    public const int MaxStepsPerFrame = 8;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        onCollision = OnAetherCollision;
        onProbe = OnProbe;
    }

    internal void OnComponentAdded(Component c)
    {
        changes++;
        if (c is Rigidbody rb) bodies.Add(rb);
        else if (c is Collider col) colliders.Add(col);
    }

    internal void OnComponentRemoved(Component c)
    {
        changes++;
        if (c is Rigidbody rb) { RemoveBody(rb); bodies.Remove(rb); }
        else if (c is Collider col) { RemoveFixture(col); colliders.Remove(col); }
    }

    /// <summary>Something was shown, hidden, enabled, disabled, moved between scenes; the next Sync looks again.</summary>
    internal void OnActiveChanged(GameObject go) => changes++;
    internal void OnSceneChanged() => changes++;

    internal void OnObjectDestroyed(GameObject go)
    {
        changes++;
        foreach (var c in go.components)
        {
            if (c is Collider col) RemoveFixture(col);
            else if (c is Rigidbody rb) RemoveBody(rb);
        }
    }

    /// <summary>Drops destroyed components from the lists after a scene change.</summary>
    internal void Tidy()
    {
        changes++;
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
        var trace = world.Trace;
        trace?.Enter(); Sync(); trace?.Leave("physics sync");
        newContacts.Clear();
        trace?.Enter(); FindTriggerEntries(); trace?.Leave("trigger overlaps");
        trace?.Enter(); aether.Step(FrameClock.FixedDeltaTime); trace?.Leave("aether step");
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
        bool recheck = changes != syncedChanges;
        syncedChanges = changes;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.destroyed) continue;
            bool want;
            if (recheck)
            {
                want = rb.gameObject.activeInHierarchy && world.IsLive(rb.gameObject);
                if (want && rb.body == null) CreateBody(rb);
                if (rb.body == null) continue;
                if (rb.body.Enabled != want) rb.body.Enabled = want;
            }
            else
            {
                if (rb.body == null) continue;
                want = rb.body.Enabled;
            }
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
            if (!recheck)
            {
                if (col.fixture != null && col.ownBody != null && col.builtVersion != col.transform.version) PlaceStatic(col);
                continue;
            }
            bool want = col.isActiveAndEnabled && world.IsLive(col.gameObject);
            if (!want) { Hide(col); continue; }
            if (col.fixture == null && !Unpark(col)) CreateFixture(col);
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
        // A frozen body stands still (its velocity is zero; code only places it), and nothing moves far enough
        // in one step to pass through a bus or a car, so the contacts of each step stop what drives into it.
        // Sweeping every car that merely comes near it would make garbage on every step.
        body.IgnoreCCD = rb.isKinematic;
        rb.body = body;
        rb.syncedVersion = rb.transform.version;
        if (!rb.isKinematic) { body.LinearVelocity = new AVec(rb.pendingVelocity.X, rb.pendingVelocity.Z); body.AngularVelocity = -rb.pendingYawRate; }
        rb.pendingVelocity = default; rb.pendingYawRate = 0;
        // Colliders already attached to this body's tree are rebuilt onto it.
        foreach (var col in colliders) if ((col.fixture != null || col.parked != null) && col.ownBody != null && col.attachedRigidbody == rb) RemoveFixture(col);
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
        if (col.isTrigger) fixture.CollidesWith = Category.None; // its overlaps are found by FindTriggerEntries
        fixture.Friction = col.friction;
        fixture.Restitution = 0.1f;
        fixture.Tag = col;
        col.fixtureSerial = ++fixtureSerials;
        fixture.OnCollision += onCollision;
        col.fixture = fixture;
        col.builtVersion = col.transform.version;
        col.builtExtent = new Vector2(w, h);
        if (rb != null) ApplyMass(rb);
    }

    static Vector2 Extent(BoxCollider box)
    {
        var scale = box.transform.lossyScale;
        return new Vector2(MathF.Max(0.01f, MathF.Abs(box.size.X * scale.X)), MathF.Max(0.01f, MathF.Abs(box.size.Z * scale.Z)));
    }

    /// <summary>
    /// A hidden trigger zone keeps its body, disabled, for when it is shown again: zones come and go all the
    /// time (the light's stop-line zones every phase), and a new body each time would be garbage. Anything
    /// else leaves the physics world.
    /// </summary>
    void Hide(Collider col)
    {
        if (col.fixture == null) return;
        if (col.isTrigger && col.ownBody != null)
        {
            col.ownBody.Enabled = false;
            col.parked = col.fixture;
            col.fixture = null;
            return;
        }
        RemoveFixture(col);
    }

    /// <summary>Shows a kept trigger body again, where the zone stands now; false when it no longer fits (then it is dropped).</summary>
    bool Unpark(Collider col)
    {
        var f = col.parked;
        if (f == null) return false;
        col.parked = null;
        var rb = col.attachedRigidbody;
        bool ownBodyStill = rb == null || rb.destroyed || !rb.gameObject.activeInHierarchy;
        if (col is BoxCollider box && col.isTrigger && col.ownBody != null && ownBodyStill && Extent(box) == col.builtExtent)
        {
            col.fixture = f;
            PlaceStatic(col);             // placed while disabled, so its proxy is made where it now is
            col.ownBody.Enabled = true;
            return true;
        }
        col.fixture = f;
        RemoveFixture(col);
        return false;
    }

    void PlaceStatic(Collider col)
    {
        if (col is not BoxCollider box || col.ownBody == null) return;
        var c = col.transform.TransformPoint(box.center);
        var at = new AVec(c.X, c.Z);
        // A moved trigger needs no new Aether contacts (it makes none); a moved wall does.
        if (col.isTrigger) col.ownBody.SetTransformIgnoreContacts(ref at, -YawOf(col.transform.rotation));
        else col.ownBody.SetTransform(ref at, -YawOf(col.transform.rotation));
        col.builtVersion = col.transform.version;
    }

    void RemoveFixture(Collider col)
    {
        if (col.fixture == null && col.parked != null) { col.fixture = col.parked; col.parked = null; }
        if (col.fixture == null) return;
        var f = col.fixture;
        col.fixture = null;
        f.OnCollision -= onCollision;
        if (col.ownBody != null) { aether.Remove(col.ownBody); col.ownBody.Tag = null; col.ownBody = null; }
        else if (f.Body != null && f.Body.World != null) f.Body.Remove(f);
        // Aether's tree keeps removed entries for reuse: a tag left on them would keep the object's whole scene alive.
        f.Tag = null;
    }

    void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        foreach (var col in colliders) if (col.fixture != null && col.fixture.Body == rb.body) { col.fixture.OnCollision -= onCollision; col.fixture.Tag = null; col.fixture = null; }
        aether.Remove(rb.body);
        rb.body.Tag = null;
        rb.body = null;
    }

    /// <summary>Trigger pairs overlapping now that did not overlap at the last step become new contacts.</summary>
    void FindTriggerEntries()
    {
        overlapsNow.Clear();
        // As in Aether, a pair in which neither body moves (asleep, or static) keeps its state untouched.
        foreach (var pair in overlaps)
            if (Present(pair.Item1) && Present(pair.Item2) && !Moving(pair.Item1.Body) && !Moving(pair.Item2.Body)) overlapsNow.Add(pair);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].body;
            if (body == null || !body.Enabled || body.BodyType != BodyType.Dynamic || !body.Awake) continue;
            body.GetTransform(out var xf);
            var fixtures = body.FixtureList;
            for (int j = 0; j < fixtures.Count; j++)
            {
                var f = fixtures[j];
                if (f.ProxyCount == 0) continue;
                f.Shape.ComputeAABB(out var bounds, ref xf, 0);
                probe = f;
                aether.QueryAABB(onProbe, ref bounds);
            }
        }
        probe = null;
        foreach (var pair in overlapsNow)
            if (!overlaps.Contains(pair)) newContacts.Add((pair.Item1, pair.Item2, Vector3.Zero));
        (overlaps, overlapsNow) = (overlapsNow, overlaps);
    }

    bool OnProbe(Fixture other)
    {
        var f = probe!;
        if (other.Body == f.Body || (!f.IsSensor && !other.IsSensor)) return true;
        if (!Overlap(f, other)) return true;
        bool fFirst = f.Tag is Collider cf && other.Tag is Collider co && cf.fixtureSerial < co.fixtureSerial;
        overlapsNow.Add(fFirst ? (f, other) : (other, f));
        return true;
    }

    /// <summary>Pairs by reference, with no comparer made by reflection the first time a pair is stored.</summary>
    sealed class SamePair : IEqualityComparer<(Fixture, Fixture)>
    {
        public static readonly SamePair Instance = new();
        public bool Equals((Fixture, Fixture) x, (Fixture, Fixture) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((Fixture, Fixture) p) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Item1) * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Item2);
    }

    static bool Present(Fixture f) => f.Body != null && f.Body.World != null && f.Body.Enabled && f.Tag is Collider { fixture: not null } c && c.fixture == f;
    static bool Moving(Body b) => b.Awake && b.BodyType != BodyType.Static;

    /// <summary>Whether two box fixtures overlap (within Aether's skin), by separating axes.</summary>
    static bool Overlap(Fixture a, Fixture b)
    {
        if (a.Shape is not PolygonShape pa || b.Shape is not PolygonShape pb) return true; // only boxes are made
        a.Body.GetTransform(out var ta);
        b.Body.GetTransform(out var tb);
        float skin = pa.Radius + pb.Radius;
        return !Separates(pa, ref ta, pb, ref tb, skin) && !Separates(pb, ref tb, pa, ref ta, skin);
    }

    /// <summary>True when a face of polygon a has all of b further than skin beyond it.</summary>
    static bool Separates(PolygonShape a, ref ATransform ta, PolygonShape b, ref ATransform tb, float skin)
    {
        var va = a.Vertices; var na = a.Normals; var vb = b.Vertices;
        for (int i = 0; i < na.Count; i++)
        {
            var n = Rotate(ta.q, na[i]);
            var p = Apply(ref ta, va[i]);
            float nearest = float.MaxValue;
            for (int j = 0; j < vb.Count; j++)
            {
                var q = Apply(ref tb, vb[j]);
                float d = n.X * (q.X - p.X) + n.Y * (q.Y - p.Y);
                if (d < nearest) nearest = d;
            }
            if (nearest > skin) return true;
        }
        return false;
    }

    static AVec Rotate(nkast.Aether.Physics2D.Common.Complex q, AVec v) => new(q.R * v.X - q.i * v.Y, q.i * v.X + q.R * v.Y);
    static AVec Apply(ref ATransform t, AVec v) { var r = Rotate(t.q, v); return new AVec(r.X + t.p.X, r.Y + t.p.Y); }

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
        dispatch.Clear(); // handled: it names no object any more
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
        var comps = componentCopies.Take(go.components);
        foreach (var c in comps)
            if (c.isActiveAndEnabled) world.CallContact(c, other, collision);
        componentCopies.Give(comps);
    }

    internal static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    static Quaternion YawToQuat(float yaw, Quaternion _) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

    public int BodyCount => aether.BodyList.Count;
}
