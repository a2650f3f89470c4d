namespace Lanesplit.AdNetwork;

/// <summary>A full-screen card of one ad unit; its close button appears after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    /// <summary>Creates the interstitial of an ad unit on a network.</summary>
    public InterstitialAd(AdsSdk sdk, string adUnitId) : base(sdk, adUnitId, AdKind.Interstitial)
    {
    }
}
