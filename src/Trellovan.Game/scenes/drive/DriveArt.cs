/*
 * Paints the icons of the driving interface in code and hands them out as sprites. Each picture
 * passes a name, a pixel size and a paint callback to Make, which paints on the first request and
 * returns the stored sprite after that; the wheel frames keep an array of their own under the same
 * lock. Coordinates are pixels with y growing downwards, and shapes painted later cover earlier
 * ones, so shadows and dark rims come first. A stored picture is found by its name alone, so two
 * pictures must not share one.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>Pictures of the driving interface, painted once per run and shared by every boot.</summary>
public static class DriveArt
{
    static readonly Dictionary<string, Sprite> made = new();
    static Sprite[]? wheelFrames;
    /// <summary>
    /// Guards both made and wheelFrames, so threads asking at the same time get one finished sprite
    /// and not two half-built ones.
    /// </summary>
    static readonly object gate = new();

    /// <summary>
    /// Only the first callback for a name runs; whatever changes the picture must therefore be part
    /// of the name, as Arrow and Pedal do. If paint throws, nothing is stored and the next request
    /// paints again.
    /// </summary>
    static Sprite Make(string name, int w, int h, Action<Painter, float, float> paint)
    {
        lock (gate)
        {
            if (made.TryGetValue(name, out var s)) return s;
            var p = Painter.New(name, w, h, out var tex);
            p.Clear(Color.Clear);
            // The size goes in as floats, so a callback's w / 2 keeps its fraction.
            paint(p, w, h);
            return made[name] = new Sprite(tex);
        }
    }

    static Vector2 V(float x, float y) => new(x, y);
    static readonly Color White = Color.White;
    static readonly Color Shadow = new(0, 0, 0, 0.3f);

    public static Sprite Coin => Make("hud_coin", 96, 96, (p, w, h) =>
    {
        p.Circle(48, 52, 40, Color.Hex("#b7791f"));
        p.Circle(48, 48, 40, Color.Hex("#f6c343"));
        p.Ring(48, 48, 30, 4, Color.Hex("#d69e2e"));
        p.RoundRect(42, 30, 12, 36, 5, Color.Hex("#d69e2e"));
    });

    public static Sprite FuelPump => Make("hud_fuel", 96, 96, (p, w, h) =>
    {
        p.RoundRect(18, 14, 42, 70, 8, White);
        p.RoundRect(25, 22, 28, 20, 4, Color.Hex("#2d3748"));
        p.Rect(12, 80, 54, 8, White);
        p.Line(60, 30, 76, 40, 6, White);
        p.Line(76, 40, 76, 68, 6, White);
        p.Line(76, 68, 66, 74, 6, White);
    });

    /// <summary>A traffic cone: orange with a white band, on a dark foot.</summary>
    public static Sprite Cone => Make("hud_cone", 96, 96, (p, w, h) =>
    {
        p.RoundRect(14, 78, 68, 10, 4, Color.Hex("#2b2b2b"));
        p.Polygon(Color.Hex("#ff6a13"), V(48, 10), V(72, 80), V(24, 80));
        p.Polygon(White, V(40, 36), V(56, 36), V(61, 52), V(35, 52));
    });

    public static Sprite Pause => Make("hud_pause", 96, 96, (p, w, h) =>
    {
        p.RoundRect(30, 24, 13, 48, 5, White);
        p.RoundRect(53, 24, 13, 48, 5, White);
    });

    public static Sprite Person => Make("hud_person", 96, 96, (p, w, h) =>
    {
        p.Circle(48, 26, 15, White);
        p.RoundRect(26, 46, 44, 42, 18, White);
    });

    /// <summary>A chunky arrow pointing left (dir −1) or right (dir 1).</summary>
    public static Sprite Arrow(int dir) => Make("hud_arrow" + dir, 160, 160, (p, w, h) =>
    {
        float cx = 80;
        // Mirrors x about the centre for dir 1: the tip at 30 becomes 80 − (30 − 80) = 130. With
        // dir −1 it stays 30. Only x changes, so the shadow falls below the arrow in both
        // directions.
        Vector2 P(float x, float y) => V(cx - dir * (x - cx), y); // drawn pointing left
        p.Polygon(Shadow, P(30, 86), P(86, 34), P(86, 64), P(130, 64), P(130, 108), P(86, 108), P(86, 138));
        p.Polygon(White, P(30, 80), P(86, 28), P(86, 58), P(130, 58), P(130, 102), P(86, 102), P(86, 132));
    });

    public static Sprite Pedal(bool accelerator) => Make(accelerator ? "hud_gas" : "hud_brake_pedal", accelerator ? 150 : 200, 240, (p, w, h) =>
    {
        var body = accelerator ? Color.Hex("#3a4150") : Color.Hex("#3a4150");
        p.RoundRect(6, 10, w - 12, h - 16, 26, Shadow);
        p.RoundRect(4, 4, w - 8, h - 16, 26, body);
        p.RoundRect(14, 14, w - 28, h - 36, 18, body.Scale(1.35f));
        // Grip ribs every 26 pixels: at height 240 they start at 34 and the last is at 190, ending
        // at 200, clear of the coloured mark at 210.
        for (float y = 34; y < h - 40; y += 26) p.RoundRect(26, y, w - 52, 10, 5, body.Scale(0.8f));
        var mark = accelerator ? Color.Hex("#48bb78") : Color.Hex("#f56565");
        p.RoundRect(w / 2 - 22, h - 30, 44, 10, 5, mark);
    });

    /// <summary>A steering wheel turned by the given angle (degrees, clockwise).</summary>
    static void PaintWheel(Painter p, float size, float deg)
    {
        // Everything scales with size, so one routine serves the 200-pixel frames and the 96-pixel
        // icon. Size 200 gives centre 100 and radius 84.
        float c = size / 2, r = size * 0.42f;
        float a = deg * MathF.PI / 180f;
        // Turns a point about the centre; with y downwards a positive angle runs clockwise. At 90
        // degrees and size 200 the top mark (0, −84) lands at (184, 100), on the right.
        Vector2 Rot(float x, float y) => V(c + x * MathF.Cos(a) - y * MathF.Sin(a), c + x * MathF.Sin(a) + y * MathF.Cos(a));
        p.Ring(c, c + 4, r, size * 0.11f, Shadow);
        p.Ring(c, c, r, size * 0.11f, Color.Hex("#2b2f36"));
        p.Ring(c, c, r + size * 0.03f, size * 0.02f, Color.Hex("#4a5160"));
        // Three spokes and the hub.
        foreach (var (x, y) in new[] { (-1f, 0.15f), (1f, 0.15f), (0f, 1f) })
        {
            var end = Rot(x * r, y * r);
            p.Line(c, c, end.X, end.Y, size * 0.09f, Color.Hex("#3a404b"));
        }
        // Painted after the spokes so that the hub covers the place where they meet.
        p.Circle(c, c, size * 0.13f, Color.Hex("#4a5160"));
        p.Circle(c, c, size * 0.07f, Color.Hex("#f2b705"));
        var mark = Rot(0, -r);
        p.Circle(mark.X, mark.Y, size * 0.055f, Color.Hex("#f2b705"));
    }

    /// <summary>
    /// Sets the step between frames: 360 / 36 = 10 degrees, so frame 9 is a quarter turn clockwise.
    /// </summary>
    public const int WheelFrameCount = 36;

    /// <summary>
    /// Returns the shared array itself, so callers must only read it. The field is set after the
    /// last frame is painted; a failure halfway leaves it null and the next call starts over.
    /// </summary>
    public static Sprite[] WheelFrames
    {
        get
        {
            lock (gate)
            {
                if (wheelFrames != null) return wheelFrames;
                var f = new Sprite[WheelFrameCount];
                for (int i = 0; i < f.Length; i++)
                {
                    var p = Painter.New("hud_wheel_" + i, 200, 200, out var tex);
                    p.Clear(Color.Clear);
                    PaintWheel(p, 200, i * 360f / f.Length);
                    f[i] = new Sprite(tex);
                }
                return wheelFrames = f;
            }
        }
    }

    public static Sprite Indicator => Make("hud_indicator", 120, 120, (p, w, h) =>
    {
        p.Polygon(Color.Hex("#1b5e20"), V(18, 62), V(62, 22), V(62, 46), V(102, 46), V(102, 78), V(62, 78), V(62, 102));
        p.Polygon(Color.Hex("#7CFC00"), V(24, 60), V(60, 28), V(60, 50), V(98, 50), V(98, 72), V(60, 72), V(60, 94));
    });

    public static Sprite RightIndicator => Make("hud_indicator_right", 120, 120, (p, w, h) =>
    {
        // Indicator mirrored about x = 60 (18 becomes 102, 62 becomes 58), with the points written
        // out; a change to one shape needs the same change in the other.
        p.Polygon(Color.Hex("#1b5e20"), V(102, 62), V(58, 22), V(58, 46), V(18, 46), V(18, 78), V(58, 78), V(58, 102));
        p.Polygon(Color.Hex("#7CFC00"), V(96, 60), V(60, 28), V(60, 50), V(22, 50), V(22, 72), V(60, 72), V(60, 94));
    });

    /// <summary>The hazard switch: a red triangle in a triangle.</summary>
    public static Sprite Hazards => Make("hud_hazards", 120, 120, (p, w, h) =>
    {
        // Dark and bright triangles alternate from the largest to the smallest, each leaving a rim
        // of the one before, so their order makes the picture.
        p.Polygon(Color.Hex("#7f1d1d"), V(60, 12), V(112, 104), V(8, 104));
        p.Polygon(Color.Hex("#ff5a4f"), V(60, 20), V(104, 98), V(16, 98));
        p.Polygon(Color.Hex("#7f1d1d"), V(60, 44), V(84, 86), V(36, 86));
        p.Polygon(Color.Hex("#ff5a4f"), V(60, 56), V(74, 80), V(46, 80));
    });

    public static Sprite Horn => Make("hud_horn", 96, 96, (p, w, h) =>
    {
        p.Polygon(White, V(16, 38), V(36, 38), V(72, 16), V(72, 80), V(36, 58), V(16, 58));
        p.Ring(74, 48, 14, 4, White);
    });

    public static Sprite SteeringIcon => Make("hud_steer_icon", 96, 96, (p, w, h) => PaintWheel(p, 96, 0));

    public static Sprite ArrowsIcon => Make("hud_arrows_icon", 96, 96, (p, w, h) =>
    {
        p.Polygon(White, V(8, 48), V(38, 22), V(38, 74));
        p.Polygon(White, V(88, 48), V(58, 22), V(58, 74));
    });

    public static Sprite SeatBelt => Make("hud_seatbelt", 260, 260, (p, w, h) =>
    {
        p.Circle(130, 130, 124, Color.Hex("#e53e3e"));
        p.Circle(130, 130, 110, Color.Hex("#fff5f5"));
        p.Circle(130, 70, 26, Color.Hex("#2d3748"));
        p.RoundRect(84, 104, 92, 96, 30, Color.Hex("#2d3748"));
        p.RoundRect(70, 190, 120, 24, 10, Color.Hex("#2d3748"));
        p.Line(100, 100, 170, 200, 16, Color.Hex("#e53e3e"));
        p.RoundRect(150, 176, 34, 26, 6, Color.Hex("#a0aec0"));
    });

    public static Sprite Star => Make("hud_star", 200, 200, (p, w, h) =>
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up; even ones lie on the outer radius
            // and odd ones on the inner, which gives five tips. The first is at (100, 12).
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 92 : 40;
            pts[i] = V(100 + r * MathF.Cos(a), 104 + r * MathF.Sin(a));
        }
        p.Polygon(Color.Hex("#c98b00"), pts);
        // The same array is filled again for a smaller star, 4 pixels higher, so the dark one
        // shows round it as an edge.
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 80 : 34;
            pts[i] = V(100 + r * MathF.Cos(a), 100 + r * MathF.Sin(a));
        }
        p.Polygon(Color.Hex("#ffd43b"), pts);
    });

    public static Sprite BusIcon => Make("hud_bus", 160, 110, (p, w, h) =>
    {
        p.RoundRect(6, 8, 148, 78, 16, Color.Hex("#f2b705"));
        for (int i = 0; i < 4; i++) p.RoundRect(16 + i * 32, 18, 24, 26, 4, Color.Hex("#bfe3ff"));
        p.RoundRect(6, 58, 148, 8, 0, Color.Hex("#1f3b70"));
        p.Circle(38, 88, 14, Color.Hex("#1d1f24"));
        p.Circle(122, 88, 14, Color.Hex("#1d1f24"));
    });
}
