/*
 * Dresses the city's streets: lamps, trees, bus shelters, road signs, barriers, driveway aprons
 * and the buildings beyond the ring road. Plain geometry goes into the builders that m returns for
 * a position, while solids, sight boxes and textured boards are recorded beside it.
 * PavementFurniture walks the kerbs through Side, which places Lamp and Tree; StreetFurniture
 * works through the lists of CityPlaces and calls Shelter and Sign. Their boards share one quad
 * and take their faces from Signs, which paints a texture on first request and keeps it by key.
 * Random choices draw on rng in turn, so the order of calls shapes the result.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

// Trees, lamps, benches, shelters, signs and the painted boards of the city.
sealed partial class CityScenery
{
    /// <summary>
    /// The foot stands at 0.15, the height CityKerbs gives the raised ground, and s scales every
    /// measure above it. Picking the leaf colour takes a draw from rng, so one tree more or less
    /// shifts the random choices made after it.
    /// </summary>
    void Tree(float x, float z, float s)
    {
        var b = m.Solid(new Vector3(x, 0, z));
        var at = new Vector3(x, 0.15f, z);
        b.Cylinder(at, 0.2f * s, 2.6f * s, Palette.Trunk, 6, 0.14f * s);
        var leaf = Palette.Leaves[rng.Next(Palette.Leaves.Length)];
        Shapes.Blob(b, at + new Vector3(0, 3.9f * s, 0), new Vector3(2.1f, 1.9f, 2.1f) * s, leaf);
        Shapes.Blob(b, at + new Vector3(0.6f * s, 5.0f * s, 0.3f * s), new Vector3(1.4f, 1.3f, 1.4f) * s, leaf.Scale(1.1f), 6, 3);
        // The solid box covers the trunk alone, 0.5 wide and 2.6 high before scaling; the much
        // wider crown goes into sight instead, so it does not count as something to run into.
        Solid("tree", at, new Vector3(0.5f, 2.6f, 0.5f) * s);
        sight.Add(at + new Vector3(0.2f * s, 4.3f * s, 0.1f * s), new Vector3(4.0f, 3.6f, 4.0f) * s);
    }

    /// <summary>
    /// Unlike Tree this draws nothing from rng, so pines can be added without disturbing later
    /// random choices.
    /// </summary>
    void Pine(float x, float z, float s)
    {
        var b = m.Solid(new Vector3(x, 0, z));
        var at = new Vector3(x, 0.15f, z);
        b.Cylinder(at, 0.22f * s, 1.6f * s, Palette.Trunk, 6);
        var leaf = Color.Hex("#3d6e3a");
        // Three cones, each closing to a top radius of 0, overlap so that no gap shows: at s = 1
        // they span 1.3 to 4.5, 3.2 to 6.0 and 5.0 to 7.2 above the foot. The trunk ends at 1.6,
        // inside the lowest one.
        b.Cylinder(at + new Vector3(0, 1.3f * s, 0), 2.2f * s, 3.2f * s, leaf, 7, 0);
        b.Cylinder(at + new Vector3(0, 3.2f * s, 0), 1.7f * s, 2.8f * s, leaf.Scale(1.1f), 7, 0);
        b.Cylinder(at + new Vector3(0, 5.0f * s, 0), 1.1f * s, 2.2f * s, leaf.Scale(1.2f), 7, 0);
        Solid("tree", at, new Vector3(0.5f, 2.6f, 0.5f) * s);
        sight.Add(at + new Vector3(0, 3.4f * s, 0), new Vector3(3.4f, 4.2f, 3.4f) * s);
    }

    /// <summary>
    /// Draws into the caller's builder and adds no solid of its own; in a shelter the shelter's box
    /// already covers it. The backrest lies at local z -0.23, so a sitter looks along yaw.
    /// </summary>
    static void Bench(MeshBuilder b, Vector3 at, float yaw)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        // P turns a local offset by yaw and moves it to the bench's place. Each Box needs yaw as
        // well, because P only moves a part's centre and leaves its own orientation alone. The
        // quaternion wants radians, Box degrees.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), q);
        var wood = Color.Hex("#8a5a36");
        b.Box(P(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), wood, yaw);
        b.Box(P(0, 0.75f, -0.23f), new Vector3(1.8f, 0.35f, 0.06f), wood, yaw);
        b.Box(P(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Palette.Metal, yaw);
        b.Box(P(0.8f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Palette.Metal, yaw);
    }

    /// <summary>A street lamp on the pavement, its arm reaching over the road along <paramref name="toRoad"/>.</summary>
    void Lamp(Vector3 at, Vector3 toRoad)
    {
        var b = m.Solid(at);
        var p = at + new Vector3(0, 0.15f, 0);
        Solid("lamp_post", p, new Vector3(0.3f, 7.6f, 0.3f));
        b.Cylinder(p, 0.14f, 0.6f, Palette.Metal, 6);
        b.Cylinder(p, 0.09f, 7.6f, Color.Hex("#7c858d"), 6, 0.07f);
        // The arm's box is sized from the absolute value of toRoad, so toRoad must be a unit
        // vector along x or z. For (0, 0, -1) the box is 0.08 by 0.08 by 1.98, centred 0.9 out
        // from the post; a diagonal would give a fat block instead of a slanted arm.
        var arm = p + new Vector3(0, 7.5f, 0) + toRoad * 0.9f;
        b.Box(arm, Vector3.Abs(toRoad) * 1.9f + new Vector3(0.08f, 0.08f, 0.08f), Color.Hex("#7c858d"));
        var head = p + new Vector3(0, 7.45f, 0) + toRoad * 1.9f;
        b.Box(head, Vector3.Abs(toRoad) * 0.9f + Vector3.Abs(CityMap.RightOf(toRoad)) * 0.4f + new Vector3(0, 0.18f, 0), Color.Hex("#5b6168"));
        // The head is 0.18 high, so its underside is at 7.36 above the foot; the glowing face
        // hangs at 7.35, just clear of it, and would otherwise be buried in the box. Its longer
        // side, 0.75, follows the arm.
        m.Glow(at).Flat(head - new Vector3(0, 0.1f, 0), MathF.Abs(toRoad.X) > 0.5f ? 0.75f : 0.3f, MathF.Abs(toRoad.X) > 0.5f ? 0.3f : 0.75f, Palette.Lamp);
    }

    /// <summary>Trees and lamps along every pavement, leaving the corners, stops, signs and driveways free.</summary>
    void PavementFurniture()
    {
        for (int r = 0; r < CityMap.Rows; r++)
            for (int c = 0; c < CityMap.Columns; c++)
            {
                var (x0, z0, x1, z1) = CityMap.BlockKerbs(c, r);
                // Blocks with these letters get trees on all four pavements; the others get lamps
                // only.
                bool green = CityMap.Block(c, r) is 'H' or 'P' or 'T' or 'S';
                // The calls here and for the outer pavement run with the street on the same hand.
                // Side measures from its first point, so the two pavements facing each other
                // across a street start their spacing from opposite ends.
                Side(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(0, 0, -1), green);
                Side(new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), new Vector3(0, 0, 1), green);
                Side(new Vector3(x0, 0, z1), new Vector3(x0, 0, z0), new Vector3(-1, 0, 0), green);
                Side(new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(1, 0, 0), green);
            }
        // The outer pavement faces the ring road inward.
        var min = CityMap.At(0, 0); var max = CityMap.At(CityMap.Columns, CityMap.Rows);
        // The corner nodes lie on the centre line of the ring road, so its outer kerb is half a
        // road further out.
        float hr = CityMap.HalfRoad;
        Side(new Vector3(max.X, 0, min.Z - hr), new Vector3(min.X, 0, min.Z - hr), new Vector3(0, 0, 1), true);
        Side(new Vector3(min.X, 0, max.Z + hr), new Vector3(max.X, 0, max.Z + hr), new Vector3(0, 0, -1), true);
        Side(new Vector3(min.X - hr, 0, min.Z), new Vector3(min.X - hr, 0, max.Z), new Vector3(1, 0, 0), true);
        Side(new Vector3(max.X + hr, 0, max.Z), new Vector3(max.X + hr, 0, min.Z), new Vector3(-1, 0, 0), true);
    }

    /// <summary>One pavement from a to e along a kerb; <paramref name="toRoad"/> points from the kerb into the street.</summary>
    void Side(Vector3 a, Vector3 e, Vector3 toRoad, bool trees)
    {
        // On a side of zero length this is not a number, but the loop below then never runs, so
        // the value is not used. A side needs to be longer than 30 to get anything at all.
        var d = Vector3.Normalize(e - a);
        float len = Vector3.Distance(a, e);
        int k = 0;
        // Steps of 19, keeping 16 free at the start and 14 at the end. With a length of 100, s
        // takes 16, 35, 54 and 73: even steps put lamps at 16 and 54, and trees come 9.5 after
        // each step, at 25.5, 44.5, 63.5 and 82.5.
        for (float s = 16; s < len - 14; s += 19, k++)
        {
            var kerb = a + d * s;
            var lampAt = kerb - toRoad * 0.6f;
            var treeAt = kerb - toRoad * 1.6f + d * 9.5f;
            // A spot that is not clear is skipped, not moved, and k still advances, so the other
            // lamps keep their places.
            if (k % 2 == 0 && Clear(lampAt.X, lampAt.Z)) Lamp(lampAt, toRoad);
            // The scale, 0.75 to 1.05, is drawn only once the other conditions hold. Blocking or
            // freeing a single spot therefore changes the sizes and leaf colours of the trees
            // planted after it.
            if (trees && s + 9.5f < len - 14 && Clear(treeAt.X, treeAt.Z, 1)) Tree(treeAt.X, treeAt.Z, 0.75f + (float)rng.NextDouble() * 0.3f);
        }
    }

    /// <summary>
    /// Shelters, signs, aprons and barriers stand where CityPlaces lists them, without a Clear
    /// test; it is the pavement trees and lamps that have to leave room.
    /// </summary>
    void StreetFurniture()
    {
        foreach (var (at, heading) in CityPlaces.BusStops) Shelter(at, heading);
        foreach (var (kind, at, heading) in CityPlaces.Signs) Sign(kind, at, heading);
        foreach (var (at, w) in CityPlaces.Driveways)
        {
            // A dropped kerb: a concrete apron across the pavement.
            m.Solid(at).Flat(at + new Vector3(0, 0.2f, 0), w, 5, Palette.Concrete);
        }
        // One mesh serves all the barriers. Each is still an object of its own, with its own
        // renderer and the Barrier tag, and the running number keeps the names apart.
        var barrierMesh = BarrierMesh();
        int n = 0;
        foreach (var (at, yaw) in CityPlaces.Barriers)
        {
            var go = Solid($"barrier_{n++}", at, new Vector3(2f, 1.1f, 0.45f), yaw, ZoneTag.Barrier);
            var r = go.AddComponent<MeshRenderer>();
            r.shape = MeshShape.Custom;
            r.mesh = barrierMesh;
            // The barrier mesh has its origin at its foot, so the object is set on the raised
            // pavement at 0.15 after Solid has made it.
            go.transform.position = at + new Vector3(0, 0.15f, 0);
        }
    }

    /// <summary>
    /// Built around x = 0 with the foot at y = 0, to fit the 2 by 1.1 by 0.45 solid in
    /// StreetFurniture; change both together.
    /// </summary>
    static Mesh BarrierMesh()
    {
        var b = new MeshBuilder();
        var red = Color.Hex("#d62d20"); var white = Color.Hex("#f4f4f0");
        // Five planks of 0.4, centred from -0.8 to 0.8, fill exactly -1 to 1, and the even ones
        // are red, so both ends are red.
        for (int k = 0; k < 5; k++) b.Box(new Vector3(-0.8f + k * 0.4f, 0.85f, 0), new Vector3(0.4f, 0.3f, 0.08f), k % 2 == 0 ? red : white);
        b.Box(new Vector3(-0.85f, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f), Palette.Metal);
        b.Box(new Vector3(0.85f, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f), Palette.Metal);
        b.Box(new Vector3(-0.85f, 0.04f, 0), new Vector3(0.3f, 0.08f, 0.45f), Palette.Dark);
        b.Box(new Vector3(0.85f, 0.04f, 0), new Vector3(0.3f, 0.08f, 0.45f), Palette.Dark);
        b.Box(new Vector3(0.85f, 1.1f, 0), new Vector3(0.14f, 0.14f, 0.14f), Color.Hex("#ffb300"));
        return b.Build("barrier");
    }

    /// <summary>
    /// A heading runs with the traffic that uses the stop, and the street lies on its left, hence
    /// the negated RightOf. Sizes are made by multiplying absolute directions, which works only
    /// while h lies along x or z.
    /// </summary>
    void Shelter(string at, char heading)
    {
        var h = HeadingOf(heading);
        var toRoad = -CityMap.RightOf(h);
        var c = StopSpot(at, heading) + new Vector3(0, 0.15f, 0);
        var back = c - toRoad * 1.1f;
        var b = m.Solid(c);
        float yaw = CityMap.YawOf(h);
        var frame = Color.Hex("#3b4a57");
        b.Box(c + new Vector3(0, 2.6f, 0) - toRoad * 0.1f, Vector3.Abs(h) * 4.8f + Vector3.Abs(toRoad) * 2.1f + new Vector3(0, 0.14f, 0), Color.Hex("#dfe6ea"));
        b.Box(back + new Vector3(0, 1.3f, 0), Vector3.Abs(h) * 4.6f + Vector3.Abs(toRoad) * 0.05f + new Vector3(0, 2.2f, 0), Color.Hex("#9cc3d9"));
        // The two ends of the shelter, each with a back post, a front post 0.9 nearer the road and
        // a pane between them. At 2.3 either way from the middle they meet the edges of the 4.6
        // wide back pane.
        foreach (var s in new[] { -2.3f, 2.3f })
        {
            b.Box(back + h * s + new Vector3(0, 1.3f, 0), new Vector3(0.1f, 2.6f, 0.1f), frame);
            b.Box(back + h * s + toRoad * 0.9f + new Vector3(0, 1.3f, 0), new Vector3(0.1f, 2.6f, 0.1f), frame);
            b.Box(back + h * s + toRoad * 0.45f + new Vector3(0, 1.4f, 0), Vector3.Abs(toRoad) * 0.9f + new Vector3(0, 1.9f, 0) + Vector3.Abs(h) * 0.04f, Color.Hex("#9cc3d9"));
        }
        Bench(b, back + toRoad * 0.4f, CityMap.YawOf(toRoad));
        // One box fills the whole shelter, the space under the roof included, and reaches just
        // above the roof's top at 2.67. The sign pole stands outside it, 3.2 along the heading
        // against a half length of 2.4, and so needs its own solid.
        Solid("shelter", c - toRoad * 0.1f, Vector3.Abs(h) * 4.8f + Vector3.Abs(toRoad) * 2.1f + new Vector3(0, 2.7f, 0));
        // The stop's sign pole at the kerb.
        var pole = c + toRoad * 1.5f + h * 3.2f;
        Solid("sign_post", pole, new Vector3(0.2f, 3.2f, 0.2f));
        b.Cylinder(pole, 0.06f, 3.2f, Palette.Metal, 6);
        // A board looks along its yaw, so the half turn shows this face to traffic arriving along
        // h; the second board shows the same cached texture to the other side.
        Board("board_busstop", Signs.RoadSign("busstop"), pole + new Vector3(0, 2.85f, 0), yaw + 180, 0.75f, 0.75f);
        Board("board_busstop_b", Signs.RoadSign("busstop"), pole + new Vector3(0, 2.85f, 0) - h * 0.03f, yaw, 0.75f, 0.75f);
    }

    /// <summary>
    /// Only "busstation" differs in build, with a taller pole and a 1.4 board instead of 0.9. The
    /// kind also picks the picture in Signs.RoadSign, so a new kind needs a case there.
    /// </summary>
    void Sign(string kind, string at, char heading)
    {
        var h = HeadingOf(heading);
        var c = SignSpot(at, heading) + new Vector3(0, 0.15f, 0);
        var b = m.Solid(c);
        float height = kind == "busstation" ? 3.0f : 2.3f;
        b.Cylinder(c, 0.06f, height + 0.4f, Palette.Metal, 6);
        Solid("sign_post", c, new Vector3(0.2f, height + 0.4f, 0.2f));
        float size = kind == "busstation" ? 1.4f : 0.9f;
        // The face looks at the drivers coming this way; a plain back faces the others.
        var face = Board($"sign_{kind}", Signs.RoadSign(kind), c + new Vector3(0, height, 0) - h * 0.06f, CityMap.YawOf(-h), size, size);
        // The landmark's half extents are 0.55 of the board's size, slightly more than the 0.5
        // that reaches its edge.
        face.AddComponent<Landmark>().half = new Vector3(size * 0.55f, size * 0.55f, size * 0.55f);
        // The back is a plate as wide as 0.8 of the board and a twentieth of that thick along h.
        // For a 0.9 board on a z street it is 0.72 by 0.72 by 0.036, so the face, set 0.06
        // forward, stays in front of it.
        b.Box(c + new Vector3(0, height, 0), new Vector3(size * 0.8f, size * 0.8f, size * 0.8f) * new Vector3(MathF.Abs(h.Z) > 0.5f ? 1 : 0.05f, 1, MathF.Abs(h.X) > 0.5f ? 1 : 0.05f), Palette.Metal);
    }

    /// <summary>
    /// The four rows run 20 past the corner nodes, so they cover the corners of the ring road too,
    /// and the direction handed to each points away from the city.
    /// </summary>
    void Outskirts()
    {
        // Beyond the ring road: a row of buildings on each side, with trees in front.
        var min = CityMap.At(0, 0); var max = CityMap.At(CityMap.Columns, CityMap.Rows);
        float off = CityMap.HalfRoad + CityMap.Pavement + 8;
        var palette = Palette.Walls.Concat(Palette.Towers).ToArray();
        Row(new Vector3(min.X - 20, 0, min.Z - off), new Vector3(max.X + 20, 0, min.Z - off), -Vector3.UnitZ, 14, 20, 10, 34, Style.Offices, palette);
        Row(new Vector3(min.X - 20, 0, max.Z + off), new Vector3(max.X + 20, 0, max.Z + off), Vector3.UnitZ, 14, 20, 9, 28, Style.Shops, palette);
        Row(new Vector3(min.X - off, 0, min.Z - 20), new Vector3(min.X - off, 0, max.Z + 20), -Vector3.UnitX, 14, 20, 9, 30, Style.Houses, palette);
        Row(new Vector3(max.X + off, 0, min.Z - 20), new Vector3(max.X + off, 0, max.Z + 20), Vector3.UnitX, 14, 20, 12, 40, Style.Glass, palette);
        // Further out, a skyline of tall blocks.
        for (int k = 0; k < 40; k++)
        {
            // Forty blocks, one every 9 degrees, with a jitter of at most 0.08 radians, about half
            // a step, so they keep their order round the city. The distance runs from 300 to 390
            // and is stretched by 1.15 along x, making the ring an ellipse.
            float a = k * MathF.Tau / 40 + (float)rng.NextDouble() * 0.08f;
            float d = 300 + (float)rng.NextDouble() * 90;
            var c = new Vector3(MathF.Sin(a) * d * 1.15f, 0, MathF.Cos(a) * d);
            float w = 18 + (float)rng.NextDouble() * 16;
            var b = m.Solid(c);
            float hgt = 20 + (float)rng.NextDouble() * 55;
            b.Box(c + new Vector3(0, hgt / 2, 0), new Vector3(w, hgt, w), palette[rng.Next(palette.Length)], 0, Palette.Roof);
            // Window bands start at 4 and repeat every 3.6 while they stay 3 below the roof: a
            // block 20 high gets them at 4, 7.6, 11.2 and 14.8. They sit 0.05 off the wall so the
            // two surfaces do not fight for the same depth.
            foreach (var n in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
                for (float y = 4; y < hgt - 3; y += 3.6f) Shapes.Wall(b, c + n * (w / 2 + 0.05f) + new Vector3(0, y, 0), n, w - 2, 1.6f, Palette.Glass);
        }
    }

    // ---------------------------------------------------------------------------------------------------------
    // Painted boards: a textured quad each (shop names, road signs).

    static Mesh? boardQuad;

    /// <summary>
    /// Returns the object so that callers can add to it, as Sign does with its Landmark. BoardCount
    /// ends up in CityBuilder.LastStats, so boards made another way would be missing from that
    /// count.
    /// </summary>
    GameObject Board(string name, Texture tex, Vector3 centre, float yawDeg, float w, float h)
    {
        // The quad is static and outlives one build. It measures 1 by 1, and localScale gives each
        // board its size, so the mesh itself must not be altered for a single board.
        boardQuad ??= UnitQuad();
        var go = new GameObject(name, boards);
        go.transform.position = centre;
        go.transform.yaw = yawDeg;
        go.transform.localScale = new Vector3(w, h, 1);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = boardQuad;
        r.material.mainTexture = tex;
        BoardCount++;
        return go;
    }

    static Mesh UnitQuad()
    {
        var b = new MeshBuilder();
        // Wall takes the middle of the bottom edge, so starting at -0.5 puts the quad's centre on
        // the origin, and Board can position it by its centre.
        Shapes.Wall(b, new Vector3(0, -0.5f, 0), Vector3.UnitZ, 1, 1, Color.White);
        return b.Build("board");
    }
}

/// <summary>Sign faces and shop boards painted once and shared by every boot.</summary>
static class Signs
{
    static readonly ConcurrentDictionary<string, Texture> painted = new();

    /// <summary>
    /// The first request for a key paints and later ones get the stored texture without running
    /// paint. Two threads asking at once may both paint, though one result is kept, so paint should
    /// touch nothing but its painter.
    /// </summary>
    static Texture Get(string key, int w, int h, Action<Painter> paint)
        => painted.GetOrAdd(key, _ => { var p = Painter.New(key, w, h, out var t); p.Clear(Color.Clear); paint(p); return t; });

    public static Texture Board(string text, Color bg, Color fg)
    {
        int w = 640, h = 96;
        return Get($"board:{text}", w, h, p =>
        {
            p.RoundRect(2, 2, w - 4, h - 4, 14, bg);
            p.RoundRect(8, 8, w - 16, h - 16, 10, bg.Scale(1.12f));
            // Letters are 48 high until the text would pass the 580 usable pixels, then shrink
            // with its length: 10 characters still get 48, 20 get about 26.
            float letter = MathF.Min(h * 0.5f, (w - 60) / (text.Length * 1.12f));
            Lettering.Text(p, text, w / 2f, h / 2f, letter, letter * 0.17f, fg);
        });
    }

    public static Texture Price() => Get("price", 128, 256, p =>
    {
        p.RoundRect(0, 0, 128, 256, 10, Color.Hex("#d62d20"));
        Lettering.Text(p, "FUEL", 64, 34, 30, 6, Color.White);
        // Panels start at 70, 130 and 190 and are 48 high, so adding 24 centres each price; the
        // last ends at 238 of 256.
        for (int k = 0; k < 3; k++)
        {
            p.RoundRect(10, 70 + k * 60, 108, 48, 6, Color.Hex("#111111"));
            Lettering.Text(p, k switch { 0 => "1.89", 1 => "1.95", _ => "2.09" }, 64, 94 + k * 60, 26, 4, Color.Hex("#ffd34d"));
        }
    });

    public static Texture Clock() => Get("clock", 128, 128, p =>
    {
        p.Circle(64, 64, 62, Color.Hex("#2d3e50"));
        p.Circle(64, 64, 55, Color.White);
        for (int k = 0; k < 12; k++)
        {
            // Sine for x and minus cosine for y start the marks at the top, since y grows
            // downwards in these pictures.
            float a = k * MathF.Tau / 12;
            p.Line(64 + MathF.Sin(a) * 44, 64 - MathF.Cos(a) * 44, 64 + MathF.Sin(a) * 51, 64 - MathF.Cos(a) * 51, 4, Color.Hex("#2d3e50"));
        }
        // The hands are painted in, so the clock stands still: the short one points about 62
        // degrees from the top, near the two, and the long one just before the twelve.
        p.Line(64, 64, 64 + 26, 64 - 14, 6, Color.Hex("#111111"));
        p.Line(64, 64, 64 - 8, 64 - 42, 4, Color.Hex("#111111"));
    });

    /// <summary>
    /// Shapes cover what was painted before them, so each case goes from the rim inwards. A kind
    /// without a case leaves the picture blank.
    /// </summary>
    public static Texture RoadSign(string kind) => Get($"sign:{kind}", 128, 128, p =>
    {
        var red = Color.Hex("#d62d20"); var white = Color.White; var blue = Color.Hex("#1f5fb0"); var black = Color.Hex("#1a1a1a");
        switch (kind)
        {
            case "stop":
            {
                var pts = new Vector2[8];
                // The half step turns the octagon by 22.5 degrees so that it stands on a flat
                // side. The same array is then refilled at radius 56, leaving a white rim of 6.
                for (int k = 0; k < 8; k++) { float a = (k + 0.5f) * MathF.Tau / 8; pts[k] = new Vector2(64 + MathF.Cos(a) * 62, 64 + MathF.Sin(a) * 62); }
                p.Polygon(white, pts);
                for (int k = 0; k < 8; k++) { float a = (k + 0.5f) * MathF.Tau / 8; pts[k] = new Vector2(64 + MathF.Cos(a) * 56, 64 + MathF.Sin(a) * 56); }
                p.Polygon(red, pts);
                Lettering.Text(p, "STOP", 64, 64, 30, 6, white);
                break;
            }
            case "turnleft":
                p.Circle(64, 64, 62, white);
                p.Circle(64, 64, 58, blue);
                p.Line(76, 100, 76, 56, 14, white);
                // The shaft ends at 50, a little past the arrowhead's base at 52, so no seam shows
                // between them.
                p.Line(76, 56, 50, 56, 14, white);
                p.Polygon(white, new Vector2(28, 56), new Vector2(52, 34), new Vector2(52, 78));
                break;
            case "signals":
                p.Polygon(red, new Vector2(64, 4), new Vector2(124, 116), new Vector2(4, 116));
                p.Polygon(white, new Vector2(64, 22), new Vector2(110, 107), new Vector2(18, 107));
                p.RoundRect(52, 44, 24, 56, 6, black);
                p.Circle(64, 54, 6, red); p.Circle(64, 72, 6, Color.Hex("#f2c12e")); p.Circle(64, 90, 6, Color.Hex("#2ecc40"));
                break;
            case "crossing":
                p.RoundRect(2, 2, 124, 124, 12, blue);
                p.Polygon(white, new Vector2(64, 14), new Vector2(116, 108), new Vector2(12, 108));
                p.Circle(66, 44, 7, black);
                p.Line(64, 54, 58, 78, 6, black); p.Line(58, 78, 48, 98, 5, black); p.Line(58, 78, 72, 96, 5, black);
                p.Line(62, 60, 76, 72, 4, black); p.Line(62, 60, 50, 70, 4, black);
                for (int k = 0; k < 4; k++) p.Rect(28 + k * 20, 100, 12, 5, black);
                break;
            case "speed30":
                p.Circle(64, 64, 62, red);
                p.Circle(64, 64, 50, white);
                Lettering.Text(p, "30", 64, 64, 40, 8, black);
                break;
            case "noovertaking":
                p.Circle(64, 64, 62, red);
                p.Circle(64, 64, 50, white);
                p.RoundRect(30, 52, 28, 36, 6, red); p.RoundRect(70, 52, 28, 36, 6, black);
                p.RoundRect(34, 58, 20, 10, 3, white); p.RoundRect(74, 58, 20, 10, 3, white);
                break;
            case "busstation":
                p.RoundRect(2, 2, 124, 124, 12, blue);
                p.RoundRect(22, 30, 84, 54, 10, white);
                // The window band is painted in the sign's blue, so it reads as an opening in the
                // white bus.
                p.Rect(28, 38, 72, 20, blue);
                p.Circle(40, 88, 8, white); p.Circle(88, 88, 8, white);
                Lettering.Text(p, "BUS", 64, 110, 16, 3.5f, white);
                break;
            case "busstop":
                p.Circle(64, 64, 62, Color.Hex("#2e8b57"));
                p.Circle(64, 64, 54, Color.Hex("#f2c12e"));
                Lettering.Text(p, "BUS", 64, 64, 30, 6, Color.Hex("#1a1a1a"));
                break;
        }
    });
}
