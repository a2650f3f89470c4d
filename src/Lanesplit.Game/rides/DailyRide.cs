namespace Lanesplit.Gameplay;

/// <summary>The daily ride: one traffic seed per UTC day, the same for every player, and the day's best score.</summary>
public static class DailyRide
{
    private const string BestKey = "daily_best_score";
    private const string BestDayKey = "daily_best_day";

    /// <summary>The UTC day a moment falls on; a local time is turned into UTC first.</summary>
    public static DateOnly DayOf(DateTime moment)
    {
        var utc = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : moment;
        return DateOnly.FromDateTime(utc);
    }

    /// <summary>The traffic seed of a UTC day.</summary>
    public static int SeedFor(DateOnly day)
    {
        // The day number is spread over all bits, so neighbouring days get unrelated traffic.
        ulong z = (ulong)day.DayNumber + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(uint)z;
    }

    /// <summary>The day as a stored number, yyyymmdd.</summary>
    public static int DayKey(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>The best daily score of <paramref name="day"/>; 0 when that day has none yet.</summary>
    public static int BestOf(DateOnly day) =>
        Prefs.Get(BestDayKey, 0) == DayKey(day) ? Prefs.Get(BestKey, 0) : 0;

    /// <summary>Keeps a finished daily ride's score when it beats the day's best; a new day starts from nothing.</summary>
    /// <returns>Whether it was a new best of the day.</returns>
    public static bool Offer(DateOnly day, int score)
    {
        if (score <= BestOf(day)) return false;
        Prefs.Set(BestDayKey, DayKey(day));
        Prefs.Set(BestKey, score);
        Prefs.Flush();
        return true;
    }
}
