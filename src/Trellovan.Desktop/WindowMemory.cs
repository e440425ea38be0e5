using System.Text.Json.Nodes;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>
/// The window's size, place and full screen, kept across starts ("windowwidth", "windowheight", "windowx",
/// "windowy", "windowfullscreen" 1 on / 2 off). The command line's --width, --height and --fullscreen win for
/// that run and are not kept. A size or place is stored once it has stayed the same for half a second (a drag
/// does not write the file every frame), and at the end.
/// </summary>
sealed class WindowMemory
{
    public const string Width = "windowwidth", Height = "windowheight", X = "windowx", Y = "windowy", Fullscreen = "windowfullscreen";
    const double Settle = 0.5;

    readonly PrefsStore prefs;
    (int w, int h, int x, int y, bool full) kept, seen;
    double seenSince;

    public WindowMemory(PrefsStore prefs) { this.prefs = prefs; }

    /// <summary>Puts the window back as the last run left it, where the command line does not say otherwise.</summary>
    public void Restore(Options o, Log log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Math.Max(640, Raylib.GetMonitorWidth(monitor)), mh = Math.Max(360, Raylib.GetMonitorHeight(monitor));
        if (!o.SizeGiven && prefs.HasKey(Width) && prefs.HasKey(Height))
        {
            int w = Math.Clamp(prefs.GetInt(Width), 640, mw), h = Math.Clamp(prefs.GetInt(Height), 360, mh);
            Raylib.SetWindowSize(w, h);
            if (prefs.HasKey(X) && prefs.HasKey(Y))
            {
                // Kept on the monitor: a place left on a screen that is gone would hide the window.
                int x = Math.Clamp(prefs.GetInt(X), 0, Math.Max(0, mw - 100)), y = Math.Clamp(prefs.GetInt(Y), 0, Math.Max(0, mh - 100));
                Raylib.SetWindowPosition(x, y);
            }
            log.Write($"window restored at {w}x{h}");
        }
        if (!o.SizeGiven && !o.Fullscreen && !Raylib.IsWindowFullscreen() && prefs.GetInt(Fullscreen, 2) == 1) WindowMode.Toggle();
        kept = seen = Now();
    }

    static (int w, int h, int x, int y, bool full) Now()
    {
        bool full = Raylib.IsWindowFullscreen();
        var p = Raylib.GetWindowPosition();
        var (w, h) = full ? WindowMode.WindowedSize() : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return (w, h, (int)p.X, (int)p.Y, full);
    }

    /// <summary>Called once a frame: stores what has changed and settled.</summary>
    public void Track(double now, bool atEnd = false)
    {
        var n = Now();
        if (n != seen) { seen = n; seenSince = now; }
        if (seen == kept || (!atEnd && now - seenSince < Settle)) return;
        if (!seen.full || seen.w != kept.w || seen.h != kept.h)
        {
            prefs.SetInt(Width, seen.w);
            prefs.SetInt(Height, seen.h);
        }
        // Full screen puts the window in the monitor's corner: its windowed place is the one to keep.
        if (!seen.full) { prefs.SetInt(X, seen.x); prefs.SetInt(Y, seen.y); }
        prefs.SetInt(Fullscreen, seen.full ? 1 : 2);
        kept = seen;
    }

    public static JsonObject Report() => new()
    {
        ["width"] = Raylib.GetScreenWidth(),
        ["height"] = Raylib.GetScreenHeight(),
        ["fullscreen"] = (bool)Raylib.IsWindowFullscreen(),
    };
}
