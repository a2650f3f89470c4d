using Lanesplit.Gameplay;

namespace Lanesplit.Desktop.Diagnostics;

/// <summary>Whether the game is in steady riding: a run being played on the in-game display, on the same bike and
/// the same display for a couple of seconds (the frames that build a run's display and bike are a run's start, not
/// its riding).</summary>
internal static class SteadyRiding
{
    private const double SettleSeconds = 2.0;

    private static Player? s_player;
    private static object? s_page;
    private static object? s_moto;
    private static double s_since;

    public static bool Now()
    {
        if (Game.status != StatusEnum.Play || PageManager.m_page_enum != Page_E.InGamePage) return false;
        var player = s_player;
        if (player is null || player.IsDestroyed)
        {
            player = PageManager.Overlay?.Host.FindObjectOfType<Player>();
            s_player = player;
        }
        if (player is not { CurrentMoto: { } moto, HasHit: false }) return false;
        double now = player.Host.Time.TimeAsDouble;
        if (!ReferenceEquals(PageManager.m_page, s_page) || !ReferenceEquals(moto, s_moto))
        {
            s_page = PageManager.m_page;
            s_moto = moto;
            s_since = now;
        }
        return now - s_since >= SettleSeconds;
    }
}
