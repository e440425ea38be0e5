using System.Globalization;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The HUD's clock of a level with a time task, counted from the release of the bus in scaled time (a pause
/// or a sign's slow motion costs nothing): a countdown to the stop, large, that calls the level late at
/// zero; or the time driven against the par. Its text changes once a second.
/// </summary>
public sealed class LevelClock : Component
{
    public Label? label;
    /// <summary>Seconds to reach the stop; 0 shows the time against <see cref="par"/> instead.</summary>
    public float countdown;
    public float par;
    public Color calm = Color.White, hurry = Color.Hex("#ffb020"), over = Color.Hex("#ff5a4f"), done = Color.Hex("#5ee38b");
    public bool stopped { get; private set; }
    int shown = int.MinValue;
    string parText = "";

    /// <summary>Seconds left on a countdown (its start value before the release).</summary>
    public float Left
    {
        get
        {
            var gm = Gamemanger.instance;
            float driven = IsAlive(gm) ? gm!.tally.Seconds(Time.time) : 0f;
            return MathF.Max(0f, countdown - driven);
        }
    }

    protected override void Start()
    {
        parText = " / PAR " + Clock((int)MathF.Round(par));
        Show();
    }

    /// <summary>The stop reached: the countdown holds what was left, in green.</summary>
    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        if (label != null) label.color = done;
    }

    protected override void Update()
    {
        if (!stopped) Show();
        var gm = Gamemanger.instance;
        if (countdown > 0 && !stopped && IsAlive(gm) && gm!.tally.HasStarted && Left <= 0f)
        {
            stopped = true;
            gm.Late();
        }
    }

    void Show()
    {
        if (label == null) return;
        var gm = Gamemanger.instance;
        float driven = IsAlive(gm) ? gm!.tally.Seconds(Time.time) : 0f;
        if (countdown > 0)
        {
            float left = MathF.Max(0f, countdown - driven);
            int s = (int)MathF.Ceiling(left);
            if (s == shown) return;
            shown = s;
            label.text = Clock(s);
            label.color = s <= 10 ? over : s <= 20 ? hurry : calm;
        }
        else
        {
            int s = (int)MathF.Floor(driven);
            if (s == shown) return;
            shown = s;
            label.text = "TIME " + Clock(s) + parText;
            label.color = par > 0 && driven > par ? over : calm;
        }
    }

    public static string Clock(int seconds) => (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
