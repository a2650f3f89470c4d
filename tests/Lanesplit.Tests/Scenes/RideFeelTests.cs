/*
 * Holds the tuned ride to playable bounds, with numbers from three sources: figures worked out by
 * FeelFigures, rides that a test steps frame by frame, and the JSON report of the desktop program.
 * Tests that drive a Ride set the player's state or call SpeedUp first, then call Step so the
 * scene acts on it, and read the result afterwards. The score and the traffic's speed limits are
 * static, so rides in one process share them, and the GameState collection keeps its tests from
 * running in parallel with each other.
 */
using System.Text.Json;
using Lanesplit.Desktop.Diagnostics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Scenes;

/// <summary>
/// The ride as the game scene is tuned: traffic an idle rider meets, steering fit for the speed, time to react,
/// and cameras that keep the rider in the picture. Measured on the real scene through the code the ride runs.
/// </summary>
[Collection("GameState")]
public sealed class RideFeelTests
{
    [Theory]
    [InlineData(MotoEnum.Harley)]
    [InlineData(MotoEnum.Cross)]
    [InlineData(MotoEnum.Police)]
    [InlineData(MotoEnum.Race)]
    public void A_rider_who_touches_nothing_meets_a_car_within_twenty_seconds(MotoEnum bike)
    {
        var seconds = FeelFigures.IdleSecondsToCrash(bike);
        // Checked first, so that the median below stands for the full set of seeds and not for a
        // few rides.
        Assert.Equal(FeelFigures.IdleSeeds, seconds.Length);
        // Only the middle ride is bound to 20 s: times of 8, 15 and 40 have a median of 15 and
        // pass here, while the 40 is left to the limit check that follows.
        Assert.True(FeelFigures.Median(seconds) <= 20.0, $"{bike}: median {FeelFigures.Median(seconds):0.0} s of [{string.Join(", ", seconds.Select(s => s.ToString("0.0")))}]");
        // Every idle ride ends in a crash, none runs out the clock.
        Assert.True(FeelFigures.Max(seconds) < FeelFigures.IdleLimitSeconds, $"{bike}: one ride met no car");
    }

    [Fact]
    public void A_full_tilt_lane_change_takes_at_most_a_second_when_slowest_and_no_less_than_a_third_when_fastest()
    {
        var (slowest, fastest) = FeelFigures.LaneChangeSeconds();
        Assert.InRange(slowest, 0.3, 1.0);
        Assert.InRange(fastest, 0.3, 1.0);
        // The ranges alone would accept two equal times, such as 0.5 and 0.5; this strict
        // comparison makes the two ends differ.
        Assert.True(fastest < slowest, $"slowest {slowest:0.000} s, fastest {fastest:0.000} s");
        // A stick pushed fully over at once has no key easing, and must keep within the same bounds.
        var (slow, fast) = FeelFigures.SpeedEnds();
        Assert.InRange(FeelFigures.LaneChange(slow, top: false, stick: true), 0.3, 1.0);
        Assert.InRange(FeelFigures.LaneChange(fast, top: true, stick: true), 0.3, 1.0);
    }

    [Fact]
    public void At_the_top_speed_a_car_ahead_is_seen_clear_of_the_haze_at_least_a_second_and_a_half_before_it_is_reached()
    {
        double seconds = FeelFigures.ReactionSeconds();
        // Infinity passes this comparison too, so the next assert is what fails a run that met no
        // car.
        Assert.True(seconds >= 1.5, $"{seconds:0.000} s");
        Assert.False(double.IsInfinity(seconds), "no car was met at all");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_camera_keeps_the_rider_in_the_picture_over_the_whole_road_and_shows_more_road_than_sky(int camera)
    {
        var (margin, sky) = FeelFigures.RiderInFrameSweep(camera);
        Assert.True(margin >= 20, $"camera {camera}: the rider comes within {margin:0.0} px of an edge");
        // The sky is a fraction of the picture, so 0.4 leaves at least 60 % for everything else.
        Assert.True(sky <= 0.4, $"camera {camera}: {sky:P0} of the picture is sky");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_car_just_passed_hides_the_rider_no_longer_than_a_moment(int camera)
    {
        double seconds = FeelFigures.LongestHiddenSeconds(camera);
        Assert.True(seconds <= 0.3, $"camera {camera}: hidden for {seconds:0.00} s");
    }

    [Fact]
    public void Holding_the_throttle_brings_the_cars_faster_and_thicker_and_scores_more()
    {
        // Both rides use the same bike and seed, so the throttle is the one setting that differs
        // between them.
        var (idleCars, idleScore) = CarsPassedAndScore(throttle: false);
        var (heldCars, heldScore) = CarsPassedAndScore(throttle: true);
        Assert.True(heldCars >= 2 * idleCars, $"cars passed in a minute: idle {idleCars}, throttle held {heldCars}");
        // An idle score of 1000 asks for at least 1250 with the throttle held.
        Assert.True(heldScore >= 1.25 * idleScore, $"score in a minute: idle {idleScore}, throttle held {heldScore}");
    }

    /// <summary>Cars ridden past and score made in a minute with the collider off, so the ride is not cut short.</summary>
    private static (int Cars, int Score) CarsPassedAndScore(bool throttle)
    {
        using var ride = new FeelFigures.Ride(MotoEnum.Harley, seed: 3, traffic: true);
        ride.Player.GetComponent<Collider>()!.Enabled = false;
        ride.Player.SpeedPressed = throttle;
        // A car counts only after it was seen ahead of the rider. Remove succeeds once, so a car
        // that stays behind is not counted again on later frames; one that gets ahead again is
        // added anew and can be passed again.
        var ahead = new HashSet<Enemy>();
        int passed = 0;
        // 3600 steps make the minute, at 60 steps to the second.
        for (int f = 0; f < 60 * 60; f++)
        {
            ride.Step();
            float z = ride.Player.Transform.Position.Z;
            foreach (var car in ride.Spawner.Enemies)
            {
                if (car.Transform.Position.Z > z) ahead.Add(car);
                else if (ahead.Remove(car)) passed++;
            }
        }
        // The score is read before the using declaration disposes the ride.
        return (passed, GamePrefs.Score);
    }

    [Fact]
    public void Every_speed_up_stage_raises_the_limits_of_the_rider_and_of_the_traffic()
    {
        using var ride = new FeelFigures.Ride(MotoEnum.Harley, traffic: true);
        var player = ride.Player;
        for (int stage = 1; stage <= player.countSpeedUpStage; stage++)
        {
            // Copied before SpeedUp, because the traffic's limits are static and change in place;
            // each stage is thus compared with the one just before it, not with the start.
            float lo = player.Speed, carLo = Enemy.minSpeed, carHi = Enemy.maxSpeed;
            player.SpeedUp();
            // One frame runs between the speed-up and the checks, so they see the values the ride
            // goes on with.
            ride.Step();
            Assert.True(player.Speed > lo, $"stage {stage}: the rider's lower limit did not rise");
            Assert.True(Enemy.minSpeed > carLo && Enemy.maxSpeed > carHi, $"stage {stage}: the traffic's limits did not rise");
            // The idle rider still rides faster than the traffic cruises, so the cars keep coming.
            Assert.True(player.Speed > Enemy.minSpeed + 0.8f * (Enemy.maxSpeed - Enemy.minSpeed), $"stage {stage}: the traffic outruns an idle rider");
        }
    }

    [Fact]
    public void A_stronger_bike_has_higher_limits_and_quicker_acceleration()
    {
        using var ride = new FeelFigures.Ride(MotoEnum.Harley);
        // The array must run from the weakest bike to the strongest, and its index doubles as the
        // MotoEnum value in the messages, so reordering either one affects this test.
        var motos = ride.Player.motos!;
        // Starts at 1 since each bike is compared with its predecessor; strict rises between
        // neighbours put the whole array in order.
        for (int i = 1; i < motos.Length; i++)
        {
            var weaker = motos[i - 1];
            var stronger = motos[i];
            Assert.True(stronger.minSpeed > weaker.minSpeed, $"{(MotoEnum)i} lowest speed");
            Assert.True(stronger.maxSpeed > weaker.maxSpeed, $"{(MotoEnum)i} top speed");
            Assert.True(stronger.acceleration > weaker.acceleration, $"{(MotoEnum)i} acceleration");
        }
    }

    [Fact]
    public void The_report_gives_the_feel_figures_when_asked_and_they_are_within_their_bounds()
    {
        // A folder of its own: the player's default one is locked by any game running there.
        using var dir = new TempDir();
        // The report comes back on standard output, which is parsed whole as JSON below, so any
        // other text printed there would break the parse.
        var r = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--feel", "--frames", "1", "--report", "-", "--data-dir", dir.Path);
        // Comes before the parse, so a failed child shows its error output instead of a JSON
        // exception.
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        using var doc = JsonDocument.Parse(r.Out);
        var feel = doc.RootElement.GetProperty("feel");
        var lane = feel.GetProperty("laneChangeSeconds");
        Assert.InRange(lane.GetProperty("slowest").GetDouble(), 0.3, 1.0);
        Assert.InRange(lane.GetProperty("fastest").GetDouble(), 0.3, 1.0);
        Assert.True(feel.GetProperty("reactionSeconds").GetDouble() >= 1.5, r.Out);
        // GetProperty throws when a name is missing, so these lines also pin the names used in the
        // report.
        Assert.True(feel.GetProperty("riderInFrame").GetProperty("camera1").GetDouble() > 0, r.Out);
        Assert.True(feel.GetProperty("riderInFrame").GetProperty("camera2").GetDouble() > 0, r.Out);
        Assert.True(feel.GetProperty("idleSecondsToCrash").GetProperty("median").GetDouble() <= 20, r.Out);

        // Without --feel the report carries no such figures.
        var plain = ChildProcess.Run("Lanesplit.Desktop", "--headless", "--frames", "1", "--report", "-", "--data-dir", dir.Path);
        // The same folder serves both runs because Run returns only after the first child has
        // ended.
        Assert.Equal(0, plain.Exit);
        using var plainDoc = JsonDocument.Parse(plain.Out);
        // TryGetProperty is needed here, as GetProperty would throw on the very absence that is
        // expected.
        Assert.False(plainDoc.RootElement.TryGetProperty("feel", out _));
    }
}
