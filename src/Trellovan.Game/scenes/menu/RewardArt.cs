/*
 * Paints the pictures for the daily rewards, the calendar prizes and the lamp sign, working out
 * each shape from the requested size. PaintCoin is the shared piece: the single coin, the day
 * cards and the coin bag all draw with it. SignStrip takes its letters from BlockFont, which turns
 * text into a grid of lit and unlit cells. Nothing is cached here, so each call paints a new
 * texture; a caller that wants to reuse one can wrap the call in MenuArt.Once, as the menu's coin
 * chip does.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>The daily rewards' pictures, painted at start-up: coins, the three tile looks, the card pictures and the calendar prizes.</summary>
public static class RewardArt
{
    static readonly Color Gold = Color.Hex("#f6c431"), GoldDark = Color.Hex("#c98d12"), GoldLight = Color.Hex("#fff0a8");

    /// <summary>
    /// Measures are fractions of the radius r, so the coin keeps its look at different sizes. The
    /// layers go from back to front: shadow, dark rim, face, then the embossing.
    /// </summary>
    static void PaintCoin(Painter p, float cx, float cy, float r)
    {
        p.Circle(cx + r * 0.06f, cy + r * 0.1f, r, new Color(0, 0, 0, 0.25f));
        p.Circle(cx, cy, r, GoldDark);
        p.Circle(cx, cy - r * 0.06f, r * 0.92f, Gold);
        // The ring never gets thinner than 1.5 pixels; that floor takes over when r is below about
        // 16.7, where r * 0.09 would be less.
        p.Ring(cx, cy - r * 0.06f, r * 0.68f, MathF.Max(1.5f, r * 0.09f), GoldDark.WithAlpha(0.8f));
        // a small bus front embossed on the face
        p.RoundRect(cx - r * 0.3f, cy - r * 0.42f, r * 0.6f, r * 0.66f, r * 0.12f, GoldDark);
        p.Rect(cx - r * 0.22f, cy - r * 0.32f, r * 0.44f, r * 0.22f, GoldLight);
        p.Circle(cx - r * 0.17f, cy + r * 0.1f, r * 0.06f, GoldLight);
        p.Circle(cx + r * 0.17f, cy + r * 0.1f, r * 0.06f, GoldLight);
        p.Circle(cx - r * 0.42f, cy - r * 0.46f, r * 0.14f, new Color(1, 1, 1, 0.55f));
    }

    public static Sprite Coin(int size = 96)
    {
        var p = Painter.New("reward_coin", size, size, out var tex);
        p.Clear(Color.Clear);
        // A radius of 0.44 of the size leaves room for the shadow, which is shifted down: at 96
        // pixels it ends near y 94.5.
        PaintCoin(p, size / 2f, size / 2f, size * 0.44f);
        return new Sprite(tex);
    }

    /// <summary>The three looks of a day tile: the next claim, already claimed, still to come.</summary>
    public static (Sprite selected, Sprite claimed, Sprite coming) Tiles(int w = 180, int h = 240)
    {
        Sprite Tile(string name, Color top, Color bottom, Color border, Action<Painter>? extra)
        {
            var p = Painter.New(name, w, h, out var tex);
            p.Clear(Color.Clear);
            p.RoundRect(0, 0, w, h, 26, border);
            // The inset of 6 leaves the border colour showing as a rim, and the radius 20 = 26 - 6
            // keeps that rim even round the corners.
            p.RoundRect(6, 6, w - 12, h - 12, 20, bottom);
            // a lighter upper face in soft bands gives the tile its glow
            for (int band = 0; band < 6; band++)
                p.RoundRect(6, 6, w - 12, (h - 12) * (1 - band / 8f), 20, top.WithAlpha(0.35f));
            // Runs after the translucent bands, so the sparkles or the tick lie on top of them.
            // The bands all start at the top and get shorter, from the full inner height to 3/8 of
            // it, so the top colour builds up towards the upper edge.
            extra?.Invoke(p);
            tex.MarkChanged();
            return new Sprite(tex);
        }
        var selected = Tile("tile_selected", Color.Hex("#ffd95a"), Color.Hex("#f08a24"), Color.Hex("#fff6d0"), p =>
        {
            // sparkles round the edge
            foreach (var (x, y) in new[] { (22f, 26f), (w - 24f, 40f), (30f, h - 30f), (w - 28f, h - 24f) })
            {
                p.Line(x - 8, y, x + 8, y, 3, new Color(1, 1, 1, 0.9f));
                p.Line(x, y - 8, x, y + 8, 3, new Color(1, 1, 1, 0.9f));
            }
        });
        var claimed = Tile("tile_claimed", Color.Hex("#5fd68a"), Color.Hex("#1e8e4e"), Color.Hex("#d6ffe4"), p =>
        {
            // The tick sits beside the coin, clear of the day's name and its amount.
            int cx = w - 28, cy = h - 78;
            // At the default 180 by 240 the disc is centred on (152, 162) and ends at x 170, just
            // inside the inner face's right edge at 174.
            p.Circle(cx, cy, 18, Color.White);
            p.Line(cx - 9, cy + 1, cx - 3, cy + 7, 5, Color.Hex("#1e8e4e"));
            p.Line(cx - 3, cy + 7, cx + 9, cy - 7, 5, Color.Hex("#1e8e4e"));
        });
        var coming = Tile("tile_coming", Color.Hex("#4a6284"), Color.Hex("#2b3a52"), Color.Hex("#7b8fb0"), null);
        return (selected, claimed, coming);
    }

    /// <summary>The card picture of day n (1..7): a pile of coins that grows through the week, a chest on the last day.</summary>
    public static Sprite CardPicture(int dayNumber, int size = 260)
    {
        var p = Painter.New($"reward_day{dayNumber}", size, size, out var tex);
        p.Clear(Color.Clear);
        float s = size / 260f;
        // a warm glow behind the prize
        for (int i = 0; i < 5; i++) p.Circle(130 * s, 130 * s, (120 - i * 18) * s, new Color(1f, 0.85f, 0.35f, 0.07f));
        // Numbers above 7 get the chest too, so the coin pile below only handles 6 and lower.
        if (dayNumber >= 7)
        {
            // chest
            p.RoundRect(40 * s, 120 * s, 180 * s, 100 * s, 10 * s, Color.Hex("#8a4b22"));
            p.RoundRect(36 * s, 80 * s, 188 * s, 56 * s, 22 * s, Color.Hex("#a65d2c"));
            p.Rect(36 * s, 128 * s, 188 * s, 10 * s, GoldDark);
            p.Rect(120 * s, 80 * s, 20 * s, 140 * s, GoldDark);
            p.RoundRect(112 * s, 122 * s, 36 * s, 30 * s, 6 * s, Gold);
            // The coins are drawn over the lid, whose top is at y 80. Their centres alternate
            // between 70 and 56, so they look heaped rather than lined up.
            for (int i = 0; i < 5; i++) PaintCoin(p, (62 + i * 34) * s, (70 - (i % 2) * 14) * s, 22 * s);
            return new Sprite(tex);
        }
        // a pyramid of coins: one more coin each day
        int n = dayNumber;
        // Finds the smallest triangle of coins that holds n, as rows full rows hold rows * (rows +
        // 1) / 2. For n = 4, two rows hold 3, so three are used.
        int rows = 1; while (rows * (rows + 1) / 2 < n) rows++;
        // Up to three coins fit in two rows and can be large; from four on, the third row calls
        // for smaller ones.
        float r = (rows <= 2 ? 46 : 34) * s;
        int placed = 0;
        for (int row = 0; row < rows && placed < n; row++)
        {
            // The bottom row is filled first and the last row takes what is left: 4 coins go 3 +
            // 1, 5 go 3 + 2, 6 go 3 + 2 + 1.
            int inRow = Math.Min(rows - row, n - placed);
            // Rows are 1.35 r apart, less than a coin's diameter, so each row overlaps the one
            // below. Starting 0.68 r lower per extra row, about half that step, keeps the pile
            // centred near y 130.
            float y = 130 * s + (rows - 1) * r * 0.68f - row * r * 1.35f;
            // Coins in a row are 2.1 r apart, and starting half of that to the left per extra coin
            // centres the row on x 130.
            float x0 = 130 * s - (inRow - 1) * r * 1.05f;
            for (int i = 0; i < inRow; i++, placed++) PaintCoin(p, x0 + i * r * 2.1f, y, r);
        }
        return new Sprite(tex);
    }

    /// <summary>The calendar's prizes: a coin bag, and a star for the prize that is only a name.</summary>
    public static Sprite CoinBag(int size = 200)
    {
        var p = Painter.New("calendar_bag", size, size, out var tex);
        p.Clear(Color.Clear);
        float s = size / 200f;
        p.Circle(100 * s, 125 * s, 62 * s, Color.Hex("#b07a3c"));
        p.Polygon(Color.Hex("#b07a3c"), new Vector2(70 * s, 70 * s), new Vector2(130 * s, 70 * s), new Vector2(115 * s, 40 * s), new Vector2(85 * s, 40 * s));
        // The tie covers the seam between the round body and the neck, which meet around y 70.
        p.Rect(72 * s, 66 * s, 56 * s, 10 * s, Color.Hex("#6d4a22"));
        PaintCoin(p, 100 * s, 130 * s, 30 * s);
        return new Sprite(tex);
    }

    public static Sprite Star(int size = 200)
    {
        var p = Painter.New("calendar_star", size, size, out var tex);
        p.Clear(Color.Clear);
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees per point; even points lie on the outer
            // radius and odd ones on the inner, which gives five tips.
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = (i % 2 == 0 ? 0.46f : 0.2f) * size;
            // Two lower tips reach less far down than the top one reaches up, so the centre is
            // moved down by 8. At size 200 the star then spans about y 16 to 182.
            pts[i] = new Vector2(size / 2f + MathF.Cos(a) * r, size / 2f + 8 + MathF.Sin(a) * r);
        }
        p.Polygon(GoldDark, pts);
        // Shrinks the same points about the star's centre and sets them 2 pixels higher, so the
        // dark star shows as a rim that is thicker at the bottom.
        for (int i = 0; i < 10; i++) pts[i] = (pts[i] - new Vector2(size / 2f, size / 2f + 8)) * 0.82f + new Vector2(size / 2f, size / 2f + 6);
        p.Polygon(Gold, pts);
        return new Sprite(tex);
    }

    /// <summary>A repeating strip for a scrolling sign: lit letters on a dark board.</summary>
    public static Texture SignStrip(string text, int w = 512, int h = 64)
    {
        var p = Painter.New("sign_strip", w, h, out var tex);
        p.Clear(Color.Hex("#101418"));
        // a dot-matrix look: lamps on a grid, lit where the blocky letters are
        var glyphs = BlockFont.Render(text, w / 4, h / 4);
        for (int y = 0; y < h / 4; y++)
            for (int x = 0; x < w / 4; x++)
                p.Circle(x * 4 + 2, y * 4 + 2, 1.6f, glyphs[y, x] ? Color.Hex("#ffb52e") : Color.Hex("#2a2218"));
        // Lets the picture wrap round when a scrolling sign moves its texture coordinates past the
        // edge.
        tex.repeat = true;
        return tex;
    }
}

/// <summary>A tiny 3x5 block font for lamp signs.</summary>
static class BlockFont
{
    /// <summary>
    /// A shape is 15 characters, five rows of three from the top down, with '1' for lit. A new
    /// entry must have the full 15, or Render indexes past its end.
    /// </summary>
    static readonly Dictionary<char, string> Shapes = new()
    {
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['I'] = "111010010010111", ['L'] = "100100100100111", ['N'] = "101111111111101",
        ['O'] = "010101101101010", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101010010", ['Y'] = "101101010010010", ['W'] = "101101111111101",
        ['H'] = "101101111101101", ['G'] = "011100101101011", ['M'] = "101111111101101", ['P'] = "110101110100100",
        ['K'] = "101101110101101", ['F'] = "111100110100100", ['X'] = "101101010101101",
        ['!'] = "010010010000010", ['-'] = "000000111000000", [' '] = "000000000000000", ['*'] = "000101010101000",
    };

    public static bool[,] Render(string text, int cols, int rows)
    {
        var grid = new bool[rows, cols];
        // A letter is 10 cells high, five rows doubled, and is centred: with 16 rows it starts at
        // row 3. With fewer than 10 rows it starts at 0 and its lower part is cut off.
        int x = 1, top = Math.Max(0, (rows - 10) / 2);
        foreach (var ch in text.ToUpperInvariant())
        {
            // Characters without a shape, digits among them, become a blank of normal width
            // instead of failing.
            if (!Shapes.TryGetValue(ch, out var bits)) bits = Shapes[' '];
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 3; c++)
                    if (bits[r * 3 + c] == '1')
                        for (int dy = 0; dy < 2; dy++)
                            for (int dx = 0; dx < 2; dx++)
                            {
                                int gx = x + c * 2 + dx, gy = top + r * 2 + dy;
                                // The grid is indexed row first, then column. The check cuts off a
                                // letter that runs over the right or bottom edge.
                                if (gx < cols && gy < rows) grid[gy, gx] = true;
                            }
            // Six columns for the doubled letter and two of gap.
            x += 8;
            if (x >= cols) break;
        }
        return grid;
    }
}
