using System.Numerics;

namespace Trellovan.Desktop.Render;

/// <summary>
/// A plain shade over the whole window (behind a page or a question), folded into what lies under it: each
/// colour c becomes c * (1 - a) + shade * a as it is drawn, which is what blending the shade over it gives,
/// without the window's every pixel blended once more.
/// </summary>
readonly record struct Veil(Vector3 Color, float Amount)
{
    public static readonly Veil None = new(Vector3.Zero, 0);
    /// <summary>For the shaders: the shade's share to add, and what is left of the colour under it.</summary>
    public Vector4 Uniform => new(Color * Amount, 1 - Amount);
    public Raylib_cs.Color Over(Raylib_cs.Color c)
    {
        if (Amount <= 0) return c;
        float k = 1 - Amount;
        return new Raylib_cs.Color((byte)MathF.Round(c.R * k + Color.X * 255 * Amount), (byte)MathF.Round(c.G * k + Color.Y * 255 * Amount),
            (byte)MathF.Round(c.B * k + Color.Z * 255 * Amount), c.A);
    }
}
