using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>
/// The component that runs the overlay in the engine's update phase: touch dispatch, then the per-frame callbacks,
/// then the tweens, each with the frame's game time.
/// </summary>
public sealed class OverlayDriver : Component
{
    /// <summary>The overlay this driver runs.</summary>
    public OverlayHost? Overlay { get; internal set; }

    /// <inheritdoc />
    protected override void Update() => Overlay?.RunFrame(Host.Time.DeltaTime);
}
