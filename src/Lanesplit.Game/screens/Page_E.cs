namespace Lanesplit.Gameplay;

/// <summary>The screens; each value but <see cref="None"/> names the screen class of the same name.</summary>
public enum Page_E
{
    None = 0,
    StartPage = 1,
    InGamePage = 2,
    GameOverPage = 3,
    PausePage = 4,
    MarketPage = 5,
    StatsPage = 6,
}
