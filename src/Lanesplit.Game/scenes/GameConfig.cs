namespace Lanesplit.Gameplay;

/// <summary>The few outside addresses and identifiers the game uses; the command line may replace them.</summary>
public sealed class GameConfig
{
    /// <summary>Base address of the cross-promotion files.</summary>
    public string PromoUrl { get; set; } = "https://promo.lanesplit.example";

    /// <summary>The game's details page in the app store, with the store's language parameter set to Spanish.</summary>
    public string StoreUrl { get; set; } = "https://store.lanesplit.example/details?id=lanesplit&hl=es";

    /// <summary>The privacy-policy page.</summary>
    public string PrivacyUrl { get; set; } = "https://lanesplit.example/privacy";

    /// <summary>The ad network stand-in's fill rate, 0..1.</summary>
    public double AdsFill { get; set; } = 1.0;

    /// <summary>The ad network stand-in's load delay in seconds.</summary>
    public double AdsDelay { get; set; } = 1.0;

    /// <summary>The ad network stand-in's frequency cap in seconds (0 = none).</summary>
    public double AdsCap { get; set; } = 180.0;

    /// <summary>The ad unit of the interstitial shown with a run's results.</summary>
    public string AdsInterstitialUnitId { get; set; } = "lanesplit-android-interstitial";

    /// <summary>The ad unit of the rewarded video that lets a crashed run go on.</summary>
    public string AdsRewardedUnitId { get; set; } = "lanesplit-android-rewarded";
}
