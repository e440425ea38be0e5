using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Trellovan.Engine;

/// <summary>A collision shape in the ground plane. A trigger only reports entry; a solid one is pushed by contacts.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Surface friction of a solid contact (the two sides' values are combined); set before the first physics step.</summary>
    public float friction = 0.3f;
    internal Fixture? fixture;
    internal Body? ownBody; // static body for colliders with no rigid body above them
    internal int builtVersion = -1;
    internal int fixtureSerial; // orders the two sides of a trigger pair
    internal Fixture? parked;   // a hidden trigger's fixture, on its disabled body
    internal Vector2 builtExtent;

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>A box: size in local units (x across, y height, z along), centred on center.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

/// <summary>What a solid contact reports to both objects.</summary>
public sealed class Collision
{
    public Collider collider { get; internal init; } = null!;
    public GameObject gameObject => collider.gameObject;
    public string tag => collider.gameObject.tag;
    public Transform transform => collider.transform;
    public Vector3 contactPoint { get; internal init; }
    public Vector3 relativeVelocity { get; internal init; }
}
