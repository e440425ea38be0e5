using System.Numerics;

namespace Trellovan.Engine;

/// <summary>A custom triangle mesh with per-vertex colour; the renderer uploads it once per version.</summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] indices = Array.Empty<int>();
    public int version { get; private set; }
    public Vector3 boundsMin, boundsMax;

    /// <summary>The vertex arrays were let go after upload (see <see cref="ReleaseArrays"/>).</summary>
    public bool released { get; private set; }
    int releasedTriangles;

    public Mesh(string name) { this.name = name; }
    public void MarkChanged()
    {
        version++;
        if (vertices.Length == 0) return;
        released = false;
        boundsMin = new Vector3(float.MaxValue); boundsMax = new Vector3(float.MinValue);
        foreach (var v in vertices) { boundsMin = Vector3.Min(boundsMin, v); boundsMax = Vector3.Max(boundsMax, v); }
    }
    public int TriangleCount => released ? releasedTriangles : indices.Length / 3;

    /// <summary>
    /// Lets go of the arrays once the renderer holds its own copy of them (the window does): a built mesh is
    /// never edited in place, and the arrays were a second copy of every city piece. Bounds and triangle count
    /// stay; a mesh given new arrays and marked changed is uploaded again.
    /// </summary>
    public void ReleaseArrays()
    {
        releasedTriangles = TriangleCount;
        released = true;
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        colors = Array.Empty<Color>();
        uv = Array.Empty<Vector2>();
        indices = Array.Empty<int>();
    }
}

/// <summary>Builds one merged mesh from many coloured boxes, quads and prisms (the static city is a few of these).</summary>
public sealed class MeshBuilder
{
    readonly Blocks<Vector3> v = new();
    readonly Blocks<Vector3> n = new();
    readonly Blocks<Color> c = new();
    readonly Blocks<Vector2> uv = new();
    readonly Blocks<int> idx = new();

    public int VertexCount => v.Count;

    /// <summary>A builder that keeps nothing: for a build whose meshes are already made, run again for the rest it makes.</summary>
    public static readonly MeshBuilder Discard = new() { discards = true };
    bool discards;

    public void Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Color col)
    {
        if (discards) return;
        var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        if (float.IsNaN(normal.X)) normal = Vector3.UnitY;
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(cc); v.Add(d);
        for (int k = 0; k < 4; k++) { n.Add(normal); c.Add(col); }
        uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
        // Counter-clockwise seen from the side the normal points to: the front, the only side the renderer draws.
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
        idx.Add(i); idx.Add(i + 2); idx.Add(i + 3);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 cc, Color col)
    {
        if (discards) return;
        var normal = Vector3.Normalize(Vector3.Cross(cc - a, b - a));
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(cc);
        for (int k = 0; k < 3; k++) { n.Add(normal); c.Add(col); uv.Add(Vector2.Zero); }
        idx.Add(i); idx.Add(i + 2); idx.Add(i + 1);
    }

    /// <summary>An axis box turned by yaw degrees about its centre; bottom face skipped when it sits on the ground.</summary>
    public void Box(Vector3 center, Vector3 size, Color col, float yawDeg = 0, Color? top = null, bool bottom = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathF.PI / 180f);
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        var p000 = P(-1, -1, -1); var p100 = P(1, -1, -1); var p110 = P(1, 1, -1); var p010 = P(-1, 1, -1);
        var p001 = P(-1, -1, 1); var p101 = P(1, -1, 1); var p111 = P(1, 1, 1); var p011 = P(-1, 1, 1);
        var side = col;
        Quad(p001, p101, p111, p011, side.Scale(0.95f));   // +z
        Quad(p100, p000, p010, p110, side.Scale(0.85f));   // -z
        Quad(p101, p100, p110, p111, side.Scale(0.9f));    // +x
        Quad(p000, p001, p011, p010, side.Scale(0.8f));    // -x
        Quad(p011, p111, p110, p010, top ?? col);          // top
        if (bottom) Quad(p000, p100, p101, p001, col.Scale(0.6f));
    }

    /// <summary>A vertical cylinder (or cone when radii differ) standing on its base centre.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, Color col, int sides = 10, float topRadius = -1)
    {
        if (topRadius < 0) topRadius = radius;
        var up = new Vector3(0, height, 0);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Quad(baseCenter + d0 * radius, baseCenter + d1 * radius, baseCenter + up + d1 * topRadius, baseCenter + up + d0 * topRadius, col.Scale(0.8f + 0.2f * MathF.Abs(MathF.Cos(a0 + 0.6f))));
            if (topRadius > 0) Triangle(baseCenter + up, baseCenter + up + d1 * topRadius, baseCenter + up + d0 * topRadius, col);
        }
    }

    /// <summary>A flat quad lying on the ground at height y, turned by yaw degrees.</summary>
    public void Flat(Vector3 center, float sizeX, float sizeZ, Color col, float yawDeg = 0)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathF.PI / 180f);
        Vector3 P(float x, float z) => center + Vector3.Transform(new Vector3(x * sizeX / 2, 0, z * sizeZ / 2), q);
        Quad(P(-1, 1), P(1, 1), P(1, -1), P(-1, -1), col);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), uv = uv.ToArray(), indices = idx.ToArray() };
        m.MarkChanged();
        return m;
    }
}

/// <summary>
/// A list that grows in fixed blocks: adding never copies what is there, and the blocks stay below the
/// size the collector keeps apart for large objects. A city piece grown in a List doubled its arrays over
/// and over, leaving two to four times its own size behind as large garbage for every build.
/// </summary>
sealed class Blocks<T> where T : struct
{
    const int Shift = 11, Size = 1 << Shift, Mask = Size - 1;
    readonly List<T[]> blocks = new();
    T[] last = Array.Empty<T>();
    int count;

    public int Count => count;

    public void Add(T item)
    {
        int at = count & Mask;
        if (at == 0) { last = new T[Size]; blocks.Add(last); }
        last[at] = item;
        count++;
    }

    public T[] ToArray()
    {
        var a = new T[count];
        for (int b = 0, done = 0; done < count; b++)
        {
            int k = Math.Min(Size, count - done);
            Array.Copy(blocks[b], 0, a, done, k);
            done += k;
        }
        return a;
    }
}
