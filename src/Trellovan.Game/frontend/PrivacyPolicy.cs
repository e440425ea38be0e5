using System.Globalization;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The privacy policy that ships with the game, in a panel of its own: a window of lines moved with the
/// wheel, the arrow keys, the d-pad or the panel's buttons; Esc, the gamepad's B or the back button closes it.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    public const string ResourceName = "PrivacyPolicy.txt";

    public GameObject? policy_pannel;
    public Label? policy_text;
    public Label? policy_position;
    public Button? online_btn;
    /// <summary>Where the policy is also published; empty hides the button that opens it.</summary>
    public string webAddress = "";
    public int visibleLines = 15;

    string[] lines = Array.Empty<string>();
    int top = -1;
    double repeatAt;

    public int Top => Math.Max(0, top);
    public int LineCount => lines.Length;
    int MaxTop => Math.Max(0, lines.Length - visibleLines);

    /// <summary>The policy's text as shipped.</summary>
    public static string Text()
    {
        using var s = typeof(PrivacyPolicy).Assembly.GetManifestResourceStream(ResourceName);
        if (s == null) return "The privacy policy is missing from this copy of the game.";
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    protected override void Awake() => lines = Text().Replace("\r", "").TrimEnd('\n').Split('\n');

    public bool IsOpen => IsAlive(policy_pannel) && policy_pannel!.activeInHierarchy;

    public void Open()
    {
        if (!IsAlive(policy_pannel)) return;
        policy_pannel!.SetActive(true);
        if (online_btn != null) online_btn.gameObject.SetActive(!string.IsNullOrWhiteSpace(webAddress));
        top = -1;
        ScrollTo(0);
    }

    public void Close() { if (IsAlive(policy_pannel)) policy_pannel!.SetActive(false); }

    public void OpenOnline() { if (!string.IsNullOrWhiteSpace(webAddress)) Platform.OpenUrl(webAddress); }

    public void ScrollBy(int n) => ScrollTo(Top + n);
    public void PageDown() => ScrollBy(visibleLines - 1);
    public void PageUp() => ScrollBy(-(visibleLines - 1));

    public void ScrollTo(int line)
    {
        line = Math.Clamp(line, 0, MaxTop);
        if (line == top) return;
        top = line;
        if (policy_text != null) policy_text.text = string.Join('\n', lines, top, Math.Min(visibleLines, lines.Length - top));
        if (policy_position != null)
            policy_position.text = string.Format(CultureInfo.InvariantCulture, "lines {0}–{1} of {2}     ↑ ↓ or the wheel: scroll     Esc: back", top + 1, Math.Min(lines.Length, top + visibleLines), lines.Length);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        float wheel = Input.MouseWheel;
        if (wheel != 0) ScrollBy(-(int)MathF.Round(wheel * 3));
        Held(Key.Down, Key.S, Key.PadDown, 1);
        Held(Key.Up, Key.W, Key.PadUp, -1);
    }

    // An arrow held down keeps the text moving, as a list on the desktop does.
    void Held(Key a, Key b, Key c, int step)
    {
        double now = Time.unscaledTime;
        if (Input.GetKeyDown(a) || Input.GetKeyDown(b) || Input.GetKeyDown(c)) { ScrollBy(step); repeatAt = now + 0.4; }
        else if ((Input.GetKey(a) || Input.GetKey(b) || Input.GetKey(c)) && now >= repeatAt) { ScrollBy(step); repeatAt = now + 0.06; }
    }
}
