using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Settings, CONTROLS: every driving action with its two keys and its gamepad button. Pressing a cell (click,
/// Enter or the pad's A) waits for the next key (or, in the pad column, the next pad button) and binds it;
/// Esc, Backspace or the pad's B while waiting leave the cell as it was. A key that two actions share is
/// shown in red on both rows, with a line saying which; DEFAULTS puts every key back.
/// </summary>
public sealed class ControlsPage : Component
{
    static readonly PerWorld<ControlsPage?> published = new();
    public static ControlsPage? instance { get => published.Value; set => published.Value = value; }

    public GameObject page = null!;
    public Panel pagePanel = null!;
    /// <summary>[action, slot] cells and their captions.</summary>
    public Button[,] cells = new Button[0, 0];
    public Label[,] captions = new Label[0, 0];
    public Label conflict = null!;
    public Label hint = null!;
    public Color plain = Color.Hex("#2a3448"), clash = Color.Hex("#b83232"), waiting = Color.Hex("#f2b705");

    public const string HintText = "Press a key or button to change it.";
    public const string WaitText = "Press the new key (Esc leaves it as it was).";
    public const string WaitPadText = "Press the new gamepad button (Esc leaves it as it was).";

    /// <summary>The cell waiting for a key, or (-1, -1).</summary>
    public (int action, int slot) listening { get; private set; } = (-1, -1);
    int listenedFrom;

    protected override void Awake() => instance = this;

    public void Open()
    {
        if (!IsAlive(page)) return;
        page.SetActive(true);
        Stop();
        Refresh();
    }

    public void Close()
    {
        if (listening.action >= 0) { Stop(); Refresh(); return; }
        if (IsAlive(page)) page.SetActive(false);
    }

    public void Defaults()
    {
        Stop();
        Bindings.Current.ResetAll();
        Refresh();
    }

    public void Listen(int action, int slot)
    {
        listening = (action, slot);
        listenedFrom = Time.frameCount;
        // The next key is the player's answer, not a move of the focus.
        pagePanel.navigable = false;
        Refresh();
    }

    void Stop()
    {
        listening = (-1, -1);
        if (pagePanel != null) pagePanel.navigable = true;
    }

    protected override void Update()
    {
        if (listening.action < 0 || Time.frameCount == listenedFrom) return;
        var input = World.Current.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || (listening.slot < 2 && input.GetKeyDown(Key.PadB)))
        {
            Stop(); Refresh(); return;
        }
        bool pad = listening.slot == 2;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (k is Key.F11 or Key.F12 or Key.Shift || Bindings.IsPad(k) != pad || !input.GetKeyDown(k)) continue;
            var (a, s) = listening;
            var b = Bindings.Current;
            // The same key in the other key slot of this action would only repeat it.
            if (!pad) { int other = 1 - s; if (b.Get((DriveAction)a, other) == k) b.Set((DriveAction)a, other, Key.None); }
            b.Set((DriveAction)a, s, k);
            Stop();
            Refresh();
            return;
        }
    }

    public void Refresh()
    {
        var b = Bindings.Current;
        string? clashLine = null;
        for (int a = 0; a < cells.GetLength(0); a++)
            for (int s = 0; s < cells.GetLength(1); s++)
            {
                if (cells[a, s] == null) continue;
                var k = b.Get((DriveAction)a, s);
                bool wait = listening == (a, s);
                var shared = b.SharedWith((DriveAction)a, k).ToList();
                captions[a, s].text = wait ? "…" : k == Key.None && s == 2 && Axis((DriveAction)a) is { } axis ? axis : Bindings.Name(k);
                cells[a, s].color = wait ? waiting : shared.Count > 0 ? clash : plain;
                cells[a, s].pressedColor = cells[a, s].color.Scale(0.75f);
                if (shared.Count > 0 && clashLine == null)
                    clashLine = $"{Bindings.Name(k)} does both {Words((DriveAction)a)} and {string.Join(", ", shared.Select(Words))}";
            }
        conflict.text = clashLine ?? "";
        hint.text = listening.action < 0 ? HintText : listening.slot == 2 ? WaitPadText : WaitText;
    }

    /// <summary>What the pad's sticks and triggers do, whatever the buttons are.</summary>
    public static string? Axis(DriveAction a) => a switch
    {
        DriveAction.Accelerate => "RT",
        DriveAction.Brake => "LT",
        DriveAction.SteerLeft => "stick ←",
        DriveAction.SteerRight => "stick →",
        _ => null,
    };

    /// <summary>An action as the page names it.</summary>
    public static string Words(DriveAction a) => a switch
    {
        DriveAction.Accelerate => "ACCELERATE",
        DriveAction.Brake => "BRAKE / REVERSE",
        DriveAction.SteerLeft => "STEER LEFT",
        DriveAction.SteerRight => "STEER RIGHT",
        DriveAction.BrakeButton => "BRAKE BUTTON",
        DriveAction.LeftIndicator => "LEFT INDICATOR",
        DriveAction.RightIndicator => "RIGHT INDICATOR",
        DriveAction.Hazards => "HAZARD LIGHTS",
        DriveAction.Reverse => "REVERSE GEAR",
        DriveAction.Horn => "HORN",
        DriveAction.Radio => "RADIO",
        DriveAction.SteeringMode => "WHEEL / ARROWS",
        DriveAction.Camera => "CAMERA",
        DriveAction.Pause => "PAUSE",
        _ => a.ToString().ToUpperInvariant(),
    };
}
