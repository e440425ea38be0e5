using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The small map in the corner: the city's streets, the level's route (and the double lines its lesson
/// forbids), the finish, the bus as an arrow and the checkpoint the road line leads to, north at the top.
/// The picture is painted once per level; the markers only move.
/// </summary>
public sealed class MiniMap : Component
{
    public Image? map;
    public Image? busMarker;
    public Image? nextMarker;
    public RouteGuide? guide;

    // The part of the world the map shows (metres): the whole city with its yards.
    public const float X0 = -220f, Z0 = -165f, Width = 440f, Height = 330f;
    public const int PixelsX = 320, PixelsY = 240;

    Levelsmanger? level;
    int shownFrame = -1;
    Vector2 shownBus = new(float.NaN), shownNext = new(float.NaN);

    public static Vector2 ToMap(Vector3 world) => new((world.X - X0) / Width * PixelsX, (world.Z - Z0) / Height * PixelsY);

    protected override void Update()
    {
        var lm = Levelsmanger.instance;
        if (!IsAlive(lm) || map == null) return;
        if (!ReferenceEquals(lm, level)) { level = lm; map.sprite = MiniMapArt.Paint(lm!); }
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

/// <summary>The pictures of the small map.</summary>
public static class MiniMapArt
{
    public const int Frames = 32;
    static Sprite[]? busFrames;
    static readonly object gate = new();
    static readonly Dictionary<int, Sprite> levels = new();

    static readonly Color Ground = Color.Hex("#141c2be6");
    static readonly Color Street = Color.Hex("#5b6577");
    static readonly Color RouteEdge = Color.Hex("#0b3a4d");
    static readonly Color Route = Color.Hex("#38d6ff");
    static readonly Color DoubleLine = Color.Hex("#ffd23f");
    static readonly Color Finish = Color.Hex("#4dff88");

    public static int FrameOf(float yawDeg) => (int)MathF.Round(((yawDeg % 360f) + 360f) % 360f / 360f * Frames) % Frames;

    /// <summary>The bus arrow at 32 headings; frame k faces yaw k × 360° / 32 (0 faces south, +z, on the map).</summary>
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
                    p.Polygon(Color.Hex("#1b2333"), c + f * 21, c - f * 15 + r * 16, c - f * 8, c - f * 15 - r * 16);
                    p.Polygon(Color.Hex("#ffe14d"), c + f * 16, c - f * 11 + r * 11, c - f * 5, c - f * 11 - r * 11);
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
    public static Sprite Paint(Levelsmanger lm)
    {
        lock (gate)
        {
            if (levels.TryGetValue(lm.number, out var made)) return made;
            var p = Painter.New("minimap_level_" + lm.number, MiniMap.PixelsX, MiniMap.PixelsY, out var tex);
            p.Clear(Color.Clear);
            p.RoundRect(0, 0, MiniMap.PixelsX, MiniMap.PixelsY, 18, Ground);
            float street = 2 * CityMap.HalfRoad / MiniMap.Width * MiniMap.PixelsX;
            for (int i = 0; i <= CityMap.Columns; i++)
            {
                var a = MiniMap.ToMap(CityMap.NodeAt(i, 0)); var b = MiniMap.ToMap(CityMap.NodeAt(i, CityMap.Rows));
                p.Line(a.X, a.Y, b.X, b.Y, street, Street);
            }
            for (int j = 0; j <= CityMap.Rows; j++)
            {
                var a = MiniMap.ToMap(CityMap.NodeAt(0, j)); var b = MiniMap.ToMap(CityMap.NodeAt(CityMap.Columns, j));
                p.Line(a.X, a.Y, b.X, b.Y, street, Street);
            }
            // The double lines this level's lesson is about.
            foreach (var child in lm.transform.Children)
            {
                if (child.gameObject.tag != "border") continue;
                var box = child.gameObject.GetComponent<BoxCollider>();
                if (box == null) continue;
                var f = child.forward; f.Y = 0;
                var a = MiniMap.ToMap(child.position - f * box.size.Z / 2); var b = MiniMap.ToMap(child.position + f * box.size.Z / 2);
                p.Line(a.X, a.Y, b.X, b.Y, 2.5f, DoubleLine);
            }
            var route = lm.route;
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i + 1 < route.Length; i++)
                {
                    var a = MiniMap.ToMap(route[i]); var b = MiniMap.ToMap(route[i + 1]);
                    p.Line(a.X, a.Y, b.X, b.Y, pass == 0 ? 8f : 4.5f, pass == 0 ? RouteEdge : Route);
                }
            var start = MiniMap.ToMap(route[0]);
            p.Circle(start.X, start.Y, 5, Color.White);
            var end = MiniMap.ToMap(route[^1]);
            p.Circle(end.X, end.Y, 8, RouteEdge);
            p.Circle(end.X, end.Y, 6, Finish);
            return levels[lm.number] = new Sprite(tex);
        }
    }
}
