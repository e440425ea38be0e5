using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The small map in the corner: the streets round the level's route, the route (and the double lines its
/// lesson forbids), the finish flag, the bus as a large arrow and the next checkpoint (a diamond that stays
/// where the checkpoint is), with an "N" for north. North is at the top, or the map turns so the bus's heading
/// points up (the settings page's SMALL MAP UP). The pictures are painted once per level and heading step;
/// the markers only move.
/// </summary>
public sealed class MiniMap : Component
{
    public Image? map;
    public Image? busMarker;
    public Image? nextMarker;
    public RouteGuide? guide;

    public const int PixelsX = 320, PixelsY = 240;

    /// <summary>The part of the world shown (metres): the level's route with a margin, at the picture's shape.</summary>
    public MapView view = MapView.Of(Array.Empty<Vector3>());
    Levelsmanger? level;
    int shownFrame = -1, shownTurn = -2;
    Vector2 shownBus = new(float.NaN), shownNext = new(float.NaN);

    /// <summary>Whether the map turns with the bus ("mapheading" 2) rather than keeping north up.</summary>
    public static bool HeadingUp => Preferences.GetInt(PrefKeys.MapHeading, 1) == 2;

    /// <summary>The heading step the map is turned to, or -1 with north up.</summary>
    public int Turn { get; private set; } = -1;

    public Vector2 ToMap(Vector3 world) => view.ToMap(world, Turn);

    protected override void Update()
    {
        var lm = Levelsmanger.instance;
        if (!IsAlive(lm) || map == null) return;
        if (!ReferenceEquals(lm, level)) { level = lm; view = MapView.Of(lm!.route); shownTurn = -2; }
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        int frame = bus != null ? MiniMapArt.FrameOf(bus.transform.yaw) : 0;
        Turn = HeadingUp && bus != null ? frame : -1;
        if (Turn != shownTurn) { shownTurn = Turn; map.sprite = MiniMapArt.Paint(lm!, view, Turn); shownBus = shownNext = new(float.NaN); }
        if (bus != null && busMarker != null)
        {
            var at = ToMap(bus.transform.position);
            if (at != shownBus) { shownBus = at; busMarker.offset = at - busMarker.size / 2; }
            // Heading up, the arrow always points up the picture.
            int look = Turn >= 0 ? MiniMapArt.UpFrame : frame;
            if (look != shownFrame) { shownFrame = look; busMarker.sprite = MiniMapArt.BusFrames[look]; }
        }
        if (guide != null && nextMarker != null)
        {
            // The finish has its own flag: the diamond shows only for a checkpoint before it.
            bool show = !guide.CheckpointIsEnd;
            if (nextMarker.enabled != show) nextMarker.enabled = show;
            var at = ToMap(guide.CheckpointPoint);
            if (at != shownNext) { shownNext = at; nextMarker.offset = at - nextMarker.size / 2; }
            float pulse = 0.7f + 0.3f * MathF.Sin((float)Time.unscaledTime * 5f);
            nextMarker.color = new Color(1f, 1f, 1f, pulse);
        }
    }
}

/// <summary>A rectangle of the ground (x east, z south) drawn onto the map's picture.</summary>
public readonly record struct MapView(float x0, float z0, float width, float height)
{
    public const float Margin = 45f, MinWidth = 220f;

    /// <summary>North up: the rectangle fills the picture.</summary>
    public Vector2 ToMap(Vector3 world) => new((world.X - x0) / width * MiniMap.PixelsX, (world.Z - z0) / height * MiniMap.PixelsY);

    /// <summary>Turned so that heading step <paramref name="turn"/> points up (north up for -1): the rectangle's
    /// circle, turned about its centre, fits the picture's height.</summary>
    public Vector2 ToMap(Vector3 world, int turn)
    {
        if (turn < 0) return ToMap(world);
        float yaw = turn * MathF.Tau / MiniMapArt.Frames;
        // The heading (sin yaw, cos yaw) in (x, z) turns onto (0, -1), up the picture.
        float a = -MathF.PI / 2 - MathF.Atan2(MathF.Cos(yaw), MathF.Sin(yaw));
        float cx = x0 + width / 2, cz = z0 + height / 2;
        float dx = world.X - cx, dz = world.Z - cz;
        float scale = TurnedPixelsPerMetre;
        float rx = dx * MathF.Cos(a) - dz * MathF.Sin(a), rz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return new(MiniMap.PixelsX / 2f + rx * scale, MiniMap.PixelsY / 2f + rz * scale);
    }

    /// <summary>Metres per picture pixel.</summary>
    public float MetresPerPixel => width / MiniMap.PixelsX;

    /// <summary>The scale of a turned map: the route (inside the rectangle's margin) fits at any turn.</summary>
    public float TurnedPixelsPerMetre => (MiniMap.PixelsY / 2f - 6f) / (MathF.Sqrt(width * width + height * height) / 2f - Margin * 0.7f);

    /// <summary>The route's bounds with a margin, widened to the picture's shape and a least size.</summary>
    public static MapView Of(Vector3[] route)
    {
        if (route.Length == 0) return new(-220f, -165f, 440f, 330f);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in route) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
        float w = MathF.Max(maxX - minX + 2 * Margin, MinWidth), h = maxZ - minZ + 2 * Margin;
        float aspect = (float)MiniMap.PixelsX / MiniMap.PixelsY;
        if (w / h < aspect) w = h * aspect; else h = w / aspect;
        return new((minX + maxX - w) / 2, (minZ + maxZ - h) / 2, w, h);
    }
}

/// <summary>The pictures of the small map.</summary>
public static class MiniMapArt
{
    public const int Frames = 32;
    /// <summary>The bus frame that points up the picture (north, -z).</summary>
    public const int UpFrame = Frames / 2;
    static Sprite[]? busFrames;
    static readonly object gate = new();
    // By the level object's name (the modes' levels share their numbers) and the heading step.
    static readonly Dictionary<(string level, int turn), Sprite> levels = new();
    static readonly Color Block = Color.Hex("#243047");

    static readonly Color Ground = Color.Hex("#141c2be6");
    static readonly Color Street = Color.Hex("#5b6577");
    static readonly Color RouteEdge = Color.Hex("#0b3a4d");
    static readonly Color Route = Color.Hex("#38d6ff");
    static readonly Color DoubleLine = Color.Hex("#ffd23f");
    static readonly Color Ink = Color.Hex("#1b2333");
    static readonly Color Finish = Color.Hex("#4dff88");

    public static int FrameOf(float yawDeg) => (int)MathF.Round(((yawDeg % 360f) + 360f) % 360f / 360f * Frames) % Frames;

    /// <summary>The bus marker at 32 headings; frame k faces yaw k × 360° / 32 (0 faces south, +z, on the map).</summary>
    public static Sprite[] BusFrames
    {
        get
        {
            lock (gate)
            {
                if (busFrames != null) return busFrames;
                var list = new Sprite[Frames];
                for (int k = 0; k < Frames; k++)
                {
                    float yaw = k * MathF.Tau / Frames;
                    var f = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
                    var r = new Vector2(-f.Y, f.X);
                    var c = new Vector2(32, 32);
                    var p = Painter.New("minimap_bus_" + k, 64, 64, out var tex);
                    p.Clear(Color.Clear);
                    // A broad arrowhead with a notched tail, outlined: the nose and the way it points read at a glance.
                    Arrow(p, c, f, r, 1.25f, Ink);
                    Arrow(p, c, f, r, 1f, Color.Hex("#ffe14d"));
                    list[k] = new Sprite(tex);
                }
                return busFrames = list;
            }
        }
    }

    static void Arrow(Painter p, Vector2 c, Vector2 f, Vector2 r, float s, Color colour)
    {
        var nose = c + f * 22 * s;
        var notch = c - f * 6 * s;
        var left = c - f * 16 * s - r * 17 * s;
        var right = c - f * 16 * s + r * 17 * s;
        p.Polygon(colour, nose, notch, left);
        p.Polygon(colour, nose, right, notch);
    }

    /// <summary>The next checkpoint: a blue diamond with a white rim (nothing else on the map is a diamond).</summary>
    public static Sprite NextRing => ring ??= MakeDiamond();
    static Sprite? ring;

    static Sprite MakeDiamond()
    {
        var p = Painter.New("minimap_next", 32, 32, out var tex);
        p.Clear(Color.Clear);
        p.Polygon(Ink, new Vector2(16, 1), new Vector2(31, 16), new Vector2(16, 31), new Vector2(1, 16));
        p.Polygon(Color.White, new Vector2(16, 4), new Vector2(28, 16), new Vector2(16, 28), new Vector2(4, 16));
        p.Polygon(Route, new Vector2(16, 8), new Vector2(24, 16), new Vector2(16, 24), new Vector2(8, 16));
        return new Sprite(tex);
    }

    static readonly Color StopMark = Color.Hex("#ff4fd8");

    /// <summary>The streets and the level's route, painted once per level and heading step (-1: north up).</summary>
    public static Sprite Paint(Levelsmanger lm, MapView view, int turn = -1)
    {
        lock (gate)
        {
            string key = lm.gameObject.name;
            if (levels.TryGetValue((key, turn), out var made)) return made;
            var p = Painter.New("minimap_" + key + (turn < 0 ? "" : "_turn" + turn), MiniMap.PixelsX, MiniMap.PixelsY, out var tex);
            p.Clear(Color.Clear);
            p.RoundRect(0, 0, MiniMap.PixelsX, MiniMap.PixelsY, 18, Ground);
            Vector2 To(Vector3 w) => view.ToMap(w, turn);
            float px = turn < 0 ? 1f / view.MetresPerPixel : view.TurnedPixelsPerMetre;
            // Out in the country: its water, the quarry, the road and the tracks instead of the city's streets.
            bool country = key.StartsWith("offroad_", StringComparison.Ordinal);
            if (country) CountryMap.PaintMap(p, To, px);
            // The blocks between the streets, kerb to kerb, so the streets read as gaps between them.
            for (int c = 0; c < CityMap.Columns && !country; c++)
                for (int r = 0; r < CityMap.Rows; r++)
                {
                    var (x0, z0, x1, z1) = CityMap.BlockKerbs(c, r);
                    if (turn < 0)
                    {
                        var a = To(new Vector3(x0, 0, z0)); var b = To(new Vector3(x1, 0, z1));
                        p.RoundRect(a.X, a.Y, b.X - a.X, b.Y - a.Y, CityMap.KerbRadius * px, Block);
                    }
                    else p.Polygon(Block, To(new Vector3(x0, 0, z0)), To(new Vector3(x1, 0, z0)), To(new Vector3(x1, 0, z1)), To(new Vector3(x0, 0, z1)));
                }
            float street = 2 * CityMap.HalfRoad * px;
            for (int i = 0; i <= CityMap.Columns && !country; i++)
            {
                var a = To(CityMap.NodeAt(i, 0)); var b = To(CityMap.NodeAt(i, CityMap.Rows));
                p.Line(a.X, a.Y, b.X, b.Y, street, Street);
            }
            for (int j = 0; j <= CityMap.Rows && !country; j++)
            {
                var a = To(CityMap.NodeAt(0, j)); var b = To(CityMap.NodeAt(CityMap.Columns, j));
                p.Line(a.X, a.Y, b.X, b.Y, street, Street);
            }
            // The double lines this level's lesson is about.
            var watch = lm.GetComponent<RuleWatch>();
            if (watch != null)
                foreach (var (from, to) in watch.doubleLines)
                {
                    var a = To(from); var b = To(to);
                    p.Line(a.X, a.Y, b.X, b.Y, 2.5f, DoubleLine);
                }
            var route = lm.route;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i + 1 < route.Length; i++)
                {
                    var a = To(route[i]); var b = To(route[i + 1]);
                    p.Line(a.X, a.Y, b.X, b.Y, pass == 0 ? 8f : 4.5f, pass == 0 ? RouteEdge : Route);
                }
            if (lm.bay != null)
            {
                // The bay itself, to scale, where the drive ends.
                var c = lm.bay.Centre; var h = lm.bay.Heading; var r = PosePath.RightOf(h);
                var f = h * (lm.bay.size.Y / 2); var sd = r * (lm.bay.size.X / 2);
                var m = new[] { To(c + f + sd), To(c + f - sd), To(c - f - sd), To(c - f + sd) };
                for (int k = 0; k < 4; k++) p.Line(m[k].X, m[k].Y, m[(k + 1) % 4].X, m[(k + 1) % 4].Y, 5f, RouteEdge);
                p.Polygon(Finish, m);
            }
            else Flag(p, To(route[^1]));
            // The level's task stop (passengers to drop or to pick up): a ringed dot of its own colour.
            if (lm.stop is { } stop)
            {
                var at = To(stop);
                p.Circle(at.X, at.Y, 9, Color.White);
                p.Circle(at.X, at.Y, 7, StopMark);
                p.Circle(at.X, at.Y, 2.5f, Color.White);
            }
            North(p, view, turn);
            return levels[(key, turn)] = new Sprite(tex);
        }
    }

    /// <summary>The finish: a chequered flag on a pole, standing on the route's end.</summary>
    static void Flag(Painter p, Vector2 at)
    {
        p.Circle(at.X, at.Y, 5, Ink);
        p.Circle(at.X, at.Y, 3, Finish);
        float x = at.X, y = at.Y - 22;
        p.Line(at.X, at.Y, x, y, 2.4f, Color.White);
        p.Rect(x, y, 16, 11, Ink);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                p.Rect(x + 1 + i * 3.6f, y + 1 + j * 3f, 3.6f, 3f, (i + j) % 2 == 0 ? Color.White : Ink);
    }

    /// <summary>An "N" with a small pointer near the edge, on the side north lies.</summary>
    static void North(Painter p, MapView view, int turn)
    {
        var centre = new Vector2(MiniMap.PixelsX / 2f, MiniMap.PixelsY / 2f);
        var far = new Vector3(view.x0 + view.width / 2, 0, view.z0 + view.height / 2 - 1000f);
        var up = Vector2.Normalize(view.ToMap(far, turn) - view.ToMap(far with { Z = far.Z + 1000f }, turn));
        var at = turn < 0 ? new Vector2(MiniMap.PixelsX - 24, 26) : centre + up * 96f;
        var side = new Vector2(-up.Y, up.X);
        p.Circle(at.X, at.Y, 15, Color.Hex("#0b1220dd"));
        p.Polygon(Color.Hex("#ff6b6b"), at + up * 14, at + up * 7 + side * 5, at + up * 7 - side * 5);
        // The letter, upright whatever the map's turn: two posts and a diagonal.
        p.Line(at.X - 5, at.Y + 7, at.X - 5, at.Y - 5, 2.6f, Color.White);
        p.Line(at.X + 5, at.Y + 7, at.X + 5, at.Y - 5, 2.6f, Color.White);
        p.Line(at.X - 5, at.Y - 5, at.X + 5, at.Y + 7, 2.6f, Color.White);
    }
}
