using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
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
    int[] triTile = Array.Empty<int>(), triOrder = Array.Empty<int>(), tileStart = Array.Empty<int>();
    readonly List<Vector3> sPos = new(), sNrm = new();
    readonly List<Vector2> sUv = new();
    readonly List<uint> sCol = new();
    readonly List<ushort> sIdx = new();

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
        if (m == null || m.vertices.Length == 0) return null;
        if (custom.TryGetValue(m, out var gpu))
        {
            if (gpu.version != m.version) { gpu.Unload(); Build(m, gpu); }
            return gpu;
        }
        gpu = new GpuMesh();
        Build(m, gpu);
        custom.Add(m, gpu);
        uploaded.Add((new WeakReference<Trellovan.Engine.Mesh>(m), gpu));
        return gpu;
    }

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

    // Tiles of a large mesh, in its own units (metres for the city). Smaller tiles skip more of what is
    // out of view; larger ones make fewer draws. Meshes smaller than a tile or with few triangles stay whole.
    static readonly float TileSize = float.TryParse(Environment.GetEnvironmentVariable("EXP_TILE"), out var ts) ? ts : 50f;
    const int TileFromTriangles = 1024;

    void Build(Trellovan.Engine.Mesh m, GpuMesh gpu)
    {
        gpu.version = m.version;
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

        // Triangles grouped by the tile (on the ground plane) their centre falls in; one group when not tiled.
        int nx = 1, nz = 1;
        bool tiled = triCount >= TileFromTriangles && MathF.Max(max.X - min.X, max.Z - min.Z) > TileSize * 1.5f;
        if (tiled)
        {
            nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / TileSize));
            nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / TileSize));
        }
        // Each tile is two groups: its main triangles, and its fine detail (kerbs, sills, posts), which the
        // renderer leaves out where it would be under two pixels across.
        int tiles = nx * nz * (tiled ? 2 : 1);
        if (triTile.Length < triCount) { triTile = new int[triCount]; triOrder = new int[triCount]; }
        if (tileStart.Length < tiles + 1) tileStart = new int[tiles + 1];
        Array.Clear(tileStart, 0, tiles + 1);
        for (int t = 0; t < triCount; t++)
        {
            int tile = 0;
            if (tiled)
            {
                Corners(idx, t, out int a, out int b, out int c);
                if ((uint)a < (uint)n && (uint)b < (uint)n && (uint)c < (uint)n)
                {
                    var centre = (v[a] + v[b] + v[c]) / 3;
                    int tx = Math.Clamp((int)((centre.X - min.X) / TileSize), 0, nx - 1);
                    int tz = Math.Clamp((int)((centre.Z - min.Z) / TileSize), 0, nz - 1);
                    tile = (tz * nx + tx) * 2 + (IsDetail(v[a], v[b], v[c]) ? 1 : 0);
                }
            }
            triTile[t] = tile;
            tileStart[tile + 1]++;
        }
        for (int i = 0; i < tiles; i++) tileStart[i + 1] += tileStart[i];
        for (int t = 0; t < triCount; t++) triOrder[tileStart[triTile[t]]++] = t;
        // tileStart[i] now holds the end of tile i.

        var parts = new List<Raylib_cs.Mesh>();
        var centres = new List<Vector3>();
        var radii = new List<float>();
        var detail = new List<bool>();
        int k = 0;
        for (int tile = 0; tile < tiles; tile++)
        {
            for (; k < tileStart[tile]; k++)
            {
                Corners(idx, triOrder[k], out int a, out int b, out int c);
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    if (!warnedBadIndices) { warnedBadIndices = true; log.Write($"mesh {m.name} has indices past its vertices; those triangles are skipped"); }
                    continue;
                }
                int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 ? 1 : 0) + (remap[c] < 0 ? 1 : 0);
                if (sPos.Count + fresh > ushort.MaxValue) { Flush(parts, centres, radii, n); while (detail.Count < parts.Count) detail.Add(tiled && tile % 2 == 1); }
                sIdx.Add(Local(m, a)); sIdx.Add(Local(m, b)); sIdx.Add(Local(m, c));
            }
            Flush(parts, centres, radii, n);
            while (detail.Count < parts.Count) detail.Add(tiled && tile % 2 == 1);
        }
        gpu.parts = parts.ToArray();
        gpu.partCenter = centres.ToArray();
        gpu.partRadius = radii.ToArray();
        gpu.partDetail = detail.ToArray();
    }

    /// <summary>Fine detail: a triangle less than DetailSize across (its height over its longest side).</summary>
    public const float DetailSize = 0.4f;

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
        sPos.Add(m.vertices[i]);
        sNrm.Add(i < m.normals.Length ? m.normals[i] : Vector3.UnitY);
        sUv.Add(i < m.uv.Length ? m.uv[i] : Vector2.Zero);
        sCol.Add(i < m.colors.Length ? m.colors[i].ToRgba32() : 0xffffffffu);
        return (ushort)remap[i];
    }

    void Flush(List<Raylib_cs.Mesh> parts, List<Vector3> centres, List<float> radii, int n)
    {
        if (sIdx.Count > 0)
        {
            var pos = CollectionsMarshal.AsSpan(sPos);
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            foreach (var p in pos) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            var centre = (lo + hi) / 2;
            float r2 = 0;
            foreach (var p in pos) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
            parts.Add(GpuUpload.Upload(pos, CollectionsMarshal.AsSpan(sNrm), CollectionsMarshal.AsSpan(sUv), CollectionsMarshal.AsSpan(sCol), CollectionsMarshal.AsSpan(sIdx)));
            centres.Add(centre);
            radii.Add(MathF.Sqrt(r2));
        }
        sPos.Clear(); sNrm.Clear(); sUv.Clear(); sCol.Clear(); sIdx.Clear();
        Array.Fill(remap, -1, 0, n);
    }

    public void Dispose()
    {
        box.Unload(); cylinder.Unload(); sphere.Unload(); capsule.Unload(); plane.Unload();
        foreach (var (_, gpu) in uploaded) gpu.Unload();
        uploaded.Clear();
    }
}
