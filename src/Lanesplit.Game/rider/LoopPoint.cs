using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The trigger at the far end of the road: when the rider reaches it, the whole world moves back so the
/// rider rides the same stretch again.</summary>
public sealed class LoopPoint : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GameObject.GetComponent<Player>();
        if (player is null) return;
        float distance = Transform.Position.Z - player.startPosition.Z;
        Hermes.Broadcast<float>(HermesEvent.LoopPointReached, distance);
    }
}
