using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// Where a run of the driving scene stands, read from the scene itself (panels shown, the bus frozen or
/// not, its engine, the controller's flags), never kept on the side: for the command line's report.
/// </summary>
public static class DriveStatus
{
    public const string Instruction = "instruction", SeatBelt = "seatbelt", Driving = "driving", Paused = "paused",
        EmptyTank = "empty tank", StationStop = "station stop", Refuelling = "refuelling", Finished = "finished", Late = "late";

    /// <summary>True while the driving scene's controller runs.</summary>
    public static bool InDrivingScene => Component.IsAlive(Gamemanger.instance);

    /// <summary>The state of the driving scene, or null outside it.</summary>
    public static string? State()
    {
        var gm = Gamemanger.instance;
        if (!Component.IsAlive(gm)) return null;
        if (gm!.isGamePause) return Paused;
        if (Shown(gm.hud.start_pannel)) return Instruction;
        if (Shown(gm.hud.seatbealtpannel)) return SeatBelt;
        if (gm.fuel_stop == 2 || Shown(gm.completion.complete_pannel)) return Finished;
        if (gm.isLate) return Late;
        if (Shown(gm.hud.FUEL_PANNEL)) return EmptyTank;
        var bus = Bus;
        if (bus == null) return Driving;
        // Only the finish and the pumps stop the engine; the finish is told above.
        if (bus.rigid.isKinematic && !bus.engineRunning) return Refuelling;
        // Boarding freezes the bus and takes the controls away until the doors have closed again.
        if (bus.rigid.isKinematic || !Shown(gm.hud.drv_canvas)) return StationStop;
        return Driving;
    }

    /// <summary>The level being played (1..10), or the stored one before the scene has set up.</summary>
    public static int Level()
    {
        var gm = Gamemanger.instance;
        if (Component.IsAlive(gm) && gm!.currentLevel != null) return gm.currentLevel.number;
        return GameMode.Current.SavedLevel;
    }

    /// <summary>The fuel gauge, 0..1.</summary>
    public static float Fuel()
    {
        var gm = Gamemanger.instance;
        return Component.IsAlive(gm) && gm!.hud.fu_im != null ? gm.hud.fu_im.fillAmount : 0f;
    }

    public static int Money() => Preferences.GetInt(PrefKeys.Money, 0);

    /// <summary>Seconds of this drive, from the release of the bus to its finish (scaled time).</summary>
    public static float DriveSeconds()
    {
        var gm = Gamemanger.instance;
        return Component.IsAlive(gm) ? gm!.tally.Seconds(Time.time) : 0f;
    }

    /// <summary>The stars the completion panel shows, or null before it opens.</summary>
    public static StarResult? Stars()
    {
        var gm = Gamemanger.instance;
        return Component.IsAlive(gm) ? gm!.stars : null;
    }

    /// <summary>The player's bus: ground position and speed in km/h; false when there is none.</summary>
    public static bool BusAt(out float x, out float z, out float speedKmh)
    {
        var pm = Playermanger.instance;
        x = z = speedKmh = 0;
        if (!Component.IsAlive(pm)) return false;
        var p = pm!.transform.position;
        x = p.X; z = p.Z;
        var bus = pm.GetComponent<BusController>();
        if (bus != null) speedKmh = bus.speedKmh;
        return true;
    }

    /// <summary>Tags of the zones the bus entered, in order.</summary>
    public static IReadOnlyList<string> Zones()
    {
        var pm = Playermanger.instance;
        return Component.IsAlive(pm) ? pm!.zonesEntered : Array.Empty<string>();
    }

    static BusController? Bus
    {
        get
        {
            var pm = Playermanger.instance;
            return Component.IsAlive(pm) ? pm!.GetComponent<BusController>() : null;
        }
    }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
}
