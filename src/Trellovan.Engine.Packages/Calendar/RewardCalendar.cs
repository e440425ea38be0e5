using System.Globalization;

namespace Trellovan.Engine.Packages.Calendar;

/// <summary>One prize of the calendar: a unit ("coins", "Lucky Star"), an amount (0 for a prize that is only a name) and a picture.</summary>
public sealed class CalendarReward
{
    public string unit = "";
    public int amount;
    public Sprite? sprite;
}

public enum CalendarDayState { Claimed, Today, Missed, Coming }

/// <summary>Where the calendar keeps its claims: one text. The default lives in the preferences store under its own key.</summary>
public interface ICalendarStorage
{
    string Read();
    void Write(string text);
}

public sealed class PreferencesCalendarStorage : ICalendarStorage
{
    public const string Key = "rewardcalendar";
    public string Read() => Preferences.GetString(Key, "");
    public void Write(string text) => Preferences.SetString(Key, text);
}

/// <summary>
/// A month of days with a prize each. The rules are plain: today's day can be claimed once; days gone by
/// without a claim stay missed; later days wait; a new month starts a clean sheet. Prizes repeat the
/// reward list through the month. The claimed day is reported through <see cref="onDayClaimed"/>.
/// </summary>
public sealed class RewardCalendar : Component
{
    public readonly List<CalendarReward> rewards = new();
    /// <summary>Its own clock; the platform's when not set.</summary>
    public TimeProvider? clock;
    public ICalendarStorage storage = new PreferencesCalendarStorage();
    /// <summary>Told the day of the month (1-based) that was just claimed.</summary>
    public event Action<int>? onDayClaimed;

    string? loadedText;
    int loadedMonth = -1;
    uint claimedDays; // bit d-1 for day d of the month on record

    DateTime Today => (clock ?? Platform.Clock).GetLocalNow().DateTime.Date;
    public int Year => Today.Year;
    public int Month => Today.Month;
    public int DayOfMonth => Today.Day;
    public int DaysInMonth => DateTime.DaysInMonth(Year, Month);

    /// <summary>The first weekday of the month, Monday = 0, for laying the days out in weeks.</summary>
    public int FirstColumn => ((int)new DateTime(Year, Month, 1).DayOfWeek + 6) % 7;

    public string MonthTitle => new DateTime(Year, Month, 1).ToString("MMMM yyyy", CultureInfo.InvariantCulture);

    public CalendarReward? GetReward(int dayOfMonth) =>
        rewards.Count == 0 || dayOfMonth < 1 ? null : rewards[(dayOfMonth - 1) % rewards.Count];

    public CalendarDayState StateOf(int dayOfMonth)
    {
        Load();
        if ((claimedDays & (1u << (dayOfMonth - 1))) != 0) return CalendarDayState.Claimed;
        int today = DayOfMonth;
        return dayOfMonth == today ? CalendarDayState.Today : dayOfMonth < today ? CalendarDayState.Missed : CalendarDayState.Coming;
    }

    public bool CanClaimToday => StateOf(DayOfMonth) == CalendarDayState.Today;

    /// <summary>Claims today if it is still open; false when there is nothing to claim.</summary>
    public bool ClaimToday()
    {
        if (!CanClaimToday) return false;
        int d = DayOfMonth;
        claimedDays |= 1u << (d - 1);
        Save();
        onDayClaimed?.Invoke(d);
        return true;
    }

    int MonthKey => Year * 100 + Month;

    // Stored as "yyyy-MM:d,d,d"; a record of another month, or one that cannot be read, is a clean sheet.
    void Load()
    {
        string text;
        try { text = storage.Read() ?? ""; } catch (Exception e) { Platform.Log("reward calendar could not be read: " + e.Message); text = ""; }
        if (ReferenceEquals(text, loadedText) && loadedMonth == MonthKey) return;
        loadedText = text; loadedMonth = MonthKey; claimedDays = 0;
        if (text.Length == 0) return;
        int colon = text.IndexOf(':');
        string head = colon < 0 ? text : text[..colon];
        if (head != $"{Year:D4}-{Month:D2}") return;
        if (colon < 0) return;
        foreach (var part in text[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d >= 1 && d <= 31) claimedDays |= 1u << (d - 1);
    }

    void Save()
    {
        var days = new List<string>();
        for (int d = 1; d <= 31; d++) if ((claimedDays & (1u << (d - 1))) != 0) days.Add(d.ToString(CultureInfo.InvariantCulture));
        var text = $"{Year:D4}-{Month:D2}:" + string.Join(',', days);
        try { storage.Write(text); } catch (Exception e) { Platform.Log("reward calendar could not be saved: " + e.Message); }
        loadedText = storage.Read();
        loadedMonth = MonthKey;
    }
}
