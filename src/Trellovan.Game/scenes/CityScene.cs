using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>Scene 2, the city. For now a lit ground under a sky.</summary>
public sealed class CityScene : ISceneSource
{
    public string Name => "city";

    public IEnumerable<float> Build()
    {
        SceneCommon.Services();
        SceneCommon.Sun();
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 12, -30);
        cam.transform.LookAt(new Vector3(0, 0, 10));
        cam.AddComponent<Camera>();
        var ground = new GameObject("ground");
        ground.transform.localScale = new Vector3(400, 1, 400);
        var r = ground.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Plane;
        r.color = Color.Hex("#6aa84f");
        yield return 1f;
    }
}
