using Lanesplit.Gameplay;

namespace Lanesplit.Desktop.Diagnostics;

/// <summary>Whether the game is in steady riding: a run being played on the in-game display, the rider on a bike.</summary>
internal static class SteadyRiding
{
    public static bool Now()
    {
        if (Game.status != StatusEnum.Play || PageManager.m_page_enum != Page_E.InGamePage) return false;
        var player = s_player;
        if (player is null || player.IsDestroyed)
        {
            player = PageManager.Overlay?.Host.FindObjectOfType<Player>();
            s_player = player;
        }
        return player is { CurrentMoto: not null, HasHit: false };
    }

    private static Player? s_player;
}
