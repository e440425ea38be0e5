using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Settings, GRAPHICS: the 3D view's render scale, the view distance, anti-aliasing, vsync, the frame cap and the mirrors.
/// Each choice is kept at once and the window takes it at its next frame.
/// </summary>
public sealed class GraphicsPage : Component
{
    static readonly PerWorld<GraphicsPage?> published = new();
    public static GraphicsPage? instance { get => published.Value; set => published.Value = value; }

    public GameObject page = null!;
    public Slider scale = null!;
    public Label scaleText = null!;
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
    }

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
        filling = false;
        scaleText.text = GraphicsSettings.RenderScalePercent + " %";
        foreach (var (b, chosen) in choices)
        {
            b.color = chosen() ? chosenColor : otherColor;
            b.pressedColor = b.color.Scale(0.75f);
        }
    }
}
