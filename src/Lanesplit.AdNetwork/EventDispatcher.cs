namespace Lanesplit.AdNetwork;

/// <summary>The network's own thread: runs posted work in order of due time once the clock reaches it.</summary>
internal sealed class EventDispatcher : IDisposable
{
    // Long waits are cut so that a clock which never raises Changed is still looked at now and then.
    private const int MaxWaitMillis = 1000;

    // A handler that never returns must not hold up the one who stops the network for ever.
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (double Due, long Order)> _queue = new();
    private readonly ITimeSource _clock;
    private readonly Thread _thread;
    private readonly bool _whenAsked;
    // On a clock that answers when asked, the time up to which work may run while the game waits for it; else unused.
    private double _released = double.NegativeInfinity;
    private long _order;
    private bool _running;
    private bool _disposed;

    public EventDispatcher(ITimeSource clock)
    {
        _clock = clock;
        _whenAsked = clock.AnswersWhenAsked;
        _clock.Changed += OnClockChanged;
        _thread = new Thread(Run) { IsBackground = true, Name = "Ad network" };
        _thread.Start();
    }

    /// <summary>Whether the calling thread is the dispatcher's.</summary>
    public bool IsCurrentThread => Thread.CurrentThread == _thread;

    /// <summary>Runs <paramref name="work"/> on the dispatcher's thread once the clock reaches <paramref name="due"/>; work of equal due time runs in posting order.</summary>
    public void Post(double due, Action work)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Enqueue(work, (due, _order++));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until nothing due by the clock's current time is left to run or running; on a clock that answers when
    /// asked, this is also what lets the work due by now run (work posted later waits for the next call).
    /// </summary>
    /// <returns>False when the time-out passed first.</returns>
    public bool WaitForDue(TimeSpan timeout)
    {
        if (IsCurrentThread) throw new InvalidOperationException("The network's own thread cannot wait for itself.");
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            if (_whenAsked)
            {
                _released = _clock.Now;
                Monitor.PulseAll(_gate);
            }
            try
            {
                while (!_disposed && (_running || HasDueWork()))
                {
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0) return false;
                    Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
                }
                return true;
            }
            finally
            {
                // What the game posts between two calls waits for the next one, even when it is already due.
                if (_whenAsked) _released = double.NegativeInfinity;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        _clock.Changed -= OnClockChanged;
        if (!IsCurrentThread) _thread.Join(StopPatience);
    }

    private bool HasDueWork() => _queue.TryPeek(out _, out var key) && key.Due <= RunsUpTo();

    // Work due by this time may run now.
    private double RunsUpTo() => _whenAsked ? _released : _clock.Now;

    private void OnClockChanged()
    {
        lock (_gate) Monitor.PulseAll(_gate);
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_disposed) return;
                    if (_queue.TryPeek(out var next, out var key))
                    {
                        double wait = key.Due - RunsUpTo();
                        if (wait <= 0)
                        {
                            _queue.Dequeue();
                            work = next;
                            _running = true;
                            break;
                        }
                        // Held work waits for the next release, which pulses; real time is looked at again when due.
                        if (_whenAsked) Monitor.Wait(_gate, MaxWaitMillis);
                        else Monitor.Wait(_gate, (int)Math.Clamp(Math.Ceiling(wait * 1000.0), 1.0, MaxWaitMillis));
                    }
                    else
                    {
                        // Posting pulses; the cut wait only looks at the empty queue again now and then.
                        Monitor.Wait(_gate, MaxWaitMillis);
                    }
                }
            }
            try
            {
                work();
            }
            finally
            {
                lock (_gate)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
