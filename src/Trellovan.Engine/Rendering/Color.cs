/*
 * Provides two immutable value types: a float colour that can be parsed, scaled, mixed and packed
 * into one 32-bit pixel, and a rectangle with a hit test. Scale and ToRgba32 clamp channels to
 * 0..1, while construction, WithAlpha and Lerp let values outside that range through.
 */
namespace Trellovan.Engine;

/// <summary>A colour with float channels 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(0.9f, 0.15f, 0.12f);
    public static readonly Color Green = new(0.15f, 0.75f, 0.25f);
    public static readonly Color Yellow = new(1f, 0.84f, 0.1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        // Two hex digits become one channel, so "80" gives 128 / 255, about 0.502. Fewer than six
        // digits makes Substring throw.
        float P(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Color(P(0), P(2), P(4), h.Length >= 8 ? P(6) : 1f);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };
    public Color Scale(float k) => new(Math.Clamp(r * k, 0, 1), Math.Clamp(g * k, 0, 1), Math.Clamp(b * k, 0, 1), a);
    public static Color Lerp(Color x, Color y, float t) => new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    /// <summary>
    /// Red takes the lowest byte and alpha the highest, the order Painter.Blend unpacks; opaque
    /// pure red becomes 0xFF0000FF.
    /// </summary>
    public uint ToRgba32() => (uint)(B(r) | (B(g) << 8) | (B(b) << 16) | (B(a) << 24));
    static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

/// <summary>A rectangle in pixels (origin top-left) or in layout units.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + width / 2, y + height / 2);
    /// <summary>
    /// The right and bottom edges are excluded, so rectangles sharing an edge never both claim a
    /// point on it.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}
