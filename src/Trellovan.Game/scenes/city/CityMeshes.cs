using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Static scenery is merged into a few meshes: one for the ground, and per 200 m square one opaque and one
/// glowing mesh, so the renderer can skip squares out of view and a frame stays at a few dozen draws.
/// The city is the same for every level, so its meshes are made once and shared by every later build (their
/// GPU copies with them): a level change then builds only colliders and objects, and never holds two cities.
/// </summary>
sealed class Chunked
{
    const float Size = 200f;
    readonly SortedDictionary<(int, int), MeshBuilder> solid = new();
    readonly SortedDictionary<(int, int), MeshBuilder> glow = new();
    readonly MeshBuilder ground = new();
    static List<(string name, Mesh mesh, bool emissive)>? made;
    // Taken once: boots side by side (tests) may forget or publish the meshes while this one builds.
    readonly List<(string name, Mesh mesh, bool emissive)>? shared = Volatile.Read(ref made);
    bool reuse => shared != null;
    public int Renderers { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>The next build makes the meshes afresh.</summary>
    public static void Forget() => Volatile.Write(ref made, null);

    static (int, int) Key(Vector3 p) => ((int)MathF.Floor((p.X + 300) / Size), (int)MathF.Floor((p.Z + 300) / Size));

    public MeshBuilder Ground => reuse ? MeshBuilder.Discard : ground;
    public MeshBuilder Solid(Vector3 at) => reuse ? MeshBuilder.Discard : Get(solid, at);
    public MeshBuilder Glow(Vector3 at) => reuse ? MeshBuilder.Discard : Get(glow, at);

    static MeshBuilder Get(SortedDictionary<(int, int), MeshBuilder> d, Vector3 at)
    {
        var k = Key(at);
        if (!d.TryGetValue(k, out var b)) d[k] = b = new MeshBuilder();
        return b;
    }

    public void Emit(Transform parent)
    {
        var list = shared;
        if (list == null)
        {
            list = new List<(string, Mesh, bool)>();
            Keep(list, "ground", ground, false);
            foreach (var (k, b) in solid) Keep(list, $"city_{k.Item1}_{k.Item2}", b, false);
            foreach (var (k, b) in glow) Keep(list, $"city_glow_{k.Item1}_{k.Item2}", b, true);
            // The first build to finish publishes its meshes; one that finished alongside uses those too.
            list = Interlocked.CompareExchange(ref made, list, null) ?? list;
        }
        foreach (var (name, mesh, emissive) in list) Add(parent, name, mesh, emissive);
    }

    static void Keep(List<(string, Mesh, bool)> list, string name, MeshBuilder b, bool emissive)
    {
        if (b.VertexCount > 0) list.Add((name, b.Build(name), emissive));
    }

    void Add(Transform parent, string name, Mesh mesh, bool emissive)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        r.emissive = emissive;
        r.underlay = name == "ground";
        Renderers++;
        Triangles += mesh.TriangleCount;
    }
}

/// <summary>Shapes the city is made of, added to a mesh builder.</summary>
static class Shapes
{
    public static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>An upright quad on a wall: centred at c (its bottom at c.Y), facing n.</summary>
    public static void Wall(MeshBuilder b, Vector3 c, Vector3 n, float w, float h, Color col)
    {
        var t = Vector3.Normalize(Vector3.Cross(Up, n)) * (w / 2);
        var a = c - t; var bb = c + t;
        b.Quad(a, bb, bb + Up * h, a + Up * h, col);
    }

    /// <summary>
    /// A low-poly ellipsoid (tree crowns, bushes, heads of lamps). Rings lying wholly below <paramref name="floor"/>
    /// are left out: a hill sunk into the ground never shows its underside, and the ground mesh is drawn whole.
    /// </summary>
    public static void Blob(MeshBuilder b, Vector3 c, Vector3 r, Color col, int lon = 7, int lat = 4, float floor = float.NegativeInfinity)
    {
        Vector3 P(int i, int j)
        {
            float th = MathF.PI * j / lat, ph = MathF.Tau * i / lon;
            return c + new Vector3(MathF.Sin(th) * MathF.Sin(ph) * r.X, MathF.Cos(th) * r.Y, MathF.Sin(th) * MathF.Cos(ph) * r.Z);
        }
        for (int j = 0; j < lat; j++)
        {
            if (c.Y + MathF.Cos(MathF.PI * j / lat) * r.Y < floor) break;
            for (int i = 0; i < lon; i++)
            {
                float shade = 1.05f - 0.3f * j / lat;
                var a = P(i, j); var bb = P(i + 1, j); var cc = P(i + 1, j + 1); var d = P(i, j + 1);
                if (j == 0) b.Triangle(a, cc, d, col.Scale(shade));
                else if (j == lat - 1) b.Triangle(a, bb, d, col.Scale(shade));
                else b.Quad(d, cc, bb, a, col.Scale(shade));
            }
        }
    }

    /// <summary>
    /// A raised ring of pavement with rounded outer corners: top at height h from the kerb in to the inner
    /// rectangle (inset by <paramref name="width"/>), kerb faces around. The inside is left for the lot.
    /// </summary>
    public static void PavementRing(MeshBuilder top, float x0, float z0, float x1, float z1, float radius, float width, float h, Color topCol, Color kerbCol)
    {
        var outline = RoundedOutline(x0, z0, x1, z1, radius, 5);
        float ix0 = x0 + width, iz0 = z0 + width, ix1 = x1 - width, iz1 = z1 - width;
        Vector3 Inner(Vector2 p) => new(Math.Clamp(p.X, ix0, ix1), h, Math.Clamp(p.Y, iz0, iz1));
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i]; var bb = outline[(i + 1) % outline.Count];
            var pa = new Vector3(a.X, h, a.Y); var pb = new Vector3(bb.X, h, bb.Y);
            top.Quad(Inner(a), Inner(bb), pb, pa, topCol);
            top.Quad(pb - Up * (h - 0.02f), pa - Up * (h - 0.02f), pa, pb, kerbCol);
        }
    }

    public static List<Vector2> RoundedOutline(float x0, float z0, float x1, float z1, float r, int segs)
    {
        var pts = new List<Vector2>();
        void Arc(float cx, float cz, float a0)
        {
            for (int k = 0; k <= segs; k++)
            {
                float a = a0 + MathF.PI / 2 * k / segs;
                pts.Add(new Vector2(cx + r * MathF.Cos(a), cz + r * MathF.Sin(a)));
            }
        }
        Arc(x1 - r, z0 + r, -MathF.PI / 2);
        Arc(x1 - r, z1 - r, 0);
        Arc(x0 + r, z1 - r, MathF.PI / 2);
        Arc(x0 + r, z0 + r, MathF.PI);
        return pts;
    }

    /// <summary>A flat strip from a to b of the given width, at a's height.</summary>
    public static void Strip(MeshBuilder b, Vector3 a, Vector3 e, float width, Color col)
    {
        var d = e - a; d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        var mid = (a + e) / 2;
        b.Flat(mid, width, len, col, CityMap.YawOf(d / len));
    }

    /// <summary>A box standing on the ground at (x, z) with its yaw.</summary>
    public static void Stand(MeshBuilder b, float x, float y, float z, float w, float h, float d, Color col, float yaw = 0, Color? top = null)
        => b.Box(new Vector3(x, y + h / 2, z), new Vector3(w, h, d), col, yaw, top);

    /// <summary>A painted road arrow lying flat: straight, or bent left (-1) or right (+1). Points along +z.</summary>
    public static Mesh Arrow(int bend, Color col)
    {
        var b = new MeshBuilder();
        const float y = 0.06f;
        if (bend == 0)
        {
            b.Flat(new Vector3(0, y, -1.0f), 0.55f, 3.2f, col);
            LevelTriangle(b, new Vector3(-0.9f, y, 0.6f), new Vector3(0, y, 2.4f), new Vector3(0.9f, y, 0.6f), col);
        }
        else
        {
            // Stem up the lane, then a head pointing to the side of the turn. Right of +z is -x.
            float s = -bend;
            b.Flat(new Vector3(0, y, -0.6f), 0.55f, 3.6f, col);
            b.Flat(new Vector3(s * 0.55f, y, 1.0f), 1.65f, 0.55f, col);
            LevelTriangle(b, new Vector3(s * 1.2f, y, 0.1f), new Vector3(s * 2.4f, y, 1.0f), new Vector3(s * 1.2f, y, 1.9f), col);
        }
        return b.Build(bend == 0 ? "arrow" : bend < 0 ? "arrow_left" : "arrow_right");
    }

    /// <summary>A triangle lying level, facing up whatever the order of its corners (only fronts are drawn).</summary>
    static void LevelTriangle(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Color col)
    {
        if (Vector3.Cross(r - p, q - p).Y >= 0) b.Triangle(p, q, r, col);
        else b.Triangle(p, r, q, col);
    }
}

/// <summary>A small stroke font for painted signs and shop boards (capitals, digits and a few marks).</summary>
static class Lettering
{
    // Each glyph: polylines on a 4 x 6 grid (x to the right, y downward), separated by '|'; points "xy".
    static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "05 01 20 41 45|03 43", ['B'] = "00 30 41 42 33 03|33 44 45 05 00|03 33", ['C'] = "41 30 10 01 04 15 35 44",
        ['D'] = "00 30 41 44 35 05 00", ['E'] = "40 00 05 45|03 33", ['F'] = "40 00 05|03 33", ['G'] = "41 30 10 01 04 15 35 44 43 23",
        ['H'] = "00 05|40 45|03 43", ['I'] = "10 30|20 25|15 35", ['K'] = "00 05|40 03 45", ['L'] = "00 05 45",
        ['M'] = "05 00 22 40 45", ['N'] = "05 00 45 40", ['O'] = "10 30 41 44 35 15 04 01 10", ['P'] = "05 00 30 41 42 33 03",
        ['R'] = "05 00 30 41 42 33 03|23 45", ['S'] = "41 30 10 01 02 13 33 44 35 15 04", ['T'] = "00 40|20 25",
        ['U'] = "00 04 15 35 44 40", ['V'] = "00 25 40", ['W'] = "00 15 22 35 40", ['X'] = "00 45|40 05", ['Y'] = "00 22 40|22 25",
        ['Z'] = "00 40 05 45", ['J'] = "40 44 35 15 04", ['Q'] = "10 30 41 44 35 15 04 01 10|34 45",
        ['0'] = "10 30 41 44 35 15 04 01 10", ['1'] = "11 20 25|15 35", ['2'] = "01 10 30 41 42 05 45", ['3'] = "01 10 30 41 42 33 44 35 15 04|13 33",
        ['4'] = "30 03 43|35 31", ['5'] = "40 00 02 32 43 44 35 05", ['6'] = "41 30 10 01 04 15 35 44 43 32 02", ['7'] = "00 40 15",
        ['8'] = "10 30 41 42 33 13 02 01 10|13 04 05 45 44 33", ['9'] = "43 33 03 02 01 10 30 41 44 35 15",
        ['-'] = "13 33", ['.'] = "24 25", ['&'] = "45 01 10 20 31 02 04 15 25 43",
    };

    /// <summary>Paints text centred on (cx, cy) with letters of height h.</summary>
    public static void Text(Painter p, string text, float cx, float cy, float h, float thickness, Color c)
    {
        float u = h / 5f, adv = u * 5.6f;
        float width = text.Length * adv - u * 1.6f;
        float x = cx - width / 2, y = cy - h / 2;
        foreach (var ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var g))
                foreach (var line in g.Split('|'))
                {
                    var pts = line.Split(' ');
                    for (int i = 1; i < pts.Length; i++)
                    {
                        float ax = x + (pts[i - 1][0] - '0') * u, ay = y + (pts[i - 1][1] - '0') * u;
                        float bx = x + (pts[i][0] - '0') * u, by = y + (pts[i][1] - '0') * u;
                        p.Line(ax, ay, bx, by, thickness, c);
                    }
                }
            x += adv;
        }
    }
}
