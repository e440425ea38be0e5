using System.Reflection;
using Raylib_cs;
using Texture = Trellovan.Engine.Texture;
using IGame = Trellovan.Engine.IGame;

namespace Trellovan.Desktop;

/// <summary>The program as the desktop shows it: its version, and its icon painted from the game's own art.</summary>
static class ProgramIcon
{
    public static string Version =>
        typeof(ProgramIcon).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramIcon).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The window's icon in the title bar and the task switcher.</summary>
    public static void SetOnWindow(IGame game)
    {
        if (game.Icon(64) is { } icon) With(icon, Raylib.SetWindowIcon);
    }

    /// <summary>Writes the icon as a PNG, for the desktop entry; false (and says why) when it cannot.</summary>
    public static bool Write(IGame game, string path)
    {
        bool ok = false;
        var icon = game.Icon(256);
        if (icon == null) { Console.Error.WriteLine("trellovan: the game paints no icon"); return false; }
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            With(icon, img => ok = Raylib.ExportImage(img, full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine("trellovan: " + e.Message); return false; }
        if (!ok) Console.Error.WriteLine("trellovan: the icon could not be written to " + path);
        return ok;
    }

    static unsafe void With(Texture t, Action<Image> use)
    {
        fixed (uint* p = t.pixels)
            use(new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }
}
