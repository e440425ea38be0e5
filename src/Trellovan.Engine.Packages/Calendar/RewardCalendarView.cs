/*
 * Shows one month of a reward calendar as a seven-column grid of buttons and lets the player claim
 * today's reward. Refresh runs on enable and on every update: it has Build recreate the grid when
 * the calendar's month changes, then repaints only days whose state differs from the one
 * remembered in shown. A day press goes through Pressed, which claims or writes a hint, while
 * ClaimPressed claims directly; both refresh after a successful claim. Nothing is drawn until
 * calendar and grid are set.
 */
using System.Numerics;

namespace Trellovan.Engine.Packages.Calendar;

/// <summary>
/// The calendar's own panel: the month's title, a week grid of day buttons and a claim button. Today's
/// day and the claim button both claim; every day shows its prize and its state.
/// </summary>
public sealed class RewardCalendarView : Component
{
    public RewardCalendar? calendar;
    /// <summary>Where the grid goes (a panel's object).</summary>
    public GameObject? grid;
    public Label? title;
    public Button? claimButton;
    public Label? claimLabel;
    public Label? hint;

    public Color claimedColour = Color.Hex("#27ae60");
    public Color todayColour = Color.Hex("#f2b705");
    public Color missedColour = new(0.3f, 0.32f, 0.38f, 0.9f);
    public Color comingColour = Color.Hex("#3d5a80");
    public Vector2 cell = new(128, 96);
    public float gap = 12;
    public float fontSize = 30;

    readonly List<Button> days = new();
    readonly List<Label> dayLabels = new();
    public IReadOnlyList<Button> Days => days;
    int builtFor = -1;
    /// <summary>
    /// Last painted state per day, at index day - 1; 31 entries cover the longest month, and the
    /// array outlives a rebuild.
    /// </summary>
    readonly CalendarDayState[] shown = new CalendarDayState[31];

    /// <summary>
    /// Forgetting the built month forces a full rebuild on each enable, even within the same month.
    /// </summary>
    protected override void OnEnable() { builtFor = -1; Refresh(); }
    protected override void Update() => Refresh();

    /// <summary>Builds the grid for the month on the clock and recolours the days whose state changed.</summary>
    public void Refresh()
    {
        if (calendar == null || grid == null) return;
        // Year and month in one number, so March 2025 gives 202503 and the same month of another
        // year still differs.
        int key = calendar.Year * 100 + calendar.Month;
        if (key != builtFor) Build(key);
        for (int d = 1; d <= days.Count; d++)
        {
            var st = calendar.StateOf(d);
            if (shown[d - 1] == st && builtFor == key) continue;
            shown[d - 1] = st;
            var b = days[d - 1];
            b.color = st switch
            {
                CalendarDayState.Claimed => claimedColour,
                CalendarDayState.Today => todayColour,
                CalendarDayState.Missed => missedColour,
                _ => comingColour,
            };
            b.pressedColor = b.color.Scale(0.8f);
            var r = calendar.GetReward(d);
            // No reward leaves the line blank, an amount of 50 reads "+50", and a reward without a
            // positive amount shows a star.
            string prize = r == null ? "" : r.amount > 0 ? $"+{r.amount}" : "\u2605";
            dayLabels[d - 1].text = st == CalendarDayState.Claimed ? $"{d}\n\u2713" : $"{d}\n{prize}";
        }
        bool open = calendar.CanClaimToday;
        if (claimButton != null) claimButton.interactable = open;
        if (claimLabel != null) claimLabel.text = open ? "Claim today" : "Come back tomorrow";
    }

    void Build(int key)
    {
        foreach (var b in days) GameObject.Destroy(b.gameObject);
        days.Clear(); dayLabels.Clear();
        builtFor = key;
        if (title != null) title.text = calendar!.MonthTitle;
        int first = calendar!.FirstColumn, n = calendar.DaysInMonth;
        for (int d = 1; d <= n; d++)
        {
            // With a first column of 3, day 1 takes slot 3 (column 3, row 0) and day 5 takes slot
            // 7 (column 0, row 1).
            int slot = first + d - 1, col = slot % 7, row = slot / 7;
            var go = new GameObject($"calendar_day_{d}", grid!.transform);
            var b = go.AddComponent<Button>();
            b.anchor = Anchor.TopLeft;
            b.offset = new Vector2(col * (cell.X + gap), row * (cell.Y + gap));
            b.size = cell;
            b.cornerRadius = 16;
            // The lambda needs its own copy: the loop variable is shared, so every button would
            // otherwise report n + 1.
            int day = d;
            b.onClick.AddSceneListener(() => Pressed(day));
            var lg = new GameObject($"calendar_day_{d}_text", go.transform);
            var l = lg.AddComponent<Label>();
            l.anchor = Anchor.Stretch; l.fontSize = fontSize;
            days.Add(b); dayLabels.Add(l);
            // Makes the comparison in Refresh fail, so a new button is painted even if last
            // month's same day had an equal state.
            shown[d - 1] = (CalendarDayState)(-1);
        }
    }

    void Pressed(int d)
    {
        if (calendar == null) return;
        // ClaimToday is tried only for today's button; if it returns false, the press falls
        // through to the hint.
        if (d == calendar.DayOfMonth && calendar.ClaimToday()) { Refresh(); return; }
        if (hint == null) return;
        var r = calendar.GetReward(d);
        string prize = r == null ? "nothing" : r.amount > 0 ? $"{r.amount} {r.unit}" : r.unit;
        hint.text = calendar.StateOf(d) switch
        {
            CalendarDayState.Claimed => $"Day {d}: {prize}, claimed",
            CalendarDayState.Missed => $"Day {d}: {prize}, missed",
            CalendarDayState.Today => $"Day {d}: {prize}, claim it today",
            _ => $"Day {d}: {prize}, opens on the day",
        };
    }

    /// <summary>The claim button's action.</summary>
    public void ClaimPressed()
    {
        if (calendar != null && calendar.ClaimToday()) Refresh();
    }
}
