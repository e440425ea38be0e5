using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The small map in the corner: the streets round the level's route, the route (and the double lines its
/// lesson forbids), the finish, the bus as an arrow and the checkpoint the road line leads to, north at the
/// top. It shows the part of the city the level is played in, so its turns read large enough to judge; the
/// picture is painted once per level and the markers only move.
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
    int shownFrame = -1;
    Vector2 shownBus = new(float.NaN), shownNext = new(float.NaN);

    public Vector2 ToMap(Vector3 world) => view.ToMap(world);

    protected override void Update()
    {
        var lm = Levelsmanger.instance;
        if (!IsAlive(lm) || map == null) return;
        if (!ReferenceEquals(lm, level)) { level = lm; view = MapView.Of(lm!.route); map.sprite = MiniMapArt.Paint(lm, view); }
        var bus = VehicleSceneManager.Instance.activePlayerVehicle;
        if (bus != null && busMarker != null)
        {
            var at = ToMap(bus.transform.position);
            if (at != shownBus) { shownBus = at; busMarker.offset = at - busMarker.size / 2; }
            int frame = MiniMapArt.FrameOf(bus.transform.yaw);
            if (frame != shownFrame) { shownFrame = frame; busMarker.sprite = MiniMapArt.BusFrames[frame]; }
        }
        if (guide != null && nextMarker != null)
        {
            var at = ToMap(guide.Target);
            if (at != shownNext) { shownNext = at; nextMarker.offset = at - nextMarker.size / 2; }
            float pulse = 0.55f + 0.45f * MathF.Sin((float)Time.unscaledTime * 6f);
            nextMarker.color = new Color(1f, 1f, 1f, pulse);
        }
    }
}

/// <summary>A rectangle of the ground (x east, z south) drawn onto the map's picture.</summary>
public readonly record struct MapView(float x0, float z0, float width, float height)
{
    public const float Margin = 45f, MinWidth = 220f;

    public Vector2 ToMap(Vector3 world) => new((world.X - x0) / width * MiniMap.PixelsX, (world.Z - z0) / height * MiniMap.PixelsY);

    /// <summary>Metres per picture pixel.</summary>
    public float MetresPerPixel => width / MiniMap.PixelsX;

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
    static Sprite[]? busFrames;
    static readonly object gate = new();
    // By the level object's name: the modes' levels share their numbers.
    static readonly Dictionary<string, Sprite> levels = new();
    static readonly Color Block = Color.Hex("#243047");

    static readonly Color Ground = Color.Hex("#141c2be6");
    static readonly Color Street = Color.Hex("#5b6577");
    static readonly Color RouteEdge = Color.Hex("#0b3a4d");
    static readonly Color Route = Color.Hex("#38d6ff");
    static readonly Color DoubleLine = Color.Hex("#ffd23f");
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
                    var c = new Vector2(24, 24);
                    var p = Painter.New("minimap_bus_" + k, 48, 48, out var tex);
                    p.Clear(Color.Clear);
                    // A plain, long triangle: its one sharp corner can only be read as the nose.
                    p.Polygon(Color.Hex("#1b2333"), c + f * 22, c - f * 14 + r * 13, c - f * 14 - r * 13);
                    p.Polygon(Color.Hex("#ffe14d"), c + f * 17, c - f * 10 + r * 9, c - f * 10 - r * 9);
                    p.Circle(c.X - f.X * 5, c.Y - f.Y * 5, 3.2f, Color.Hex("#1b2333"));
                    list[k] = new Sprite(tex);
                }
                return busFrames = list;
            }
        }
    }

    public static Sprite NextRing => ring ??= MakeRing();
    static Sprite? ring;

    static Sprite MakeRing()
    {
        var p = Painter.New("minimap_next", 32, 32, out var tex);
        p.Clear(Color.Clear);
        p.Ring(16, 16, 11, 4, Color.White);
        p.Circle(16, 16, 4, Route);
        return new Sprite(tex);
    }

    /// <summary>The streets and the level's route, painted once per level.</summary>
    public static Sprite Paint(Levelsmanger lm, MapView view)
    {
        lock (gate)
        {
            string key = lm.gameObject.name;
            if (levels.TryGetValue(key, out var made)) return made;
            var p = Painter.New("minimap_" + key, MiniMap.PixelsX, MiniMap.PixelsY, out var tex);
            p.Clear(Color.Clear);
            p.RoundRect(0, 0, MiniMap.PixelsX, MiniMap.PixelsY, 18, Ground);
            float px = 1f / view.MetresPerPixel;
            // The blocks between the streets, kerb to kerb, so the streets read as gaps between them.
            for (int c = 0; c < CityMap.Columns; c++)
                for (int r = 0; r < CityMap.Rows; r++)
                {
                    var (x0, z0, x1, z1) = CityMap.BlockKerbs(c, r);
                    var a = view.ToMap(new Vector3(x0, 0, z0)); var b = view.ToMap(new Vector3(x1, 0, z1));
                    p.RoundRect(a.X, a.Y, b.X - a.X, b.Y - a.Y, CityMap.KerbRadius * px, Block);
                }
            float street = 2 * CityMap.HalfRoad * px;
            for (int i = 0; i <= CityMap.Columns; i++)
            {
                var a = view.ToMap(CityMap.NodeAt(i, 0)); var b = view.ToMap(CityMap.NodeAt(i, CityMap.Rows));
                p.Line(a.X, a.Y, b.X, b.Y, street, Street);
            }
            for (int j = 0; j <= CityMap.Rows; j++)
            {
                var a = view.ToMap(CityMap.NodeAt(0, j)); var b = view.ToMap(CityMap.NodeAt(CityMap.Columns, j));
                p.Line(a.X, a.Y, b.X, b.Y, street, Street);
            }
            // The double lines this level's lesson is about.
            foreach (var child in lm.transform.Children)
            {
                if (child.gameObject.tag != "border") continue;
                var box = child.gameObject.GetComponent<BoxCollider>();
                if (box == null) continue;
                var f = child.forward; f.Y = 0;
                var a = view.ToMap(child.position - f * box.size.Z / 2); var b = view.ToMap(child.position + f * box.size.Z / 2);
                p.Line(a.X, a.Y, b.X, b.Y, 2.5f, DoubleLine);
            }
            var route = lm.route;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i + 1 < route.Length; i++)
                {
                    var a = view.ToMap(route[i]); var b = view.ToMap(route[i + 1]);
                    p.Line(a.X, a.Y, b.X, b.Y, pass == 0 ? 8f : 4.5f, pass == 0 ? RouteEdge : Route);
                }
            var start = view.ToMap(route[0]);
            p.Circle(start.X, start.Y, 5, Color.White);
            if (lm.bay != null)
            {
                // The bay itself, to scale, where the drive ends.
                var c = lm.bay.Centre; var h = lm.bay.Heading; var r = PosePath.RightOf(h);
                var f = h * (lm.bay.size.Y / 2); var sd = r * (lm.bay.size.X / 2);
                var m = new[] { view.ToMap(c + f + sd), view.ToMap(c + f - sd), view.ToMap(c - f - sd), view.ToMap(c - f + sd) };
                for (int k = 0; k < 4; k++) p.Line(m[k].X, m[k].Y, m[(k + 1) % 4].X, m[(k + 1) % 4].Y, 5f, RouteEdge);
                p.Polygon(Finish, m);
            }
            else
            {
                var end = view.ToMap(route[^1]);
                p.Circle(end.X, end.Y, 8, RouteEdge);
                p.Circle(end.X, end.Y, 6, Finish);
            }
            return levels[key] = new Sprite(tex);
        }
    }
}
