using System.Text;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Looks over the stored settings and progress when the menu opens. Odd values (edited by hand, or left by
/// an older version) are kept as they are, so nothing the player has is lost; the menu shows a sensible
/// default in their place and the log gets one line naming them.
/// </summary>
public static class StoredValues
{
    static readonly (string key, int min, int max)[] ranges =
    {
        (PrefKeys.Music, 1, 5), (PrefKeys.Sound, 1, 2), (PrefKeys.Sfx, 1, 2),
        (PrefKeys.ChangeSteering, 1, 2), (PrefKeys.Driver, 1, 2),
    };

    /// <summary>The balance beyond which the store must have been edited.</summary>
    public const int MoneyLimit = 100_000_000;

    /// <summary>Logs one line when something stored is out of its range or of the wrong kind; returns whether all was well.</summary>
    public static bool Check(IReadOnlyList<string>? busKeys = null)
    {
        StringBuilder? odd = null;
        void Note(string what) { odd ??= new StringBuilder(); if (odd.Length > 0) odd.Append(", "); odd.Append(what); }

        foreach (var (key, min, max) in ranges) CheckInt(key, min, max, Note);
        // Unlocks and chosen levels: 0 or below would lock level 1 or pick no level; they play as level 1.
        CheckInt(PrefKeys.CityLevelUnlock, 1, Gamemanger.LevelCount + 1, Note);
        CheckInt(PrefKeys.CurrentLevelCity, 1, Gamemanger.LevelCount + 1, Note);
        foreach (var key in new[] { PrefKeys.EasyParkingLevelUnlock, PrefKeys.OffroadLevelUnlock, PrefKeys.CurrentLevelEasy, PrefKeys.CurrentLevelOffroad, PrefKeys.CurrentLevel })
            CheckInt(key, 1, int.MaxValue, Note);
        CheckInt(PrefKeys.SelectedBus, 0, Math.Max(0, (busKeys?.Count ?? Scenes.BusCatalog.Count) - 1), Note);
        if (Preferences.HasKey(PrefKeys.Money) && !IsInt(PrefKeys.Money)) Note("money is text");
        else if (Math.Abs((long)Preferences.GetInt(PrefKeys.Money)) > MoneyLimit || Preferences.GetInt(PrefKeys.Money) < 0)
            Note($"money={Preferences.GetInt(PrefKeys.Money)}");
        foreach (var name in busKeys ?? Scenes.BusCatalog.Buses.Select(b => b.name).ToArray())
            if (Preferences.HasKey(name) && !IsInt(name)) Note($"{name} is text");
        if (odd == null) return true;
        Platform.Log($"stored values out of range, kept as they are and shown as defaults: {odd}");
        return false;
    }

    static void CheckInt(string key, int min, int max, Action<string> note)
    {
        if (!Preferences.HasKey(key)) return;
        if (!IsInt(key)) { note($"{key} is text"); return; }
        int v = Preferences.GetInt(key);
        if (v < min || v > max) note($"{key}={v}");
    }

    // A text under the key reads as the absent default; a real 0 is told apart by asking with two defaults.
    static bool IsInt(string key) => Preferences.GetInt(key, 1) == Preferences.GetInt(key, 2);
}
