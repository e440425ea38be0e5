using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.Sdf;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The pictures of the driving notices, painted once per process: the three road signs, the icons of
/// the followed, violated and hit cards, and the hand that points at the left indicator.
/// </summary>
public static class NoticePictures
{
    const int S = 384;                         // signs and icons are square, drawn at about this size on a 1080p screen
    static readonly Color SignRed = Color.Hex("#d7263d");
    static readonly Color SignBlue = Color.Hex("#1f5fbf");
    static readonly Color SignInk = Color.Hex("#1b1d22");
    static readonly Color Shadow = new(0, 0, 0, 0.28f);

    // Each picture's texture exists at once; its pixels are painted on a worker and handed over when done,
    // which keeps about 0.2 s of painting out of the city's build. The notices are hidden until the bus drives.
    static readonly (string name, int w, int h, Action<Painter> paint)[] Recipes =
    {
        ("sign_warning", S, S, PaintWarningSign),
        ("sign_stop", S, S, PaintStopSign),
        ("sign_turn_left", S, S, PaintTurnLeftSign),
        ("notice_check", 192, 192, p => PaintBadge(p, Color.Hex("#27ae60"), check: true)),
        ("notice_cross", 192, 192, p => PaintBadge(p, Color.Hex("#d63031"), check: false)),
        ("notice_crash", 192, 192, PaintCrash),
        ("notice_hand", 192, 256, PaintHand),
    };

    static readonly object gate = new();
    static Sprite[]? sprites;
    static Task? painting;

    public static Sprite WarningSign => Get(0);
    public static Sprite StopSign => Get(1);
    public static Sprite TurnLeftSign => Get(2);
    public static Sprite Check => Get(3);
    public static Sprite Cross => Get(4);
    public static Sprite Crash => Get(5);
    public static Sprite PointingHand => Get(6);

    /// <summary>Done once every picture is painted (tests and the benchmark wait on it).</summary>
    public static Task Ready { get { Warm(); return painting!; } }

    /// <summary>Starts painting every picture in the background; cheap to call again.</summary>
    public static void Warm()
    {
        lock (gate)
        {
            if (sprites != null) return;
            var made = new Sprite[Recipes.Length];
            var jobs = new Task[Recipes.Length];
            for (int i = 0; i < Recipes.Length; i++)
            {
                var (name, w, h, paint) = Recipes[i];
                var shown = new Texture(name, w, h);
                made[i] = new Sprite(shown);
                jobs[i] = Task.Run(() =>
                {
                    var p = Painter.New(name, w, h, out var scratch);
                    p.Clear(Color.Clear);
                    paint(p);
                    Array.Copy(scratch.pixels, shown.pixels, scratch.pixels.Length);
                    // The renderer re-uploads on a new version; it must not see the version before the pixels.
                    Thread.MemoryBarrier();
                    shown.MarkChanged();
                });
            }
            sprites = made;
            painting = Task.WhenAll(jobs);
        }
    }

    static Sprite Get(int i)
    {
        Warm();
        return sprites![i];
    }

    /// <summary>
    /// Fills a shape block by block: a block whose centre lies far enough inside or outside is filled or
    /// skipped whole, so the exact distance is only worked out along the edges.
    /// </summary>
    static void Fill(Painter p, Field f, Color c)
    {
        const int B = 8;
        const float Reach = B * 0.7072f + 0.5f;     // half the block's diagonal plus the soft edge
        var tex = p.tex;
        for (int by = 0; by < tex.height; by += B)
            for (int bx = 0; bx < tex.width; bx += B)
            {
                int x1 = Math.Min(bx + B, tex.width), y1 = Math.Min(by + B, tex.height);
                float d = f(bx + B / 2f, by + B / 2f);
                if (d > Reach) continue;
                bool inside = d < -Reach;
                for (int y = by; y < y1; y++)
                    for (int x = bx; x < x1; x++)
                    {
                        if (inside) { p.Blend(x, y, c); continue; }
                        float e = f(x + 0.5f, y + 0.5f);
                        if (e < 0.5f) p.Blend(x, y, c, Math.Clamp(0.5f - e, 0f, 1f));
                    }
            }
        tex.MarkChanged();
    }

    /// <summary>The general warning triangle: a sign ahead, mind the road.</summary>
    static void PaintWarningSign(Painter p)
    {
        var tri = new[] { new Vector2(192, 34), new Vector2(356, 322), new Vector2(28, 322) };
        var outer = Grow(Polygon(tri), 14);
        Fill(p, Shift(outer, 0, 10), Shadow);
        Fill(p, outer, Color.White);
        Fill(p, Grow(Polygon(tri), 4), SignRed);
        var inner = new[] { new Vector2(192, 112), new Vector2(295, 292), new Vector2(89, 292) };
        Fill(p, Grow(Polygon(inner), 6), Color.Hex("#fff6dc"));
        Fill(p, Stroke(30, new(192, 160), new(192, 224)), SignInk);
        Fill(p, Circle(192, 262, 16), SignInk);
    }

    /// <summary>The red octagon; its word is a label laid over it, so it stays crisp at any size.</summary>
    static void PaintStopSign(Painter p)
    {
        var oct = Regular(8, 192, 186, 168, MathF.PI / 8);
        Fill(p, Shift(Grow(Polygon(oct), 6), 0, 10), Shadow);
        Fill(p, Grow(Polygon(oct), 6), Color.White);
        Fill(p, Polygon(Regular(8, 192, 186, 158, MathF.PI / 8)), SignRed);
        Fill(p, Polygon(Regular(8, 192, 186, 146, MathF.PI / 8)), Color.Hex("#e03145"));
    }

    /// <summary>The round blue sign of a turn to the left: an arrow that goes ahead, then bends left.</summary>
    static void PaintTurnLeftSign(Painter p)
    {
        Fill(p, Circle(192, 196, 170), Shadow);
        Fill(p, Circle(192, 186, 170), Color.White);
        Fill(p, Circle(192, 186, 154), SignBlue);
        var bend = new List<Vector2> { new(226, 300), new(226, 200) };
        for (int i = 1; i <= 8; i++)
        {
            float a = i / 8f * MathF.PI / 2;              // a quarter turn from going up to going left
            bend.Add(new Vector2(176 + 50 * MathF.Cos(a), 200 - 50 * MathF.Sin(a)));
        }
        bend.Add(new Vector2(150, 150));
        Fill(p, Stroke(40, bend.ToArray()), Color.White);
        Fill(p, Grow(Polygon(new Vector2(88, 150), new Vector2(154, 96), new Vector2(154, 204)), 4), Color.White);
    }

    /// <summary>A white disc with a check mark or a cross in the card's colour.</summary>
    static void PaintBadge(Painter p, Color ink, bool check)
    {
        Fill(p, Circle(96, 100, 86), Shadow);
        Fill(p, Circle(96, 94, 86), Color.White);
        if (check) Fill(p, Stroke(26, new(52, 98), new(82, 128), new(142, 64)), ink);
        else
        {
            Fill(p, Segment(new(60, 58), new(132, 130), 26), ink);
            Fill(p, Segment(new(132, 58), new(60, 130), 26), ink);
        }
    }

    /// <summary>A jagged burst with an exclamation mark.</summary>
    static void PaintCrash(Painter p)
    {
        Fill(p, Shift(Polygon(Star(11, 96, 96, 92, 62, -MathF.PI / 2)), 0, 5), Shadow);
        Fill(p, Polygon(Star(11, 96, 96, 92, 62, -MathF.PI / 2)), Color.Hex("#ffd23f"));
        Fill(p, Polygon(Star(11, 96, 96, 70, 48, -MathF.PI / 2 + 0.15f)), Color.Hex("#ff7a18"));
        Fill(p, Segment(new(96, 58), new(96, 106), 22), Color.White);
        Fill(p, Circle(96, 134, 12), Color.White);
    }

    /// <summary>A hand in a blue cuff, index finger pointing straight down (its tip at the bottom middle).</summary>
    static void PaintHand(Painter p)
    {
        var skin = Color.Hex("#ffcf9e");
        var line = Color.Hex("#7a4a26");
        var palm = Box(100, 100, 50, 42, 28);
        var finger = Box(88, 178, 17, 62, 17);
        var curled = Union(Circle(122, 144, 17), Circle(144, 140, 16), Circle(162, 128, 14));
        var thumb = Segment(new(54, 84), new(64, 138), 30);
        var handShape = Union(palm, finger, curled, thumb);
        Fill(p, Shift(Grow(handShape, 6), 4, 6), Shadow);
        Fill(p, Grow(handShape, 6), line);
        Fill(p, handShape, skin);
        // Gaps between the folded fingers, the thumb's edge and the fingernail.
        Fill(p, Segment(new(133, 128), new(133, 156), 4), line.WithAlpha(0.55f));
        Fill(p, Segment(new(154, 120), new(154, 150), 4), line.WithAlpha(0.55f));
        Fill(p, Segment(new(70, 104), new(74, 140), 4), line.WithAlpha(0.45f));
        Fill(p, Box(88, 222, 10, 13, 9), Color.Hex("#ffe6cc"));
        Fill(p, Box(100, 36, 62, 28, 12), Color.Hex("#2f80ed"));
        Fill(p, Box(100, 60, 62, 6, 3), Color.Hex("#1c5fbf"));
    }
}
