using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>
/// The bus's left indicator: switched on and off by the indicator control, blinking while on (in real time,
/// so it blinks at its usual pace in slow motion too) on lamps at the bus's left front and rear corners. It
/// cancels itself once the bus has turned left through most of a corner and straightened up, as a real one
/// does, or after <see cref="cancelAfterSeconds"/>.
/// </summary>
public sealed class TurnSignal : Component
{
    public float period = 0.7f;
    public float cancelAfterSeconds = 25f;
    /// <summary>Lamps shown while lit; made from the bus's box when none are given.</summary>
    public GameObject[] lamps = Array.Empty<GameObject>();

    public bool on { get; private set; }
    /// <summary>On and in the lit half of its blink.</summary>
    public bool lit { get; private set; }
    float onFor, turned, lastYaw;
    BusController? bus;

    static Mesh? lampMesh;

    public void Toggle() { if (on) Off(); else On(); }

    public void On()
    {
        on = true; onFor = 0; turned = 0; lastYaw = transform.yaw;
    }

    public void Off() { on = false; onFor = 0; }

    protected internal override void Awake() => bus = GetComponent<BusController>();

    protected internal override void Start()
    {
        if (lamps.Length > 0) return;
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        lampMesh ??= LampMesh();
        float x = box.size.X / 2 + 0.02f, z = box.size.Z / 2 - 0.15f, y = box.center.Y - box.size.Y * 0.28f;
        // Left is +x when the bus faces +z (its right is -x).
        lamps = new[] { Lamp("indicator_front", new Vector3(x, y, z)), Lamp("indicator_rear", new Vector3(x, y, -z)) };
    }

    GameObject Lamp(string name, Vector3 at)
    {
        var go = new GameObject(name, transform);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = lampMesh;
        r.emissive = true;
        go.SetActive(false);
        return go;
    }

    static Mesh LampMesh()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.16f, 0.3f, 0.42f), Color.Hex("#ffb020"));
        return b.Build("indicator_lamp");
    }

    protected internal override void Update()
    {
        if (on)
        {
            onFor += Time.unscaledDeltaTime;
            float yaw = transform.yaw;
            float d = ((yaw - lastYaw + 540f) % 360f) - 180f;
            lastYaw = yaw;
            turned += d; // a left turn raises the yaw (toward +x from +z)
            bool straight = bus == null || MathF.Abs(bus.steerInput) < 0.2f;
            if ((turned > 55f && straight) || onFor > cancelAfterSeconds) Off();
        }
        bool now = on && (onFor % period) < period * 0.55f;
        if (now != lit) lit = now;
        for (int i = 0; i < lamps.Length; i++)
            if (lamps[i] != null && lamps[i].ActiveSelf != now) lamps[i].SetActive(now);
    }
}
