using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>What both drivers of the game (the autopilot and the clumsy player) read off a level's route, and how they press a panel's button.</summary>
static class RouteSteps
{
    /// <summary>The route point nearest the rear axle, looked for a little behind and ahead of the last one.</summary>
    public static int Nearest(Vector3[] route, int last, Vector3 rear)
    {
        int best = last; float bestD = float.MaxValue;
        for (int i = Math.Max(0, last - 2); i < Math.Min(route.Length, last + 20); i++)
        {
            float d = Vector3.DistanceSquared(Flat0(route[i]), Flat0(rear));
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The point <paramref name="look"/> metres along the route from a point of it, the sharpest bend within the
    /// first <paramref name="bendsWithin"/> metres (radians per metre), and the length left to the route's end.
    /// </summary>
    public static Vector3 PointAhead(Vector3[] route, int from, float look, float bendsWithin, out float curve, out float leftToEnd)
    {
        float acc = 0; curve = 0; leftToEnd = 0;
        Vector3 result = route[^1];
        bool found = false;
        for (int i = from; i < route.Length - 1; i++)
        {
            float seg = Vector3.Distance(Flat0(route[i]), Flat0(route[i + 1]));
            if (!found && acc + seg >= look)
            {
                result = Vector3.Lerp(route[i], route[i + 1], (look - acc) / Math.Max(seg, 1e-3f));
                found = true;
            }
            if (acc < bendsWithin && i + 2 < route.Length)
            {
                var a = Flat(route[i + 1] - route[i]); var b = Flat(route[i + 2] - route[i + 1]);
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
                curve = Math.Max(curve, turn / Math.Max(seg, 0.5f));
            }
            acc += seg;
        }
        leftToEnd = acc;
        if (!found) result = route[^1] + Flat(route[^1] - route[^2]) * 6f; // drive on through the finish
        return result;
    }

    /// <summary>Distance along the route from the rear axle to where the route passes within reach of the point, or MaxValue.</summary>
    public static float OnRoute(Vector3[] route, int from, Vector3 rear, Vector3 point, float reach, float range)
    {
        var a = Flat0(rear);
        float acc = 0;
        for (int i = Math.Min(from + 1, route.Length - 1); i < route.Length && acc < range; i++)
        {
            var b = Flat0(route[i]);
            var ab = b - a;
            float len = ab.Length();
            if (len > 1e-3f)
            {
                float u = Math.Clamp(Vector3.Dot(point - a, ab) / (len * len), 0f, 1f);
                if (Vector3.DistanceSquared(point, a + ab * u) < reach * reach) return acc + u * len;
            }
            acc += len;
            a = b;
        }
        return float.MaxValue;
    }

    /// <summary>Clicks the panel's button where a player would: at its centre on screen.</summary>
    public static void Click(InputState input, GameObject panel)
    {
        var button = panel.GetComponentInChildren<Button>();
        if (button == null) return;
        World.Current.Ui.Layout();
        if (!button.isActiveAndEnabled) return;
        input.PendingClicks.Enqueue(button.screenRect.center);
    }

    /// <summary>Clicks a button at its centre on screen, where the layout puts it this frame.</summary>
    public static void Press(InputState input, Button button)
    {
        World.Current.Ui.Layout();
        input.PendingClicks.Enqueue(button.screenRect.center);
    }

    public static Vector3 Flat0(Vector3 v) => new(v.X, 0, v.Z);
    public static Vector3 Flat(Vector3 v) { v.Y = 0; return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v); }
}
