using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Tests;

/// <summary>Settings, GRAPHICS, UI SCALE: the interface's size, taken at once, kept for the next start, and how far each part grows.</summary>
public class UiScaleTests
{
    static GameHarness GraphicsPage(Action<Dictionary<string, object>>? seed = null)
    {
        var g = GameHarness.Boot(1, seed: p => { p["privacy"] = "p"; seed?.Invoke(p); });
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "the main menu");
        Assert.True(g.Click("setting_btn"));
        Assert.True(g.Click("graphics_btn"));
        g.Frame();
        return g;
    }

    static float Height(GameHarness g, string name) { g.World.Ui.Layout(); return g.Get<Widget>(name).screenRect.height; }

    [Theory]
    [InlineData("keys"), InlineData("pad"), InlineData("mouse")]
    public void The_size_is_taken_at_once_and_the_next_start_keeps_it(string device)
    {
        using var g = GraphicsPage();
        Assert.Equal("100 %", g.Text("ui_scale_text"));
        float card = Height(g, "graphics_pannel_card");
        if (device == "mouse")
        {
            // Dragged: the page keeps its size under the pointer until the button is let go.
            var r = g.Get<Slider>("ui_scale_slider").screenRect;
            g.Mouse = (new Vector2(r.x + 2, r.center.Y), true);
            g.Frames(2);
            Assert.Equal("80 %", g.Text("ui_scale_text"));
            Assert.Equal(card, Height(g, "graphics_pannel_card"), 1);
            g.Mouse = (new Vector2(r.x + 2, r.center.Y), false);
            g.Frames(2);
        }
        else
        {
            Assert.Equal("render_scale_slider", g.Focused);
            g.Press(device == "keys" ? Key.Down : Key.PadDown);
            Assert.Equal("ui_scale_slider", g.Focused);
            g.Press(device == "keys" ? Key.Left : Key.PadLeft);
            g.Press(device == "keys" ? Key.Left : Key.PadLeft);
        }
        Assert.Equal(80, g.PrefInt(GraphicsSettings.UiScaleKey));
        Assert.Equal("80 %", g.Text("ui_scale_text"));
        Assert.Equal(card * 0.8f, Height(g, "graphics_pannel_card"), 1);
        // The focus and the clicks follow the smaller page.
        Assert.True(g.Click("graphics_back_btn"));
        Assert.False(g.Shown("graphics_pannel"));

        using var again = g.Restart(1);
        again.WaitFor(() => again.Shown("mainmenu_pannel"), "the main menu");
        Assert.True(again.Click("setting_btn"));
        Assert.True(again.Click("graphics_btn"));
        Assert.Equal("80 %", again.Text("ui_scale_text"));
        Assert.Equal(card * 0.8f, Height(again, "graphics_pannel_card"), 1);
    }

    // What a player sees grow: the driving HUD (with the on-screen controls stepped aside for the keys) and a question
    // card grow as far as they fit; the HUD with the on-screen controls in full, and a page laid out for the whole
    // window, are as large as they can be at 100 % and only shrink. Heights in pixels of the 96-unit pause button
    // (controls in full, and stepped aside), and shares of the main menu's PLAY and of the exit question.
    [Theory]
    [InlineData(1920, 1080, 80, 76.8f, 76.8f, 0.8f, 0.8f)]
    [InlineData(1920, 1080, 150, 96f, 113.8f, 1f, 1.3151f)] // each as large as its room lets it be: the HUD 119 %, the question 132 %
    [InlineData(2560, 1080, 150, 96f, 120.6f, 1f, 1.3171f)]
    [InlineData(1280, 720, 120, 64f, 75.9f, 1f, 1.2f)]
    [InlineData(800, 600, 150, 40f, 47.4f, 1f, 1.3151f)]
    [InlineData(1280, 400, 150, 35.6f, 44.7f, 1f, 1.3171f)]
    public void Each_part_grows_as_far_as_it_fits(int w, int h, int uiScale, float pauseFull, float pauseKeys, float menuShare, float questionShare)
    {
        using (var s = Spine.Boot(level: 1, seed: p => p[GraphicsSettings.UiScaleKey] = uiScale))
        {
            var g = s.g;
            g.Host.ScreenWidth = w; g.Host.ScreenHeight = h;
            Assert.True(g.Click("start_btn"));
            Assert.True(g.Click("seatbealt_btn"));
            g.Frames(2);
            Assert.Equal(pauseFull, Height(g, "pause_btn"), 0.2f);
            g.Press(Key.Tab);
            Assert.Equal(pauseKeys, Height(g, "pause_btn"), 0.2f);
            // Pressed where it is drawn.
            Assert.True(g.Click("pause_btn"));
            Assert.True(g.Shown("pause_pannel"));
        }
        using var m = GameHarness.Boot(1, host => { host.ScreenWidth = w; host.ScreenHeight = h; },
            seed: p => { p["privacy"] = "p"; p[GraphicsSettings.UiScaleKey] = uiScale; });
        m.WaitFor(() => m.Shown("mainmenu_pannel"), "the main menu");
        float fit = Canvas.ScaleFor(w, h);
        float play = m.Get<Widget>("play_btn").size.Y;
        Assert.Equal(play * fit * menuShare, Height(m, "play_btn"), 0.5f);
        Assert.True(m.Click("exit_btn"));
        var card = m.Get<Widget>("exit_pannel_card");
        Assert.Equal(card.size.Y * fit * questionShare, Height(m, "exit_pannel_card"), 0.5f);
    }
}
