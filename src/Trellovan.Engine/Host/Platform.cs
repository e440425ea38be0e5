using System.Globalization;

namespace Trellovan.Engine;

/// <summary>Device services for game code: screen, device facts, network, links, clipboard, clock, log, quitting.</summary>
public static class Platform
{
    static IHost Host => World.Current.Host;
    public static int ScreenWidth => Host.ScreenWidth;
    public static int ScreenHeight => Host.ScreenHeight;
    public static string DeviceModel => Host.DeviceModel;
    public static int SystemMemoryMb => Host.TotalMemoryMb;
    public static NetworkReachability InternetReachability => Host.Reachability;
    public static DateTime UtcNow => Host.UtcNow;
    public static DateTime Now => Host.UtcNow.ToLocalTime();
    /// <summary>The one wall clock of the running world; components that keep dates take it, tests swap it with <see cref="World.SetService{T}"/>.</summary>
    public static TimeProvider Clock => World.Current.Service<ClockSource>().Get(Host);
    public static CultureInfo Culture => Host.Culture;
    public static bool HasFocus => Host.HasFocus;
    public static string Clipboard { get => Host.Clipboard; set => Host.Clipboard = value; }
    public static void Quit() => Host.Quit();
    public static bool IsFullscreen => Host.Fullscreen;
    public static void ToggleFullscreen() => Host.ToggleFullscreen();


    /// <summary>Puts text on the clipboard; false (with one log line) when the desktop has none to offer.</summary>
    public static bool CopyToClipboard(string text)
    {
        try { Host.Clipboard = text; return true; }
        catch (Exception e) { Log("the clipboard is not available: " + e.Message); return false; }
    }
    public static void Log(string line) => World.Current.Log.Write(line);

    static readonly string[] allowedSchemes = { "http", "https", "mailto", "market" };

    /// <summary>Opens web, mail and store links with the desktop's opener; refuses anything else with a log line.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsOpenable(url, out var reason))
        {
            Log($"link refused ({reason}): {Sanitize(url)}");
            return false;
        }
        try { Host.LaunchLink(url!); return true; }
        catch (Exception e) { Log($"link could not be opened: {e.Message}"); return false; }
    }

    public static bool IsOpenable(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty"; return false; }
        if (url.Any(ch => char.IsControl(ch) || ch == ' ')) { reason = "control characters or spaces"; return false; }
        if (url.StartsWith('-')) { reason = "looks like an option"; return false; }
        int colon = url.IndexOf(':');
        if (colon <= 0) { reason = "no scheme"; return false; }
        var scheme = url[..colon].ToLowerInvariant();
        if (!allowedSchemes.Contains(scheme)) { reason = $"scheme '{scheme}' is not allowed"; return false; }
        if ((scheme == "http" || scheme == "https") && !Uri.TryCreate(url, UriKind.Absolute, out _)) { reason = "malformed address"; return false; }
        return true;
    }

    static string Sanitize(string? s) => s == null ? "(none)" : new string(s.Take(200).Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
}

/// <summary>Holds the world's wall clock: the host's own unless a test or tool put another in.</summary>
public sealed class ClockSource
{
    TimeProvider? clock;
    public TimeProvider Get(IHost host) => clock ??= new HostClock(host);
    public void Set(TimeProvider provider) => clock = provider;
}
