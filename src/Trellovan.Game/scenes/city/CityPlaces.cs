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
