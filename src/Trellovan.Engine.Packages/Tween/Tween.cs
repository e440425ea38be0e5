/*
 * Eases a GameObject's position, scale or colour from one value to another over time. TweenSet
 * calls Step once per frame; it advances the clock, counts off finished runs and passes the eased
 * value to Apply, which writes it to the widget, the transform or, through TweenValues, a coloured
 * component. Tweens creates each Tween with Current as its start value, and nothing moves until
 * Play. Finishing sets isComplete, which blocks Play and Step until Rewind clears it.
 */
using System.Numerics;

namespace Trellovan.Engine.Packages.Tween;

public enum TweenProperty { Position, Scale, Colour }
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }
public enum LoopKind { Restart, Yoyo }

/// <summary>
/// One value eased from a start to an end over a duration, after a delay. On a widget, position moves its
/// layout offset and scale multiplies its size; on a scene object they move the transform. Colour tints an
/// image, label, panel, button or mesh.
/// </summary>
public sealed class Tween
{
    public readonly GameObject target;
    public readonly TweenProperty property;
    public Vector4 from, to;
    public float duration, delay;
    public Ease ease = Ease.OutQuad;
    /// <summary>Extra runs after the first; -1 runs for ever.</summary>
    public int loops;
    public LoopKind loopKind = LoopKind.Restart;
    /// <summary>Runs on real time, so it moves while the game is paused.</summary>
    public bool realTime;
    public Action? onComplete;

    /// <summary>Seconds since the start, the delay included.</summary>
    public float elapsed { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isComplete { get; private set; }
    public int completedLoops { get; private set; }
    /// <summary>
    /// Scale multiplies this stored size, not the live one, so repeated frames don't compound: 100
    /// wide at scale 1.5 gives 150 every time.
    /// </summary>
    readonly Vector2 baseSize;

    internal Tween(GameObject target, TweenProperty property, Vector4 from, Vector4 to, float duration, float delay)
    {
        this.target = target; this.property = property; this.from = from; this.to = to;
        this.duration = MathF.Max(0f, duration); this.delay = MathF.Max(0f, delay);
        if (target.GetComponent<Widget>() is { } w) baseSize = w.size;
    }

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetLoops(int count, LoopKind kind = LoopKind.Restart) { loops = count; loopKind = kind; return this; }
    /// <summary>
    /// Replaces any earlier callback; only one is held.
    /// </summary>
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween SetRealTime(bool on = true) { realTime = on; return this; }

    public void Play() { if (!isComplete) isPlaying = true; }
    public void Pause() => isPlaying = false;

    /// <summary>Back to the start value; with the delay included the next play waits the delay again.</summary>
    public void Rewind(bool includeDelay = true)
    {
        // Starting at the delay instead of 0 lets the next Step after Play begin moving at once.
        elapsed = includeDelay ? 0 : delay;
        isComplete = false;
        completedLoops = 0;
        isPlaying = false;
        Apply(from);
    }

    /// <summary>Jumps to the end value and finishes (loops included).</summary>
    public void Complete()
    {
        if (isComplete) return;
        isComplete = true; isPlaying = false;
        // An odd number of yoyo loops ends back at the start: loops = 1 is one run out and one
        // back. Endless tweens (-1) land on the end value.
        Apply(loopKind == LoopKind.Yoyo && loops > 0 && loops % 2 == 1 ? from : to);
        onComplete?.Invoke();
    }

    internal void Step(float scaledDt, float realDt)
    {
        if (!isPlaying || isComplete) return;
        elapsed += realTime ? realDt : scaledDt;
        if (elapsed < delay) return;
        float run = elapsed - delay;
        // A zero duration ends at once, whatever the loops; the loop below would otherwise never
        // use up the run.
        if (duration <= 0) { FinishRun(); return; }
        // One long frame can cross several runs: with duration 0.5, endless loops and run 1.2, two
        // are counted and 0.2 remains, so t is 0.4.
        while (run >= duration)
        {
            if (loops >= 0 && completedLoops >= loops) { FinishRun(); return; }
            completedLoops++;
            // Winding back one duration keeps elapsed at the delay plus the time into the current
            // run, so the delay is waited only once.
            elapsed -= duration;
            run -= duration;
        }
        float t = run / duration;
        bool backwards = loopKind == LoopKind.Yoyo && completedLoops % 2 == 1;
        // Flipping t before easing makes the way back mirror the way out: InQuad leaves the start
        // slowly and returns to it slowly.
        Apply(Vector4.Lerp(from, to, Eased(backwards ? 1 - t : t)));
    }

    void FinishRun()
    {
        bool backwards = loopKind == LoopKind.Yoyo && completedLoops % 2 == 1;
        // Set before the callback, so onComplete can Rewind and Play this tween again.
        isComplete = true; isPlaying = false;
        Apply(backwards ? from : to);
        onComplete?.Invoke();
    }

    /// <summary>
    /// OutBack passes 1 before settling (about 1.09 at t = 0.5), and Lerp doesn't clamp, so the
    /// value overshoots the end.
    /// </summary>
    float Eased(float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };

    internal void Apply(Vector4 v)
    {
        if (!GameObject.IsAlive(target)) return;
        switch (property)
        {
            case TweenProperty.Position:
                if (target.GetComponent<Widget>() is { } w) w.offset = new Vector2(v.X, v.Y);
                else target.transform.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.Scale:
                if (target.GetComponent<Widget>() is { } ws) ws.size = new Vector2(baseSize.X * v.X, baseSize.Y * v.Y);
                else target.transform.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenProperty.Colour:
                TweenValues.SetColour(target, new Color(v.X, v.Y, v.Z, v.W));
                break;
        }
    }

    /// <summary>The property's value on the target right now.</summary>
    internal static Vector4 Current(GameObject target, TweenProperty property) => property switch
    {
        TweenProperty.Position => target.GetComponent<Widget>() is { } w
            ? new Vector4(w.offset, 0, 0)
            : new Vector4(target.transform.localPosition, 0),
        TweenProperty.Scale => target.GetComponent<Widget>() != null ? Vector4.One : new Vector4(target.transform.localScale, 1),
        _ => TweenValues.GetColour(target) is { } c ? new Vector4(c.r, c.g, c.b, c.a) : Vector4.One,
    };
}

/// <summary>
/// Both methods stop at the first matching component in list order, so the colour read and the
/// colour written belong to the same one.
/// </summary>
static class TweenValues
{
    public static Color? GetColour(GameObject go)
    {
        foreach (var c in go.Components)
            switch (c)
            {
                case Image i: return i.color;
                case Label l: return l.color;
                case Panel p: return p.color;
                case Button b: return b.color;
                case MeshRenderer m: return m.color;
            }
        return null;
    }

    public static void SetColour(GameObject go, Color col)
    {
        foreach (var c in go.Components)
            switch (c)
            {
                case Image i: i.color = col; return;
                case Label l: l.color = col; return;
                case Panel p: p.color = col; return;
                case Button b: b.color = col; return;
                case MeshRenderer m: m.color = col; return;
            }
    }
}
