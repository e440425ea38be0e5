using System.Numerics;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Where the city's furniture stands: crossings, bus stops, signs, driveways, barriers, pedestrians.
/// Positions are grid points (see <see cref="CityMap"/>); "side" says which pavement, seen from the street.
/// </summary>
public static class CityPlaces
{
    /// <summary>Zebra crossings and stop lines: the intersection, the street it lies on (N, S, E or W of it).</summary>
    public static readonly (int i, int j, char side, bool stopLine, bool zebra)[] Crossings =
    {
        (2, 1, 'W', true, true), (2, 1, 'E', true, true), (2, 1, 'N', true, true), (2, 1, 'S', true, true), // the lights
        (1, 2, 'N', true, true),                                                                            // the stop sign
        (1, 1, 'S', false, true), (2, 2, 'W', false, true), (3, 1, 'E', false, true), (3, 2, 'N', false, true),
    };

    /// <summary>
    /// How far from a junction's centre the yellow double line of one of its streets stops: short of the stop
    /// line where there is one, else short of the junction. Where a level's route turns left across the oncoming
    /// lanes, the line stops where a bus following the turn first leaves its lane on the way in, and starts again
    /// only once its tail has swung back to its own side on the way out (a 13.5 m coach: 13 m in, 26 m out).
    /// </summary>
    public static float DoubleLineTrim(Vector3 node, Vector3 toward)
    {
        float trim = 10f;
        foreach (var (i, j, side, _, zebra) in Crossings)
            if (Vector3.DistanceSquared(CityMap.NodeAt(i, j), node) < 1 && Vector3.Dot(CityScenery.HeadingOf(side), toward) > 0.9f) trim = 22.5f;
        foreach (var (at, way, metres) in LeftTurnMouths)
            if (Vector3.DistanceSquared(at, node) < 1 && Vector3.Dot(way, toward) > 0.9f) trim = MathF.Max(trim, metres);
        return trim;
    }

    public const float TurnInMouth = 17f, TurnOutMouth = 30f;

    /// <summary>The streets at each junction where a level's route turns left: the way it came in, the way it leaves.</summary>
    public static readonly IReadOnlyList<(Vector3 node, Vector3 toward, float metres)> LeftTurnMouths = FindLeftTurns();

    static List<(Vector3, Vector3, float)> FindLeftTurns()
    {
        var mouths = new List<(Vector3, Vector3, float)>();
        foreach (var plan in CityLevels.All)
        {
            var pts = plan.route.Split('>').Select(t => t.Trim()).ToList();
            for (int k = 1; k + 1 < pts.Count; k++)
            {
                if (pts[k].StartsWith('@') || !IsNode(pts[k], out var node)) continue;
                var d0 = Vector3.Normalize(node - Point(pts[k - 1]));
                var d1 = Vector3.Normalize(Point(pts[k + 1]) - node);
                // Turning toward +x from +z is a turn to the left (the right of +z is -x).
                if (d0.X * d1.Z - d0.Z * d1.X < -0.7f)
                {
                    mouths.Add((node, -d0, TurnInMouth));
                    mouths.Add((node, d1, TurnOutMouth));
                }
            }
        }
        return mouths;
    }

    static Vector3 Point(string t)
    {
        if (t.StartsWith('@'))
        {
            var xz = t[1..].Split(',');
            return new Vector3(float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), 0, float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        return CityMap.At(t.TrimEnd('k'));
    }

    static bool IsNode(string t, out Vector3 node)
    {
        var p = t.TrimEnd('k').Split(',');
        float x = float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), y = float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
        node = CityMap.At(x, y);
        return x == MathF.Round(x) && y == MathF.Round(y);
    }

    /// <summary>Crossings where a pedestrian walks to and fro ("walking": struck, they stop, vanish and walk on).</summary>
    public static readonly (int i, int j, char side)[] WalkingCrossings = { (1, 1, 'S'), (2, 2, 'W'), (3, 1, 'E'), (2, 1, 'S') };

    /// <summary>Bus stops with shelters: a point on a street and the driving direction whose right pavement it stands on.</summary>
    public static readonly (string at, char heading)[] BusStops =
    {
        ("0.6,0", 'E'), ("1.5,0", 'E'), ("2,0.5", 'S'), ("2.6,1", 'E'), ("3.2,0", 'W'),
        ("4,2.3", 'N'), ("4,1.2", 'N'), ("1.25,3", 'E'), ("2.5,2", 'E'),
    };

    /// <summary>Road signs beside the streets: kind, point, the driving direction that faces it.</summary>
    public static readonly (string kind, string at, char heading)[] Signs =
    {
        ("signals", "1.25,1", 'E'), ("noovertaking", "2,2.55", 'N'), ("speed30", "3,0.6", 'S'), ("speed30", "3,2.6", 'N'),
        ("crossing", "2,0.62", 'S'), ("speed30", "4,1.75", 'N'), ("crossing", "0,0.6", 'S'), ("speed30", "1.55,1", 'E'),
        ("turnleft", "3,1.65", 'S'), ("stop", "1,1.78", 'S'), ("busstation", "2.35,2", 'E'),
    };

    /// <summary>Driveways across pavements into yards (centre, direction into the yard, width).</summary>
    public static readonly (Vector3 at, float width)[] Driveways =
    {
        (new Vector3(150, 0, -41), 18f),   // gas station
        (new Vector3(-150, 0, 59), 16f),   // workshop yard
        (new Vector3(150, 0, 59), 14f),    // bus station, north gate
        (new Vector3(150, 0, 141), 14f),   // bus station, south gate
    };

    /// <summary>Striped road barriers (solid, tagged "barrier"): centre and yaw.</summary>
    public static readonly (Vector3 at, float yaw)[] Barriers =
    {
        // road works on the pavement along the ring road
        (new Vector3(-209, 0, 10), 90), (new Vector3(-209, 0, 13), 90), (new Vector3(-209, 0, 16), 90),
        // the workshop yard's edges
        (new Vector3(-176, 0, 70), 90), (new Vector3(-176, 0, 76), 90), (new Vector3(-124, 0, 70), 90), (new Vector3(-124, 0, 76), 90),
        (new Vector3(-168, 0, 93), 0), (new Vector3(-132, 0, 93), 0),
        // works beside the gas station's forecourt
        (new Vector3(178, 0, -20), 90), (new Vector3(178, 0, -14), 90),
    };

    /// <summary>Pavement walkers ("person": struck, they stand for good): two ends of their walk.</summary>
    public static readonly (Vector3 a, Vector3 b)[] PavementWalks =
    {
        (new Vector3(-40, 0, -141), new Vector3(-17, 0, -141)),
        (new Vector3(-91, 0, -20), new Vector3(-91, 0, 25)),
        (new Vector3(91, 0, 110), new Vector3(91, 0, 70)),
        (new Vector3(130, 0, 41), new Vector3(170, 0, 41)),
        (new Vector3(-109, 0, -25), new Vector3(-109, 0, 18)),
        (new Vector3(209, 0, -100), new Vector3(209, 0, -60)),
        (new Vector3(-40, 0, 159), new Vector3(10, 0, 159)),
        (new Vector3(50, 0, -135), new Vector3(50, 0, -112)),  // on the park's paths
        (new Vector3(62, 0, -100), new Vector3(86, 0, -100)),
        (new Vector3(125, 0, 2), new Vector3(140, 0, 2)),      // at the gas station's shop
    };
}
