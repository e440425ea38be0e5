using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>The cab seen from the seat: the wheel turns with the bus's wheels, the dials read the speed and the tank.</summary>
public sealed class CockpitDash : Component
{
    public Image wheel = null!;
    public Sprite[] wheelFrames = Array.Empty<Sprite>();
    public Label speed = null!;
    public Image fuel = null!;
    /// <summary>Turns of the wheel from lock to lock, in degrees.</summary>
    public float lockToLockDeg = 540f;
    public Image wheelHolder = null!;
    public float wheelOffsetX = 430f;
    int shownSpeed = -1, shownFrame = -1, shownSide;
    OnScreenControls? controls;
    int lookAgain;
    readonly string[] readings = new string[400];

    protected override void Update()
    {
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (bus == null) return;
        int side = Preferences.GetInt(PrefKeys.Driver, 1) == 2 ? 1 : -1; // on the screen: left driver, wheel to the left
        // The on-screen wheel, pedals and buttons take the bottom corners: the cab's own wheel and dials step
        // aside rather than lie under them (the speed still reads on the speedometer below).
        // (They wake with the driving controls, after the opening cards.)
        if (!IsAlive(controls) && lookAgain-- <= 0) { lookAgain = 5; controls = FindComponent<OnScreenControls>(); }
        bool clear = !IsAlive(controls) || !controls!.Full;
        if (wheelHolder.gameObject.activeSelf != clear) wheelHolder.gameObject.SetActive(clear);
        if (side != shownSide) { shownSide = side; wheelHolder.offset = new System.Numerics.Vector2(side * wheelOffsetX, wheelHolder.offset.Y); }
        int kmh = Math.Clamp((int)MathF.Round(MathF.Abs(bus.speedKmh)), 0, readings.Length - 1);
        if (kmh != shownSpeed) { shownSpeed = kmh; speed.text = readings[kmh] ??= kmh.ToString(Platform.Culture); }
        var gm = Gamemanger.instance;
        if (IsAlive(gm) && gm!.hud.fu_im != null) fuel.fillAmount = gm.hud.fu_im.fillAmount;
        if (wheelFrames.Length == 0) return;
        float k = bus.maxSteerDeg > 0 ? bus.steerAngleDeg / bus.maxSteerDeg : 0;
        float turns = k * lockToLockDeg / 2; // steering right turns the wheel clockwise
        int n = wheelFrames.Length;
        int frame = ((int)MathF.Round(turns / 360f * n) % n + n) % n;
        if (frame != shownFrame) { shownFrame = frame; wheel.sprite = wheelFrames[frame]; }
    }
}
