namespace Trellovan.Game.Scenes;

/// <summary>
/// The easy-parking mode's ten levels, on the city's quiet streets (no traffic drives in this mode). Each drive
/// is written for the bus's rear axle, as a driver would say it; cones are set by the drive itself, so they
/// always leave the longest bus the room the level promises.
/// </summary>
public static class ParkingLevels
{
    public static readonly string[] Lessons =
    {
        "Bus bay", "Depot bay", "Between buses", "Reverse in", "Parallel park",
        "Gate & turn", "Angled bay", "Cone lane", "Against time", "Finale",
    };

    public static readonly BayPlan[] All =
    {
        // 1: move over to the kerb and stop in the bus stop's bay on the north ring road.
        new(1, Lessons[0], "PULL INTO THE BUS BAY AT THE KERB AND STOP INSIDE ITS LINES",
            "@-185,-148.25 90", "F 12, SR 3.5 30, F *", "@-140,-144.75 90",
            new string[0], par: 25),

        // 2: turn right off the ring road, move over and park nose-in at the wall of the depot bay.
        new(2, Lessons[1], "TURN RIGHT AND PARK NOSE-IN IN THE DEPOT BAY, UP TO THE WALL",
            "@45,-148.25 90", "F 43.25, R 90 13, F 3, SR 3.5 30, F *", "@94.75,-80 0",
            new[] { "wall ahead", "bays 1" }, par: 40),

        // 3: move over between two parked buses on the east ring road.
        new(3, Lessons[2], "PARK BETWEEN THE TWO BUSES WITHOUT TOUCHING THEM",
            "@205.25,140 180", "F 5, SL 3.5 30, F *", "@201.75,100 180",
            new[] { "parked left", "parked right" }, par: 25),

        // 4: drive past the side street, then back round the corner into the loading bay.
        new(4, Lessons[3], "DRIVE PAST THE SIDE STREET, THEN REVERSE INTO THE BAY (HOLD S TO REVERSE)",
            "@-140,151.75 90", "F 61, BL 90 16, B *", "@-98,110 0",
            new[] { "wall behind" }, par: 65),

        // 5: the parallel park between two buses at the kerb of the south ring road.
        new(5, Lessons[4], "PARALLEL PARK AT THE KERB: PASS THE GAP, THEN REVERSE INTO IT",
            "@10,151.75 90", "F 56, BSR 3.5 13, B *", "@50,155.25 90",
            new[] { "parked ahead 5", "parked behind" }, par: 40, bayLength: 18f),

        // 6: through a narrow gate, round a corner marked with cones, into the bay. A touch ends it.
        new(6, Lessons[5], "THROUGH THE GATE, ROUND THE CONES, INTO THE BAY. DON'T TOUCH A CONE!",
            "@-201.75,0 0", "F 41, L 90 14, F *", "@-158,52 90",
            new[] { "gate 20 0.8", "cones 42 60 1.0" }, touches: 0, par: 35),

        // 7: into the workshop's yard and its angled bay.
        new(7, Lessons[6], "INTO THE WORKSHOP YARD AND ITS ANGLED BAY",
            "@-190,51.75 90", "F 28.5, R 90 12.5, F 1, L 45 14, F *", "@-137.3,85.75 45",
            new[] { "bays 1" }, touches: 0, par: 30, ground: 0.2f),

        // 8: back straight down a lane of cones to the bay at its end.
        new(8, Lessons[7], "BACK DOWN THE LANE OF CONES INTO THE BAY AT ITS END",
            "@60,52 90", "F 4, B *", "@30,52 90",
            new[] { "cones 8 36 0.75", "wall behind" }, touches: 0, par: 40),

        // 9: round the corner onto the east ring road and into the kerb bay before the clock runs out.
        new(9, Lessons[8], "PARK IN THE KERB BAY ROUND THE CORNER BEFORE THE TIME RUNS OUT",
            "@120,-148.25 90", "F 68.25, R 90 13, F 5, SR 3.5 30, F *", "@194.75,-70 0",
            new string[0], touches: 0, timeLimit: 70, par: 45),

        // 10: the gate, the corner backed round between cones, and the bay against the wall.
        new(10, Lessons[9], "THE FINALE: THE GATE, THEN REVERSE ROUND THE CONES INTO THE BAY",
            "@40,151.75 90", "F 81, BL 90 16, B *", "@102,110 0",
            new[] { "gate 20 0.85", "cones 84 104 1.0", "wall behind" }, touches: 0, par: 70),
    };
}
