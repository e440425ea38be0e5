using System.Globalization;
using System.Numerics;

namespace Trellovan.Engine;

/// <summary>A host with no window: a scripted clock, network, device and input. Used by --headless and the tests.</summary>
public sealed class HeadlessHost : IHost
{
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public string DeviceModel { get; set; } = "Desktop";
    public int TotalMemoryMb { get; set; } = 8192;
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;
    public DateTime UtcNow { get; set; } = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>When set, the clock moves with the frames (UtcNow advances by each frame's real time).</summary>
    public bool ClockFollowsFrames = true;
    public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;
    /// <summary>False acts out a machine without a display server: writing the clipboard then fails.</summary>
    public bool ClipboardAvailable = true;
    string clipboard = "";
    public string Clipboard
    {
        get => clipboard;
        set => clipboard = ClipboardAvailable ? value ?? "" : throw new InvalidOperationException("no display server to hold the clipboard");
    }
    /// <summary>Scripted window focus (a test turns it off to leave the window).</summary>
    public bool HasFocus { get; set; } = true;
    public readonly List<string> OpenedLinks = new();
    public readonly List<string> LogLines = new();
    public bool QuitRequested { get; private set; }
    /// <summary>Where log lines also go (the log file and standard error for the command line); null keeps them in memory.</summary>
    public Action<string>? LogSink;
    /// <summary>Called before each frame to script input.</summary>
    public Action<InputState>? InputScript;

    public void LaunchLink(string url) => OpenedLinks.Add(url);
    public void Quit() => QuitRequested = true;
    public bool Fullscreen { get; set; }
    public void ToggleFullscreen() => Fullscreen = !Fullscreen;

    public void WriteLog(string line)
    {
        lock (LogLines) LogLines.Add(line);
        LogSink?.Invoke(line);
    }

    public void PollInput(InputState input) => InputScript?.Invoke(input);

    public void Advance(float seconds) { if (ClockFollowsFrames) UtcNow = UtcNow.AddSeconds(seconds); }
}

/// <summary>Writes log lines to a file in the data folder and to standard error.</summary>
public sealed class FileLog : IDisposable
{
    readonly StreamWriter? file;
    readonly bool toStderr;
    public FileLog(string? dataDir, bool toStderr = true)
    {
        this.toStderr = toStderr;
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            file = new StreamWriter(new FileStream(Path.Combine(dataDir, "trellovan.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toStderr) Console.Error.WriteLine($"the log file cannot be written in {dataDir}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        var stamped = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line;
        try { lock (this) file?.WriteLine(stamped); } catch { }
        if (toStderr) Console.Error.WriteLine(line);
    }

    public void Dispose() { try { file?.Dispose(); } catch { } }
}
