using RColor = Raylib_cs.Color;
using Color = Trellovan.Engine.Color;

namespace Trellovan.Desktop.Render;

/// <summary>Engine colours (float channels) to Raylib colours (bytes) and back to vectors for shaders.</summary>
static class Colors
{
    public static RColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    public static RColor ToRl(Color c, float alphaScale) => new(B(c.r), B(c.g), B(c.b), B(c.a * alphaScale));
    public static Color Mul(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static System.Numerics.Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>A colour's four bytes as one number: a key part, or a quick comparison.</summary>
    public static uint Packed(RColor c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
