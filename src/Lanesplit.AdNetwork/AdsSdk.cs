namespace Lanesplit.AdNetwork;

/// <summary>
/// The stand-in for a mobile ads SDK: initialisation, the fill and delay of loads, the full-screen ad on
/// show, and the thread of its own on which every event of its ads is raised.
/// </summary>
/// <remarks>
/// A load never answers inside the call: its answer comes on the network's thread, at least
/// <see cref="AdNetworkSettings.MinimumAnswerSeconds"/> and at least the load delay after it, measured on
/// the network's clock. An exception thrown by an event handler is not caught, as with a real SDK.
/// </remarks>
public sealed class AdsSdk : IDisposable
{
    private readonly EventDispatcher _dispatcher;
    private readonly double _minimumAnswer;
    private double _fillRate;
    private double _loadDelay;
    private bool _initialized;
    private bool _disposed;

    /// <summary>Creates a network with the given behaviour, measuring time on <paramref name="clock"/> (real time when none is given).</summary>
    public AdsSdk(AdNetworkSettings? settings = null, ITimeSource? clock = null)
    {
        Settings = settings ?? new AdNetworkSettings();
        Settings.Validate();
        Clock = clock ?? new RealTimeSource();
        _fillRate = Settings.FillRate;
        _loadDelay = Settings.LoadDelaySeconds;
        _minimumAnswer = Settings.MinimumAnswerSeconds;
        Presentation = new AdPresentation(this);
        _dispatcher = new EventDispatcher(Clock);
    }

    /// <summary>The behaviour the network was made with (the fill rate and load delay may have changed since).</summary>
    public AdNetworkSettings Settings { get; }

    /// <summary>The clock the network measures its delays on.</summary>
    public ITimeSource Clock { get; }

    /// <summary>The full-screen ad on show, which the backend draws and feeds with time and input.</summary>
    public AdPresentation Presentation { get; }

    /// <summary>Probability, 0..1, that a load started from now on gives an ad.</summary>
    public double FillRate
    {
        get { lock (Gate) return _fillRate; }
        set
        {
            AdNetworkSettings.CheckFill(value, nameof(FillRate));
            lock (Gate) _fillRate = value;
        }
    }

    /// <summary>Seconds between a load started from now on and its answer.</summary>
    public double LoadDelaySeconds
    {
        get { lock (Gate) return _loadDelay; }
        set
        {
            AdNetworkSettings.CheckSeconds(value, nameof(LoadDelaySeconds));
            lock (Gate) _loadDelay = value;
        }
    }

    /// <summary>Whether <see cref="Initialize"/> has been called; loads asked for before it fail.</summary>
    public bool IsInitialized
    {
        get { lock (Gate) return _initialized; }
    }

    /// <summary>Whether the calling thread is the network's own, the one its events are raised on.</summary>
    public bool IsNetworkThread => _dispatcher.IsCurrentThread;

    /// <summary>Guards the state of the network, its ads and its presentation.</summary>
    internal object Gate { get; } = new();

    /// <summary>Starts the network; loads may be asked for at once, and <paramref name="onComplete"/> is called on the network's thread when it is ready.</summary>
    public void Initialize(Action? onComplete = null)
    {
        lock (Gate)
        {
            if (_disposed) return;
            _initialized = true;
        }
        if (onComplete is not null) PostAfter(_minimumAnswer, onComplete);
    }

    /// <summary>
    /// Waits until every event that is due by the clock's current time has been raised and its handlers have
    /// returned; with a manual clock this makes the network answer exactly on time, for fixed-step runs and tests.
    /// </summary>
    /// <returns>False when <paramref name="timeout"/> passed first.</returns>
    public bool WaitForDueEvents(TimeSpan timeout) => _dispatcher.WaitForDue(timeout);

    /// <summary>Stops the network's thread; events not yet raised are dropped and nothing loads any more.</summary>
    public void Dispose()
    {
        lock (Gate) _disposed = true;
        _dispatcher.Dispose();
    }

    internal bool IsDisposed => _disposed;

    /// <summary>The wait before a load answers: the load delay, but never less than the network's shortest answer.</summary>
    internal double AnswerDelay() => Math.Max(_loadDelay, _minimumAnswer);

    internal double FillRateUnlocked => _fillRate;

    internal bool InitializedUnlocked => _initialized;

    /// <summary>Raises something on the network's thread <paramref name="seconds"/> from now.</summary>
    internal void PostAfter(double seconds, Action work) => _dispatcher.Post(Clock.Now + seconds, work);
}
