using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>The component of the engine-UI title panel: its three buttons call the click operations here, and the
/// title screen shows and hides the panel through it.</summary>
public sealed class StartPageCtl : Component
{
    public static StartPageCtl? instance;

    /// <summary>The game's page in the app store, opened by the rate button.</summary>
    public string storeUrl = new GameConfig().StoreUrl;

    /// <summary>The best score line on the panel, refreshed whenever the panel is shown.</summary>
    public Engine.UI.Text? bestScoreText;

    /// <summary>The title's buttons in focus order.</summary>
    public FocusTable? focusTable;

    protected override void Awake()
    {
        instance = this;
        // Hidden until the switcher shows the title screen.
        Hide();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show()
    {
        if (IsDestroyed) return;
        if (bestScoreText is not null) bestScoreText.Value = "BEST " + NumberText.Score(GamePrefs.BestScore);
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (!IsDestroyed) GameObject.SetActive(false);
    }

    public void StartButtonClick() => PageManager.GoToPage(Page_E.MarketPage);

    /// <summary>The line over DAILY that shows the day's best daily score.</summary>
    public Lanesplit.Engine.UI.Text? dailyBestText;

    /// <summary>DAILY: the market, where the chosen motorbike rides the day's traffic.</summary>
    public void DailyButtonClick()
    {
        Rides.dailyChosen = true;
        PageManager.GoToPage(Page_E.MarketPage);
    }

    /// <summary>STATS: the run history.</summary>
    public void StatsButtonClick() => PageManager.GoToPage(Page_E.StatsPage);

    /// <summary>Shows the best daily score of the UTC day it is now.</summary>
    public void RefreshDailyBest()
    {
        if (dailyBestText is null) return;
        int best = DailyRide.BestOf(DailyRide.DayOf(Rides.UtcNow()));
        dailyBestText.Value = best > 0 ? "TODAY'S DAILY BEST " + NumberText.Score(best) : "TODAY'S DAILY RIDE IS NEW";
    }

    public void ExitButtonClick() => Host.App.Quit();

    public void RateButtonClick() => Host.App.OpenUrl(storeUrl);

    internal static void Reset() => instance = null;
}
