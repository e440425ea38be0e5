using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Trellovan.Engine;

namespace Trellovan.Desktop.Render;

/// <summary>
/// GPU copies of the unit shapes and of the game's custom meshes. A custom mesh is uploaded once and
/// again only when its version changes; copies of meshes the game has let go are freed on a periodic sweep.
/// </summary>
sealed class MeshCache : IDisposable
{
    readonly Log log;
    readonly GpuMesh box, cylinder, sphere, capsule, plane;
    readonly ConditionalWeakTable<Trellovan.Engine.Mesh, GpuMesh> custom = new();
    // Weak handles so that a mesh dropped by the game (an unloaded scene) frees its GPU copy.
    readonly List<(WeakReference<Trellovan.Engine.Mesh> mesh, GpuMesh gpu)> uploaded = new();
    bool warnedBadIndices;

    // Scratch buffers for splitting a mesh into 16-bit parts; kept to avoid garbage when meshes change often.
    int[] remap = Array.Empty<int>();
    int[] triOrder = Array.Empty<int>();
    Trellovan.Engine.Mesh current = null!;
    Vector2[] triCentre = Array.Empty<Vector2>();
    int[] groupOf = Array.Empty<int>(), sortedOrder = Array.Empty<int>();
    Vector2[] sortedCentre = Array.Empty<Vector2>();
    readonly List<Vector3> sPos = new(), sNrm = new();
    readonly List<Vector2> sUv = new();
    readonly List<uint> sCol = new();
    readonly List<ushort> sIdx = new();
    readonly List<int> sSrc = new();
    readonly List<Vector3> lows = new(), highs = new();
    readonly List<FaceGroups?> faceGroups = new();
    // A large mesh's pieces, gathered into one set of buffers (see Share).
    bool sharing;
    readonly List<Vector3> aPos = new(), aNrm = new();
    readonly List<Vector2> aUv = new();
    readonly List<uint> aCol = new();
    readonly List<ushort> aIdx = new();
    readonly List<int> baseVertex = new(), firstIndex = new();

    /// <summary>Keep every part's vertices in memory after upload (for --dump-frame).</summary>
    public bool KeepCpuCopies;

    public MeshCache(Log log)
    {
        this.log = log;
        box = Primitives.Box();
        cylinder = Primitives.Cylinder();
        sphere = Primitives.Sphere();
        capsule = Primitives.Sphere(halfGap: 0.5f);
        plane = Primitives.Plane();
    }

    public GpuMesh? For(MeshRenderer r)
    {
        switch (r.shape)
        {
            case MeshShape.Box: return box;
            case MeshShape.Cylinder: return cylinder;
            case MeshShape.Sphere: return sphere;
            case MeshShape.Capsule: return capsule;
            case MeshShape.Plane: return plane;
        }
        var m = r.mesh;
        if (m == null) return null;
        if (custom.TryGetValue(m, out var gpu))
        {
            // A changed mesh is built again from its new arrays; one whose arrays were let go stays as uploaded.
            if (gpu.version != m.version && m.vertices.Length > 0) { gpu.Unload(); Build(m, gpu); Release(m); }
            return gpu;
        }
        if (m.vertices.Length == 0) return null;
        gpu = new GpuMesh();
        Build(m, gpu);
        Release(m);
        custom.Add(m, gpu);
        uploaded.Add((new WeakReference<Trellovan.Engine.Mesh>(m), gpu));
        return gpu;
    }

    /// <summary>The game's arrays are a second copy once uploaded; a frame dump reads them, so it keeps them.</summary>
    void Release(Trellovan.Engine.Mesh m) { if (!KeepCpuCopies) m.ReleaseArrays(); }

    /// <summary>Frees the GPU copies of meshes that no longer exist on the game side.</summary>
    public void Sweep()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].mesh.TryGetTarget(out _)) continue;
            uploaded[i].gpu.Unload();
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
    }

    // A large mesh (a square of the city) is cut into pieces of at most PieceTriangles triangles and PieceSize
    // across, split by halves on the ground plane, so that pieces out of view, in the fog or behind a card are
    // skipped. The pieces share one set of buffers, so the pieces of a mesh in view are one draw however many
    // they are. Small meshes stay whole.
    const int PieceTriangles = 800;
    const float PieceMinSize = 20f, PieceSize = 25f;

    void Build(Trellovan.Engine.Mesh m, GpuMesh gpu)
    {
        gpu.version = m.version;
        gpu.serial = GpuMesh.NewSerial();
        var v = m.vertices;
        int n = v.Length;
        var min = m.boundsMin; var max = m.boundsMax;
        if (!(min.X <= max.X)) { min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); } }
        gpu.center = (min + max) / 2;
        gpu.radius = (max - min).Length() / 2;
        gpu.opaqueColours = true;
        foreach (var c in m.colors) if (c.a < 0.999f) { gpu.opaqueColours = false; break; }

        if (remap.Length < n) remap = new int[n];
        Array.Fill(remap, -1, 0, n);
        var idx = m.indices;
        int triCount = idx.Length > 0 ? idx.Length / 3 : n / 3;
        if (triOrder.Length < triCount) { triOrder = new int[triCount]; triCentre = new Vector2[triCount]; }

        // Well-formed triangles only, each with its centre on the ground plane.
        int count = 0;
        for (int t = 0; t < triCount; t++)
        {
            Corners(idx, t, out int a, out int b, out int c);
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            {
                if (!warnedBadIndices) { warnedBadIndices = true; log.Write($"mesh {m.name} has indices past its vertices; those triangles are skipped"); }
                continue;
            }
            var centre = (v[a] + v[b] + v[c]) / 3;
            triCentre[count] = new Vector2(centre.X, centre.Z);
            triOrder[count++] = t;
        }

        var parts = new List<Raylib_cs.Mesh>();
        var centres = new List<Vector3>();
        var radii = new List<float>();
        lows.Clear(); highs.Clear(); faceGroups.Clear();
        var ranges = new List<BandTriangles>();
        current = m;
        bool piecewise = count > PieceTriangles * 3 / 2 && MathF.Max(max.X - min.X, max.Z - min.Z) > PieceMinSize * 2;
        if (!piecewise) Emit(m, 0, count, null, parts, centres, radii, ranges);
        else
        {
            sharing = true;
            aPos.Clear(); aNrm.Clear(); aUv.Clear(); aCol.Clear(); aIdx.Clear(); baseVertex.Clear(); firstIndex.Clear();
            Piece(m, 0, count, parts, centres, radii, ranges);
            sharing = false;
        }
        gpu.parts = parts.ToArray();
        if (piecewise) Share(gpu);
        // Parts never gathered into the frame's batch need no CPU copy once uploaded (a frame dump reads them).
        else if (!KeepCpuCopies && gpu.parts.Length > 0 && (gpu.parts.Length > 1 || gpu.parts[0].VertexCount > Batch.MaxVertices))
            for (int i = 0; i < gpu.parts.Length; i++) GpuUpload.FreeCpuCopy(ref gpu.parts[i]);
        gpu.partCenter = centres.ToArray();
        gpu.partRadius = radii.ToArray();
        gpu.partLow = lows.ToArray();
        gpu.partHigh = highs.ToArray();
        gpu.partFaces = faceGroups.ToArray();
        gpu.partBands = ranges.ToArray();
        current = null!;
    }

    /// <summary>Splits triOrder[from..to) at the middle of its longer side until the pieces are small enough.</summary>
    void Piece(Trellovan.Engine.Mesh m, int from, int to, List<Raylib_cs.Mesh> parts, List<Vector3> centres, List<float> radii, List<BandTriangles> ranges)
    {
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        for (int i = from; i < to; i++) { lo = Vector2.Min(lo, triCentre[i]); hi = Vector2.Max(hi, triCentre[i]); }
        var size = hi - lo;
        if ((to - from <= PieceTriangles && MathF.Max(size.X, size.Y) <= PieceSize) || MathF.Max(size.X, size.Y) <= PieceMinSize)
        {
            // Grouped by the way the faces look (the six axes, then the rest), so that a group turned wholly away
            // from the camera is not handed to the GL at all. Within a group, sorted: large faces, middling ones,
            // the other main triangles, then the fine detail. Near, the whole group is drawn; further out, all but
            // the detail; deep in the fog the large and middling faces; past the fog's end, where everything is
            // one flat colour and only the outline against the sky shows, the large faces alone. Each band draws
            // a prefix of each group.
            var faces = new FaceGroups();
            SortByGroup(from, to, faces);
            int start = from;
            for (int g = 0; g < FaceGroups.Count; g++)
            {
                int end = from + (g + 1 < FaceGroups.Count ? faces.start[g + 1] : to - from);
                int split = Partition(start, end, Keep.Main);
                int middling = Partition(start, split, Keep.Middling);
                int large = Partition(start, middling, Keep.Large);
                faces.bands[g] = new BandTriangles(end - start, split - start, middling - start, large - start);
                start = end;
            }
            Emit(m, from, to, faces.Total, parts, centres, radii, ranges, faces);
            return;
        }
        bool alongX = size.X >= size.Y;
        float cut = alongX ? (lo.X + hi.X) / 2 : (lo.Y + hi.Y) / 2;
        int mid = from;
        for (int i = from; i < to; i++)
            if ((alongX ? triCentre[i].X : triCentre[i].Y) < cut) { Swap(i, mid); mid++; }
        Piece(m, from, mid, parts, centres, radii, ranges);
        Piece(m, mid, to, parts, centres, radii, ranges);
    }

    /// <summary>
    /// Orders triOrder[from..to) by face group (see FaceGroups), noting where each group starts and, for the axis
    /// groups, the nearest their faces come to the side they face (the least x of the faces looking to +x, ...).
    /// </summary>
    void SortByGroup(int from, int to, FaceGroups faces)
    {
        var v = current.vertices;
        int n = to - from;
        if (groupOf.Length < n) { groupOf = new int[n]; sortedOrder = new int[n]; sortedCentre = new Vector2[n]; }
        Span<int> count = stackalloc int[FaceGroups.Count];
        count.Clear();
        for (int g = 0; g < FaceGroups.Count - 1; g++) faces.plane[g] = g % 2 == 0 ? float.MaxValue : float.MinValue;
        for (int i = from; i < to; i++)
        {
            Corners(current.indices, triOrder[i], out int a, out int b, out int c);
            int g = FaceGroups.Of(v[a], v[b], v[c]);
            groupOf[i - from] = g;
            count[g]++;
            if (g == FaceGroups.Count - 1) continue;
            float x = g < 2 ? v[a].X : g < 4 ? v[a].Y : v[a].Z;
            faces.plane[g] = g % 2 == 0 ? MathF.Min(faces.plane[g], x) : MathF.Max(faces.plane[g], x);
        }
        Span<int> next = stackalloc int[FaceGroups.Count];
        for (int g = 0, at = 0; g < FaceGroups.Count; g++) { faces.start[g] = at; next[g] = at; at += count[g]; }
        for (int i = from; i < to; i++)
        {
            int k = next[groupOf[i - from]]++;
            sortedOrder[k] = triOrder[i];
            sortedCentre[k] = triCentre[i];
        }
        Array.Copy(sortedOrder, 0, triOrder, from, n);
        Array.Copy(sortedCentre, 0, triCentre, from, n);
    }

    /// <summary>Moves the triangles of triOrder[from..to) that pass to the front; returns where the rest begin.</summary>
    int Partition(int from, int to, Keep keep)
    {
        int split = from;
        var v = current.vertices;
        for (int i = from; i < to; i++)
        {
            Corners(current.indices, triOrder[i], out int a, out int b, out int c);
            bool kept = keep switch
            {
                Keep.Main => !IsDetail(v[a], v[b], v[c]),
                Keep.Middling => Middling(v[a], v[b], v[c]),
                _ => Area(v[a], v[b], v[c]) >= LargeArea,
            };
            if (kept) { Swap(i, split); split++; }
        }
        return split;
    }

    /// <summary>What a partition keeps in front.</summary>
    enum Keep { Main, Middling, Large }

    void Swap(int i, int j)
    {
        (triOrder[i], triOrder[j]) = (triOrder[j], triOrder[i]);
        (triCentre[i], triCentre[j]) = (triCentre[j], triCentre[i]);
    }

    /// <summary>
    /// Uploads triOrder[from..to) as one part, or more where it passes 65535 vertices (then each is drawn
    /// whole in every band); bands, when given, say how many triangles each band draws.
    /// </summary>
    void Emit(Trellovan.Engine.Mesh m, int from, int to, BandTriangles? bands, List<Raylib_cs.Mesh> parts, List<Vector3> centres, List<float> radii, List<BandTriangles> ranges, FaceGroups? faces = null)
    {
        int first = parts.Count;
        var idx = m.indices;
        int n = m.vertices.Length;
        for (int i = from; i < to; i++)
        {
            Corners(idx, triOrder[i], out int a, out int b, out int c);
            int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 ? 1 : 0) + (remap[c] < 0 ? 1 : 0);
            if (sPos.Count + fresh > ushort.MaxValue) Flush(parts, centres, radii);
            sIdx.Add(Local(m, a)); sIdx.Add(Local(m, b)); sIdx.Add(Local(m, c));
        }
        Flush(parts, centres, radii);
        for (int i = first; i < parts.Count; i++)
        {
            bool whole = parts.Count == first + 1;
            ranges.Add(bands != null && whole ? bands.Value : BandTriangles.All(parts[i].TriangleCount));
            faceGroups.Add(whole ? faces : null);
        }
    }

    /// <summary>Fine detail: a triangle less than DetailSize across (its height over its longest side).</summary>
    public const float DetailSize = 0.4f;

    /// <summary>Faces of at least LargeArea square units: walls and roofs, the shape of a block from afar.</summary>
    const float LargeArea = 25f;
    /// <summary>Faces of at least MiddlingArea: windows, shop boards, tree crowns, awnings; deep in the fog, the look of a street.</summary>
    const float MiddlingArea = 1.3f;

    /// <summary>
    /// Long upright faces (poles, trunks) and long level ones (painted lines) count as middling too: far off they
    /// still show as strokes. Long low faces along the ground (kerbs) do not: the fog flattens them into the road.
    /// </summary>
    const float LongEdge = 3f;

    static float Area(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() / 2;

    static bool Middling(Vector3 a, Vector3 b, Vector3 c)
    {
        if (Area(a, b, c) >= MiddlingArea) return true;
        var n = Vector3.Cross(b - a, c - a);
        bool level = MathF.Abs(n.Y) > 0.9f * n.Length();
        return Long(a, b, level) || Long(b, c, level) || Long(c, a, level);
    }

    static bool Long(Vector3 p, Vector3 q, bool level)
    {
        var d = q - p;
        float len2 = d.LengthSquared();
        return len2 >= LongEdge * LongEdge && (level || d.Y * d.Y > 0.5f * len2);
    }

    static bool IsDetail(Vector3 a, Vector3 b, Vector3 c)
    {
        float twiceArea = Vector3.Cross(b - a, c - a).Length();
        float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - a).LengthSquared(), (c - b).LengthSquared()));
        return twiceArea < DetailSize * MathF.Sqrt(longest);
    }

    static void Corners(int[] idx, int t, out int a, out int b, out int c)
    {
        if (idx.Length > 0) { a = idx[t * 3]; b = idx[t * 3 + 1]; c = idx[t * 3 + 2]; }
        else { a = t * 3; b = t * 3 + 1; c = t * 3 + 2; }
    }

    ushort Local(Trellovan.Engine.Mesh m, int i)
    {
        if (remap[i] >= 0) return (ushort)remap[i];
        remap[i] = sPos.Count;
        sSrc.Add(i);
        sPos.Add(m.vertices[i]);
        sNrm.Add(i < m.normals.Length ? m.normals[i] : Vector3.UnitY);
        sUv.Add(i < m.uv.Length ? m.uv[i] : Vector2.Zero);
        sCol.Add(i < m.colors.Length ? m.colors[i].ToRgba32() : 0xffffffffu);
        return (ushort)remap[i];
    }

    /// <summary>Uploads the pieces gathered while sharing as one mesh; each part then names its stretch of it.</summary>
    unsafe void Share(GpuMesh gpu)
    {
        var all = GpuUpload.Upload(CollectionsMarshal.AsSpan(aPos), CollectionsMarshal.AsSpan(aNrm), CollectionsMarshal.AsSpan(aUv), CollectionsMarshal.AsSpan(aCol), CollectionsMarshal.AsSpan(aIdx));
        gpu.shared = all;
        gpu.partBaseVertex = baseVertex.ToArray();
        gpu.partFirstIndex = firstIndex.ToArray();
        for (int i = 0; i < gpu.parts.Length; i++)
        {
            ref var q = ref gpu.parts[i];
            int bv = gpu.partBaseVertex[i];
            q.VaoId = all.VaoId; q.VboId = all.VboId;
            q.Indices = all.Indices + gpu.partFirstIndex[i];
            if (!KeepCpuCopies) continue;
            q.Vertices = all.Vertices + bv * 3; q.Normals = all.Normals + bv * 3; q.TexCoords = all.TexCoords + bv * 2; q.Colors = all.Colors + bv * 4;
        }
        if (!KeepCpuCopies) GpuUpload.FreeCpuCopy(ref gpu.shared);
        aPos.Clear(); aNrm.Clear(); aUv.Clear(); aCol.Clear(); aIdx.Clear();
    }

    void Flush(List<Raylib_cs.Mesh> parts, List<Vector3> centres, List<float> radii)
    {
        if (sIdx.Count > 0)
        {
            var pos = CollectionsMarshal.AsSpan(sPos);
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            foreach (var p in pos) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            var centre = (lo + hi) / 2;
            float r2 = 0;
            foreach (var p in pos) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
            if (sharing)
            {
                baseVertex.Add(aPos.Count); firstIndex.Add(aIdx.Count);
                aPos.AddRange(sPos); aNrm.AddRange(sNrm); aUv.AddRange(sUv); aCol.AddRange(sCol); aIdx.AddRange(sIdx);
                parts.Add(new Raylib_cs.Mesh { VertexCount = sPos.Count, TriangleCount = sIdx.Count / 3 });
            }
            else parts.Add(GpuUpload.Upload(pos, CollectionsMarshal.AsSpan(sNrm), CollectionsMarshal.AsSpan(sUv), CollectionsMarshal.AsSpan(sCol), CollectionsMarshal.AsSpan(sIdx)));
            centres.Add(centre);
            radii.Add(MathF.Sqrt(r2));
            lows.Add(lo); highs.Add(hi);
        }
        sPos.Clear(); sNrm.Clear(); sUv.Clear(); sCol.Clear(); sIdx.Clear();
        foreach (int i in sSrc) remap[i] = -1;
        sSrc.Clear();
    }

    public void Dispose()
    {
        box.Unload(); cylinder.Unload(); sphere.Unload(); capsule.Unload(); plane.Unload();
        foreach (var (_, gpu) in uploaded) gpu.Unload();
        uploaded.Clear();
    }
}
