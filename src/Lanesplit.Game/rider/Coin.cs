using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>A coin over the road: it spins and bobs, and gives its value to the rider who touches it during a run.</summary>
public sealed class Coin : Component
{
    public AudioClip? clip;
    public float rotateSpeed = 1;
    public Vector3 rotateAround = new(0, 1, 0);
    public float bounceSpeed = 1;
    public float deltaBounce = 0.5f;
    public int value = 10;

    private float originalY;
    private Transform? m_modelTransform;

    /// <summary>The part that spins and bobs.</summary>
    internal Transform? ModelTransform => m_modelTransform;

    protected override void Awake()
    {
        // The model is the first object of the coin, itself first, that carries a mesh to draw.
        m_modelTransform = GameObject.GetComponentInChildren<MeshFilter>(includeInactive: true)?.Transform;
        if (m_modelTransform is not null) originalY = m_modelTransform.Position.Y;
    }

    protected override void Update()
    {
        var model = m_modelTransform;
        if (model is null) return;
        model.Rotate(rotateAround * rotateSpeed * Host.Time.DeltaTime, Space.Self);
        var p = model.Position;
        // Every coin bobs on the shared game time, so they all move in step.
        model.Position = new Vector3(p.X, originalY + MathF.Sin(Host.Time.Time * bounceSpeed) * deltaBounce, p.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Game.status != StatusEnum.Play || other.GameObject.GetComponent<Player>() is null) return;
        AudioManager.PlayOneShot(clip);
        Hermes.Broadcast<Coin>(HermesEvent.GotCoin, this);
        // The coin's destruction asked for by the broadcast waits for the end of the frame, so its value is still here.
        GamePrefs.Money = GamePrefs.SaturatingAdd(GamePrefs.Money, value);
        GameStats.coinsCollected++;
    }
}
