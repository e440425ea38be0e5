using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;

namespace Trellovan.Game.Scenes;

/// <summary>What the city hands to the driving scene's controller: the ten level objects and the light's parts.</summary>
public sealed class CityContent
{
    public GameObject[] levels = new GameObject[10];
    public GameObject signal = null!, red_light = null!, red_collider = null!, red = null!, green_light = null!, green_collider = null!, green = null!;
    public GameObject collider_l3 = null!;
    public Transform? stop_line;
    public Animator ps_walk = null!;
}

/// <summary>Counts of what the last build made, for the benchmark note and the tests.</summary>
public readonly record struct CityStats(int StaticRenderers, int StaticTriangles, int Boards, int Colliders, int Cars, int Pedestrians);

/// <summary>Builds the city (streets, blocks, scenery, traffic) and the ten levels into the scene being built.</summary>
public static class CityBuilder
{
    static readonly PerWorld<CityStats> lastStats = new();
    public static CityStats LastStats { get => lastStats.Value; private set => lastStats.Value = value; }

    /// <summary>The city's static meshes are made once and shared by later builds; this makes the next build make them afresh.</summary>
    public static void ForgetMeshes() => Chunked.Forget();

    public static IEnumerable<float> Build(CityContent into)
    {
        var root = new GameObject("city");
        var solids = new GameObject("city_solids", root.transform);
        var boards = new GameObject("city_boards", root.transform);
        var chunks = new Chunked();
        var scenery = new CityScenery(chunks, solids.transform, boards.transform);
        foreach (var f in scenery.Build()) yield return f * 0.6f;
        chunks.Emit(root.transform);
        CityKerbs.Build(root.transform);
        yield return 0.65f;

        var trafficGo = new GameObject("traffic");
        var traffic = trafficGo.AddComponent<TrafficSystem>();
        var mode = GameMode.Current;
        CityLife.Populate(trafficGo.transform, traffic, withCars: mode.traffic);
        yield return 0.75f;

        // The mode's own levels on the shared streets.
        int count = mode.IsCity ? CityLevels.All.Length : ParkingLevels.All.Length;
        for (int i = 0; i < count && i < into.levels.Length; i++)
        {
            into.levels[i] = mode.IsCity ? LevelBuilder.Build(CityLevels.All[i], into, traffic) : BayBuilder.Build(ParkingLevels.All[i]);
            yield return 0.75f + 0.25f * (i + 1) / count;
        }
        LastStats = new CityStats(chunks.Renderers, chunks.Triangles, scenery.BoardCount, scenery.Colliders, traffic.cars.Count, traffic.pedestrians.Count);
    }
}
