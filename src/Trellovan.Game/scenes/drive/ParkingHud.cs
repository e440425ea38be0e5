using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// What a parking level adds to the driving interface: the touch count and the clock under the coins, the
/// line that says what is left to do, and the card of a failed level with RESTART and MENU.
/// </summary>
public static class ParkingHud
{
    static readonly Color Pill = Color.Hex("#0f1626cc");
    static readonly Color Muted = Color.Hex("#b8c2d6");
    static readonly Color Card = Color.Hex("#141b2b");

    public static void Build(GameObject canvas, ParkingRun run, Gamemanger gm, Action home)
    {
        var hud = new GameObject("parking_hud", canvas.transform);
        run.hud = hud;
        var touches = Panel(hud, "touches_pill", Anchor.TopLeft, new(36, 142), new(300, 96), Pill, 42);
        touches.catchesClicks = false;
        Image(touches.gameObject, "touches_icon", Anchor.Left, new(16, 0), new(64, 64), DriveArt.Cone);
        Label(touches.gameObject, "touches_caption", "TOUCHES", Anchor.Left, new(92, -18), new(200, 36), 26, Muted, TextAlign.Left);
        run.touchesText = Label(touches.gameObject, "touches_text", "0", Anchor.Left, new(92, 16), new(60, 50), 44, Color.White, TextAlign.Left);
        run.rulesText = Label(touches.gameObject, "touches_rule", "", Anchor.Left, new(150, 20), new(150, 36), 22, Muted, TextAlign.Left);

        var clock = Panel(hud, "clock_pill", Anchor.TopLeft, new(352, 142), new(230, 96), Pill, 42);
        clock.catchesClicks = false;
        run.clockCaption = Label(clock.gameObject, "clock_caption", "TIME", Anchor.Top, new(0, 6), new(220, 34), 26, Muted);
        run.clockText = Label(clock.gameObject, "clock_text", "0:00", Anchor.Top, new(0, 36), new(220, 54), 48, Color.White);

        var hint = Panel(hud, "bay_hint", Anchor.Top, new(0, 150), new(760, 76), new Color(0, 0, 0, 0.5f), 30);
        hint.catchesClicks = false;
        // Beside the clock it needs a frame as wide as 16:9 at 100 %; in a narrower one it goes under the pills.
        var narrow = hint.gameObject.AddComponent<DropWhenNarrow>();
        narrow.wide = 2 * (582 + 380 + 12); narrow.drop = 104;
        run.hintText = Label(hint.gameObject, "bay_hint_text", ParkingRun.HintAway, Anchor.Stretch, new(10, 6), Vector2.Zero, 36, Color.White);
        hud.SetActive(false);

        var fail = Page(canvas, "parking_fail_pannel", new Color(0.02f, 0.03f, 0.06f, 0.45f), active: false);
        var card = Panel(fail.gameObject, "parking_fail_card", Anchor.Center, Vector2.Zero, new(860, 520), Card, 40);
        card.border = new Color(1, 1, 1, 0.16f);
        Image(card.gameObject, "parking_fail_icon", Anchor.Top, new(0, 36), new(130, 130), DriveArt.Cone);
        Label(card.gameObject, "parking_fail_title", "LEVEL FAILED", Anchor.Top, new(0, 180), new(800, 90), 70, Color.Hex("#fc8181"));
        run.failText = Label(card.gameObject, "parking_fail_text", "", Anchor.Top, new(0, 270), new(800, 60), 36, Muted);
        var restart = Button(card.gameObject, "parking_fail_restart_btn", "RESTART", Anchor.Bottom, new(-170, -40), new(300, 110), gm.RetryLevel, GreenBtn, 48);
        Button(card.gameObject, "parking_fail_home_btn", "MENU", Anchor.Bottom, new(170, -40), new(300, 110), home, Color.Hex("#4a5568"), 48);
        fail.Navigable(restart, home);
        run.failPanel = fail.gameObject;
        run.failRestart = restart;
    }

    /// <summary>
    /// The help of a bay level: the top-down view while reversing, the guide lines behind the bus and the sensor's beep.
    /// </summary>
    public static ParkingAids Aids(GameObject owner, TopDownView top)
    {
        var aids = owner.AddComponent<ParkingAids>();
        aids.view = top;
        aids.leftGuide = Guide("reverse_guide_left");
        aids.rightGuide = Guide("reverse_guide_right");
        var beep = new GameObject("park_beep", owner.transform).AddComponent<AudioSource>();
        beep.volume = 0.7f;
        beep.clip = GameClips.EffectIfReady("parkbeep");
        if (beep.clip == null) GameClips.WhenEffectReady("parkbeep", clip => { if (Component.IsAlive(beep)) beep.clip = clip; });
        aids.beep = beep;
        return aids;
    }

    static LineRenderer Guide(string name)
    {
        var go = new GameObject(name);
        var lr = go.AddComponent<LineRenderer>();
        lr.width = 0.14f;
        lr.color = Color.Hex("#ffd23f");
        lr.positionCount = ParkingAids.GuidePoints;
        lr.enabled = false;
        return lr;
    }
}
