using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>How a bus stands against a bay.</summary>
public enum BayFit
{
    /// <summary>No corner of the bus inside the lines.</summary>
    Outside,
    /// <summary>Some of the bus inside, some out (one wheel over a line is out).</summary>
    Partly,
    /// <summary>All inside, but not square to the lines (or facing the wrong way).</summary>
    Skewed,
    /// <summary>All inside and square: stopping now parks it.</summary>
    Inside,
}

/// <summary>
/// The parking rule: a bay is won when the whole bus stands inside its lines, square to them within a few
/// degrees and facing the bay's way, and has stood still there for a moment. Any mode whose levels end in a
/// bay uses it.
/// </summary>
public static class ParkingRule
{
    /// <summary>Slower than this (m/s) counts as standing still.</summary>
    public const float StillSpeed = 0.15f;

    /// <summary>Where a bus with this centre, heading and footprint (width, length) stands against the bay.</summary>
    public static BayFit Judge(Vector3 centre, Vector3 heading, Vector2 size, Vector3 bayCentre, Vector3 bayHeading, Vector2 baySize, float toleranceDeg)
    {
        heading = Flat(heading); bayHeading = Flat(bayHeading);
        var right = PosePath.RightOf(heading);
        var bayRight = PosePath.RightOf(bayHeading);
        int inside = 0;
        for (int k = 0; k < 4; k++)
        {
            var corner = centre + heading * ((k < 2 ? 0.5f : -0.5f) * size.Y) + right * ((k % 2 == 0 ? 0.5f : -0.5f) * size.X);
            var d = corner - bayCentre;
            float along = Vector3.Dot(d, bayHeading), across = Vector3.Dot(d, bayRight);
            if (MathF.Abs(along) <= baySize.Y / 2 && MathF.Abs(across) <= baySize.X / 2) inside++;
        }
        if (inside == 0) return BayFit.Outside;
        if (inside < 4) return BayFit.Partly;
        float cos = Math.Clamp(Vector3.Dot(heading, bayHeading), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI <= toleranceDeg ? BayFit.Inside : BayFit.Skewed;
    }

    /// <summary>
    /// Which way the bus sticks out of the bay, in the bay's own frame (the way its nose points): +1 past the
    /// front line / over the right-hand line, −1 past the back / over the left, 0 within. The bigger overhang wins.
    /// </summary>
    public static (int along, int across) Overhang(Vector3 centre, Vector3 heading, Vector2 size, Vector3 bayCentre, Vector3 bayHeading, Vector2 baySize)
    {
        var (along, across) = OverhangMetres(centre, heading, size, bayCentre, bayHeading, baySize);
        return (MathF.Sign(along), MathF.Sign(across));
    }

    /// <summary>How far the bus reaches over the bay's lines, in metres: along (+ past the front line, - past the
    /// back one) and across (+ over the right-hand line, - the left), the worse end of each.</summary>
    public static (float along, float across) OverhangMetres(Vector3 centre, Vector3 heading, Vector2 size, Vector3 bayCentre, Vector3 bayHeading, Vector2 baySize)
    {
        heading = Flat(heading); bayHeading = Flat(bayHeading);
        var right = PosePath.RightOf(heading);
        var bayRight = PosePath.RightOf(bayHeading);
        float front = 0, back = 0, rightOut = 0, leftOut = 0;
        for (int k = 0; k < 4; k++)
        {
            var corner = centre + heading * ((k < 2 ? 0.5f : -0.5f) * size.Y) + right * ((k % 2 == 0 ? 0.5f : -0.5f) * size.X);
            var d = corner - bayCentre;
            float along = Vector3.Dot(d, bayHeading), across = Vector3.Dot(d, bayRight);
            front = MathF.Max(front, along - baySize.Y / 2); back = MathF.Max(back, -along - baySize.Y / 2);
            rightOut = MathF.Max(rightOut, across - baySize.X / 2); leftOut = MathF.Max(leftOut, -across - baySize.X / 2);
        }
        return (front > back ? front : -back, rightOut > leftOut ? rightOut : -leftOut);
    }

    /// <summary>The time spent standing still inside and square, after one more frame of <paramref name="dt"/> seconds.</summary>
    public static float Still(float before, BayFit fit, float speed, float dt) =>
        fit == BayFit.Inside && MathF.Abs(speed) < StillSpeed ? before + dt : 0f;

    static Vector3 Flat(Vector3 v) { v.Y = 0; return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v); }
}

/// <summary>
/// A bay painted on the ground at its object's place, facing its object's way (where the bus's nose must
/// point). Its outline shows how close the bus is: white while it is away, amber while it is partly in or
/// skewed, green once it is all in and square.
/// </summary>
public sealed class ParkingBay : Component
{
    /// <summary>Inside the lines: x across, y along.</summary>
    public Vector2 size = new(3.8f, 15.5f);
    public float toleranceDeg = 5f;
    /// <summary>Seconds the bus must stand still inside.</summary>
    public float holdSeconds = 1f;
    public GameObject? idleLook, closeLook, parkedLook;

    BayFit shown = (BayFit)(-1);

    public Vector3 Centre => transform.position;
    public Vector3 Heading => PosePath.Heading(transform.yaw);

    public BayFit Judge(Vector3 centre, Vector3 heading, Vector2 busSize) =>
        ParkingRule.Judge(centre, heading, busSize, Centre, Heading, size, toleranceDeg);

    /// <summary>Shows the outline for a fit (only when it changes).</summary>
    public void Show(BayFit fit)
    {
        if (fit == shown) return;
        shown = fit;
        idleLook?.SetActive(fit == BayFit.Outside);
        closeLook?.SetActive(fit == BayFit.Partly || fit == BayFit.Skewed);
        parkedLook?.SetActive(fit == BayFit.Inside);
    }
}
