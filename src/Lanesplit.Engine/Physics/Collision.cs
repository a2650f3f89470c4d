using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>A contact report: the other collider of a first touch between two solid colliders.</summary>
public sealed class Collision
{
    /// <summary>A report about <paramref name="collider"/>.</summary>
    public Collision(Collider collider)
    {
        Collider = collider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>The nearest collider a ray met.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>Where the ray met it.</summary>
    public Vector3 Point;

    /// <summary>How far along the ray.</summary>
    public float Distance;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform Transform => Collider.Transform;
}
