using Lanesplit.Gameplay;

namespace Lanesplit.Desktop.Diagnostics;

/// <summary>Whether the game is in steady riding: a run being played on the in-game display, on the same bike and
/// the same display for a couple of seconds (the frames that build a run's display and bike are a run's start, not
/// its riding).</summary>
/// <remarks>One is made for each run, so what it remembers never reaches another.</remarks>
internal sealed class SteadyRiding
{
    private const double SettleSeconds = 2.0;

    private Player? _player;
    private object? _page;
    private object? _moto;
    private double _since;

    public bool Now()
    {
        if (Game.status != StatusEnum.Play || PageManager.m_page_enum != Page_E.InGamePage) return false;
        var player = _player;
        if (player is null || player.IsDestroyed)
        {
            player = PageManager.Overlay?.Host.FindObjectOfType<Player>();
            _player = player;
        }
        if (player is not { CurrentMoto: { } moto, HasHit: false }) return false;
        double now = player.Host.Time.TimeAsDouble;
        if (!ReferenceEquals(PageManager.m_page, _page) || !ReferenceEquals(moto, _moto))
        {
            _page = PageManager.m_page;
            _moto = moto;
            _since = now;
        }
        return now - _since >= SettleSeconds;
    }
}
