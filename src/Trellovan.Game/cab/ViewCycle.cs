using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>The driving views, in the order the camera key steps through them.</summary>
public enum DriveView { Chase = 1, Top = 2, Cockpit = 3 }

/// <summary>
/// The driver's choice of view: the chase view behind the bus, the top-down view for tight places, the
/// cockpit from the driver's seat. V (or its pad button, or a VIEW button) steps through them while driving;
/// the choice is kept ("camera") and the next drive starts with it. The finish and station cameras still take
/// over for their moments, whatever the view. The seat is on the side the driver setting names.
/// </summary>
public sealed class ViewCycle : Component
{
    static readonly PerWorld<ViewCycle?> published = new();
    public static ViewCycle? instance { get => published.Value; set => published.Value = value; }

    public const string PrefKey = "camera";

    public CockpitView? cockpit;
    public TopDownView? top;
    /// <summary>The cab drawn over the view from the seat: shown only then.</summary>
    public GameObject? dash;

    public DriveView current { get; private set; } = DriveView.Chase;
    int seatSide;
    GameObject? hiddenDriver;

    public static DriveView Stored()
    {
        int v = Preferences.GetInt(PrefKey, 1);
        return Enum.IsDefined((DriveView)v) ? (DriveView)v : DriveView.Chase;
    }

    public static string Word(DriveView v) => v switch { DriveView.Cockpit => "cockpit", DriveView.Top => "top", _ => "chase" };

    public static DriveView? Named(string word) => word switch
    {
        "chase" => DriveView.Chase,
        "cockpit" => DriveView.Cockpit,
        "top" => DriveView.Top,
        _ => null,
    };

    protected override void Awake()
    {
        instance = this;
        current = Stored();
    }

    public void Next() => Show(current == DriveView.Cockpit ? DriveView.Chase : current + 1);

    public void Show(DriveView v)
    {
        current = v;
        Preferences.SetInt(PrefKey, (int)v);
    }

    protected override void Update()
    {
        var gm = Gamemanger.instance;
        bool driving = IsAlive(gm) && !gm!.isGamePause && gm.hud.drv_canvas != null && gm.hud.drv_canvas.activeInHierarchy;
        if (driving && Bindings.Down(DriveAction.Camera)) Next();
    }

    protected override void LateUpdate()
    {
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (top != null) top.on = current == DriveView.Top;
        if (cockpit != null)
        {
            cockpit.on = current == DriveView.Cockpit;
            if (bus != null) Seat(bus);
        }
        var shown = World.Current.Render.ActiveCamera;
        bool fromSeat = cockpit != null && shown != null && ReferenceEquals(shown.gameObject, cockpit.gameObject);
        if (dash != null && dash.activeSelf != fromSeat) dash.SetActive(fromSeat);
        HideDriver(fromSeat ? bus : null);
    }

    /// <summary>Whether the camera drawing now is this cycle's own view (not the finish's or a station's).</summary>
    public bool Draws(Camera drawn) => current switch
    {
        DriveView.Cockpit => cockpit != null && ReferenceEquals(drawn.gameObject, cockpit.gameObject),
        DriveView.Top => top != null && ReferenceEquals(drawn.gameObject, top.gameObject),
        _ => drawn.GetComponent<ChaseCamera>() != null,
    };

    /// <summary>The seat (and the driver in it) on the side the setting names: 1 left, 2 right.</summary>
    void Seat(BusController bus)
    {
        int side = Preferences.GetInt(PrefKeys.Driver, 1) == 2 ? -1 : 1; // the bus's left is +x
        if (side == seatSide && cockpit!.target == bus.transform) return;
        seatSide = side;
        cockpit!.target = bus.transform;
        var box = bus.GetComponent<BoxCollider>();
        float w = box != null ? box.size.X : 2.5f, len = box != null ? box.size.Z : 12f, h = box != null ? box.size.Y : 3.2f;
        cockpit.seat = new Vector3(side * (w / 2 - 0.85f), MathF.Min(h - 1.1f, 2.1f), len / 2 - 0.45f);
        var driver = Driver(bus);
        if (driver != null) { var p = driver.transform.localPosition; driver.transform.localPosition = new Vector3(side * MathF.Abs(p.X), p.Y, p.Z); }
    }

    static GameObject? Driver(BusController bus)
    {
        foreach (var c in bus.transform.Children) if (c.gameObject.name == "driver") return c.gameObject;
        return null;
    }

    /// <summary>From the seat the driver's own figure would fill the view.</summary>
    void HideDriver(BusController? bus)
    {
        var want = bus != null ? Driver(bus) : null;
        if (ReferenceEquals(want, hiddenDriver)) return;
        if (hiddenDriver != null && IsAlive(hiddenDriver)) hiddenDriver.SetActive(true);
        hiddenDriver = want;
        hiddenDriver?.SetActive(false);
    }
}
