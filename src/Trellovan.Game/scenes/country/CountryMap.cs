using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The country beyond the city's edge, as places and ground: the town road along the south, the river that
/// winds north into the lake (a bridge and a ford across it), the forest west of it, the farm and its fields
/// in the east, the quarry pit in the north-east. The tracks are the levels' own drives, so every drive runs
/// on a track; the hills rise only away from them. Heights and surfaces go into a <see cref="GroundField"/>.
/// </summary>
public static class CountryMap
{
    public const float Half = 320f, Cell = 1f;
    public const int Cells = (int)(2 * Half / Cell);

    // The town road, east to west along the south.
    public const float RoadZ = 240f, RoadHalf = 4.5f;
    // The river: its middle winds about x = -58; its bed lies under still water.
    public const float RiverHalf = 8f, RiverBed = -1.6f, WaterY = -0.15f, FordBed = -0.4f;
    public const float BridgeZ = 156f, BridgeHalfWidth = 4.5f, BridgeDeck = 0.6f, FordZ = -62f, FordHalf = 11f;
    // The lake north of the river's mouth.
    public const float LakeZ = -218f;
    // The quarry pit and its ramp down from the south.
    public const float PitX0 = 20f, PitX1 = 120f, PitZ0 = -210f, PitZ1 = -130f, PitFloor = -4f;
    public const float RampX0 = 52f, RampX1 = 68f, RampTop = -100f;
    public const float TrackHalf = 3.4f;

    public static float RiverX(float z) => -58f + 12f * MathF.Sin(z / 60f);

    public static bool InRiver(float x, float z) => z > LakeZ - 2 && MathF.Abs(x - RiverX(z)) < RiverHalf;
    public static bool InLake(float x, float z) => z < LakeZ && x > -170f && x < 12f;
    public static bool InPit(float x, float z) => x > PitX0 && x < PitX1 && z > PitZ0 && z < PitZ1;
    public static bool OnRamp(float x, float z) => x > RampX0 && x < RampX1 && z >= PitZ1 && z < RampTop;
    public static bool OnBridge(float x, float z) => MathF.Abs(z - BridgeZ) < BridgeHalfWidth && MathF.Abs(x - RiverX(BridgeZ)) < RiverHalf + 8f;
    public static bool InFord(float z) => MathF.Abs(z - FordZ) < FordHalf;
    /// <summary>The farm's yard, trodden bare, where level 1 parks.</summary>
    public static bool InYard(float x, float z) => x > 132f && x < 168f && z > 158f && z < 198f;

    /// <summary>The height of the flat ground a bay can lie on (the quarry's floor or the plain).</summary>
    public static float FlatHeightAt(Vector3 p) => InPit(p.X, p.Z) ? PitFloor : 0f;

    /// <summary>The deck's height along the bridge: ramps up from each bank to the span.</summary>
    public static float Deck(float x)
    {
        float d = MathF.Abs(x - RiverX(BridgeZ));
        float span = RiverHalf + 2f;
        if (d <= span) return BridgeDeck;
        return BridgeDeck * MathF.Max(0, 1 - (d - span) / 6f);
    }

    /// <summary>Every level's drive as poses of the rear axle.</summary>
    public static List<List<PosePath.Pose>> Drives()
    {
        var all = new List<List<PosePath.Pose>>();
        foreach (var l in OffroadLevels.All) all.Add(BayBuilder.Drive(l.plan).poses);
        return all;
    }

    /// <summary>Where the tracks run: points along the middle of the bus's body on every drive, a metre apart.</summary>
    public static List<Vector3> TrackPoints(List<List<PosePath.Pose>> drives)
    {
        var pts = new List<Vector3>();
        foreach (var d in drives)
            foreach (var p in d)
                for (float k = -0.5f; k <= 7f; k += 2.5f) pts.Add(p.at + p.heading * k);
        return pts;
    }

    /// <summary>Fills the field: heights, surfaces; returns the distance of each cell to the nearest track (metres, capped).</summary>
    public static float[] Fill(GroundField g, List<List<PosePath.Pose>> drives)
    {
        g.Allocate(-Half, -Half, Cell, Cells, Cells);
        int n = Cells + 1;
        const float Reach = 40f;
        var dist = new float[n * n];
        Array.Fill(dist, Reach * Reach);
        foreach (var p in TrackPoints(drives)) Stamp(dist, n, p, Reach);
        for (int k = 0; k < dist.Length; k++) dist[k] = MathF.Sqrt(dist[k]);
        // Bumps and mud along the drives, as the levels ask.
        var bumps = new List<(Vector3 at, Vector3 heading)>();
        var mud = new List<Vector3>();
        for (int i = 0; i < OffroadLevels.All.Length; i++)
        {
            var poses = drives[i];
            foreach (var line in OffroadLevels.All[i].country)
            {
                var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (w[0] == "bump") { var p = poses[Math.Clamp((int)F(w[1]), 0, poses.Count - 1)]; bumps.Add((p.at + p.heading * 3f, p.heading)); }
                else if (w[0] == "mud")
                    for (int s = (int)F(w[1]); s <= (int)F(w[2]) && s < poses.Count; s++) mud.Add(poses[s].at + poses[s].heading * 3f);
            }
        }
        for (int j = 0; j <= Cells; j++)
            for (int i = 0; i <= Cells; i++)
            {
                float x = -Half + i * Cell, z = -Half + j * Cell;
                g.heights[j * n + i] = HeightAt(x, z, dist[j * n + i], bumps);
            }
        for (int j = 0; j < Cells; j++)
            for (int i = 0; i < Cells; i++)
            {
                float x = -Half + (i + 0.5f) * Cell, z = -Half + (j + 0.5f) * Cell;
                float d = dist[j * n + i];
                g.surfaces[j * Cells + i] = SurfaceOf(x, z, d);
            }
        foreach (var m in mud)
            for (int dj = -5; dj <= 5; dj++)
                for (int di = -5; di <= 5; di++)
                {
                    if (di * di + dj * dj > 25) continue;
                    int i = (int)((m.X + Half) / Cell) + di, j = (int)((m.Z + Half) / Cell) + dj;
                    if (i >= 0 && j >= 0 && i < Cells && j < Cells) g.surfaces[j * Cells + i] = Surface.Mud;
                }
        return dist;
    }

    static void Stamp(float[] dist, int n, Vector3 p, float reach)
    {
        int i0 = Math.Max(0, (int)((p.X - reach + Half) / Cell)), i1 = Math.Min(n - 1, (int)((p.X + reach + Half) / Cell) + 1);
        int j0 = Math.Max(0, (int)((p.Z - reach + Half) / Cell)), j1 = Math.Min(n - 1, (int)((p.Z + reach + Half) / Cell) + 1);
        for (int j = j0; j <= j1; j++)
        {
            float dz = -Half + j * Cell - p.Z;
            for (int i = i0; i <= i1; i++)
            {
                float dx = -Half + i * Cell - p.X;
                float d = dx * dx + dz * dz;
                int k = j * n + i;
                if (d < dist[k]) dist[k] = d;
            }
        }
    }

    /// <summary>The ground's height for driving: on the bridge, the deck.</summary>
    static float HeightAt(float x, float z, float track, List<(Vector3 at, Vector3 heading)> bumps)
    {
        if (OnBridge(x, z)) return Deck(x);
        float h = Lay(x, z, track);
        foreach (var (at, heading) in bumps)
        {
            var d = new Vector3(x, 0, z) - at;
            float along = Vector3.Dot(d, heading), across = Vector3.Dot(d, PosePath.RightOf(heading));
            if (MathF.Abs(along) < 2.5f && MathF.Abs(across) < 5f)
            {
                float c = MathF.Cos(along / 2.5f * MathF.PI / 2);
                h += Bump * c * c * Math.Clamp((5f - MathF.Abs(across)) / 1.5f, 0f, 1f);
            }
        }
        return h;
    }

    /// <summary>Height of a bump's crest over the track.</summary>
    public const float Bump = 0.45f;

    /// <summary>The lie of the land before bridges: hills away from the tracks, the river's bed, the lake, the pit.</summary>
    public static float Lay(float x, float z, float track)
    {
        if (InPit(x, z)) return PitFloor;
        if (OnRamp(x, z)) return PitFloor * (RampTop - z) / (RampTop - PitZ1);
        float river = MathF.Abs(x - RiverX(z));
        if (z > LakeZ - 2 && river < RiverHalf + 3f)
        {
            float bed = InFord(z) ? FordBed : RiverBed;
            if (river < RiverHalf) return bed;
            return bed * (1 - (river - RiverHalf) / 3f);
        }
        if (z < LakeZ + 3f && x > -173f && x < 15f)
        {
            float inside = MathF.Min(MathF.Min(LakeZ - z, x + 170f), 12f - x);
            return inside > 0 ? RiverBed : RiverBed * (1 + inside / 3f);
        }
        if (MathF.Abs(z - RoadZ) < RoadHalf + 1f) return 0f;
        // Rolling ground, flat along the tracks and in the farm's fields, higher in the woods and the far north.
        float hills = 1.6f * (MathF.Sin(x / 41f) * MathF.Cos(z / 33f) + 1f) + 1.2f * (MathF.Sin((x + z) / 23f) + 1f) * 0.5f;
        if (x > 190f && z > -100f && z < 200f) hills *= 0.25f;
        float away = Math.Clamp((track - 6f) / 24f, 0f, 1f);
        float edge = MathF.Min(1f, MathF.Min(MathF.Abs(z - RoadZ) - RoadHalf, 30f) / 30f);
        return hills * away * away * (3f - 2f * away) * MathF.Max(0, edge);
    }

    static Surface SurfaceOf(float x, float z, float track)
    {
        if (MathF.Abs(z - RoadZ) < RoadHalf) return Surface.Road;
        if (OnBridge(x, z)) return Surface.Road;
        if (InRiver(x, z) || InLake(x, z)) return Surface.Water;
        if (InPit(x, z) || OnRamp(x, z)) return Surface.Dirt;
        if (track < TrackHalf || InYard(x, z)) return Surface.Dirt;
        return Surface.Grass;
    }

    static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The small map's ground: the river and lake, the pit, the town road and the tracks (through the map's own turn).</summary>
    public static void PaintMap(Painter p, Func<Vector3, Vector2> to, float px)
    {
        var water = Color.Hex("#2c5d8a");
        for (float z = LakeZ; z < Half; z += 6f)
        {
            var a = to(new Vector3(RiverX(z), 0, z)); var b = to(new Vector3(RiverX(z + 6f), 0, z + 6f));
            p.Line(a.X, a.Y, b.X, b.Y, 2 * RiverHalf * px, water);
        }
        Area(p, to, -170f, -Half, 12f, LakeZ, water);
        Area(p, to, PitX0, PitZ0, PitX1, PitZ1, Color.Hex("#3b3f46"));
        var r0 = to(new Vector3(-Half, 0, RoadZ)); var r1 = to(new Vector3(Half, 0, RoadZ));
        p.Line(r0.X, r0.Y, r1.X, r1.Y, 2 * RoadHalf * px, Color.Hex("#5b6577"));
        var track = Color.Hex("#6b5640");
        foreach (var d in drives.Value)
            for (int i = 0; i + 4 < d.Count; i += 4)
            {
                var a = to(d[i].at + d[i].heading * 3f); var b = to(d[i + 4].at + d[i + 4].heading * 3f);
                p.Line(a.X, a.Y, b.X, b.Y, 2 * TrackHalf * px, track);
            }
    }

    static readonly Lazy<List<List<PosePath.Pose>>> drives = new(Drives);

    static void Area(Painter p, Func<Vector3, Vector2> to, float x0, float z0, float x1, float z1, Color c) =>
        p.Polygon(c, to(new Vector3(x0, 0, z0)), to(new Vector3(x1, 0, z0)), to(new Vector3(x1, 0, z1)), to(new Vector3(x0, 0, z1)));
}
