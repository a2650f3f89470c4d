namespace Lanesplit.Engine;

/// <summary>What the platform says of the network.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,
    /// <summary>A mobile carrier's network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>A local network (Wi-Fi or cable).</summary>
    ReachableViaLocalAreaNetwork,
}
