using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>Builds the static city from the map: ground, streets and markings, blocks, buildings, furniture.</summary>
sealed partial class CityScenery
{
    internal static class Palette
    {
        public static readonly Color Grass = Color.Hex("#6f9f4c"), GrassDark = Color.Hex("#5d8b3f");
        public static readonly Color Asphalt = Color.Hex("#44474d"), AsphaltPatch = Color.Hex("#3d4045");
        public static readonly Color Pavement = Color.Hex("#bdb8ae"), Kerb = Color.Hex("#dedad2"), Plaza = Color.Hex("#cfc6b4");
        public static readonly Color Concrete = Color.Hex("#a9a59c"), Paint = Color.Hex("#eeeeea"), Yellow = Color.Hex("#f2c12e");
        public static readonly Color Glass = Color.Hex("#34475e"), GlassLight = Color.Hex("#5f7f9f"), GlassShop = Color.Hex("#2a3644");
        public static readonly Color Roof = Color.Hex("#6b6b6b"), Trunk = Color.Hex("#6b4a30"), Metal = Color.Hex("#5d646b");
        public static readonly Color Dark = Color.Hex("#26292e"), Lamp = Color.Hex("#fff3c4");
        public static readonly Color[] Walls =
        {
            Color.Hex("#b5654a"), Color.Hex("#d9c7a0"), Color.Hex("#ece3cf"), Color.Hex("#9ea5ab"), Color.Hex("#c97f55"),
            Color.Hex("#e2d189"), Color.Hex("#8fa6a0"), Color.Hex("#d7a5a0"), Color.Hex("#a7b8c9"), Color.Hex("#f0efe9"),
            Color.Hex("#8d6e5a"), Color.Hex("#c2c7b5"),
        };
        public static readonly Color[] Towers =
        {
            Color.Hex("#6f8fae"), Color.Hex("#b9bec4"), Color.Hex("#4f6a80"), Color.Hex("#d5d0c4"), Color.Hex("#7a8f8a"), Color.Hex("#a3a9b5"),
        };
        public static readonly Color[] Awnings =
        {
            Color.Hex("#c0392b"), Color.Hex("#2e86c1"), Color.Hex("#27ae60"), Color.Hex("#e67e22"), Color.Hex("#8e44ad"), Color.Hex("#f1c40f"),
        };
        public static readonly Color[] Leaves = { Color.Hex("#4f8a3a"), Color.Hex("#5c9a3f"), Color.Hex("#3f7a34"), Color.Hex("#6aa546"), Color.Hex("#7a9f3a") };
    }

    readonly Chunked m;
    readonly Transform solids;
    readonly Transform boards;
    /// <summary>What the chase camera must not look from inside: buildings, shelters, tree crowns, canopies.</summary>
    readonly SightBlockers sight;
    /// <summary>
    /// The fixed seed repeats the same sequence in each build. Every draw moves the ones after it,
    /// so adding, removing or reordering draws changes whatever is placed later.
    /// </summary>
    readonly Random rng = new(20240611);
    /// <summary>Places on the pavements kept free of trees and lamps (bus stops, crossings, driveways, signs).</summary>
    readonly List<(float x0, float z0, float x1, float z1)> keepClear = new();
    public int Colliders { get; private set; }
    public int BoardCount { get; private set; }

    public CityScenery(Chunked m, Transform solids, Transform boards)
    {
        this.m = m; this.solids = solids; this.boards = boards;
        sight = solids.gameObject.AddComponent<SightBlockers>();
    }

    /// <summary>
    /// Nothing runs until the result is enumerated, and a caller that stops early leaves the later
    /// stages unbuilt. The yielded values are rising fractions that mark the pauses between stages.
    /// </summary>
    public IEnumerable<float> Build()
    {
        // Must come first: Clear only knows the rectangles reserved so far, so anything tested
        // earlier could land on a stop or a crossing.
        ReserveFurniture();
        Ground();
        Streets();
        yield return 0.25f;
        for (int r = 0; r < CityMap.Rows; r++)
            for (int c = 0; c < CityMap.Columns; c++)
                Block(c, r);
        yield return 0.6f;
        Outskirts();
        PavementFurniture();
        StreetFurniture();
        yield return 0.8f;
    }

    // ---------------------------------------------------------------------------------------------------------
    // Solid things the bus can hit.

    /// <summary>A solid box standing on the ground at centre; anything large and tall also blocks the camera's sight.</summary>
    public GameObject Solid(string name, Vector3 centre, Vector3 size, float yaw = 0, string tag = "Untagged")
    {
        if (size.Y >= 2.5f && MathF.Min(size.X, size.Z) >= 1.5f) sight.Add(centre + new Vector3(0, size.Y / 2, 0), size, yaw);
        var go = new GameObject(name, solids);
        go.tag = tag;
        go.transform.position = centre + new Vector3(0, size.Y / 2, 0);
        go.transform.yaw = yaw;
        var col = go.AddComponent<BoxCollider>();
        col.size = size;
        Colliders++;
        return go;
    }

    /// <summary>
    /// True when the point lies in no reserved rectangle; margin widens each one on all sides. The
    /// tests are strict, so a point exactly on an edge is free: for a rectangle from x = 8 to 12, x
    /// = 12 passes with margin 0 but fails with margin 1 if z is inside too.
    /// </summary>
    bool Clear(float x, float z, float margin = 0)
    {
        foreach (var k in keepClear)
            if (x > k.x0 - margin && x < k.x1 + margin && z > k.z0 - margin && z < k.z1 + margin) return false;
        return true;
    }

    /// <summary>
    /// Takes half sizes, so (5, 5) reserves a 10 m square. Height is dropped, and overlapping
    /// rectangles do no harm.
    /// </summary>
    void Reserve(Vector3 c, float hx, float hz) => keepClear.Add((c.X - hx, c.Z - hz, c.X + hx, c.Z + hz));

    void ReserveFurniture()
    {
        foreach (var (at, heading) in CityPlaces.BusStops) Reserve(StopSpot(at, heading), 5, 5);
        foreach (var (_, at, heading) in CityPlaces.Signs) Reserve(SignSpot(at, heading), 2, 2);
        foreach (var (at, w) in CityPlaces.Driveways) Reserve(at, w / 2 + 1, w / 2 + 1);
        foreach (var (i, j, side, _, zebra) in CityPlaces.Crossings)
        {
            if (!zebra) continue;
            var (v, _) = Approach(i, j, side);
            // The middle of the zebra that Streets paints from 15.5 m to 20 m out. The half size
            // of 12 reaches past the 7 m half road and the 4 m pavement on both sides.
            var c = CityMap.NodeAt(i, j) + v * 17.75f;
            Reserve(c, 12, 12);
        }
        // The light's poles, and the station's platform under its canopy.
        Reserve(CityMap.NodeAt(2, 1), 26, 26);
        for (int r = 0; r < CityMap.Rows; r++)
            for (int c = 0; c < CityMap.Columns; c++)
                if (CityMap.Block(c, r) == 'S')
                {
                    // Covers a strip along the east kerb of the station block. For block (1, 1),
                    // whose kerbs run from -93 to -7 in x and -43 to 43 in z, it reserves x from
                    // -13 to -5 and z from -34 to 34.
                    var (_, z0, x1, z1) = CityMap.BlockKerbs(c, r);
                    Reserve(new Vector3(x1 - 2, 0, (z0 + z1) / 2), 4, 34);
                }
    }

    /// <summary>Unit vector from a node toward the side its approach comes from, and the heading of traffic arriving.</summary>
    public static (Vector3 outward, Vector3 arriving) Approach(int i, int j, char side)
    {
        // Any letter other than N, S or E counts as west. The outward vector must agree with
        // HeadingOf, which CityPlaces uses on the same side letters.
        var v = side switch { 'N' => new Vector3(0, 0, -1), 'S' => new Vector3(0, 0, 1), 'E' => new Vector3(1, 0, 0), _ => new Vector3(-1, 0, 0) };
        return (v, -v);
    }

    public static Vector3 HeadingOf(char h) => h switch { 'N' => new Vector3(0, 0, -1), 'S' => new Vector3(0, 0, 1), 'E' => new Vector3(1, 0, 0), _ => new Vector3(-1, 0, 0) };

    /// <summary>The middle of the right-hand pavement at a street point, for a driver heading that way.</summary>
    public static Vector3 PavementSpot(string at, char heading, float fromKerb)
    {
        var h = HeadingOf(heading);
        // For "2,0.5" heading S with fromKerb 2.2, the street point is (0, 0, -100) and the right
        // of +z is -x, so the result is (-9.2, 0, -100), on the west pavement.
        return CityMap.At(at) + CityMap.RightOf(h) * (CityMap.HalfRoad + fromKerb);
    }

    static Vector3 StopSpot(string at, char heading) => PavementSpot(at, heading, 2.2f);
    static Vector3 SignSpot(string at, char heading) => PavementSpot(at, heading, 0.7f);

    // ---------------------------------------------------------------------------------------------------------
    // Ground and streets.

    void Ground()
    {
        var g = m.Ground;
        // The grid is centred on the origin, here from (-200, -150) to (200, 150), which is why
        // the pieces below can be placed symmetrically about 0. With half a road added on each
        // side the paved area is 414 by 314 m.
        var min = CityMap.At(0, 0); var max = CityMap.At(CityMap.Columns, CityMap.Rows);
        float hr = CityMap.HalfRoad, pv = CityMap.Pavement;
        float ax = max.X - min.X + 2 * hr, az = max.Z - min.Z + 2 * hr;
        // Grass all round the streets, not under them: layers that close would flicker in the distance.
        const float far = 1800;
        // The north and south strips run the full width and the side strips are only as long as
        // the paved area, so the four meet without overlapping.
        g.Flat(new Vector3(0, 0, -(az / 2 + far / 2)), far * 2, far, Palette.Grass);
        g.Flat(new Vector3(0, 0, az / 2 + far / 2), far * 2, far, Palette.Grass);
        g.Flat(new Vector3(-(ax / 2 + far / 2), 0, 0), far, az, Palette.Grass);
        g.Flat(new Vector3(ax / 2 + far / 2, 0, 0), far, az, Palette.Grass);
        // Asphalt only where the streets run: the blocks' slabs cover the rest, and layers drawn twice cost time.
        for (int i = 0; i <= CityMap.Columns; i++)
            g.Flat(new Vector3(CityMap.NodeAt(i, 0).X, 0.02f, 0), 2 * hr, az, Palette.Asphalt);
        for (int j = 0; j <= CityMap.Rows; j++)
            for (int i = 0; i < CityMap.Columns; i++)
            {
                // The north-south strips already cover the junctions, so each east-west piece is
                // shortened by half a road at both ends: 100 - 14 = 86 m.
                var a = CityMap.NodeAt(i, j); var e = CityMap.NodeAt(i + 1, j);
                g.Flat(new Vector3((a.X + e.X) / 2, 0.02f, a.Z), e.X - a.X - 2 * hr, 2 * hr, Palette.Asphalt);
            }
        // The rounded block corners leave asphalt showing at each corner of an intersection.
        for (int r = 0; r < CityMap.Rows; r++)
            for (int c = 0; c < CityMap.Columns; c++)
            {
                var (x0, z0, x1, z1) = CityMap.BlockKerbs(c, r);
                float k = CityMap.KerbRadius;
                foreach (var (cx, cz) in new[] { (x0 + k / 2, z0 + k / 2), (x1 - k / 2, z0 + k / 2), (x0 + k / 2, z1 - k / 2), (x1 - k / 2, z1 - k / 2) })
                    g.Flat(new Vector3(cx, 0.02f, cz), k, k, Palette.Asphalt);
            }
        // The pavement round the outside of the ring road.
        float ox0 = min.X - hr - pv, ox1 = max.X + hr + pv, oz0 = min.Z - hr - pv, oz1 = max.Z + hr + pv;
        g.Box(new Vector3(0, 0.075f, oz0 + pv / 2), new Vector3(ox1 - ox0, 0.15f, pv), Palette.Kerb, top: Palette.Pavement);
        g.Box(new Vector3(0, 0.075f, oz1 - pv / 2), new Vector3(ox1 - ox0, 0.15f, pv), Palette.Kerb, top: Palette.Pavement);
        // The side slabs are shorter by two pavement widths because the north and south slabs
        // already fill the corners.
        g.Box(new Vector3(ox0 + pv / 2, 0.075f, 0), new Vector3(pv, 0.15f, oz1 - oz0 - 2 * pv), Palette.Kerb, top: Palette.Pavement);
        g.Box(new Vector3(ox1 - pv / 2, 0.075f, 0), new Vector3(pv, 0.15f, oz1 - oz0 - 2 * pv), Palette.Kerb, top: Palette.Pavement);
        // A ring of distant hills closes the view.
        var hillRng = new Random(7);
        for (int k = 0; k < 26; k++)
        {
            // Even steps with up to 0.1 rad of jitter, less than the step of about 0.24, so the
            // hills keep their order round the circle. Their own generator leaves the sequence of
            // rng untouched.
            float a = k * MathF.Tau / 26 + (float)hillRng.NextDouble() * 0.1f;
            float d = 560 + (float)hillRng.NextDouble() * 120;
            var c = new Vector3(MathF.Sin(a) * d, -8, MathF.Cos(a) * d);
            // The centre is sunk to y = -8 and the floor is 0, so Blob stops at its third ring,
            // which starts at -8, and only the upper two are built.
            Shapes.Blob(g, c, new Vector3(110 + (float)hillRng.NextDouble() * 60, 40 + (float)hillRng.NextDouble() * 35, 90), Color.Lerp(Palette.GrassDark, Color.Hex("#7d9a86"), 0.5f), 9, 4, floor: 0);
        }
    }

    void Streets()
    {
        // Markings between intersections.
        for (int j = 0; j <= CityMap.Rows; j++)
            for (int i = 0; i < CityMap.Columns; i++)
                Markings(CityMap.NodeAt(i, j), CityMap.NodeAt(i + 1, j));
        for (int i = 0; i <= CityMap.Columns; i++)
            for (int j = 0; j < CityMap.Rows; j++)
                Markings(CityMap.NodeAt(i, j), CityMap.NodeAt(i, j + 1));
        foreach (var (i, j, side, stopLine, zebra) in CityPlaces.Crossings)
        {
            var node = CityMap.NodeAt(i, j);
            var (v, arriving) = Approach(i, j, side);
            var right = CityMap.RightOf(arriving);
            var b = m.Solid(node);
            if (stopLine)
            {
                // Painted only across the arriving half of the road. At 22 m and 0.5 m wide it
                // ends at 22.25, just short of the 22.5 where Trim lets the street's lines begin.
                var a = node + v * 22f + new Vector3(0, 0.06f, 0);
                Shapes.Strip(b, a + right * 0.2f, a + right * (CityMap.HalfRoad - 0.2f), 0.5f, Palette.Paint);
            }
            if (zebra)
            {
                // Eleven bars from -6.25 to 6.25 across the road, each running 4.5 m along it.
                for (float s = -6.25f; s <= 6.3f; s += 1.25f)
                {
                    var a = node + v * 15.5f + right * s + new Vector3(0, 0.06f, 0);
                    Shapes.Strip(b, a, a + v * 4.5f, 0.6f, Palette.Paint);
                }
            }
        }
        // Bus-stop bays are painted in the kerb lane.
        foreach (var (at, heading) in CityPlaces.BusStops)
        {
            var h = HeadingOf(heading);
            var c = CityMap.At(at) + CityMap.RightOf(h) * CityMap.KerbLane + new Vector3(0, 0.06f, 0);
            var b = m.Solid(c);
            var r = CityMap.RightOf(h);
            // Three sides of an 18 m bay: the long line toward the road's middle and the two ends.
            // The kerb side stays open.
            Shapes.Strip(b, c - h * 9 - r * 1.6f, c + h * 9 - r * 1.6f, 0.2f, Palette.Yellow);
            Shapes.Strip(b, c - h * 9 - r * 1.6f, c - h * 9 + r * 1.6f, 0.2f, Palette.Yellow);
            Shapes.Strip(b, c + h * 9 - r * 1.6f, c + h * 9 + r * 1.6f, 0.2f, Palette.Yellow);
        }
    }

    /// <summary>How far from a node the lines of a street stop: before its crossing if it has one.</summary>
    static float Trim(Vector3 node, Vector3 toward)
    {
        foreach (var (i, j, side, _, zebra) in CityPlaces.Crossings)
        {
            if (Vector3.DistanceSquared(CityMap.NodeAt(i, j), node) > 1) continue;
            var (v, _) = Approach(i, j, side);
            // Both are unit vectors along the grid, so the dot product is 1 only for the street on
            // the crossing's own side and 0 or -1 for the others.
            if (Vector3.Dot(v, toward) > 0.9f) return 22.5f;
        }
        return 10f;
    }

    /// <summary>Where the yellow double line of the street from node a to node e is painted: its two ends.</summary>
    public static (Vector3 from, Vector3 to) DoubleLineOf(Vector3 a, Vector3 e)
    {
        var d = Vector3.Normalize(e - a);
        return (a + d * MathF.Max(Trim(a, d), CityPlaces.DoubleLineTrim(a, d)), e - d * MathF.Max(Trim(e, -d), CityPlaces.DoubleLineTrim(e, -d)));
    }

    void Markings(Vector3 a, Vector3 e)
    {
        var d = Vector3.Normalize(e - a);
        var r = CityMap.RightOf(d);
        float ta = Trim(a, d), te = Trim(e, -d);
        var p0 = a + d * ta; var p1 = e - d * te;
        var y = new Vector3(0, 0.06f, 0);
        var b = m.Solid((a + e) / 2);
        // Yellow double line in the middle; it stops short of a junction where a level turns left across it.
        var (y0, y1) = DoubleLineOf(a, e);
        Shapes.Strip(b, y0 + r * 0.16f + y, y1 + r * 0.16f + y, 0.14f, Palette.Yellow);
        Shapes.Strip(b, y0 - r * 0.16f + y, y1 - r * 0.16f + y, 0.14f, Palette.Yellow);
        // Dashed lane lines and solid edge lines.
        float len = Vector3.Distance(p0, p1);
        for (float s = 1; s + 3 <= len; s += 9)
            foreach (var side in new[] { -1f, 1f })
                Shapes.Strip(b, p0 + d * s + r * side * CityMap.Lane + y, p0 + d * (s + 3) + r * side * CityMap.Lane + y, 0.13f, Palette.Paint);
        foreach (var side in new[] { -1f, 1f })
            Shapes.Strip(b, a + d * MathF.Max(15, ta) + r * side * 6.65f + y, e - d * MathF.Max(15, te) + r * side * 6.65f + y, 0.12f, Palette.Paint);
        // A few darker patches so the asphalt is not one flat colour.
        for (int k = 0; k < 3; k++)
        {
            float s = 15 + (float)rng.NextDouble() * (Vector3.Distance(a, e) - 30);
            float off = ((float)rng.NextDouble() - 0.5f) * 10;
            b.Flat(a + d * s + r * off + new Vector3(0, 0.04f, 0), 2 + (float)rng.NextDouble() * 3, 3 + (float)rng.NextDouble() * 6, Palette.AsphaltPatch, CityMap.YawOf(d));
        }
    }
}
