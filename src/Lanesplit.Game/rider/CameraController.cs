using System.Collections;
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The camera rig: follows the rider along the road and partly sideways, and tips the active camera's
/// pitch with the rider's speed; the pause page switches between its two cameras.</summary>
public sealed class CameraController : Component
{
    public Camera? Camera1;
    public Camera? Camera2;
    public float CameraMoveIndex = 0.6f;
    public float minRotation1;
    public float maxRotation1;
    public float minRotation2;
    public float maxRotation2;
    public float rotationDamping = 0.4f;

    private Player? m_player;

    public static int CurrentCamera { get; set; } = 1;

    internal static void Reset() => CurrentCamera = 1;

    protected override void Awake()
    {
        m_player = Host.FindObjectOfType<Player>();
        CurrentCamera = 1;
        Hermes.AddListener(HermesEvent.SwitchCamera, SwitchCamera);
    }

    protected override void Start() => StartCoroutine(EnableAfterWait());

    private IEnumerator EnableAfterWait()
    {
        yield return new WaitForSeconds(2f);
        EnableCameras();
    }

    public void EnableCameras()
    {
        if (Camera1 is not null) Camera1.Enabled = CurrentCamera == 1;
        if (Camera2 is not null) Camera2.Enabled = CurrentCamera == 2;
    }

    public void SwitchCamera()
    {
        CurrentCamera = CurrentCamera == 1 ? 2 : 1;
        EnableCameras();
    }

    protected override void LateUpdate()
    {
        if (Game.status != StatusEnum.Play || m_player is null || m_player.IsDestroyed) return;
        var rider = m_player.Transform.Position;
        var own = Transform.Position;
        Transform.Position = new Vector3(rider.X * CameraMoveIndex, own.Y, rider.Z);

        var cam = CurrentCamera == 1 ? Camera1 : Camera2;
        float lo = CurrentCamera == 1 ? minRotation1 : minRotation2;
        float hi = CurrentCamera == 1 ? maxRotation1 : maxRotation2;
        if (cam is null) return;
        // The calm view lets the camera tip with speed by a degree at most.
        if (GameOptions.ReducedMotion) hi = lo + Math.Clamp(hi - lo, -ReducedMotionPitch, ReducedMotionPitch);
        float target = Lerp(lo, hi, m_player.SpeedFactor);
        var angles = cam.Transform.EulerAngles;
        // Plain numbers, no wrap at 360: the scene keeps the limits in the engine's 0..360 range.
        float pitch = Lerp(angles.X, target, rotationDamping * Host.Time.DeltaTime);
        cam.Transform.EulerAngles = new Vector3(pitch, angles.Y, angles.Z);
    }

    /// <summary>Degrees the camera may still tip with speed in the calm, reduced-motion view.</summary>
    public const float ReducedMotionPitch = 1f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
