using Raylib_cs;
using Trellovan.Desktop.Render;
using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>
/// Puts the player's anti-aliasing, vsync and frame cap on the window as soon as they change (--uncapped lifts
/// vsync and the cap for measuring, whatever is chosen). Anti-aliasing needs a window opened with
/// multisampling; where the renderer cannot afford it (a CPU rasteriser) the switch changes nothing.
/// </summary>
sealed class WindowGraphics
{
    readonly bool uncapped;
    bool? antialias, vsync;
    int cap = -1;

    // The window opens with vsync and the 60 cap (neither with --uncapped): only a different choice is sent.
    public WindowGraphics(bool uncapped) { this.uncapped = uncapped; vsync = !uncapped; cap = uncapped ? 0 : 60; }

    /// <summary>What the window draws with now, for the JSON line.</summary>
    public static System.Text.Json.Nodes.JsonObject Report() => new()
    {
        ["render_scale"] = GraphicsSettings.RenderScale,
        ["view_distance"] = GraphicsSettings.ViewDistance,
        ["antialias"] = GraphicsSettings.Antialias,
        ["vsync"] = GraphicsSettings.Vsync,
        ["frame_cap"] = GraphicsSettings.FrameCap,
        ["ui_scale"] = GraphicsSettings.UiScale,
    };

    public void Apply()
    {
        bool aa = GraphicsSettings.Antialias;
        if (aa != antialias) { antialias = aa; GlInfo.Multisample(aa); }
        bool vs = !uncapped && GraphicsSettings.Vsync;
        if (vs != vsync)
        {
            vsync = vs;
            bool full = Raylib.IsWindowFullscreen();
            if (vs) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            // Setting a window state can take the window out of full screen on some desktops: put it back.
            if (full && !Raylib.IsWindowFullscreen()) WindowMode.Toggle();
        }
        int c = uncapped ? 0 : GraphicsSettings.FrameCap;
        if (c != cap) { cap = c; Raylib.SetTargetFPS(c); }
    }
}
