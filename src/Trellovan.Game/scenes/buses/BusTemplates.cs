/*
 * Turns each catalogue entry into a Template whose factory runs Drivable, which builds the whole
 * bus as one object tree. Drivable first calls Look for the visible body, and Look hands back the
 * wheel and door references that BusController and Playermanger then receive. Placement is in the
 * root's local space: the doors are at negative x, y rises from the road, and the front of the bus
 * is at positive z. Model calls the same Look without the physics, so the garage and the driving
 * scene share their geometry.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The driving scene's bus templates, one per garage bus: the drivable bus with its controller, the bus
/// component, its seated and standing passengers, doors, walking paths and finish cameras.
/// </summary>
public static class BusTemplates
{
    public const int SeatedFigures = 6;
    public const int AlightingPassengers = 3;

    public static Template[] All()
    {
        var list = new Template[BusCatalog.Count];
        for (int i = 0; i < list.Length; i++)
        {
            // Declared inside the loop so that each factory lambda captures its own entry. A
            // lambda that read i instead would see its final value, one past the end of the array.
            var entry = BusCatalog.Buses[i];
            list[i] = new Template(entry.name, () => Drivable(entry));
        }
        return list;
    }

    /// <summary>The bus as it looks, with no physics or game parts (the garage can show it on its stand).</summary>
    public static GameObject Model(BusSpec s, Transform? parent = null) => Look(new GameObject(s.name + "_model", parent), s, out _, out _, out _);

    /// <summary>
    /// Look has to run first because the controller and Playermanger are filled from its out
    /// values. The returned bus is kinematic, with its seated passengers, finish cameras and
    /// alighting path switched off.
    /// </summary>
    public static GameObject Drivable(BusSpec s)
    {
        var root = new GameObject(s.name) { tag = Playermanger.PlayerTag };
        Look(root, s, out var wheels, out var steered, out var doors);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = s.massKg;
        rb.linearDamping = 0;
        rb.angularDamping = 0;
        rb.isKinematic = true; // frozen until the seat belt is fastened
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(s.width, s.height, s.length);
        // Raising the centre by half the height puts the bottom of the box at local y = 0, level
        // with the bottom of the tyres.
        box.center = new Vector3(0, s.height / 2, 0);

        var bus = root.AddComponent<BusController>();
        bus.topSpeedKmh = s.topSpeedKmh;
        bus.zeroTo40Seconds = s.zeroTo40Seconds;
        bus.brakeDecel = s.brakeDecel;
        bus.steerRate = s.steerRate;
        bus.corneringGrip = s.corneringGrip;
        bus.wheelbase = s.wheelbase;
        bus.rearAxleOffset = s.rearAxleOffset;
        bus.maxSteerDeg = s.maxSteerDeg;
        // Look places the wheels with these same two constants, so the controller's figures match
        // the wheels on screen.
        bus.wheelRadius = BusMeshes.WheelRadius;
        bus.halfTrack = BusMeshes.HalfTrack;
        // Holds the rear wheels alone; the front pair is only in steeredWheels, so no wheel is in
        // both arrays.
        bus.wheels = wheels;
        bus.steeredWheels = steered;

        var signal = root.AddComponent<TurnSignal>();
        signal.ticker = new GameObject("indicator_ticker", root.transform).AddComponent<AudioSource>();
        signal.ticker.volume = 0.5f;
        // The callback may come after the bus has been destroyed, so it checks that the signal is
        // still alive before storing the clip.
        GameClips.WhenEffectReady("tick", clip => { if (Component.IsAlive(signal)) signal.tickOn = clip; });
        GameClips.WhenEffectReady("tock", clip => { if (Component.IsAlive(signal)) signal.tickOff = clip; });
        var pm = root.AddComponent<Playermanger>();
        root.AddComponent<ReverseBeeper>();
        var sound = root.AddComponent<EngineSound>();
        // Converts km/h to m/s: 90 km/h becomes 25.
        sound.topSpeed = s.topSpeedKmh / 3.6f;

        pm.buses = doors;
        // Both look from the road ahead and behind, where no building stands in the way.
        pm.camerachange = FinishCamera(root, "camerachange", new Vector3(-2.6f, 3.8f, s.length / 2 + 8.5f), new Vector3(-0.6f, 1.5f, 0));
        pm.camerachange2 = FinishCamera(root, "camerachange2", new Vector3(3.5f, 10f, -s.length / 2 - 12f), new Vector3(-1f, 1f, 1.5f));

        // Seated figures appear one by one at "passanger" zones; the driver is always there.
        Figures.Seated("driver", root.transform, 7).transform.localPosition = new Vector3(s.width / 2 - 0.65f, SeatBase(s), s.length / 2 - 1.45f);
        // Keeps the seats on the side away from the doors. At least one must remain, since the
        // modulo below divides by the count.
        var seats = BusMeshes.SeatSpots(s).Where(p => p.x > 0).ToList();
        pm.passanger = new GameObject[SeatedFigures];
        for (int i = 0; i < SeatedFigures; i++)
        {
            // Steps through the list by three instead of filling it in order: with 10 seats the
            // picks are 1, 4, 7, 0, 3, 6.
            var (x, z) = seats[(i * 3 + 1) % seats.Count];
            var f = Figures.Seated("passanger_" + i, root.transform, 11 + i * 3);
            f.transform.localPosition = new Vector3(x, SeatBase(s), z);
            f.SetActive(false);
            pm.passanger[i] = f;
        }

        // Passengers riding along stand in the aisle by the middle door and get off at the finish.
        pm.animation_passanger_bus_Out = new Animator[AlightingPassengers];
        for (int i = 0; i < AlightingPassengers; i++)
        {
            var f = Figures.Person("animation_passanger_bus_Out_" + i, root.transform, 21 + i * 5);
            // The figures stand 1.0, 1.75 and 2.5 ahead of the middle door, with x alternating
            // between -0.1 and 0.2 so they are not in a straight line.
            f.transform.localPosition = new Vector3(-0.1f + 0.3f * (i % 2), BusMeshes.FloorY, s.middleDoorZ + 1.0f + 0.75f * i);
            f.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (0.5f + 0.2f * i));
            // Figures.Person must supply a PathFollower, or the next line throws.
            var follower = f.GetComponent<PathFollower>()!;
            follower.hideAtEnd = true;
            pm.animation_passanger_bus_Out[i] = f.GetComponent<Animator>()!;
        }

        // Boarding walks from the kerb to the front door and in; alighting walks out of the middle door and away.
        float side = -s.width / 2;
        pm.path_Container = Path(root, "path_Container",
            new Vector3(side - 3.2f, 0, s.frontDoorZ - 2.2f),
            new Vector3(side - 1.0f, 0, s.frontDoorZ - 0.2f),
            new Vector3(side + 0.05f, 0, s.frontDoorZ),
            new Vector3(side + 0.6f, 0, s.frontDoorZ - 0.3f));
        pm.path_Container2 = Path(root, "path_Container2",
            new Vector3(side + 0.5f, 0, s.middleDoorZ),
            new Vector3(side - 1.2f, 0, s.middleDoorZ - 0.4f),
            new Vector3(side - 3.5f, 0, s.middleDoorZ - 3f),
            new Vector3(side - 4f, 0, s.middleDoorZ - 12f));
        // Only the alighting path starts disabled; the boarding path keeps its default state.
        pm.path_Container2.enabled = false;
        return root;
    }

    /// <summary>
    /// Seated figures are placed 0.42 below the deck height, which gives 0.48 for a coach; other
    /// liveries use the common floor.
    /// </summary>
    static float SeatBase(BusSpec s) => (s.livery == Livery.Coach ? 0.9f : BusMeshes.FloorY) - 0.42f;

    static GameObject Look(GameObject root, BusSpec s, out Transform[] wheels, out Transform[] steered, out Animator doors)
    {
        var m = BusMeshes.For(s);
        Part(root, "body", m.body);
        var glass = Part(root, "glass", m.glass);
        glass.GetComponent<MeshRenderer>()!.color = new Color(1, 1, 1, 0.72f);
        Part(root, "lamps", m.lamps).GetComponent<MeshRenderer>()!.emissive = true;

        // The tyres sit under the body on the track the bus rides on, not sticking out past its sides.
        float wx = BusMeshes.HalfTrack;
        var list = new List<Transform>();
        var front = new List<Transform>();
        foreach (var (z, isFront) in new[] { (s.frontAxleZ, true), (s.rearAxleZ, false) })
            foreach (var sx in new[] { 1f, -1f })
            {
                var w = Part(root, $"wheel_{(isFront ? "f" : "r")}{(sx > 0 ? "l" : "r")}", m.wheel);
                // Lifting the centre by one radius makes the tyre touch y = 0.
                w.transform.localPosition = new Vector3(sx * wx, BusMeshes.WheelRadius, z);
                (isFront ? front : list).Add(w.transform);
            }
        wheels = list.ToArray();
        steered = front.ToArray();

        // Plug doors: each leaf steps out and slides aside along the body.
        var doorRoot = new GameObject("doors", root.transform);
        var leaves = new List<(Transform t, Vector3 shut, Vector3 open)>();
        foreach (var dz in new[] { s.frontDoorZ, s.middleDoorZ })
            foreach (var dir in new[] { 1f, -1f })
            {
                var leaf = Part(doorRoot, "door_leaf", m.doorLeaf);
                // Each leaf is centred a quarter of the door width from the door's middle, so two
                // half-width leaves meet there, and it rests 0.03 outside the body.
                var shut = new Vector3(-s.width / 2 - 0.03f, BusMeshes.SkirtY, dz + dir * BusMeshes.DoorWidth / 4);
                leaf.transform.localPosition = shut;
                leaves.Add((leaf.transform, shut, shut + new Vector3(-0.14f, 0, dir * 0.52f)));
            }
        doors = doorRoot.AddComponent<Animator>();
        doors.AddState("bus", 0.9f, t => PlaceLeaves(leaves, Ease(t)));
        // Closing replays the opening backwards, so both states agree on the end positions.
        doors.AddState("bus close", 0.9f, t => PlaceLeaves(leaves, 1 - Ease(t)));
        return root;
    }

    /// <summary>
    /// Smoothstep: maps 0..1 onto 0..1 with zero speed at both ends; 0.25 gives about 0.16.
    /// </summary>
    static float Ease(float t) => t * t * (3 - 2 * t);

    static void PlaceLeaves(List<(Transform t, Vector3 shut, Vector3 open)> leaves, float k)
    {
        // Out first, then along: the leaf clears the body before it slides.
        float outK = Math.Clamp(k * 2.5f, 0f, 1f), alongK = Math.Clamp((k - 0.2f) / 0.8f, 0f, 1f);
        foreach (var (t, shut, open) in leaves)
            t.localPosition = new Vector3(shut.X + (open.X - shut.X) * outK, shut.Y, shut.Z + (open.Z - shut.Z) * alongK);
    }

    static GameObject Part(GameObject parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        return go;
    }

    /// <summary>
    /// Aims local +z at lookAt, which must differ from local because the pitch divides by their
    /// distance. The camera stays inactive until something enables it.
    /// </summary>
    static GameObject FinishCamera(GameObject bus, string name, Vector3 local, Vector3 lookAt)
    {
        var go = new GameObject(name, bus.transform);
        go.transform.localPosition = local;
        var d = lookAt - local;
        float yaw = MathF.Atan2(d.X, d.Z);
        // Negated because a positive rotation about x tips +z downward. For a 12 m bus the first
        // camera looks down 2.3 over about 14.8, a pitch of roughly 9 degrees.
        float pitch = -MathF.Asin(d.Y / d.Length());
        go.transform.localRotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
        var cam = go.AddComponent<Camera>();
        cam.priority = 10;
        cam.fieldOfView = 55f;
        go.AddComponent<FinishOrbit>().pivot = lookAt;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Waypoints become children in argument order, numbered from wp0 since the name is built
    /// before the child is added. They are local to the bus and so move with it.
    /// </summary>
    static WaypointPath Path(GameObject bus, string name, params Vector3[] localPoints)
    {
        var go = new GameObject(name, bus.transform);
        var path = go.AddComponent<WaypointPath>();
        foreach (var p in localPoints)
        {
            var wp = new GameObject($"{name}_wp{go.transform.childCount}", go.transform);
            wp.transform.localPosition = p;
        }
        return path;
    }
}
