/*
 * Paints the promotion pictures pixel by pixel at run time, so no image assets are loaded. Games
 * pairs each store id with two colours and a Motif, a drawing method for that game's vehicle;
 * Strip, Icon, Wide and Card take such an entry, and the last three call its Motif at their own
 * position and scale. Each call paints a new texture and keeps no reference to it, so reuse is up
 * to the caller. Coordinates run right and down from the top left, and later shapes cover earlier
 * ones.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>Pictures of the studio's other games, shown by the cross-promotion banner, native picture and rotators.</summary>
public static class PromoArt
{
    /// <summary>
    /// The three floats of Motif are centre x, centre y and scale. A new motif should stay within
    /// about 240 units either side of its centre, the reach of the widest one here, or it will
    /// spill over in the smaller pictures.
    /// </summary>
    public sealed record Promo(string Id, Color Top, Color Bottom, Action<Painter, float, float, float> Motif);

    /// <summary>The games promoted, with their store ids.</summary>
    public static readonly Promo[] Games =
    {
        new("org.trellovan.tramtown", Color.Hex("#ffcf70"), Color.Hex("#e76f51"), Tram),
        new("org.trellovan.ferrycaptain", Color.Hex("#8fd8ff"), Color.Hex("#1d6fa3"), Ferry),
        new("org.trellovan.cargocrane", Color.Hex("#c3f0ca"), Color.Hex("#2a9d8f"), Crane),
    };

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The colour changes only from top to bottom, so 4 pixels of width are enough for a background
    /// that is stretched sideways.
    /// </summary>
    public static Sprite Strip(Promo g)
    {
        var p = Painter.New("cp_strip_" + g.Id, 4, 64, out var t);
        p.VGradient(0, 0, 4, 64, g.Top, g.Bottom);
        return new Sprite(t);
    }

    public static Sprite Icon(Promo g)
    {
        const int n = 160;
        var p = Painter.New("cp_icon_" + g.Id, n, n, out var t);
        p.Clear(Color.Clear);
        p.RoundRect(4, 4, n - 8, n - 8, 32, Color.White);
        // The white square covers 4 to 156 and this one 10 to 150, which leaves a white rim 6
        // pixels wide.
        p.RoundRect(10, 10, n - 20, n - 20, 28, g.Bottom);
        // At scale 0.28 the widest motif reaches 240 * 0.28 = 67 pixels from the centre, so it
        // spans about 13 to 147 and stays inside the rim.
        g.Motif(p, n / 2f, n / 2f + 6, 0.28f);
        return new Sprite(t);
    }

    /// <summary>The game's vehicle on a wide strip, the middle picture of the banner.</summary>
    public static Sprite Wide(Promo g)
    {
        const int w = 440, h = 110;
        var p = Painter.New("cp_wide_" + g.Id, w, h, out var t);
        p.Clear(Color.Clear);
        p.RoundRect(0, 8, w, h - 16, 18, new Color(1, 1, 1, 0.22f));
        // The two copies are centred at x = 132 and x = 330. At scale 0.3 they reach at most 72
        // pixels each way, so they cover 60 to 204 and 258 to 402 and do not touch.
        g.Motif(p, w * 0.3f, h * 0.58f, 0.3f);
        g.Motif(p, w * 0.75f, h * 0.58f, 0.3f);
        return new Sprite(t);
    }

    /// <summary>A round "get it" button: a white arrow pointing down into a tray.</summary>
    public static Sprite GetButton(Color c)
    {
        const int n = 120;
        var p = Painter.New("cp_get", n, n, out var t);
        p.Clear(Color.Clear);
        p.Circle(n / 2f, n / 2f, n / 2f - 4, c);
        p.Rect(n / 2f - 8, 26, 16, 40, Color.White);
        // The head starts at y = 58 while the shaft runs on to 66, so the two overlap without a
        // gap; the tip at 86 stops 4 pixels above the tray.
        p.Polygon(Color.White, V(n / 2f - 26, 58), V(n / 2f + 26, 58), V(n / 2f, 86));
        p.Rect(30, 90, n - 60, 8, Color.White);
        return new Sprite(t);
    }

    /// <summary>A large card picture (the native stand-in and the rotators).</summary>
    public static Sprite Card(Promo g)
    {
        const int w = 600, h = 500;
        var p = Painter.New("cp_card_" + g.Id, w, h, out var t);
        p.Clear(Color.Clear);
        p.RoundRect(0, 0, w, h, 28, g.Bottom);
        p.RoundRect(0, 0, w, h * 0.7f, 28, g.Top);
        // Squares off the lower corners of the upper block: that block is rounded all round and
        // ends at y = 350, and this plain band from 200 to 350 fills its corners so that the two
        // colours meet in a straight line.
        p.Rect(0, h * 0.4f, w, h * 0.3f, g.Top);
        p.Rect(0, h * 0.7f - 6, w, 12, new Color(1, 1, 1, 0.5f));
        g.Motif(p, w * 0.5f, h * 0.5f, 0.95f);
        // A button painted just for this card, because its pixels must still be readable for the
        // copy below.
        var btn = GetButton(Color.Hex("#27ae60"));
        for (int y = 0; y < btn.texture.height; y++)
            for (int x = 0; x < btn.texture.width; x++)
            {
                // Pixels are stored row by row, with red in the lowest byte, then green, blue and
                // alpha. For example 0xFF60AE27 unpacks to alpha 1, red 0x27, green 0xAE and blue
                // 0x60.
                uint px = btn.texture.pixels[y * btn.texture.width + x];
                float a = (px >> 24) / 255f;
                // Clear pixels are skipped, and alpha goes in as the blend amount so the round
                // edge stays smooth. The 120-pixel button lands on 450 to 570 across and 360 to
                // 480 down, 30 from the right edge and 20 from the bottom.
                if (a > 0) p.Blend(w - 150 + x, h - 140 + y, new Color((px & 255) / 255f, ((px >> 8) & 255) / 255f, ((px >> 16) & 255) / 255f), a);
            }
        return new Sprite(t);
    }

    /// <summary>
    /// As in the other motifs, offsets and thicknesses are multiplied by s and added to the centre,
    /// so the drawing keeps its proportions at any scale.
    /// </summary>
    static void Tram(Painter p, float cx, float cy, float s)
    {
        p.Line(cx - 230 * s, cy + 92 * s, cx + 230 * s, cy + 92 * s, 8 * s, Color.Hex("#5c5c66"));
        p.Line(cx - 20 * s, cy - 80 * s, cx + 30 * s, cy - 130 * s, 6 * s, Color.Hex("#333333"));
        p.Line(cx + 30 * s, cy - 130 * s, cx + 80 * s, cy - 80 * s, 6 * s, Color.Hex("#333333"));
        p.Line(cx - 40 * s, cy - 132 * s, cx + 100 * s, cy - 132 * s, 5 * s, Color.Hex("#333333"));
        p.RoundRect(cx - 200 * s, cy - 80 * s, 400 * s, 160 * s, 30 * s, Color.Hex("#d62828"));
        p.Rect(cx - 200 * s, cy + 20 * s, 400 * s, 30 * s, Color.Hex("#fcefd2"));
        // The windows are 56 wide at a step of 74, so they run from -180 to 172 with gaps of 18,
        // inside the body's -200 to 200.
        for (int i = 0; i < 5; i++) p.RoundRect(cx + (-180 + i * 74) * s, cy - 60 * s, 56 * s, 58 * s, 8 * s, Color.Hex("#bfe3ff"));
        foreach (var x in new[] { -130f, -70f, 70f, 130f }) p.Circle(cx + x * s, cy + 84 * s, 16 * s, Color.Hex("#222222"));
    }

    static void Ferry(Painter p, float cx, float cy, float s)
    {
        p.Rect(cx - 240 * s, cy + 50 * s, 480 * s, 50 * s, new Color(1, 1, 1, 0.25f));
        p.Polygon(Color.Hex("#1d3557"), V(cx - 230 * s, cy), V(cx + 230 * s, cy), V(cx + 180 * s, cy + 70 * s), V(cx - 200 * s, cy + 70 * s));
        p.Rect(cx - 230 * s, cy + 4 * s, 460 * s, 10 * s, Color.Hex("#e63946"));
        p.RoundRect(cx - 160 * s, cy - 60 * s, 300 * s, 62 * s, 8 * s, Color.White);
        p.RoundRect(cx - 100 * s, cy - 110 * s, 180 * s, 52 * s, 8 * s, Color.Hex("#f1f1f1"));
        for (int i = 0; i < 7; i++) p.Circle(cx + (-135 + i * 42) * s, cy - 30 * s, 10 * s, Color.Hex("#457b9d"));
        p.Rect(cx + 30 * s, cy - 160 * s, 34 * s, 52 * s, Color.Hex("#ffb703"));
        // Has the same corner and width as the yellow funnel and is drawn after it, so it becomes
        // the dark top band.
        p.Rect(cx + 30 * s, cy - 160 * s, 34 * s, 12 * s, Color.Hex("#222222"));
    }

    static void Crane(Painter p, float cx, float cy, float s)
    {
        p.Rect(cx - 220 * s, cy + 100 * s, 440 * s, 14 * s, Color.Hex("#5c5c66"));
        float bx = cx - 120 * s;
        p.Line(bx - 18 * s, cy + 100 * s, bx - 18 * s, cy - 150 * s, 8 * s, Color.Hex("#f4a261"));
        p.Line(bx + 18 * s, cy + 100 * s, bx + 18 * s, cy - 150 * s, 8 * s, Color.Hex("#f4a261"));
        // Lattice of the mast: brace i climbs from 100 - 42i on the left rail to 58 - 42i on the
        // right, and the next starts at the height where it ended. The sixth ends at -152, just at
        // the mast top of -150, so the count, the step and the mast height belong together.
        for (int i = 0; i < 6; i++)
            p.Line(bx - 18 * s, cy + (100 - i * 42) * s, bx + 18 * s, cy + (58 - i * 42) * s, 4 * s, Color.Hex("#e76f51"));
        p.Line(bx - 70 * s, cy - 150 * s, cx + 200 * s, cy - 150 * s, 12 * s, Color.Hex("#f4a261"));
        p.RoundRect(bx - 30 * s, cy - 186 * s, 60 * s, 36 * s, 6 * s, Color.Hex("#264653"));
        p.Line(cx + 120 * s, cy - 150 * s, cx + 120 * s, cy - 20 * s, 3 * s, Color.Hex("#333333"));
        // Centred under the cable at 120 and starting at -20, where the cable ends, so the box
        // appears to hang from it.
        p.Rect(cx + 60 * s, cy - 20 * s, 120 * s, 64 * s, Color.Hex("#2a9d8f"));
        for (int i = 0; i < 5; i++) p.Line(cx + (72 + i * 24) * s, cy - 14 * s, cx + (72 + i * 24) * s, cy + 38 * s, 4 * s, Color.Hex("#21867a"));
        p.Rect(cx - 20 * s, cy + 40 * s, 100 * s, 60 * s, Color.Hex("#e9c46a"));
    }
}
