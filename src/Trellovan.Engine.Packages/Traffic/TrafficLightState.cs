using System.Numerics;

namespace Trellovan.Engine.Packages.Traffic;

/// <summary>
/// A traffic light at one intersection, as the traffic reads it. The main axis is red while <see cref="redLamp"/>
/// is shown; the cross axis then has green, and the other way round. A light whose object is hidden controls
/// nothing. The light also lights the heads that follow the main lamps (the opposite approach) and the cross
/// heads, which show the inverse phase.
/// </summary>
public sealed class TrafficLightState : Component
{
    public GameObject? redLamp;
    /// <summary>Centre of the intersection.</summary>
    public Vector3 node;
    /// <summary>Direction of the main axis (either way along it).</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>Distance from the centre to the stop lines.</summary>
    public float stopDistance = 22f;
    public GameObject[] mainRed = Array.Empty<GameObject>();
    public GameObject[] mainGreen = Array.Empty<GameObject>();
    public GameObject[] crossRed = Array.Empty<GameObject>();
    public GameObject[] crossGreen = Array.Empty<GameObject>();

    /// <summary>True when the light works (shown) and the main axis has red.</summary>
    public bool MainIsRed => isActiveAndEnabled && redLamp != null && redLamp.activeInHierarchy;

    /// <summary>Whether a car heading this way must wait at this light's stop line now.</summary>
    public bool IsRedFor(Vector3 heading)
    {
        if (!isActiveAndEnabled) return false;
        bool onMain = MathF.Abs(Vector3.Dot(Vector3.Normalize(new Vector3(heading.X, 0, heading.Z)), axis)) > 0.7f;
        bool mainRed = MainIsRed;
        return onMain ? mainRed : !mainRed;
    }

    protected override void LateUpdate()
    {
        bool red = MainIsRed;
        Show(mainRed, red); Show(mainGreen, !red);
        Show(crossGreen, red); Show(crossRed, !red);
    }

    static void Show(GameObject[] lamps, bool on)
    {
        for (int i = 0; i < lamps.Length; i++) lamps[i].SetActive(on);
    }
}
