using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The fixed keys of everything the game remembers between runs.</summary>
public static class PrefKeys
{
    // Integers
    public const string CurrentLevelCity = "currentlevel_city";   // level to play, 1..10 (11 once all are done)
    public const string CityLevelUnlock = "citylevelunlock";       // newest unlocked city level, 1..11
    public const string SelectedBus = "selectedbus";               // garage catalogue index, the bus last browsed
    public const string DriveBus = "drivebus";                     // the last owned bus the garage showed: the menu's stand and the city show it
    public const string Money = "money";                           // coin balance, may go below 0
    public const string Music = "music";                           // music track 1..5
    public const string Sound = "sound";                           // music on 1 / off 2
    public const string Sfx = "sfx";                               // effects on 1 / off 2
    public const string ChangeSteering = "changesteering";         // 1 steering wheel, 2 arrow buttons
    public const string Driver = "driver";                         // 1 left, 2 right
    public const string OnScreenControls = "onscreencontrols";     // 1 automatic (absent too), 2 always, 3 never
    public const string MapHeading = "mapheading";                 // small map: 1 north up (absent too), 2 heading up
    public const string EasyParkingLevelUnlock = "easyparkinglevelunlock";
    public const string OffroadLevelUnlock = "offroadlevelunlock";
    public const string CurrentLevelEasy = "currentlevel_easy";
    public const string CurrentLevelOffroad = "currentlevel_offroad";
    public const string CurrentLevel = "currentlevel";
    /// <summary>Best stars (1..3) on a level of a mode: "stars_city_4", "stars_easyparking_2" (see BestStars).</summary>
    public static string Stars(string mode, int level) => "stars_" + mode + "_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    // Daily reward streak
    public const string CurrentStreak = "currentStreak";
    // Texts
    public const string Privacy = "privacy";                       // the privacy answer: "p" accepted, "d" declined
    public const string LastClaimTime = "lastClaimTime";

    public const string PrivacyGiven = "p";
    public const string PrivacyDeclined = "d";
    public const int StartingMoney = 100;

    /// <summary>Two-valued settings are stored as 1 and 2.</summary>
    public const int On = 1, Off = 2;

    /// <summary>Writes a default only where the player has no value yet, so a seed never overwrites a choice.</summary>
    public static void Seed(string key, int value)
    {
        if (!Preferences.HasKey(key)) Preferences.SetInt(key, value);
    }

    /// <summary>A catalogue bus is owned when it is free, or when its name key holds anything but 0.</summary>
    public static bool IsBusOwned(string name, int price) => price == 0 || Preferences.GetInt(name, 0) != 0;
}
