namespace Lanesplit.AdNetwork;

/// <summary>Where an ad stands between loads and shows.</summary>
public enum AdState
{
    /// <summary>Nothing loaded and no load under way.</summary>
    Idle,

    /// <summary>A load is under way; its answer will come on the network's thread.</summary>
    Loading,

    /// <summary>An ad is ready to show.</summary>
    Loaded,

    /// <summary>The ad is on screen.</summary>
    Showing,
}

/// <summary>A full-screen ad of one ad unit: loaded, shown once, and loaded again for the next show.</summary>
/// <remarks>Every event is raised on the network's own thread, never inside the call that caused it.</remarks>
public abstract class FullScreenAd
{
    private readonly Random _fill;
    private AdState _state;
    private int _loadRequests;

    private protected FullScreenAd(AdsSdk sdk, string adUnitId, AdKind kind)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        Sdk = sdk;
        AdUnitId = adUnitId;
        Kind = kind;
        // Each ad draws from its own generator, so the order in which two ads load cannot change either's fills.
        _fill = new Random(sdk.Settings.Seed ^ StableHash(kind, adUnitId));
    }

    /// <summary>Raised on the network's thread when a load gave an ad.</summary>
    public event EventHandler? Loaded;

    /// <summary>Raised on the network's thread when a load gave no ad.</summary>
    public event EventHandler<AdError>? LoadFailed;

    /// <summary>Raised on the network's thread when the shown ad has left the screen.</summary>
    public event EventHandler? Closed;

    /// <summary>The network the ad comes from.</summary>
    public AdsSdk Sdk { get; }

    /// <summary>The ad unit the ad is served for.</summary>
    public string AdUnitId { get; }

    /// <summary>The ad's format.</summary>
    public AdKind Kind { get; }

    /// <summary>Where the ad stands now.</summary>
    public AdState State
    {
        get { lock (Sdk.Gate) return _state; }
    }

    /// <summary>Whether an ad is ready to show.</summary>
    public bool IsLoaded => State == AdState.Loaded;

    /// <summary>How many loads have been started (a load asked for while one is under way joins it and is not counted).</summary>
    public int LoadRequests
    {
        get { lock (Sdk.Gate) return _loadRequests; }
    }

    /// <summary>
    /// Asks the network for an ad; the answer (<see cref="Loaded"/> or <see cref="LoadFailed"/>) comes later on
    /// the network's thread. A load asked for while one is under way joins it; one asked for while the ad is
    /// loaded replaces it; one asked for while it is on screen fails.
    /// </summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (Sdk.Gate)
        {
            if (Sdk.IsDisposed || _state == AdState.Loading) return;
            double delay = Sdk.AnswerDelay();
            if (_state == AdState.Showing)
            {
                Sdk.PostAfter(delay, RaiseShowingRefusal);
                return;
            }
            _state = AdState.Loading;
            _loadRequests++;
            AdError? error = !Sdk.InitializedUnlocked
                ? new AdError(AdErrorCode.NotInitialized, "The ad network is not initialised.")
                : _fill.NextDouble() < Sdk.FillRateUnlocked ? null : new AdError(AdErrorCode.NoFill, "No ad to show.");
            Sdk.PostAfter(delay, () => Answer(error));
        }
    }

    /// <summary>Puts the loaded ad on screen; does nothing when no ad is loaded or another ad is on screen.</summary>
    /// <returns>Whether the ad is now on screen.</returns>
    public bool Show()
    {
        lock (Sdk.Gate)
        {
            if (_state != AdState.Loaded || !Sdk.Presentation.TryBegin(this)) return false;
            _state = AdState.Showing;
            return true;
        }
    }

    /// <summary>Called by the presentation, under the network's lock, when the ad left the screen.</summary>
    internal void OnPresentationEnded() => _state = AdState.Idle;

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    private void Answer(AdError? error)
    {
        lock (Sdk.Gate)
        {
            if (_state != AdState.Loading) return;
            _state = error is null ? AdState.Loaded : AdState.Idle;
        }
        if (error is null) Loaded?.Invoke(this, EventArgs.Empty);
        else LoadFailed?.Invoke(this, error);
    }

    private void RaiseShowingRefusal() =>
        LoadFailed?.Invoke(this, new AdError(AdErrorCode.AdShowing, "The ad is on screen and cannot load until it closes."));

    // string.GetHashCode changes from run to run, and the fills must not.
    private static int StableHash(AdKind kind, string text)
    {
        uint h = 2166136261u ^ (uint)kind;
        foreach (char ch in text)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return (int)h;
    }
}
