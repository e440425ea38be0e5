using System.Numerics;
using Trellovan.Engine;
using Trellovan.Game.Scenes;

namespace Trellovan.Tests;

/// <summary>
/// The window draws only the front of each triangle (counter-clockwise on screen), so every mesh the scenes
/// build must be wound the same way and face outward, or its faces vanish or show their insides.
/// </summary>
public sealed class MeshWindingTests
{
    /// <summary>A triangle's corners, counter-clockwise seen from its front.</summary>
    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)> Triangles(Mesh m)
    {
        var v = m.vertices; var idx = m.indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var n = a < m.normals.Length ? m.normals[a] + m.normals[b] + m.normals[c] : Vector3.Zero;
            yield return (v[a], v[b], v[c], n);
        }
    }

    /// <summary>
    /// The faults of one mesh: triangles whose winding disagrees with their normals, and pieces (triangles
    /// joined by shared corners) that enclose space with their fronts inside. A flat piece lying level must
    /// face up, the way it is seen.
    /// </summary>
    static Vector3 Front((Vector3 a, Vector3 b, Vector3 c, Vector3 n) t)
    {
        var g = Vector3.Cross(t.b - t.a, t.c - t.a);
        return g.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(g);
    }

    public static List<string> Faults(Mesh m)
    {
        var faults = new List<string>();
        var tris = Triangles(m).ToList();
        int against = 0;
        foreach (var (a, b, c, n) in tris)
        {
            var g = Vector3.Cross(b - a, c - a);
            if (g.LengthSquared() < 1e-12f || n.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(Vector3.Normalize(g), Vector3.Normalize(n)) < 0.5f) against++;
        }
        if (against > 0) faults.Add($"{m.name}: {against} of {tris.Count} triangles wound against their normals");

        // Pieces: triangles joined by shared edges (corner positions, whichever vertices carry them).
        var parent = new int[tris.Count];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        // Each edge with the directions the triangles on it run along it: in a consistently wound surface the
        // two triangles on an edge run along it in opposite directions. Two that run the same way and face the
        // same way only overlap (a patch laid on a larger face), which culling does not mind.
        var edges = new Dictionary<((int, int, int), (int, int, int)), (int first, int forward, int backward, bool clash)>();
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 500), (int)MathF.Round(p.Y * 500), (int)MathF.Round(p.Z * 500));
        for (int t = 0; t < tris.Count; t++)
        {
            var k = new[] { Key(tris[t].a), Key(tris[t].b), Key(tris[t].c) };
            for (int e = 0; e < 3; e++)
            {
                var p = k[e]; var q = k[(e + 1) % 3];
                if (p == q) continue;
                bool fwd = p.CompareTo(q) < 0;
                var edge = fwd ? (p, q) : (q, p);
                if (edges.TryGetValue(edge, out var o))
                {
                    parent[Root(t)] = Root(o.first);
                    bool sameWay = (o.forward == 1) == fwd;
                    bool facingAlike = Vector3.Dot(Front(tris[t]), Front(tris[o.first])) > 0.99f;
                    edges[edge] = (o.first, o.forward + (fwd ? 1 : 0), o.backward + (fwd ? 0 : 1), sameWay && !facingAlike);
                }
                else edges[edge] = (t, fwd ? 1 : 0, fwd ? 0 : 1, false);
            }
        }
        // Separate shapes that merely touch (a kerb standing on the edge of the grass) can meet like that on an
        // edge here and there; a shape wound the wrong way shows on a good share of its mesh's edges.
        int shared = edges.Values.Count(e => e.forward + e.backward == 2);
        int clashes = edges.Values.Count(e => e.forward + e.backward == 2 && e.clash);
        if (clashes > shared / 100) faults.Add($"{m.name}: {clashes} edges where neighbouring triangles are wound opposite ways");
        int inward = 0, facingDown = 0;
        foreach (var piece in Enumerable.Range(0, tris.Count).GroupBy(Root))
        {
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            foreach (int t in piece) foreach (var p in new[] { tris[t].a, tris[t].b, tris[t].c }) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            var o = (lo + hi) / 2; var size = hi - lo;
            double volume = 0;
            foreach (int t in piece) volume += Vector3.Dot(tris[t].a - o, Vector3.Cross(tris[t].b - o, tris[t].c - o)) / 6.0;
            float least = MathF.Min(size.X, MathF.Min(size.Y, size.Z)), most = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (least > 0.05f * most)
            {
                double box = (double)size.X * size.Y * size.Z;
                if (volume < -0.05 * box) inward++;
            }
            else if (size.Y <= least)
            {
                // Flat and lying level (a mat, a road with its kerbs): seen from above.
                var g = Vector3.Zero;
                foreach (int t in piece) g += Vector3.Cross(tris[t].b - tris[t].a, tris[t].c - tris[t].a);
                if (g.Y < 0) facingDown++;
            }
        }
        if (inward > 0) faults.Add($"{m.name}: {inward} pieces face inward");
        if (facingDown > 0) faults.Add($"{m.name}: {facingDown} level pieces face down");
        return faults;
    }

    static IEnumerable<Mesh> SceneMeshes(World w) =>
        w.Render.Meshes.Where(r => r.shape == MeshShape.Custom && r.mesh != null).Select(r => r.mesh!).Distinct();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryMeshTheScenesBuildFacesOutward(int scene)
    {
        using var g = GameHarness.Boot(scene, seed: p => { p["privacy"] = "p"; p["currentlevel_city"] = 1; });
        g.Frames(scene == 2 ? 240 : 30);
        var meshes = SceneMeshes(g.World).ToList();
        // The menu may show no 3D at all; the city surely does.
        if (scene == 2) Assert.NotEmpty(meshes);
        var faults = meshes.SelectMany(Faults).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryBusFacesOutward()
    {
        var faults = new List<string>();
        foreach (var bus in BusCatalog.Buses)
        {
            var set = BusMeshes.For(bus);
            foreach (var m in new[] { set.body, set.glass, set.lamps, set.wheel, set.doorLeaf }) faults.AddRange(Faults(m));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The check itself: an outward box passes; the box turned inside out, a face-down mat and a box with one face turned do not.</summary>
    [Fact]
    public void TheCheckTellsInsideOutFromOutward()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Color.White);
        b.Flat(new Vector3(5, 0, 0), 2, 2, Color.White);
        var good = b.Build("good");
        Assert.Empty(Faults(good));

        var flipped = b.Build("flipped");
        for (int t = 0; t < flipped.indices.Length; t += 3) (flipped.indices[t + 1], flipped.indices[t + 2]) = (flipped.indices[t + 2], flipped.indices[t + 1]);
        for (int i = 0; i < flipped.normals.Length; i++) flipped.normals[i] = -flipped.normals[i];
        var f = Faults(flipped);
        Assert.Contains(f, x => x.Contains("face inward"));
        Assert.Contains(f, x => x.Contains("face down"));

        var mismatched = b.Build("mismatched");
        for (int i = 0; i < mismatched.normals.Length; i++) mismatched.normals[i] = -mismatched.normals[i];
        Assert.Contains(Faults(mismatched), x => x.Contains("against their normals"));

        var oneTurned = b.Build("one_turned");
        for (int t = 0; t < 6; t += 3) (oneTurned.indices[t + 1], oneTurned.indices[t + 2]) = (oneTurned.indices[t + 2], oneTurned.indices[t + 1]);
        for (int i = 0; i < 4; i++) oneTurned.normals[i] = -oneTurned.normals[i];
        Assert.Contains(Faults(oneTurned), x => x.Contains("wound opposite ways"));
    }
}
