using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>Objects every scene brings; the ones that survive loads keep their first copy and drop the later ones.</summary>
public static class SceneCommon
{
    public static void Services()
    {
        new GameObject("AppServicesHandler").AddComponent<AppServicesHandler>();
    }

    public static void Sun(float yawDeg = 35, float pitchDeg = 50)
    {
        var sun = new GameObject("Directional Light");
        sun.transform.rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180, pitchDeg * MathF.PI / 180, 0);
        sun.AddComponent<DirectionalLight>();
    }
}
