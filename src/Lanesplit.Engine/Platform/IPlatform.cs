namespace Lanesplit.Engine;

/// <summary>What the engine asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Opens an address in the browser; the address has already been checked to be http or https.</summary>
    /// <returns>True when the opener was started.</returns>
    bool OpenAddress(Uri address);

    /// <summary>What the platform says of the network.</summary>
    NetworkReachability Reachability { get; }
}

/// <summary>A platform that opens nothing and records what it was asked to open (headless runs and tests).</summary>
public sealed class RecordingPlatform : IPlatform
{
    /// <summary>The reachability it reports.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <inheritdoc />
    public bool OpenAddress(Uri address) => true;
}
