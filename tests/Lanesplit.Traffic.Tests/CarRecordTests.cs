/*
 * Checks the figures a traffic car carries, and the static speed limits and lane-change lock that
 * the cars share. Apart from the look at the starting values, each test builds a TrafficWorld,
 * calls Begin to set the game status, places or picks a car, and then acts on it by an event, by
 * destroying it or by stepping frames. A change to the shared limits shows in car.Speed at once,
 * but translateDirection and the removal of a destroyed car wait for a step, so the place of
 * w.Step between two assertions matters.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Traffic.Tests;

/// <summary>
/// These tests write static state (Enemy, Game, Hermes), and xUnit runs the classes of one
/// collection one after another, so they cannot disturb each other's values.
/// </summary>
[Collection("GameState")]
public class CarRecordTests
{
    [Fact]
    public void The_shared_values_start_as_the_class_gives_them()
    {
        GameStatics.Reset(new MemorySettingsStore());
        Assert.Equal((50f, 80f, 20f, false), (Enemy.minSpeed, Enemy.maxSpeed, Enemy.speedUpStep, Enemy.enemyTurning));
    }

    [Fact]
    public void A_new_car_draws_its_factor_turn_interval_and_acceleration_in_that_order_and_listens_for_the_loop_point()
    {
        var w = new TrafficWorld(seed: 5);
        w.Begin(StatusEnum.End);
        // Counted after Begin and compared as a difference, because other objects may be listening
        // already.
        int listeners = Hermes.ListenerCount(HermesEvent.LoopPointReached);
        // The twin must be taken before the car is placed, since the car draws from the world's
        // own generator. The exact comparisons below then hold only if the car draws these three
        // ranges in this order.
        var twin = w.Twin();
        var car = w.PlaceCar(w.Traffic.CarTemplates[0], 1, 100f);
        float factor = twin.Range(0.3f, 0.8f);
        float interval = twin.Range(5f, 10f);
        float acceleration = twin.Range(40f, 60f);
        Assert.Equal(EnemyStateEnum.normal, car.state);
        Assert.Equal(factor, car.speedFactor);
        Assert.Equal(interval, car.MinTurnFrecuency);
        Assert.Equal(acceleration, car.Acceleration);
        Assert.Equal(acceleration * 0.5f, car.DeAcceleration);
        Assert.Equal(car.Speed, car.translateDirection.Z);
        Assert.Equal(0f, car.translateDirection.X);
        Assert.Equal(0f, car.last_turn_at);
        Assert.Equal(7.5f, car.RailsWidth);
        Assert.Equal(2.25f, car.ColliderWidth, 5);
        Assert.Equal(listeners + 1, Hermes.ListenerCount(HermesEvent.LoopPointReached));

        w.Host.Destroy(car.GameObject);
        w.Step();
        Assert.Equal(listeners, Hermes.ListenerCount(HermesEvent.LoopPointReached));
    }

    /// <summary>
    /// The speed works out as minSpeed + factor * (maxSpeed - minSpeed), with limits of 80 and 130
    /// here: 80 + 0.3 * 50 = 95. Raising both limits by 20 keeps their spread, so it becomes 100 +
    /// 15 = 115.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 95f, 115f)]
    [InlineData(0.8f, 120f, 140f)]
    public void The_cruising_speed_follows_the_shared_limits_at_once(float factor, float speed, float afterSpeedUp)
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.End);
        var car = w.PlaceCar(w.Traffic.CarTemplates[0], 1, 100f);
        car.speedFactor = factor;
        Assert.Equal(speed, car.Speed, 4);
        Assert.Equal(speed * 0.025f, car.SideSpeed, 5);
        Enemy.minSpeed += Enemy.speedUpStep;
        Enemy.maxSpeed += Enemy.speedUpStep;
        Assert.Equal(afterSpeedUp, car.Speed, 4);
    }

    [Fact]
    public void The_riders_speed_up_stage_raises_the_traffic_and_a_cruising_car_takes_its_new_speed_next_frame()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.End);
        var car = w.PlaceCar(w.Traffic.CarTemplates[0], 1, 100f);
        car.speedFactor = 0.5f;
        w.Step();
        Assert.Equal(105f, car.translateDirection.Z, 4);
        w.Player.SpeedUp();
        Assert.Equal((100f, 150f), (Enemy.minSpeed, Enemy.maxSpeed));
        // No frame has run since the limits rose, so the car still moves at 80 + 0.5 * 50; the
        // next step brings 100 + 0.5 * 50 = 125.
        Assert.Equal(105f, car.translateDirection.Z, 4);
        w.Step();
        Assert.Equal(125f, car.translateDirection.Z, 4);
    }

    [Fact]
    public void The_loop_point_event_moves_a_car_back_without_changing_its_state_or_speed()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Pause);
        var car = w.PlaceCar(w.Traffic.CarTemplates[0], 2, 620f);
        car.state = EnemyStateEnum.accelerating;
        car.translateDirection = new Vector3(0f, 0f, 123f);
        Hermes.Broadcast<float>(HermesEvent.LoopPointReached, 500f);
        Assert.Equal(new Vector3(6.5f, 0f, 120f), car.Transform.Position);
        Assert.Equal(EnemyStateEnum.accelerating, car.state);
        Assert.Equal(123f, car.translateDirection.Z);
    }

    [Fact]
    public void The_rider_reaching_the_loop_point_moves_the_cars_back_with_it()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Pause);
        // Rider and cars all shift by 1000, which keeps their distances: 1180 becomes 180, and a
        // car behind the rider may end at a negative z.
        var ahead = w.PlaceCar(w.Traffic.CarTemplates[0], 0, 1180f);
        var behind = w.PlaceCar(w.Traffic.CarTemplates[3], 2, 960f);
        // The loop point fires in any status; paused, nothing else moves.
        w.MoveRider(new Vector3(-1f, 0f, RiderSceneBuilder.LoopZ));
        w.Step();
        Assert.Equal(0f, w.Player.Transform.Position.Z, 3);
        Assert.Equal(180f, ahead.Transform.Position.Z, 3);
        Assert.Equal(-40f, behind.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_car_brakes_at_half_its_acceleration_while_slowing_down()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.End);
        var car = w.PlaceCar(w.Traffic.CarTemplates[0], 1, 100f);
        car.state = EnemyStateEnum.slowing_down;
        // Starting 40 above the cruising speed keeps the car braking for the whole step: with an
        // acceleration of 40 to 60 it loses only 2 to 3 in 0.1 seconds. The position then advances
        // by the speed already lowered.
        car.translateDirection.Z = car.Speed + 40f;
        float z = car.translateDirection.Z;
        w.Step(1, 0.1f);
        Assert.Equal(EnemyStateEnum.slowing_down, car.state);
        Assert.Equal(z - car.Acceleration * 0.5f * 0.1f, car.translateDirection.Z, 4);
        Assert.Equal(100f + car.translateDirection.Z * 0.1f, car.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(EnemyStateEnum.turning_left, false)]
    [InlineData(EnemyStateEnum.turning_right, false)]
    [InlineData(EnemyStateEnum.normal, true)]
    [InlineData(EnemyStateEnum.accelerating, true)]
    public void Destroying_a_car_that_is_changing_lanes_frees_the_lock(EnemyStateEnum state, bool lockAfter)
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Pause);
        var car = w.PlaceCar(w.Traffic.CarTemplates[0], 1, 100f);
        car.state = state;
        // The lock is set by hand and names no holder, so a dying car can judge only by its own
        // state whether to free it.
        Enemy.enemyTurning = true;
        w.Host.Destroy(car.GameObject);
        w.Step();
        Assert.Equal(lockAfter, Enemy.enemyTurning);
    }

    [Fact]
    public void StartGame_frees_the_lock_held_by_a_car_of_the_spawner_in_the_middle_of_an_overtaking()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Play);
        var car = w.Spawner.Enemies[0];
        car.state = EnemyStateEnum.turning_left;
        Enemy.enemyTurning = true;
        Game.status = StatusEnum.End;
        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        // Destruction is deferred: the broadcast only marks the spawner's cars, and the lock is
        // freed when the step removes them.
        Assert.True(Enemy.enemyTurning);
        w.Step();
        Assert.True(car.IsDestroyed);
        Assert.False(Enemy.enemyTurning);
    }
}
