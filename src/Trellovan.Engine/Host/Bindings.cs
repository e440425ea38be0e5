/*
 * Maps driving actions to keys through two grids indexed by action and slot: a shared default grid
 * and a copy that each Bindings instance changes. Current builds the running world's instance and
 * overlays the rows stored in its preferences. Held and Down then look up an action's slots and
 * ask that world's InputState about each key, which is how Input gets its key steering, throttle
 * and brake. Set and ResetAll change the grid and the preferences together, so the next load gives
 * the same result.
 */
namespace Trellovan.Engine;

/// <summary>What the driver can do with a key or a gamepad button.</summary>
public enum DriveAction
{
    /// <summary>
    /// The numeric values index the grids, so they must run from 0 without gaps; the names form the
    /// preference keys, so renaming one leaves its stored row unread.
    /// </summary>
    Accelerate, Brake, SteerLeft, SteerRight, BrakeButton, LeftIndicator, RightIndicator, Hazards,
    Reverse, Horn, Radio, SteeringMode, Camera, Pause,
}

/// <summary>
/// Which keys and gamepad button do each driving action: two keys and one button each, the player's choice
/// kept in the preferences ("bind_&lt;action&gt;" as "KEY1,KEY2,PAD"), the defaults where nothing is kept.
/// The gamepad's sticks and triggers steer and drive besides whatever the buttons are.
/// </summary>
public sealed class Bindings
{
    public const int Slots = 3; // key, second key, gamepad button
    public static readonly int ActionCount = Enum.GetValues<DriveAction>().Length;

    static readonly Key[,] defaults = Table(
        (DriveAction.Accelerate, Key.W, Key.Up, Key.None),
        (DriveAction.Brake, Key.S, Key.Down, Key.None),
        (DriveAction.SteerLeft, Key.A, Key.Left, Key.None),
        (DriveAction.SteerRight, Key.D, Key.Right, Key.None),
        (DriveAction.BrakeButton, Key.Space, Key.None, Key.PadA),
        (DriveAction.LeftIndicator, Key.Q, Key.None, Key.PadX),
        (DriveAction.RightIndicator, Key.E, Key.None, Key.PadB),
        (DriveAction.Hazards, Key.Z, Key.None, Key.PadBack),
        (DriveAction.Reverse, Key.R, Key.None, Key.PadDown),
        (DriveAction.Horn, Key.H, Key.None, Key.PadLeftBumper),
        (DriveAction.Radio, Key.M, Key.None, Key.PadRightBumper),
        (DriveAction.SteeringMode, Key.C, Key.None, Key.PadLeftStick),
        (DriveAction.Camera, Key.V, Key.None, Key.PadY),
        (DriveAction.Pause, Key.Escape, Key.None, Key.PadStart));

    /// <summary>
    /// Rows are placed by action value, not by position, so their order is free, but each action
    /// needs exactly one. With a row missing, the highest action would index past the end.
    /// </summary>
    static Key[,] Table(params (DriveAction a, Key k1, Key k2, Key pad)[] rows)
    {
        var t = new Key[rows.Length, Slots];
        foreach (var (a, k1, k2, pad) in rows) { t[(int)a, 0] = k1; t[(int)a, 1] = k2; t[(int)a, 2] = pad; }
        return t;
    }

    static readonly PerWorld<Bindings?> current = new();
    /// <summary>The running world's bindings, read from its preferences on first use.</summary>
    public static Bindings Current
    {
        get
        {
            var b = current.Value;
            if (b == null) { b = new Bindings(); b.Load(); current.Value = b; }
            return b;
        }
    }

    /// <summary>
    /// Key is a value type, so the shallow clone is a full copy and edits here never reach the
    /// defaults.
    /// </summary>
    readonly Key[,] keys = (Key[,])defaults.Clone();

    public static Key Default(DriveAction a, int slot) => defaults[(int)a, slot];
    public Key Get(DriveAction a, int slot) => keys[(int)a, slot];

    public static string PrefKey(DriveAction a) => "bind_" + a.ToString().ToLowerInvariant();

    /// <summary>A button goes in the gamepad slot, a key in one of the key slots.</summary>
    public static bool IsPad(Key k) => k is >= Key.PadUp and <= Key.PadStart or >= Key.PadX and <= Key.PadRightStick;

    /// <summary>
    /// The key must suit the slot (Key.None suits any), because Load rejects the whole row
    /// otherwise.
    /// </summary>
    public void Set(DriveAction a, int slot, Key k)
    {
        keys[(int)a, slot] = k;
        Save(a);
    }

    public void ResetAll()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            for (int s = 0; s < Slots; s++) keys[a, s] = defaults[a, s];
            World.Current.Prefs.DeleteKey(PrefKey((DriveAction)a));
        }
    }

    /// <summary>The other actions that the key also does (empty when none).</summary>
    public IEnumerable<DriveAction> SharedWith(DriveAction a, Key k)
    {
        // Key.None marks an empty slot, which many actions have, so it never counts as shared.
        if (k == Key.None) yield break;
        for (int o = 0; o < ActionCount; o++)
        {
            if (o == (int)a) continue;
            for (int s = 0; s < Slots; s++)
                if (keys[o, s] == k) { yield return (DriveAction)o; break; }
        }
    }

    public static bool Held(DriveAction a)
    {
        var b = Current; var input = World.Current.Input;
        for (int s = 0; s < Slots; s++) { var k = b.keys[(int)a, s]; if (k != Key.None && input.GetKey(k)) return true; }
        return false;
    }

    /// <summary>
    /// True if any slot's key went down this frame, even while another is held: with W held,
    /// pressing Up reports Accelerate again.
    /// </summary>
    public static bool Down(DriveAction a)
    {
        var b = Current; var input = World.Current.Input;
        for (int s = 0; s < Slots; s++) { var k = b.keys[(int)a, s]; if (k != Key.None && input.GetKeyDown(k)) return true; }
        return false;
    }

    void Save(DriveAction a)
    {
        int i = (int)a;
        bool same = true;
        for (int s = 0; s < Slots; s++) same &= keys[i, s] == defaults[i, s];
        // A row equal to the defaults is removed rather than stored, so it follows the defaults if
        // they change.
        if (same) World.Current.Prefs.DeleteKey(PrefKey(a));
        else World.Current.Prefs.SetString(PrefKey(a), $"{keys[i, 0]},{keys[i, 1]},{keys[i, 2]}");
    }

    void Load()
    {
        var prefs = World.Current.Prefs;
        for (int a = 0; a < ActionCount; a++)
        {
            string pk = PrefKey((DriveAction)a);
            if (!prefs.HasKey(pk)) continue;
            var parts = prefs.GetString(pk, "").Split(',');
            if (parts.Length != Slots) continue;
            // Parsed into a scratch row first, so one bad part leaves all three slots at their
            // defaults.
            var read = new Key[Slots];
            bool ok = true;
            for (int s = 0; s < Slots && ok; s++)
                ok = Enum.TryParse(parts[s], out read[s]) && Enum.IsDefined(read[s]) && read[s] != Key.Count && (read[s] == Key.None || IsPad(read[s]) == (s == 2));
            if (!ok) { World.Current.Log.Write($"the stored keys of {(DriveAction)a} are not understood; the defaults stand"); continue; }
            for (int s = 0; s < Slots; s++) keys[a, s] = read[s];
        }
    }

    /// <summary>How a key reads on the controls page and in hints.</summary>
    public static string Name(Key k) => k switch
    {
        Key.None => "—",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Backspace => "Backspace",
        Key.Tab => "Tab",
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadUp => "D-pad ↑",
        Key.PadDown => "D-pad ↓",
        Key.PadLeft => "D-pad ←",
        Key.PadRight => "D-pad →",
        Key.PadStart => "Start",
        Key.PadBack => "Back",
        Key.PadLeftBumper => "LB",
        Key.PadRightBumper => "RB",
        Key.PadLeftStick => "L3",
        Key.PadRightStick => "R3",
        _ => k.ToString(),
    };
}
