using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>The package's global choice of on-screen controls: 0 touch-screen buttons, 2 steering wheel.</summary>
public static class MobileController
{
    public const int TouchButtons = 0, SteeringWheel = 2;

    public static int type
    {
        get => DriveControls.Current.controllerType;
        set => DriveControls.Current.controllerType = value;
    }
}

public enum PedalRole { Throttle, Brake, SteerLeft, SteerRight, HardBrake }

/// <summary>
/// The on-screen controls of one boot: pedals and arrow buttons that are held down with the mouse, and the
/// steering wheel. The bus controller reads them once per frame, whatever order the components run in.
/// </summary>
public sealed class DriveControls
{
    public static DriveControls Current => World.Current.Service<DriveControls>();

    public int controllerType = MobileController.TouchButtons;
    readonly List<PedalControl> pedals = new();
    readonly List<SteeringWheelControl> wheels = new();

    internal void Add(PedalControl p) { if (!pedals.Contains(p)) pedals.Add(p); }
    internal void Remove(PedalControl p) => pedals.Remove(p);
    internal void Add(SteeringWheelControl w) { if (!wheels.Contains(w)) wheels.Add(w); }
    internal void Remove(SteeringWheelControl w) => wheels.Remove(w);

    public void Read(out float throttle, out float brake, out float steer, out bool wheelHeld, out bool hardBrake)
    {
        throttle = brake = steer = 0; wheelHeld = hardBrake = false;
        for (int i = 0; i < pedals.Count; i++)
        {
            var p = pedals[i];
            if (!p.Held) continue;
            switch (p.role)
            {
                case PedalRole.Throttle: throttle = 1; break;
                case PedalRole.Brake: brake = 1; break;
                case PedalRole.SteerLeft: steer -= 1; break;
                case PedalRole.SteerRight: steer += 1; break;
                case PedalRole.HardBrake: hardBrake = true; break;
            }
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.isActiveAndEnabled) continue;
            if (w.dragging) { wheelHeld = true; steer = w.value; }
        }
        steer = Math.Clamp(steer, -1f, 1f);
    }
}

/// <summary>
/// An on-screen control that acts while the mouse (or a finger) holds it down: a pedal or an arrow. It looks
/// pressed (pushed down a little and darker, or a button drawn pressed) whenever its action is asked for,
/// by the mouse, the keys or the gamepad alike.
/// </summary>
public sealed class PedalControl : Component
{
    public PedalRole role;
    public float pressedShade = 0.68f;
    public float pressedDrop = 7f;
    Widget? widget;
    Image? image;
    Button? button;
    Color restColor;
    Vector2 restOffset;
    bool shownPressed;

    /// <summary>Held this frame: the mouse is down over the control and the control is shown.</summary>
    public bool Held
    {
        get
        {
            if (!isActiveAndEnabled || widget == null || !Input.MouseHeld) return false;
            return widget.screenRect.Contains(Input.MousePosition);
        }
    }

    /// <summary>Its action is asked for this frame: held with the mouse, or by its key or the gamepad.</summary>
    public bool Pressed
    {
        get
        {
            if (Held) return true;
            var input = World.Current.Input;
            return role switch
            {
                PedalRole.Throttle => Input.Throttle > 0,
                PedalRole.Brake => Input.Brake > 0,
                PedalRole.SteerLeft => Input.Steer < -0.2f,
                PedalRole.SteerRight => Input.Steer > 0.2f,
                PedalRole.HardBrake => Bindings.Held(DriveAction.BrakeButton),
                _ => false,
            };
        }
    }

    protected override void Awake()
    {
        widget = GetComponent<Widget>();
        image = widget as Image;
        button = widget as Button;
        if (image != null) restColor = image.color;
        if (widget != null) restOffset = widget.offset;
    }

    protected override void OnEnable() => DriveControls.Current.Add(this);
    protected override void OnDisable()
    {
        DriveControls.Current.Remove(this);
        Look(false);
    }

    protected override void Update() => Look(Pressed);

    void Look(bool pressed)
    {
        if (pressed && button != null) button.ShowPressed();
        if (pressed == shownPressed || widget == null) return;
        shownPressed = pressed;
        if (image != null) image.color = pressed ? restColor.Scale(pressedShade) : restColor;
        if (button == null) widget.offset = restOffset + new Vector2(0, pressed ? pressedDrop : 0);
    }
}

/// <summary>
/// A steering wheel dragged round with the mouse: the angle turned from where the drag began sets the steer,
/// one full turn either way being full lock. Let go and it springs back to straight. The picture is chosen
/// from pre-drawn frames of the wheel at evenly spaced angles.
/// </summary>
public sealed class SteeringWheelControl : Component
{
    public Sprite[] frames = Array.Empty<Sprite>();
    /// <summary>Degrees of wheel turn for full lock.</summary>
    public float lockDegrees = 270f;
    public float returnSpeed = 540f;   // degrees per second back to centre
    public bool dragging { get; private set; }
    /// <summary>-1 .. 1, right positive.</summary>
    public float value => Math.Clamp(angle / lockDegrees, -1f, 1f);
    float angle, grabAngle, grabMouse;
    Image? image;

    protected override void Awake() => image = GetComponent<Image>();
    protected override void OnEnable() => DriveControls.Current.Add(this);
    protected override void OnDisable() { DriveControls.Current.Remove(this); dragging = false; }

    protected override void Update()
    {
        if (image == null) return;
        var r = image.screenRect;
        var c = r.center;
        var m = Input.MousePosition;
        if (Input.MouseDown && r.Contains(m)) { dragging = true; grabAngle = angle; grabMouse = MouseAngle(c, m); }
        if (dragging && !Input.MouseHeld) dragging = false;
        if (dragging)
        {
            float now = MouseAngle(c, m);
            float d = ((now - grabMouse + 540f) % 360f) - 180f;
            // Keep winding past half a turn: move the grab point along with the hand.
            angle = Math.Clamp(grabAngle + d, -lockDegrees, lockDegrees);
            if (MathF.Abs(d) > 90f) { grabAngle = angle; grabMouse = now; }
        }
        else
        {
            float step = returnSpeed * Time.unscaledDeltaTime;
            angle = MathF.Abs(angle) <= step ? 0 : angle - MathF.Sign(angle) * step;
        }
        if (frames.Length > 0)
        {
            float turns = ((angle % 360f) + 360f) % 360f;
            int idx = (int)MathF.Round(turns / 360f * frames.Length) % frames.Length;
            image.sprite = frames[idx];
        }
    }

    /// <summary>Clockwise on screen is positive (y grows downward).</summary>
    static float MouseAngle(Vector2 c, Vector2 m) => MathF.Atan2(m.X - c.X, c.Y - m.Y) * 180f / MathF.PI;
}

/// <summary>Shows the group of on-screen controls that matches <see cref="MobileController.type"/>.</summary>
public sealed class MobileControlsSwitch : Component
{
    public GameObject? touchButtons;
    public GameObject? steeringWheel;

    protected override void Update()
    {
        int t = MobileController.type;
        if (t == MobileController.TouchButtons) { Show(touchButtons, true); Show(steeringWheel, false); }
        else if (t == MobileController.SteeringWheel) { Show(touchButtons, false); Show(steeringWheel, true); }
    }
}

/// <summary>
/// Keyboard and gamepad presses of on-screen buttons, through the button itself so its listeners run: the
/// brake button, both indicators, the hazards and reverse, by whatever keys and buttons they are bound to.
/// A hidden or disabled button does not react, as with the mouse.
/// </summary>
public sealed class ControlShortcuts : Component
{
    public Button? brakeButton;
    public Button? indicatorButton;
    public Button? rightIndicatorButton;
    public Button? hazardButton;
    public Button? reverseButton;

    protected override void Update()
    {
        // While a navigable panel is on top, Space and A belong to the interface.
        if (World.Current.Ui.Navigating) return;
        Shortcut(DriveAction.BrakeButton, brakeButton);
        Shortcut(DriveAction.LeftIndicator, indicatorButton);
        Shortcut(DriveAction.RightIndicator, rightIndicatorButton);
        Shortcut(DriveAction.Hazards, hazardButton);
        Shortcut(DriveAction.Reverse, reverseButton);
    }

    static void Shortcut(DriveAction a, Button? b) { if (b != null && Bindings.Down(a)) b.Press(); }
}
