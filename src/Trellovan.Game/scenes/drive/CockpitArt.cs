using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>The views of the drive: the chase camera's companions (top-down, the seat) and the cab drawn from the seat.</summary>
public static class CockpitArt
{
    static readonly Color Trim = Color.Hex("#1c2028");
    static readonly Color Dash = Color.Hex("#2a3039");

    /// <summary>The top-down and seat cameras, the cab and the cycle that picks among them and the chase view.</summary>
    public static ViewCycle Views(GameObject owner)
    {
        var topGo = new GameObject("top_view");
        var topCam = topGo.AddComponent<Camera>();
        topCam.priority = 4;
        topCam.fieldOfView = 55f;
        topCam.enabled = false;
        var top = topGo.AddComponent<TopDownView>();
        top.ahead = 3f;

        var seatGo = new GameObject("cockpit_view");
        var seatCam = seatGo.AddComponent<Camera>();
        seatCam.priority = 3;
        seatCam.fieldOfView = 70f;
        seatCam.nearClip = 0.1f;
        seatCam.enabled = false;
        var cockpit = seatGo.AddComponent<CockpitView>();

        var cycle = owner.AddComponent<ViewCycle>();
        cycle.top = top;
        cycle.cockpit = cockpit;
        cycle.dash = Cab();
        return cycle;
    }

    /// <summary>
    /// The mirrors: over the windscreen from the seat, and a small rear view under the buttons on the right
    /// behind the bus. Each is a frame on the screen and a camera at the bus that looks back into it.
    /// </summary>
    public static void Mirrors(GameObject dash, GameObject drivingControls)
    {
        var inside = Frame(dash, "rear_mirror", Anchor.Top, new(0, 92), new(560, 130));
        // Under the HUD's pills it would lie across (a level's own pill at the top, a larger interface).
        var hud = new List<Widget>();
        (drivingControls.transform.parent ?? drivingControls.transform).gameObject.GetComponentsInChildren(hud);
        inside.gameObject.AddComponent<KeepBelow>().above = hud.Where(w => w.gameObject.name is "level_pill" or "coin_pill" or "par_pill" or "countdown_pill" or "fuel_gauge").ToArray();
        Mount("rear_mirror_view", inside, new Vector3(0, 2.4f, -3.5f), DriveView.Cockpit, fov: 40f, far: 90f);
        var behind = Frame(drivingControls, "rear_view", Anchor.TopRight, new(-36, 372), new(420, 120));
        Mount("rear_view_camera", behind, new Vector3(0, 3.2f, -6.5f), DriveView.Chase, fov: 50f, far: 70f);
    }

    /// <summary>The mirror's glass is its camera's picture; the frame draws only a rim over its edge.</summary>
    static Panel Frame(GameObject parent, string name, Anchor anchor, Vector2 at, Vector2 size)
    {
        var p = Panel(parent, name, anchor, at, size, Color.Clear, 14);
        p.catchesClicks = false;
        p.border = Color.Hex("#0b0e13");
        return p;
    }

    static void Mount(string name, Widget frame, Vector3 at, DriveView view, float fov, float far)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.farClip = far;
        cam.nearClip = 0.2f;
        cam.mirrorFrame = frame;
        cam.mirrorResolution = 0.5f;
        cam.mirrorEvery = 2;
        cam.enabled = false;
        var m = go.AddComponent<MirrorMount>();
        m.at = at; m.view = view; m.pitchDeg = 8f;
        frame.gameObject.SetActive(false);
    }

    /// <summary>The VIEW button of the driving controls: the next view, as the camera key does; it names that key.</summary>
    public static void ViewButton(GameObject drivingControls, ViewCycle cycle)
    {
        var b = Button(drivingControls, "view_btn", "VIEW", Anchor.TopRight, new(-36, 262), new(274, 80), cycle.Next, Color.Hex("#2d3a55"), 30);
        var caption = b.gameObject.AddComponent<KeyCaption>();
        caption.label = b.GetChild(0).gameObject.GetComponent<Label>();
        caption.word = "VIEW";
        caption.action = DriveAction.Camera;
        caption.Refresh();
    }

    /// <summary>Roof, pillars and dashboard round the windscreen, the wheel on the driver's side and the dials.</summary>
    static GameObject Cab()
    {
        var canvas = Canvas("cockpit_dash", 5);
        // Scenery round the view, not interface: it keeps to the window whatever size the interface is.
        canvas.GetComponent<Canvas>()!.fitsWindowOnly = true;
        // Pictures, not panels: the cab is scenery, nothing to read out or to click.
        Image(canvas, "cab_roof", Anchor.Top, new(0, -30), new(FullWidth, 110), null, Trim);
        Image(canvas, "cab_pillar_left", Anchor.Left, new(-70, 0), new(150, 1400), null, Trim);
        Image(canvas, "cab_pillar_right", Anchor.Right, new(70, 0), new(150, 1400), null, Trim);
        Image(canvas, "cab_dash", Anchor.Bottom, new(0, 0), new(FullWidth, 230), null, Dash);
        Image(canvas, "cab_dash_lip", Anchor.Bottom, new(0, -220), new(FullWidth, 16), null, Color.Hex("#3b4350"));

        var holder = Image(canvas, "cab_wheel_holder", Anchor.Bottom, new(-430, 0), new(520, 420), null, Color.Clear);
        // The dials sit behind the wheel, over its rim.
        var cluster = Image(holder.gameObject, "cab_cluster", Anchor.Top, new(0, 0), new(400, 130), null, Color.Hex("#10141b"), 36);
        var readout = Label(cluster.gameObject, "cab_speed", "0", Anchor.Left, new(14, -6), new(170, 100), 72, Color.White, TextAlign.Right);
        Label(cluster.gameObject, "cab_speed_unit", "km/h", Anchor.Left, new(190, 28), new(90, 40), 26, Color.Hex("#b8c2d6"), TextAlign.Left);
        Image(cluster.gameObject, "cab_fuel_icon", Anchor.Right, new(-96, -26), new(44, 44), DriveArt.FuelPump);
        var track = Image(cluster.gameObject, "cab_fuel_track", Anchor.Right, new(-20, 26), new(120, 22), null, new Color(1, 1, 1, 0.14f), 11);
        var fuel = Image(track.gameObject, "cab_fuel", Anchor.Stretch, new(3, 3), Vector2.Zero, null, Color.Hex("#48bb78"), 8);
        fuel.fillAmount = 1f;
        var wheel = Image(holder.gameObject, "cab_wheel", Anchor.Bottom, new(0, 250), new(520, 520), DriveArt.WheelFrames[0]);

        var d = canvas.AddComponent<CockpitDash>();
        d.wheel = wheel; d.wheelFrames = DriveArt.WheelFrames; d.speed = readout; d.fuel = fuel; d.wheelHolder = holder;
        canvas.SetActive(false);
        return canvas;
    }
}
