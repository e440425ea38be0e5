using System.Numerics;

namespace Trellovan.Engine;

/// <summary>Keys the game listens to (our own small set; hosts map their devices onto it).</summary>
public enum Key
{
    None, W, A, S, D, Q, E, R, H, P, M, Space, Enter, Escape, Up, Down, Left, Right, Tab, F1, F11, F12,
    Backspace, Shift, C,
    // The gamepad as keys: d-pad (the left stick pushed far also counts), A, B and Start.
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart,
    V,
    // The rest of the letters, for keys of the player's choosing.
    B, F, G, I, J, K, L, N, O, T, U, X, Y, Z,
    // The gamepad's other buttons.
    PadX, PadY, PadLeftBumper, PadRightBumper, PadBack, PadLeftStick, PadRightStick,
    Count
}

/// <summary>Input state of the current frame, filled by the host before the frame runs.</summary>
public sealed class InputState
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] prev = new bool[(int)Key.Count];
    // Presses and releases reported between two frames: a tap shorter than a frame still counts once.
    readonly bool[] pressedSince = new bool[(int)Key.Count];
    readonly bool[] releasedSince = new bool[(int)Key.Count];
    bool mousePressedSince, mouseReleasedSince;
    public Vector2 MousePosition;      // window pixels, origin top-left
    public bool MouseHeld;
    bool mousePrev;
    /// <summary>Wheel turns since the last frame (positive: away from the player, up).</summary>
    public float MouseWheel;
    public Vector2 GamepadSteer;      // x: steer -1..1, y: unused
    public float GamepadThrottle;     // 0..1
    public float GamepadBrake;        // 0..1
    public bool GamepadA, GamepadB, GamepadX;
    /// <summary>Scripted clicks (tests, automation), in window pixels: pressed and released within the frame.</summary>
    public readonly Queue<Vector2> PendingClicks = new();

    internal void BeginFrame(IHost host)
    {
        Array.Copy(held, prev, held.Length);
        mousePrev = MouseHeld;
        Array.Clear(pressedSince); Array.Clear(releasedSince);
        mousePressedSince = mouseReleasedSince = false;
        MouseWheel = 0;
        host.PollInput(this);
    }

    public void SetKey(Key k, bool down) => held[(int)k] = down;
    public bool GetKey(Key k) => held[(int)k];
    /// <summary>Down at the last frame's sample too: held through, whatever presses the host latched between.</summary>
    public bool HeldThrough(Key k) => held[(int)k] && prev[(int)k];
    public bool GetKeyDown(Key k) => held[(int)k] && !prev[(int)k] || pressedSince[(int)k];
    public bool GetKeyUp(Key k) => !held[(int)k] && prev[(int)k] || releasedSince[(int)k];
    public bool MouseDown => MouseHeld && !mousePrev || mousePressedSince;
    public bool MouseUp => !MouseHeld && mousePrev || mouseReleasedSince;

    /// <summary>A host that sees each press and release reports them here, besides the state it samples:
    /// a press and release between two frames then still make one press (and one release) in the next frame.</summary>
    public void LatchKey(Key k, bool down) { if (down) pressedSince[(int)k] = true; else releasedSince[(int)k] = true; }
    public void LatchMouse(bool down) { if (down) mousePressedSince = true; else mouseReleasedSince = true; }
    public void ReleaseAll() { Array.Clear(held); MouseHeld = false; GamepadSteer = default; GamepadThrottle = 0; GamepadBrake = 0; }
}

/// <summary>Game-facing reads of the current frame's input.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static Vector2 MousePosition => S.MousePosition;
    public static bool MouseHeld => S.MouseHeld;
    public static bool MouseDown => S.MouseDown;
    public static bool MouseUp => S.MouseUp;
    public static float MouseWheel => S.MouseWheel;

    /// <summary>Steering from keys and gamepad, -1 (left) .. 1 (right).</summary>
    public static float Steer
    {
        get
        {
            float k = (Bindings.Held(DriveAction.SteerRight) ? 1 : 0) - (Bindings.Held(DriveAction.SteerLeft) ? 1 : 0);
            return Math.Clamp(k + S.GamepadSteer.X, -1f, 1f);
        }
    }

    /// <summary>Steering from the keys alone: -1, 0 or 1.</summary>
    public static float SteerKeys => (Bindings.Held(DriveAction.SteerRight) ? 1 : 0) - (Bindings.Held(DriveAction.SteerLeft) ? 1 : 0);

    /// <summary>Steering from the gamepad's stick alone, -1 .. 1.</summary>
    public static float SteerStick => Math.Clamp(S.GamepadSteer.X, -1f, 1f);

    public static float Throttle => Math.Clamp((Bindings.Held(DriveAction.Accelerate) ? 1 : 0) + S.GamepadThrottle, 0f, 1f);
    public static float Brake => Math.Clamp((Bindings.Held(DriveAction.Brake) ? 1 : 0) + S.GamepadBrake, 0f, 1f);
}
