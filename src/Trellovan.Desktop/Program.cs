using System.Diagnostics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Trellovan.Desktop;
using Trellovan.Desktop.Audio;
using Trellovan.Desktop.Render;
using Trellovan.Engine;
using Trellovan.Game;

if (args.Length == 2 && args[0] == "--store-torture") return StoreTorture.Run(args[1]);

Options opts;
try { opts = Options.Parse(args); }
catch (Options.UsageException e)
{
    if (e.Message.Length > 0) Console.Error.WriteLine("trellovan: " + e.Message);
    Console.Error.WriteLine(Options.Usage);
    return e.Message.Length > 0 ? 2 : 0;
}

if (opts.Version)
{
    Console.WriteLine("trellovan " + ProgramIcon.Version);
    return 0;
}
if (opts.WriteIcon != null) return ProgramIcon.Write(Runner.Game, opts.WriteIcon) ? 0 : 1;

string dataDir = opts.ResolveDataDir();
ReportHooks.Extras.Add(Runner.DrivingReport);
using var fileLog = new FileLog(dataDir);
try
{
    return opts.Headless ? Runner.Headless(opts, dataDir, fileLog) : Runner.Window(opts, dataDir, fileLog);
}
catch (Options.UsageException e)
{
    Console.Error.WriteLine("trellovan: " + e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
catch (Exception e)
{
    fileLog.Write($"the game stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
    return 1;
}

static class Runner
{
    public static readonly IGame Game = new TrellovanGame();

    public static int Headless(Options o, string dataDir, FileLog log)
    {
        var host = new HeadlessHost
        {
            ScreenWidth = o.Width, ScreenHeight = o.Height,
            DeviceModel = o.DeviceModel ?? MachineInfo.Model(),
            TotalMemoryMb = o.DeviceMemoryMb ?? MachineInfo.MemoryMb(),
            Reachability = o.Offline ? NetworkReachability.NotReachable : MachineInfo.Reachability(),
            UtcNow = DateTime.UtcNow,
            Culture = System.Globalization.CultureInfo.CurrentCulture,
            LogSink = log.Write,
        };
        if (o.Autopilot) host.InputScript = o.Driver();
        if (o.Replay != null)
        {
            var replay = Replay(o.Replay);
            // The clicks land where they did: the window the file was recorded in.
            if (replay.Width is int w && replay.Height is int h) { host.ScreenWidth = w; host.ScreenHeight = h; }
            host.InputScript = replay.Apply;
        }
        using var recorder = o.Record != null ? Recorder(o.Record, host.ScreenWidth, host.ScreenHeight) : null;
        if (recorder != null) { var script = host.InputScript; host.InputScript = input => { script?.Invoke(input); recorder.Note(input); }; }
        var runner = Boot(host, dataDir, o);
        var world = runner.World;
        var bench = o.Bench ? new Bench(o.Frames ?? 0) : null;
        var trace = world.Trace = o.AllocTrace ? new AllocTrace(Console.Error) : null;
        const float dt = 1f / 60f;
        for (int f = 0; o.Frames == null || f < o.Frames; f++)
        {
            if (host.QuitRequested) break;
            host.Advance(dt);
            trace?.BeginFrame();
            bench?.BeginFrame();
            world.BeginFrame(dt);
            bench?.MidFrame();
            world.EndFrame();
            bench?.EndFrame(f, true);
            trace?.EndFrame(f);
        }
        Report(world, o, bench);
        world.Dispose();
        return 0;
    }

    public static int Window(Options o, string dataDir, FileLog log)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("trellovan: no display found (DISPLAY is not set). Run it on a desktop, or without a window: trellovan --headless --frames 600");
            return 1;
        }
        var started = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // --uncapped lifts vsync and the 60 FPS cap, for measuring what a frame costs; play keeps both.
        var flags = ConfigFlags.ResizableWindow | (o.Uncapped ? 0 : ConfigFlags.VSyncHint);
        if (Environment.GetEnvironmentVariable("TRELLOVAN_NO_MSAA") != "1" && !SoftwareGl(log)) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        OpenWindowAway(o.Width, o.Height);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("trellovan: the window could not be opened on this display. Run it without a window: trellovan --headless --frames 600");
            return 1;
        }
        // Raylib keeps the probe's hidden flag for the real window.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(o.Uncapped ? 0 : 60);
        Raylib.SetWindowMinSize(640, 360);
        if (o.Fullscreen) WindowMode.Toggle();

        using var host = new RaylibHost(log, o.Offline, o.DeviceModel, o.DeviceMemoryMb);
        using var recorder = o.Record != null ? Recorder(o.Record, o.Width, o.Height) : null;
        IHost played = o.Autopilot ? new AutopilotHost(host, o.Driver()) : host;
        // A replay in the window shows what the file does (the window is stepped 1/60 s a frame for it).
        if (o.Replay != null) played = new AutopilotHost(host, Replay(o.Replay).Apply);
        // The recorder reads what reached the game, last (it changes nothing, and the window's focus still counts).
        if (recorder != null) played = new AutopilotHost(played, recorder.Note, followFocus: true);
        var runner = Boot(played, dataDir, o);
        var world = runner.World;
        var graphics = new WindowGraphics(o.Uncapped);
        var windowMemory = new WindowMemory(world.Prefs);
        windowMemory.Restore(o, world.Log);
        var renderer = new SceneRenderer(world.Log) { KeepMeshCopies = o.DumpFrame != null };
        RaylibAudio? audio = o.Mute ? null : RaylibAudio.TryOpen(world.Log);
        var bench = o.Bench ? new Bench(o.Frames ?? 0) : null;
        var sceneMemory = new SceneMemory(world, renderer);
        var trace = world.Trace = o.AllocTrace ? new AllocTrace(Console.Error) : null;
        // The pass timers look up what they call once, before the measured frames (that is not the game's garbage).
        if (bench != null) { GlInfo.Finish(); ThreadCpu.Us(); renderer.PrepareProfile(); }
        bool firstFrame = true;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested && (o.Frames == null || frame < o.Frames))
        {
            // Measuring steps the game a fixed 1/60 s a frame, as headless does: frame N then shows the same
            // moment however fast the machine draws, so two runs compare like for like.
            // Recording steps it so too, so that the file replays exactly in the headless game.
            float dt = bench != null || recorder != null || o.Replay != null || frame == 0 ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), 0.1f);
            trace?.BeginFrame();
            bench?.BeginFrame();
            world.BeginFrame(dt);
            sceneMemory.AfterBeginFrame(world);
            bench?.MidFrame();
            trace?.Enter(); audio?.Sync(world); trace?.Leave("sound hand-off");
            graphics.Apply();
            Raylib.BeginDrawing();
            renderer.Profile = bench != null && Bench.Profiles(frame);
            renderer.ProfileTogether = Bench.ProfilesTogether(frame);
            bool last = o.Frames != null && frame == o.Frames - 1;
            if (last && o.DumpFrame != null) renderer.Dump = new FrameDump();
            trace?.Enter(); renderer.Draw(world); trace?.Leave("drawing");
            if (renderer.Dump != null) { SaveDump(renderer.Dump, o.DumpFrame!, world.Log); renderer.Dump = null; }
            bench?.Drawn(frame, renderer.Triangles, renderer.MeshDraws, renderer.UiUs, renderer.Render3DUs, renderer.UiCpuUs, renderer.Render3DCpuUs, renderer.DrawUs, renderer.HandOverUs, renderer.FragmentsPerPixel3D, renderer.FragmentsPerPixelUi);
            // The back buffer is only defined before the swap: read the last frame's picture here.
            string? shot = last && o.Screenshot != null ? o.Screenshot
                : world.Input.GetKeyDown(Key.F12) ? Path.Combine(dataDir, $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png") : null;
            if (shot != null)
            {
                Rlgl.DrawRenderBatchActive();
                // The note comes a frame later, so it is never in the picture itself.
                if (SaveScreenshot(shot, world.Log) && !last) world.TellScreenshotSaved(Path.GetFileName(shot));
            }
            Raylib.EndDrawing();
            world.EndFrame();
            bench?.EndFrame(frame, false);
            trace?.EndFrame(frame);
            if (firstFrame) { firstFrame = false; world.Log.Write($"first frame drawn {started.ElapsedMilliseconds} ms after start"); bench?.SetColdStart(started.Elapsed.TotalMilliseconds); }
            if (world.Input.GetKeyDown(Key.F11)) WindowMode.Toggle();
            windowMemory.Track(Raylib.GetTime());
            frame++;
        }
        windowMemory.Track(Raylib.GetTime(), atEnd: true);
        Report(world, o, bench, window: WindowMemory.Report());
        world.Dispose();
        audio?.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// A CPU rasteriser (Mesa's llvmpipe under a virtual display) pays for 4x multisampling on every pixel,
    /// about double the frame. Raylib takes the sample count only when the window opens, so where the
    /// renderer cannot be told beforehand (a Linux machine with a GPU may still show on a virtual or remote
    /// X display) a hidden window is opened once to ask it.
    /// </summary>
    static bool SoftwareGl(FileLog log)
    {
        string renderer;
        if (GlInfo.SurelySoftware()) renderer = "no GPU device";
        else if (!OperatingSystem.IsLinux()) return false;
        else
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "Trellovan");
            if (!Raylib.IsWindowReady()) return false;
            renderer = GlInfo.Renderer();
            Raylib.CloseWindow();
            if (!GlInfo.IsSoftware(renderer)) return false;
        }
        log.Write($"the window draws with a software renderer ({renderer}): multisampling is off");
        return true;
    }

    static InputRecorder Recorder(string path, int width, int height)
    {
        try { return new InputRecorder(path, width, height); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new Options.UsageException($"--record cannot write {path}: {e.Message}");
        }
    }

    static InputReplay Replay(string path)
    {
        try { return InputReplay.Load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or FormatException)
        {
            throw new Options.UsageException($"--replay cannot read {path}: {e.Message}");
        }
    }

    static GameRunner Boot(IHost host, string dataDir, Options o)
    {
        var runner = new GameRunner(host, dataDir, Game, o.Scene, w => Configure(w, o));
        if (!runner.World.Prefs.Saving) { }
        return runner;
    }

    /// <summary>Options for the package stand-ins, set before the first scene starts.</summary>
    static void Configure(World w, Options o)
    {
        Trellovan.Engine.Packages.Ads.AdNetworkSettings.ApplyCommandLine(w, o.Ads, o.DeviceApi);
        GameMode.Current = o.Mode;
        if (o.Level != null) w.Prefs.SetInt(o.Mode.currentKey, o.Level.Value);
        if (o.Camera != null) w.Prefs.SetInt(ViewCycle.PrefKey, (int)o.Camera.Value);
        if (o.RenderScale != null) GraphicsSettings.RenderScaleOverride = o.RenderScale.Value;
        if (o.UiScale != null) GraphicsSettings.UiScaleOverride = o.UiScale.Value;
        if (o.Bus != null)
        {
            // The bus asked for is the one driven, as if bought and chosen in the garage.
            w.Prefs.SetInt(PrefKeys.SelectedBus, o.Bus.Value);
            w.Prefs.SetInt(PrefKeys.DriveBus, o.Bus.Value);
            w.Prefs.SetInt(Trellovan.Game.Scenes.BusCatalog.Buses[o.Bus.Value].name, 1);
        }
    }

    /// <summary>In the driving scene: the level, its state, the tank, the coins, the bus and the zones it entered.</summary>
    public static void DrivingReport(World world, JsonObject root)
    {
        var state = DriveStatus.State();
        if (state == null) return;
        root["level"] = DriveStatus.Level();
        root["state"] = state;
        root["fuel"] = Math.Round(DriveStatus.Fuel(), 4);
        root["money"] = DriveStatus.Money();
        if (DriveStatus.BusAt(out float x, out float z, out float kmh))
            root["bus"] = new JsonObject { ["x"] = Math.Round(x, 2), ["z"] = Math.Round(z, 2), ["speed"] = Math.Round(kmh, 1) };
        var zones = new JsonArray();
        foreach (var tag in DriveStatus.Zones()) zones.Add(tag);
        root["zones"] = zones;
        root["drive_s"] = Math.Round(DriveStatus.DriveSeconds(), 1);
        if (DriveStatus.Stars() is { } stars)
        {
            root["stars"] = stars.stars;
            root["stars_reasons"] = stars.reasons;
        }
        root["stuck_s"] = Math.Round(StuckMeter.StuckSeconds, 2);
        root["traffic_stalled_s"] = Math.Round(StuckMeter.TrafficStalledSeconds, 2);
        root["kerb_hits"] = StuckMeter.KerbHits;
        root["car_hits"] = StuckMeter.CarHits;
        if (ParkingRun.Bay != null && ParkingRun.instance is { } run)
            root["bay"] = new JsonObject { ["fit"] = run.fit.ToString(), ["touches"] = run.touches, ["seconds"] = Math.Round(run.seconds, 1), ["parked"] = run.parked, ["failed"] = run.failed };
    }

    static void SaveDump(FrameDump dump, string path, Log log)
    {
        try { dump.Save(path); }
        catch (Exception e) { log.Write("the frame could not be written to " + path + ": " + e.Message); }
    }

    /// <summary>
    /// Raylib saves a capture of its own on F12 (screenshot000.png ...) into the folder that is current when
    /// the window opens, which would litter wherever the game was started from. The game saves its own F12
    /// screenshot into the data folder, so Raylib's copies go to a scratch folder that is removed at exit.
    /// </summary>
    static void OpenWindowAway(int width, int height)
    {
        var cwd = Directory.GetCurrentDirectory();
        var scratch = Path.Combine(Path.GetTempPath(), $"trellovan-capture-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(scratch);
            Directory.SetCurrentDirectory(scratch);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { Raylib.InitWindow(width, height, "Trellovan"); }
        finally { Directory.SetCurrentDirectory(cwd); }
        if (Raylib.IsWindowReady()) ProgramIcon.SetOnWindow(Game);
    }

    /// <summary>The frame being drawn as PNG, read from the back buffer before it is swapped.</summary>
    static bool SaveScreenshot(string path, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) log.Write("screenshot could not be written to " + full);
            return ok;
        }
        catch (Exception e) { log.Write("screenshot failed: " + e.Message); return false; }
    }

    static void Report(World world, Options o, Bench? bench, JsonObject? window = null)
    {
        if (o.Frames == null && !o.Autopilot) return;
        world.Ui.Layout();
        var shown = new JsonArray();
        foreach (var n in world.Ui.ShownPanels()) shown.Add(n);
        var prefs = new JsonObject();
        foreach (var kv in world.Prefs.All().OrderBy(k => k.Key, StringComparer.Ordinal))
            prefs[kv.Key] = kv.Value is int i ? JsonValue.Create(i) : JsonValue.Create((string)kv.Value);
        var root = new JsonObject
        {
            ["frames"] = world.Time.frameCount,
            ["scene"] = world.Scenes.ActiveIndex,
            ["timeScale"] = world.Time.timeScale,
            ["mode"] = GameMode.Current.name,
            ["camera"] = ViewCycle.Word(Component.IsAlive(ViewCycle.instance) ? ViewCycle.instance!.current : ViewCycle.Stored()),
            ["shown"] = shown,
            ["prefs"] = prefs,
        };
        if (window != null) { root["window"] = window; root["graphics"] = WindowGraphics.Report(); }
        foreach (var extra in ReportHooks.Extras) extra(world, root);
        if (bench != null) root["bench"] = bench.ToJson();
        Console.Out.WriteLine(root.ToJsonString());
        Console.Out.Flush();
    }
}

/// <summary>Later features add fields to the final JSON line here.</summary>
public static class ReportHooks
{
    public static readonly List<Action<World, JsonObject>> Extras = new();
}
