using System.Numerics;

namespace Trellovan.Engine.Packages.Vehicle;

/// <summary>What the bus's indicators show.</summary>
public enum SignalState { Off, Left, Right, Hazards }

/// <summary>
/// The bus's indicators: left, right, or both as hazard lights, blinking while on (in real time, so at their
/// usual pace in slow motion too) on lamps at the bus's front and rear corners, with a tick at each change of
/// the lamps. A side cancels itself once the bus has turned that way through most of a corner and straightened
/// up, as a real one does, or after <see cref="cancelAfterSeconds"/>; the hazards stay until switched off.
/// While the hazards blink a side press is not lost: it is what shows once they are off.
/// </summary>
public sealed class TurnSignal : Component
{
    public float period = 0.7f;
    public float cancelAfterSeconds = 25f;
    /// <summary>Left lamps (and right ones) shown while lit; made from the bus's box when none are given.</summary>
    public GameObject[] lamps = Array.Empty<GameObject>();
    public GameObject[] rightLamps = Array.Empty<GameObject>();
    /// <summary>Ticks as the lamps come on and go out; quiet when empty.</summary>
    public AudioSource? ticker;
    public AudioClip? tickOn, tickOff;

    public SignalState state { get; private set; }
    SignalState side; // the side indicator under the hazards
    /// <summary>Signalling a left turn (the hazards are no signal to turn).</summary>
    public bool on => state == SignalState.Left;
    /// <summary>The left lamps blink: the left indicator or the hazards.</summary>
    public bool leftOn => state is SignalState.Left or SignalState.Hazards;
    public bool rightOn => state is SignalState.Right or SignalState.Hazards;
    public bool hazards => state == SignalState.Hazards;
    /// <summary>On and in the lit half of its blink.</summary>
    public bool lit { get; private set; }
    /// <summary>Ticks heard so far.</summary>
    public int ticks { get; private set; }
    float onFor, turned, lastYaw;
    BusController? bus;

    static Mesh? lampMesh;
    static readonly object meshGate = new();

    public void Toggle() => Side(SignalState.Left, toggle: true);
    public void ToggleRight() => Side(SignalState.Right, toggle: true);
    /// <summary>The left indicator on, whatever it showed.</summary>
    public void On() => Side(SignalState.Left, toggle: false);

    public void ToggleHazards()
    {
        if (state == SignalState.Hazards) { state = side; side = SignalState.Off; Restart(); }
        else { side = state; state = SignalState.Hazards; Restart(); }
    }

    public void Off() { state = SignalState.Off; side = SignalState.Off; onFor = 0; }

    void Side(SignalState which, bool toggle)
    {
        if (state == SignalState.Hazards)
        {
            side = toggle && side == which ? SignalState.Off : which;
            return;
        }
        state = toggle && state == which ? SignalState.Off : which;
        Restart();
    }

    void Restart() { onFor = 0; turned = 0; lastYaw = transform.yaw; }

    protected override void Awake() => bus = GetComponent<BusController>();

    protected override void Start()
    {
        if (lamps.Length > 0) return;
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        lock (meshGate) lampMesh ??= LampMesh();
        float x = box.size.X / 2 + 0.02f, z = box.size.Z / 2 - 0.15f, y = box.center.Y - box.size.Y * 0.28f;
        // Left is +x when the bus faces +z (its right is -x).
        lamps = new[] { Lamp("indicator_front", new Vector3(x, y, z)), Lamp("indicator_rear", new Vector3(x, y, -z)) };
        rightLamps = new[] { Lamp("indicator_front_right", new Vector3(-x, y, z)), Lamp("indicator_rear_right", new Vector3(-x, y, -z)) };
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

    protected override void Update()
    {
        // Paused, the lamps hold as they are and the time-out waits (its seconds are real ones, so that slow
        // motion does not slow the blink).
        if (Time.timeScale <= 0) return;
        if (state != SignalState.Off)
        {
            onFor += Time.unscaledDeltaTime;
            float yaw = transform.yaw;
            float d = ((yaw - lastYaw + 540f) % 360f) - 180f;
            lastYaw = yaw;
            turned += d; // a left turn raises the yaw (toward +x from +z)
            bool straight = bus == null || MathF.Abs(bus.steerInput) < 0.2f;
            if (state == SignalState.Left && ((turned > 55f && straight) || onFor > cancelAfterSeconds)) Off();
            else if (state == SignalState.Right && ((turned < -55f && straight) || onFor > cancelAfterSeconds)) Off();
        }
        bool now = state != SignalState.Off && (onFor % period) < period * 0.55f;
        if (now != lit)
        {
            lit = now;
            ticks++;
            var clip = now ? tickOn : tickOff;
            if (ticker != null && IsAlive(ticker) && clip != null) ticker.PlayOneShot(clip, now ? 1f : 0.8f);
        }
        Show(lamps, now && leftOn);
        Show(rightLamps, now && rightOn);
    }

    static void Show(GameObject[] set, bool lit)
    {
        for (int i = 0; i < set.Length; i++)
            if (set[i] != null && set[i].activeSelf != lit) set[i].SetActive(lit);
    }
}
