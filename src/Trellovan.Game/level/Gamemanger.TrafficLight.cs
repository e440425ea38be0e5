using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// The light at level 2's stop line. It cycles on every level; only level 2 shows the light itself.
public sealed partial class Gamemanger
{
    public const float RedSeconds = 5f, GreenSeconds = 8f;
    public const int LightCycles = 100;

    public IEnumerator traffic_signal_red()
    {
        int cycle = 1;
        // One wait of each length for the whole cycle, not two new ones a cycle.
        var redPhase = new WaitSeconds(RedSeconds);
        var greenPhase = new WaitSeconds(GreenSeconds);
        while (true)
        {
            Show(red_collider, true); Show(red_light, true); Show(red, true);
            Show(green_collider, false); Show(green_light, false); Show(green, false);
            yield return redPhase;

            Show(green, true); Show(green_collider, true); Show(green_light, true);
            Show(red_collider, false); Show(red_light, false); Show(red, false);
            yield return greenPhase;

            cycle++;
            if (cycle > LightCycles) yield break;
        }
    }

    static void Show(GameObject? go, bool on) { if (go != null) go.SetActive(on); }
}
