using System.Collections;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;

namespace Trellovan.Game;

// Hits on barriers, traffic and pedestrians: feedback only, no coins or score are taken.
public sealed partial class Playermanger
{
    ContactMemory? contacts;

    /// <summary>New contacts with traffic cars this level.</summary>
    public int carHits { get; private set; }

    /// <summary>Once per new contact with a solid object; the pedestrians are trigger zones of the dispatch.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (tag != "Player") return;
        var other = collision.gameObject;
        bool obstacle = ParkingRun.IsObstacle(other.tag);
        if (other.tag != ZoneTag.Barrier && other.tag != ZoneTag.Car && !obstacle) return;
        // Pressing on against a wall or a car is one contact, though Aether parts them by a hair now and then.
        contacts ??= GetComponent<ContactMemory>() ?? gameObject.AddComponent<ContactMemory>();
        if (!contacts.Touch(other)) return;
        if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.tally.Hit();
        if (obstacle || other.tag == ZoneTag.Barrier) ParkingRun.Touched(other);
        if (obstacle)
        {
            hit.Start();
            return;
        }
        if (other.tag == ZoneTag.Barrier)
        {
            loc = other.transform.position;
            if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.danger(loc);
            hit.Start();
        }
        if (other.tag == ZoneTag.Car)
        {
            car = other;
            carHits++;
            var traffic = other.GetComponentInParent<TrafficCar>();
            if (traffic?.smoke != null) traffic.smoke.SetActive(true);
            hit.Start();
            Sound(Level?.sounds.car_hit);
        }
    }

    /// <summary>A cone reached (cones are no bodies: the bay's run tells): the hit notice, as for a touch of anything solid.</summary>
    public void ConeHit()
    {
        if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.tally.Hit();
        hit.Start();
    }

    IEnumerator hit_bus() => Flash(() => Level?.sounds.violated_rule_sound, () => Level?.notices.hit, OneSecond);

    /// <summary>The pedestrian struck in a "walking" zone stands for 5 s, is gone for 10 s, then walks on.</summary>
    static readonly WaitSeconds StruckStands = new(5f), StruckGone = new(10f);

    IEnumerator walking()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            // Held for the whole run: a second pedestrian hit meanwhile has its own run and its own clock.
            var figure = person;
            if (figure == null) continue;
            yield return StruckStands;
            if (!IsAlive(figure)) continue;
            figure.SetActive(false);
            yield return StruckGone;
            if (!IsAlive(figure)) continue;
            var animator = figure.GetComponent<Animator>();
            if (animator != null) animator.enabled = true;
            figure.SetActive(true);
        }
    }
}
