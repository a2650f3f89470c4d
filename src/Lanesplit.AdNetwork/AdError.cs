namespace Lanesplit.AdNetwork;

/// <summary>Why a load did not give an ad.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad to serve (the fill rate's draw failed).</summary>
    NoFill,

    /// <summary>The load was asked for before the network was initialised.</summary>
    NotInitialized,

    /// <summary>The ad is on screen, so it cannot be loaded again until it closes.</summary>
    AdShowing,
}

/// <summary>The answer of a load that failed.</summary>
/// <param name="Code">What went wrong.</param>
/// <param name="Message">A short text for logs.</param>
public sealed record AdError(AdErrorCode Code, string Message);
