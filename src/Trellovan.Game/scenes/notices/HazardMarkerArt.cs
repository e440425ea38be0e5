using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The hazard marker left floating over a struck barrier: a glowing warning triangle with an
/// exclamation mark that turns slowly on a short post. Its copies are made by name from the loadable templates.
/// </summary>
public static class HazardMarkerArt
{
    public const string TemplateName = "dangerimage";
    static readonly Lazy<Mesh> mesh = new(BuildMesh);
    /// <summary>The sign's centre over the marker's origin.</summary>
    public const float SignHeight = 2.2f;

    /// <summary>Registers the template and builds the hidden scene object that stands for it.</summary>
    public static GameObject Template(Transform? parent = null)
    {
        World.Current.Templates.Register(new Template(TemplateName, () => Build()));
        var go = Build(parent);
        go.SetActive(false);
        return go;
    }

    public static GameObject Build(Transform? parent = null)
    {
        var go = new GameObject(TemplateName, parent);
        var post = new GameObject("danger_post", go.transform);
        // The marker's origin is 2 units over the barrier's foot; the post stands on a barrier about a metre tall
        // and holds the sign up where it shows over the roof of a bus that stands right at the barrier.
        post.transform.localPosition = new Vector3(0, 0.45f, 0);
        post.transform.localScale = new Vector3(0.08f, 2.8f, 0.08f);
        var pr = post.AddComponent<MeshRenderer>();
        pr.shape = MeshShape.Cylinder;
        pr.color = Color.Hex("#9aa3ad");
        var sign = new GameObject("danger_sign", go.transform);
        sign.transform.localPosition = new Vector3(0, SignHeight, 0);
        var r = sign.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh.Value;
        r.emissive = true;
        r.overlay = true; // seen through tree crowns and the bus itself
        sign.AddComponent<MarkerSpin>();
        return go;
    }

    static Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        var red = Color.Hex("#ff3b30");
        var yellow = Color.Hex("#ffd60a");
        var ink = Color.Hex("#15171c");
        // Corners of an upright triangle, 1.6 units a side, centred on the origin.
        Vector3 C(float x, float y, float z) => new(x, y, z);
        float side = 1.6f, h = side * MathF.Sqrt(3) / 2;
        foreach (float z in new[] { 0.03f, -0.03f })
        {
            b.Triangle(C(0, h * 2 / 3, z), C(side / 2, -h / 3, z), C(-side / 2, -h / 3, z), red);
            float k = 0.72f, lift = 0.02f;
            b.Triangle(C(0, h * 2 / 3 * k + lift, z * 1.6f), C(side / 2 * k, -h / 3 * k + lift, z * 1.6f), C(-side / 2 * k, -h / 3 * k + lift, z * 1.6f), yellow);
        }
        // Rim and mark stand proud on both faces.
        b.Box(C(0, 0.07f, 0), new Vector3(0.14f, 0.44f, 0.14f), ink, 0, ink, bottom: true);
        b.Box(C(0, -0.27f, 0), new Vector3(0.14f, 0.12f, 0.14f), ink, 0, ink, bottom: true);
        return b.Build("danger_marker");
    }
}
