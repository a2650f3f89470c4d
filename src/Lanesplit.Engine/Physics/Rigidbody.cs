using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>A body the physics moves: it has a velocity and, when free, falls under gravity.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by the game, not by the physics.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Turning rate in degrees per second about the world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => Host.Physics.Add(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => Host.Physics.Remove(this);

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var r = (Rigidbody)source;
        Velocity = r.Velocity;
        UseGravity = r.UseGravity;
        IsKinematic = r.IsKinematic;
        AngularVelocity = r.AngularVelocity;
    }
}
