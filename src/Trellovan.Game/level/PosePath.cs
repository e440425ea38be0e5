using System.Globalization;
using System.Numerics;

namespace Trellovan.Game;

/// <summary>
/// A drive written as a driver says it, turned into the track of the bus's rear axle (the point a bus turns
/// about, so an arc of the wheel is an arc of this track): a point every metre and, for each point, whether
/// it is reached driving forward (+1) or in reverse (−1).
/// <para>
/// Steps, separated by commas: "F 20" forward 20 m; "B 8" back 8 m; "L 90 13" / "R 45 14" forward with the
/// wheel turned left / right until the heading has turned that many degrees, on a track of that radius;
/// "BL 90 13" / "BR 30 13" the same in reverse (with the wheel left the tail swings left); "SL 3.5 30" /
/// "SR 3.5 30" a lane change of 3.5 m to the left / right made of two arcs of radius 30; "BSL" / "BSR" the
/// same in reverse (the tail moves over).
/// </para>
/// </summary>
public static class PosePath
{
    public readonly record struct Pose(Vector3 at, Vector3 heading);

    /// <summary>Heading of a yaw in degrees (0 faces +z, 90 faces +x).</summary>
    public static Vector3 Heading(float yawDeg) => new(MathF.Sin(yawDeg * MathF.PI / 180f), 0, MathF.Cos(yawDeg * MathF.PI / 180f));
    public static float YawOf(Vector3 h) => MathF.Atan2(h.X, h.Z) * 180f / MathF.PI;
    /// <summary>The right of a heading (the right of +z is −x).</summary>
    public static Vector3 RightOf(Vector3 h) => new(-h.Z, 0, h.X);

    /// <summary>Turns a heading toward its right by an angle in radians (negative: toward its left).</summary>
    public static Vector3 Turn(Vector3 h, float radians) => h * MathF.Cos(radians) + RightOf(h) * MathF.Sin(radians);

    public static Pose Drive(Pose start, string steps, List<Pose> points, List<sbyte> gears, float spacing = 1f)
    {
        var pose = start;
        if (points.Count == 0) { points.Add(start); gears.Add(1); }
        foreach (var raw in steps.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string op = parts[0];
            float a = parts.Length > 1 ? F(parts[1]) : 0, b = parts.Length > 2 ? F(parts[2]) : 0;
            switch (op)
            {
                case "F": pose = Straight(pose, a, 1, points, gears, spacing); break;
                case "B": pose = Straight(pose, a, -1, points, gears, spacing); break;
                case "L": pose = Arc(pose, a, b, -1, 1, points, gears, spacing); break;
                case "R": pose = Arc(pose, a, b, 1, 1, points, gears, spacing); break;
                case "BL": pose = Arc(pose, a, b, -1, -1, points, gears, spacing); break;
                case "BR": pose = Arc(pose, a, b, 1, -1, points, gears, spacing); break;
                case "SL":
                case "SR":
                case "BSL":
                case "BSR":
                {
                    // Two equal arcs, one each way, that move the track over by a metres.
                    int gear = op[0] == 'B' ? -1 : 1;
                    // The track bends toward the wheel whichever way the bus rolls: that side first, then back.
                    int side = op.EndsWith('R') ? 1 : -1;
                    float deg = MathF.Acos(Math.Clamp(1 - a / (2 * b), -1f, 1f)) * 180f / MathF.PI;
                    pose = Arc(pose, deg, b, side, gear, points, gears, spacing);
                    pose = Arc(pose, deg, b, -side, gear, points, gears, spacing);
                    break;
                }
                default: throw new FormatException($"unknown drive step '{raw}'");
            }
        }
        return pose;
    }

    static Pose Straight(Pose p, float metres, int gear, List<Pose> points, List<sbyte> gears, float spacing)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(metres / spacing));
        for (int k = 1; k <= n; k++) Add(points, gears, new Pose(p.at + p.heading * (gear * metres * k / n), p.heading), gear);
        return new Pose(p.at + p.heading * (gear * metres), p.heading);
    }

    /// <summary>An arc with the wheel to one side (+1 right, −1 left), driven forward (+1) or in reverse (−1).</summary>
    static Pose Arc(Pose p, float degrees, float radius, int wheel, int gear, List<Pose> points, List<sbyte> gears, float spacing)
    {
        var centre = p.at + RightOf(p.heading) * (wheel * radius);
        float total = degrees * MathF.PI / 180f;
        int n = Math.Max(1, (int)MathF.Ceiling(total * radius / spacing));
        // Forward the heading turns toward the wheel; in reverse away from it.
        float sense = wheel * gear;
        Pose at = p;
        for (int k = 1; k <= n; k++)
        {
            var h = Turn(p.heading, sense * total * k / n);
            at = new Pose(centre - RightOf(h) * (wheel * radius), h);
            Add(points, gears, at, gear);
        }
        return at;
    }

    static void Add(List<Pose> points, List<sbyte> gears, Pose p, int gear)
    {
        points.Add(p);
        gears.Add((sbyte)gear);
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
