namespace Trellovan.Game.Scenes;

/// <summary>One level as a designer writes it: the route and the zones along it.</summary>
/// <param name="route">
/// Points joined by "&gt;": grid points "x,y" on the streets (the bus keeps to the inner lane; a "k" after the
/// point moves it to the kerb lane there), or "@x,z" for a world point off the streets (yards, bays).
/// The bus spawns at the first point facing the second. Turns are rounded as a bus drives them.
/// </param>
/// <param name="zones">
/// Zones by tag at a point (snapped onto the route, across the bus's half of the street). "border A - B" lies
/// along the yellow lines from A to B. Two zones stand for a whole lesson: "signal" (the traffic light with its
/// red and green stop-line zones) and "stopsign" (stop, stop2 past the line, the crossing pedestrian).
/// "pickup" is a stop whose passengers wait to board; "dropoff" the stop where those aboard get off;
/// "turned" lies just past a marked turn, where the indicator is checked.
/// Road arrows and "cube" checkpoints are laid along the route by themselves; the finish zone closes it.
/// </param>
/// <param name="end">"finish", "fuel" (the pumps end the level) or "station" (the bus station's gate and bay).</param>
/// <param name="lesson">The rule the level teaches (<see cref="Lessons"/>): broken, the drive earns one star.</param>
/// <param name="par">Seconds from the release to the finish that a good drive keeps within.</param>
/// <param name="countdown">Seconds from the release to reach the stop before its passengers give up (0: none).</param>
/// <param name="parOnHud">The par runs on the HUD while the level is driven.</param>
/// <param name="stopView">The finish views the bus at its stop from the second finish camera (and cuts to it).</param>
public sealed record LevelPlan(int number, string route, string[] zones, string end = ZoneTag.Finish, int waiting = 0, string lesson = "", float par = 0,
    float countdown = 0, bool parOnHud = false, bool stopView = false)
{
    /// <summary>The level has the traffic light: its cycle runs while the level is played.</summary>
    public bool HasLight => zones.Any(z => z.StartsWith(ZoneTag.Signal + " ", StringComparison.Ordinal));
}

public static class CityLevels
{
    public static readonly LevelPlan[] All =
    {
        // 1: stay behind the yellow double lines on the south ring road, then north into town. The line stops
        // short of the left turn at 2,3 (see CityPlaces.DoubleLineTrim), and so do its zones.
        new(1, "0.25,3 > 2,3 > 2,1.75",
            new[] { "border 0.32,3 - 0.86,3", "border 1.14,3 - 1.83,3", "border 2,2.7 - 2,2.14", "passanger 1.25,3", "traffic 2,2.64" }, lesson: Lessons.DoubleLine, par: 55),

        // 2: the traffic light on the way through town.
        new(2, "0.3,1 > 3,1 > 3,1.6",
            new[] { "traffic 1.2,1", "signal 2,1", "border 2.25,1 - 2.85,1" }, lesson: Lessons.RedLight, par: 75),

        // 3: the stop sign, its line and the pedestrian crossing.
        new(3, "1,0.2 > 1,3 > 1.8,3",
            new[] { "stopsign 1,2", "border 1,1.15 - 1,1.7" }, lesson: Lessons.StopSign, par: 75),

        // 4: the marked left turn at the turn sign.
        new(4, "2.2,0 > 3,0 > 3,2 > 3.7,2",
            new[] { "traffic 3,0.55", "turn 3,1.45", "turned 3.3,2" }, lesson: Lessons.Indicator, par: 70),

        // 5: from the bus station round the block to the gas station's pumps.
        new(5, "@150,103 > 3.5,3 > 3,3 > 3,1 > 3.5,1 > @150,-8",
            new[] { "traffic 3,2.64" }, end: ZoneTag.Fuel, lesson: Lessons.Pump, par: 85),

        // 6: the passenger station: stop at the platform, let the passengers board, drive on.
        new(6, "2,0.15 > 2,1.25 > 2,1.42k > 2,1.58k > 2,1.75 > 2,2 > 1.45,2",
            new[] { "traffic 2,0.58", "pickup 2,1.5" }, waiting: 4, lesson: Lessons.Station, par: 100),

        // 7: passengers aboard from the start; drop them at the stop by the offices, soon (the par runs on the HUD).
        new(7, "0.3,0 > 2,0 > 2,1 > 2.35,1 > 2.5,1k > 2.7,1k > 2.88,1",
            new[] { "dropoff 2.6,1" }, lesson: Lessons.Destination, par: 80, parOnHud: true, stopView: true),

        // 8: up the east ring road to the stop on the north side before its passengers give up, then on.
        new(8, "4,2.7 > 4,0 > 3.45,0 > 3.3,0k > 3.1,0k > 2.8,0",
            new[] { "traffic 4,1.79", "pickup 3.2,0" }, waiting: 4, lesson: Lessons.OnTime, par: 100, countdown: 80, stopView: true),

        // 9: round the west side to the bus workshop's yard.
        new(9, "1.5,0 > 0,0 > 0,2 > 0.5,2 > @-150,88",
            new[] { "traffic 0,0.55" }, lesson: Lessons.Workshop, par: 85),

        // 10: through town to the bus station.
        new(10, "1.2,1 > 2,1 > 2,2 > 3.5,2 > @150,114",
            new[] { "traffic 2.3,2", "passanger 2.5,2" }, end: "station", lesson: Lessons.BusStation, par: 85, stopView: true),
    };
}
