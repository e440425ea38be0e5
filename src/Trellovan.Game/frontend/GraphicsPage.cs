using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Settings, GRAPHICS: the 3D view's render scale, the interface's size, the view distance, anti-aliasing, vsync, the
/// frame cap and the mirrors. Each choice is kept at once and the window takes it at its next frame; a size dragged
/// with the mouse is taken when the button is let go, so the slider does not move away under the pointer.
/// </summary>
public sealed class GraphicsPage : Component
{
    static readonly PerWorld<GraphicsPage?> published = new();
    public static GraphicsPage? instance { get => published.Value; set => published.Value = value; }

    public GameObject page = null!;
    public Slider scale = null!;
    public Label scaleText = null!;
    public Slider uiScale = null!;
    public Label uiScaleText = null!;
    int draggedTo = -1;
    /// <summary>Each row's buttons and the value each stands for.</summary>
    public (Button button, Func<bool> chosen)[] choices = Array.Empty<(Button, Func<bool>)>();
    public Color chosenColor = Color.Hex("#2f80ed"), otherColor = Color.Hex("#2a3448");
    bool filling;

    protected override void Awake()
    {
        instance = this;
        scale.onValueChanged += v =>
        {
            if (filling) return;
            GraphicsSettings.RenderScalePercent = (int)MathF.Round(v);
            Refresh();
        };
        uiScale.onValueChanged += v =>
        {
            if (filling) return;
            int percent = (int)MathF.Round(v / 10f) * 10;
            if (Input.MouseHeld) { draggedTo = percent; uiScaleText.text = percent + " %"; return; }
            UiScale(percent);
        };
    }

    protected override void Update()
    {
        if (draggedTo >= 0 && !Input.MouseHeld) { int p = draggedTo; draggedTo = -1; UiScale(p); }
    }

    /// <summary>The player's choice; it also wins over a size the command line gave for this run.</summary>
    public void UiScale(int percent) { GraphicsSettings.UiScaleOverride = 0; GraphicsSettings.UiScalePercent = percent; Refresh(); }

    public void Open()
    {
        if (!IsAlive(page)) return;
        page.SetActive(true);
        Refresh();
    }

    public void Close() { if (IsAlive(page)) page.SetActive(false); }

    public void ViewDistance(int v) { GraphicsSettings.ViewDistance = v; Refresh(); }
    public void Antialias(bool on) { GraphicsSettings.Antialias = on; Refresh(); }
    public void Vsync(bool on) { GraphicsSettings.Vsync = on; Refresh(); }
    public void FrameCap(int fps) { GraphicsSettings.FrameCap = fps; Refresh(); }
    public void Mirrors(bool on) { Preferences.SetInt(MirrorMount.PrefKey, on ? 1 : 2); Refresh(); }

    public void Refresh()
    {
        filling = true;
        scale.value = GraphicsSettings.RenderScalePercent;
        uiScale.value = GraphicsSettings.UiScalePercent;
        filling = false;
        scaleText.text = GraphicsSettings.RenderScalePercent + " %";
        uiScaleText.text = GraphicsSettings.UiScalePercent + " %";
        foreach (var (b, chosen) in choices)
        {
            b.color = chosen() ? chosenColor : otherColor;
            b.pressedColor = b.color.Scale(0.75f);
        }
    }
}
