using System.Collections;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;

namespace Trellovan.Game;

// Hits on barriers, traffic and pedestrians: feedback only, no coins or score are taken.
public sealed partial class Playermanger
{
    ContactMemory? contacts;

    /// <summary>Once per new contact with a solid object; the pedestrians are trigger zones of the dispatch.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (tag != "Player") return;
        var other = collision.gameObject;
        if (other.tag != "barrier" && other.tag != "traffic2") return;
        // Pressing on against a wall or a car is one contact, though Aether parts them by a hair now and then.
        contacts ??= GetComponent<ContactMemory>() ?? gameObject.AddComponent<ContactMemory>();
        if (!contacts.Touch(other)) return;
        if (other.tag == "barrier")
        {
            loc = other.transform.position;
            if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.danger(loc);
            StartRoutine(hit_bus());
        }
        if (other.tag == "traffic2")
        {
            car = other;
            var traffic = other.GetComponentInParent<TrafficCar>();
            if (traffic?.smoke != null) traffic.smoke.SetActive(true);
            StartRoutine(hit_bus());
            Sound(Level?.car_hit);
        }
    }

    public IEnumerator hit_bus()
    {
        Sound(Level?.violated_rule_sound);
        Show(Level?.hit, true);
        yield return new WaitSeconds(1f);
        Show(Level?.hit, false);
    }

    /// <summary>The pedestrian struck in a "walking" zone stands for 5 s, is gone for 10 s, then walks on.</summary>
    public IEnumerator walking()
    {
        // Held for the whole routine: a second pedestrian hit meanwhile has its own routine and its own clock.
        var figure = person;
        if (figure == null) yield break;
        yield return new WaitSeconds(5f);
        if (!IsAlive(figure)) yield break;
        figure.SetActive(false);
        yield return new WaitSeconds(10f);
        if (!IsAlive(figure)) yield break;
        var animator = figure.GetComponent<Animator>();
        if (animator != null) animator.enabled = true;
        figure.SetActive(true);
    }
}
