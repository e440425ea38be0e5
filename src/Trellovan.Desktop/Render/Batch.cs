using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// Small moving meshes (figures' limbs, cars, the bus's parts, primitives) gathered into a few draws per
/// frame: their vertices are moved to world space and tinted here, then drawn with an identity model
/// matrix. Each draw has a fixed cost in the driver that outweighs a few hundred vertices worked out here.
/// Each buffer is filled at most once a frame, so the driver never has to wait for a draw still using it.
/// </summary>
sealed unsafe class Batch : IDisposable
{
    /// <summary>Meshes up to this many vertices are gathered.</summary>
    public const int MaxVertices = 1024;
    const int Capacity = 16384;   // vertices per buffer, well within 16-bit indices
    const int IndexCapacity = Capacity * 3;

    sealed class Buffer
    {
        public Raylib_cs.Mesh mesh;
        public int vertices, indices;
    }

    readonly List<Buffer> buffers = new();
    int used;   // buffers filled this frame
    Buffer? open;

    public int Draws { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Starts a new frame's filling.</summary>
    public void Begin() { used = 0; open = null; Draws = Triangles = 0; }

    /// <summary>Adds one mesh part in world space, its colours times tint; false when it does not fit a buffer at all.</summary>
    public bool Add(in Raylib_cs.Mesh part, in Matrix4x4 world, Raylib_cs.Color tint)
    {
        int nv = part.VertexCount, ni = part.TriangleCount * 3;
        if (nv > MaxVertices || part.Vertices == null || part.Indices == null) return false;
        if (open == null || open.vertices + nv > Capacity || open.indices + ni > IndexCapacity) open = Next();

        var mesh = open.mesh;
        int baseV = open.vertices;
        var src = new ReadOnlySpan<Vector3>(part.Vertices, nv);
        var dst = new Span<Vector3>((Vector3*)mesh.Vertices + baseV, nv);
        for (int i = 0; i < nv; i++) dst[i] = Vector3.Transform(src[i], world);

        var nrmDst = new Span<Vector3>((Vector3*)mesh.Normals + baseV, nv);
        if (part.Normals != null && Matrix4x4.Invert(world, out var inv))
        {
            var normalMatrix = Matrix4x4.Transpose(inv);
            var nrmSrc = new ReadOnlySpan<Vector3>(part.Normals, nv);
            for (int i = 0; i < nv; i++) nrmDst[i] = Vector3.Normalize(Vector3.TransformNormal(nrmSrc[i], normalMatrix));
        }
        else nrmDst.Fill(Vector3.UnitY);

        byte* cd = mesh.Colors + baseV * 4;
        if (part.Colors != null)
        {
            byte* cs = part.Colors;
            for (int i = 0; i < nv * 4; i += 4)
            {
                cd[i] = Mul(cs[i], tint.R); cd[i + 1] = Mul(cs[i + 1], tint.G);
                cd[i + 2] = Mul(cs[i + 2], tint.B); cd[i + 3] = Mul(cs[i + 3], tint.A);
            }
        }
        else
            for (int i = 0; i < nv * 4; i += 4) { cd[i] = tint.R; cd[i + 1] = tint.G; cd[i + 2] = tint.B; cd[i + 3] = tint.A; }

        ushort* id = mesh.Indices + open.indices;
        ushort* isrc = part.Indices;
        for (int i = 0; i < ni; i++) id[i] = (ushort)(isrc[i] + baseV);
        open.vertices += nv;
        open.indices += ni;
        return true;
    }

    static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);

    /// <summary>Uploads and draws what was gathered since Begin.</summary>
    public void Draw(Raylib_cs.Material material, FrameDump? dump = null, bool emissive = false, bool blend = false)
    {
        for (int b = 0; b < used; b++)
        {
            var buf = buffers[b];
            if (buf.indices == 0) continue;
            var mesh = buf.mesh;
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, mesh.Vertices, buf.vertices * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexNormals, mesh.Normals, buf.vertices * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, mesh.Colors, buf.vertices * 4, 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexIndices, mesh.Indices, buf.indices * 2, 0);
            mesh.TriangleCount = buf.indices / 3;
            if (dump != null)
            {
                var used = mesh; used.VertexCount = buf.vertices;
                dump.Add(used, used.TriangleCount, 0, emissive, Vector2.Zero, material.Maps[0].Color, material.Maps[0].Texture, blend, Matrix4x4.Identity);
            }
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Draws++;
            Triangles += mesh.TriangleCount;
        }
        used = 0; open = null;
    }

    Buffer Next()
    {
        if (used == buffers.Count)
        {
            var m = new Raylib_cs.Mesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
            m.Vertices = (float*)Raylib.MemAlloc(Capacity * 12);
            m.Normals = (float*)Raylib.MemAlloc(Capacity * 12);
            m.TexCoords = (float*)Raylib.MemAlloc(Capacity * 8);
            m.Colors = (byte*)Raylib.MemAlloc(Capacity * 4);
            m.Indices = (ushort*)Raylib.MemAlloc(IndexCapacity * 2);
            Raylib.UploadMesh(&m, true);
            buffers.Add(new Buffer { mesh = m });
        }
        var buf = buffers[used++];
        buf.vertices = buf.indices = 0;
        return buf;
    }

    public void Dispose()
    {
        foreach (var b in buffers) Raylib.UnloadMesh(b.mesh);
        buffers.Clear();
    }
}
