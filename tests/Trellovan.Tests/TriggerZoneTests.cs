using System.Numerics;
using Trellovan.Engine;
using Trellovan.Tests.Engine;

namespace Trellovan.Tests;

/// <summary>Trigger zones as the engine reports them: once when a moving body comes to overlap one, again only after a break.</summary>
public class TriggerZoneTests
{
    sealed class Yard : IDisposable
    {
        public readonly EngineFixture f = new();
        public Rigidbody car = null!;
        public GameObject zone = null!, slanted = null!;

        public Yard()
        {
            f.Scene(0, () =>
            {
                var c = new GameObject("car") { tag = "Player" };
                car = c.AddComponent<Rigidbody>();
                c.AddComponent<BoxCollider>().size = new Vector3(2, 2, 4);
                var rec = c.AddComponent<Recorder>(); rec.log = f.Calls; rec.id = "car";
                zone = new GameObject("zone") { tag = "finish" };
                zone.AddComponent<BoxCollider>().isTrigger = true;
                zone.GetComponent<BoxCollider>()!.size = new Vector3(6, 2, 6);
                // A 2 m square turned 45°, a side facing the corner of the car parked at z = -20, 0.3 m off it:
                // its bounds overlap the car's, the square does not.
                slanted = new GameObject("slanted") { tag = "border" };
                var diagonal = Vector3.Normalize(new Vector3(1, 0, 1));
                slanted.transform.position = new Vector3(1, 0, -18) + diagonal * 1.3f;
                slanted.transform.yaw = 45f;
                var sc = slanted.AddComponent<BoxCollider>(); sc.isTrigger = true; sc.size = new Vector3(2, 2, 2);
            });
            f.World.Scenes.Load(0);
            f.Frame();
        }

        public int Entries(string tag) => f.Calls.Count(c => c == "car.Trigger:" + tag);
        public void Hold(int frames) { for (int i = 0; i < frames; i++) { car.velocity = Vector3.Zero; f.Frame(); } }
        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void A_zone_fires_once_while_the_body_stays_and_again_when_it_is_shown_anew()
    {
        using var y = new Yard();
        y.Hold(30);
        Assert.Equal(1, y.Entries("finish"));

        y.zone.SetActive(false); y.Hold(5);
        y.zone.SetActive(true); y.Hold(5);
        Assert.Equal(2, y.Entries("finish"));

        // Moved while hidden: it fires where it now stands, not where it was.
        y.zone.SetActive(false); y.Hold(2);
        y.zone.transform.position = new Vector3(0, 0, 30);
        y.zone.SetActive(true); y.Hold(10);
        Assert.Equal(2, y.Entries("finish"));
        y.car.transform.position = new Vector3(0, 0, 29); y.Hold(5);
        Assert.Equal(3, y.Entries("finish"));

        // A frozen body makes no contacts; released inside the zone, it is a new one.
        y.car.isKinematic = true;
        y.zone.SetActive(false); y.f.Frames(3);
        y.zone.SetActive(true); y.f.Frames(10);
        Assert.Equal(3, y.Entries("finish"));
        y.car.isKinematic = false; y.Hold(5);
        Assert.Equal(4, y.Entries("finish"));
    }

    [Fact]
    public void A_turned_zone_fires_on_its_shape_not_its_bounds()
    {
        using var y = new Yard();
        y.car.transform.position = new Vector3(0, 0, -20);
        y.Hold(20);
        Assert.Equal(0, y.Entries("border"));
        y.car.transform.position = new Vector3(0.5f, 0, -19.5f); // now the corners cross
        y.Hold(5);
        Assert.Equal(1, y.Entries("border"));
    }
}
