using System.Globalization;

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

    /// <summary>False scripts a desktop with no program to open links (no xdg-open).</summary>
    public bool LinksOpen = true;

    public void LaunchLink(string url)
    {
        if (!LinksOpen) throw new InvalidOperationException("no program opens links here");
        OpenedLinks.Add(url);
    }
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

/// <summary>Writes log lines to a file in the data folder and to standard error. The file is rotated as it grows
/// (the last few hundred KB kept, one older file beside it) and opened again if it was deleted, folder and all.</summary>
public sealed class FileLog : IDisposable
{
    public const string FileName = "trellovan.log";
    StreamWriter? file;
    readonly string? path;
    readonly bool toStderr;
    long written;

    public FileLog(string? dataDir, bool toStderr = true)
    {
        this.toStderr = toStderr;
        if (dataDir == null) return;
        path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toStderr) Console.Error.WriteLine($"the log file cannot be written in {dataDir}: {e.Message}");
        }
    }

    void Open()
    {
        RotatingFile.RotateIfOver(path!);
        var fs = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        written = fs.Length;
        file = new StreamWriter(fs) { AutoFlush = true };
    }

    public void Write(string line)
    {
        var stamped = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line;
        try
        {
            lock (this)
            {
                // Gone (deleted by hand, or its folder cleared) or grown past the limit: a fresh file takes the line.
                if (path != null && (file == null || written > RotatingFile.Limit || !File.Exists(path)) && Directory.Exists(Path.GetDirectoryName(path)))
                {
                    try { file?.Dispose(); } catch { }
                    file = null;
                    Open();
                }
                file?.WriteLine(stamped);
                written += stamped.Length + 1;
            }
        }
        catch { }
        if (toStderr) Console.Error.WriteLine(line);
    }

    public void Dispose() { try { file?.Dispose(); } catch { } }
}

/// <summary>A file that grows a line at a time (the log, the analytics events): past the limit it moves to
/// name.1, replacing the older one, and a new file begins.</summary>
public static class RotatingFile
{
    public const long Limit = 512 * 1024;

    public static void RotateIfOver(string path, long limit = Limit)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= limit) return;
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
