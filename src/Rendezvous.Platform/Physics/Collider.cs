using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// A collision shape on a scene object. Solid colliders block walking and driving; trigger
/// colliders report enter and exit to the components of both objects instead.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and blocks nothing.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre in the object's own axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider moves with: on its own object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    internal override bool WantsUpdate => false;
}

/// <summary>A box of a size in the object's own axes (before the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A sphere; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A body moved by physics unless kinematic; controllers read and write its velocity.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }

    internal override bool WantsUpdate => false;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal);
