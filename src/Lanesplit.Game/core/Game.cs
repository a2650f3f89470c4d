using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The shared game status, and the game scene's start-up step that applies the saved mute setting.</summary>
public sealed class Game : Component
{
    public static StatusEnum m_status;

    public static StatusEnum status
    {
        get => m_status;
        set => m_status = value;
    }

    public static bool isPlaying => m_status == StatusEnum.Play;

    /// <summary>Sets the mute switch of the game's sound; the overlay's sound manager takes this over when it exists.</summary>
    internal static Action<GameHost, bool> ApplyMute { get; set; } = static (host, muted) =>
    {
        if (Lanesplit.Overlay.OverlayHost.Current is { IsShutDown: false } overlay && overlay.Host == host) overlay.Sounds.Muted = muted;
        else host.Audio.Muted = muted;
    };

    protected override void Start()
    {
        ApplyMute(Host, GamePrefs.isMuted);
    }

    internal static void Reset() => m_status = StatusEnum.None;
}
