using System.Globalization;
using System.Numerics;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The city as a map. Streets run along the grid lines; every block between them is ringed by two-way streets
/// with two lanes each way. North is at the top of the map (toward -z), east to the right (+x), and traffic
/// keeps to the right.
/// </summary>
public static class CityMap
{
    /// <summary>
    /// Grid points "x,y" count streets: x = 0..4 are the north-south streets from west to east, y = 0..3 the
    /// east-west streets from north to south; "2.5,1" lies on street y = 1 halfway between streets x = 2 and 3.
    /// Block letters: T tall offices, H houses and shops, P park, S passenger station, G gas station,
    /// W bus workshop, D bus station (depot). Intersection marks: + plain, L the traffic light (level 2 lights it),
    /// X the stop sign for traffic coming from the north (cars halt there too), Y the left-turn sign.
    /// Signs, stops and crossings stand where <see cref="CityPlaces"/> lists them; the levels are in <see cref="CityLevels"/>.
    /// </summary>
    public const string Map = """
               0         1         2         3         4
            0  +---------+---------+---------+---------+
               |    T    |    H    |    P    |    T    |
            1  +---------+---------L---------+---------+
               |    H    |    S    |    T    |    G    |
            2  +---------X---------+---------Y---------+
               |    W    |    H    |    H    |    D    |
            3  +---------+---------+---------+---------+
        """;

    public const float Spacing = 100f;   // street to street
    public const float Lane = 3.5f;
    public const float HalfRoad = 2 * Lane; // centre line to kerb
    public const float Pavement = 4f;
    public const float KerbRadius = 8f;     // rounded block corners
    public const float InnerLane = Lane / 2;        // offset of the inner lane's centre from the centre line
    public const float KerbLane = Lane * 1.5f;      // offset of the kerb lane's centre

    public static int Columns { get; }
    public static int Rows { get; }
    static readonly char[,] blocks;
    static readonly char[,] nodes;

    static CityMap()
    {
        var lines = Map.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Trim().Length > 0).ToList();
        var nodeLines = lines.Where(l => l.Contains('+') || l.Contains("-L") || l.Contains("-X")).ToList();
        var blockLines = lines.Where(l => l.Contains('|')).ToList();
        int first = nodeLines[0].IndexOfAny(new[] { '+', 'L', 'X', 'Y' });
        const int step = 10;
        Columns = blockLines[0].Count(ch => ch == '|') - 1;
        Rows = blockLines.Count;
        blocks = new char[Columns, Rows];
        nodes = new char[Columns + 1, Rows + 1];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                blocks[c, r] = blockLines[r][first + c * step + step / 2];
        for (int r = 0; r <= Rows; r++)
            for (int c = 0; c <= Columns; c++)
                nodes[c, r] = nodeLines[r][first + c * step];
    }

    public static char Block(int c, int r) => blocks[c, r];
    public static char Node(int i, int j) => nodes[i, j];

    /// <summary>World point of a grid point (streets count from 0).</summary>
    public static Vector3 At(float gx, float gy) => new((gx - Columns / 2f) * Spacing, 0, (gy - Rows / 2f) * Spacing);
    public static Vector3 NodeAt(int i, int j) => At(i, j);

    /// <summary>Parses "x,y" into a world point.</summary>
    public static Vector3 At(string grid)
    {
        var p = grid.Split(',');
        return At(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Block bounds from kerb to kerb (the raised pavement slab).</summary>
    public static (float x0, float z0, float x1, float z1) BlockKerbs(int c, int r)
    {
        var a = At(c, r); var b = At(c + 1, r + 1);
        return (a.X + HalfRoad, a.Z + HalfRoad, b.X - HalfRoad, b.Z - HalfRoad);
    }

    /// <summary>The right-hand side of a heading (traffic keeps right).</summary>
    public static Vector3 RightOf(Vector3 heading) => Vector3.Normalize(new Vector3(-heading.Z, 0, heading.X));

    /// <summary>Yaw in degrees of a heading (0 faces +z, 90 faces +x).</summary>
    public static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    public static Vector3 Heading(float yawDeg) => new(MathF.Sin(yawDeg * MathF.PI / 180f), 0, MathF.Cos(yawDeg * MathF.PI / 180f));

    // ---------------------------------------------------------------------------------------------------------
    // Road traffic: each loop circles a rectangle of blocks in the kerb lanes next to it, turning right at its
    // corners. Rectangles do not overlap, so loops never share a lane and never cross (only the bus crosses them).
    // Columns c0..c1 and rows r0..r1 of blocks, and the number of cars on the loop.

    public static readonly (int c0, int r0, int c1, int r1, int cars)[] TrafficLoops =
    {
        (0, 0, 0, 0, 2),
        (1, 0, 2, 0, 4),
        (3, 0, 3, 0, 2),
        (0, 1, 0, 2, 3),
        (1, 1, 2, 1, 3),
        (3, 1, 3, 2, 3),
        (1, 2, 2, 2, 3),
    };

    /// <summary>The lane loop around a rectangle of blocks, with its corners rounded to the kerbs.</summary>
    public static Vector3[] LoopLane(int c0, int r0, int c1, int r1)
    {
        var a = At(c0, r0); var b = At(c1 + 1, r1 + 1);
        float x0 = a.X + KerbLane, z0 = a.Z + KerbLane, x1 = b.X - KerbLane, z1 = b.Z - KerbLane;
        float rad = KerbRadius + HalfRoad - KerbLane;
        // North side eastward, east side southward, south side westward, west side northward.
        var corners = new[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1) };
        return Paths.RoundedLoop(corners, rad, 8f);
    }
}

/// <summary>Polyline helpers for lanes and routes.</summary>
public static class Paths
{
    /// <summary>A closed loop through corner points with rounded corners, sampled every <paramref name="step"/> metres on straights.</summary>
    public static Vector3[] RoundedLoop(Vector3[] corners, float radius, float step)
    {
        var pts = new List<Vector3>();
        int n = corners.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i + n - 1) % n]; var c = corners[i]; var next = corners[(i + 1) % n];
            Fillet(pts, prev, c, next, radius);
            // Straight points to the next corner.
            var d1 = Vector3.Normalize(next - c);
            float len = Vector3.Distance(c, next) - 2 * radius;
            for (float s = step; s < len; s += step) pts.Add(c + d1 * (radius + s));
        }
        return pts.ToArray();
    }

    /// <summary>Adds the arc points that round the corner at <paramref name="c"/> between the legs from prev and to next.</summary>
    public static void Fillet(List<Vector3> pts, Vector3 prev, Vector3 c, Vector3 next, float radius)
    {
        var d0 = Vector3.Normalize(c - prev); var d1 = Vector3.Normalize(next - c);
        float dot = Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f);
        float turn = MathF.Acos(dot);
        if (turn < 0.02f) { pts.Add(c); return; }
        float tangent = radius * MathF.Tan(turn / 2);
        tangent = MathF.Min(tangent, MathF.Min(Vector3.Distance(prev, c), Vector3.Distance(c, next)) * 0.5f);
        float r = tangent / MathF.Tan(turn / 2);
        var start = c - d0 * tangent;
        var end = c + d1 * tangent;
        // The centre lies toward the side the path turns to.
        var side = Vector3.Normalize(d1 - d0 * dot);
        var centre = start + side * r;
        float a0 = MathF.Atan2(start.Z - centre.Z, start.X - centre.X);
        float a1 = MathF.Atan2(end.Z - centre.Z, end.X - centre.X);
        float sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= MathF.Tau;
        while (sweep < -MathF.PI) sweep += MathF.Tau;
        int segs = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / (10f * MathF.PI / 180f)));
        for (int k = 0; k <= segs; k++)
        {
            float ang = a0 + sweep * k / segs;
            pts.Add(new Vector3(centre.X + r * MathF.Cos(ang), c.Y, centre.Z + r * MathF.Sin(ang)));
        }
    }

    public static float Length(IReadOnlyList<Vector3> p)
    {
        float l = 0; for (int i = 1; i < p.Count; i++) l += Vector3.Distance(p[i - 1], p[i]); return l;
    }

    /// <summary>The point and heading at a distance along a polyline.</summary>
    public static (Vector3 point, Vector3 heading) AtDistance(IReadOnlyList<Vector3> p, float s)
    {
        for (int i = 1; i < p.Count; i++)
        {
            float seg = Vector3.Distance(p[i - 1], p[i]);
            if (seg <= 1e-4f) continue;
            if (s <= seg || i == p.Count - 1)
            {
                var d = (p[i] - p[i - 1]) / seg;
                return (p[i - 1] + d * MathF.Min(s, seg), d);
            }
            s -= seg;
        }
        return (p[^1], Vector3.UnitZ);
    }

    /// <summary>Distance along a polyline of the point nearest to q.</summary>
    public static float DistanceOf(IReadOnlyList<Vector3> p, Vector3 q)
    {
        float best = float.MaxValue, bestS = 0, acc = 0;
        for (int i = 1; i < p.Count; i++)
        {
            var a = p[i - 1]; var b = p[i];
            var ab = b - a; float len = ab.Length();
            if (len < 1e-4f) continue;
            float t = Math.Clamp(Vector3.Dot(q - a, ab) / (len * len), 0, 1);
            var c = a + ab * t; c.Y = 0; var qq = q; qq.Y = 0;
            float d = Vector3.DistanceSquared(c, qq);
            if (d < best) { best = d; bestS = acc + t * len; }
            acc += len;
        }
        return bestS;
    }
}
