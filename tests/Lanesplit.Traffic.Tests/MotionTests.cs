/*
 * Drives cars frame by frame and checks how they overtake, return to the right, speed up, brake
 * and follow, and which of these moves take the shared lane-change lock. Most tests call Road for
 * a world whose spawner is frozen, place cars with Car at chosen lanes, distances and speeds, and
 * then step until a state is reached or for a fixed number of frames. The last tests let the
 * spawner fill the road, and check rules that must hold in each frame, the number of rays cast and
 * the memory allocated. Lanes 0, 1 and 2 have their centres at x = -8.5, -1 and 6.5.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Traffic.Tests;

[Collection("GameState")]
public class MotionTests
{
    private const float Dt = TrafficWorld.Dt;

    /// <summary>A world after the game-over page has come up: the spawner is frozen, the cars drive.</summary>
    private static (TrafficWorld World, Enemy Template) Road()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.End);
        return (w, w.MakeTemplate(new Vector3(2.5f, 2f, 5f)));
    }

    /// <summary>
    /// Places a car already moving at its cruising speed, so the first step shows a decision and
    /// not a run-up. A last turn at -1000 puts its interval of 5 to 10 seconds long in the past.
    /// With mayTurn false the last turn stays at 0, which holds the car in its lane only until the
    /// world clock passes that interval, so a longer test needs another way to keep it there.
    /// </summary>
    private static Enemy Car(TrafficWorld w, Enemy template, int lane, float z, float speed, bool mayTurn = true)
    {
        var car = w.PlaceCar(template, lane, z);
        car.speedFactor = TrafficWorld.FactorFor(speed);
        car.translateDirection.Z = car.Speed;
        if (mayTurn) car.last_turn_at = -1000f;
        return car;
    }

    [Fact]
    public void An_overtaking_at_speed_100_moves_sideways_at_2_5_and_ends_on_the_lane_centre_about_3_seconds_later()
    {
        var (w, template) = Road();
        var car = Car(w, template, 1, 100f, 100f);
        // The slower car's rear is at 112.5, well within the 35 units the other looks ahead, so
        // the overtaking starts in the first step.
        Car(w, template, 1, 115f, 80f, mayTurn: false);
        Assert.Equal(100f, car.Speed);
        w.Step();
        Assert.Equal(EnemyStateEnum.turning_left, car.state);
        float started = w.Host.Time.Time;
        Assert.Equal(started, car.last_turn_at);
        // The lane index, the clock of the last turn and the count change when the move starts,
        // not when it ends; the sideways speed is 100 * 0.025 = 2.5.
        Assert.Equal(0, car.Pos);
        Assert.Equal(-2.5f, car.translateDirection.X);
        Assert.True(Enemy.enemyTurning);
        Assert.Equal(1, GameStats.laneChanges);

        float lastX = float.PositiveInfinity;
        Assert.True(w.Host.RunUntil(() =>
        {
            float x = car.Transform.Position.X;
            if (car.state == EnemyStateEnum.turning_left)
            {
                Assert.True(x < lastX);
                Assert.True(Enemy.enemyTurning);
            }
            lastX = x;
            return car.state != EnemyStateEnum.turning_left;
        }, 400));
        float ended = w.Host.Time.Time;
        // The same frame's decision may already see the overtaken car on its right.
        Assert.False(car.is_turning);
        // Exact, since the car is set onto the lane centre at the end; adding up sideways steps
        // would leave a small remainder.
        Assert.Equal(-8.5f, car.Transform.Position.X);
        Assert.Equal(0f, car.translateDirection.X);
        Assert.False(Enemy.enemyTurning);
        // The lanes lie 7.5 apart, and 7.5 / 2.5 = 3 seconds; the slack of three frames covers
        // whole-frame stepping.
        Assert.InRange(ended - started, 3f, 3f + 3f * Dt);
        Assert.Equal(1, GameStats.laneChanges);
    }

    [Fact]
    public void A_return_to_the_right_lane_takes_no_lock_so_another_car_may_overtake_meanwhile()
    {
        var (w, template) = Road();
        var returning = Car(w, template, 0, 100f, 100f);
        returning.state = EnemyStateEnum.slowing_down;
        // A value unlike the helper's -1000, so the check below can tell that a return leaves the
        // clock of the last turn alone.
        returning.last_turn_at = -500f;
        var overtaking = Car(w, template, 2, 400f, 110f);
        Car(w, template, 2, 415f, 85f, mayTurn: false);
        // Both cars decide within this one frame. A return takes no lock but is refused while
        // another car holds it, so the returning car has to decide before the overtaking one takes
        // the lock.
        w.Step();
        Assert.Equal(EnemyStateEnum.turning_right, returning.state);
        Assert.Equal(1, returning.Pos);
        Assert.Equal(returning.SideSpeed, returning.translateDirection.X);
        Assert.Equal(-500f, returning.last_turn_at);
        Assert.Equal(EnemyStateEnum.turning_left, overtaking.state);
        Assert.True(Enemy.enemyTurning);
        Assert.Equal(2, GameStats.laneChanges);

        Assert.True(w.Host.RunUntil(() => returning.state == EnemyStateEnum.normal, 400));
        Assert.Equal(-1f, returning.Transform.Position.X);
    }

    [Fact]
    public void While_one_car_holds_the_lock_no_other_starts_an_overtaking_or_a_return()
    {
        var (w, template) = Road();
        var ahead = Car(w, template, 1, 115f, 80f, mayTurn: false);
        var behind = Car(w, template, 1, 100f, 120f);
        var returning = Car(w, template, 0, 300f, 100f);
        returning.state = EnemyStateEnum.slowing_down;
        // Set by hand with no car changing lanes, so nothing frees it during the test. The
        // returning car finishes slowing down, finds the turn refused and falls back to normal in
        // lane 0.
        Enemy.enemyTurning = true;
        w.Step();
        Assert.Equal(EnemyStateEnum.normal, returning.state);
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            Assert.Equal(1, behind.Pos);
            Assert.False(behind.is_turning);
            // Held in its lane, the faster car takes over the 80 of the car ahead instead of its
            // own 120.
            Assert.Equal(ahead.translateDirection.Z, behind.translateDirection.Z);
            Assert.Equal(0, returning.Pos);
        }
        Assert.Equal(0, GameStats.laneChanges);
    }

    [Fact]
    public void A_car_may_start_a_lane_change_only_once_its_interval_since_the_last_has_passed()
    {
        var (w, template) = Road();
        var car = Car(w, template, 1, 100f, 100f);
        Car(w, template, 1, 112f, 99f, mayTurn: false);
        car.MinTurnFrecuency = 5f;
        car.last_turn_at = w.Host.Time.Time - 4.5f;
        float last = car.last_turn_at;
        Assert.True(w.Host.RunUntil(() => car.is_turning, 120));
        float now = w.Host.Time.Time;
        Assert.True(now - last > 5f);
        // Together with the line above this pins the turn to the first frame past the interval:
        // one frame earlier it had not yet been exceeded.
        Assert.True(now - Dt - last <= 5f);
    }

    [Fact]
    public void Without_a_turn_since_the_start_no_car_changes_lanes_before_its_interval_has_run()
    {
        var (w, template) = Road();
        // Its last turn stays at 0, so the world clock itself has to pass the interval the car
        // drew.
        var car = Car(w, template, 1, 100f, 100f, mayTurn: false);
        Car(w, template, 1, 112f, 99f, mayTurn: false);
        Assert.True(w.Host.RunUntil(() => car.is_turning, 700));
        Assert.True(w.Host.Time.Time > car.MinTurnFrecuency);
        Assert.True(w.Host.Time.Time - Dt <= car.MinTurnFrecuency);
    }

    [Fact]
    public void An_accelerating_car_never_exceeds_the_top_speed()
    {
        var (w, template) = Road();
        var car = Car(w, template, 0, 100f, 95f);
        // The car beside it must stay in view on the right for the whole run, or the acceleration
        // would end. Gaining 35 at 40 per second or more, the car falls back at most 35 * 35 / 80,
        // about 15 units, while a neighbour of length 5 is seen until its centre is 22.5 ahead.
        Car(w, template, 1, 100f, 130f, mayTurn: false);
        float previous = car.translateDirection.Z;
        for (int i = 0; i < 180; i++)
        {
            w.Step();
            Assert.Equal(EnemyStateEnum.accelerating, car.state);
            Assert.True(car.translateDirection.Z <= Enemy.maxSpeed);
            Assert.True(car.translateDirection.Z >= previous);
            previous = car.translateDirection.Z;
        }
        Assert.Equal(Enemy.maxSpeed, car.translateDirection.Z);
    }

    [Fact]
    public void An_accelerating_car_behind_a_car_drives_at_that_cars_speed()
    {
        var (w, template) = Road();
        var ahead = Car(w, template, 0, 120f, 85f, mayTurn: false);
        var car = Car(w, template, 0, 100f, 95f);
        // This neighbour is what makes the car accelerate; the car ahead still limits it to 85,
        // below even its own cruising speed.
        Car(w, template, 1, 100f, 95f, mayTurn: false);
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.Equal(EnemyStateEnum.accelerating, car.state);
            Assert.Equal(ahead.translateDirection.Z, car.translateDirection.Z);
            // Lane 0 has no left, and the lane on its right is taken.
            Assert.Equal(0, car.Pos);
        }
    }

    [Fact]
    public void Once_the_right_lane_clears_an_accelerating_car_slows_down_and_returns_to_it()
    {
        var (w, template) = Road();
        var car = Car(w, template, 0, 100f, 95f);
        var beside = Car(w, template, 1, 100f, 95f, mayTurn: false);
        w.Step();
        Assert.Equal(EnemyStateEnum.accelerating, car.state);
        w.Host.Destroy(beside.GameObject);
        // The first frame removes the destroyed car, and the second is there for the car to sense
        // the empty lane and change its state.
        w.Step(2);
        Assert.Equal(EnemyStateEnum.slowing_down, car.state);
        float z = car.translateDirection.Z;
        w.Step();
        Assert.Equal(z - car.DeAcceleration * Dt, car.translateDirection.Z, 4);
        Assert.True(w.Host.RunUntil(() => car.state != EnemyStateEnum.slowing_down, 600));
        Assert.Equal(EnemyStateEnum.turning_right, car.state);
        Assert.Equal(1, car.Pos);
        Assert.False(Enemy.enemyTurning);
    }

    [Fact]
    public void A_car_in_the_right_lane_never_turns_right_nor_speeds_up_for_a_car_beside_it()
    {
        var (w, template) = Road();
        Car(w, template, 2, 120f, 80f, mayTurn: false);
        var car = Car(w, template, 2, 100f, 110f);
        Car(w, template, 1, 100f, 110f, mayTurn: false);
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            // It may leave to the left once the car beside has gone ahead, but never to the right.
            Assert.InRange(car.Pos, 1, 2);
            Assert.NotEqual(EnemyStateEnum.turning_right, car.state);
            // Asked only in lane 2, because after moving left the car has the slower one on its
            // right and may rightly accelerate. That move also restarts its interval, so a much
            // longer loop could meet a proper return to the right.
            if (car.Pos == 2) Assert.NotEqual(EnemyStateEnum.accelerating, car.state);
        }
    }

    [Theory]
    [InlineData(StatusEnum.Pause, false)]
    [InlineData(StatusEnum.Market, false)]
    [InlineData(StatusEnum.None, false)]
    [InlineData(StatusEnum.End, true)]
    [InlineData(StatusEnum.Play, true)]
    public void Cars_drive_while_playing_and_after_a_crash_and_stand_still_otherwise(StatusEnum status, bool drives)
    {
        var (w, template) = Road();
        var car = Car(w, template, 1, 100f, 100f);
        // Puts the car in the middle of a lane change by hand, so that standing still is tested
        // sideways as well as forward.
        car.state = EnemyStateEnum.turning_left;
        car.Pos = 0;
        car.translateDirection.X = -2.5f;
        Game.status = status;
        var before = car.Transform.Position;
        w.Step(30);
        var after = car.Transform.Position;
        Assert.Equal(drives, after != before);
        if (drives)
        {
            Assert.Equal(100f + 30 * 100f * Dt, after.Z, 2);
            Assert.Equal(-1f - 30 * 2.5f * Dt, after.X, 3);
        }
    }

    [Fact]
    public void A_long_ride_keeps_every_car_on_the_road_and_the_lock_honest()
    {
        var w = new TrafficWorld(seed: 2024);
        GameServices.Current.RayObserver = null;
        // The rider keeps to the right edge of the road, out of the cars' way and out of their rays.
        w.Player.startPosition = new Vector3(9f, 0f, 0f);
        w.Begin(StatusEnum.None);
        Hermes.Broadcast<int>(HermesEvent.MotoSelected, 0);
        Game.status = StatusEnum.Play;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            w.Step();
            bool anyTurning = false;
            foreach (var car in w.Spawner.Enemies)
            {
                Assert.InRange(car.Pos, 0, 2);
                float x = car.Transform.Position.X;
                if (car.is_turning)
                {
                    anyTurning = true;
                    Assert.InRange(x, -8.5f - 0.1f, 6.5f + 0.1f);
                }
                else
                {
                    // Exact equality, because a finished lane change puts the car on the centre
                    // itself, and without a sideways speed it cannot drift from there.
                    Assert.Equal(Spawner.rails[car.Pos], x);
                    Assert.Equal(0f, car.translateDirection.X);
                }
                Assert.Equal(0f, car.Transform.Position.Y);
                Assert.True(car.translateDirection.Z <= Enemy.maxSpeed + 1e-3f);
            }
            // Checked one way only: a held lock needs a turning car, but a car returning to the
            // right turns without the lock.
            if (Enemy.enemyTurning) Assert.True(anyTurning);
            Assert.InRange(w.Spawner.Enemies.Count, 0, 10);
        }
        // Guards against an empty pass: a crash would have ended the ride, and a road without cars
        // or lane changes would satisfy the loop.
        Assert.False(w.Player.HasHit);
        Assert.True(GameStats.carsSpawned > 10);
        Assert.True(GameStats.laneChanges > 0);
    }

    [Fact]
    public void No_car_casts_more_than_ten_rays_in_a_frame_nor_more_than_two_while_changing_lanes()
    {
        var w = new TrafficWorld(seed: 99);
        w.Player.startPosition = new Vector3(9f, 0f, 0f);
        w.Begin(StatusEnum.None);
        Hermes.Broadcast<int>(HermesEvent.MotoSelected, 0);
        Game.status = StatusEnum.Play;
        var perCar = new Dictionary<Enemy, int>();
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // Taken before the step, so the limit of two is applied only to cars turning both
            // before and after it. In a frame where a lane change starts or ends, the car also
            // casts the rays of its decision.
            var turningBefore = new HashSet<Enemy>();
            foreach (var car in w.Spawner.Enemies) if (car.is_turning) turningBefore.Add(car);
            w.ClearRays();
            w.Step();
            perCar.Clear();
            foreach (var ray in w.Rays) perCar[ray.Car] = perCar.GetValueOrDefault(ray.Car) + 1;
            foreach (var (car, count) in perCar)
            {
                // Five queries cast up to two rays each, which makes ten; during a lane change
                // only the look ahead remains. A car that cast nothing has no entry.
                Assert.InRange(count, 1, 10);
                if (turningBefore.Contains(car) && car.is_turning) Assert.InRange(count, 1, 2);
            }
        }
    }

    [Fact]
    public void A_steady_road_allocates_nothing_per_frame()
    {
        var w = new TrafficWorld(seed: 8);
        GameServices.Current.RayObserver = null;
        // Keeps the spawner from removing distant cars, so the road can fill and stay full.
        w.Spawner.distanceDestroyFarAway = 1e6f;
        w.Begin(StatusEnum.Play);
        Assert.True(w.Host.RunUntil(() => w.Spawner.Enemies.Count == 10 && w.Spawner.Items.Count == 10, 600));
        // The spawner freezes after a crash, while the cars keep driving and sensing.
        Game.status = StatusEnum.End;
        // Lets costs that arise only in the first frames after the change of status fall outside
        // the measurement, which counts this thread's allocations alone.
        w.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
