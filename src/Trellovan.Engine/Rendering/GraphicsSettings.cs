namespace Trellovan.Engine;

/// <summary>
/// The player's graphics choices, kept in the preferences and read by the window each frame, so a change shows
/// at once: the 3D view's render scale (50-100 %, "renderscale"), the view distance ("viewdistance" 1 short,
/// 2 normal, 3 far), anti-aliasing and vsync ("antialias", "vsync": 1 on, 2 off) and the frame cap
/// ("framecap": 30, 60, or 0 for none).
/// </summary>
public static class GraphicsSettings
{
    public const string RenderScaleKey = "renderscale", ViewDistanceKey = "viewdistance", AntialiasKey = "antialias", VsyncKey = "vsync", FrameCapKey = "framecap";
    public const int MinRenderScale = 50, MaxRenderScale = 100;
    /// <summary>The interface scale, in percent ("uiscale"): menus, pages, cards and the driving HUD.</summary>
    public const string UiScaleKey = "uiscale";
    public const int MinUiScale = 80, MaxUiScale = 150;
    public static readonly int[] FrameCaps = { 30, 60, 0 };

    static readonly PerWorld<float> renderScaleOverride = new(0f);
    /// <summary>A render scale for this run only (the command line's, for measuring); 0 when none.</summary>
    public static float RenderScaleOverride { get => renderScaleOverride.Value; set => renderScaleOverride.Value = value; }

    static PrefsStore P => World.Current.Prefs;

    /// <summary>The share of the window's pixels the 3D view is drawn at, 0.5 to 1.</summary>
    public static float RenderScale
    {
        get
        {
            if (RenderScaleOverride > 0) return Math.Clamp(RenderScaleOverride, MinRenderScale / 100f, 1f);
            return Math.Clamp(P.GetInt(RenderScaleKey, MaxRenderScale), MinRenderScale, MaxRenderScale) / 100f;
        }
    }

    public static int RenderScalePercent
    {
        get => (int)MathF.Round(RenderScale * 100);
        set => P.SetInt(RenderScaleKey, Math.Clamp((int)MathF.Round(value / 10f) * 10, MinRenderScale, MaxRenderScale));
    }

    static readonly PerWorld<float> uiScaleOverride = new(0f);
    /// <summary>An interface scale for this run only (the command line's, for screenshots); 0 when none.</summary>
    public static float UiScaleOverride { get => uiScaleOverride.Value; set => uiScaleOverride.Value = value; }

    /// <summary>How large the interface is drawn against its size fitted to the window, 0.8 to 1.5.</summary>
    public static float UiScale
    {
        get
        {
            if (!World.HasCurrent) return 1f;
            if (UiScaleOverride > 0) return Math.Clamp(UiScaleOverride, MinUiScale / 100f, MaxUiScale / 100f);
            return Math.Clamp(P.GetInt(UiScaleKey, 100), MinUiScale, MaxUiScale) / 100f;
        }
    }

    /// <summary>The stored interface scale in percent, in steps of 10.</summary>
    public static int UiScalePercent
    {
        get => (int)MathF.Round(UiScale * 100);
        set => P.SetInt(UiScaleKey, Math.Clamp((int)MathF.Round(value / 10f) * 10, MinUiScale, MaxUiScale));
    }

    /// <summary>1 short, 2 normal, 3 far.</summary>
    public static int ViewDistance
    {
        get { int v = P.GetInt(ViewDistanceKey, 2); return v is >= 1 and <= 3 ? v : 2; }
        set { if (value is >= 1 and <= 3) P.SetInt(ViewDistanceKey, value); }
    }

    /// <summary>How far the fog and the far plane reach against the scene's own: short 0.6, normal 1, far 1.5.</summary>
    public static float ViewDistanceFactor => ViewDistance switch { 1 => 0.6f, 3 => 1.5f, _ => 1f };

    public static bool Antialias { get => P.GetInt(AntialiasKey, 1) != 2; set => P.SetInt(AntialiasKey, value ? 1 : 2); }
    public static bool Vsync { get => P.GetInt(VsyncKey, 1) != 2; set => P.SetInt(VsyncKey, value ? 1 : 2); }

    /// <summary>Frames per second at most: 30, 60, or 0 for no cap.</summary>
    public static int FrameCap
    {
        get { int v = P.GetInt(FrameCapKey, 60); return Array.IndexOf(FrameCaps, v) >= 0 ? v : 60; }
        set { if (Array.IndexOf(FrameCaps, value) >= 0) P.SetInt(FrameCapKey, value); }
    }
}
