using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>Pictures the game paints for itself at start-up.</summary>
public static class Art
{
    /// <summary>A side view of a city bus in a livery colour.</summary>
    public static Sprite BusSide(Color body, Color stripe, int w = 640, int h = 260)
    {
        var p = Painter.New("bus_side", w, h, out var tex);
        p.Clear(Color.Clear);
        PaintBus(p, 0, 0, w / 640f, body, stripe);
        return new Sprite(tex);
    }

    /// <summary>
    /// The program's icon (the window's and the desktop entry's): the garage's yellow bus on a dusk tile with
    /// the skyline's lit windows.
    /// </summary>
    public static Texture Icon(int size = 256)
    {
        var p = Painter.New("icon", size, size, out var tex);
        float u = size / 256f;
        p.Clear(Color.Clear);
        p.RoundRect(8 * u, 8 * u, 240 * u, 240 * u, 44 * u, Color.Hex("#14213d"));
        p.Rect(8 * u, 118 * u, 240 * u, 60 * u, Color.Hex("#f4a259"));
        p.RoundRect(8 * u, 170 * u, 240 * u, 78 * u, 44 * u, Color.Hex("#2b2f38"));
        p.Rect(8 * u, 170 * u, 240 * u, 30 * u, Color.Hex("#2b2f38"));
        foreach (var (x, top) in new[] { (22f, 52f), (66f, 86f), (104f, 40f), (150f, 74f), (196f, 58f) })
        {
            p.Rect(x * u, top * u, 40 * u, (172 - top) * u, Color.Hex("#23304f"));
            for (float wy = top + 10; wy < 160; wy += 18)
                for (float wx = x + 7; wx < x + 32; wx += 14) p.Rect(wx * u, wy * u, 7 * u, 8 * u, new Color(1f, 0.85f, 0.45f, 0.8f));
        }
        p.Rect(8 * u, 222 * u, 240 * u, 6 * u, Color.Hex("#ffd23f"));
        PaintBus(p, 14 * u, 118 * u, 228f / 640f * u, Color.Hex("#ffc629"), Color.Hex("#d62d20"));
        return tex;
    }

    /// <summary>The bus of <see cref="BusSide"/>, drawn with its 640 x 260 picture's top left at (ox, oy), scaled by s.</summary>
    static void PaintBus(Painter p, float ox, float oy, float s, Color body, Color stripe)
    {
        float X(float v) => ox + v * s;
        float Y(float v) => oy + v * s;
        // shadow, body, roof, stripe
        p.RoundRect(X(30), Y(228), 580 * s, 18 * s, 9 * s, new Color(0, 0, 0, 0.25f));
        p.RoundRect(X(20), Y(40), 600 * s, 180 * s, 26 * s, body);
        p.RoundRect(X(40), Y(28), 540 * s, 26 * s, 12 * s, body.Scale(0.85f));
        p.Rect(X(20), Y(150), 600 * s, 22 * s, stripe);
        // windows
        for (int i = 0; i < 6; i++)
            p.RoundRect(X(60 + i * 82), Y(62), 70 * s, 68 * s, 8 * s, Color.Hex("#bfe3ff"));
        p.RoundRect(X(560), Y(62), 50 * s, 80 * s, 10 * s, Color.Hex("#9fd0f5"));
        // doors
        p.RoundRect(X(455), Y(60), 40 * s, 150 * s, 6 * s, Color.Hex("#2d3a4a"));
        p.RoundRect(X(150), Y(60), 40 * s, 150 * s, 6 * s, Color.Hex("#2d3a4a"));
        // lights
        p.Circle(X(606), Y(185), 9 * s, Color.Hex("#fff4c2"));
        p.Circle(X(28), Y(185), 8 * s, Color.Hex("#ff5b4d"));
        // wheels
        foreach (var x in new[] { 130f, 500f })
        {
            p.Circle(X(x), Y(218), 34 * s, Color.Hex("#1d1f24"));
            p.Circle(X(x), Y(218), 16 * s, Color.Hex("#9aa3ad"));
        }
    }

    /// <summary>A soft vertical gradient, for page backgrounds.</summary>
    public static Sprite Gradient(string name, Color top, Color bottom, int h = 256)
    {
        // The colour changes only with height, so four columns are enough to stretch across a
        // page.
        var p = Painter.New(name, 4, h, out var tex);
        p.VGradient(0, 0, 4, h, top, bottom);
        return new Sprite(tex);
    }

    /// <summary>A city skyline silhouette along the bottom of a wide picture.</summary>
    public static Sprite Skyline(Color color, int w = 1024, int h = 256, int seed = 7)
    {
        var p = Painter.New("skyline", w, h, out var tex);
        p.Clear(Color.Clear);
        var rng = new Random(seed);
        float x = 0;
        while (x < w)
        {
            // The upper bounds are exclusive: widths run from 40 to 109, heights from 60 to h -
            // 21. An h below 80 makes Next throw.
            float bw = rng.Next(40, 110), bh = rng.Next(60, h - 20);
            p.Rect(x, h - bh, bw - 6, bh, color);
            for (float wy = h - bh + 12; wy < h - 16; wy += 22)
                for (float wx = x + 8; wx < x + bw - 18; wx += 18)
                    if (rng.NextDouble() < 0.45) p.Rect(wx, wy, 8, 10, new Color(1f, 0.9f, 0.6f, 0.55f));
            // Moves on by the full width although 6 less was painted, which leaves the gap between
            // buildings.
            x += bw;
        }
        return new Sprite(tex);
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
