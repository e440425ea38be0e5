using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>The city's raised ground for the wheels: every block from kerb to kerb, the land beyond the ring road, the driveways.</summary>
public static class CityKerbs
{
    public static KerbLayout Build(Transform parent)
    {
        var go = new GameObject("kerbs", parent);
        var k = go.AddComponent<KerbLayout>();
        k.height = 0.15f;
        for (int r = 0; r < CityMap.Rows; r++)
            for (int c = 0; c < CityMap.Columns; c++)
            {
                var (x0, z0, x1, z1) = CityMap.BlockKerbs(c, r);
                k.slabs.Add(new KerbSlab(x0, z0, x1, z1, CityMap.KerbRadius));
            }
        // Beyond the ring road: its outer pavement, then grass, as far as anyone drives.
        var min = CityMap.At(0, 0); var max = CityMap.At(CityMap.Columns, CityMap.Rows);
        float hr = CityMap.HalfRoad, far = 400f;
        float ix0 = min.X - hr, ix1 = max.X + hr, iz0 = min.Z - hr, iz1 = max.Z + hr;
        k.slabs.Add(new KerbSlab(ix0 - far, iz0 - far, ix1 + far, iz0, 0));
        k.slabs.Add(new KerbSlab(ix0 - far, iz1, ix1 + far, iz1 + far, 0));
        k.slabs.Add(new KerbSlab(ix0 - far, iz0, ix0, iz1, 0));
        k.slabs.Add(new KerbSlab(ix1, iz0, ix1 + far, iz1, 0));
        // The dropped kerbs of the yards' gates, a little wider than their aprons, so a bus swinging in is not bumped.
        foreach (var (at, w) in CityPlaces.Driveways)
            k.dropped.Add((at.X - w / 2 - 1.5f, at.Z - CityMap.Pavement, at.X + w / 2 + 1.5f, at.Z + CityMap.Pavement));
        return k;
    }
}
