using System.Numerics;
using Trellovan.Engine;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>Keyboard and gamepad focus on a small board of buttons laid into the running game.</summary>
public class UiFocusTests
{
    // Row 1: a b c; row 2: d (wide, under a and b), a label between, e disabled; row 3: slider s.
    sealed class Board
    {
        public readonly Panel page;
        public readonly List<string> pressed = new();
        public int backs;
        public readonly Slider slider;
        public Board()
        {
            var canvas = UiKit.Canvas("focus_canvas", 500);
            page = UiKit.Page(canvas, "focus_page", new Color(0, 0, 0, 0.5f));
            foreach (var (n, x, y) in new[] { ("a", -400f, -300f), ("b", 0f, -300f), ("c", 400f, -300f), ("e", 400f, 0f) })
                UiKit.Button(page.gameObject, n, n, Anchor.Center, new Vector2(x, y), new Vector2(240, 100), () => pressed.Add(n));
            UiKit.Button(page.gameObject, "d", "d", Anchor.Center, new Vector2(-200, 0), new Vector2(640, 100), () => pressed.Add("d"));
            UiKit.Label(page.gameObject, "note", "not a button", Anchor.Center, new Vector2(150, 0), new Vector2(100, 100));
            slider = new GameObject("s", page.transform).AddComponent<Slider>();
            slider.anchor = Anchor.Center; slider.offset = new Vector2(0, 300); slider.size = new Vector2(600, 60);
            Get("e").interactable = false;
            page.Navigable(Get("b"), () => backs++);
        }
        public Button Get(string n) => World.Current.FindByName(n)!.GetComponent<Button>()!;
    }

    static (GameHarness g, Board b) Start()
    {
        var g = GameHarness.Boot(0, seed: p => p["privacy"] = "p");
        g.Frame();
        var b = new Board();
        g.Frames(2);
        return (g, b);
    }

    static readonly Dictionary<string, Key> Keys = new()
    {
        ["up"] = Key.Up, ["down"] = Key.Down, ["left"] = Key.Left, ["right"] = Key.Right, ["tab"] = Key.Tab,
        ["pad-up"] = Key.PadUp, ["pad-down"] = Key.PadDown, ["pad-left"] = Key.PadLeft, ["pad-right"] = Key.PadRight,
    };

    [Theory]
    [InlineData("", "b")]                              // the main button takes the focus when the panel opens
    [InlineData("right", "c")]
    [InlineData("left left", "a")]
    [InlineData("down", "d")]                          // nearest below; the label and the disabled e are skipped
    [InlineData("down down", "s")]
    [InlineData("down down up", "d")]
    [InlineData("right right", "c")]                   // nothing further right: the focus stays
    [InlineData("tab tab tab tab", "a")]               // reading order a b c d s, wrapping
    [InlineData("tab tab tab tab tab", "b")]
    [InlineData("tab tab", "d")]
    [InlineData("pad-left pad-down pad-up pad-right", "b")]
    public void Keys_move_the_focus_in_reading_order_and_by_direction(string keys, string focused)
    {
        var (g, _) = Start();
        using (g)
        {
            foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) g.Press(Keys[k]);
            Assert.Equal(focused, g.Focused);
        }
    }

    [Fact]
    public void Presses_back_sliders_neighbours_and_covering_panels()
    {
        var (g, b) = Start();
        using (g)
        {
            g.Hold(Key.Shift); g.Press(Key.Tab); g.Release(Key.Shift);
            Assert.Equal("a", g.Focused);                  // Shift+Tab goes back from b
            g.Press(Key.Enter); g.Press(Key.Space); g.Press(Key.PadA);
            Assert.Equal(new[] { "a", "a", "a" }, b.pressed);
            g.Press(Key.Escape); g.Press(Key.Backspace); g.Press(Key.PadB);
            Assert.Equal(3, b.backs);

            g.Press(Key.Down, Key.Down);
            Assert.Equal("s", g.Focused);
            g.Press(Key.Right, Key.Right, Key.Right, Key.Left);
            Assert.Equal(0.2f, b.slider.value, 3);         // a tenth of the range per press

            b.Get("a").navDown = b.Get("c");               // a named neighbour wins over the guess
            g.Press(Key.Up, Key.Up);
            Assert.Equal("a", g.Focused);
            g.Press(Key.Down);
            Assert.Equal("c", g.Focused);

            b.Get("c").gameObject.SetActive(false);        // a hidden widget loses the focus to the main button
            g.Frame();
            Assert.Equal("b", g.Focused);
            g.Press(Key.Right);
            Assert.Equal("b", g.Focused);

            // An overlay on top takes the keys; closing it gives the focus back where it was.
            var over = UiKit.Page(b.page.gameObject, "over", new Color(0, 0, 0, 0.8f));
            var ok = UiKit.Button(over.gameObject, "ok", "OK", Anchor.Center, Vector2.Zero, new Vector2(300, 100), () => over.gameObject.SetActive(false));
            over.Navigable(ok);
            g.Frame();
            Assert.Equal("ok", g.Focused);
            g.Press(Key.Enter);
            Assert.False(over.gameObject.activeSelf);
            Assert.Equal("b", g.Focused);
            Assert.Equal(3, b.pressed.Count);              // the press that closed the overlay pressed nothing else

            // A full-window panel that is not navigable (a loading overlay) stops the keys altogether.
            UiKit.Page(UiKit.Canvas("cover", 600), "cover_page", new Color(0, 0, 0, 0.9f));
            g.Frame();
            Assert.Null(g.Focused);
            g.Press(Key.Enter, Key.Escape);
            Assert.Equal(3, b.pressed.Count);
            Assert.Equal(3, b.backs);
        }
    }

    [Fact]
    public void The_consent_is_accepted_with_the_keyboard_alone()
    {
        using var g = GameHarness.Boot(0);
        g.WaitFor(() => g.Shown("privacy_pannel"), "the consent");
        g.Frame();
        Assert.Equal("accept_btn", g.Focused);
        g.Press(Key.Enter);
        Assert.Equal("p", g.PrefText("privacy"));
        g.WaitFor(() => g.Scene == 1, "the main menu");
    }
}
