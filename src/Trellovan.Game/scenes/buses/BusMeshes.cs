/*
 * Builds a bus's meshes from its BusSpec, using boxes and flat rectangles measured in metres from
 * the bus's centre line. For is the way in: under a lock it looks the bus up by name and, on the
 * first request, builds body, glass, lamps, wheel and door leaf into one Set. Body calls Paint for
 * the livery and Interior for the seats. BeltY, WindowTop and DoorSpans are shared by several
 * builders, so walls, stripes and glass meet at the same heights and break at the same doorways.
 * Small offsets of a few millimetres keep layered surfaces from flickering.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The meshes of a bus, in the bus's own space: +z forward, +y up, +x the driver's (left) side and −x the
/// door side. The body is open above the floor so the seats and passengers show through the glass, which is
/// a mesh of its own drawn see-through. Meshes are made once per bus and shared by every copy.
/// </summary>
public static class BusMeshes
{
    /// <summary>
    /// One bus's parts. They are separate meshes so that the glass can be drawn see-through and
    /// wheels and door leaves can be placed on their own.
    /// </summary>
    public sealed record Set(Mesh body, Mesh glass, Mesh lamps, Mesh wheel, Mesh doorLeaf);

    public const float FloorY = 0.36f;
    /// <summary>
    /// Lower edge of the side walls, doorways and door leaves. A door leaf's mesh starts at its own
    /// y = 0, so it belongs at this height.
    /// </summary>
    public const float SkirtY = 0.3f;
    public const float WheelRadius = 0.5f;
    public const float WheelWidth = 0.34f;
    /// <summary>Half the distance between the left and right tyres' middles.</summary>
    public const float HalfTrack = 1.05f;
    public const float DoorWidth = 1.2f;

    /// <summary>
    /// Keyed by the bus's name alone: two specs with the same name would share the meshes of
    /// whichever was asked for first.
    /// </summary>
    static readonly Dictionary<string, Set> made = new();
    static readonly object gate = new();

    static readonly Color Dark = Color.Hex("#23272e");
    static readonly Color Rubber = Color.Hex("#16181c");
    static readonly Color Cabin = Color.Hex("#59616c");
    static readonly Color Doorway = Color.Hex("#2b3139");

    public static Set For(BusSpec s)
    {
        // The build runs inside the lock, so threads asking for the same bus at once get one Set,
        // and the later one waits for it.
        lock (gate)
        {
            if (!made.TryGetValue(s.name, out var set))
                made[s.name] = set = new Set(Body(s), Glass(s), Lamps(s), Wheel(), DoorLeaf(s));
            return set;
        }
    }

    /// <summary>
    /// Height where the walls end and the windows begin. The coach's is higher, in step with its
    /// raised floor in Interior.
    /// </summary>
    public static float BeltY(BusSpec s) => s.livery == Livery.Coach ? 1.45f : 1.12f;
    /// <summary>
    /// With a height of 3.15 the windows end at 2.60 and the rear window, 0.75 lower, starts at
    /// 1.85.
    /// </summary>
    public static float WindowTop(BusSpec s) => s.height - 0.55f;
    static float RearWindowBottom(BusSpec s) => WindowTop(s) - 0.75f;

    /// <summary>
    /// True when z is within half a door width plus pad of either door's middle. Callers pass a
    /// larger pad for wider things, so that the whole item clears the doorway and not just its
    /// centre.
    /// </summary>
    static bool InDoor(BusSpec s, float z, float pad = 0.05f) =>
        MathF.Abs(z - s.frontDoorZ) < DoorWidth / 2 + pad || MathF.Abs(z - s.middleDoorZ) < DoorWidth / 2 + pad;

    static Mesh Body(BusSpec s)
    {
        var b = new MeshBuilder();
        // Of the height, the top 0.55 is roof: the slab runs from the window top to roof, and the
        // crown fills the last 0.12. For a height of 3.15 that is 2.60 to 3.03 to 3.15.
        float hw = s.width / 2, hl = s.length / 2, belt = BeltY(s), top = WindowTop(s), roof = s.height - 0.12f;
        var body = s.body;
        bool darkPillars = s.livery is Livery.Express or Livery.Coach;

        // Lower body as four walls, so the inside stays open to the windows.
        Face(b, new(hw, (SkirtY + belt) / 2, 0), Vector3.UnitX, s.length, belt - SkirtY, body);
        Face(b, new(0, (SkirtY + belt) / 2, hl), Vector3.UnitZ, s.width, belt - SkirtY, body);
        Face(b, new(0, (SkirtY + belt) / 2, -hl), -Vector3.UnitZ, s.width, belt - SkirtY, body);
        // The door side in pieces around the doorways, which run from the skirt to the window top.
        float z = -hl;
        // Walks from the rear to the front, with z at the end of the last doorway. On the 12 m
        // City Runner the doors span -1.2 to 0 and 4.35 to 5.55, so the wall pieces are -6 to
        // -1.2, 0 to 4.35 and, after the loop, 5.55 to 6.
        foreach (var (d0, d1) in DoorSpans(s))
        {
            Face(b, new(-hw, (SkirtY + belt) / 2, (z + d0) / 2), -Vector3.UnitX, d0 - z, belt - SkirtY, body);
            z = d1;
        }
        Face(b, new(-hw, (SkirtY + belt) / 2, (z + hl) / 2), -Vector3.UnitX, hl - z, belt - SkirtY, body);
        foreach (var dz in new[] { s.frontDoorZ, s.middleDoorZ })
        {
            // A dark sheet set 5 mm inside the wall's plane closes the opening behind the door
            // leaves.
            b.Box(new(-hw + 0.02f, (SkirtY + top) / 2, dz), new(0.03f, top - SkirtY, DoorWidth), Doorway);
            b.Box(new(-hw + 0.3f, FloorY - 0.1f, dz), new(0.6f, 0.08f, DoorWidth - 0.1f), Cabin.Scale(0.8f)); // step
        }

        // Front face below the windscreen and the bumpers.
        b.Box(new(0, 0.45f, hl + 0.04f), new(s.width - 0.08f, 0.3f, 0.1f), Dark);
        b.Box(new(0, 0.45f, -hl - 0.04f), new(s.width - 0.08f, 0.3f, 0.1f), Dark);
        b.Box(new(0, 0.78f, -hl - 0.01f), new(1.7f, 0.36f, 0.02f), Dark.Scale(1.3f)); // engine grille

        // Window pillars and corners.
        var pillar = darkPillars ? Dark : body;
        // Pillars stand every 1.45 m. On the City Runner they run from -5.45 to 4.70, and the door
        // side leaves out those at -1.1 and 4.70, which would stand in a doorway.
        for (float pz = -hl + 0.55f; pz < hl - 0.8f; pz += 1.45f)
        {
            b.Box(new(hw - 0.04f, (belt + top) / 2, pz), new(0.07f, top - belt, 0.14f), pillar);
            if (!InDoor(s, pz, 0.15f)) b.Box(new(-hw + 0.04f, (belt + top) / 2, pz), new(0.07f, top - belt, 0.14f), pillar);
        }
        // The posts are 0.14 square and set in by 0.07, so their outer faces are flush with the
        // side and end walls.
        foreach (var sx in new[] { 1f, -1f })
            foreach (var sz in new[] { 1f, -1f })
                b.Box(new(sx * (hw - 0.07f), (belt + top) / 2, sz * (hl - 0.07f)), new(0.14f, top - belt, 0.14f), pillar);
        // Below the windscreen and under the rear window.
        b.Box(new(0, belt - 0.1f, hl - 0.05f), new(s.width - 0.1f, 0.2f, 0.1f), body);
        // The engine sits at the back: a closed rear wall up to a small high window, with a number plate.
        float rearTop = RearWindowBottom(s);
        b.Box(new(0, (belt + rearTop) / 2, -hl + 0.05f), new(s.width - 0.1f, rearTop - belt, 0.1f), body);
        // Its back touches the grille's outer face, 0.02 behind the rear wall; any less offset
        // would sink the plate into the grille.
        b.Box(new(0, 0.72f, -hl - 0.03f), new(0.52f, 0.12f, 0.02f), Color.Hex("#f4f4f4"));

        // Roof, with its ceiling, a crown and the air-conditioning unit.
        b.Box(new(0, (top + roof) / 2, 0), new(s.width, roof - top, s.length), s.roof, bottom: true);
        b.Box(new(0, roof + 0.06f, 0), new(s.width - 0.36f, 0.12f, s.length - 0.5f), s.roof.Scale(0.96f));
        // Sits on top of the crown, so the finished bus is 0.28 taller than the spec's height.
        b.Box(new(0, roof + 0.26f, -hl * 0.35f), new(1.6f, 0.28f, 2.6f), Color.Hex("#c9ced6"));
        if (s.livery == Livery.Coach) b.Box(new(0, roof + 0.2f, hl * 0.3f), new(1.2f, 0.16f, 1.6f), Color.Hex("#d6dae0"));

        // Wheel arches.
        foreach (var az in new[] { s.frontAxleZ, s.rearAxleZ })
            foreach (var sx in new[] { 1f, -1f })
                b.Box(new(sx * (hw + 0.006f), (SkirtY + 1.08f) / 2, az), new(0.012f, 1.08f - SkirtY, 1.3f), Rubber);

        // The stripes lie 4 mm outside the walls and the wheel arches reach 12 mm, so an arch
        // hides the part of a stripe that crosses it.
        Paint(b, s, hw, hl, belt, top);
        Interior(b, s, hw, hl);

        // Mirrors on their arms.
        foreach (var sx in new[] { 1f, -1f })
        {
            b.Box(new(sx * (hw + 0.2f), top - 0.1f, hl - 0.1f), new(0.4f, 0.04f, 0.04f), Dark);
            b.Box(new(sx * (hw + 0.38f), top - 0.45f, hl - 0.05f), new(0.08f, 0.5f, 0.2f), Dark);
        }
        return b.Build("bus_body_" + s.name);
    }

    /// <summary>
    /// Start and end of each doorway along z, sorted from rear to front. The callers' walks depend
    /// on that order: unsorted spans would give pieces of negative length and lose wall.
    /// </summary>
    static IEnumerable<(float, float)> DoorSpans(BusSpec s)
    {
        var doors = new[] { s.middleDoorZ, s.frontDoorZ };
        Array.Sort(doors);
        foreach (var d in doors) yield return (d - DoorWidth / 2, d + DoorWidth / 2);
    }

    /// <summary>
    /// Adds the livery as thin coloured rectangles over the finished walls. Heights are given as
    /// bottom and top, and most are tied to the belt line so they follow a bus with higher windows.
    /// </summary>
    static void Paint(MeshBuilder b, BusSpec s, float hw, float hl, float belt, float top)
    {
        // Paints a stripe between z0 and z1 on both long sides: one piece on the driver's side,
        // and pieces between the doorways on the door side.
        void Band(float y0, float y1, Color c, float z0, float z1)
        {
            float y = (y0 + y1) / 2, h = y1 - y0;
            Face(b, new(hw + 0.004f, y, (z0 + z1) / 2), Vector3.UnitX, z1 - z0, h, c);
            float z = z0;
            foreach (var (d0, d1) in DoorSpans(s))
            {
                // Doorways wholly outside the stripe are ignored. The Red Express's rear block
                // runs from -6.25 to -5.05, far behind the middle door at -1.325, so it stays in
                // one piece.
                if (d1 <= z0 || d0 >= z1) continue;
                if (d0 > z) Face(b, new(-hw - 0.004f, y, (z + d0) / 2), -Vector3.UnitX, d0 - z, h, c);
                // Never moves the cursor back, so a doorway that begins before the stripe only
                // shortens its start.
                z = Math.Max(z, d1);
            }
            if (z1 > z) Face(b, new(-hw - 0.004f, y, (z + z1) / 2), -Vector3.UnitX, z1 - z, h, c);
        }
        void FrontBand(float y0, float y1, Color c) => Face(b, new(0, (y0 + y1) / 2, hl + 0.004f), Vector3.UnitZ, s.width - 0.02f, y1 - y0, c);
        void RearBand(float y0, float y1, Color c) => Face(b, new(0, (y0 + y1) / 2, -hl - 0.004f), -Vector3.UnitZ, s.width - 0.02f, y1 - y0, c);

        switch (s.livery)
        {
            case Livery.Band:
                Band(belt - 0.2f, belt - 0.06f, s.stripe, -hl, hl);
                Band(0.55f, 0.62f, s.stripe, -hl, hl);
                FrontBand(belt - 0.42f, belt - 0.3f, s.stripe);
                RearBand(belt - 0.2f, belt - 0.06f, s.stripe);
                break;
            case Livery.TwoTone:
                Band(SkirtY, 0.78f, s.body.Scale(0.62f), -hl, hl);
                Band(0.78f, 0.86f, s.stripe, -hl, hl);
                Band(top, top + 0.1f, s.stripe, -hl, hl);
                // Starts at 0.6, the top edge of the bumper, whereas the side band can run down to
                // the skirt.
                FrontBand(SkirtY + 0.3f, 0.78f, s.body.Scale(0.62f));
                RearBand(SkirtY + 0.3f, 0.78f, s.body.Scale(0.62f));
                break;
            case Livery.Express:
                Band(belt - 0.16f, belt - 0.04f, s.stripe, -hl + 1.2f, hl);
                // A tall block covers the last 1.2 m. Its top matches the narrow stripe before it,
                // at 0.04 below the belt, so the two read as one shape.
                Band(0.4f, belt - 0.04f, s.stripe, -hl, -hl + 1.2f);
                Band(0.4f, 0.5f, Dark, -hl + 1.2f, hl);
                FrontBand(belt - 0.38f, belt - 0.28f, s.stripe);
                RearBand(0.4f, belt, s.stripe);
                break;
            case Livery.Coach:
                Band(belt - 0.14f, belt - 0.04f, s.stripe, -hl, hl);
                Band(belt - 0.24f, belt - 0.19f, s.stripe.Scale(1.4f), -hl, hl);
                Band(top, top + 0.08f, s.stripe, -hl, hl);
                // Luggage bay doors.
                for (float lz = s.rearAxleZ + 0.9f; lz < s.frontAxleZ - 0.9f; lz += 1.5f)
                {
                    // Skips the seam on both sides, although only one side has doors, which keeps
                    // the sides alike. On the Grand Coach the seams would fall at -2.475, -0.975,
                    // 0.525 and 2.025, and the second is dropped because it is the middle door's
                    // centre.
                    if (InDoor(s, lz, 0.3f)) continue;
                    b.Box(new(hw + 0.006f, 0.85f, lz), new(0.01f, 0.8f, 0.03f), Dark.Scale(1.6f));
                    b.Box(new(-hw - 0.006f, 0.85f, lz), new(0.01f, 0.8f, 0.03f), Dark.Scale(1.6f));
                }
                FrontBand(belt - 0.5f, belt - 0.4f, s.stripe);
                RearBand(belt - 0.14f, belt - 0.04f, s.stripe);
                break;
        }
    }

    /// <summary>Floor, seats and the driver's dashboard, seen through the windows.</summary>
    static void Interior(MeshBuilder b, BusSpec s, float hw, float hl)
    {
        // The coach's floor is raised; seats, backs and the dashboard's surroundings are measured
        // from this value, so they rise with it.
        float floor = s.livery == Livery.Coach ? 0.9f : FloorY;
        b.Box(new(0, floor - 0.02f, 0), new(s.width - 0.08f, 0.04f, s.length - 0.12f), Cabin);
        var seat = s.livery == Livery.Coach ? Color.Hex("#5c3b8a") : s.stripe.Scale(0.8f);
        foreach (var (x, zz) in SeatSpots(s))
        {
            b.Box(new(x, floor + 0.42f, zz), new(0.44f, 0.1f, 0.42f), seat);
            // The back stands 0.2 behind the middle of the cushion, which makes the seats face
            // forward.
            b.Box(new(x, floor + 0.72f, zz - 0.2f), new(0.44f, 0.56f, 0.08f), seat.Scale(0.85f));
        }
        // Driver's seat and dashboard.
        b.Box(new(hw - 0.65f, floor + 0.42f, hl - 1.45f), new(0.5f, 0.1f, 0.48f), Dark);
        b.Box(new(hw - 0.65f, floor + 0.75f, hl - 1.7f), new(0.5f, 0.6f, 0.08f), Dark);
        b.Box(new(0, belt(s) - 0.05f, hl - 0.45f), new(s.width - 0.2f, 0.18f, 0.5f), Dark.Scale(1.2f));
        b.Box(new(hw - 1.3f, FloorY + 0.55f, hl - 1.45f), new(0.06f, 1.0f, 0.06f), Color.Hex("#d4af37")); // grab pole
    }

    /// <summary>
    /// Gives Interior the belt height, which it does not receive as a parameter.
    /// </summary>
    static float belt(BusSpec s) => BeltY(s);

    /// <summary>Passenger seats, rows of pairs from behind the front door to the rear, clear of the doorways.</summary>
    public static IEnumerable<(float x, float z)> SeatSpots(BusSpec s)
    {
        float hw = s.width / 2, hl = s.length / 2;
        // Rows are 0.85 apart and start 1.3 behind the front door's middle. The City Runner gets
        // 11 rows, from 3.65 to -4.85; the next, at -5.70, would be too near the rear wall.
        for (float z = s.frontDoorZ - 1.3f; z > -hl + 0.7f; z -= 0.85f)
        {
            yield return (hw - 0.33f, z);
            yield return (hw - 0.8f, z);
            // The driver's side pair is already given out, so only the door side loses its seats.
            // On the City Runner that happens at 0.25, -0.60 and -1.45, which leaves 38 seats.
            if (InDoor(s, z, 0.35f)) continue;
            yield return (-hw + 0.33f, z);
            yield return (-hw + 0.8f, z);
        }
    }

    static Mesh Glass(BusSpec s)
    {
        var b = new MeshBuilder();
        float hw = s.width / 2, hl = s.length / 2, belt = BeltY(s), top = WindowTop(s);
        var g = Color.Hex("#35586e");
        float y = (belt + top) / 2, h = top - belt;
        // Panes are set 3 cm inside the wall's plane, so the frame stands proud of the glass.
        Face(b, new(hw - 0.03f, y, 0), Vector3.UnitX, s.length - 0.2f, h, g);
        float z = -hl + 0.1f;
        // The same walk as for the body's door side, but starting and ending 0.1 short of the
        // corners, where the posts stand.
        foreach (var (d0, d1) in DoorSpans(s))
        {
            Face(b, new(-hw + 0.03f, y, (z + d0) / 2), -Vector3.UnitX, d0 - z, h, g);
            z = d1;
        }
        Face(b, new(-hw + 0.03f, y, (z + hl - 0.1f) / 2), -Vector3.UnitX, hl - 0.1f - z, h, g);
        // The windscreen overlaps its frame, from 0.2 below the belt to 0.05 above the window top,
        // so no gap shows at its edges. For the City Runner that is 0.92 to 2.65.
        Face(b, new(0, (belt - 0.2f + top + 0.05f) / 2, hl - 0.02f), Vector3.UnitZ, s.width - 0.16f, top + 0.25f - belt, g);
        float rearTop = RearWindowBottom(s);
        Face(b, new(0, (rearTop + top - 0.08f) / 2, -hl + 0.02f), -Vector3.UnitZ, s.width - 0.5f, top - 0.08f - rearTop, g);
        return b.Build("bus_glass_" + s.name);
    }

    /// <summary>The parts that glow: headlights, indicators, tail lights and the destination sign.</summary>
    static Mesh Lamps(BusSpec s)
    {
        var b = new MeshBuilder();
        float hw = s.width / 2, hl = s.length / 2, top = WindowTop(s);
        foreach (var sx in new[] { 1f, -1f })
        {
            // Lamps are 0.04 deep with their backs on the end wall, so they stand out from the
            // paint. The indicator next to the headlight starts 1 cm further out.
            b.Box(new(sx * (hw - 0.38f), 0.72f, hl + 0.02f), new(0.42f, 0.16f, 0.04f), Color.Hex("#fff6d8"));
            b.Box(new(sx * (hw - 0.1f), 0.72f, hl + 0.02f), new(0.12f, 0.16f, 0.04f), Color.Hex("#ffb02e"));
            b.Box(new(sx * (hw - 0.2f), 1.0f, -hl - 0.02f), new(0.24f, 0.56f, 0.04f), Color.Hex("#ff3b30"));
            b.Box(new(sx * (hw - 0.2f), 1.36f, -hl - 0.02f), new(0.24f, 0.12f, 0.04f), Color.Hex("#ffb02e"));
            b.Box(new(sx * (hw - 0.12f), top + 0.32f, -hl - 0.02f), new(0.12f, 0.08f, 0.04f), Color.Hex("#ff3b30"));
        }
        b.Box(new(0, top + 0.2f, hl + 0.015f), new(1.7f, 0.24f, 0.03f), Color.Hex("#ffb21f"));
        // The side sign begins 5 cm ahead of the middle doorway: its centre is 1.2 from the door's
        // middle and its half length is 0.55, against a half door of 0.6.
        b.Box(new(-hw - 0.01f, top - 0.12f, s.middleDoorZ + 1.2f), new(0.02f, 0.16f, 1.1f), Color.Hex("#ffb21f"));
        return b.Build("bus_lamps_" + s.name);
    }

    /// <summary>A wheel on an axle along x: tyre, rim with bolts (so its turning shows), hub.</summary>
    static Mesh Wheel()
    {
        var b = new MeshBuilder();
        const int sides = 16;
        float r = WheelRadius, hwid = WheelWidth / 2;
        var tyre = Rubber; var rim = Color.Hex("#b9c0c8");
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            // A point on a circle around the axle: angle 0 is straight up, and growing angles turn
            // towards +z.
            Vector3 P(float x, float a, float rr) => new(x, rr * MathF.Cos(a), rr * MathF.Sin(a));
            // Alternate segments are shaded 0.9 and 1.1, so the tread's turning can be seen as
            // well.
            b.Quad(P(-hwid, a0, r), P(-hwid, a1, r), P(hwid, a1, r), P(hwid, a0, r), tyre.Scale(0.9f + 0.2f * (i % 2)));
            foreach (var sx in new[] { -1f, 1f })
            {
                // Each side's disc faces out along its own side of the axle.
                float x = sx * hwid, xr = x + sx * 0.006f;
                float b0 = sx > 0 ? a1 : a0, b1 = sx > 0 ? a0 : a1;
                b.Triangle(new(x, 0, 0), P(x, b0, r), P(x, b1, r), tyre);
                // The rim disc lies 6 mm outside the tyre's disc and has a radius of 0.31, which
                // leaves a 0.19 ring of rubber around it.
                b.Triangle(new(xr, 0, 0), P(xr, b0, r * 0.62f), P(xr, b1, r * 0.62f), rim);
            }
        }
        foreach (var sx in new[] { -1f, 1f })
        {
            b.Box(new(sx * (hwid + 0.02f), 0, 0), new(0.04f, 0.14f, 0.14f), Dark);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5;
                // Five bolts, 72 degrees apart, 0.2 from the axle and so well inside the rim. They
                // reach 16 mm beyond the rim's surface.
                b.Box(new(sx * (hwid + 0.012f), 0.2f * MathF.Cos(a), 0.2f * MathF.Sin(a)), new(0.02f, 0.06f, 0.06f), Dark.Scale(1.4f));
            }
        }
        return b.Build("bus_wheel");
    }

    /// <summary>One leaf of a door, half the doorway wide: a dark frame with a glass panel.</summary>
    static Mesh DoorLeaf(BusSpec s)
    {
        var b = new MeshBuilder();
        // Each leaf is 0.58 wide in its 0.60 half of the doorway, so neighbouring leaves do not
        // touch.
        float top = WindowTop(s), h = top - SkirtY, w = DoorWidth / 2 - 0.02f;
        b.Box(new(0, h / 2, 0), new(0.04f, h, w), Dark);
        // The glass is only on the -x face, the outer side of a closed door. This pane covers 0.29
        // to 0.91 of the height and the lower one 0.08 to 0.28, with a thin bar of frame between.
        b.Box(new(-0.025f, h * 0.6f, 0), new(0.01f, h * 0.62f, w - 0.1f), Color.Hex("#7fa8c2"));
        b.Box(new(-0.025f, h * 0.18f, 0), new(0.01f, h * 0.2f, w - 0.1f), Color.Hex("#7fa8c2"));
        return b.Build("bus_door");
    }

    /// <summary>A rectangle facing along a normal that lies in the ground plane, with +y up.</summary>
    static void Face(MeshBuilder b, Vector3 c, Vector3 normal, float width, float height, Color col)
    {
        // A doorway at or past the end of a wall leaves a piece with no length or a negative one;
        // such pieces are dropped rather than built inside out.
        if (width <= 0 || height <= 0) return;
        var up = Vector3.UnitY;
        // The cross product gives the horizontal direction along the face. It has length 1 only
        // for a level unit normal; any other normal would change the width.
        var t = Vector3.Cross(up, normal);
        var hw = t * (width / 2); var hh = up * (height / 2);
        // Corners run from the lower left, anticlockwise as seen from the side the normal points
        // to. Changing the order would turn the face the other way.
        b.Quad(c - hw - hh, c + hw - hh, c + hw + hh, c - hw + hh, col);
    }
}
