using Trellovan.Engine;
using Trellovan.Game.Scenes;

namespace Trellovan.Game;

/// <summary>
/// Settings, RESET PROGRESS: a question that names what goes (the coins, every mode's levels, the buses bought,
/// the stars, the daily streak) and what stays (settings, keys, the privacy answer); only RESET on it deletes,
/// and the menu then starts again as on a first run.
/// </summary>
public sealed class ProgressReset : Component
{
    static readonly PerWorld<ProgressReset?> published = new();
    public static ProgressReset? instance { get => published.Value; set => published.Value = value; }

    public GameObject page = null!;
    public Label question = null!;

    protected override void Awake() => instance = this;

    public void Ask()
    {
        if (!IsAlive(page)) return;
        question.text = Question();
        page.SetActive(true);
    }

    public void Keep() { if (IsAlive(page)) page.SetActive(false); }

    /// <summary>What the question says is lost, with the player's own numbers.</summary>
    public static string Question()
    {
        int coins = Preferences.GetInt(PrefKeys.Money, 0);
        int buses = BusCatalog.Buses.Count(b => b.price > 0 && PrefKeys.IsBusOwned(b.name, b.price));
        int stars = World.Current.Prefs.All().Where(kv => kv.Key.StartsWith("stars_", StringComparison.Ordinal) && kv.Value is int).Sum(kv => (int)kv.Value);
        // Only what the player has: "0 bought buses" would read as a loss too.
        var lost = new List<string> { $"your {Coins.Text(coins)} coins", "every unlocked level of every mode" };
        if (buses > 0) lost.Add($"{buses} bought {(buses == 1 ? "bus" : "buses")}");
        if (stars > 0) lost.Add($"{stars} {(stars == 1 ? "star" : "stars")}");
        return $"This deletes for good: {string.Join(", ", lost)} and the daily-reward streak.\n" +
               "Your settings, keys and privacy answer stay.";
    }

    public void Reset()
    {
        var prefs = World.Current.Prefs;
        var doomed = prefs.All().Select(kv => kv.Key).Where(IsProgress).ToList();
        foreach (var k in doomed) prefs.DeleteKey(k);
        Platform.Log($"progress reset: {doomed.Count} stored values deleted");
        page.SetActive(false);
        // The menu seeds a first run's coins and unlocks as it starts.
        SceneLoader.Load(1);
    }

    static readonly HashSet<string> progressKeys = new(StringComparer.Ordinal)
    {
        PrefKeys.Money, PrefKeys.CurrentLevelCity, PrefKeys.CityLevelUnlock, PrefKeys.CurrentLevelEasy, PrefKeys.EasyParkingLevelUnlock,
        PrefKeys.CurrentLevelOffroad, PrefKeys.OffroadLevelUnlock, PrefKeys.CurrentLevel, PrefKeys.SelectedBus, PrefKeys.DriveBus,
        PrefKeys.CurrentStreak, Trellovan.Engine.Packages.Calendar.PreferencesCalendarStorage.Key,
    };

    public static bool IsProgress(string key) =>
        progressKeys.Contains(key) || key.StartsWith("stars_", StringComparison.Ordinal) || BusCatalog.Buses.Any(b => b.name == key);
}
