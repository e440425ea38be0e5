using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// One mode of play: city driving, easy parking, offroad parking. They share one level flow (set-up, finish
/// sequence, reward, unlock only ever raised); a mode brings its own prefs keys, its level table, its
/// scene and the word its analytics events carry. <see cref="Current"/> is the mode the driving scene
/// plays: the menu sets it with the level the player picks, the command line with --mode.
/// </summary>
public sealed class GameMode
{
    /// <summary>The command line's name ("city", "parking", "offroad").</summary>
    public readonly string name;
    /// <summary>As the mode's pages and panels name it ("CITY", "EASY PARKING").</summary>
    public readonly string title;
    /// <summary>The level to play, 1..10 (11 once all are done).</summary>
    public readonly string currentKey;
    /// <summary>The newest unlocked level, 1..11; only ever raised.</summary>
    public readonly string unlockKey;
    /// <summary>The mode's name in its stars keys ("stars_easyparking_3").</summary>
    public readonly string starsName;
    /// <summary>Put before "Level_" in the analytics events: "" keeps the city's own names.</summary>
    public readonly string eventWord;
    public readonly int sceneIndex;
    public readonly int levelCount;
    /// <summary>Cars on the streets (the parking levels are driven on quiet streets).</summary>
    public readonly bool traffic;
    /// <summary>The tank drains while driving (a parking level is too short for a fuel stop).</summary>
    public readonly bool burnsFuel;
    /// <summary>Whether its levels exist yet.</summary>
    public readonly bool playable;

    GameMode(string name, string title, string currentKey, string unlockKey, string starsName, string eventWord, int sceneIndex, bool traffic, bool burnsFuel, bool playable)
    {
        this.name = name; this.title = title; this.currentKey = currentKey; this.unlockKey = unlockKey; this.starsName = starsName;
        this.eventWord = eventWord; this.sceneIndex = sceneIndex; levelCount = 10;
        this.traffic = traffic; this.burnsFuel = burnsFuel; this.playable = playable;
    }

    public static readonly GameMode City = new("city", "CITY", PrefKeys.CurrentLevelCity, PrefKeys.CityLevelUnlock, BestStars.City, "", 2, traffic: true, burnsFuel: true, playable: true);
    public static readonly GameMode Parking = new("parking", "EASY PARKING", PrefKeys.CurrentLevelEasy, PrefKeys.EasyParkingLevelUnlock, BestStars.EasyParking, "Parking_", 2, traffic: false, burnsFuel: false, playable: true);
    public static readonly GameMode Offroad = new("offroad", "OFFROAD PARKING", PrefKeys.CurrentLevelOffroad, PrefKeys.OffroadLevelUnlock, BestStars.Offroad, "Offroad_", 3, traffic: false, burnsFuel: false, playable: true);

    public static readonly GameMode[] All = { City, Parking, Offroad };

    static readonly PerWorld<GameMode> current = new(City);

    /// <summary>The mode the driving scene plays (city in a new run).</summary>
    public static GameMode Current { get => current.Value; set => current.Value = value; }

    public static GameMode? Named(string name)
    {
        foreach (var m in All) if (m.name == name) return m;
        return null;
    }

    public bool IsCity => ReferenceEquals(this, City);

    /// <summary>The mode's saved level, as stored (0 when absent).</summary>
    public int SavedLevel => Preferences.GetInt(currentKey, 0);
    public int Unlocked => Preferences.GetInt(unlockKey, 0);

    /// <summary>A level that exists: a stored value with no level behind it plays level 1.</summary>
    public int LevelToPlay(int saved) => saved >= 1 && saved <= levelCount ? saved : 1;

    /// <summary>Progress is never lost: a replayed level leaves the newer levels open.</summary>
    public void RaiseUnlock(int level)
    {
        if (level > Preferences.GetInt(unlockKey, 0)) Preferences.SetInt(unlockKey, level);
    }

    /// <summary>The city's event name for this mode: "Complete_Level_" becomes "Complete_Parking_Level_".</summary>
    public string Event(string cityName)
    {
        if (eventWord.Length == 0) return cityName;
        int at = cityName.LastIndexOf("Level_", StringComparison.Ordinal);
        return at < 0 ? cityName : cityName[..at] + eventWord + cityName[at..];
    }

    public void Send(string cityEvent, int level) => GameEvents.Send(Event(cityEvent), level);

    public override string ToString() => name;
}
