/*
 * Checks what a car sees of the road around it: the exact rays each query casts, where its view
 * ends, and which car it reports. WorkedExample gives a paused world with an empty list of rays,
 * so nothing moves and the rays recorded afterwards come from the queries a test makes. Reading a
 * query property casts its rays anew, which is why tests that count them call ClearRays in
 * between. The boundary cases follow from a box of length 5, which reaches 2.5 to either side of
 * its centre.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Traffic.Tests;

[Collection("GameState")]
public class SensingTests
{
    /// <summary>
    /// Layer masks: 512 has one bit set, and 768 = 512 + 256 adds the rider's, so the rider counts
    /// only in queries cast with the second.
    /// </summary>
    private const int Cars = 512;
    private const int CarsOrRider = 768;

    /// <summary>A paused world with one car of length 5 on the middle lane at z = 100.</summary>
    private static (TrafficWorld World, Enemy Template, Enemy Car) WorkedExample(int lane = 1)
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Pause);
        var template = w.MakeTemplate(new Vector3(2.5f, 2f, 5f));
        var car = w.PlaceCar(template, lane, 100f);
        w.ClearRays();
        return (w, template, car);
    }

    private static void AssertRay(TrafficRay ray, Vector3 origin, Vector3 direction, float length, int mask)
    {
        Assert.Equal(origin.X, ray.Origin.X, 4);
        Assert.Equal(origin.Y, ray.Origin.Y, 4);
        Assert.Equal(origin.Z, ray.Origin.Z, 4);
        Assert.Equal(direction, ray.Direction);
        Assert.Equal(length, ray.Length, 4);
        Assert.Equal(mask, ray.Mask);
    }

    [Fact]
    public void The_worked_example_casts_each_query_over_its_stretch_of_road()
    {
        var (w, _, car) = WorkedExample();
        var back = -Vector3.UnitZ;
        var ahead = Vector3.UnitZ;

        // Two opposite rays cover the same stretch, z from 69 to 105, because a ray does not
        // report a box that holds its own origin; a car around one end is found by the ray from
        // the other.
        Assert.True(car.can_turn_right);
        Assert.Equal(2, w.Rays.Count);
        AssertRay(w.Rays[0], new Vector3(6.5f, 1f, 105f), back, 36f, CarsOrRider);
        AssertRay(w.Rays[1], new Vector3(6.5f, 1f, 69f), ahead, 36f, CarsOrRider);
        w.ClearRays();

        Assert.True(car.can_turn_left);
        Assert.Equal(2, w.Rays.Count);
        AssertRay(w.Rays[0], new Vector3(-8.5f, 1f, 105f), back, 36f, CarsOrRider);
        AssertRay(w.Rays[1], new Vector3(-8.5f, 1f, 69f), ahead, 36f, CarsOrRider);
        w.ClearRays();

        // Each ray is three car lengths longer than before, 36 + 3 * 5 = 51, and the mask leaves
        // out the rider, who blocks a turn but is no car to pass.
        Assert.False(car.is_car_right);
        Assert.Equal(2, w.Rays.Count);
        // Together z from 54 to 120.
        AssertRay(w.Rays[0], new Vector3(6.5f, 1f, 105f), back, 51f, Cars);
        AssertRay(w.Rays[1], new Vector3(6.5f, 1f, 69f), ahead, 51f, Cars);
        w.ClearRays();

        // The rays start half the collider width, 1.125, to either side of the lane centre at -1,
        // and reach seven car lengths, 7 * 5 = 35.
        Assert.Null(car.enemy_ahead_turning);
        Assert.Equal(2, w.Rays.Count);
        AssertRay(w.Rays[0], new Vector3(-2.125f, 1f, 100f), ahead, 35f, Cars);
        AssertRay(w.Rays[1], new Vector3(0.125f, 1f, 100f), ahead, 35f, Cars);
        w.ClearRays();

        Assert.Null(car.is_enemy_ahead);
        Assert.Equal(2, w.Rays.Count);
        AssertRay(w.Rays[0], new Vector3(-2.125f, 1f, 100f), ahead, 35f, Cars);
        AssertRay(w.Rays[1], new Vector3(0.125f, 1f, 100f), ahead, 35f, Cars);
        w.ClearRays();

        Assert.False(car.is_turning);
        _ = car.can_turn;
        Assert.Empty(w.Rays);
    }

    [Fact]
    public void Toward_the_road_edge_the_turn_and_right_queries_answer_false_without_a_ray()
    {
        var (w, template, right) = WorkedExample(lane: 2);
        Assert.False(right.can_turn_right);
        Assert.False(right.is_car_right);
        Assert.Empty(w.Rays);
        var left = w.PlaceCar(template, 0, 300f);
        Assert.False(left.can_turn_left);
        Assert.Empty(w.Rays);
    }

    [Theory]
    [InlineData(true, false, false)]  // the rider forbids the turn but is not a car on the right
    [InlineData(false, false, true)]  // a car does both
    public void Something_in_the_right_lane_window(bool rider, bool canTurnRight, bool carRight)
    {
        var (w, template, car) = WorkedExample();
        if (rider) w.MoveRider(new Vector3(6.5f, 0f, 90f));
        else w.PlaceCar(template, 2, 90f);
        Assert.Equal(canTurnRight, car.can_turn_right);
        Assert.Equal(carRight, car.is_car_right);
        Assert.True(car.can_turn_left);
    }

    /// <summary>
    /// Neighbours 0.1 inside and 0.1 outside each end of the wider window pin its reach, so a small
    /// change to a ray's origin or length fails a row.
    /// </summary>
    [Theory]
    // A neighbour of length 5 in the right lane, by its centre z; the windows are 69..105 and 54..120.
    [InlineData(60f, true, true)]     // inside the wider window only
    [InlineData(104f, false, true)]   // holds the probe point: found by the ray from behind it
    [InlineData(66.4f, true, true)]   // reaches 68.9
    [InlineData(71.4f, false, true)]  // reaches back to 68.9, holding the far origin: found by the other ray
    [InlineData(122.4f, true, true)]  // begins at 119.9, within three lengths ahead of the probe point
    [InlineData(122.6f, true, false)] // begins at 120.1
    [InlineData(51.6f, true, true)]   // ends at 54.1
    [InlineData(51.4f, true, false)]  // ends at 53.9
    public void The_windows_of_the_right_lane_queries_end_where_their_rays_end(float neighbourZ, bool canTurnRight, bool carRight)
    {
        var (w, template, car) = WorkedExample();
        w.PlaceCar(template, 2, neighbourZ);
        Assert.Equal(canTurnRight, car.can_turn_right);
        Assert.Equal(carRight, car.is_car_right);
    }

    /// <summary>
    /// The rays end at z = 135, so a car counts while its rear, 2.5 behind its centre, lies before
    /// that: a centre at 137.4 is seen and one at 137.6 is not.
    /// </summary>
    [Theory]
    [InlineData(100f + 35f + 2.5f - 0.1f, true)]
    [InlineData(100f + 35f + 2.5f + 0.1f, false)]
    [InlineData(108f, true)]
    public void A_car_ahead_is_seen_up_to_seven_lengths_in_front(float aheadZ, bool seen)
    {
        var (w, template, car) = WorkedExample();
        var other = w.PlaceCar(template, 1, aheadZ);
        Assert.Equal(seen ? other : null, car.enemy_ahead_turning);
    }

    [Fact]
    public void A_car_straddling_the_lane_line_is_found_by_the_second_ray_alone()
    {
        var (w, template, car) = WorkedExample();
        // At x = 1.25 the box spans 0 to 2.5, which misses the ray at -2.125 and meets the one at
        // 0.125.
        var other = w.PlaceCar(template, 1, 120f, x: 1.25f);
        Assert.Same(other, car.enemy_ahead_turning);
        Assert.Equal(2, w.Rays.Count);
        Assert.False(w.Rays[0].Hit);
        Assert.True(w.Rays[1].Hit);
    }

    [Fact]
    public void The_nearest_car_ahead_is_the_one_found_and_the_second_ray_is_spared_when_the_first_hits()
    {
        var (w, template, car) = WorkedExample();
        // The farther car is placed first, so an answer by order of creation would fail.
        w.PlaceCar(template, 1, 125f);
        var near = w.PlaceCar(template, 1, 110f);
        Assert.Same(near, car.enemy_ahead_turning);
        Assert.Single(w.Rays);
    }

    [Fact]
    public void During_a_lane_change_the_car_looks_along_the_lane_it_moves_into()
    {
        var (w, template, car) = WorkedExample();
        var inOldLane = w.PlaceCar(template, 1, 115f);
        var inNewLane = w.PlaceCar(template, 2, 120f);
        car.Pos = 2;
        car.state = EnemyStateEnum.turning_right;
        // The body is now at x = 0 while the lane index is already 2. The box in the old lane
        // reaches from -2.25 to 0.25 and is still in front of the body; the one in the new lane,
        // from 5.25 to 7.75, is not, so the two queries must differ.
        w.MoveCar(car, new Vector3(0f, 0f, 100f));
        Assert.Same(inNewLane, car.enemy_ahead_turning);
        Assert.Same(inOldLane, car.enemy_ahead);
    }

    [Fact]
    public void Can_turn_needs_the_lock_free_and_strictly_more_than_the_interval_since_the_last_turn()
    {
        var w = new TrafficWorld();
        Game.status = StatusEnum.Pause;
        // A step of 0.25 has no rounding in binary, so the clock stands at exactly 8 and a last
        // turn at 3 makes the elapsed time exactly 5, which must not be enough.
        w.Step(32, 0.25f);
        Assert.Equal(8f, w.Host.Time.Time);
        var car = w.PlaceCar(w.MakeTemplate(new Vector3(2.5f, 2f, 5f)), 1, 100f);
        w.ClearRays();
        car.MinTurnFrecuency = 5f;
        car.last_turn_at = 3f;
        Assert.False(car.can_turn);
        car.last_turn_at = 2.99f;
        Assert.True(car.can_turn);
        Enemy.enemyTurning = true;
        Assert.False(car.can_turn);
        // Even an interval long past does not help while the lock is held.
        car.last_turn_at = -1000f;
        Assert.False(car.can_turn);
        Assert.Empty(w.Rays);
    }

    [Fact]
    public void Every_car_template_holds_the_origins_of_its_own_forward_rays_and_never_sees_itself()
    {
        var w = new TrafficWorld();
        w.Begin(StatusEnum.Pause);
        Assert.True(w.Traffic.CarTemplates.Length >= 4);
        float z = 100f;
        foreach (var template in w.Traffic.CarTemplates)
        {
            Assert.Equal(TrafficSceneBuilder.CarLayer, template.GameObject.Layer);
            Assert.False(template.GameObject.ActiveInHierarchy);
            var car = w.PlaceCar(template, 1, z);
            var box = car.Collider!.Bounds;
            Assert.Same(car.GetComponent<BoxCollider>(), car.Collider);
            float half = car.ColliderWidth * 0.5f;
            // Both ray origins must lie inside the car's own box, as a ray ignores a box it starts
            // in; an origin outside could make the car report itself as the one ahead.
            Assert.True(box.Contains(new Vector3(-1f - half, 1f, z)), template.GameObject.Name);
            Assert.True(box.Contains(new Vector3(-1f + half, 1f, z)), template.GameObject.Name);
            Assert.Null(car.enemy_ahead_turning);
            Assert.Null(car.enemy_ahead);
            // Each template is placed at the same spot, so the car must be gone, which takes a
            // step, before the next one looks ahead.
            w.Host.Destroy(car.GameObject);
            w.Step();
        }
    }
}
