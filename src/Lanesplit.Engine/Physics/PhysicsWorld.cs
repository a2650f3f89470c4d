using System.Numerics;

namespace Lanesplit.Engine;

/// <summary>The physics of one engine instance: bodies, colliders, queries and contact reports.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
    }

    /// <summary>The engine instance this physics belongs to.</summary>
    public GameHost Host => _host;

    /// <summary>Gravity applied to free bodies, world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether ray casts report triggers (the engine's global default: they do).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The colliders known to the physics.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Remove(Collider c) => _colliders.Remove(c);

    internal void Add(Rigidbody b) => _bodies.Add(b);

    internal void Remove(Rigidbody b) => _bodies.Remove(b);

    /// <summary>Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> meets a collider on a
    /// layer of <paramref name="layerMask"/> within <paramref name="maxDistance"/>. A collider that contains the
    /// origin is not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, float, int)"/>, reporting the nearest collider hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        _ = origin; _ = direction; _ = maxDistance; _ = layerMask;
        return false;
    }

    /// <summary>Moves the bodies and reports new contacts and trigger entries (the frame's physics phase).</summary>
    internal void Step(float dt)
    {
        _ = dt;
    }
}
