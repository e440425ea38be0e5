using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// A mirror on the player's bus: its camera sits at <see cref="at"/> in the bus's own space and looks back
/// along it. It is on while its frame shows, the view it belongs to is the one drawn, and mirrors are on in
/// the settings ("mirrors": 1 on, 2 off).
/// </summary>
public sealed class MirrorMount : Component
{
    public const string PrefKey = "mirrors";
    public Vector3 at = new(0, 2.6f, 5f);
    /// <summary>Turned from straight back, degrees (toward the bus's left when positive).</summary>
    public float yawDeg;
    public float pitchDeg = 4f;
    /// <summary>The driving view this mirror belongs to.</summary>
    public DriveView view = DriveView.Chase;
    Camera? cam;

    public static bool On => Preferences.GetInt(PrefKey, 1) != 2;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        var cycle = ViewCycle.instance;
        var drawn = World.Current.Render.ActiveCamera;
        bool viewShown = IsAlive(cycle) && cycle!.current == view && drawn != null && cycle.Draws(drawn);
        bool show = bus != null && On && viewShown;
        var frame = cam?.mirrorFrame;
        if (frame != null && frame.gameObject.activeSelf != show) frame.gameObject.SetActive(show);
        if (cam != null && cam.enabled != show) cam.enabled = show;
        if (!show) return;
        var t = bus!.transform;
        transform.position = t.TransformPoint(at);
        transform.rotation = t.rotation * Quaternion.CreateFromYawPitchRoll(MathF.PI + yawDeg * MathF.PI / 180f, pitchDeg * MathF.PI / 180f, 0);
    }
}
