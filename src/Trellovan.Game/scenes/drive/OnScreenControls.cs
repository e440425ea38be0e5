using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The on-screen driving controls step aside for a player on the keys or a pad: the wheel, pedals, arrows
/// and horn go, and the brake, reverse and signal buttons (which their keys press) sit small, the brake and
/// reverse faint, in the bottom corners. They come back at the first click or touch. The settings page chooses
/// automatic (as above), always shown or never shown ("onscreencontrols" 1, 2, 3).
/// Shown in full they fill the bottom of the whole 1920x1080 frame, so a larger interface scale cannot grow the HUD
/// then; stepped aside, the HUD needs less room and grows as far as that fits (the key hint moves down when the map
/// leaves it no room).
/// </summary>
public sealed class OnScreenControls : Component
{
    public const int Automatic = 1, Always = 2, Never = 3;

    public GameObject? touchButtons, steeringWheel, horn;
    public MobileControlsSwitch? groups;
    public Button? brake, reverse, indicator, rightIndicator, hazards;
    /// <summary>The card of driving keys shown at the start, and the HUD's canvas, whose room follows the controls shown.</summary>
    public Widget? keyHint;
    public Canvas? canvas;
    /// <summary>Reference room the HUD needs with the controls in full, and stepped aside (the top row of a level with a
    /// task pill, the small map over the key hint and the corner buttons).</summary>
    public static readonly Vector2 FullRoom = new(1920, 1080), SmallRoom = new(1620, 860);

    /// <summary>Shown in full right now.</summary>
    public bool Full { get; private set; } = true;
    bool applied;
    int wheelShown = -1;

    readonly record struct Place(Anchor anchor, Vector2 offset, Vector2 size);
    Place brakeFull, reverseFull, hintFull;
    Color brakeColour, reverseColour;

    static readonly Place BrakeSmall = new(Anchor.BottomRight, new(-28, -28), new(124, 124));
    static readonly Place ReverseSmall = new(Anchor.BottomRight, new(-172, -40), new(100, 88));
    static readonly Place HintSmall = new(Anchor.BottomLeft, new(30, -200), new(700, 124));
    // The signal row (left, right, hazards): small in the corner for the keys; for the mouse above the arrows, or
    // beside the wheel, low enough that the hand pointing at the left one stays under the small map.
    static readonly Place[] SignalsSmall = { new(Anchor.BottomLeft, new(28, -28), new(120, 92)), new(Anchor.BottomLeft, new(158, -28), new(120, 92)), new(Anchor.BottomLeft, new(288, -28), new(100, 92)) };
    static readonly Place[] SignalsByArrows = { new(Anchor.BottomLeft, new(60, -262), new(170, 130)), new(Anchor.BottomLeft, new(250, -262), new(170, 130)), new(Anchor.BottomLeft, new(440, -262), new(130, 130)) };
    static readonly Place[] SignalsByWheel = { new(Anchor.BottomLeft, new(440, -262), new(130, 110)), new(Anchor.BottomLeft, new(580, -262), new(130, 110)), new(Anchor.BottomLeft, new(720, -262), new(110, 110)) };

    public static int Setting => Preferences.GetInt(PrefKeys.OnScreenControls, Automatic) switch { Always => Always, Never => Never, _ => Automatic };

    protected override void Start()
    {
        if (brake != null) { brakeFull = new(brake.anchor, brake.offset, brake.size); brakeColour = brake.color; }
        if (reverse != null) { reverseFull = new(reverse.anchor, reverse.offset, reverse.size); reverseColour = reverse.color; }
        if (keyHint != null) hintFull = new(keyHint.anchor, keyHint.offset, keyHint.size);
        Apply(true);
        PlaceHint();
    }

    protected override void Update()
    {
        Apply(false);
        PlaceHint();
    }

    // The key hint keeps its place under the small map while the frame is tall enough for both (any window at 100 %);
    // on the keys in a shorter frame (a larger interface) it goes down, where the corner buttons leave room.
    void PlaceHint()
    {
        if (keyHint == null || !keyHint.isActiveAndEnabled) return;
        var host = World.Current.Host;
        float s = World.Current.Ui.ScaleOf(keyHint);
        bool tall = s <= 0 || host.ScreenHeight / s >= HintNeedsHeight;
        Put(keyHint, Full || tall ? hintFull : HintSmall);
    }

    /// <summary>Reference height that holds the small map and, below it, the key hint at its usual place.</summary>
    const float HintNeedsHeight = 484 + 564 + 16;

    void Apply(bool force)
    {
        int setting = Setting;
        bool full = setting == Always || setting == Automatic && World.Current.Ui.PointerLast;
        bool wheel = MobileController.type == MobileController.SteeringWheel;
        if (!force && applied && full == Full && (wheel ? 1 : 0) == wheelShown) return;
        applied = true; Full = full; wheelShown = wheel ? 1 : 0;

        if (groups != null) groups.enabled = full;
        if (!full) { Show(touchButtons, false); Show(steeringWheel, false); }
        Show(horn, full);
        Put(brake, full ? brakeFull : BrakeSmall);
        Put(reverse, full ? reverseFull : ReverseSmall);
        if (canvas != null) canvas.room = full ? FullRoom : SmallRoom;
        var signals = full ? wheel ? SignalsByWheel : SignalsByArrows : SignalsSmall;
        var row = new[] { indicator, rightIndicator, hazards };
        for (int i = 0; i < row.Length; i++)
        {
            Put(row[i], signals[i]);
            // The icon keeps to its button's height.
            if (row[i] is { } b && b.transform.childCount > 0 && b.GetChild(0).gameObject.GetComponent<Image>() is Image icon)
                icon.size = new Vector2(signals[i].size.Y * 0.85f, signals[i].size.Y * 0.85f);
        }
        if (brake != null)
        {
            brake.cornerRadius = (full ? brakeFull.size.X : BrakeSmall.size.X) / 2;
            brake.color = full ? brakeColour : brakeColour.WithAlpha(0.55f);
            Caption(brake, full ? 38 : 26, full ? 1 : 0.8f);
        }
        if (reverse != null)
        {
            reverse.color = full ? reverseColour : reverseColour.WithAlpha(0.55f);
            Caption(reverse, full ? 54 : 40, full ? 1 : 0.8f);
        }
    }

    static void Caption(Button b, float size, float alpha)
    {
        if (b.transform.childCount == 0 || b.GetChild(0).gameObject.GetComponent<Label>() is not Label l) return;
        l.fontSize = size;
        l.color = l.color.WithAlpha(alpha);
    }

    static void Put(Widget? w, Place p)
    {
        if (w == null) return;
        w.anchor = p.anchor; w.offset = p.offset; w.size = p.size;
    }
}
