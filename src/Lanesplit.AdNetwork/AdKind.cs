namespace Lanesplit.AdNetwork;

/// <summary>The formats of full-screen ad the network serves.</summary>
public enum AdKind
{
    /// <summary>A full-screen card that can be closed after a short countdown.</summary>
    Interstitial,

    /// <summary>A video that earns a reward when it runs to its end.</summary>
    Rewarded,
}
