using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// Keeps a crash figure's parts on the road: once launched they tumble through the air, land, bounce and skid to a
/// stop a little way ahead of the rider, in front of the camera, instead of flying on out of sight or falling
/// through the road.
/// </summary>
public sealed class WreckTumble : Component
{
    /// <summary>The lowest a part's origin comes, world y: about half a part's height over the road.</summary>
    public float groundY = 0.35f;

    /// <summary>Share of its falling speed a part keeps, upward, when it lands.</summary>
    public float bounce = 0.35f;

    /// <summary>Rate, per second, at which a part on the road loses its speed along the road and its spin.</summary>
    public float skid = 4f;

    /// <summary>Rate, per second, at which a part in the air loses its speed along the road.</summary>
    public float airDrag = 0.8f;

    private readonly List<Rigidbody> m_parts = new();

    protected override void Start() => GameObject.GetComponentsInChildren(m_parts);

    protected override void LateUpdate()
    {
        float dt = Host.Time.DeltaTime;
        if (dt <= 0f) return;
        float air = MathF.Exp(-airDrag * dt);
        float ground = MathF.Exp(-skid * dt);
        foreach (var part in m_parts)
        {
            if (part.IsDestroyed) continue;
            var v = part.Velocity;
            v.X *= air;
            v.Z *= air;
            var t = part.Transform;
            var p = t.Position;
            if (p.Y <= groundY)
            {
                t.Position = new Vector3(p.X, groundY, p.Z);
                if (v.Y < 0f) v.Y = -v.Y * bounce;
                v.X *= ground;
                v.Z *= ground;
                part.AngularVelocity *= ground;
            }
            part.Velocity = v;
        }
    }
}
