/*
 * Prints measurements of the city scene to the test output: boot time, object and triangle counts,
 * a summary of each of the ten levels, and the average time of a city build. It asserts nothing,
 * so it fails only if something throws.
 */
using System.Diagnostics;
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Game;
using Trellovan.Game.Scenes;
using Xunit.Abstractions;
namespace Trellovan.Tests;
[Collection("game")]
public sealed class ZzScratchCity
{
    readonly ITestOutputHelper o; public ZzScratchCity(ITestOutputHelper o) { this.o = o; }
    /// <summary>
    /// Walks parent before children, without filtering on active state, so hidden parts are listed
    /// too.
    /// </summary>
    static IEnumerable<GameObject> Tree(GameObject root) { yield return root; for (int i = 0; i < root.transform.childCount; i++) foreach (var c in Tree(root.transform.GetChild(i).gameObject)) yield return c; }
    [Fact]
    public void Dump()
    {
        var sw = Stopwatch.StartNew();
        using var g = GameHarness.Boot(2, seed: p => { p["privacy"] = "p"; p["currentlevel_city"] = 1; });
        g.Frames(2);
        o.WriteLine($"boot {sw.ElapsedMilliseconds} ms; {CityBuilder.LastStats}");
        var all = g.World.AllObjects;
        o.WriteLine($"objects {all.Count}; mesh renderers total {g.World.FindComponents<MeshRenderer>(true).Count}, active {g.World.FindComponents<MeshRenderer>(false).Count}");
        // A mesh shared by several renderers counts once for each of them.
        int tris = g.World.FindComponents<MeshRenderer>(true).Where(m => m.mesh != null).Sum(m => m.mesh!.TriangleCount);
        o.WriteLine($"triangles (custom meshes, all renderers) {tris}");
        for (int n = 1; n <= 10; n++)
        {
            var lm = g.Object($"level{n}").GetComponent<Levelsmanger>()!;
            float len = 0; for (int i = 1; i < lm.route.Length; i++) len += Vector3.Distance(lm.route[i - 1], lm.route[i]);
            // An object without a box collider gives null, which fails the pattern and drops out.
            // Three triggers with one tag print as the tag and x3.
            var zones = Tree(lm.gameObject).Where(z => z.GetComponent<BoxCollider>() is { isTrigger: true }).GroupBy(z => z.tag).Select(gr => gr.Count() > 1 ? $"{gr.Key} x{gr.Count()}" : gr.Key);
            o.WriteLine($"level {n}: {len:0} m, arrows {lm.road_direction_mesh.Length}, waiting {lm.animation_passanger_bus_In.Length}; zones: {string.Join(", ", zones)}");
        }
        sw.Restart();
        // The empty loop walks each build's sequence to its end, so the timing covers all its
        // steps.
        for (int i = 0; i < 5; i++) { foreach (var _ in CityBuilder.Build(new CityContent())) { } }
        o.WriteLine($"build x5: {sw.ElapsedMilliseconds / 5} ms each");
    }
}
