using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The HUD of a level's own task: the large countdown of the stop whose passengers wait (level 8), the time
/// against the par (level 7), the caption when the waiting passengers are reached in time, and the card
/// with RESTART when the bus is too late.
/// </summary>
public static class LevelTaskUi
{
    static readonly Color Pill = Color.Hex("#0f1626cc");
    static readonly Color Card = Color.Hex("#141b2b");
    static readonly Color Muted = Color.Hex("#b8c2d6");

    public static void Build(Gamemanger gm, GameObject canvas, LevelPlan plan, Action home)
    {
        if (plan.countdown > 0)
        {
            // In the top row beside the level, clear of the sign and rule cards below it, and large.
            var pill = Panel(canvas, "countdown_pill", Anchor.TopLeft, new(598, 20), new(400, 112), Pill, 40);
            pill.catchesClicks = false;
            pill.border = new Color(1, 1, 1, 0.18f);
            Label(pill.gameObject, "countdown_caption", "PASSENGERS", Anchor.Left, new(22, -18), new(170, 34), 26, Muted, TextAlign.Left);
            Label(pill.gameObject, "countdown_caption2", "WAITING", Anchor.Left, new(22, 18), new(170, 34), 26, Muted, TextAlign.Left);
            var digits = Label(pill.gameObject, "countdown_text", "", Anchor.Right, new(-18, 0), new(220, 108), 88, Color.White, TextAlign.Right);
            var clock = pill.gameObject.AddComponent<LevelClock>();
            clock.label = digits;
            clock.countdown = plan.countdown;
            gm.clock = clock;
        }
        else if (plan.parOnHud)
        {
            var pill = Panel(canvas, "par_pill", Anchor.TopLeft, new(598, 32), new(440, 96), Pill, 48);
            pill.catchesClicks = false;
            var text = Label(pill.gameObject, "par_text", "", Anchor.Stretch, new(12, 6), Vector2.Zero, 38, Color.White);
            var clock = pill.gameObject.AddComponent<LevelClock>();
            clock.label = text;
            clock.par = plan.par;
            gm.clock = clock;
        }

        // Both move down with the rest of the top row when a banner takes the top of the window.
        TopRowRoom.For(canvas, "countdown_pill", "par_pill");
        if (plan.countdown <= 0) return;
        var caption = Label(canvas, "ontime_text", "ON TIME!", Anchor.Center, new(0, -200), new(1400, 170), 130, Color.Hex("#5ee38b"));
        Label(caption.gameObject, "ontime_text2", "The passengers cheer as the doors open", Anchor.Bottom, new(0, 60), new(1400, 60), 44, Color.White);
        caption.gameObject.SetActive(false);
        gm.ontime_text = caption.gameObject;

        var late = Page(canvas, "late_pannel", new Color(0.02f, 0.03f, 0.06f, 0.45f), active: false);
        var lc = Panel(late.gameObject, "late_card", Anchor.Top, new(0, 215), new(900, 560), Card, 40);
        lc.border = new Color(1, 1, 1, 0.16f);
        Image(lc.gameObject, "late_icon", Anchor.Top, new(0, 30), new(130, 130), DriveArt.Person, Color.Hex("#fc8181"));
        Label(lc.gameObject, "late_title", "TOO LATE!", Anchor.Top, new(0, 170), new(860, 90), 72, Color.Hex("#fc8181"));
        Label(lc.gameObject, "late_text", "The passengers waited, then walked away.", Anchor.Top, new(0, 262), new(860, 50), 36, Color.White);
        Label(lc.gameObject, "late_text2", "Reach the stop before the clock runs out.", Anchor.Top, new(0, 310), new(860, 50), 32, Muted);
        var restart = Button(lc.gameObject, "late_restart_btn", "RESTART", Anchor.Bottom, new(-170, -36), new(300, 110), gm.LateRestart, GreenBtn, 48);
        Button(lc.gameObject, "late_home_btn", "MENU", Anchor.Bottom, new(170, -36), new(300, 110), home, Color.Hex("#4a5568"), 48);
        late.Navigable(restart);
        gm.late_pannel = late.gameObject;
    }
}
