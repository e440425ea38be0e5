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
    /// <summary>Bounding sphere of each part in the mesh's own space.</summary>
    public Vector3[] partCenter = Array.Empty<Vector3>();
    public float[] partRadius = Array.Empty<float>();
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
        for (int i = 0; i < parts.Length; i++) Raylib.UnloadMesh(parts[i]);
        parts = Array.Empty<Raylib_cs.Mesh>();
        partCenter = Array.Empty<Vector3>();
        partRadius = Array.Empty<float>();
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
