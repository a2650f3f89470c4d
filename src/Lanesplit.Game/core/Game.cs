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

    protected override void Start()
    {
        GameServices.Current.ApplyMute(Host, GamePrefs.isMuted);
    }

    internal static void Reset() => m_status = StatusEnum.None;
}
