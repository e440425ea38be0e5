/*
 * Puts the moving life into the city and its levels. Populate runs once per build and gives the
 * TrafficSystem its loop cars, stop lines and pedestrians; LaneTraffic is called for a level and
 * adds cars that wait ahead of the bus. Both make cars through Car, which takes its shape and
 * measurements from the cached CarMesh. LaneCars remembers a level's cars with their starting
 * points, so that Rearm can put them back for another try.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Engine.Packages.Traffic;

namespace Trellovan.Game.Scenes;

/// <summary>The moving city: traffic cars on their lane loops and pedestrians on pavements and crossings.</summary>
static class CityLife
{
    /// <summary>
    /// Cars take entries by a running number modulo the length, so adding, removing or moving one
    /// changes the look of cars all over the city.
    /// </summary>
    static readonly (string model, Color colour)[] Fleet =
    {
        ("sedan", Color.Hex("#c0392b")), ("hatch", Color.Hex("#2e86c1")), ("taxi", Color.Hex("#f4c20d")), ("van", Color.Hex("#ecf0f1")),
        ("sedan", Color.Hex("#2c3e50")), ("pickup", Color.Hex("#27ae60")), ("hatch", Color.Hex("#e67e22")), ("sedan", Color.Hex("#bdc3c7")),
        ("van", Color.Hex("#8e44ad")), ("sedan", Color.Hex("#16a085")), ("taxi", Color.Hex("#f4c20d")), ("hatch", Color.Hex("#7f8c8d")),
    };

    /// <summary>
    /// Without cars only the loops are left out; stop signs and pedestrians are still added. The
    /// counter n runs on across the loops, which keeps names unique and lets the fleet vary from
    /// loop to loop.
    /// </summary>
    public static void Populate(Transform root, TrafficSystem traffic, bool withCars = true)
    {
        int n = 0, loop = 0;
        foreach (var (c0, r0, c1, r1, cars) in CityMap.TrafficLoops)
        {
            if (!withCars) break;
            var lane = CityMap.LoopLane(c0, r0, c1, r1);
            for (int k = 0; k < cars; k++)
            {
                // Cars are spread by lane points, not metres, and pushed on by 0, 0.3 or 0.6 of a
                // gap so the spacing looks uneven. On the first loop, 4 cars on 100 points start
                // near 0, 32, 65 and 75; even the tightest pair keeps 0.4 of a gap.
                int at = (int)((k + 0.3f * (n % 3)) * lane.Length / cars) % lane.Length;
                var (model, colour) = Fleet[n % Fleet.Length];
                var car = Car($"traffic_car_{n}", root, model, colour, lane, at);
                car.group = loop;
                traffic.cars.Add(car);
                n++;
            }
            loop++;
        }
        // Stop signs the traffic obeys.
        for (int j = 0; j <= CityMap.Rows; j++)
            for (int i = 0; i <= CityMap.Columns; i++)
                if (CityMap.Node(i, j) == 'X')
                {
                    // The line lies 22 out from the node, beyond the walkers' crossing at 17.75,
                    // so a car that halts at it leaves the crossing free.
                    var (v, arriving) = CityScenery.Approach(i, j, 'N');
                    traffic.stopSigns.Add(new StopSignLine { line = CityMap.NodeAt(i, j) + v * 22f, heading = arriving });
                }

        // One counter serves both lists, so numbering and looks carry on from the crossings to the
        // pavements instead of starting again.
        int p = 0;
        foreach (var (i, j, side) in CityPlaces.WalkingCrossings)
        {
            var node = CityMap.NodeAt(i, j);
            var (v, arriving) = CityScenery.Approach(i, j, side);
            var right = CityMap.RightOf(arriving);
            // Both ends lie 2 beyond the kerbs, on the pavement, so a walker covers the whole
            // road. Odd walkers start from the opposite side.
            var a = node + v * 17.75f + right * (CityMap.HalfRoad + 2f);
            var b = node + v * 17.75f - right * (CityMap.HalfRoad + 2f);
            traffic.pedestrians.Add(Walker($"walking_{p}", root, ZoneTag.Walking, p % 2 == 0 ? a : b, p % 2 == 0 ? b : a, 20 + p));
            p++;
        }
        foreach (var (a, b) in CityPlaces.PavementWalks)
        {
            traffic.pedestrians.Add(Walker($"person_{p}", root, ZoneTag.Person, a, b, 30 + p));
            p++;
        }
    }

    /// <summary>
    /// Cars that drive the bus's own way through town in its lane, waiting ahead of it at the start: they stop
    /// at the lights and the stop sign, slow for the corners and pull away, so the bus follows traffic as a bus
    /// in town does. Past the level's streets they turn off and leave.
    /// </summary>
    public static LaneCars? LaneTraffic(GameObject level, TrafficSystem traffic, Vector3[] lane, Vector3 spawn, int number, Vector3[]? side = null)
    {
        // Distances are measured along the lane from where the bus spawns, so the same gaps hold
        // on straight and winding routes.
        float length = Paths.Length(lane), from = Paths.DistanceOf(lane, spawn);
        var cars = level.AddComponent<LaneCars>();
        // The first a short way ahead of the bus's nose, the next round a later corner or two.
        float[] ahead = { 38f, 125f };
        for (int k = 0; k < ahead.Length; k++)
        {
            float s = from + ahead[k];
            // A car needs at least 60 of lane left in front of it. With the bus at 10 on a lane of
            // 180, the car at 48 fits but the one at 135 is past the limit of 120. The gaps grow,
            // so once one fails the rest can be dropped.
            if (s > length - 60f) break;
            int at = NearestPoint(lane, Paths.AtDistance(lane, s).point);
            // Offsets of 0, 7 and, for the side car, 11 in a fleet of 12 give the cars of one
            // level different entries. Number 1 gets entries 5 and 0, and 4 for the side car.
            var (model, colour) = Fleet[(number * 5 + k * 7) % Fleet.Length];
            var car = Car($"lane_car_{k}", level.transform, model, colour, lane, at);
            car.loop = false;
            car.waitForStart = true;
            // Replaces the speed that Car set for the model.
            car.cruiseSpeed = 8f; // town pace, under the "30" limit
            traffic.cars.Add(car);
            cars.cars.Add(car);
            // The start is stored at the same index as its car, and Rearm relies on that pairing;
            // add to both lists or to neither.
            cars.starts.Add(at);
        }
        if (side != null)
        {
            // One more waits up a side street and comes out into the street ahead as the bus draws near.
            var (model, colour) = Fleet[(number * 5 + 11) % Fleet.Length];
            var car = Car("lane_car_side", level.transform, model, colour, side, 0);
            car.loop = false;
            car.waitForStart = true;
            car.startWithin = 115f;
            car.cruiseSpeed = 8f;
            traffic.cars.Add(car);
            cars.cars.Add(car);
            // An index into the side lane, not the bus's lane: this car begins at the first point
            // of its own path.
            cars.starts.Add(0);
        }
        return cars;
    }

    /// <summary>
    /// The last point is left out so that a following one exists: Car faces the next point and
    /// wraps at the end, which on an open lane would turn the car back towards its start. On a tie
    /// the earlier point wins.
    /// </summary>
    static int NearestPoint(Vector3[] lane, Vector3 p)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < lane.Length - 1; i++)
        {
            float d = Vector3.DistanceSquared(lane[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The path hangs under root, not under the figure, so it stays put while the figure walks
    /// along it. Points and figure are raised by 0.15 to stand on the pavement.
    /// </summary>
    static Pedestrian Walker(string name, Transform root, string tag, Vector3 a, Vector3 b, int look)
    {
        var pathGo = new GameObject($"{name}_path", root);
        var path = pathGo.AddComponent<WaypointPath>();
        var y = new Vector3(0, 0.15f, 0);
        path.Add(a + y).Add(b + y);
        var fig = Figures.Person(name, root, look);
        fig.tag = tag;
        fig.transform.position = a + y;
        fig.transform.yaw = CityMap.YawOf(b - a);
        var col = fig.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = new Vector3(0, 0.9f, 0);
        col.size = new Vector3(0.7f, 1.8f, 0.7f);
        // Figures.Person has to supply the PathFollower; without one the next line fails.
        var f = fig.GetComponent<PathFollower>()!;
        f.path = path; f.loop = true; f.hideAtEnd = false; f.moveToPath = false;
        return fig.AddComponent<Pedestrian>();
    }

    /// <summary>
    /// The starting index must lie within the lane. The wrap to the first point suits closed loops,
    /// where the last point leads back to it; open lanes should start before their last point.
    /// </summary>
    static TrafficCar Car(string name, Transform root, string model, Color colour, Vector3[] lane, int at)
    {
        var go = new GameObject(name, root);
        go.tag = ZoneTag.Car;
        var here = lane[at]; var next = lane[(at + 1) % lane.Length];
        go.transform.position = here;
        go.transform.yaw = CityMap.YawOf(next - here);
        // The mesh's length and width also size the collider, the half sizes and the smoke's
        // place, so a model changed in CarMesh carries through to them.
        var (mesh, len, width) = CarMesh(model, colour);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = model == "van" ? 1900 : 1250;
        rb.linearDamping = 0.3f;
        rb.angularDamping = 3f;
        var col = go.AddComponent<BoxCollider>();
        col.center = new Vector3(0, 0.8f, 0);
        col.size = new Vector3(width, 1.6f, len);

        var smoke = new GameObject("smoke", go.transform);
        // Smoke rises 0.9 behind the front end. At 16 a second for 2.4 seconds about 38 particles
        // live at once, under the limit of 48. It starts switched off, and the car holds the
        // reference for turning it on.
        smoke.transform.localPosition = new Vector3(0, 1.2f, len / 2 - 0.9f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.rate = 16; ps.lifetime = 2.4f; ps.speed = 1.3f; ps.size = 0.5f; ps.spread = 0.35f; ps.maxParticles = 48;
        ps.startColor = new Color(0.3f, 0.3f, 0.32f, 0.85f); ps.endColor = new Color(0.65f, 0.65f, 0.68f, 0f);
        ps.Reserve();
        smoke.AddComponent<SmokeEffect>();
        smoke.SetActive(false);

        var car = go.AddComponent<TrafficCar>();
        car.smoke = smoke;
        car.lane = lane;
        car.halfLength = len / 2;
        car.halfWidth = width / 2;
        car.cruiseSpeed = model == "van" ? 8f : 9.5f;
        return car;
    }

    /// <summary>
    /// Kept across builds, with one mesh for each model and colour, so the fleet's two identical
    /// taxis share theirs. Cars must treat the mesh as read-only.
    /// </summary>
    static readonly ConcurrentDictionary<(string, Color), (Mesh, float, float)> carMeshes = new();

    /// <summary>A low-poly car pointing along +z: body, cabin with windows, wheels, lamps.</summary>
    static (Mesh mesh, float length, float width) CarMesh(string model, Color c) => carMeshes.GetOrAdd((model, c), _ =>
    {
        var b = new MeshBuilder();
        var glass = Color.Hex("#2b3a4a"); var tyre = Color.Hex("#1b1b1b"); var trim = Color.Hex("#2a2a2a");
        // Names without an entry get the sedan's 4.5 length, and the default case below builds
        // their cabin; the taxi adds only its roof sign to that.
        float len = model switch { "hatch" => 3.9f, "van" => 4.9f, "pickup" => 5.0f, _ => 4.5f };
        float w = model == "van" ? 1.95f : 1.8f;
        float z0 = -len / 2, z1 = len / 2;
        b.Box(new Vector3(0, 0.62f, 0), new Vector3(w, 0.72f, len), c);
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(w + 0.04f, 0.16f, len + 0.04f), trim);
        switch (model)
        {
            case "van":
                b.Box(new Vector3(0, 1.55f, -0.35f), new Vector3(w, 1.15f, len - 0.8f), c);
                b.Box(new Vector3(0, 1.45f, z1 - 1.15f), new Vector3(w - 0.1f, 0.7f, 0.05f), glass);
                b.Box(new Vector3(0, 1.55f, -0.35f), new Vector3(w + 0.02f, 0.5f, 1.2f), glass);
                break;
            case "pickup":
                b.Box(new Vector3(0, 1.3f, 0.55f), new Vector3(w - 0.1f, 0.7f, 1.7f), c);
                b.Box(new Vector3(0, 1.32f, 0.55f), new Vector3(w - 0.05f, 0.5f, 1.5f), glass);
                b.Box(new Vector3(0, 1.1f, z0 + 1.0f), new Vector3(w, 0.3f, 1.9f), c.Scale(0.8f));
                break;
            default:
                float cabLen = model == "hatch" ? 2.3f : 2.2f, cabZ = model == "hatch" ? -0.35f : -0.2f;
                b.Box(new Vector3(0, 1.28f, cabZ), new Vector3(w - 0.16f, 0.6f, cabLen), c);
                // The glass is 0.04 wider than the cabin but 0.3 shorter, so it shows as side
                // windows while the body colour remains at both ends.
                b.Box(new Vector3(0, 1.28f, cabZ), new Vector3(w - 0.12f, 0.44f, cabLen - 0.3f), glass);
                b.Box(new Vector3(0, 1.25f, cabZ + cabLen / 2 + 0.02f), new Vector3(w - 0.3f, 0.45f, 0.05f), glass);
                if (model == "taxi") b.Box(new Vector3(0, 1.68f, cabZ), new Vector3(0.7f, 0.2f, 0.3f), Color.Hex("#222222"));
                break;
        }
        foreach (var x in new[] { -w / 2 + 0.35f, w / 2 - 0.35f })
        {
            // Pale lamps go on the +z end and red ones on the other, which fits Car turning +z
            // towards the next lane point.
            b.Box(new Vector3(x, 0.72f, z1 + 0.01f), new Vector3(0.4f, 0.16f, 0.04f), Color.Hex("#fff6d0"));
            b.Box(new Vector3(x, 0.72f, z0 - 0.01f), new Vector3(0.36f, 0.16f, 0.04f), Color.Hex("#d0201a"));
        }
        foreach (var z in new[] { z0 + 0.85f, z1 - 0.85f })
            foreach (var x in new[] { -w / 2 + 0.12f, w / 2 - 0.12f })
            {
                b.Box(new Vector3(x, 0.34f, z), new Vector3(0.28f, 0.64f, 0.66f), tyre);
                b.Box(new Vector3(x * 1.04f, 0.34f, z), new Vector3(0.05f, 0.3f, 0.3f), Color.Hex("#9aa3ad"));
            }
        return (b.Build($"car_{model}"), len, w);
    });
}

/// <summary>The cars that drive the bus's way ahead of it on a level, and where each waits at the start.</summary>
public sealed class LaneCars : Component
{
    public readonly List<TrafficCar> cars = new();
    /// <summary>
    /// Lane point indexes, one for each entry of cars in the same order.
    /// </summary>
    public readonly List<int> starts = new();

    /// <summary>A fresh try of the level: every car back at its place, waiting for the bus again.</summary>
    public void Rearm()
    {
        for (int i = 0; i < cars.Count; i++)
        {
            // Destroyed cars are passed over. The others are switched on again first, in case they
            // were inactive, then placed at their start and set waiting, so a car already under
            // way does not simply drive on.
            var car = cars[i];
            if (!IsAlive(car)) continue;
            car.gameObject.SetActive(true);
            TrafficSystem.Place(car, starts[i]);
            car.waitForStart = true;
        }
    }
}
