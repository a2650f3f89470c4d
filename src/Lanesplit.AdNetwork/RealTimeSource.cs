using System.Diagnostics;

namespace Lanesplit.AdNetwork;

/// <summary>The wall clock: seconds of real time since the source was made.</summary>
public sealed class RealTimeSource : ITimeSource
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;

    /// <inheritdoc />
    /// <remarks>Real time only ever passes, so this is never raised.</remarks>
    public event Action? Changed
    {
        add { }
        remove { }
    }
}
