/*
 * Paints the menu's own pictures in code and keeps them for the rest of the run. The public
 * methods build a key from their arguments and go through Once, which calls the matching Paint
 * method only when the key is new. The dictionary of finished sprites is the shared state, and it
 * is touched only under its own lock. Callers asking for the same key get the same Sprite object,
 * so a change made to one shows wherever it is used.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>Pictures of the menu's own: the lock mark, the tick of a finished level, the mode cards' scenes.</summary>
public static class MenuArt
{
    static Vector2 V(float x, float y) => new(x, y);

    static readonly Dictionary<string, Sprite> painted = new();

    /// <summary>The menu's pictures are the same on every visit: each is painted once per run and reused.</summary>
    public static Sprite Once(string key, Func<Sprite> paint)
    {
        // The lock is held while painting, so two threads asking for the same new key cannot both
        // paint it. If paint throws, nothing is stored and the next call tries again.
        lock (painted)
        {
            if (!painted.TryGetValue(key, out var s)) { painted[key] = s = paint(); s.texture.keepPixels = false; }
            return s;
        }
    }

    public static Sprite Lock(int size = 96) => Once("lock" + size, () => PaintLock(size));

    static Sprite PaintLock(int size)
    {
        var p = Painter.New("menu_lock", size, size, out var tex);
        p.Clear(Color.Clear);
        // Coordinates are laid out for a 96-pixel square and scaled by s; at size 48, s is 0.5 and
        // the ring's centre moves from (48, 38) to (24, 19).
        float s = size / 96f;
        p.Ring(48 * s, 38 * s, 20 * s, 8 * s, Color.Hex("#d7dde6"));
        // Drawn after the ring so that the body, starting at y 40, hides the ring's lower part and
        // leaves only the arch of the shackle.
        p.RoundRect(16 * s, 40 * s, 64 * s, 48 * s, 10 * s, Color.Hex("#f2b705"));
        p.RoundRect(16 * s, 40 * s, 64 * s, 20 * s, 10 * s, Color.Hex("#f7cf4a"));
        p.Circle(48 * s, 62 * s, 7 * s, Color.Hex("#6b4a00"));
        p.Rect(45 * s, 62 * s, 6 * s, 14 * s, Color.Hex("#6b4a00"));
        return new Sprite(tex);
    }

    public static Sprite Tick(int size = 96) => Once("tick" + size, () => PaintTick(size));

    static Sprite PaintTick(int size)
    {
        var p = Painter.New("menu_tick", size, size, out var tex);
        p.Clear(Color.Clear);
        float s = size / 96f;
        p.Circle(48 * s, 48 * s, 44 * s, Color.Hex("#27ae60"));
        // The two strokes share the point (42, 66), which forms the corner of the tick.
        p.Line(26 * s, 50 * s, 42 * s, 66 * s, 10 * s, Color.White);
        p.Line(42 * s, 66 * s, 72 * s, 32 * s, 10 * s, Color.White);
        return new Sprite(tex);
    }

    /// <summary>Dark at the left edge, clear to the right: keeps the menu's words readable over the street.</summary>
    public static Sprite SideShade(Color dark) => Once("side" + dark, () => PaintSideShade(dark));

    static Sprite PaintSideShade(Color dark)
    {
        var p = Painter.New("menu_side_shade", 256, 4, out var tex);
        for (int x = 0; x < 256; x++)
        {
            float t = x / 255f;
            // Opacity falls from the full dark.a at x = 0 to zero at x = 255; halfway across about
            // a third is left, as 0.5 to the power 1.6 is 0.33. The rows are identical, so 4
            // pixels of height are enough.
            var c = dark.WithAlpha(dark.a * MathF.Pow(1 - t, 1.6f));
            for (int y = 0; y < 4; y++) p.Rect(x, y, 1, 1, c);
        }
        return new Sprite(tex);
    }

    /// <summary>A vertical shade: clear at the top, dark at the bottom (behind the bottom row of buttons).</summary>
    public static Sprite BottomShade(Color dark) => Once("bottom" + dark, () => PaintBottomShade(dark));

    static Sprite PaintBottomShade(Color dark)
    {
        var p = Painter.New("menu_bottom_shade", 4, 128, out var tex);
        // The rows cover the whole texture, so no Clear is needed first. Opacity rises from zero
        // at y = 0 to dark.a at y = 127, with about 0.36 of it at y = 64.
        for (int y = 0; y < 128; y++) p.Rect(0, y, 4, 1, dark.WithAlpha(dark.a * MathF.Pow(y / 127f, 1.5f)));
        return new Sprite(tex);
    }

    /// <summary>The picture of a mode card: a road scene in the mode's colours.</summary>
    public static Sprite ModeScene(string name, Color sky, Color ground, bool city, bool rough) =>
        Once("mode_" + name, () => PaintModeScene(name, sky, ground, city, rough));

    static Sprite PaintModeScene(string name, Color sky, Color ground, bool city, bool rough)
    {
        const int w = 400, h = 220;
        var p = Painter.New("mode_" + name, w, h, out var tex);
        p.Clear(Color.Clear);
        p.RoundRect(0, 0, w, h, 24, ground);
        p.RoundRect(0, 0, w, h * 0.62f, 24, sky);
        // Squares off the sky's rounded lower corners, so that the horizon at 0.62 of the height
        // runs straight from edge to edge.
        p.Rect(0, h * 0.4f, w, h * 0.22f, sky);
        // The seed depends only on the name's length, so a given name gets the same skyline on
        // each run; "city" gives 4 * 7 + 3 = 31.
        var rng = new Random(name.Length * 7 + 3);
        if (city)
            for (float x = 10; x < w - 20; x += 44)
            {
                float bh = rng.Next(40, 110);
                p.Rect(x, h * 0.62f - bh, 38, bh, Color.Hex("#3b4a6b"));
                // Windows start 8 below the roof and repeat every 16 while their top is more than
                // 10 above the horizon; the lowest tower, 40 high, gets two.
                for (float wy = h * 0.62f - bh + 8; wy < h * 0.62f - 10; wy += 16) p.Rect(x + 8, wy, 8, 8, Color.Hex("#ffe08a"));
            }
        else if (rough)
            for (int i = 0; i < 4; i++) p.Polygon(Color.Hex("#6b5b3e"), V(i * 110 - 20, h * 0.62f), V(i * 110 + 50, h * 0.2f + i * 8), V(i * 110 + 130, h * 0.62f));
        else
            for (int i = 0; i < 5; i++) p.Rect(40 + i * 70, h * 0.7f, 6, 50, Color.White); // the bays' lines
        p.Rect(0, h * 0.78f, w, 18, rough ? Color.Hex("#a07a4a") : Color.Hex("#44474d"));
        var bus = Color.Hex("#f2b705");
        p.RoundRect(w * 0.3f, h * 0.55f, 150, 52, 10, bus);
        for (int i = 0; i < 4; i++) p.RoundRect(w * 0.3f + 12 + i * 30, h * 0.58f, 22, 18, 4, Color.Hex("#bfe3ff"));
        // The wheel centres lie at y 173 and reach down to 185, inside the road strip that runs
        // from 171.6 to 189.6.
        p.Circle(w * 0.3f + 30, h * 0.55f + 52, 12, Color.Hex("#1d1f24"));
        p.Circle(w * 0.3f + 120, h * 0.55f + 52, 12, Color.Hex("#1d1f24"));
        return new Sprite(tex);
    }
}
