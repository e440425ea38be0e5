using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// One mesh on the GPU, in one or more parts of at most 65535 vertices (Raylib indexes with 16 bits).
/// A large mesh (a square of the city) is cut into pieces with their own bounds, so that pieces out of view
/// or lost in the fog are not drawn, and each piece has simpler parts for the distance.
/// </summary>
sealed class GpuMesh
{
    public Raylib_cs.Mesh[] parts = Array.Empty<Raylib_cs.Mesh>();
    /// <summary>
    /// A cut-up mesh's pieces live in one set of buffers (Shared), each from its first vertex and first index on;
    /// its parts then only name their stretch (they are drawn through PieceDraw, never on their own).
    /// </summary>
    public Raylib_cs.Mesh shared;
    public int[] partBaseVertex = Array.Empty<int>(), partFirstIndex = Array.Empty<int>();
    public bool Shared => partBaseVertex.Length > 0;
    /// <summary>Bounding sphere of each part in the mesh's own space.</summary>
    public Vector3[] partCenter = Array.Empty<Vector3>();
    public float[] partRadius = Array.Empty<float>();
    /// <summary>Bounding box of each part in the mesh's own space (its corners, low and high).</summary>
    public Vector3[] partLow = Array.Empty<Vector3>(), partHigh = Array.Empty<Vector3>();
    /// <summary>A piece's triangles grouped by the way they face (null: one group, drawn as a prefix).</summary>
    public FaceGroups?[] partFaces = Array.Empty<FaceGroups?>();
    /// <summary>
    /// How many of each part's triangles are drawn in each distance band (see MeshCache.Piece): a part's
    /// triangles are sorted largest first, so a band draws a prefix of them.
    /// </summary>
    public BandTriangles[] partBands = Array.Empty<BandTriangles>();
    public int version;
    /// <summary>New for every build of the parts: what the frame's batch knows them by.</summary>
    public int serial = NewSerial();
    static int lastSerial;
    public static int NewSerial() => Interlocked.Increment(ref lastSerial);
    /// <summary>Every vertex colour is fully opaque: an untinted, untextured draw then needs no blending.</summary>
    public bool opaqueColours = true;
    /// <summary>Bounding sphere in the mesh's own space, for frustum culling.</summary>
    public Vector3 center;
    public float radius;

    public unsafe void Unload()
    {
        if (Shared) Raylib.UnloadMesh(shared);
        else for (int i = 0; i < parts.Length; i++) Raylib.UnloadMesh(parts[i]);
        shared = default;
        partBaseVertex = partFirstIndex = Array.Empty<int>();
        parts = Array.Empty<Raylib_cs.Mesh>();
        partCenter = Array.Empty<Vector3>();
        partRadius = Array.Empty<float>();
        partLow = partHigh = Array.Empty<Vector3>();
        partFaces = Array.Empty<FaceGroups?>();
        partBands = Array.Empty<BandTriangles>();
    }
}

/// <summary>
/// Distance bands: near enough for fine detail (all triangles); out to where the fog thickens (all but the
/// fine detail); deep in the fog (the large and middling faces: walls, roofs, crowns, windows); past the
/// fog's end, where only the outline against the sky shows (the large faces alone).
/// </summary>
enum Band : byte { Near, Mid, Far, Fogged }

/// <summary>Triangles drawn per band, each a prefix of the part's triangles.</summary>
readonly record struct BandTriangles(int Near, int Mid, int Far, int Fogged)
{
    public static BandTriangles All(int n) => new(n, n, n, n);
    public int For(Band b) => b switch { Band.Near => Near, Band.Mid => Mid, Band.Far => Far, _ => Fogged };
}

/// <summary>
/// A piece's triangles in groups by the way they face: flat faces square to one of the six axes, then the rest.
/// A face square to +x is seen only from where x is greater than its own x; so a camera on the low side of the
/// least x of a +x group sees none of it, and the group is left out (the GL would turn each triangle away
/// only after working out its corners). Each group is sorted into bands as a whole piece was.
/// </summary>
sealed class FaceGroups
{
    public const int Count = 7;
    /// <summary>Where each group starts, in triangles from the part's first.</summary>
    public readonly int[] start = new int[Count];
    public readonly BandTriangles[] bands = new BandTriangles[Count];
    /// <summary>For the six axis groups: the least x of the +x faces, the greatest x of the -x faces, and so on.</summary>
    public readonly float[] plane = new float[Count - 1];

    /// <summary>The group of a triangle: an axis group only when its corners lie exactly in one plane square to it.</summary>
    public static int Of(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (a.X == b.X && b.X == c.X) return n.X > 0 ? 0 : n.X < 0 ? 1 : Count - 1;
        if (a.Y == b.Y && b.Y == c.Y) return n.Y > 0 ? 2 : n.Y < 0 ? 3 : Count - 1;
        if (a.Z == b.Z && b.Z == c.Z) return n.Z > 0 ? 4 : n.Z < 0 ? 5 : Count - 1;
        return Count - 1;
    }

    /// <summary>Whether group g can be seen from a point in the mesh's own space (a group with no faces cannot).</summary>
    public bool Faces(int g, Vector3 eye)
    {
        if (g == Count - 1) return true;
        float e = g < 2 ? eye.X : g < 4 ? eye.Y : eye.Z;
        return g % 2 == 0 ? e > plane[g] : e < plane[g];
    }

    public BandTriangles Total
    {
        get
        {
            int near = 0, mid = 0, far = 0, fogged = 0;
            foreach (var b in bands) { near += b.Near; mid += b.Mid; far += b.Far; fogged += b.Fogged; }
            return new BandTriangles(near, mid, far, fogged);
        }
    }
}

/// <summary>Copies vertex arrays into Raylib-owned memory and uploads them; UnloadMesh frees both.</summary>
static unsafe class GpuUpload
{
    /// <summary>colors are RGBA8 with r in the low byte.</summary>
    public static Raylib_cs.Mesh Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<uint> colors, ReadOnlySpan<ushort> indices)
    {
        int n = pos.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * 2));
        pos.CopyTo(new Span<Vector3>(m.Vertices, n));
        nrm.CopyTo(new Span<Vector3>(m.Normals, n));
        uv.CopyTo(new Span<Vector2>(m.TexCoords, n));
        colors.CopyTo(new Span<uint>(m.Colors, n));
        indices.CopyTo(new Span<ushort>(m.Indices, indices.Length));
        Raylib.UploadMesh(&m, false);
        return m;
    }

    /// <summary>
    /// Frees the CPU copy of a part's vertices once they are on the GPU. The indices stay: Raylib draws a mesh
    /// by its index buffer only while the mesh has indices, and they are small.
    /// </summary>
    public static void FreeCpuCopy(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }
}
