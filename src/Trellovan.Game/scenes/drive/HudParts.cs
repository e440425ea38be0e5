using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>The speedometer: km/h and the gear, re-written only when the shown value changes.</summary>
public sealed class SpeedReadout : Component
{
    public Label speedLabel = null!;
    public Label gearLabel = null!;
    int shownSpeed = -1, shownGear;
    // Every reading the dial can show, written once: a changing speed then makes no new text each frame.
    const int MaxShown = 400;
    string[]? readings;

    protected override void Start()
    {
        readings = new string[MaxShown];
        for (int i = 0; i < MaxShown; i++) readings[i] = i.ToString(Platform.Culture);
    }

    protected override void Update()
    {
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (bus == null) return;
        int kmh = (int)MathF.Round(MathF.Abs(bus.speedKmh));
        if (kmh != shownSpeed) { shownSpeed = kmh; speedLabel.text = readings != null && kmh < MaxShown ? readings[kmh] : kmh.ToString(Platform.Culture); }
        if (bus.gear != shownGear)
        {
            shownGear = bus.gear;
            gearLabel.text = bus.gear < 0 ? "R" : "D";
            gearLabel.color = bus.gear < 0 ? Color.Hex("#ff6b6b") : Color.Hex("#7CFC00");
        }
    }
}

/// <summary>The keys, shown the first time the driving controls appear and gone after a while.</summary>
public sealed class KeyHint : Component
{
    public float seconds = 12f;
    /// <summary>Its three lines, written again from the player's keys each time it shows (keys changed in a pause).</summary>
    public Label?[] lines = Array.Empty<Label?>();
    float shownFor;
    bool done;

    protected override void OnEnable()
    {
        if (lines.Length > 0 && lines[0] != null) lines[0]!.text = DriveUi.KeyHintLine1;
        if (lines.Length > 1 && lines[1] != null) lines[1]!.text = DriveUi.KeyHintLine2;
        if (lines.Length > 2 && lines[2] != null) lines[2]!.text = DriveUi.KeyHintLine3;
    }

    protected override void Update()
    {
        if (done) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= seconds) { done = true; gameObject.SetActive(false); }
    }
}

/// <summary>Confetti in front of whatever camera draws, started each time the object is shown.</summary>
public sealed class Celebration : Component
{
    public float ahead = 8f;
    /// <summary>Below the view's centre: the bursts rise into the picture and fall through it.</summary>
    public float lift = -1.5f;
    readonly List<ParticleSystem> bursts = new(8);

    protected override void OnEnable()
    {
        var cam = World.Current.Render.ActiveCamera;
        if (cam != null) transform.position = cam.transform.position + cam.transform.forward * ahead + Vector3.UnitY * lift;
        bursts.Clear();
        gameObject.GetComponentsInChildren(bursts);
        foreach (var ps in bursts) ps.Play();
    }
}

/// <summary>Ties the bus's reverse gear to the scene's reversing sound.</summary>
public sealed class ReverseBeeper : Component
{
    BusController? bus;

    protected override void Awake() => bus = GetComponent<BusController>();

    protected override void OnEnable()
    {
        if (bus == null) return;
        bus.ReverseEngaged += Engaged;
        bus.DriveEngaged += Released;
    }

    protected override void OnDisable()
    {
        if (bus == null) return;
        bus.ReverseEngaged -= Engaged;
        bus.DriveEngaged -= Released;
    }

    static void Engaged() { if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.reverse_sound(); }
    static void Released() { if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.sounds.reverse?.Stop(); }
}

/// <summary>A gentle bob for the coin pile while the reward counts up.</summary>
public sealed class Bob : Component
{
    public float amplitude = 10f, rate = 3f;
    Widget? w;
    Vector2 rest;
    float t;

    protected override void Awake() { w = GetComponent<Widget>(); if (w != null) rest = w.offset; }

    protected override void Update()
    {
        if (w == null) return;
        t += Time.unscaledDeltaTime;
        w.offset = rest + new Vector2(0, MathF.Sin(t * rate) * amplitude);
    }
}

/// <summary>Keeps a row of buttons centred on its panel, whichever of them are shown.</summary>
public sealed class ButtonRow : Component
{
    public Button[] buttons = Array.Empty<Button>();
    public float spacing = 300f;
    public float y = -40f;

    protected override void LateUpdate()
    {
        int shown = 0;
        foreach (var b in buttons) if (b != null && b.gameObject.activeSelf) shown++;
        float x = -(shown - 1) * spacing / 2f;
        foreach (var b in buttons)
        {
            if (b == null || !b.gameObject.activeSelf) continue;
            var at = new Vector2(x, y);
            if (b.offset != at) b.offset = at;
            x += spacing;
        }
    }
}

/// <summary>The finish camera's slow orbit round the bus, always looking at it; each showing starts where the camera was placed.</summary>
public sealed class FinishOrbit : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 6f;
    /// <summary>The point looked at, in the bus's own space.</summary>
    public Vector3 pivot;
    Vector3 home;
    bool placed;
    float angle;

    protected override void OnEnable()
    {
        if (!placed) { home = transform.localPosition; placed = true; }
        angle = 0;
        Place();
    }

    protected override void LateUpdate()
    {
        angle += speed * Time.deltaTime;
        Place();
    }

    void Place()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        var local = pivot + Vector3.Transform(home - pivot, turn);
        var d = pivot - local;
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Math.Clamp(d.Y / Math.Max(d.Length(), 1e-3f), -1f, 1f));
        transform.localPosition = local;
        transform.localRotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}

/// <summary>An indicator button blinks with its side of the bus's indicators: bright while lit, a softer glow between blinks, plain when off.</summary>
public sealed class IndicatorLamp : Component
{
    public Button? button;
    public Image? icon;
    public SignalState side = SignalState.Left;
    public Color litButton = Color.Hex("#3fa34d"), onButton = Color.Hex("#24542c");
    Color offButton, offIcon;
    TurnSignal? signal;
    BusController? signalOf;
    int shown = -1;

    protected override void Awake()
    {
        if (button != null) offButton = button.color;
        if (icon != null) offIcon = icon.color;
    }

    bool On(TurnSignal s) => side switch
    {
        SignalState.Left => s.leftOn,
        SignalState.Right => s.rightOn,
        _ => s.hazards,
    };

    protected override void Update()
    {
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (!ReferenceEquals(bus, signalOf)) { signalOf = bus; signal = bus?.GetComponent<TurnSignal>(); }
        int state = signal == null || !On(signal) ? 0 : signal.lit ? 2 : 1;
        if (state == shown) return;
        shown = state;
        if (button != null) button.color = state == 2 ? litButton : state == 1 ? onButton : offButton;
        if (icon != null) icon.color = state == 2 ? Color.White : state == 1 ? offIcon.Scale(0.8f) : offIcon.WithAlpha(0.75f);
    }
}

/// <summary>
/// On the way to the stop sign's white line, which the bus's own roof hides from the chase view in the last
/// metres: how far the nose still is from it, then "Stop here" where a stop counts.
/// </summary>
public sealed class StopLineHint : Component
{
    public GameObject? card;
    public Label? text;
    /// <summary>A note that has the same place and goes first while it shows (the kerb's).</summary>
    public GameObject? yieldTo;
    /// <summary>From how far before the line the distance shows, m.</summary>
    public const float From = 30f;
    public const string StopHere = "Stop here";
    static readonly string[] Metres = Enumerable.Range(0, (int)From + 2).Select(m => $"White line in {m} m").ToArray();
    int shown = int.MinValue;

    // After the bus has had its frame: the hint goes in the frame the stop is made.
    protected override void LateUpdate()
    {
        var pm = Playermanger.instance;
        float d = pm != null && IsAlive(pm) ? pm.StopLineAhead : float.NaN;
        bool show = d < From && d > -Playermanger.StopOver && yieldTo is not { activeSelf: true };
        if (card != null && card.activeSelf != show) card.SetActive(show);
        if (!show || text == null) { shown = int.MinValue; return; }
        int k = d < Playermanger.StopShort ? -1 : Math.Clamp((int)MathF.Ceiling(d), 0, Metres.Length - 1);
        if (k == shown) return;
        shown = k;
        text.text = k < 0 ? StopHere : Metres[k];
        text.color = k < 0 ? Color.Hex("#7CFC00") : Color.White;
    }
}

/// <summary>
/// The tank running low shows on the gauge itself: amber from a third left, red and blinking in the last part,
/// so the empty tank does not come as a surprise to a player watching the road.
/// </summary>
public sealed class FuelLow : Component
{
    public Image? bar;
    public Panel? pill;
    public const float Amber = 0.3f, Red = 0.15f;
    static readonly Color Full = Color.Hex("#48bb78"), Warn = Color.Hex("#f0a020"), Empty = Color.Hex("#e5484d");
    Color pillBorder;

    // The pill is handed over after the component is added, so its own border is read once the scene starts.
    protected override void Start() { if (pill != null) pillBorder = pill.border; }

    protected override void LateUpdate()
    {
        if (bar == null) return;
        float f = bar.fillAmount;
        bool blink = f < Red && f > 0 && MathF.Sin(Time.unscaledTime * MathF.Tau * 2f) > 0;
        bar.color = f < Red ? (blink ? Empty.Scale(0.6f) : Empty) : f < Amber ? Warn : Full;
        if (pill != null) pill.border = f < Red ? (blink ? Empty : pillBorder) : pillBorder;
    }
}

/// <summary>
/// A wheel met a kerb: said at once, for a moment, because the kerbs met are counted against the level's stars
/// and a player who only hears of them on the completion panel cannot tell which corner it was.
/// </summary>
public sealed class KerbCue : Component
{
    public GameObject? card;
    public float seconds = 1.6f;
    int seen;
    float shownFor = -1;

    protected override void OnEnable()
    {
        seen = IsAlive(Gamemanger.instance) ? Gamemanger.instance!.tally.KerbHits : 0;
        shownFor = -1;
        if (card != null) card.SetActive(false);
    }

    protected override void LateUpdate()
    {
        int now = IsAlive(Gamemanger.instance) ? Gamemanger.instance!.tally.KerbHits : 0;
        if (now < seen) seen = now; // a fresh start of the level
        if (now > seen) { seen = now; shownFor = 0; card?.SetActive(true); return; }
        if (shownFor < 0) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= seconds) { shownFor = -1; card?.SetActive(false); }
    }
}

/// <summary>
/// Shown while the brake is kept held at a standstill on its way to reverse (or the throttle on its way back
/// to drive): what is happening, and a bar that fills until the gear swaps.
/// </summary>
public sealed class GearSwapHint : Component
{
    public GameObject? card;
    public Label? text;
    public Image? bar;
    int shownGear;

    protected override void Update()
    {
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        float k = bus == null || bus.rigid.isKinematic ? 0 : bus.reverseHold01;
        bool show = k > 0;
        if (card != null && card.activeSelf != show) card.SetActive(show);
        if (!show || bus == null) return;
        if (bar != null) bar.fillAmount = k;
        if (text != null && bus.gear != shownGear)
        {
            shownGear = bus.gear;
            text.text = bus.gear > 0 ? "Keep holding S to reverse" : "Keep holding W to drive";
        }
    }
}

/// <summary>
/// Keeps the HUD's top rows clear of a banner at the top of the screen: beside it where the row fits,
/// moved down below it where the window is too narrow for that. The rows move as one, so they keep their order.
/// </summary>
public sealed class TopRowRoom : Component
{
    /// <summary>Pixels kept free between the banner (with its drawn background) and the HUD.</summary>
    public float margin = 8f;
    public Widget[] row = Array.Empty<Widget>();
    Vector2[] rest = Array.Empty<Vector2>();
    float shift;
    TopBannerBand banner;

    string[] names = Array.Empty<string>();

    /// <summary>Adds the component to the canvas for the named widgets under it, looked up when the scene starts
    /// (parts of the HUD built after the canvas count too; a name not found is left out).</summary>
    public static TopRowRoom For(GameObject canvas, params string[] names)
    {
        var room = canvas.AddComponent<TopRowRoom>();
        room.names = names;
        return room;
    }

    protected override void Start()
    {
        var all = new List<Widget>();
        gameObject.GetComponentsInChildren(all);
        row = names.Select(n => all.FirstOrDefault(w => w.gameObject.name == n)).Where(w => w != null).Select(w => w!).ToArray();
        rest = row.Select(w => w.offset).ToArray();
    }

    protected override void LateUpdate()
    {
        var world = World.Current;
        int sw = world.Host.ScreenWidth, sh = world.Host.ScreenHeight;
        if (row.Length == 0) return;
        var found = banner.Find(sw);
        // A larger interface grows only as far as the HUD still fits under the banner.
        if (GetComponent<Canvas>() is Canvas canvas) canvas.bandAbove = found is Rect over ? over.yMax + margin : 0;
        float scale = world.Ui.ScaleOf(row[0]);
        float want = 0;
        if (found is Rect band)
        {
            bool clear = true;
            for (int i = 0; i < row.Length && clear; i++) clear = !Near(Place(row[i], rest[i], sw, scale), band);
            if (!clear)
            {
                float top = float.MaxValue;
                for (int i = 0; i < rest.Length; i++) top = MathF.Min(top, rest[i].Y);
                want = MathF.Max(0, (band.yMax + margin) / scale - top);
            }
        }
        if (want == shift) return;
        shift = want;
        for (int i = 0; i < row.Length; i++) row[i].offset = rest[i] + new Vector2(0, shift);
    }

    /// <summary>A widget's rectangle with the given offset, anchored at a top corner of the screen.</summary>
    static Rect Place(Widget wd, Vector2 offset, int sw, float scale)
    {
        float w = wd.size.X * scale, h = wd.size.Y * scale;
        float x = wd.anchor == Anchor.TopRight ? sw - w + offset.X * scale : offset.X * scale;
        return new Rect(x, offset.Y * scale, w, h);
    }

    bool Near(Rect a, Rect b) =>
        a.x < b.xMax + margin && b.x < a.xMax + margin && a.y < b.yMax + margin && b.y < a.yMax + margin;
}

/// <summary>
/// Moves a widget of the top row down by a step while the HUD's frame (in reference units) is narrower than the row
/// needs beside it: a larger interface scale, or a window narrower than 16:9, then keeps it clear of the pills.
/// </summary>
public sealed class DropWhenNarrow : Component
{
    /// <summary>Reference width under which the widget moves down, and by how much.</summary>
    public float wide, drop;
    Widget? self;
    Vector2 rest;

    protected override void Awake() { self = GetComponent<Widget>(); if (self != null) rest = self.offset; }

    protected override void LateUpdate()
    {
        if (self == null) return;
        var world = World.Current;
        float scale = world.Ui.ScaleOf(self);
        if (scale <= 0 || world.Host.ScreenWidth <= 0) return;
        bool narrow = world.Host.ScreenWidth / scale < wide;
        self.offset = narrow ? rest + new Vector2(0, drop) : rest;
    }
}

/// <summary>
/// Keeps a widget hung from the top of its canvas below the widgets of the HUD's top row it would lie across (the
/// cab's mirror under the level and task pills), whatever size the interface draws each of them at.
/// </summary>
public sealed class KeepBelow : Component
{
    public Widget[] above = Array.Empty<Widget>();
    /// <summary>Pixels kept between them.</summary>
    public float gap = 10f;
    Widget? self;
    Vector2 rest;

    protected override void Awake() { self = GetComponent<Widget>(); if (self != null) rest = self.offset; }

    protected override void LateUpdate()
    {
        if (self == null) return;
        float s = World.Current.Ui.ScaleOf(self);
        if (s <= 0) return;
        var me = self.screenRect;
        float top = rest.Y * s;
        foreach (var a in above)
        {
            if (!IsAlive(a) || !a.isActiveAndEnabled) continue;
            var r = a.screenRect;
            if (r.x < me.xMax && me.x < r.xMax) top = MathF.Max(top, r.yMax + gap);
        }
        self.offset = new Vector2(rest.X, top / s);
    }
}
