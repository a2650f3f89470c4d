/*
 * Checks that a daily ride's seed follows the UTC date and that the best daily score belongs to a
 * single day. The score lives in the static game state, so that test starts and ends with an empty
 * settings store.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Rides;

[Collection("GameState")]
public sealed class DailyRideTests
{
    [Theory]
    [InlineData("2026-12-23T00:00:00Z", "2026-12-23T23:59:59.999Z", true)]
    [InlineData("2026-12-23T12:00:00Z", "2026-12-23T12:00:00+09:00", true)]
    [InlineData("2026-12-23T23:59:59Z", "2026-12-24T00:00:00Z", false)]
    [InlineData("2026-12-31T23:00:00Z", "2027-01-01T01:00:00Z", false)]
    [InlineData("2028-02-28T10:00:00Z", "2028-02-29T10:00:00Z", false)]
    [InlineData("2026-12-24T01:00:00+05:00", "2026-12-23T18:00:00Z", true)]
    public void The_seed_is_that_of_the_utc_day(string a, string b, bool same)
    {
        // The offset is removed before the day is taken: 01:00+05:00 on the 24th is 20:00 UTC on
        // the 23rd, and so shares its seed with 18:00Z on the 23rd.
        var first = DailyRide.SeedFor(DailyRide.DayOf(DateTimeOffset.Parse(a).UtcDateTime));
        var second = DailyRide.SeedFor(DailyRide.DayOf(DateTimeOffset.Parse(b).UtcDateTime));
        Assert.Equal(same, first == second);
    }

    [Fact]
    public void Neighbouring_days_of_years_never_share_a_seed()
    {
        var seen = new HashSet<int>();
        var day = new DateOnly(2025, 1, 1);
        // Add returns false for a value already in the set, so this compares all 1098 days with
        // one another, not just neighbours.
        for (int i = 0; i < 3 * 366; i++) Assert.True(seen.Add(DailyRide.SeedFor(day.AddDays(i))));
    }

    [Fact]
    public void The_best_daily_score_is_the_days_own_and_a_new_day_starts_from_nothing()
    {
        GameStatics.Reset(new MemorySettingsStore());
        var today = new DateOnly(2026, 12, 23);
        Assert.Equal(0, DailyRide.BestOf(today));
        Assert.True(DailyRide.Offer(today, 1200));
        Assert.False(DailyRide.Offer(today, 900));
        Assert.True(DailyRide.Offer(today, 1500));
        Assert.Equal(1500, DailyRide.BestOf(today));
        var tomorrow = today.AddDays(1);
        Assert.Equal(0, DailyRide.BestOf(tomorrow));
        Assert.True(DailyRide.Offer(tomorrow, 10));
        Assert.Equal(10, DailyRide.BestOf(tomorrow));
        // Only one day's best is kept: tomorrow's offer has replaced today's.
        Assert.Equal(0, DailyRide.BestOf(today));
        GameStatics.Reset(new MemorySettingsStore());
    }
}
