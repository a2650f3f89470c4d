namespace Lanesplit.Gameplay;

/// <summary>What a finished ride came to; a replay of it must come to the same.</summary>
/// <param name="Score">The ride's score.</param>
/// <param name="Coins">Coins taken.</param>
/// <param name="Distance">Distance ridden from the start, in world units (metres).</param>
/// <param name="CrashX">Where the last crash happened across the road.</param>
/// <param name="CrashDistance">How far from the start the last crash happened.</param>
/// <param name="Continues">Times the ride went on after a rewarded video.</param>
/// <param name="Seconds">Game seconds from the start to the results.</param>
/// <param name="Frames">Frames from the start to the results.</param>
public readonly record struct RideResult(int Score, int Coins, double Distance, float CrashX, double CrashDistance, int Continues, double Seconds, int Frames);

/// <summary>One ride: its traffic seed, its motorbike, whether it is the daily ride, and when it began.</summary>
public sealed class RideInfo
{
    public RideInfo(int seed, MotoEnum moto, bool daily, DateTime startedUtc, double startTime, int startFrame)
    {
        Seed = seed;
        Moto = moto;
        Daily = daily;
        StartedUtc = startedUtc;
        StartTime = startTime;
        StartFrame = startFrame;
    }

    public int Seed { get; }
    public MotoEnum Moto { get; }
    public bool Daily { get; }
    public DateTime StartedUtc { get; }

    /// <summary>Game time and frame number of the frame the ride began in.</summary>
    public double StartTime { get; }

    /// <inheritdoc cref="StartTime"/>
    public int StartFrame { get; }
}
