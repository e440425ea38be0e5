using System.Numerics;
using Raylib_cs;

namespace Trellovan.Desktop.Render;

/// <summary>
/// One frame's 3D draw list written to a file (--dump-frame): the camera, the shader sources and their frame
/// values, the sky's gradients, and every mesh draw in order with its mesh, matrix, tint, texture and blending.
/// bench/Trellovan.FrameReplay draws it again in a bare loop, to tell what the game adds to a frame.
/// The layout is the replay's FrameFile; both change together (Version).
/// </summary>
public sealed unsafe class FrameDump
{
    public const string Magic = "TRVFRAME";
    public const int Version = 3;

    /// <summary>A piece of the sky: a quad at the far end of the view, top edge to bottom edge, drawn after the opaque draws.</summary>
    public record struct SkyQuad(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Raylib_cs.Color top, Raylib_cs.Color bottom);
    record struct Draw(uint mesh, int triangles, byte variant, bool emissive, Vector2 uv, Raylib_cs.Color tint, uint texture, bool blend, Matrix4x4 matrix);
    sealed record MeshData(Vector3[] pos, Vector3[] nrm, Vector2[] uv, byte[] col, ushort[] idx);

    public int Width, Height;
    public Raylib_cs.Color Clear;
    public Vector3 Eye, Target, Up;
    public float Fovy, Near, Far;
    public string VertexSource = "", FragmentSource = "";
    public Vector3 ViewPos, SunDir, SunColor, Ambient, FogColor;
    public Vector2 FogRange;
    /// <summary>The lit shader's veil uniform (see Veil).</summary>
    public Vector4 Veil = new(0, 0, 0, 1);
    public bool Software;
    public int FlushTriangles;
    public readonly List<SkyQuad> Sky = new();
    /// <summary>How many of the draws come before the sky.</summary>
    public int SkyAfter;
    public int DrawCount => draws.Count;
    readonly List<Draw> draws = new();
    readonly Dictionary<uint, MeshData> meshes = new();
    readonly Dictionary<uint, (int w, int h, byte[] px)> textures = new();
    uint nextMesh = 1;
    readonly Dictionary<nint, uint> meshIds = new();

    /// <summary>variant: 0 the plain lit shader, 1 the textured one, 2 Raylib's default.</summary>
    public void Add(in Raylib_cs.Mesh m, int triangles, byte variant, bool emissive, Vector2 uv, Raylib_cs.Color tint, Texture2D tex, bool blend, in Matrix4x4 rlMatrix)
    {
        // A batch buffer is refilled every frame; within one frame each is drawn once, so its contents now are the draw's.
        if (m.Vertices == null) return;
        var key = (nint)m.Vertices;
        if (!meshIds.TryGetValue(key, out var id))
        {
            id = nextMesh++;
            meshIds[key] = id;
            meshes[id] = Copy(m);
        }
        // Reading a texture back from the graphics card is slow, so it is done once per id. The
        // default texture's pixels are not stored; its draws carry texture 0 instead.
        if (tex.Id != Rlgl.GetTextureIdDefault() && !textures.ContainsKey(tex.Id))
        {
            var img = Raylib.LoadImageFromTexture(tex);
            // Whatever the texture's own format, the pixels become four bytes each, which the
            // buffer size below and the file layout count on. A 64 by 32 texture takes 8192 bytes.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, px.Length).CopyTo(px);
            textures[tex.Id] = (img.Width, img.Height, px);
            Raylib.UnloadImage(img);
        }
        uint texId = tex.Id == Rlgl.GetTextureIdDefault() ? 0 : tex.Id;
        draws.Add(new Draw(id, triangles, variant, emissive, uv, tint, texId, blend, rlMatrix));
    }

    // A draw of stretches of several parts (the pieces of a square in view), gathered as one mesh of its own.
    readonly List<Vector3> mPos = new(), mNrm = new();
    readonly List<Vector2> mUv = new();
    readonly List<byte> mCol = new();
    readonly List<ushort> mIdx = new();
    Raylib_cs.Mesh mFirst;

    /// <summary>Adds the stretches (first triangle, triangle count) of one part to the draw being gathered.</summary>
    public void AddStretches(in Raylib_cs.Mesh part, ReadOnlySpan<int> first, ReadOnlySpan<int> count)
    {
        if (part.Vertices == null || part.Indices == null) return;
        if (mPos.Count == 0) mFirst = part;
        var d = Copy(part);
        // Only the vertices the stretches use, so that the gathered mesh stays within 16-bit indices.
        var taken = new Dictionary<int, ushort>();
        for (int i = 0; i < first.Length; i++)
            for (int k = first[i] * 3; k < (first[i] + count[i]) * 3; k++)
            {
                int v = d.idx[k];
                if (!taken.TryGetValue(v, out var at))
                {
                    taken[v] = at = (ushort)mPos.Count;
                    mPos.Add(d.pos[v]); mNrm.Add(d.nrm[v]); mUv.Add(d.uv[v]);
                    for (int c = 0; c < 4; c++) mCol.Add(d.col[v * 4 + c]);
                }
                mIdx.Add(at);
            }
    }

    /// <summary>Records the draw gathered since the last one, as one mesh drawn once.</summary>
    public void EndStretches(byte variant, bool emissive, Vector2 uv, Raylib_cs.Color tint, Texture2D tex, bool blend, in Matrix4x4 rlMatrix)
    {
        if (mPos.Count == 0) return;
        uint id = nextMesh++;
        meshes[id] = new MeshData(mPos.ToArray(), mNrm.ToArray(), mUv.ToArray(), mCol.ToArray(), mIdx.ToArray());
        int before = draws.Count;
        // The texture and the rest as for any draw; the mesh is this one.
        Add(mFirst, mIdx.Count / 3, variant, emissive, uv, tint, tex, blend, rlMatrix);
        if (draws.Count > before) draws[^1] = draws[^1] with { mesh = id };
        mPos.Clear(); mNrm.Clear(); mUv.Clear(); mCol.Clear(); mIdx.Clear();
    }

    static MeshData Copy(in Raylib_cs.Mesh m)
    {
        // Copies the arrays out of native memory, so the dump keeps its data if the mesh is
        // refilled or freed before Save. Missing normals and texture coordinates become zeros, and
        // missing colours opaque white.
        int n = m.VertexCount, ni = m.TriangleCount * 3;
        var pos = new ReadOnlySpan<Vector3>(m.Vertices, n).ToArray();
        var nrm = m.Normals != null ? new ReadOnlySpan<Vector3>(m.Normals, n).ToArray() : new Vector3[n];
        var uv = m.TexCoords != null ? new ReadOnlySpan<Vector2>(m.TexCoords, n).ToArray() : new Vector2[n];
        var col = m.Colors != null ? new ReadOnlySpan<byte>(m.Colors, n * 4).ToArray() : Enumerable.Repeat((byte)255, n * 4).ToArray();
        // A mesh without indices gets 0, 1, 2 and so on, one per vertex, so a reader can treat
        // every mesh as indexed.
        var idx = m.Indices != null ? new ReadOnlySpan<ushort>(m.Indices, ni).ToArray() : Enumerable.Range(0, n).Select(i => (ushort)i).ToArray();
        return new MeshData(pos, nrm, uv, col, idx);
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var w = new BinaryWriter(File.Create(full));
        w.Write(Magic); w.Write(Version);
        w.Write(Width); w.Write(Height); Col(w, Clear);
        V3(w, Eye); V3(w, Target); V3(w, Up); w.Write(Fovy); w.Write(Near); w.Write(Far);
        w.Write(VertexSource); w.Write(FragmentSource);
        V3(w, ViewPos); V3(w, SunDir); V3(w, SunColor); V3(w, Ambient); V3(w, FogColor); w.Write(FogRange.X); w.Write(FogRange.Y);
        w.Write(Veil.X); w.Write(Veil.Y); w.Write(Veil.Z); w.Write(Veil.W);
        w.Write(Software); w.Write(FlushTriangles);
        w.Write(Sky.Count); w.Write(SkyAfter);
        foreach (var g in Sky) { V3(w, g.tl); V3(w, g.tr); V3(w, g.br); V3(w, g.bl); Col(w, g.top); Col(w, g.bottom); }
        w.Write(textures.Count);
        foreach (var (id, t) in textures) { w.Write(id); w.Write(t.w); w.Write(t.h); w.Write(t.px); }
        w.Write(meshes.Count);
        foreach (var (id, m) in meshes)
        {
            w.Write(id); w.Write(m.pos.Length); w.Write(m.idx.Length);
            foreach (var p in m.pos) V3(w, p);
            foreach (var p in m.nrm) V3(w, p);
            foreach (var p in m.uv) { w.Write(p.X); w.Write(p.Y); }
            w.Write(m.col);
            foreach (var i in m.idx) w.Write(i);
        }
        w.Write(draws.Count);
        foreach (var d in draws)
        {
            w.Write(d.mesh); w.Write(d.triangles); w.Write(d.variant); w.Write(d.emissive); w.Write(d.uv.X); w.Write(d.uv.Y);
            Col(w, d.tint); w.Write(d.texture); w.Write(d.blend);
            var m = d.matrix;
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }) w.Write(f);
        }
    }

    static void V3(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static void Col(BinaryWriter w, Raylib_cs.Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
}
