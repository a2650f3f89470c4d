using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// A short, fading shake of the cameras when the rider crashes, for the jolt of the impact. It moves the cameras
/// about their places on the rig and never turns them, so the rig's following and pitch are left as they are; the
/// calm, reduced-motion view has none.
/// </summary>
public sealed class CrashShake : Component
{
    /// <summary>Seconds the shake lasts.</summary>
    public float duration = 0.45f;

    /// <summary>How far, in world units, the cameras are thrown at the start of the shake.</summary>
    public float amplitude = 0.35f;

    /// <summary>Shakes per second.</summary>
    public float frequency = 22f;

    /// <summary>The cameras shaken; their places on the rig are taken when the scene starts.</summary>
    public Camera?[] cameras = Array.Empty<Camera?>();

    private Vector3[] m_rest = Array.Empty<Vector3>();
    private Player? m_player;
    private bool m_wasHit;
    private float m_left;

    /// <summary>Whether a shake is under way.</summary>
    public bool IsShaking => m_left > 0f;

    protected override void Start()
    {
        m_player = Host.FindObjectOfType<Player>();
        m_rest = new Vector3[cameras.Length];
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i] is { } cam) m_rest[i] = cam.Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        bool hit = m_player is { HasHit: true };
        if (hit && !m_wasHit) m_left = GameOptions.ReducedMotion ? 0f : duration;
        m_wasHit = hit;

        var offset = Vector3.Zero;
        if (m_left > 0f)
        {
            m_left = MathF.Max(0f, m_left - Host.Time.DeltaTime);
            float fade = m_left / duration;
            float phase = (duration - m_left) * frequency * MathF.Tau;
            offset = new Vector3(MathF.Sin(phase), MathF.Sin(phase * 1.3f + 1f) * 0.7f, 0f) * (amplitude * fade * fade);
        }
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i] is { } cam) cam.Transform.LocalPosition = m_rest[i] + offset;
    }
}
