/*
 * Paints the game's pictures in code. Each picture method gets a painter and its texture from
 * Painter.New, draws on it and wraps the texture in a Sprite. Later shapes cover earlier ones, so
 * the order of the drawing calls is the layering, and no finished picture is kept here for a
 * second call.
 */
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
        // Only the width sets the scale, so a caller who changes w must change h with it: w = 320
        // gives s = 0.5 and wheels reaching down to (218 + 34) * 0.5 = 126, which needs about h =
        // 130.
        float s = w / 640f;
        p.Clear(Color.Clear);
        // shadow, body, roof, stripe
        p.RoundRect(30 * s, 228 * s, 580 * s, 18 * s, 9 * s, new Color(0, 0, 0, 0.25f));
        p.RoundRect(20 * s, 40 * s, 600 * s, 180 * s, 26 * s, body);
        p.RoundRect(40 * s, 28 * s, 540 * s, 26 * s, 12 * s, body.Scale(0.85f));
        p.Rect(20 * s, 150 * s, 600 * s, 22 * s, stripe);
        // windows
        for (int i = 0; i < 6; i++)
            p.RoundRect((60 + i * 82) * s, 62 * s, 70 * s, 68 * s, 8 * s, Color.Hex("#bfe3ff"));
        p.RoundRect(560 * s, 62 * s, 50 * s, 80 * s, 10 * s, Color.Hex("#9fd0f5"));
        // doors
        p.RoundRect(455 * s, 60 * s, 40 * s, 150 * s, 6 * s, Color.Hex("#2d3a4a"));
        p.RoundRect(150 * s, 60 * s, 40 * s, 150 * s, 6 * s, Color.Hex("#2d3a4a"));
        // lights
        p.Circle(606 * s, 185 * s, 9 * s, Color.Hex("#fff4c2"));
        p.Circle(28 * s, 185 * s, 8 * s, Color.Hex("#ff5b4d"));
        // wheels
        foreach (var x in new[] { 130f, 500f })
        {
            p.Circle(x * s, 218 * s, 34 * s, Color.Hex("#1d1f24"));
            p.Circle(x * s, 218 * s, 16 * s, Color.Hex("#9aa3ad"));
        }
        return new Sprite(tex);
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
