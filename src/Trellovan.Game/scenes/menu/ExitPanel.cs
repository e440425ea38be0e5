using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>The exit question over the main menu; "No" has the focus so a second Esc or a stray Enter keeps the game.</summary>
public static class ExitPanel
{
    public static void Build(GameObject canvas, Uimanger ui)
    {
        var (page, card) = Modal(canvas, "exit_pannel", new Vector2(940, 460), "Leave Trellovan?");
        card.offset = new Vector2(-200, -60); // clear of the native banner in the bottom-right corner
        card.room = card.size + 2 * new Vector2(200, 60) + new Vector2(120, 240); // grown, it keeps that place on screen
        ui.exit_pannel = page.gameObject;
        Label(card.gameObject, "exit_text", "Your progress and coins are saved.", Anchor.Top, new Vector2(0, 140), new Vector2(860, 80), 38, Soft);
        Button(card.gameObject, "exit_yes_btn", "QUIT", Anchor.Bottom, new Vector2(-200, -50), new Vector2(340, 110), ui.exityes, RedBtn, 46);
        var no = Button(card.gameObject, "exit_no_btn", "STAY", Anchor.Bottom, new Vector2(200, -50), new Vector2(340, 110), ui.exitno, GreenBtn, 46);
        page.Navigable(no, ui.exitno);
        var banner = page.gameObject.AddComponent<NativeBanner>();
        banner.bottomright = true; banner.card = card;
    }
}
