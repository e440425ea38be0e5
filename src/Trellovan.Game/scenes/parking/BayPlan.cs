using System.Globalization;
using System.Numerics;

namespace Trellovan.Game.Scenes;

/// <summary>
/// One parking level as a designer writes it: where the bus starts, the drive to the bay in a driver's words,
/// the bay, and what stands around it.
/// </summary>
/// <param name="start">The bus's centre and heading: "x,y E inner" (a grid point of <see cref="CityMap"/>, the
/// way it faces, the lane) or "@x,z yaw" (a world point and a yaw in degrees, 0 facing +z, 90 facing +x).</param>
/// <param name="drive">The drive of <see cref="PosePath"/>; a last "F *" or "B *" runs straight on to the bay.</param>
/// <param name="bay">The bay's centre and the way the bus's nose must point: "@x,z yaw".</param>
/// <param name="props">
/// What stands around, each a line: "parked left" / "parked right" (a bus parked beside the bay),
/// "parked ahead" / "parked behind" (in line with it, 2 m or the metres given after it clear of the lines), "wall ahead" / "wall behind" (across its end),
/// "cones S0 S1 CLEAR" (cones on both sides of the drive from S0 to S1 metres along it, each CLEAR metres from
/// the longest bus driving it), "gate S CLEAR" (a pair across the drive at S metres), "bays N" (N more empty
/// bays painted beside it, the look of a car park).
/// </param>
public sealed record BayPlan(
    int number, string lesson, string instruction,
    string start, string drive, string bay, string[] props,
    int touches = -1, float timeLimit = 0, float par = 60, float ground = 0.02f,
    float bayWidth = 3.8f, float bayLength = 15.5f)
{
    /// <summary>Body centre to rear axle of the bus the drives are written for (a 12 m bus).</summary>
    public const float RearAxle = 3f;

    public static PosePath.Pose ParsePose(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts[0].StartsWith('@'))
        {
            var xz = parts[0][1..].Split(',');
            var at = new Vector3(F(xz[0]), 0, F(xz[1]));
            return new PosePath.Pose(at, PosePath.Heading(F(parts[1])));
        }
        var h = parts[1] switch
        {
            "E" => Vector3.UnitX,
            "W" => -Vector3.UnitX,
            "S" => Vector3.UnitZ,
            "N" => -Vector3.UnitZ,
            _ => throw new FormatException($"no heading '{parts[1]}'"),
        };
        float lane = parts.Length > 2 && parts[2] == "kerb" ? CityMap.KerbLane : CityMap.InnerLane;
        return new PosePath.Pose(CityMap.At(parts[0]) + PosePath.RightOf(h) * lane, h);
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
