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

    public void ExitButtonClick() => Host.App.Quit();

    public void RateButtonClick() => Host.App.OpenUrl(storeUrl);

    internal static void Reset() => instance = null;
}
