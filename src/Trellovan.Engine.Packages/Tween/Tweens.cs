using System.Numerics;

namespace Trellovan.Engine.Packages.Tween;

/// <summary>Holds the tweens of one object and moves them each frame while the object is active.</summary>
public sealed class TweenSet : Component
{
    internal readonly List<Tween> tweens = new();
    public IReadOnlyList<Tween> Tweens => tweens;

    protected override void Update()
    {
        float dt = Time.deltaTime, real = Time.unscaledDeltaTime;
        for (int i = 0; i < tweens.Count; i++) tweens[i].Step(dt, real);
    }
}

/// <summary>
/// Making tweens and acting on them by target. The by-target verbs reach the tweens of the object and of
/// everything under it, so a group of pieces (a burst of coins) plays, rewinds and pauses as one.
/// </summary>
public static class Tweens
{
    public static Tween Move(GameObject target, Vector3 to, float duration, float delay = 0) =>
        Add(target, TweenProperty.Position, new Vector4(to, 0), duration, delay);

    /// <summary>Moves a widget's layout offset (reference units).</summary>
    public static Tween Move(GameObject target, Vector2 to, float duration, float delay = 0) =>
        Add(target, TweenProperty.Position, new Vector4(to, 0, 0), duration, delay);

    public static Tween Scale(GameObject target, Vector3 to, float duration, float delay = 0) =>
        Add(target, TweenProperty.Scale, new Vector4(to, 1), duration, delay);

    public static Tween Scale(GameObject target, float to, float duration, float delay = 0) =>
        Scale(target, new Vector3(to), duration, delay);

    public static Tween Colour(GameObject target, Color to, float duration, float delay = 0) =>
        Add(target, TweenProperty.Colour, new Vector4(to.r, to.g, to.b, to.a), duration, delay);

    /// <summary>A tween from the target's present value to <paramref name="to"/>; it waits for <see cref="Play(GameObject)"/>.</summary>
    static Tween Add(GameObject target, TweenProperty property, Vector4 to, float duration, float delay)
    {
        var set = target.GetComponent<TweenSet>() ?? target.AddComponent<TweenSet>();
        var t = new Tween(target, property, Tween.Current(target, property), to, duration, delay);
        set.tweens.Add(t);
        return t;
    }

    /// <summary>Sets the start value (instead of the present one) and shows it.</summary>
    public static Tween From(this Tween t, Vector2 v) { t.from = new Vector4(v, t.from.Z, t.from.W); t.Apply(t.from); return t; }
    public static Tween From(this Tween t, Vector3 v) { t.from = new Vector4(v, t.from.W); t.Apply(t.from); return t; }
    public static Tween From(this Tween t, float uniform) { t.from = new Vector4(uniform, uniform, uniform, 1); t.Apply(t.from); return t; }
    public static Tween From(this Tween t, Color c) { t.from = new Vector4(c.r, c.g, c.b, c.a); t.Apply(t.from); return t; }

    public static int Play(GameObject target) => Each(target, t => t.Play());
    public static int Pause(GameObject target) => Each(target, t => t.Pause());
    public static int Rewind(GameObject target, bool includeDelay = true) => Each(target, t => t.Rewind(includeDelay));
    public static int Complete(GameObject target) => Each(target, t => t.Complete());

    /// <summary>The tweens of the target and of everything under it.</summary>
    public static List<Tween> Of(GameObject target)
    {
        var list = new List<Tween>();
        Collect(target.transform, list);
        return list;
    }

    public static bool AnyPlaying(GameObject target) => Of(target).Any(t => t.isPlaying);

    static int Each(GameObject target, Action<Tween> act)
    {
        if (!GameObject.IsAlive(target)) return 0;
        var list = Of(target);
        foreach (var t in list) act(t);
        return list.Count;
    }

    static void Collect(Transform t, List<Tween> into)
    {
        if (t.gameObject.GetComponent<TweenSet>() is { } s) into.AddRange(s.tweens);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }
}
