/*
 * Holds the built-in advertisements and paints their pictures in code, so no image files are
 * needed. HouseCreatives.All pairs each advertisement's texts and colours with two drawing
 * methods: a scenery that fills the whole picture and a motif drawn around a centre point at a
 * given scale. HouseCreative calls them when a sprite is first asked for: the scene uses both, the
 * icon only the motif, the strip neither. Shapes are painted in call order, later ones over
 * earlier ones, and y grows downwards, so the order of the drawing calls is part of each picture.
 */
using System.Numerics;

namespace Trellovan.Engine.Packages.Ads;

/// <summary>One house advertisement: an imaginary game with its pictures, painted once and shared by every boot.</summary>
public sealed class HouseCreative
{
    public string Title { get; }
    public string Tagline { get; }
    public string CallToAction { get; }
    /// <summary>Where a tap on the ad leads (opened through the platform's checked link opener).</summary>
    public string Link { get; }
    /// <summary>
    /// Top and Bottom form the gradient of the scene and the strip and, scaled a little, the two
    /// halves of the icon. The full-screen ad uses Accent for its call-to-action button and
    /// progress bar.
    /// </summary>
    public Color Top { get; }
    public Color Bottom { get; }
    public Color Accent { get; }
    /// <summary>
    /// Gets the painter and the picture's width and height in pixels.
    /// </summary>
    readonly Action<Painter, int, int> scenery;
    /// <summary>
    /// Gets the painter, the centre point in pixels and a scale factor.
    /// </summary>
    readonly Action<Painter, float, float, float> motif;
    /// <summary>
    /// Each sprite is painted on first access, by one thread even if several ask at once. A
    /// painting that throws has its exception kept and thrown again on later accesses.
    /// </summary>
    readonly Lazy<Sprite> scene, icon, strip;

    /// <summary>
    /// Paints nothing itself, so building the whole list is cheap. The slug names the textures and
    /// ends the link as it is, without escaping, so it should hold only characters that are valid
    /// in a URL path and differ for each creative.
    /// </summary>
    internal HouseCreative(string title, string tagline, string cta, string slug, Color top, Color bottom, Color accent,
        Action<Painter, int, int> scenery, Action<Painter, float, float, float> motif)
    {
        Title = title; Tagline = tagline; CallToAction = cta; Top = top; Bottom = bottom; Accent = accent;
        Link = "https://ads.trellovan.example.org/house/" + slug;
        this.scenery = scenery; this.motif = motif;
        // Painted once per run and never read again: the window keeps only the GPU copies.
        scene = new Lazy<Sprite>(() => Finished(PaintScene(slug)));
        icon = new Lazy<Sprite>(() => Finished(PaintIcon(slug)));
        strip = new Lazy<Sprite>(() =>
        {
            // The gradient changes only from top to bottom, so 4 pixels of width are enough to
            // hold it.
            var p = Painter.New("ad_strip_" + slug, 4, 64, out var t);
            p.VGradient(0, 0, 4, 64, Top, Bottom);
            return Finished(new Sprite(t));
        });
    }

    /// <summary>The big 16:9 picture of full-screen ads and the medium rectangle.</summary>
    public Sprite Scene => scene.Value;
    /// <summary>The square app icon of banners.</summary>
    public Sprite Icon => icon.Value;
    /// <summary>The banner's background.</summary>
    public Sprite Strip => strip.Value;

    /// <summary>
    /// Runs after the painting is finished, because it gives up the pixels that the painter draws
    /// into.
    /// </summary>
    static Sprite Finished(Sprite s) { s.texture.keepPixels = false; return s; }

    Sprite PaintScene(string slug)
    {
        const int w = 960, h = 540;
        var p = Painter.New("ad_scene_" + slug, w, h, out var t);
        p.VGradient(0, 0, w, h, Top, Bottom);
        // The sceneries mix fractions of w and h with fixed pixel sizes, such as radii and line
        // widths, so a different picture size would change their proportions and not just their
        // scale.
        scenery(p, w, h);
        // Centres the motif at about (346, 313), left of the middle, and paints it over the
        // scenery.
        motif(p, w * 0.36f, h * 0.58f, 1.15f);
        return new Sprite(t);
    }

    Sprite PaintIcon(string slug)
    {
        const int n = 160;
        var p = Painter.New("ad_icon_" + slug, n, n, out var t);
        // The corners outside the rounded square stay transparent.
        p.Clear(Color.Clear);
        p.RoundRect(4, 4, n - 8, n - 8, 30, Top.Scale(0.85f));
        // The lower half starts at y = 88 and is 68 high, so it ends at 156, level with the bottom
        // of the full square painted before it (4 + 152).
        p.RoundRect(4, n * 0.55f, n - 8, n * 0.45f - 4, 30, Bottom.Scale(0.9f));
        // Covers the rounded upper corners of the lower half. Its height equals the corner radius
        // of 30, which leaves a straight edge between the two colours.
        p.Rect(4, n * 0.55f, n - 8, 30, Bottom.Scale(0.9f));
        motif(p, n / 2f, n / 2f + 6, 0.42f);
        return new Sprite(t);
    }
}

/// <summary>The network's house advertisements: imaginary games, each with a picture drawn here.</summary>
public static class HouseCreatives
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// An entry takes, in order, title, tagline, button text, slug, the top, bottom and accent
    /// colours, scenery and motif. The drawing methods are only stored here and run when a sprite
    /// is first used.
    /// </summary>
    public static readonly IReadOnlyList<HouseCreative> All = new[]
    {
        new HouseCreative("Harbor Tug", "Nudge giant ships safely into port!", "PLAY", "harbor-tug",
            Color.Hex("#5ec4f0"), Color.Hex("#0d4f8b"), Color.Hex("#ffcf3f"), HarborScenery, Tugboat),
        new HouseCreative("Orchard Dash", "Catch every apple before it drops", "PLAY", "orchard-dash",
            Color.Hex("#8fd3ff"), Color.Hex("#3e9b3e"), Color.Hex("#ff5a4e"), OrchardScenery, Basket),
        new HouseCreative("Comet Courier", "Parcels across the galaxy, on time", "PLAY", "comet-courier",
            Color.Hex("#0b1030"), Color.Hex("#3a2277"), Color.Hex("#ff9f1c"), SpaceScenery, Rocket),
        new HouseCreative("Snowline", "Carve the perfect mountain run", "PLAY", "snowline",
            Color.Hex("#7cc6ff"), Color.Hex("#dff1ff"), Color.Hex("#2f80ed"), MountainScenery, Skier),
        new HouseCreative("Pocket Bakery", "Bake, stack and serve sweet treats", "PLAY", "pocket-bakery",
            Color.Hex("#ffb88c"), Color.Hex("#ffe7d1"), Color.Hex("#e8578a"), BakeryScenery, Cake),
    };

    // ---------- scenery (whole picture) ----------

    static void HarborScenery(Painter p, int w, int h)
    {
        p.Circle(w * 0.82f, h * 0.2f, 46, Color.Hex("#fff3b0"));
        // The water runs from 62% of the height down to the bottom edge.
        p.Rect(0, h * 0.62f, w, h * 0.38f, Color.Hex("#1f6fb2"));
        // Nine dashes, each 60 pixels long and 110 apart, cycle through three rows by i % 3: at
        // height 540 these lie at y = 405, 439 and 473. The last dash ends at x = 980, past the
        // 960-pixel picture.
        for (int i = 0; i < 9; i++)
            p.Line(40 + i * 110, h * 0.75f + (i % 3) * 34, 100 + i * 110, h * 0.75f + (i % 3) * 34, 5, Color.Hex("#6fb6e8"));
        // The big ship being pushed in.
        p.Polygon(Color.Hex("#b23a2e"), V(w * 0.55f, h * 0.46f), V(w * 0.98f, h * 0.46f), V(w * 0.95f, h * 0.66f), V(w * 0.58f, h * 0.66f));
        // Follows the hull's upper edge exactly, from 0.55 to 0.98 of the width.
        p.Rect(w * 0.55f, h * 0.46f, w * 0.43f, 14, Color.Hex("#2d2f36"));
        p.Rect(w * 0.82f, h * 0.3f, w * 0.12f, h * 0.16f, Color.White);
        for (int i = 0; i < 4; i++) p.Rect(w * 0.83f + i * 27, h * 0.33f, 16, 14, Color.Hex("#5b7a99"));
        // The containers end at 0.37 + 0.09 = 0.46 of the height, which is the deck line. They
        // start 0.06 of the width apart and are 0.055 wide, leaving a gap of about 5 pixels. The
        // last one reaches 0.835 and so covers the left edge of the bridge at 0.82.
        foreach (var (x, c) in new[] { (0.6f, "#e67e22"), (0.66f, "#27ae60"), (0.72f, "#2f80ed"), (0.78f, "#f1c40f") })
            p.Rect(w * x, h * 0.37f, w * 0.055f, h * 0.09f, Color.Hex(c));
    }

    static void OrchardScenery(Painter p, int w, int h)
    {
        // The hills are large circles centred below the picture; both crests come out at half the
        // height (1.25 - 0.75 and 1.3 - 0.8).
        p.Circle(w * 0.2f, h * 1.25f, h * 0.75f, Color.Hex("#5cb85c"));
        p.Circle(w * 0.85f, h * 1.3f, h * 0.8f, Color.Hex("#4caf50"));
        p.Rect(w * 0.7f, h * 0.35f, 26, h * 0.4f, Color.Hex("#7a4a25"));
        // The 13 added to x is half the trunk's width of 26, so the crown and its apples are
        // placed relative to the trunk's middle.
        foreach (var (x, y, r) in new[] { (0.70f, 0.30f, 90f), (0.63f, 0.38f, 70f), (0.78f, 0.38f, 72f), (0.71f, 0.18f, 64f) })
            p.Circle(w * x + 13, h * y, r, Color.Hex("#2e8b3a"));
        foreach (var (x, y) in new[] { (0.66f, 0.3f), (0.74f, 0.22f), (0.79f, 0.36f), (0.69f, 0.42f), (0.62f, 0.36f) })
            p.Circle(w * x + 13, h * y, 13, Color.Hex("#e53935"));
        // One apple in mid-fall, with a faint streak above it.
        p.Circle(w * 0.5f, h * 0.25f, 14, Color.Hex("#e53935"));
        p.Line(w * 0.5f, h * 0.13f, w * 0.5f, h * 0.2f, 3, new Color(1, 1, 1, 0.6f));
    }

    static void SpaceScenery(Painter p, int w, int h)
    {
        // The fixed seed gives the same stars on each run. Every star draws x, y, radius and
        // opacity in that order, so an extra call to rng changes all the stars after it.
        var rng = new Random(11);
        // The upper bound of Next is exclusive, so radii are 1 to 3; opacity runs from 0.4 to just
        // under 1.
        for (int i = 0; i < 90; i++) p.Circle(rng.Next(w), rng.Next(h), rng.Next(1, 4), new Color(1, 1, 1, 0.4f + 0.6f * (float)rng.NextDouble()));
        p.Circle(w * 0.8f, h * 0.32f, 92, Color.Hex("#f28c28"));
        p.Circle(w * 0.77f, h * 0.27f, 28, Color.Hex("#f6b26b"));
        p.Circle(w * 0.84f, h * 0.4f, 18, Color.Hex("#d9731c"));
        p.Ring(w * 0.8f, h * 0.32f, 130, 8, Color.Hex("#ffd58acc"));
        p.Circle(w * 0.8f, h * 0.32f - 40, 52, Color.Hex("#f28c28"));
        p.Line(w * 0.05f, h * 0.1f, w * 0.3f, h * 0.25f, 10, Color.Hex("#9ad0ff88"));
        // The comet's head sits on the lower end of its tail and is painted after it to cover that
        // end.
        p.Circle(w * 0.3f, h * 0.25f, 12, Color.Hex("#dff1ff"));
    }

    static void MountainScenery(Painter p, int w, int h)
    {
        p.Polygon(Color.Hex("#6d8fb3"), V(w * 0.35f, h * 0.7f), V(w * 0.62f, h * 0.12f), V(w * 0.9f, h * 0.7f));
        // The snow cap shares the peak's point, and its outer corners at 0.54 and 0.7 lie on the
        // mountain's slopes at that height. Moving the peak means moving the cap with it.
        p.Polygon(Color.White, V(w * 0.54f, h * 0.29f), V(w * 0.62f, h * 0.12f), V(w * 0.7f, h * 0.29f), V(w * 0.64f, h * 0.26f), V(w * 0.6f, h * 0.31f));
        // The second mountain overlaps the first, and its foot runs past the right edge to 1.05 of
        // the width.
        p.Polygon(Color.Hex("#8aa9c8"), V(w * 0.65f, h * 0.7f), V(w * 0.85f, h * 0.28f), V(w * 1.05f, h * 0.7f));
        p.Polygon(Color.White, V(w * 0.79f, h * 0.4f), V(w * 0.85f, h * 0.28f), V(w * 0.91f, h * 0.4f), V(w * 0.86f, h * 0.37f));
        // The snow field in front falls from 55% of the height on the left to 80% on the right.
        p.Polygon(Color.Hex("#f7fbff"), V(0, h * 0.55f), V(w, h * 0.8f), V(w, h), V(0, h));
        foreach (var x in new[] { 0.08f, 0.16f, 0.9f })
            p.Polygon(Color.Hex("#2f7d4f"), V(w * x, h * 0.42f), V(w * x - 34, h * 0.62f), V(w * x + 34, h * 0.62f));
    }

    static void BakeryScenery(Painter p, int w, int h)
    {
        p.Rect(0, h * 0.78f, w, h * 0.22f, Color.Hex("#a0522d"));
        p.Rect(0, h * 0.78f, w, 10, Color.Hex("#c46a3a"));
        // Six buns from 0.58 to 0.93 of the width, in two alternating colours, to the right of the
        // motif's centre.
        for (int i = 0; i < 6; i++) p.Circle(w * (0.58f + 0.07f * i), h * 0.72f, 26, Color.Hex(i % 2 == 0 ? "#f5c77e" : "#e9a55b"));
        foreach (var (x, y) in new[] { (0.7f, 0.2f), (0.85f, 0.32f), (0.62f, 0.4f) })
        {
            // Two crossing lines of 28 pixels make each sparkle.
            p.Line(w * x - 14, h * y, w * x + 14, h * y, 4, Color.White);
            p.Line(w * x, h * y - 14, w * x, h * y + 14, 4, Color.White);
        }
    }

    // ---------- motifs (the hero of each picture; also the icon) ----------

    static void Tugboat(Painter p, float cx, float cy, float s)
    {
        // Turns motif units into pixels. In the icon, with centre (80, 86) and scale 0.42, P(-130,
        // -18) becomes (25.4, 78.44). Sizes and line widths are multiplied by s as well, so one
        // drawing serves both the scene and the icon.
        Vector2 P(float x, float y) => V(cx + x * s, cy + y * s);
        p.Circle(cx + 30 * s, cy - 150 * s, 22 * s, new Color(0.85f, 0.85f, 0.9f, 0.8f));
        p.Circle(cx + 55 * s, cy - 185 * s, 28 * s, new Color(0.85f, 0.85f, 0.9f, 0.6f));
        p.Rect(cx + 10 * s, cy - 120 * s, 36 * s, 60 * s, Color.Hex("#ffcf3f"));
        p.Rect(cx + 10 * s, cy - 120 * s, 36 * s, 14 * s, Color.Hex("#222222"));
        p.RoundRect(cx - 70 * s, cy - 75 * s, 100 * s, 60 * s, 8 * s, Color.White);
        p.Rect(cx - 58 * s, cy - 62 * s, 26 * s, 22 * s, Color.Hex("#5b7a99"));
        p.Rect(cx - 22 * s, cy - 62 * s, 26 * s, 22 * s, Color.Hex("#5b7a99"));
        p.Polygon(Color.Hex("#d6342c"), P(-130, -18), P(130, -18), P(100, 40), P(-110, 40));
        // Painted after the cabin and the hull, because it covers the seam where they meet.
        p.Rect(cx - 130 * s, cy - 22 * s, 260 * s, 12 * s, Color.Hex("#222222"));
        // Four rings 52 units apart, from -80 to 76, along the hull.
        for (int i = 0; i < 4; i++) p.Ring(cx + (-80 + i * 52) * s, cy + 14 * s, 10 * s, 6 * s, Color.Hex("#1a1a1a"));
    }

    static void Basket(Painter p, float cx, float cy, float s)
    {
        Vector2 P(float x, float y) => V(cx + x * s, cy + y * s);
        foreach (var (x, y) in new[] { (-60f, -40f), (0f, -55f), (60f, -40f), (-30f, -70f), (30f, -72f) })
        {
            p.Circle(cx + x * s, cy + y * s, 34 * s, Color.Hex("#e53935"));
            p.Circle(cx + (x - 10) * s, cy + (y - 12) * s, 9 * s, new Color(1, 1, 1, 0.45f));
            p.Line(cx + x * s, cy + (y - 30) * s, cx + (x + 6) * s, cy + (y - 46) * s, 5 * s, Color.Hex("#6b3e1e"));
        }
        // Has to follow the apples, since it hides their lower halves and makes them seem to lie
        // inside.
        p.Polygon(Color.Hex("#b8742f"), P(-120, -30), P(120, -30), P(90, 80), P(-90, 80));
        // The slats get shorter by 9 units on each side per row (110, 101, 92) to follow the
        // narrowing basket.
        for (int i = 0; i < 3; i++) p.Line(cx - (110 - i * 9) * s, cy + (0 + i * 28) * s, cx + (110 - i * 9) * s, cy + (0 + i * 28) * s, 5 * s, Color.Hex("#8a5220"));
        // The rim runs from -38 to -20 and so hides the basket's upper edge at -30.
        p.RoundRect(cx - 126 * s, cy - 38 * s, 252 * s, 18 * s, 8 * s, Color.Hex("#8a5220"));
    }

    static void Rocket(Painter p, float cx, float cy, float s)
    {
        Vector2 P(float x, float y) => V(cx + x * s, cy + y * s);
        p.Polygon(Color.Hex("#ff9f1c"), P(-26, 90), P(26, 90), P(0, 170));
        // The inner flame is smaller and goes over the outer one.
        p.Polygon(Color.Hex("#ffe066"), P(-14, 90), P(14, 90), P(0, 140));
        p.Polygon(Color.Hex("#e63946"), P(-40, 30), P(-80, 100), P(-36, 90));
        p.Polygon(Color.Hex("#e63946"), P(40, 30), P(80, 100), P(36, 90));
        // Painted over the flames and fins, so their inner ends disappear behind the body.
        p.RoundRect(cx - 42 * s, cy - 90 * s, 84 * s, 190 * s, 36 * s, Color.Hex("#f1f1f1"));
        // The nose starts at -70, inside the body, which hides the body's rounded upper end.
        p.Polygon(Color.Hex("#e63946"), P(-40, -70), P(40, -70), P(0, -150));
        p.Circle(cx, cy - 20 * s, 24 * s, Color.Hex("#58b4ff"));
        p.Ring(cx, cy - 20 * s, 24 * s, 8 * s, Color.Hex("#8d99ae"));
        p.RoundRect(cx + 38 * s, cy + 10 * s, 56 * s, 48 * s, 6 * s, Color.Hex("#c48a4a"));
        // The strap spans 62 to 70 and so runs down the middle of the parcel, which spans 38 to
        // 94.
        p.Rect(cx + 62 * s, cy + 10 * s, 8 * s, 48 * s, Color.Hex("#8a5a2a"));
    }

    static void Skier(Painter p, float cx, float cy, float s)
    {
        Vector2 P(float x, float y) => V(cx + x * s, cy + y * s);
        p.Line(cx - 120 * s, cy + 80 * s, cx + 110 * s, cy + 120 * s, 10 * s, Color.Hex("#e63946"));
        // The second ski is the first one shifted by 20 units both ways, which keeps them
        // parallel.
        p.Line(cx - 100 * s, cy + 100 * s, cx + 130 * s, cy + 140 * s, 10 * s, Color.Hex("#e63946"));
        p.Line(cx - 10 * s, cy + 20 * s, cx - 30 * s, cy + 90 * s, 22 * s, Color.Hex("#1d3557"));
        p.Line(cx + 20 * s, cy + 20 * s, cx + 30 * s, cy + 110 * s, 22 * s, Color.Hex("#1d3557"));
        // The jacket reaches down to 30 and covers the upper ends of the legs, which start at 20.
        p.Polygon(Color.Hex("#2f80ed"), P(-40, -80), P(40, -70), P(34, 30), P(-30, 30));
        p.Line(cx - 30 * s, cy - 60 * s, cx - 90 * s, cy, 16 * s, Color.Hex("#2f80ed"));
        p.Line(cx + 34 * s, cy - 56 * s, cx + 84 * s, cy - 4 * s, 16 * s, Color.Hex("#2f80ed"));
        // Each pole starts exactly where an arm ends, so a moved hand needs its pole moved too.
        p.Line(cx - 90 * s, cy, cx - 110 * s, cy + 100 * s, 5 * s, Color.Hex("#333333"));
        p.Line(cx + 84 * s, cy - 4 * s, cx + 120 * s, cy + 100 * s, 5 * s, Color.Hex("#333333"));
        p.Circle(cx, cy - 112 * s, 32 * s, Color.Hex("#f4c29b"));
        p.Polygon(Color.Hex("#e63946"), P(-34, -118), P(34, -118), P(0, -168));
        // Covers the lower edge of the hat at -118.
        p.RoundRect(cx - 30 * s, cy - 120 * s, 60 * s, 16 * s, 6 * s, Color.Hex("#333333"));
    }

    static void Cake(Painter p, float cx, float cy, float s)
    {
        p.RoundRect(cx - 150 * s, cy + 80 * s, 300 * s, 20 * s, 10 * s, Color.Hex("#dddddd"));
        // The tiers are 260, 200 and 140 units wide, built from the bottom up. Each overlaps the
        // one below by 4 units, as the lowest does the plate, so no gap shows at any scale.
        p.RoundRect(cx - 130 * s, cy + 10 * s, 260 * s, 74 * s, 14 * s, Color.Hex("#8d5524"));
        p.RoundRect(cx - 100 * s, cy - 60 * s, 200 * s, 74 * s, 14 * s, Color.Hex("#f7a1c4"));
        p.RoundRect(cx - 70 * s, cy - 120 * s, 140 * s, 64 * s, 14 * s, Color.Hex("#fff1d6"));
        // These two rows of dots hide the seams between the tiers.
        for (int i = 0; i < 6; i++) p.Circle(cx + (-100 + i * 40) * s, cy + 14 * s, 14 * s, Color.Hex("#fff1d6"));
        for (int i = 0; i < 5; i++) p.Circle(cx + (-80 + i * 40) * s, cy - 58 * s, 12 * s, Color.Hex("#e8578a"));
        // The candle ends at -120, exactly on top of the upper tier.
        p.Rect(cx - 7 * s, cy - 170 * s, 14 * s, 50 * s, Color.Hex("#5dade2"));
        p.Circle(cx, cy - 182 * s, 11 * s, Color.Hex("#ffd166"));
        // The lighter core lies wholly inside the flame painted before it.
        p.Circle(cx, cy - 186 * s, 6 * s, Color.Hex("#fff3b0"));
    }
}
