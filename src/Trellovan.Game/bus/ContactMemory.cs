using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The solid objects the bus is up against. Aether parts a bus that presses into a wall or a car by a few
/// centimetres and lets it touch again a moment later: that is the same contact, whatever the time scale. A
/// contact ends once the bus and the object have drawn apart by a visible distance (or the object is gone);
/// the next touch is a new hit, however soon it comes.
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
        return true;
    }

    protected override void Update()
    {
        var at = transform.position;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var (other, offset) = held[i];
            if (!IsAlive(other) || !other.activeInHierarchy || Vector3.DistanceSquared(at - other.transform.position, offset) > apartMetres * apartMetres)
                held.RemoveAt(i);
        }
    }
}
