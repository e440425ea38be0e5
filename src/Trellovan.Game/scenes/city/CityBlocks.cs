/*
 * Builds the scenery of each city block according to the letter CityMap gives it. Block lays the
 * pavement and the ground, then passes the inner lot rectangle to the builder for that letter. The
 * builders place single houses through Building or fill a whole side through Row, which calls
 * Building repeatedly, and Building dresses its four walls through Facade. Visible geometry goes
 * into mesh builders obtained from m by position, while colliders are added separately through
 * Solid. The random choices share one rng, so adding, removing or reordering a draw changes what
 * is built afterwards.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

// The blocks between the streets, by their letter on the map.
sealed partial class CityScenery
{
    /// <summary>
    /// Selects storey heights, window layout and ground floor in Facade; Row also leaves Glass
    /// heights unrounded.
    /// </summary>
    enum Style { Houses, Shops, Offices, Glass }

    /// <summary>
    /// A letter without a case below still gets its pavement and a bare plaza lot.
    /// </summary>
    void Block(int c, int r)
    {
        var (x0, z0, x1, z1) = CityMap.BlockKerbs(c, r);
        var centre = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        var b = m.Solid(centre);
        Shapes.PavementRing(b, x0, z0, x1, z1, CityMap.KerbRadius, CityMap.Pavement, 0.15f, Palette.Pavement, Palette.Kerb);
        // The lot inside the pavement.
        float p = CityMap.Pavement;
        // The kerb rectangle drawn in by the pavement width on each side: kerbs at 0 and 100 with
        // a 5 m pavement give a lot from 5 to 95.
        var lot = (x0: x0 + p, z0: z0 + p, x1: x1 - p, z1: z1 - p);
        var letter = CityMap.Block(c, r);
        var lotColour = letter == 'P' ? Palette.Grass : Palette.Plaza;
        b.Flat(new Vector3(centre.X, 0.15f, centre.Z), lot.x1 - lot.x0, lot.z1 - lot.z0, lotColour);
        // Leaves 18 m free on each side, enough for the rows in Houses, which reach at most 17 m
        // in. It lies 0.05 above the lot so the two surfaces do not coincide.
        if (letter == 'H') b.Flat(new Vector3(centre.X, 0.2f, centre.Z), lot.x1 - lot.x0 - 36, lot.z1 - lot.z0 - 36, Palette.GrassDark);
        switch (letter)
        {
            case 'T': Offices(lot); break;
            case 'H': Houses(lot); break;
            case 'P': Park(lot); break;
            case 'S': Station(lot); break;
            case 'G': GasStation(lot); break;
            case 'W': Workshop(lot); break;
            case 'D': Depot(lot); break;
        }
    }

    // ---------------------------------------------------------------------------------------------------------
    // Buildings.

    /// <summary>A building standing on the lot: footprint centre (x, z), size w (x) by d (z), height h.</summary>
    void Building(float x, float z, float w, float d, float h, Color wall, Style style, bool collide = true, Vector3? front = null)
    {
        var b = m.Solid(new Vector3(x, 0, z));
        // Buildings start at 0.16, a hair above the lot surface at 0.15.
        var c = new Vector3(x, 0.16f, z);
        b.Box(c + new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall, top: Palette.Roof);
        // Parapet and roof clutter.
        var cap = wall.Scale(0.78f);
        // The four parapet strips are 0.3 thick and inset by half of that, so their outer sides
        // are flush with the walls.
        b.Box(c + new Vector3(0, h + 0.3f, -d / 2 + 0.15f), new Vector3(w, 0.6f, 0.3f), cap);
        b.Box(c + new Vector3(0, h + 0.3f, d / 2 - 0.15f), new Vector3(w, 0.6f, 0.3f), cap);
        b.Box(c + new Vector3(-w / 2 + 0.15f, h + 0.3f, 0), new Vector3(0.3f, 0.6f, d), cap);
        b.Box(c + new Vector3(w / 2 - 0.15f, h + 0.3f, 0), new Vector3(0.3f, 0.6f, d), cap);
        // Gives 0, 1 or 2 units, as the upper bound is exclusive. Their centres stay at least 2 m
        // from the roof edge.
        int units = rng.Next(0, 3);
        for (int k = 0; k < units; k++)
            b.Box(c + new Vector3(((float)rng.NextDouble() - 0.5f) * (w - 4), h + 0.7f, ((float)rng.NextDouble() - 0.5f) * (d - 4)), new Vector3(1.8f, 1.4f, 1.4f), Color.Hex("#b7bcc0"));
        // The draw happens only for buildings over 25 m, so changing a height across that limit
        // also shifts the later random choices.
        if (h > 25 && rng.Next(3) == 0)
            b.Cylinder(c + new Vector3(w / 4, h, -d / 4), 1.6f, 3.5f, Color.Hex("#7b6a58"), 8);

        foreach (var n in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
        {
            // Walls facing along x are as wide as the building is deep. A 20 by 14 building has x
            // faces 14 wide, lying 10.04 from the centre; the extra 0.04 keeps the panels clear of
            // the wall.
            float fw = MathF.Abs(n.X) > 0 ? d : w;
            var face = c + n * ((MathF.Abs(n.X) > 0 ? w : d) / 2 + 0.04f);
            // Without a front, all four sides get the street treatment. Otherwise the comparison
            // is exact, so front must be one of the four axis unit vectors.
            Facade(b, face, n, fw, h, wall, style, front == null || front == n);
        }
        if (collide) Solid("building", new Vector3(x, 0, z), new Vector3(w, h, d));
    }

    void Facade(MeshBuilder b, Vector3 face, Vector3 n, float fw, float h, Color wall, Style style, bool street)
    {
        // The horizontal direction along the wall: for a wall facing +z it is +x.
        var t = Vector3.Normalize(Vector3.Cross(Shapes.Up, n));
        float ground = style == Style.Houses ? 3.2f : 4.2f;
        float floor = style == Style.Glass ? 3.6f : 3.3f;
        // Whole storeys that fit above the ground floor, with 0.8 kept free at the top. A 20 m
        // house gives (20 - 3.2 - 0.8) / 3.3 = 4.8, so 4; low buildings get 0 and no upper
        // windows.
        int floors = Math.Max(0, (int)((h - ground - 0.8f) / floor));
        if (style == Style.Glass)
        {
            // Ribbon windows: a band of glass on each floor.
            for (int f = 0; f < floors; f++)
                Shapes.Wall(b, face + Shapes.Up * (ground + f * floor + 0.7f), n, fw - 1.2f, floor - 1.1f, (f % 3 == 1) ? Palette.GlassLight : Palette.Glass);
        }
        else
        {
            // Columns are about 3.3 m apart, then stretched to fill the wall: 20 m gives 6 columns
            // of 3.33 m. Even a narrow wall has one.
            int cols = Math.Max(1, (int)(fw / 3.3f));
            float span = fw / cols;
            float ww = style == Style.Offices ? span * 0.62f : 1.35f;
            // Drawn once per wall, so the panes on one side share a tint apart from the lighter
            // ones picked below.
            var glass = rng.Next(2) == 0 ? Palette.Glass : Color.Lerp(Palette.Glass, Palette.GlassLight, 0.35f);
            for (int f = 0; f < floors; f++)
                for (int k = 0; k < cols; k++)
                {
                    var at = face + t * (-fw / 2 + span * (k + 0.5f)) + Shapes.Up * (ground + f * floor + 0.9f);
                    // Every fifth pane, counted diagonally across columns and floors, is lighter,
                    // which breaks up the grid without using rng.
                    Shapes.Wall(b, at, n, ww, 1.75f, (k + f) % 5 == 0 ? Palette.GlassLight : glass);
                    if (style == Style.Houses) Shapes.Wall(b, at + n * 0.02f - Shapes.Up * 0.12f, n, ww + 0.3f, 0.12f, wall.Scale(1.15f));
                }
        }
        // Ground floor: shop windows with an awning, or a door and two windows.
        if (street && (style == Style.Shops || style == Style.Offices || style == Style.Glass))
        {
            Shapes.Wall(b, face + Shapes.Up * 0.35f, n, fw - 1.6f, ground - 1.2f, Palette.GlassShop);
            if (style == Style.Shops)
            {
                var aw = Palette.Awnings[rng.Next(Palette.Awnings.Length)];
                // Taking absolute values turns the two wall directions into a box size: a 20 m
                // wall facing +x gives 1.4 by 0.25 by 18. This holds only for walls aligned with
                // the axes.
                b.Box(face + n * 0.7f + Shapes.Up * (ground - 0.65f), Vector3.Abs(t) * (fw - 2) + Vector3.Abs(n) * 1.4f + Shapes.Up * 0.25f, aw);
            }
            else
                b.Box(face + n * 0.5f + Shapes.Up * (ground - 0.5f), Vector3.Abs(t) * (fw - 0.4f) + Vector3.Abs(n) * 1.0f + Shapes.Up * 0.3f, wall.Scale(0.7f));
        }
        else
        {
            Shapes.Wall(b, face + Shapes.Up * 0.15f, n, 1.3f, 2.3f, Color.Hex("#5a3e2b"));
            // Skips windows that would meet the door in the middle. A 20 m wall tries -7.5, -4.2,
            // -0.9, 2.4 and 5.7, and drops -0.9.
            for (float s = -fw / 2 + 2.5f; s < fw / 2 - 2; s += 3.3f)
                if (MathF.Abs(s) > 1.6f) Shapes.Wall(b, face + t * s + Shapes.Up * 0.9f, n, 1.3f, 1.5f, Palette.Glass);
        }
    }

    /// <summary>A row of buildings along one side of a lot, from a to e, each d deep behind the line.</summary>
    void Row(Vector3 a, Vector3 e, Vector3 inward, float depthMin, float depthMax, float hMin, float hMax, Style style, Color[] colours)
    {
        var dir = Vector3.Normalize(e - a);
        float len = Vector3.Distance(a, e);
        float s = 0;
        // A line of 6 m or less stays empty. On longer ones the leftover is either nothing or at
        // least 8 m, so the loop ends only when the line is full.
        while (s < len - 6)
        {
            float w = MathF.Min(len - s, 11 + (float)rng.NextDouble() * 11);
            // Widens the last building over a remnant too small for another. With 15 m left and a
            // width of 11, the spare 4 m is absorbed and the building becomes 15 wide.
            if (len - s - w < 8) w = len - s;
            float depth = depthMin + (float)rng.NextDouble() * (depthMax - depthMin);
            float h = hMin + (float)rng.NextDouble() * (hMax - hMin);
            // Snaps the height to whole 3.3 m storeys plus 1.5: a drawn 17 becomes 5 storeys, or
            // 18 m.
            if (style != Style.Glass) h = MathF.Round(h / 3.3f) * 3.3f + 1.5f;
            // The front wall stands 1 m behind the line, whatever the depth.
            var mid = a + dir * (s + w / 2) + inward * (depth / 2 + 1);
            bool alongX = MathF.Abs(dir.X) > 0.5f;
            // Each building is 0.4 narrower than its slot, leaving a gap between neighbours. Its
            // front faces against inward, toward the street.
            Building(mid.X, mid.Z, alongX ? w - 0.4f : depth, alongX ? depth : w - 0.4f, h, colours[rng.Next(colours.Length)], style, front: -inward);
            s += w;
        }
    }

    void Houses((float x0, float z0, float x1, float z1) lot)
    {
        // Shops along the street, a quiet yard with trees in the middle.
        Row(new Vector3(lot.x0, 0, lot.z0), new Vector3(lot.x1, 0, lot.z0), Vector3.UnitZ, 12, 16, 10, 22, Style.Shops, Palette.Walls);
        Row(new Vector3(lot.x0, 0, lot.z1), new Vector3(lot.x1, 0, lot.z1), -Vector3.UnitZ, 12, 16, 9, 20, Style.Houses, Palette.Walls);
        // The side rows start 18 m in from the corners because the rows along the ends can reach
        // 17 m deep.
        Row(new Vector3(lot.x0, 0, lot.z0 + 18), new Vector3(lot.x0, 0, lot.z1 - 18), Vector3.UnitX, 12, 15, 9, 18, Style.Houses, Palette.Walls);
        Row(new Vector3(lot.x1, 0, lot.z0 + 18), new Vector3(lot.x1, 0, lot.z1 - 18), -Vector3.UnitX, 12, 15, 10, 22, Style.Shops, Palette.Walls);
        var c = new Vector3((lot.x0 + lot.x1) / 2, 0, (lot.z0 + lot.z1) / 2);
        for (int k = 0; k < 7; k++)
            Tree(c.X + ((float)rng.NextDouble() - 0.5f) * 30, c.Z + ((float)rng.NextDouble() - 0.5f) * 30, 0.9f + (float)rng.NextDouble() * 0.5f);
    }

    void Offices((float x0, float z0, float x1, float z1) lot)
    {
        // Towers on the corners, low buildings between them, a plaza with a fountain.
        float t = 24;
        // Each corner carries the signs that point into the lot, so a single formula can place all
        // four towers.
        var corners = new[] { (lot.x0, lot.z0, 1f, 1f), (lot.x1, lot.z0, -1f, 1f), (lot.x0, lot.z1, 1f, -1f), (lot.x1, lot.z1, -1f, -1f) };
        foreach (var (cx, cz, sx, sz) in corners)
        {
            float w = t - (float)rng.NextDouble() * 4, d = t - (float)rng.NextDouble() * 4;
            float h = 28 + (float)rng.NextDouble() * 32;
            var style = rng.Next(2) == 0 ? Style.Glass : Style.Offices;
            Building(cx + sx * (w / 2 + 1), cz + sz * (d / 2 + 1), w, d, h, Palette.Towers[rng.Next(Palette.Towers.Length)], style);
        }
        float mid = (lot.x0 + lot.x1) / 2, midz = (lot.z0 + lot.z1) / 2;
        // The width left between two towers of up to 24 m, less 4 m. On a 100 m lot it is 48, so
        // the middle building spans 27 to 73 while the towers end by 25. The lot has to be wider
        // than 54 m for a positive width.
        float gap = (lot.x1 - lot.x0) - 2 * t - 4;
        Building(mid, lot.z0 + 8, gap - 2, 14, 12 + (float)rng.NextDouble() * 6, Palette.Walls[rng.Next(Palette.Walls.Length)], Style.Shops);
        Building(mid, lot.z1 - 8, gap - 2, 14, 12 + (float)rng.NextDouble() * 6, Palette.Walls[rng.Next(Palette.Walls.Length)], Style.Offices);
        var b = m.Solid(new Vector3(mid, 0, midz));
        b.Cylinder(new Vector3(mid, 0.16f, midz), 4.5f, 0.6f, Color.Hex("#c9c2b4"), 16);
        b.Cylinder(new Vector3(mid, 0.2f, midz), 3.9f, 0.5f, Color.Hex("#5fa8d3"), 16);
        b.Cylinder(new Vector3(mid, 0.6f, midz), 0.5f, 2.2f, Color.Hex("#c9c2b4"), 8);
        for (int k = 0; k < 4; k++)
        {
            // Starts at 45 degrees and moves in quarter turns, putting the trees on the diagonals
            // around the fountain.
            float a = k * MathF.PI / 2 + MathF.PI / 4;
            Tree(mid + MathF.Sin(a) * 10, midz + MathF.Cos(a) * 10, 1f);
        }
    }

    void Park((float x0, float z0, float x1, float z1) lot)
    {
        var c = new Vector3((lot.x0 + lot.x1) / 2, 0, (lot.z0 + lot.z1) / 2);
        var b = m.Solid(c);
        var path = Color.Hex("#d8c9a3");
        b.Flat(c + new Vector3(0, 0.2f, 0), 3.5f, lot.z1 - lot.z0, path);
        b.Flat(c + new Vector3(0, 0.2f, 0), lot.x1 - lot.x0, 3.5f, path);
        b.Flat(c + new Vector3(0, 0.2f, 0), 3.2f, 95, path, 45);
        b.Flat(c + new Vector3(0, 0.2f, 0), 3.2f, 95, path, -45);
        // Pond and fountain in the middle.
        b.Cylinder(c + new Vector3(0, 0.15f, 0), 9, 0.5f, Color.Hex("#cfc6b4"), 20);
        b.Cylinder(c + new Vector3(0, 0.2f, 0), 8.2f, 0.45f, Color.Hex("#4f9ccf"), 20);
        b.Cylinder(c + new Vector3(0, 0.6f, 0), 1.2f, 1.0f, Color.Hex("#cfc6b4"), 10);
        b.Cylinder(c + new Vector3(0, 1.6f, 0), 0.35f, 1.6f, Color.Hex("#cfc6b4"), 8);
        b.Cylinder(c + new Vector3(0, 3.2f, 0), 1.6f, 0.3f, Color.Hex("#cfc6b4"), 12);
        // A bandstand in one corner.
        var bs = new Vector3(lot.x0 + 14, 0.16f, lot.z0 + 14);
        b.Cylinder(bs, 5, 0.5f, Color.Hex("#e8e0d0"), 8);
        for (int k = 0; k < 8; k++) { float a = k * MathF.Tau / 8; b.Cylinder(bs + new Vector3(MathF.Sin(a) * 4.3f, 0.5f, MathF.Cos(a) * 4.3f), 0.15f, 3, Color.White, 5); }
        b.Cylinder(bs + new Vector3(0, 3.5f, 0), 5.3f, 1.8f, Color.Hex("#b34a3c"), 8, 0.3f);
        // 46 is the number of tries, not of trees: a rejected spot is skipped, not drawn again.
        for (int k = 0; k < 46; k++)
        {
            float x = lot.x0 + 4 + (float)rng.NextDouble() * (lot.x1 - lot.x0 - 8);
            float z = lot.z0 + 4 + (float)rng.NextDouble() * (lot.z1 - lot.z0 - 8);
            // Keeps trees 4 m from the centre lines of the straight paths and 13 m from the
            // centre, clear of the 9 m pond.
            if (MathF.Abs(x - c.X) < 4 || MathF.Abs(z - c.Z) < 4 || Vector2.Distance(new(x, z), new(c.X, c.Z)) < 13) continue;
            // The two offsets are nearly equal on a diagonal path. Offsets of 20 and 18 differ by
            // 2, so that spot is rejected.
            if (MathF.Abs(MathF.Abs(x - c.X) - MathF.Abs(z - c.Z)) < 3) continue;
            // The bandstand roof has a radius of 5.3, and this leaves room for the crowns.
            if (Vector2.Distance(new(x, z), new(bs.X, bs.Z)) < 8) continue;
            if (rng.Next(4) == 0) Pine(x, z, 0.9f + (float)rng.NextDouble() * 0.5f);
            else Tree(x, z, 0.9f + (float)rng.NextDouble() * 0.7f);
        }
        foreach (var (dx, dz, yaw) in new[] { (6f, 12f, 90f), (-6f, -12f, 90f), (12f, -6f, 0f), (-12f, 6f, 0f) })
            Bench(b, c + new Vector3(dx, 0.16f, dz), yaw);
    }

    /// <summary>
    /// The platform, hall and tower use world z around zero while the rows follow the lot, so the
    /// block has to straddle z = 0 for them to line up.
    /// </summary>
    void Station((float x0, float z0, float x1, float z1) lot)
    {
        // The platform faces the street on the east side; the hall stands behind it.
        var b = m.Solid(new Vector3(lot.x1, 0, 0));
        float px = lot.x1; // the platform's back edge is the lot's east edge
        b.Flat(new Vector3(px - 3, 0.2f, 0), 6, 66, Color.Hex("#d9d2c3"));
        // Canopy over the platform and the pavement.
        var roof = Color.Hex("#e9eef2");
        b.Box(new Vector3(px - 1.5f, 4.6f, 0), new Vector3(10, 0.35f, 62), roof);
        // Registers the same box as the canopy drawn above; move or resize the two together.
        sight.Add(new Vector3(px - 1.5f, 4.6f, 0), new Vector3(10, 0.35f, 62));
        b.Box(new Vector3(px + 3.2f, 4.45f, 0), new Vector3(0.3f, 0.6f, 62), Color.Hex("#1f6fb2"));
        // The extra 0.1 in the limit keeps the last pair of posts, at z = 28, from being lost to
        // rounding.
        for (float z = -28; z <= 28.1f; z += 8)
        {
            b.Cylinder(new Vector3(px - 5.5f, 0.16f, z), 0.18f, 4.5f, Palette.Metal, 6);
            b.Cylinder(new Vector3(px + 2.4f, 0.16f, z), 0.18f, 4.5f, Palette.Metal, 6);
        }
        for (float z = -20; z <= 20.1f; z += 10) Bench(b, new Vector3(px - 4.5f, 0.16f, z), 90);
        // Hall with a glass front and a clock tower.
        var hall = Color.Hex("#d8cdb6");
        float hx = px - 22;
        // The hall is 26 wide, so its east wall is at hx + 13. The glass front and the name board
        // are offset from that wall and must move with it.
        Building(hx, 0, 26, 56, 13, hall, Style.Offices);
        b.Box(new Vector3(hx + 13.1f, 5.5f, 0), new Vector3(0.2f, 9, 30), Palette.GlassLight);
        // Spans z from -36 to -28 and so touches the end of the hall.
        Building(hx, -32, 8, 8, 26, hall.Scale(0.92f), Style.Houses);
        Board("board_clock", Signs.Clock(), new Vector3(hx + 4.1f, 22, -32), 90, 3.2f, 3.2f);
        Board("board_station", Signs.Board("CITY STATION", Color.Hex("#1f6fb2"), Color.White), new Vector3(hx + 13.3f, 11, 0), 90, 18, 2.6f);
        // The rest of the block: houses along the west and the ends.
        Row(new Vector3(lot.x0, 0, lot.z0), new Vector3(hx - 14, 0, lot.z0), Vector3.UnitZ, 12, 15, 10, 20, Style.Shops, Palette.Walls);
        Row(new Vector3(lot.x0, 0, lot.z1), new Vector3(hx - 14, 0, lot.z1), -Vector3.UnitZ, 12, 15, 10, 18, Style.Houses, Palette.Walls);
        Row(new Vector3(lot.x0, 0, lot.z0 + 16), new Vector3(lot.x0, 0, lot.z1 - 16), Vector3.UnitX, 12, 14, 9, 16, Style.Houses, Palette.Walls);
        for (int k = 0; k < 5; k++) Tree(hx - 20 + (float)rng.NextDouble() * 6, -20 + k * 10, 1f);
    }

    /// <summary>The pump canopy's middle, high enough that the chase camera behind a bus at the pumps stays under it.</summary>
    const float CanopyHeight = 7.5f;

    void GasStation((float x0, float z0, float x1, float z1) lot)
    {
        float cx = (lot.x0 + lot.x1) / 2;
        var b = m.Solid(new Vector3(cx, 0, lot.z0));
        // Forecourt from the street to the shop.
        b.Flat(new Vector3(cx, 0.2f, lot.z0 + 18), lot.x1 - lot.x0 - 8, 36, Color.Hex("#b9b6ae"));
        var canopy = new Vector3(cx, 0, lot.z0 + 17);
        b.Box(canopy + new Vector3(0, CanopyHeight, 0), new Vector3(34, 0.9f, 20), Color.White, top: Color.Hex("#d0d0d0"));
        sight.Add(canopy + new Vector3(0, CanopyHeight, 0), new Vector3(34, 0.9f, 20));
        b.Box(canopy + new Vector3(0, CanopyHeight, -10.05f), new Vector3(34, 0.5f, 0.1f), Color.Hex("#d62d20"));
        b.Box(canopy + new Vector3(0, CanopyHeight, 10.05f), new Vector3(34, 0.5f, 0.1f), Color.Hex("#d62d20"));
        // The canopy's underside is at 7.05, and the light panel hangs 0.03 below it so that it
        // shows.
        m.Glow(canopy).Flat(canopy + new Vector3(0, CanopyHeight - 0.48f, 0), 30, 16, Color.Hex("#fffbe8"));
        // The islands are 1.3 wide, which leaves 6.7 m of clear lane in the middle and 8.7 m on
        // either side.
        foreach (var ix in new[] { -4f, 4f, -14f, 14f })
        {
            b.Box(canopy + new Vector3(ix, 0.3f, 0), new Vector3(1.3f, 0.3f, 9), Color.Hex("#cfcfcf"));
            // The top of the post is at 7.1, just inside the canopy.
            b.Cylinder(canopy + new Vector3(ix, 0.3f, -4f), 0.22f, CanopyHeight - 0.7f, Color.White, 6);
            b.Cylinder(canopy + new Vector3(ix, 0.3f, 4f), 0.22f, CanopyHeight - 0.7f, Color.White, 6);
            foreach (var pz in new[] { -1.6f, 1.6f })
            {
                b.Box(canopy + new Vector3(ix, 1.35f, pz), new Vector3(0.8f, 1.8f, 0.6f), Color.Hex("#e8e8e8"));
                // Slightly larger than the pump body, so the band stands out on all sides instead
                // of sharing its surfaces.
                b.Box(canopy + new Vector3(ix, 1.9f, pz), new Vector3(0.82f, 0.5f, 0.62f), Color.Hex("#d62d20"));
                m.Glow(canopy).Box(canopy + new Vector3(ix, 1.55f, pz), new Vector3(0.85f, 0.3f, 0.3f), Color.Hex("#9fe0ff"));
            }
        }
        // Shop, car wash and the price sign.
        Building(lot.x0 + 16, lot.z0 + 48, 26, 16, 5.5f, Color.Hex("#f4f1ea"), Style.Glass);
        // The shop's front wall is at lot.z0 + 40; the board hangs 0.2 before it and faces the
        // street.
        Board("board_fuel", Signs.Board("FUEL & SHOP", Color.Hex("#d62d20"), Color.White), new Vector3(lot.x0 + 16, 5.6f, lot.z0 + 39.8f), 180, 14, 1.8f);
        Building(lot.x1 - 14, lot.z0 + 48, 20, 14, 6, Color.Hex("#d9e4ea"), Style.Glass);
        var pylon = new Vector3(lot.x1 - 3, 0.16f, lot.z0 + 3);
        b.Box(pylon + new Vector3(0, 4.5f, 0), new Vector3(2.6f, 9, 0.6f), Color.Hex("#d62d20"));
        // The pylon is 0.6 thick, so an offset of 0.32 puts one sign just outside each face, the
        // two turned opposite ways.
        Board("board_price", Signs.Price(), pylon + new Vector3(0, 6.5f, -0.32f), 180, 2.3f, 4.4f);
        Board("board_price_b", Signs.Price(), pylon + new Vector3(0, 6.5f, 0.32f), 0, 2.3f, 4.4f);
        // Houses at the back.
        Row(new Vector3(lot.x0, 0, lot.z1), new Vector3(lot.x1, 0, lot.z1), -Vector3.UnitZ, 12, 14, 9, 16, Style.Houses, Palette.Walls);
    }

    void Workshop((float x0, float z0, float x1, float z1) lot)
    {
        float cx = (lot.x0 + lot.x1) / 2;
        var b = m.Solid(new Vector3(cx, 0, lot.z0));
        b.Flat(new Vector3(cx, 0.2f, lot.z0 + 21), lot.x1 - lot.x0 - 6, 42, Color.Hex("#8f8f8a"));
        // The shed: a long hall with three big doors toward the yard.
        float sz = lot.z0 + 39 + 16;
        var wall = Color.Hex("#c7ccd1");
        Building(cx, sz, 62, 32, 10, wall, Style.Offices);
        // Overhangs the walls by 0.5 and reaches from 10.0 to 11.8, which hides the parapet and
        // any roof units that Building added, as these end at 11.56.
        b.Box(new Vector3(cx, 10.9f, sz), new Vector3(63, 1.8f, 33), Color.Hex("#4d6a85"), top: Color.Hex("#5b7a96"));
        foreach (var dx in new[] { -15f, 0f, 15f })
        {
            // Doors lie 0.08 out from the wall, in front of the facade panels at 0.04, and the
            // slats are another 0.02 out. Equal offsets would make the surfaces flicker.
            Shapes.Wall(b, new Vector3(cx + dx, 0.17f, sz - 16.08f), -Vector3.UnitZ, 9, 7.5f, Color.Hex("#3a3f45"));
            for (float y = 0.8f; y < 7.5f; y += 0.7f) Shapes.Wall(b, new Vector3(cx + dx, 0.17f + y, sz - 16.1f), -Vector3.UnitZ, 9, 0.06f, Color.Hex("#555b62"));
            b.Box(new Vector3(cx + dx, 7.9f, sz - 16.4f), new Vector3(9.6f, 0.5f, 0.5f), Color.Hex("#f2c12e"));
        }
        Board("board_workshop", Signs.Board("BUS WORKSHOP", Color.Hex("#2d3e50"), Color.Hex("#f2c12e")), new Vector3(cx, 9.2f, sz - 16.15f), 180, 20, 2.2f);
        // Tyres, crates and oil drums by the walls of the yard.
        for (int k = 0; k < 5; k++)
        {
            var at = new Vector3(lot.x0 + 4, 0.16f, lot.z0 + 6 + k * 2.2f);
            // Tyres are 0.28 high but stacked every 0.3, so a thin gap separates them.
            for (int y = 0; y < 3; y++) b.Cylinder(at + new Vector3(0, y * 0.3f, 0), 0.5f, 0.28f, Palette.Dark, 8);
        }
        for (int k = 0; k < 4; k++) Shapes.Stand(b, lot.x1 - 4, 0.16f, lot.z0 + 6 + k * 2.6f, 1.6f, 1.2f, 1.6f, Color.Hex("#9c7a4f"));
        for (int k = 0; k < 3; k++) b.Cylinder(new Vector3(lot.x1 - 4 - k * 1.1f, 0.16f, lot.z0 + 22), 0.45f, 1.1f, Color.Hex("#2e6fb5"), 8);
    }

    void Depot((float x0, float z0, float x1, float z1) lot)
    {
        float cx = (lot.x0 + lot.x1) / 2, cz = (lot.z0 + lot.z1) / 2;
        var b = m.Solid(new Vector3(cx, 0, cz));
        // The lane through the station and the bays beside it.
        b.Flat(new Vector3(cx, 0.2f, cz), 14, lot.z1 - lot.z0 + 8, Palette.Asphalt);
        b.Flat(new Vector3(cx - 23, 0.2f, cz), 32, lot.z1 - lot.z0 - 10, Palette.Asphalt);
        for (int k = -2; k <= 2; k++) Shapes.Strip(b, new Vector3(cx - 39, 0.25f, cz + k * 10), new Vector3(cx - 8, 0.25f, cz + k * 10), 0.15f, Palette.Paint);
        for (float z = lot.z0 + 2; z < lot.z1 - 2; z += 6) Shapes.Strip(b, new Vector3(cx, 0.25f, z), new Vector3(cx, 0.25f, z + 3), 0.15f, Palette.Yellow);
        // Canopy over the bays.
        b.Box(new Vector3(cx - 23, 6.3f, cz), new Vector3(32, 0.5f, 56), Color.Hex("#e0e6ea"));
        b.Box(new Vector3(cx - 7.1f, 6.1f, cz), new Vector3(0.3f, 0.9f, 56), Color.Hex("#2a9d8f"));
        for (float z = cz - 26; z <= cz + 26.1f; z += 13)
        {
            b.Cylinder(new Vector3(cx - 37, 0.16f, z), 0.3f, 6.1f, Palette.Metal, 6);
            b.Cylinder(new Vector3(cx - 9, 0.16f, z), 0.3f, 6.1f, Palette.Metal, 6);
        }
        // Sits 0.01 under the canopy, whose bottom is at 6.05.
        m.Glow(new Vector3(cx, 0, cz)).Flat(new Vector3(cx - 23, 6.04f, cz), 28, 50, Color.Hex("#fff8e0"));
        // Buses parked in the bays.
        var liveries = new[] { Color.Hex("#e63946"), Color.Hex("#f4a261"), Color.Hex("#2a9d8f"), Color.Hex("#457b9d") };
        for (int k = 0; k < 4; k++)
        {
            float z = cz - 15 + k * 10;
            ParkedBus(b, new Vector3(cx - 24, 0.17f, z), 90, liveries[k]);
            // The collider size is already given as turned by 90 degrees, with the 12 m length
            // along x. If the yaw of the parked bus changes, this size has to change too.
            Solid("parked_bus", new Vector3(cx - 24, 0, z), new Vector3(12, 3.2f, 2.6f), tag: "parked");
        }
        // Offices and a waiting hall east of the lane.
        Building(lot.x1 - 13, lot.z0 + 18, 22, 32, 11, Color.Hex("#e8dcc4"), Style.Offices);
        // The office's west wall is at lot.x1 - 24, so the board hangs 0.1 outside it and faces
        // the lane.
        Board("board_depot", Signs.Board("BUS STATION", Color.Hex("#2a9d8f"), Color.White), new Vector3(lot.x1 - 24.1f, 8.5f, lot.z0 + 18), -90, 14, 2f);
        b.Box(new Vector3(lot.x1 - 13, 4.2f, lot.z1 - 20), new Vector3(22, 0.4f, 30), Color.Hex("#e0e6ea"));
        // Gives five rows from lot.z1 - 33 to lot.z1 - 7; the limit has 0.1 to spare so rounding
        // cannot drop the last.
        for (float z = lot.z1 - 33; z <= lot.z1 - 6.9f; z += 6.5f)
        {
            b.Cylinder(new Vector3(lot.x1 - 23, 0.16f, z), 0.2f, 4, Palette.Metal, 6);
            b.Cylinder(new Vector3(lot.x1 - 3, 0.16f, z), 0.2f, 4, Palette.Metal, 6);
            Bench(b, new Vector3(lot.x1 - 13, 0.16f, z), 0);
        }
    }

    /// <summary>
    /// Adds a simple 12 m bus of plain boxes standing on the point at, with no collider; a caller
    /// that needs one adds it, as Depot does.
    /// </summary>
    internal static void ParkedBus(MeshBuilder b, Vector3 at, float yaw, Color livery)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        // Turns an offset in the bus's own axes into a world position. Each box also needs yaw,
        // since this moves its centre but does not rotate it. At 90 degrees the windscreen end,
        // local +z, points to +x, which in Depot is toward the lane.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), q);
        b.Box(P(0, 1.75f, 0), new Vector3(2.5f, 2.6f, 12), livery, yaw, Color.Hex("#dddddd"));
        // The window band is 0.04 wider than the body, so the glass shows 0.02 proud on each side.
        b.Box(P(0, 2.05f, 0.3f), new Vector3(2.54f, 0.95f, 10.4f), Palette.Glass, yaw);
        b.Box(P(0, 2.0f, 5.98f), new Vector3(2.2f, 1.5f, 0.06f), Palette.Glass, yaw);
        b.Box(P(0, 1.0f, 0), new Vector3(2.54f, 0.3f, 12.02f), Color.White, yaw);
        foreach (var z in new[] { -3.8f, 3.8f })
            foreach (var x in new[] { -1.15f, 1.15f })
                b.Box(P(x, 0.5f, z), new Vector3(0.35f, 1f, 1f), Palette.Dark, yaw);
    }
}
