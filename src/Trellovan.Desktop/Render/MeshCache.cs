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

    void Build(Trellovan.Engine.Mesh m, GpuMesh gpu)
    {
        gpu.version = m.version;
        var v = m.vertices;
        int n = v.Length;
        var min = m.boundsMin; var max = m.boundsMax;
        if (!(min.X <= max.X)) { min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); } }
        gpu.center = (min + max) / 2;
        gpu.radius = (max - min).Length() / 2;

        if (remap.Length < n) remap = new int[n];
        Array.Fill(remap, -1, 0, n);
        var parts = new List<Raylib_cs.Mesh>();
        var idx = m.indices;
        int triCount = idx.Length > 0 ? idx.Length / 3 : n / 3;
        for (int t = 0; t < triCount; t++)
        {
            int a = idx.Length > 0 ? idx[t * 3] : t * 3, b = idx.Length > 0 ? idx[t * 3 + 1] : t * 3 + 1, c = idx.Length > 0 ? idx[t * 3 + 2] : t * 3 + 2;
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            {
                if (!warnedBadIndices) { warnedBadIndices = true; log.Write($"mesh {m.name} has indices past its vertices; those triangles are skipped"); }
                continue;
            }
            int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 ? 1 : 0) + (remap[c] < 0 ? 1 : 0);
            if (sPos.Count + fresh > ushort.MaxValue) Flush(parts, n);
            sIdx.Add(Local(m, a)); sIdx.Add(Local(m, b)); sIdx.Add(Local(m, c));
        }
        Flush(parts, n);
        gpu.parts = parts.ToArray();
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

    void Flush(List<Raylib_cs.Mesh> parts, int n)
    {
        if (sIdx.Count > 0)
            parts.Add(GpuUpload.Upload(CollectionsMarshal.AsSpan(sPos), CollectionsMarshal.AsSpan(sNrm), CollectionsMarshal.AsSpan(sUv), CollectionsMarshal.AsSpan(sCol), CollectionsMarshal.AsSpan(sIdx)));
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
