using Raylib_cs;

namespace Trellovan.Desktop;

/// <summary>
/// Full screen at the monitor's own size. Raylib's toggle asks the monitor for the window's size as its video
/// mode and keeps reporting the windowed size while full screen; where the mode cannot change (a virtual display,
/// some desktops) the picture then fills the monitor while the UI is laid out and hit-tested for the old window,
/// up in a corner. Sizing the window to the monitor first keeps the mode and the reported size the same, and the
/// windowed size is put back on the way out.
/// </summary>
static class WindowMode
{
    static int windowedWidth, windowedHeight;

    /// <summary>The size the window has out of full screen (its present size when it is not full screen).</summary>
    public static (int w, int h) WindowedSize() =>
        Raylib.IsWindowFullscreen() && windowedWidth > 0 ? (windowedWidth, windowedHeight) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public static void Toggle()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            if (windowedWidth > 0) Raylib.SetWindowSize(windowedWidth, windowedHeight);
            return;
        }
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
        Raylib.ToggleFullscreen();
    }
}
