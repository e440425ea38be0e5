/*
 * Builds the garage's stand from generated meshes and returns the pieces that the caller goes on
 * to control. The buses hang under the turntable and so turn with it, while the base and the spark
 * effect hang from the fixed root. Build activates the first bus; changing the one on show is left
 * to whoever holds Parts.
 */
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game.Scenes;

/// <summary>The garage's stand in the street: a round platform turning slowly with the buses of the catalogue on it, one shown at a time.</summary>
public static class GarageDisplay
{
    /// <summary>
    /// The models keep the catalogue's order, so models[i] is the bus of catalogue[i].
    /// </summary>
    public sealed record Parts(GameObject root, GameObject buses, GameObject[] models, ParticleSystem sparkle);

    public static Parts Build(IReadOnlyList<BusSpec> catalogue)
    {
        var root = new GameObject("garage_stand");
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, 0), 8.2f, 0.18f, Color.Hex("#3a3f48"), 40);
        b.Cylinder(new Vector3(0, 0.18f, 0), 7.8f, 0.06f, Color.Hex("#f2b705"), 40);
        var baseGo = new GameObject("stand_base", root.transform);
        var baseR = baseGo.AddComponent<MeshRenderer>();
        baseR.shape = MeshShape.Custom; baseR.mesh = b.Build("stand_base");

        var turn = new GameObject("stand_turntable", root.transform);
        // The two base cylinders are 0.18 and 0.06 high, so the turntable starts at 0.24; the
        // buses then stand on its 0.1 thick disc.
        turn.transform.localPosition = new Vector3(0, 0.24f, 0);
        turn.AddComponent<Turntable>().degreesPerSecond = 12f;
        var top = new MeshBuilder();
        top.Cylinder(Vector3.Zero, 7.6f, 0.1f, Color.Hex("#d9dde3"), 40);
        for (int i = 0; i < 12; i++)
        {
            // Twelve marks lie 30 degrees apart on a radius of 7: i = 3 gives (7, 0.11, 0), turned
            // by 90 degrees.
            float a = i * MathF.Tau / 12;
            top.Box(new Vector3(MathF.Sin(a) * 7f, 0.11f, MathF.Cos(a) * 7f), new Vector3(0.5f, 0.02f, 0.5f), Color.Hex("#9aa3ad"), a * 180 / MathF.PI);
        }
        var topR = new GameObject("stand_top", turn.transform).AddComponent<MeshRenderer>();
        topR.shape = MeshShape.Custom; topR.mesh = top.Build("stand_top");

        var buses = new GameObject("buses", turn.transform);
        buses.transform.localPosition = new Vector3(0, 0.1f, 0);
        var models = new GameObject[catalogue.Count];
        for (int i = 0; i < catalogue.Count; i++)
        {
            models[i] = BusTemplates.Model(catalogue[i], buses.transform);
            models[i].SetActive(i == 0);
        }

        // The purchase's burst of gold sparks over the stand.
        var fx = new GameObject("garage_effect", root.transform);
        fx.transform.localPosition = new Vector3(0, 3.5f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        // A zero rate and no loop leave a single burst, whose 90 sparks fit under the limit of
        // 120.
        ps.rate = 0; ps.burst = 90; ps.maxParticles = 120; ps.loop = false;
        ps.lifetime = 1.6f; ps.speed = 6f; ps.size = 0.35f; ps.spread = 1f;
        ps.gravity = new Vector3(0, -5f, 0);
        ps.startColor = Color.Hex("#ffd54a"); ps.endColor = Color.Hex("#ff8a0000");
        return new Parts(root, buses, models, ps);
    }
}
