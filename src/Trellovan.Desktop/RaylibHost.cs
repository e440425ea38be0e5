using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;

namespace Trellovan.Desktop;

/// <summary>The window's host: Raylib for screen, input and clipboard, the machine for the rest.</summary>
public sealed class RaylibHost : IHost, IDisposable
{
    readonly FileLog log;
    readonly bool offline;
    NetworkReachability reach;
    double nextReachCheck;
    public bool QuitRequested { get; private set; }

    public RaylibHost(FileLog log, bool offline, string? model, int? memoryMb)
    {
        this.log = log;
        this.offline = offline;
        DeviceModel = model ?? MachineInfo.Model();
        TotalMemoryMb = memoryMb ?? MachineInfo.MemoryMb();
        reach = offline ? NetworkReachability.NotReachable : MachineInfo.Reachability();
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public string DeviceModel { get; }
    public int TotalMemoryMb { get; }

    /// <summary>Re-read every few seconds: interfaces come and go while the game runs.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (offline) return NetworkReachability.NotReachable;
            double now = Raylib.GetTime();
            if (now >= nextReachCheck) { nextReachCheck = now + 5; reach = MachineInfo.Reachability(); }
            return reach;
        }
    }

    public DateTime UtcNow => DateTime.UtcNow;
    public CultureInfo Culture => CultureInfo.CurrentCulture;

    public string Clipboard
    {
        get { try { return Raylib.GetClipboardText_() ?? ""; } catch { return ""; } }
        set
        {
            Raylib.SetClipboardText(value ?? "");
            // The windowing layer keeps quiet when it cannot own the clipboard; reading back tells.
            if ((Raylib.GetClipboardText_() ?? "") != (value ?? "")) throw new InvalidOperationException("the desktop did not take the text");
        }
    }

    /// <summary>The link goes to the desktop opener as a single argument; no shell sees it.</summary>
    public void LaunchLink(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }

    public void Quit() => QuitRequested = true;
    public bool Fullscreen => Raylib.IsWindowFullscreen();
    public void ToggleFullscreen() => WindowMode.Toggle();
    public bool HasFocus => Raylib.IsWindowFocused();
    public void WriteLog(string line) => log.Write(line);

    static readonly (KeyboardKey rk, Key k)[] keys =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Q, Key.Q), (KeyboardKey.E, Key.E), (KeyboardKey.R, Key.R), (KeyboardKey.H, Key.H),
        (KeyboardKey.P, Key.P), (KeyboardKey.M, Key.M), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V),
        (KeyboardKey.B, Key.B), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.I, Key.I),
        (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.N, Key.N),
        (KeyboardKey.O, Key.O), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.X, Key.X),
        (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
    };

    static readonly (GamepadButton b, Key k)[] padButtons =
    {
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftBumper), (GamepadButton.RightTrigger1, Key.PadRightBumper),
        (GamepadButton.MiddleLeft, Key.PadBack), (GamepadButton.LeftThumb, Key.PadLeftStick), (GamepadButton.RightThumb, Key.PadRightStick),
    };

    public void PollInput(InputState input)
    {
        foreach (var (rk, k) in keys) input.SetKey(k, Raylib.IsKeyDown(rk));
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(Key.Enter, true);
        input.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        LatchKeyPresses(input);
        input.MousePosition = Raylib.GetMousePosition();
        if (presses != null && !rawBroken) FollowRawPresses(input);
        else input.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.MouseWheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsGamepadAvailable(0))
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            input.GamepadSteer = new Vector2(MathF.Abs(x) < 0.12f ? 0 : x, 0);
            input.GamepadThrottle = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            input.GamepadBrake = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            input.GamepadA = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            input.GamepadB = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            input.GamepadX = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            foreach (var (b, k) in padButtons) input.SetKey(k, Raylib.IsGamepadButtonDown(0, b));
            // The interface's own gamepad keys: the d-pad, or the left stick pushed well over.
            float sy = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.SetKey(Key.PadUp, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || sy < -0.6f);
            input.SetKey(Key.PadDown, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || sy > 0.6f);
            input.SetKey(Key.PadLeft, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || x < -0.6f);
            input.SetKey(Key.PadRight, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || x > 0.6f);
            input.SetKey(Key.PadA, input.GamepadA);
            input.SetKey(Key.PadB, input.GamepadB);
            input.SetKey(Key.PadStart, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
        }
        else
        {
            input.GamepadSteer = default; input.GamepadThrottle = 0; input.GamepadBrake = 0;
            for (var k = Key.PadUp; k <= Key.PadStart; k++) input.SetKey(k, false);
            foreach (var (_, k) in padButtons) input.SetKey(k, false);
        }
    }

    // ---------- presses between frames ----------

    Dictionary<int, Key>? keyOf;

    /// <summary>Raylib queues every key press of the frame: a key pressed and let go between two frames counts as a tap.</summary>
    void LatchKeyPresses(InputState input)
    {
        if (keyOf == null)
        {
            keyOf = new Dictionary<int, Key>();
            foreach (var (rk, k) in keys) keyOf[(int)rk] = k;
            keyOf[(int)KeyboardKey.KpEnter] = Key.Enter;
        }
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!keyOf.TryGetValue(code, out var k)) continue;
            input.LatchKey(k, true);
            if (!Raylib.IsKeyDown((KeyboardKey)code)) input.LatchKey(k, false);
        }
    }

    readonly X11Presses? presses = X11Presses.TryOpen();
    readonly bool[] carried = new bool[16];
    int carriedCount;
    bool rawHeld, everFocused, rawSeen, rawBroken;
    int pressesWithoutRaw;
    Action<bool>? onRaw;

    /// <summary>
    /// The left button from the X server's own record of presses and releases, which loses none. They are
    /// applied one frame after they are read, once the window has also seen the pointer moves before them.
    /// </summary>
    void FollowRawPresses(InputState input)
    {
        for (int i = 0; i < carriedCount; i++)
        {
            bool down = carried[i];
            if (down)
            {
                if (rawHeld || !PointerOnWindow(input)) continue;
                rawHeld = true;
                input.LatchMouse(true);
            }
            else if (rawHeld)
            {
                rawHeld = false;
                input.LatchMouse(false);
            }
        }
        carriedCount = 0;
        input.MouseHeld = rawHeld;
        // A server that takes the selection but never reports: after two clicks the window's own sampling takes over.
        if (!rawSeen && Raylib.IsMouseButtonPressed(MouseButton.Left) && ++pressesWithoutRaw >= 2)
        {
            rawBroken = true;
            log.Write("raw mouse presses are not reported by this display; clicks are sampled once a frame");
        }
        onRaw ??= down => { rawSeen = true; if (carriedCount < carried.Length) carried[carriedCount++] = down; };
        presses!.Drain(onRaw);
    }

    bool PointerOnWindow(InputState input)
    {
        // Presses on other windows reach the raw record too; only those on this window, when it has the focus, count.
        if (Raylib.IsWindowFocused()) everFocused = true;
        else if (everFocused) return false;
        var p = input.MousePosition;
        return Raylib.IsCursorOnScreen() && p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
    }

    public void Dispose() => presses?.Dispose();

    // Triggers rest at -1 on most pads.
    static float Trigger(float v) => Math.Clamp((v + 1f) / 2f, 0f, 1f) < 0.05f ? 0 : Math.Clamp((v + 1f) / 2f, 0f, 1f);
}
