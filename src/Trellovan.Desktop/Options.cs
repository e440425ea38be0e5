using System.Globalization;

namespace Trellovan.Desktop;

/// <summary>The command line. A bad option or value is a usage error (exit code 2).</summary>
public sealed class Options
{
    public string? DataDir;
    public bool Headless;
    public int? Frames;
    public int Scene;
    public bool Offline;
    public string? Screenshot;
    public bool Bench;
    public bool Uncapped;
    /// <summary>With --bench: one line on standard error for every measured frame that allocated, naming what did.</summary>
    public bool AllocTrace;
    public string? DumpFrame;
    public int Width = 1280, Height = 720;
    /// <summary>--width or --height given: this run's size, and the kept one is left alone.</summary>
    public bool SizeGiven;
    public bool Fullscreen;
    public bool Mute;
    public string? Ads;
    public int? DeviceApi;
    public string? DeviceModel;
    public int? DeviceMemoryMb;
    public bool Autopilot;
    /// <summary>--record FILE: the player's keys, clicks and pointer, frame by frame; --replay FILE plays such a file headless.</summary>
    public string? Record, Replay;
    /// <summary>With the autopilot: a coarse, late-reacting keyboard driver instead, its habits from <see cref="Seed"/>.</summary>
    public bool Clumsy;
    public int Seed = 1;
    /// <summary>With the autopilot: answer the consent panel with Decline.</summary>
    public bool DeclineConsent;
    public int? Level;
    public int? Bus;
    /// <summary>--version: print the program's name and version, and exit.</summary>
    public bool Version;
    /// <summary>--write-icon FILE: write the program's icon as a PNG (for a desktop entry), and exit.</summary>
    public string? WriteIcon;
    /// <summary>The mode --level and the autopilot play (city when not given).</summary>
    public Trellovan.Game.GameMode Mode = Trellovan.Game.GameMode.City;
    /// <summary>--camera: the view the drive starts with (stored as the player's choice).</summary>
    public Trellovan.Game.DriveView? Camera;
    /// <summary>--render-scale F: the 3D view's render scale for this run (0.5 to 1), not kept.</summary>
    public float? RenderScale;
    /// <summary>--ui-scale F: the interface scale for this run (0.8 to 1.5), not kept.</summary>
    public float? UiScale;

    public const string Usage =
        "usage: trellovan [--data-dir DIR] [--headless] [--frames N] [--scene K] [--offline] [--screenshot FILE]\n" +
        "                 [--bench [--alloc-trace]] [--uncapped] [--dump-frame FILE] [--width W] [--height H] [--fullscreen] [--mute]\n" +
        "                 [--ads fill=F,latency=S,fail-load=P,fail-show=P,gap=S,grace=S] [--device-api N] [--device-model NAME] [--device-memory MB]\n" +
        "                 [--autopilot [--clumsy] [--seed N] [--decline-consent]] [--mode city|parking|offroad] [--level N] [--bus N]\n" +
        "                 [--record FILE] [--replay FILE]\n" +
        "                 [--camera chase|cockpit|top] [--render-scale F] [--ui-scale F]\n" +
        "       trellovan --version | --write-icon FILE";

    /// <summary>
    /// An empty message means help was asked for: Program then prints Usage alone and exits with 0
    /// instead of 2.
    /// </summary>
    public sealed class UsageException : Exception { public UsageException(string m) : base(m) { } }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        bool sceneGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            int Int(int min, int max)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new UsageException($"option {a} needs a whole number from {min} to {max}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); if (o.DataDir.Length == 0) throw new UsageException("--data-dir needs a folder"); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Int(1, int.MaxValue); break;
                case "--scene": o.Scene = Int(0, 3); sceneGiven = true; break;
                case "--offline": o.Offline = true; break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--bench": o.Bench = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--alloc-trace": o.AllocTrace = true; break;
                case "--dump-frame": o.DumpFrame = Value(); break;
                case "--width": o.Width = Int(320, 16384); o.SizeGiven = true; break;
                case "--height": o.Height = Int(200, 16384); o.SizeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--ads":
                    o.Ads = Value();
                    try { Trellovan.Engine.Packages.Ads.AdNetworkSettings.Parse(o.Ads); }
                    catch (FormatException e) { throw new UsageException("--ads: " + e.Message); }
                    break;
                case "--device-api": o.DeviceApi = Int(1, 1000); break;
                case "--device-model": o.DeviceModel = Value(); break;
                case "--device-memory": o.DeviceMemoryMb = Int(1, 1 << 24); break;
                case "--autopilot": o.Autopilot = true; break;
                case "--record": o.Record = Value(); break;
                case "--replay": o.Replay = Value(); break;
                case "--clumsy": o.Clumsy = true; break;
                case "--seed": o.Seed = Int(0, int.MaxValue); break;
                case "--decline-consent": o.DeclineConsent = true; break;
                case "--level": o.Level = Int(1, Trellovan.Game.Gamemanger.LevelCount); break;
                case "--bus": o.Bus = Int(0, Trellovan.Game.Scenes.BusCatalog.Count - 1); break;
                case "--mode":
                {
                    var v = Value();
                    o.Mode = Trellovan.Game.GameMode.Named(v) ?? throw new UsageException($"option --mode needs city, parking or offroad, not '{v}'");
                    if (!o.Mode.playable) throw new UsageException($"the {v} mode has no levels yet");
                    break;
                }
                case "--camera":
                {
                    var v = Value();
                    o.Camera = Trellovan.Game.ViewCycle.Named(v) ?? throw new UsageException($"option --camera needs chase, cockpit or top, not '{v}'");
                    break;
                }
                case "--render-scale":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0.5f && f <= 1f))
                        throw new UsageException($"option --render-scale needs a number from 0.5 to 1, not '{v}'");
                    o.RenderScale = f;
                    break;
                }
                case "--ui-scale":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0.8f && f <= 1.5f))
                        throw new UsageException($"option --ui-scale needs a number from 0.8 to 1.5, not '{v}'");
                    o.UiScale = f;
                    break;
                }
                case "--version": o.Version = true; break;
                case "--write-icon": o.WriteIcon = Value(); break;
                case "-h": case "--help": throw new UsageException("");
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (o.Level != null && !sceneGiven) o.Scene = o.Mode.sceneIndex; // straight into the mode's driving scene
        if (o.Clumsy && !o.Autopilot) throw new UsageException("--clumsy needs --autopilot");
        if (o.DeclineConsent && !o.Autopilot) throw new UsageException("--decline-consent needs --autopilot");
        if (o.Bench && o.Frames == null) throw new UsageException("--bench needs --frames N");
        if (o.AllocTrace && !o.Bench) throw new UsageException("--alloc-trace needs --bench");
        if (o.DumpFrame != null && (o.Headless || o.Frames == null)) throw new UsageException("--dump-frame needs the window and --frames N");
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window (leave out --headless)");
        if (o.Replay != null && o.Autopilot) throw new UsageException("--replay and --autopilot both drive: choose one");
        if (o.Replay != null && o.Record != null) throw new UsageException("--replay and --record: choose one");
        return o;
    }

    /// <summary>The driver at the keys for --autopilot: the steady pilot, or the clumsy player.</summary>
    public Action<Trellovan.Engine.InputState> Driver()
    {
        // From the splash with no level asked for: the whole game, level 1 to 10 and home (a run without a window then ends).
        if (!Clumsy && Level == null && Scene == 0)
        {
            var whole = new Trellovan.Game.GamePilot(Mode) { quitWhenDone = Headless };
            whole.Menu.declineConsent = DeclineConsent;
            return whole.Drive;
        }
        Action<Trellovan.Engine.InputState> drive = Clumsy ? new Trellovan.Game.ClumsyPlayer(Seed).Drive : new Trellovan.Game.Autopilot().Drive;
        // From the splash or the menu the pilot plays the front end first, then hands the keys to the driver.
        return new Trellovan.Game.MenuPilot(drive) { declineConsent = DeclineConsent, mode = Mode }.Drive;
    }

    public string ResolveDataDir()
    {
        // A relative folder is resolved against the current directory, so the result stays valid
        // if that directory changes later.
        if (DataDir != null) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as if unset, and the folder under the user's home
        // is used.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "trellovan");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "trellovan");
    }
}
