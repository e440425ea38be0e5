using System.Globalization;
using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>The window's host with the autopilot at the controls: it reads the devices, then the pilot has the last word on its keys.</summary>
public sealed class AutopilotHost : IHost
{
    readonly IHost inner;
    readonly Action<InputState> pilot;

    readonly bool followFocus;

    /// <summary>The pilot has the last word on the inner host's input; unless <paramref name="followFocus"/>, as if the window always had the focus.</summary>
    public AutopilotHost(IHost inner, Action<InputState> pilot, bool followFocus = false) { this.inner = inner; this.pilot = pilot; this.followFocus = followFocus; }

    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public string DeviceModel => inner.DeviceModel;
    public int TotalMemoryMb => inner.TotalMemoryMb;
    public NetworkReachability Reachability => inner.Reachability;
    public DateTime UtcNow => inner.UtcNow;
    public CultureInfo Culture => inner.Culture;
    public string Clipboard { get => inner.Clipboard; set => inner.Clipboard = value; }
    public void LaunchLink(string url) => inner.LaunchLink(url);
    public void Quit() => inner.Quit();
    public bool Fullscreen => inner.Fullscreen;
    public void ToggleFullscreen() => inner.ToggleFullscreen();
    public void WriteLog(string line) => inner.WriteLog(line);
    // The pilot plays on whichever window has the focus.
    public bool HasFocus => !followFocus || inner.HasFocus;

    public void PollInput(InputState input)
    {
        inner.PollInput(input);
        pilot(input);
    }
}
