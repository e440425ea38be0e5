using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>Settings, RESET PROGRESS: the question in words, KEEP MY PROGRESS (focused) and RESET.</summary>
public static class ResetPanel
{
    public static ProgressReset Build(GameObject canvas)
    {
        var (page, card) = Modal(canvas, "reset_pannel", new Vector2(1300, 660), "RESET PROGRESS?", RedBtn);
        var r = new GameObject("progress_reset").AddComponent<ProgressReset>();
        r.page = page.gameObject;
        r.question = Label(card.gameObject, "reset_question", "", Anchor.Top, new Vector2(0, 150), new Vector2(1180, 260), 38, Color.White);
        var keep = Button(card.gameObject, "reset_keep_btn", "KEEP MY PROGRESS", Anchor.Bottom, new Vector2(-290, -50), new Vector2(520, 110), r.Keep, GreenBtn, 40);
        Button(card.gameObject, "reset_yes_btn", "RESET", Anchor.Bottom, new Vector2(290, -50), new Vector2(400, 110), r.Reset, RedBtn, 44);
        // Keeping is the safe answer: it has the focus, and Esc gives it.
        page.Navigable(keep, r.Keep);
        return r;
    }
}
