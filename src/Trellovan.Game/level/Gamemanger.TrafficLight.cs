using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// The light at level 2's stop line. It cycles on every level; only level 2 shows the light itself.
public sealed partial class Gamemanger
{
    public const float RedSeconds = 5f, GreenSeconds = 8f;
    public const int LightCycles = 100;
    /// <summary>The last seconds of green in which the light warns that red is coming.</summary>
    public const float GreenWarningSeconds = 3f;
    /// <summary>Scaled time at which the current green began; negative while red or before the first green.</summary>
    public float greenStartedAt = -1f;

    /// <summary>Seconds of green left in this cycle (the last green, after the hundredth cycle, never ends).</summary>
    public float GreenSecondsLeft(float now) => greenStartedAt < 0 ? 0f : greenEnds ? GreenSeconds - (now - greenStartedAt) : float.MaxValue;
    bool greenEnds;

    public IEnumerator traffic_signal_red()
    {
        int cycle = 1;
        // One wait of each length for the whole cycle, not two new ones a cycle.
        var redPhase = new WaitSeconds(RedSeconds);
        var greenPhase = new WaitSeconds(GreenSeconds);
        while (true)
        {
            greenStartedAt = -1f;
            Show(red_collider, true); Show(red_light, true); Show(red, true);
            Show(green_collider, false); Show(green_light, false); Show(green, false);
            yield return redPhase;

            Show(green, true); Show(green_collider, true); Show(green_light, true);
            Show(red_collider, false); Show(red_light, false); Show(red, false);
            greenStartedAt = Time.time; greenEnds = cycle < LightCycles;
            yield return greenPhase;

            cycle++;
            if (cycle > LightCycles) yield break;
        }
    }
}

/// <summary>
/// The light's look in the last seconds of green: the green lamps blink and the amber lamps light, so a driver
/// sees red coming. Only the look changes: the lamps' objects, the zones and the cycle stay as the controller
/// switches them.
/// </summary>
public sealed class LightWarning : Component
{
    public MeshRenderer[] greenLamps = Array.Empty<MeshRenderer>();
    public GameObject[] amberLamps = Array.Empty<GameObject>();
    public GameObject? greenShown;
    public float blinkPeriod = 0.5f;
    /// <summary>True while the light warns (for the tests and the autopilot).</summary>
    public bool warning { get; private set; }

    // After the frame's routines, so the look never lags the cycle's switch by a frame.
    protected override void LateUpdate()
    {
        var gm = Gamemanger.instance;
        float left = IsAlive(gm) ? gm!.GreenSecondsLeft(Time.time) : float.MaxValue;
        warning = greenShown != null && greenShown.activeInHierarchy && left <= Gamemanger.GreenWarningSeconds;
        bool greenLit = !warning || (Time.time % blinkPeriod) < blinkPeriod * 0.55f;
        foreach (var r in greenLamps) if (r != null && r.enabled != greenLit) r.enabled = greenLit;
        foreach (var a in amberLamps) if (a != null && a.activeSelf != warning) a.SetActive(warning);
    }
}
