/*
 * Builds the key-binding card of the settings in a modal and hands back the ControlsPage that runs
 * it. Build creates that component before the widgets, because clicks on the cells, DEFAULTS and
 * BACK go to its Listen, Defaults and Close. It then fills the page's cells and captions, two
 * grids indexed by action and slot, and its conflict and hint labels.
 */
using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>Settings, CONTROLS: two columns of actions, each with KEY, KEY 2 and PAD cells; DEFAULTS and BACK.</summary>
public static class ControlsPanel
{
    // Short enough to move down clear of a banner at the top of a 16:9 window.
    const float RowStep = 78, RowHeight = 70, Top = 170;

    public static ControlsPage Build(GameObject canvas)
    {
        var (page, card) = Modal(canvas, "controls_pannel", new Vector2(1800, 940), "CONTROLS");
        var c = new GameObject("controls_page").AddComponent<ControlsPage>();
        c.page = page.gameObject;
        c.pagePanel = page;
        // Rounds up, so an odd action goes to the left column: 9 actions give 5 on the left and 4
        // on the right.
        int n = Bindings.ActionCount, perColumn = (n + 1) / 2;
        c.cells = new Button[n, Bindings.Slots];
        c.captions = new Label[n, Bindings.Slots];
        var box = card.gameObject;
        for (int col = 0; col < 2; col++)
        {
            // The columns start at 50 and 930. The last cell of the right one ends at 930 + 670 +
            // 150 = 1750, which leaves the same 50 margin in the 1800 card.
            float x0 = 50 + col * 880;
            Label(box, $"controls_head_key_{col}", "KEY", Anchor.TopLeft, new Vector2(x0 + 350, Top - 46), new Vector2(150, 44), 28, Soft);
            Label(box, $"controls_head_key2_{col}", "KEY 2", Anchor.TopLeft, new Vector2(x0 + 510, Top - 46), new Vector2(150, 44), 28, Soft);
            Label(box, $"controls_head_pad_{col}", "PAD", Anchor.TopLeft, new Vector2(x0 + 670, Top - 46), new Vector2(150, 44), 28, Soft);
        }
        for (int a = 0; a < n; a++)
        {
            int col = a / perColumn, row = a % perColumn;
            float x0 = 50 + col * 880, y = Top + row * RowStep;
            string name = ((DriveAction)a).ToString().ToLowerInvariant();
            Label(box, $"controls_{name}", ControlsPage.Words((DriveAction)a), Anchor.TopLeft, new Vector2(x0, y), new Vector2(340, RowHeight), 30, Color.White, TextAlign.Left);
            for (int s = 0; s < Bindings.Slots; s++)
            {
                // Copies for the lambda: a for loop shares one variable over its rounds, so
                // capturing a and s would make any cell listen for the values left after the
                // loops.
                int action = a, slot = s;
                var b = Button(box, $"bind_{name}_{s}", "", Anchor.TopLeft, new Vector2(x0 + 350 + s * 160, y), new Vector2(150, RowHeight), () => c.Listen(action, slot), Color.Hex("#2a3448"), 30);
                c.cells[a, s] = b;
                // Relies on the caption being the button's first child.
                c.captions[a, s] = b.gameObject.transform.GetChild(0).gameObject.GetComponent<Label>()!;
            }
        }
        c.conflict = Label(box, "controls_conflict", "", Anchor.Bottom, new Vector2(0, -182), new Vector2(1600, 50), 32, Color.Hex("#ff7b7b"));
        c.hint = Label(box, "controls_hint", ControlsPage.HintText, Anchor.Bottom, new Vector2(0, -136), new Vector2(1600, 46), 28, Soft);
        Button(box, "controls_defaults_btn", "DEFAULTS", Anchor.BottomLeft, new Vector2(50, -34), new Vector2(360, 100), c.Defaults, Grey, 40);
        Button(box, "controls_back_btn", "BACK", Anchor.BottomRight, new Vector2(-50, -34), new Vector2(360, 100), c.Close, Grey, 44);
        // The focus starts on the first cell, so there must be at least one action and one slot.
        page.Navigable(c.cells[0, 0], c.Close);
        return c;
    }
}
