using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// Small moving meshes (figures' limbs, cars, the bus's parts, primitives) gathered into a few draws per
/// frame: their vertices are moved to world space and tinted here, then drawn with an identity model
/// matrix. Each draw has a fixed cost in the driver that outweighs a few hundred vertices worked out here.
/// Each buffer is filled at most once a frame, so the driver never has to wait for a draw still using it.
/// What lies where it lay last frame, unmoved and in the same tint (a parked car, the bus at a stop), is
/// neither worked out again nor uploaded again.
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
        // What each Add put where, this frame and the last; and from where on this frame's contents differ.
        public Slot[] slots = new Slot[256];
        public int slotCount, lastSlots, changedVertex, changedIndex;
    }

    struct Slot { public int serial, baseVertex, baseIndex, vertices, indices; public uint tint; public Matrix4x4 world; }

    readonly List<Buffer> buffers = new();
    int used;   // buffers filled this frame
    Buffer? open;

    public int Draws { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Starts a new frame's filling.</summary>
    public void Begin() { used = 0; open = null; Draws = Triangles = 0; }

    /// <summary>Adds one mesh part in world space, its colours times tint; false when it does not fit a buffer at all.</summary>
    /// <param name="serial">Names the part's contents: a part rebuilt gets a new one.</param>
    public bool Add(in Raylib_cs.Mesh part, int serial, in Matrix4x4 world, Raylib_cs.Color tint)
    {
        int nv = part.VertexCount, ni = part.TriangleCount * 3;
        if (nv > MaxVertices || part.Vertices == null || part.Indices == null) return false;
        if (open == null || open.vertices + nv > Capacity || open.indices + ni > IndexCapacity) open = Next();

        var mesh = open.mesh;
        int baseV = open.vertices;
        uint packed = Colors.Packed(tint);
        if (open.slotCount == open.slots.Length) Array.Resize(ref open.slots, open.slots.Length * 2);
        ref var slot = ref open.slots[open.slotCount];
        // The same part in the same place in the buffer as last frame: its indices are already there; unmoved and in
        // the same tint, nothing of it needs working out again.
        bool placed = open.slotCount < open.lastSlots && slot.serial == serial && slot.baseVertex == baseV && slot.baseIndex == open.indices
            && slot.vertices == nv && slot.indices == ni;
        open.slotCount++;
        if (placed && slot.tint == packed && slot.world == world)
        {
            open.vertices += nv;
            open.indices += ni;
            return true;
        }
        slot = new Slot { serial = serial, baseVertex = baseV, baseIndex = open.indices, vertices = nv, indices = ni, tint = packed, world = world };
        open.changedVertex = Math.Min(open.changedVertex, baseV);
        var src = new ReadOnlySpan<Vector3>(part.Vertices, nv);
        var dst = new Span<Vector3>((Vector3*)mesh.Vertices + baseV, nv);
        for (int i = 0; i < nv; i++) dst[i] = Vector3.Transform(src[i], world);

        var nrmDst = new Span<Vector3>((Vector3*)mesh.Normals + baseV, nv);
        if (part.Normals != null)
        {
            var nrmSrc = new ReadOnlySpan<Vector3>(part.Normals, nv);
            // Turned and evenly scaled (nearly every moving part): the matrix itself turns the normals, and one
            // factor brings them back to unit length. Otherwise the inverse transpose, normalised.
            if (EvenScale(world, out float k))
            {
                var turn = world * Matrix4x4.CreateScale(k);
                for (int i = 0; i < nv; i++) nrmDst[i] = Vector3.TransformNormal(nrmSrc[i], turn);
            }
            else if (Matrix4x4.Invert(world, out var inv))
            {
                var normalMatrix = Matrix4x4.Transpose(inv);
                for (int i = 0; i < nv; i++) nrmDst[i] = Vector3.Normalize(Vector3.TransformNormal(nrmSrc[i], normalMatrix));
            }
            else nrmDst.Fill(Vector3.UnitY);
        }
        else nrmDst.Fill(Vector3.UnitY);

        byte* cd = mesh.Colors + baseV * 4;
        if (part.Colors != null && packed == 0xffffffffu) System.Buffer.MemoryCopy(part.Colors, cd, nv * 4, nv * 4);
        else if (part.Colors != null)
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

        if (!placed)
        {
            open.changedIndex = Math.Min(open.changedIndex, open.indices);
            ushort* id = mesh.Indices + open.indices;
            ushort* isrc = part.Indices;
            for (int i = 0; i < ni; i++) id[i] = (ushort)(isrc[i] + baseV);
        }
        open.vertices += nv;
        open.indices += ni;
        return true;
    }

    /// <summary>Whether m only turns and scales the same way along every axis; k then undoes the scale.</summary>
    static bool EvenScale(in Matrix4x4 m, out float k)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.LengthSquared(), tol = 1e-4f * sx;
        k = sx > 1e-12f ? 1f / MathF.Sqrt(sx) : 0f;
        return sx > 1e-12f && MathF.Abs(ay.LengthSquared() - sx) <= tol && MathF.Abs(az.LengthSquared() - sx) <= tol
            && MathF.Abs(Vector3.Dot(ax, ay)) <= tol && MathF.Abs(Vector3.Dot(ay, az)) <= tol && MathF.Abs(Vector3.Dot(az, ax)) <= tol;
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
            // Only what changed goes up again; the GL's copy of the rest is this frame's already.
            int v0 = buf.changedVertex, n = buf.vertices - v0;
            if (n > 0)
            {
                Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, (Vector3*)mesh.Vertices + v0, n * 12, v0 * 12);
                Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexNormals, (Vector3*)mesh.Normals + v0, n * 12, v0 * 12);
                Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, mesh.Colors + v0 * 4, n * 4, v0 * 4);
            }
            int i0 = buf.changedIndex, ni = buf.indices - i0;
            if (ni > 0) Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexIndices, mesh.Indices + i0, ni * 2, i0 * 2);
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
        buf.lastSlots = buf.slotCount; buf.slotCount = 0;
        buf.changedVertex = buf.changedIndex = int.MaxValue;
        return buf;
    }

    public void Dispose()
    {
        foreach (var b in buffers) Raylib.UnloadMesh(b.mesh);
        buffers.Clear();
    }
}
