namespace Lanesplit.AdNetwork;

/// <summary>A clock that moves only when told to, so tests and fixed-step runs decide when the network answers.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    private double _now;

    /// <summary>Creates a clock standing at <paramref name="start"/> seconds.</summary>
    public ManualTimeSource(double start = 0.0)
    {
        if (!double.IsFinite(start)) throw new ArgumentOutOfRangeException(nameof(start), "The start time must be a finite number.");
        _now = start;
    }

    /// <inheritdoc />
    public double Now => Volatile.Read(ref _now);

    /// <inheritdoc />
    public event Action? Changed;

    /// <inheritdoc />
    /// <remarks>A hand-moved clock belongs to a run that decides when answers arrive, so the network waits to be asked.</remarks>
    public bool AnswersWhenAsked => true;

    /// <summary>Moves the clock forward by <paramref name="seconds"/>; what has become due is raised, on the network's own thread, at the next <see cref="AdsSdk.WaitForDueEvents"/>.</summary>
    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "The clock only moves forward by a finite amount.");
        // Two threads advancing at once must both count, so the sum is swapped in atomically.
        double seen;
        do seen = Volatile.Read(ref _now);
        while (Interlocked.CompareExchange(ref _now, seen + seconds, seen) != seen);
        Changed?.Invoke();
    }
}
