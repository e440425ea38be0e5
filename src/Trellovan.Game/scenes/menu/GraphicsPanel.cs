/*
 * Builds the graphics settings card together with the GraphicsPage component that runs it. Build
 * works down the card with one running y, adding a caption and its controls for each setting. The
 * controls call back into the component, which receives its sliders, value labels and option
 * buttons as fields. Those fields must be filled before the component's object is activated, so
 * activation comes last. Current values are read from GraphicsSettings and MirrorMount; none is
 * kept here.
 */
using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>Settings, GRAPHICS: a row per choice, the render scale and the interface's size as sliders, BACK.</summary>
public static class GraphicsPanel
{
    /// <summary>
    /// A row is 80 high in a step of 96, which leaves 16 between rows.
    /// </summary>
    const float CaptionX = 60, ValueX = 470, RowStep = 96, RowHeight = 80;

    public static GraphicsPage Build(GameObject canvas)
    {
        var (page, card) = Modal(canvas, "graphics_pannel", new Vector2(1400, 940), "GRAPHICS"); // short enough to move down clear of a top banner
        var box = card.gameObject;
        // An object of its own, apart from the panel: Modal returns the panel hidden, while this
        // one is switched on at the end of Build.
        var go = new GameObject("graphics_page");
        go.SetActive(false); // fields first: it listens to the slider when it wakes
        var g = go.AddComponent<GraphicsPage>();
        g.page = page.gameObject;
        // Pairs each option button with a test of whether its option is the current one. The tests
        // read the setting afresh at every call, so no chosen state is stored that could go stale.
        var choices = new List<(Button, Func<bool>)>();
        float y = 140;

        (g.scale, g.scaleText) = PercentRow(box, "graphics_scale_caption", "RENDER SCALE", "render_scale", y, GraphicsSettings.MinRenderScale, GraphicsSettings.MaxRenderScale);
        y += RowStep;

        (g.uiScale, g.uiScaleText) = PercentRow(box, "graphics_ui_scale_caption", "UI SCALE", "ui_scale", y, GraphicsSettings.MinUiScale, GraphicsSettings.MaxUiScale);
        y += RowStep;

        Caption(box, "graphics_distance_caption", "VIEW DISTANCE", y);
        Choice(box, choices, "view_short_btn", "SHORT", 0, y, () => g.ViewDistance(1), () => GraphicsSettings.ViewDistance == 1);
        Choice(box, choices, "view_normal_btn", "NORMAL", 1, y, () => g.ViewDistance(2), () => GraphicsSettings.ViewDistance == 2);
        Choice(box, choices, "view_far_btn", "FAR", 2, y, () => g.ViewDistance(3), () => GraphicsSettings.ViewDistance == 3);
        y += RowStep;

        Caption(box, "graphics_aa_caption", "ANTI-ALIASING", y);
        Choice(box, choices, "antialias_on_btn", "ON", 0, y, () => g.Antialias(true), () => GraphicsSettings.Antialias);
        Choice(box, choices, "antialias_off_btn", "OFF", 1, y, () => g.Antialias(false), () => !GraphicsSettings.Antialias);
        y += RowStep;

        Caption(box, "graphics_vsync_caption", "VSYNC", y);
        Choice(box, choices, "vsync_on_btn", "ON", 0, y, () => g.Vsync(true), () => GraphicsSettings.Vsync);
        Choice(box, choices, "vsync_off_btn", "OFF", 1, y, () => g.Vsync(false), () => !GraphicsSettings.Vsync);
        y += RowStep;

        Caption(box, "graphics_cap_caption", "FRAME CAP", y);
        Choice(box, choices, "framecap_30_btn", "30", 0, y, () => g.FrameCap(30), () => GraphicsSettings.FrameCap == 30);
        Choice(box, choices, "framecap_60_btn", "60", 1, y, () => g.FrameCap(60), () => GraphicsSettings.FrameCap == 60);
        // A cap of 0 means no cap, so NONE both sets 0 and tests for it.
        Choice(box, choices, "framecap_none_btn", "NONE", 2, y, () => g.FrameCap(0), () => GraphicsSettings.FrameCap == 0);
        y += RowStep;

        // The seventh row: y is 140 + 6 * 96 = 716, so it ends at 796, just above BACK, whose top
        // is at 940 - 40 - 100 = 800. Another row needs a taller card.
        Caption(box, "graphics_mirrors_caption", "MIRRORS", y);
        Choice(box, choices, "mirrors_on_btn", "ON", 0, y, () => g.Mirrors(true), () => MirrorMount.On);
        Choice(box, choices, "mirrors_off_btn", "OFF", 1, y, () => g.Mirrors(false), () => !MirrorMount.On);

        g.choices = choices.ToArray();
        Button(box, "graphics_back_btn", "BACK", Anchor.BottomRight, new Vector2(-50, -40), new Vector2(360, 100), g.Close, Grey, 44);
        page.Navigable(g.scale, g.Close);
        go.SetActive(true);
        return g;
    }

    /// <summary>A row with a slider of percents in steps of ten and the value beside it.</summary>
    static (Slider, Label) PercentRow(GameObject box, string captionName, string caption, string name, float y, float min, float max)
    {
        Caption(box, captionName, caption, y);
        var slider = new GameObject(name + "_slider", box.transform).AddComponent<Slider>();
        // A slider 48 high is centred in the row of 80 by starting 16 down; its width of 560 ends
        // 40 short of the value label.
        slider.anchor = Anchor.TopLeft; slider.offset = new Vector2(ValueX, y + 16); slider.size = new Vector2(560, 48);
        slider.minValue = min; slider.maxValue = max; slider.step = 10;
        var value = Label(box, name + "_text", "100 %", Anchor.TopLeft, new Vector2(ValueX + 600, y), new Vector2(200, RowHeight), 38, Color.White, TextAlign.Left);
        return (slider, value);
    }

    static void Caption(GameObject box, string name, string text, float y) =>
        Label(box, name, text, Anchor.TopLeft, new Vector2(CaptionX, y), new Vector2(ValueX - CaptionX - 20, RowHeight), 36, Color.White, TextAlign.Left);

    /// <summary>
    /// Columns are 280 apart and 260 wide, so column 2 spans 1030 to 1290 inside the card's 1400; a
    /// fourth would run past the edge.
    /// </summary>
    static void Choice(GameObject box, List<(Button, Func<bool>)> into, string name, string text, int column, float y, Action onClick, Func<bool> chosen) =>
        into.Add((Button(box, name, text, Anchor.TopLeft, new Vector2(ValueX + column * 280, y), new Vector2(260, RowHeight), onClick, Color.Hex("#2a3448"), 36), chosen));
}
