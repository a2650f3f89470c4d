/*
 * Checks how the spawner fills and clears the road: where and when cars and coins are placed, when
 * they are removed, and how it answers the start, coin and loop events. A typical test builds a
 * TrafficWorld, adjusts the spawner, calls Begin to run the first frame, then steps further frames
 * and reads the spawner's lists and the state of the objects. Speed limits must be set between
 * construction and Begin, since the constructor writes its own values and the first frame copies
 * them into static Enemy fields. Where an exact place matters, a twin generator with the same seed
 * repeats the spawner's draws, so those tests depend on the number and order of the draws.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Traffic.Tests;

/// <summary>
/// The tests read and write static state such as Game.status, GamePrefs, GameStats and the Enemy
/// limits, so they must not run beside others that do the same; this collection has parallel
/// running disabled.
/// </summary>
[Collection("GameState")]
public class SpawnerTests
{
    [Fact]
    public void The_lane_table_holds_the_three_lane_centres()
    {
        // The order counts as well as the values: a drawn lane number indexes this table, so lane
        // 0 is x = -8.5 and lane 2 is x = 6.5.
        Assert.Equal(new[] { -8.5f, -1f, 6.5f }, Spawner.rails.ToArray());
    }

    [Fact]
    public void The_scene_start_resets_the_score_and_sets_the_traffic_limits_from_the_spawner()
    {
        var w = new TrafficWorld();
        // Set after the world is built, because building it resets the shared state; the zero
        // below then comes from the first frame.
        GamePrefs.Score = 321;
        w.Spawner.enemyMinSpeed = 70;
        w.Spawner.enemyMaxSpeed = 110;
        w.Spawner.enemySpeedUpStep = 15;
        // Status None shows that the reset and the limits do not wait for play to begin.
        w.Begin(StatusEnum.None);
        Assert.Equal(0, GamePrefs.Score);
        Assert.Equal((70f, 110f, 15f), (Enemy.minSpeed, Enemy.maxSpeed, Enemy.speedUpStep));
    }

    [Fact]
    public void An_eleventh_car_is_never_placed_while_ten_remain()
    {
        var w = new TrafficWorld();
        // With the far limit out of reach, cars that drive ahead stay listed, so the count can
        // only rise.
        w.Spawner.distanceDestroyFarAway = 1e6f;
        w.Begin(StatusEnum.Play);
        int previous = w.Spawner.Enemies.Count;
        // RunUntil tests the condition before each step and once more at the end, so the lambda
        // sees each frame's count and keeps it in previous for the next comparison.
        Assert.True(w.Host.RunUntil(() =>
        {
            // At most one car a frame.
            Assert.InRange(w.Spawner.Enemies.Count - previous, 0, 1);
            previous = w.Spawner.Enemies.Count;
            return previous == 10;
        }, 600));
        int placed = GameStats.carsSpawned;
        Assert.Equal(10, placed);
        for (int i = 0; i < 300; i++)
        {
            w.Step();
            Assert.Equal(10, w.Spawner.Enemies.Count);
        }
        // An unchanged total rules out a car being removed and replaced within one frame, which
        // the list count alone would not show.
        Assert.Equal(placed, GameStats.carsSpawned);
        var live = new List<Enemy>();
        w.Host.Objects.FindObjectsOfType(live);
        Assert.Equal(10, live.Count);
    }

    [Fact]
    public void Every_car_is_placed_on_a_lane_centre_on_the_road_at_the_drawn_distance_ahead()
    {
        var w = new TrafficWorld(seed: 7);
        // Coins would take numbers from the same generator and put the twin out of step.
        w.Spawner.maxCoins = 0;
        w.Spawner.distanceDestroyFarAway = 1e6f;
        // At one car a frame at most, 200 frames cannot reach this limit, so a frame without a new
        // car is a refused place.
        w.Spawner.maxEnemies = 1000;
        w.MoveRider(new Vector3(-1f, 0f, 40f));
        var twin = w.Twin();
        // The first frame runs outside play and places nothing, so the first attempt falls in the
        // loop's first step, with the twin still at the start of the seed's sequence.
        w.Begin(StatusEnum.End);
        Game.status = StatusEnum.Play;
        var seen = new HashSet<int>();
        for (int frame = 0; frame < 200; frame++)
        {
            // The spawner draws the lane, the distance and the template, in that order.
            int lane = twin.Range(0, 3);
            float z = 40f + twin.Range(150f, 300f);
            int kind = twin.Range(0, w.Spawner.enemiesPrefab.Count);
            int before = w.Spawner.Enemies.Count;
            w.Step();
            // A refused attempt has used its three draws but made no car, so the twin must skip
            // the three draws below.
            if (w.Spawner.Enemies.Count == before) continue;
            // A new car draws its speed factor, its turn interval and its acceleration as it is made.
            twin.Range(0f, 1f);
            twin.Range(0f, 1f);
            twin.Range(0f, 1f);
            var car = w.Spawner.Enemies[^1];
            var template = w.Spawner.enemiesPrefab[kind];
            var box = template.GetComponent<BoxCollider>()!;
            // The distance counts from the rider at z = 40: lane 2 with a draw of 200 gives (6.5,
            // 0, 240).
            var place = new Vector3(Spawner.rails[lane], 0f, z);
            Assert.Equal(template.GameObject.Name, car.GameObject.Name);
            Assert.Equal(lane, car.Pos);
            Assert.Equal(new Bounds(place + box.Center, box.Size), car.bounds);
            Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
            // A car made during the updates first drives on the next frame, so it still stands where it was put.
            Assert.Equal(place, car.Transform.Position);
            Assert.InRange(z - 40f, 150f, 300f);
            seen.Add(lane);
        }
        // Guards against a run of draws that leaves a lane untried.
        Assert.Equal(3, seen.Count);
        Assert.Equal(w.Spawner.Enemies.Count, GameStats.carsSpawned);
    }

    [Fact]
    public void Coins_are_placed_one_a_frame_over_the_whole_road_width_ahead_up_to_the_limit()
    {
        var w = new TrafficWorld(seed: 3);
        w.Spawner.maxEnemies = 0;
        w.Begin(StatusEnum.Play);
        // Begin's own frame already places the first coin, so the loop counts from 2.
        Assert.Single(w.Spawner.Items);
        for (int i = 2; i <= 10; i++)
        {
            w.Step();
            Assert.Equal(i, w.Spawner.Items.Count);
        }
        w.Step(30);
        Assert.Equal(10, w.Spawner.Items.Count);
        foreach (var coin in w.Spawner.Items)
        {
            var p = coin.Transform.Position;
            Assert.Equal(1.3f, p.Y);
            Assert.InRange(p.X, -8.5f, 6.5f);
            Assert.InRange(p.Z, 150f, 300f);
            Assert.True(coin.GameObject.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Both cars are 2.5 wide, so their half widths add up to 1.25 + 1.25 = 2.5. At that offset the
    /// sides meet, which counts as blocked; at 2.51 a gap of 0.01 is enough.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false)] // the boxes touch
    [InlineData(2.4f, false)] // they overlap
    [InlineData(2.51f, true)] // a sliver of road between them
    public void A_spawn_box_that_touches_a_placed_car_places_nothing_that_frame(float sideOffset, bool placed)
    {
        var w = new TrafficWorld(seed: 11);
        w.Spawner.maxCoins = 0;
        w.Spawner.distanceDestroyFarAway = 1e6f;
        var template = w.MakeTemplate(new Vector3(2.5f, 2f, 4f));
        // A single template fixes the box size. The spawner still draws a template number, and the
        // twin has to follow.
        w.Spawner.enemiesPrefab.Clear();
        w.Spawner.enemiesPrefab.Add(template);
        var twin = w.Twin();
        w.Begin(StatusEnum.Play);
        // Passes over the first car's six draws: lane, distance and template, then the three the
        // new car makes for itself.
        for (int i = 0; i < 6; i++) twin.Range(0f, 1f);
        var first = Assert.Single(w.Spawner.Enemies);

        // Put the placed car right beside where the next attempt will place its car.
        int lane = twin.Range(0, 3);
        float z = twin.Range(150f, 300f);
        twin.Range(0, 1);
        // The same z as the coming attempt leaves the sideways offset alone to decide whether the
        // boxes meet.
        w.MoveCar(first, new Vector3(Spawner.rails[lane] + sideOffset, 0f, z));
        w.Step();
        Assert.Equal(placed ? 2 : 1, w.Spawner.Enemies.Count);
        if (placed) return;

        // The next frame tries again with new numbers.
        int lane2 = twin.Range(0, 3);
        float z2 = twin.Range(150f, 300f);
        var box = template.GetComponent<BoxCollider>()!;
        var spawnBox = new Bounds(new Vector3(Spawner.rails[lane2], 0f, z2) + box.Center, box.Size);
        // The answer is worked out from the collider's box after the last step, as the second
        // place may be free or blocked.
        bool free = !first.Collider!.Bounds.Intersects(spawnBox);
        w.Step();
        Assert.Equal(free ? 2 : 1, w.Spawner.Enemies.Count);
        if (free) Assert.Equal(spawnBox, w.Spawner.Enemies[1].bounds);
    }

    /// <summary>
    /// With the rider at z = 100, a car at 50 is exactly 50 behind and stays, while 49 goes; 700 is
    /// exactly 600 ahead and stays, while 701 goes.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(49f, false)]
    [InlineData(700f, true)]
    [InlineData(701f, false)]
    public void Cars_go_only_when_strictly_beyond_the_removal_distances(float carZ, bool stays)
    {
        var w = new TrafficWorld();
        w.Spawner.maxCoins = 0;
        w.Spawner.distanceDestroyFarAway = 600;
        w.Begin(StatusEnum.Play);
        var car = Assert.Single(w.Spawner.Enemies);
        w.Spawner.maxEnemies = 1;
        w.MoveRider(new Vector3(-1f, 0f, 100f));
        w.MoveCar(car, new Vector3(Spawner.rails[car.Pos], 0f, carZ));
        w.Step();
        // Looks for this very car rather than a count, since a removal makes room under the limit
        // for another.
        Assert.Equal(stays, w.Spawner.Enemies.Contains(car));
        Assert.Equal(!stays, car.IsDestroyed);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(80f)]
    [InlineData(10f)]
    public void Coins_go_at_fifty_behind_whatever_the_cars_removal_distance(float distanceDestroyBehind)
    {
        var w = new TrafficWorld();
        w.Spawner.maxEnemies = 0;
        w.Spawner.distanceDestroyBehind = distanceDestroyBehind;
        w.Begin(StatusEnum.Play);
        // Begin placed one coin and this frame places the second; the limit of 2 then holds off a
        // third.
        w.Step();
        var stays = w.Spawner.Items[0];
        var goes = w.Spawner.Items[1];
        w.Spawner.maxCoins = 2;
        w.MoveRider(new Vector3(-1f, 0f, 100f));
        stays.Transform.Position = new Vector3(0f, 1.3f, 50f);
        goes.Transform.Position = new Vector3(0f, 1.3f, 49f);
        // The coins are put in place in one go: swept from where they were, they would pass through the rider.
        w.Host.Physics.ResetSweep(stays.GameObject);
        w.Host.Physics.ResetSweep(goes.GameObject);
        w.Step();
        Assert.Contains(stays, w.Spawner.Items);
        Assert.DoesNotContain(goes, w.Spawner.Items);
        Assert.True(goes.IsDestroyed);
        Assert.False(stays.IsDestroyed);
    }

    [Fact]
    public void A_car_is_removed_at_the_scenes_own_distance_behind()
    {
        var w = new TrafficWorld();
        w.Spawner.maxCoins = 0;
        // With the rider at 100 the edge lies at 100 - 80 = 20, so the car at 20 stays and the one
        // at 19.5 goes.
        w.Spawner.distanceDestroyBehind = 80;
        w.Begin(StatusEnum.Play);
        w.Step(); w.Step();
        var cars = w.Spawner.Enemies.ToArray();
        // An attempt can be refused when boxes meet, so three frames do not guarantee two cars;
        // this checks that the seed gave enough.
        Assert.True(cars.Length >= 2);
        w.Spawner.maxEnemies = cars.Length;
        w.MoveRider(new Vector3(-1f, 0f, 100f));
        w.MoveCar(cars[0], new Vector3(Spawner.rails[cars[0].Pos], 0f, 20f));
        w.MoveCar(cars[1], new Vector3(Spawner.rails[cars[1].Pos], 0f, 19.5f));
        w.Step();
        Assert.False(cars[0].IsDestroyed);
        Assert.True(cars[1].IsDestroyed);
    }

    [Theory]
    [InlineData(StatusEnum.Pause)]
    [InlineData(StatusEnum.End)]
    [InlineData(StatusEnum.Market)]
    [InlineData(StatusEnum.None)]
    public void Outside_play_nothing_is_placed_or_removed(StatusEnum status)
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Play);
        w.Step(3);
        var cars = w.Spawner.Enemies.ToArray();
        var coins = w.Spawner.Items.ToArray();
        Game.status = status;
        // This leaves the cars and coins thousands of units behind, where play would remove them.
        w.MoveRider(new Vector3(-1f, 0f, 5000f));
        w.Step(120);
        Assert.Equal(cars, w.Spawner.Enemies);
        Assert.Equal(coins, w.Spawner.Items);
        Assert.All(cars, c => Assert.False(c.IsDestroyed));
        Assert.All(coins, c => Assert.False(c.IsDestroyed));
    }

    /// <summary>
    /// The flag decides only the score: a resurrected run keeps 1234 and a fresh one gets 0. The
    /// road is cleared and the limits return to 80, 130 and 20 in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartGame_clears_the_road_and_resets_the_traffic_limits_and_the_score_only_for_a_fresh_run(bool resurected)
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Play);
        w.Step(5);
        var cars = w.Spawner.Enemies.ToArray();
        var coins = w.Spawner.Items.ToArray();
        Assert.NotEmpty(cars);
        Assert.NotEmpty(coins);
        GamePrefs.Score = 1234;
        Enemy.minSpeed += 40;
        Enemy.maxSpeed += 40;
        Enemy.speedUpStep = 5;
        Game.status = StatusEnum.End;
        Hermes.Broadcast<bool>(HermesEvent.StartGame, resurected);
        Assert.Equal(resurected ? 1234 : 0, GamePrefs.Score);
        Assert.Equal((80f, 130f, 20f), (Enemy.minSpeed, Enemy.maxSpeed, Enemy.speedUpStep));
        // The lists are empty as soon as the broadcast returns, while the objects are checked as
        // destroyed only after a frame.
        Assert.Empty(w.Spawner.Enemies);
        Assert.Empty(w.Spawner.Items);
        w.Step();
        Assert.All(cars, c => Assert.True(c.IsDestroyed));
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void A_collected_coin_takes_only_its_own_entry_and_object()
    {
        var w = new TrafficWorld();
        w.Spawner.maxEnemies = 0;
        w.Begin(StatusEnum.Play);
        w.Step(4);
        var coins = w.Spawner.Items.ToArray();
        // Pausing stops the next frame from placing a coin, which five coins under a limit of ten
        // would allow.
        Game.status = StatusEnum.Pause;
        Hermes.Broadcast<Coin>(HermesEvent.GotCoin, coins[2]);
        Assert.Equal(new[] { coins[0], coins[1], coins[3], coins[4] }, w.Spawner.Items);
        w.Step();
        Assert.True(coins[2].IsDestroyed);
        Assert.Equal(4, coins.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void The_rider_collects_a_placed_coin_and_the_spawner_forgets_it()
    {
        var w = new TrafficWorld();
        w.Spawner.maxEnemies = 0;
        w.Begin(StatusEnum.Play);
        var coin = Assert.Single(w.Spawner.Items);
        w.Spawner.maxCoins = 1;
        var p = coin.Transform.Position;
        // Half a unit short of the coin and in line with it, so one frame is enough to collect it.
        w.MoveRider(new Vector3(p.X, 0f, p.Z - 0.5f));
        w.Step();
        Assert.Equal(10, GamePrefs.Money);
        Assert.True(coin.IsDestroyed);
        Assert.DoesNotContain(coin, w.Spawner.Items);
    }

    [Fact]
    public void At_the_loop_point_every_coin_goes_and_placing_resumes_one_a_frame_once_they_are_dropped()
    {
        var w = new TrafficWorld();
        w.Spawner.maxEnemies = 0;
        w.Begin(StatusEnum.Play);
        w.Step(12);
        var coins = w.Spawner.Items.ToArray();
        Assert.Equal(10, coins.Length);
        Hermes.Broadcast<float>(HermesEvent.LoopPointReached, 500f);
        Assert.All(coins, c => Assert.False(c.IsDestroyed));
        w.Step();
        // Destroyed at the end of that frame, still listed and still counted against the limit.
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        Assert.Equal(coins, w.Spawner.Items);
        // This frame drops the ten dead entries and places one coin, so the count runs 10, 10, 1,
        // 2 from the broadcast on.
        w.Step();
        var fresh = Assert.Single(w.Spawner.Items);
        // The new coin may be made from a dropped one's parts; it is a live coin all the same, the others stay gone.
        Assert.False(fresh.IsDestroyed);
        Assert.True(coins.Count(c => !c.IsDestroyed) <= 1);
        w.Step();
        Assert.Equal(2, w.Spawner.Items.Count);
    }

    [Fact]
    public void A_spawner_that_is_gone_answers_no_event()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.End);
        // Other objects may listen too, so the test compares counts before and after instead of
        // expecting zero.
        int startListeners = Hermes.ListenerCount(HermesEvent.StartGame);
        int coinListeners = Hermes.ListenerCount(HermesEvent.GotCoin);
        int loopListeners = Hermes.ListenerCount(HermesEvent.LoopPointReached);
        w.Host.Destroy(w.Spawner.GameObject);
        w.Step();
        Assert.Equal(startListeners - 1, Hermes.ListenerCount(HermesEvent.StartGame));
        Assert.Equal(coinListeners - 1, Hermes.ListenerCount(HermesEvent.GotCoin));
        Assert.Equal(loopListeners - 1, Hermes.ListenerCount(HermesEvent.LoopPointReached));
        GamePrefs.Score = 77;
        // False means a fresh run, which a listening spawner would answer by setting the score to
        // 0.
        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        Assert.Equal(77, GamePrefs.Score);
    }
}
