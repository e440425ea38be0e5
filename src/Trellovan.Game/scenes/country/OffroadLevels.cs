using System.Globalization;

namespace Trellovan.Game.Scenes;

/// <summary>
/// One offroad level: a bay level as the parking mode writes it, and what the country puts along its drive
/// (each a line): "logs S0 S1 CLEAR" / "rocks S0 S1 CLEAR" / "fence S0 S1 CLEAR" on both sides of the drive
/// from S0 to S1 metres along it, each CLEAR metres from the longest bus; "bump S" a hump across the track
/// at S metres; "mud S0 S1" a muddy stretch of the track.
/// </summary>
public sealed record OffroadLevel(BayPlan plan, string[] country);

/// <summary>
/// The offroad mode's ten levels, on the tracks of the country beyond the city's edge. A drive is written for
/// the bus's rear axle; the bay is where the drive ends, so it always matches.
/// </summary>
public static class OffroadLevels
{
    public static readonly string[] Lessons =
    {
        "Farm yard", "Camp pitch", "Over the bridge", "Ford & reverse", "Forest track",
        "Quarry bay", "Muddy barn", "Log yard", "Ferry ramp", "Finale",
    };

    public static readonly OffroadLevel[] All =
    {
        // 1: off the town road and up the farm's track, over a bump, into the yard.
        Level(1, "UP THE FARM TRACK AND PARK IN THE YARD (DIRT BRAKES LONGER)",
            "@150,236 180", "F 58", new string[0], new[] { "bump 22" }, par: 30),

        // 2: up the track and round to the left onto the camp's pitch.
        Level(2, "FOLLOW THE TRACK TO THE CAMP SITE AND PARK ON THE PITCH",
            "@-150,236 180", "F 46, L 90 14, F 14", new string[0], new[] { "bump 18", "rocks 62 70 1.4" }, par: 35),

        // 3: over the river by the bridge to the picnic ground on the far bank.
        Level(3, "CROSS THE RIVER BY THE BRIDGE AND PARK AT THE PICNIC GROUND",
            "@-20,236 180", "F 68, L 90 15, F 74", new string[0], new[] { "fence 150 164 1.3" }, par: 45),

        // 4: through the ford (water slows the bus), then back onto the riverside pitch.
        Level(4, "THROUGH THE FORD, THEN REVERSE ONTO THE RIVERSIDE PITCH (HOLD S)",
            "@30,-60 -90", "F 150, BL 90 16, B 9", new[] { "wall behind" }, new[] { "logs 176 184 1.3" }, touches: 3, par: 70),

        // 5: the narrow forest track, between the trees, to the woodcutters' clearing.
        Level(5, "THE NARROW FOREST TRACK: MIND THE LOGS AND ROCKS BESIDE IT",
            "@-95,100 -90", "F 18, L 45 20, F 14, R 90 18, F 16, L 45 20, F 22", new string[0],
            new[] { "logs 20 30 1.1", "rocks 58 66 1.0", "logs 96 104 1.1", "bump 40" }, touches: 2, par: 55),

        // 6: down the ramp into the quarry, then back under the loading hopper.
        Level(6, "DOWN INTO THE QUARRY, THEN REVERSE INTO THE LOADING BAY",
            "@60,-100 180", "F 72, BL 90 16, B 8", new[] { "wall behind" }, new[] { "rocks 8 26 1.4" }, touches: 1, par: 70),

        // 7: across the muddy field and into the barn between the fences.
        Level(7, "ACROSS THE MUDDY FIELD AND INTO THE BARN. DON'T TOUCH THE FENCES!",
            "@250,40 -90", "F 70, L 90 14, F 12", new[] { "wall ahead" }, new[] { "mud 18 40", "fence 94 104 0.9" }, touches: 0, par: 60),

        // 8: back straight down the lane of logs at the sawmill.
        Level(8, "BACK DOWN THE LANE OF LOGS INTO THE SAWMILL BAY",
            "@-150,-150 90", "F 4, B 34", new[] { "wall behind" }, new[] { "logs 8 36 0.8" }, touches: 0, par: 45),

        // 9: up the main track to the ferry before it sails.
        Level(9, "REACH THE FERRY RAMP AND PARK ON IT BEFORE THE FERRY SAILS",
            "@0,-30 180", "F 60, L 30 30, F 30, R 30 30, F 56", new string[0], new[] { "bump 30", "bump 100" }, touches: 0, timeLimit: 75, par: 50),

        // 10: the ford, the forest's bends and a reverse onto the caravan pitch, without a touch.
        Level(10, "THE FINALE: THE FORD, THE FOREST, THEN REVERSE ONTO THE CARAVAN PITCH",
            "@40,-64 -90", "F 170, R 40 22, F 24, L 40 22, F 26, BL 90 16, B 8", new[] { "wall behind" },
            new[] { "rocks 188 200 1.2", "logs 226 234 1.4", "bump 120" }, touches: 0, par: 95),
    };

    /// <summary>A level whose bay stands where its drive leaves the bus.</summary>
    static OffroadLevel Level(int n, string instruction, string start, string drive, string[] props, string[] country,
        int touches = -1, float timeLimit = 0, float par = 60)
    {
        var s = BayPlan.ParsePose(start);
        var rear = new PosePath.Pose(s.at - s.heading * BayPlan.RearAxle, s.heading);
        var end = PosePath.Drive(rear, drive, new List<PosePath.Pose>(), new List<sbyte>());
        var bay = end.at + end.heading * BayPlan.RearAxle;
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        var plan = new BayPlan(n, Lessons[n - 1], instruction, start, drive, $"@{F(bay.X)},{F(bay.Z)} {F(PosePath.YawOf(end.heading))}", props,
            touches, timeLimit, par, ground: CountryMap.FlatHeightAt(bay) + 0.06f); // the bay's floor lies over the track's ruts
        return new OffroadLevel(plan, country);
    }
}
