using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The solid objects the bus is up against. Aether parts a bus that presses into a wall or a car by a few
/// centimetres and lets it touch again a moment later: that is the same contact, whatever the time scale. A
/// contact ends once the bus and the object no longer touch and have drawn apart by a visible distance (or the
/// object is gone); the next touch is a new hit, however soon it comes. Sliding along a car while still touching
/// it is the same contact.
/// </summary>
public sealed class ContactMemory : Component
{
    /// <summary>How far the bus and the object must move apart for a contact to end.</summary>
    public float apartMetres = 0.25f;
    readonly List<(GameObject other, Vector3 offset)> held = new(8);

    /// <summary>True when this touch starts a new contact; false when the bus never left the object since the last one.</summary>
    public bool Touch(GameObject other)
    {
        var offset = transform.position - other.transform.position;
        for (int i = 0; i < held.Count; i++)
            if (ReferenceEquals(held[i].other, other)) return false;
        held.Add((other, offset));
        last.Add(offset);
        return true;
    }

    Rigidbody? body;
    // Each held contact's offset at the last frame.
    readonly List<Vector3> last = new(8);

    protected override void Update()
    {
        var at = transform.position;
        body ??= GetComponent<Rigidbody>();
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var (other, offset) = held[i];
            if (!IsAlive(other) || !other.activeInHierarchy) { held.RemoveAt(i); last.RemoveAt(i); continue; }
            var now = at - other.transform.position;
            var moved = now - offset; moved.Y = 0;
            if (moved.LengthSquared() <= apartMetres * apartMetres) continue;
            // Still touching after a gradual move (the bus scraping along a car): the same contact, from here on.
            // A jump of either is no scrape: the physics has not yet caught up with it.
            var step = now - last[i]; step.Y = 0;
            if (body != null && step.LengthSquared() < apartMetres * apartMetres && body.Touches(other)) { held[i] = (other, now); continue; }
            held.RemoveAt(i); last.RemoveAt(i);
        }
        for (int i = 0; i < held.Count; i++) last[i] = at - held[i].other.transform.position;
    }
}
