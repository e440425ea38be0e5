using System.Globalization;

namespace Trellovan.Engine;

public enum NetworkReachability { NotReachable, ViaCarrierDataNetwork, ViaLocalAreaNetwork }

/// <summary>What the machine provides to the game. The window and the headless harness each give their own.</summary>
public interface IHost
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    string DeviceModel { get; }
    int TotalMemoryMb { get; }
    NetworkReachability Reachability { get; }
    DateTime UtcNow { get; }
    CultureInfo Culture { get; }
    string Clipboard { get; set; }
    /// <summary>Hands an already checked link to the desktop's opener.</summary>
    void LaunchLink(string url);
    void Quit();
    /// <summary>Whether the game fills the screen, and the switch between that and a window.</summary>
    bool Fullscreen { get; }
    void ToggleFullscreen();
    /// <summary>One plain line for the platform log.</summary>
    void WriteLog(string line);
    /// <summary>Input for the frame about to run.</summary>
    void PollInput(InputState input);
    /// <summary>Whether the game's window has the keyboard focus (a host without a window always has).</summary>
    bool HasFocus => true;
}
