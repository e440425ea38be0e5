using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>The speedometer: km/h and the gear, re-written only when the shown value changes.</summary>
public sealed class SpeedReadout : Component
{
    public Label speedLabel;
    public Label gearLabel;
    int shownSpeed = -1, shownGear;

    protected override void Update()
    {
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (bus == null) return;
        int kmh = (int)MathF.Round(MathF.Abs(bus.speedKmh));
        if (kmh != shownSpeed) { shownSpeed = kmh; speedLabel.text = kmh.ToString(Platform.Culture); }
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
    float shownFor;
    bool done;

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
    public float ahead = 9f;

    protected override void OnEnable()
    {
        var cam = World.Current.Render.ActiveCamera;
        if (cam != null) transform.position = cam.transform.position + cam.transform.forward * ahead + Vector3.UnitY * 2f;
        var list = new List<ParticleSystem>();
        gameObject.GetComponentsInChildren(list);
        foreach (var ps in list) ps.Play();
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
    static void Released() { if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.reverse?.Stop(); }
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
        foreach (var b in buttons) if (b != null && b.gameObject.ActiveSelf) shown++;
        float x = -(shown - 1) * spacing / 2f;
        foreach (var b in buttons)
        {
            if (b == null || !b.gameObject.ActiveSelf) continue;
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
