using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>
/// Where a ride begins and ends: the market's start and try again begin one, the results of the game-over page end
/// it. Each ride draws its traffic from a seed of its own (the UTC day's for the daily ride), so a recording of its
/// input plays it again exactly.
/// </summary>
public static class Rides
{
    /// <summary>The title's DAILY was chosen: rides from the market ride the day's traffic until the title is shown again.</summary>
    public static bool dailyChosen;

    /// <summary>The ride under way, from its start to its results; null between rides.</summary>
    public static RideInfo? Current { get; private set; }

    /// <summary>The ride that began last, finished or not (the game-over page shows its seed).</summary>
    public static RideInfo? Last { get; private set; }

    /// <summary>The clock the daily ride and the run history read; a test sets its own.</summary>
    public static Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Raised when a ride has begun: its seed is in the generator, nothing of it has been ridden yet.</summary>
    public static event Action<GameHost, RideInfo>? Began;

    /// <summary>Raised when a ride reaches its results.</summary>
    public static event Action<RideInfo, RideResult>? Finished;

    /// <summary>Raised when a ride is given up before its results (left from the pause page, or replaced).</summary>
    public static event Action<RideInfo>? Abandoned;

    // A replay begins its ride on the recorded seed instead of drawing one.
    private static (int Seed, bool Daily)? s_forced;

    /// <summary>Makes the next ride begin on a given seed, as a replay needs.</summary>
    public static void ForceNext(int seed, bool daily) => s_forced = (seed, daily);

    /// <summary>Begins a fresh ride on <paramref name="moto"/>; called just before the run is started.</summary>
    public static void Begin(GameHost host, MotoEnum moto, bool daily)
    {
        if (Current is { } old)
        {
            Current = null;
            Abandoned?.Invoke(old);
        }
        // A speed-up announced in the run before may still be running on its old label; it must not reach this one.
        PageManager.Overlay?.Tweens.KillAll();
        var now = UtcNow();
        int seed;
        if (s_forced is { } forced)
        {
            seed = forced.Seed;
            daily = forced.Daily;
            s_forced = null;
        }
        else
        {
            seed = daily ? DailyRide.SeedFor(DailyRide.DayOf(now)) : host.Random.Range(int.MinValue, int.MaxValue);
        }
        host.SeedRandom(seed);
        var ride = new RideInfo(seed, moto, daily, now, host.Time.TimeAsDouble, host.Time.FrameCount);
        Current = ride;
        Last = ride;
        RideTracker.instance?.BeginRide(ride);
        Began?.Invoke(host, ride);
    }

    /// <summary>Ends the ride under way at its results; nothing happens between rides.</summary>
    public static void Finish()
    {
        if (Current is not { } ride) return;
        Current = null;
        var result = RideTracker.instance?.Result(ride) ?? new RideResult(GamePrefs.Score, 0, 0, 0, 0, 0, 0, 0);
        if (ride.Daily) DailyRide.Offer(DailyRide.DayOf(ride.StartedUtc), result.Score);
        Finished?.Invoke(ride, result);
    }

    /// <summary>Gives up the ride under way (the player left it).</summary>
    public static void Abandon()
    {
        if (Current is not { } ride) return;
        Current = null;
        Abandoned?.Invoke(ride);
    }

    internal static void Reset()
    {
        dailyChosen = false;
        Current = null;
        Last = null;
        s_forced = null;
        UtcNow = static () => DateTime.UtcNow;
        Began = null;
        Finished = null;
        Abandoned = null;
    }
}
