using Lanesplit.AdNetwork;

namespace Lanesplit.Ads.Tests;

/// <summary>A stand-in network on a hand-moved clock, which answers exactly when its clock says so.</summary>
internal sealed class NetworkRig : IDisposable
{
    public static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    public NetworkRig(double fill = 1.0, double delay = 1.0, int seed = 0, double videoSeconds = 2.0, bool initialize = true,
        double cap = 0.0)
    {
        Clock = new ManualTimeSource();
        Sdk = new AdsSdk(new AdNetworkSettings
        {
            FillRate = fill,
            LoadDelaySeconds = delay,
            Seed = seed,
            RewardedVideoSeconds = videoSeconds,
            // Most tests need every ad to fill; the frequency cap has tests of its own.
            FrequencyCapSeconds = cap,
        }, Clock);
        if (initialize) Sdk.Initialize();
    }

    public ManualTimeSource Clock { get; }
    public AdsSdk Sdk { get; }

    /// <summary>Moves the clock on and waits until the network has raised everything that became due.</summary>
    public void Pass(double seconds)
    {
        Clock.Advance(seconds);
        Assert.True(Sdk.WaitForDueEvents(Generous), "the network did not raise its due events in time");
    }

    public void Dispose() => Sdk.Dispose();
}

/// <summary>What an ad's events told, and on which threads, gathered from the network's thread.</summary>
internal sealed class AdLog
{
    private readonly object _gate = new();
    private readonly List<string> _events = new();
    private readonly List<bool> _onNetworkThread = new();
    private readonly List<int> _threads = new();

    public AdLog(FullScreenAd ad)
    {
        ad.Loaded += (_, _) => Add(ad, "loaded");
        ad.LoadFailed += (_, e) => Add(ad, "failed:" + e.Code);
        ad.Closed += (_, _) => Add(ad, "closed");
        if (ad is RewardedAd rewarded) rewarded.RewardEarned += (_, r) => Add(ad, "reward:" + r.Type);
    }

    /// <summary>Set at every event, for tests on the wall clock.</summary>
    public SemaphoreSlim Arrived { get; } = new(0);

    public string[] Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    public bool AllOnNetworkThread
    {
        get { lock (_gate) return _onNetworkThread.TrueForAll(static b => b); }
    }

    public int[] Threads
    {
        get { lock (_gate) return _threads.ToArray(); }
    }

    private void Add(FullScreenAd ad, string what)
    {
        lock (_gate)
        {
            _events.Add(what);
            _onNetworkThread.Add(ad.Sdk.IsNetworkThread);
            _threads.Add(Environment.CurrentManagedThreadId);
        }
        Arrived.Release();
    }
}
