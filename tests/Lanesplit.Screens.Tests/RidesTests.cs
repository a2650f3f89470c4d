/*
 * Plays the daily ride, the stats screen and the ghost from the title onward and checks both their
 * texts and the state behind them. The tests swap static hooks for their own: Rides.UtcNow for the
 * clock, RunHistory.current for the past runs and GhostRider.bestTraces for the ghost's path.
 * These are set after the world is built and before the step that reads them. Ahead makes a simple
 * ghost path with known numbers, and InGhost tells whether an object belongs to the ghost.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

/// <summary>The daily ride, the stats screen and the ghost, played with the keyboard or a gamepad alone.</summary>
[Collection("GameState")]
public sealed class RidesTests
{
    /// <summary>
    /// A fixed UTC moment, so the day and the seed drawn from it do not depend on when or where the
    /// tests run.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_daily_ride_rides_the_days_traffic_shows_its_seed_and_keeps_the_days_best(bool pad)
    {
        using var w = FocusTests.World();
        Rides.UtcNow = () => Noon;
        var h = new Hands(w, pad);
        w.Frame();
        Assert.Equal("TODAY'S DAILY RIDE IS NEW", StartPageCtl.instance!.dailyBestText!.Value);
        h.Choose("DAILY");
        Assert.Equal(Page_E.MarketPage, w.PageId);
        h.Press();
        Assert.Equal(Page_E.InGamePage, w.PageId);
        var ride = Assert.IsType<RideInfo>(Rides.Current);
        Assert.True(ride.Daily);
        // The seed follows from the date alone, so the test can work it out separately.
        Assert.Equal(DailyRide.SeedFor(new DateOnly(2026, 12, 23)), ride.Seed);

        w.Seconds(2);
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
        w.Frame();
        h.Back();
        var results = w.Shown<GameOverPage>();
        // The seed label is null at first, so the test waits up to 2 s for it before reading the
        // text.
        Assert.True(w.Until(() => results.SeedLabel is not null, 2));
        Assert.Equal("DAILY  SEED " + ride.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), results.SeedLabel!.Text);
        int score = GamePrefs.Score;
        Assert.True(score > 0);
        Assert.Equal(score, DailyRide.BestOf(new DateOnly(2026, 12, 23)));

        // Trying again rides the same day's traffic.
        w.Seconds(0.5);
        h.Choose("TRY AGAIN");
        Assert.Equal(ride.Seed, Rides.Current!.Seed);
        h.Pause();
        h.Choose("LEAVE");
        Assert.Equal(Page_E.MarketPage, w.PageId);
        h.Back();
        Assert.Equal(Page_E.StartPage, w.PageId);
        Assert.Equal("TODAY'S DAILY BEST " + NumberText.Score(score), StartPageCtl.instance.dailyBestText.Value);
        // A ride from START after the title is an ordinary one again.
        Assert.False(Rides.dailyChosen);

        // The next day has no best yet. Going to the market and back makes the title write its
        // line again with the new date.
        Rides.UtcNow = () => Noon.AddDays(1);
        h.Choose("START");
        h.Back();
        Assert.Equal("TODAY'S DAILY RIDE IS NEW", StartPageCtl.instance.dailyBestText.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stats_screen_shows_the_totals_the_best_of_each_bike_and_the_last_fifty_scores(bool pad)
    {
        // A folder name of its own for each case, so that no runs left by another case or an
        // earlier test run are counted.
        var folder = Path.Combine(Path.GetTempPath(), "lanesplit-stats-" + Guid.NewGuid().ToString("N"));
        var history = new RunHistory(folder);
        // Run i scores 100 * i. Every third is on the Race bike, the last being 57, which gives
        // its best of 5700; the others end at 59 with 5900. Runs 0, 10, 20, 30, 40 and 50 are
        // daily, hence six.
        for (int i = 0; i < 60; i++)
            history.Append(new RunEntry(Noon.AddMinutes(i), i % 3 == 0 ? MotoEnum.Race : MotoEnum.Harley, 100 * i, 2, 30, i % 10 == 0));
        using var w = FocusTests.World();
        RunHistory.current = history;
        var h = new Hands(w, pad);
        w.Frame();
        h.Choose("STATS");
        var stats = Assert.IsType<StatsPage>(w.Page);
        Assert.Equal("stats", w.FocusScreen);
        Assert.Equal(60, stats.Summary.Runs);
        Assert.Equal(6, stats.Summary.DailyRuns);
        Assert.Equal(RunSummary.PlotRuns, stats.Bars.Count);
        var lines = stats.Lines.Select(l => l.Value).ToList();
        Assert.Contains("RUNS 60   DAILY 6", lines);
        Assert.Contains("VELTRA  5700", lines);
        Assert.Contains("KORVAL  5900", lines);
        // No run used this bike, so a dash stands in place of a score.
        Assert.Contains("CROSS  -", lines);
        // The bars rise with the scores, oldest first; the best is the tallest.
        for (int i = 1; i < stats.Bars.Count; i++)
            Assert.True(stats.Bars[i].GameObject.GetComponent<Engine.UI.UIRect>()!.Size.Y >= stats.Bars[i - 1].GameObject.GetComponent<Engine.UI.UIRect>()!.Size.Y);
        h.Back();
        Assert.Equal(Page_E.StartPage, w.PageId);
        // The static history is cleared before its folder is deleted, so later tests do not meet a
        // history whose files are gone.
        RunHistory.current = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Climbs from the object itself through its parents, so the ghost's root and anything below it
    /// count, at any depth.
    /// </summary>
    private static bool InGhost(Transform t, Transform ghost)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == ghost) return true;
        return false;
    }

    /// <summary>
    /// A ghost with a head start of the given metres that rides at a steady 50 m/s and a fixed x.
    /// The 600 samples, 0.1 s apart, cover 59.9 s; with a start of 20 m it is at 120 m after 2 s.
    /// </summary>
    private static RideTrace Ahead(float metres, float x)
    {
        int n = 600;
        var t = new float[n];
        var d = new float[n];
        var xs = new float[n];
        for (int i = 0; i < n; i++)
        {
            t[i] = i * 0.1f;
            d[i] = metres + 50f * t[i];
            xs[i] = x;
        }
        return new RideTrace(t, d, xs);
    }

    [Fact]
    public void Riding_behind_a_ghost_whose_gap_keeps_changing_makes_no_garbage()
    {
        using var w = FocusTests.World();
        // The ghost pulls away at 50 m/s, so the corner reaches a gap it has not shown before ten times a second.
        GhostRider.bestTraces = moto => moto == MotoEnum.Harley ? Ahead(20f, 2.5f) : null;
        w.StartRide();
        w.Host.PressKey(KeyCode.W);
        w.Seconds(2);
        var ghost = GhostRider.instance!;
        // A run before the measurement, so that work done only once is not counted as garbage of
        // the steady ride.
        w.Host.Run(30);
        string before = ghost.gapText!.Value;
        // The counter covers this thread alone. The text is read before it and parsed after the
        // second reading, so the test's own strings stay out of the sum.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Run(120);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.True(ghost.Shown);
        // The corner must have changed during the measured run; otherwise zero bytes would prove
        // nothing.
        Assert.NotEqual(before, ghost.gapText.Value);
        // The corner lags the gap by at most a tenth of a second.
        int shown = int.Parse(ghost.gapText.Value[..^2], System.Globalization.CultureInfo.InvariantCulture);
        // At 50 m/s the ghost moves 5 m in a tenth of a second, so 10 m leaves room for the lag
        // and for rounding to whole metres.
        Assert.InRange(shown, ghost.Gap - 10, ghost.Gap + 10);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_ghost_rides_ahead_by_its_gap_never_collides_and_goes_when_switched_off()
    {
        using var w = FocusTests.World();
        GhostRider.bestTraces = moto => moto == MotoEnum.Harley ? Ahead(20f, 2.5f) : null;
        w.StartRide();
        w.Seconds(1);
        var ghost = GhostRider.instance!;
        Assert.True(ghost.Shown);
        var tracker = RideTracker.instance!;
        // The gap is the rider's distance minus the ghost's, so it is negative while the ghost
        // leads. After 1 s the ghost is at 70 m; a rider at 15 m would have a gap of -55.
        Assert.Equal(tracker.Distance - (20.0 + 50.0 * tracker.RideSeconds), ghost.Gap, 1);
        var at = ghost.Transform.Position;
        Assert.Equal(2.5f, at.X, 3);
        // Taking away a negative gap puts the ghost further along the road, ahead of the player.
        Assert.Equal(w.Player.Transform.Position.Z - (float)ghost.Gap, at.Z, 2);
        // The corner shows whole metres, changed at most ten times a second.
        Assert.EndsWith(" m", ghost.gapText!.Value);
        Assert.StartsWith("-", ghost.gapText.Value);
        int shown = int.Parse(ghost.gapText.Value[..^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, ghost.Gap - 10, ghost.Gap + 10);
        Assert.Equal("+35 m", GhostRider.GapText(35));
        Assert.Equal("-120 m", GhostRider.GapText(-120));
        // Zero takes no sign, while other gaps carry plus or minus.
        Assert.Equal("0 m", GhostRider.GapText(0));

        // No collider anywhere in the ghost, so nothing the physics asks about can find it.
        var colliders = new List<Collider>();
        w.Host.Objects.FindObjectsOfType(colliders);
        Assert.DoesNotContain(colliders, c => InGhost(c.Transform, ghost.Transform));
        // Looks straight down through the ghost from 10 m above it, on all layers. The ray may
        // well hit something else, such as the road, so only a hit inside the ghost counts as a
        // failure.
        bool hit = w.Host.Physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var found, 20f, ~0);
        Assert.False(hit && InGhost(found.Collider.Transform, ghost.Transform));

        // A car standing where the ghost is does not notice it, and the ride goes on as before.
        var car = w.PlaceCar(0f);
        car.Transform.Position = at;
        w.Seconds(0.5);
        Assert.False(w.Player.HasHit);

        GameOptions.Ghost = false;
        // The option is read while riding: one frame is enough to hide the models and the corner
        // text, without a new ride.
        w.Frame();
        Assert.False(ghost.Shown);
        Assert.False(ghost.gapText.GameObject.ActiveSelf);
        Assert.All(ghost.models, m => Assert.False(m!.ActiveSelf));
    }
}
