/*
 * Runs the engine's physics through a GameHost: ray casts, contact and trigger reports, the sweep
 * that catches fast movers, the motion of bodies, and the memory a step uses. Box builds an object
 * with a collider and a ReportLog, a test moves it through its Transform, host.Step works out what
 * it met, and Log reads back the names reported. Reports depend on how places change from one step
 * to the next, so contact tests usually take one step to fix the starting places, then move
 * something and step again. Tests that must act in the middle of a step hang a callback on
 * ReportLog.
 */
using System.Numerics;

namespace Lanesplit.Engine.Tests;

/// <summary>Writes down every physics report its object receives.</summary>
public sealed class ReportLog : Component
{
    public readonly List<string> Contacts = new();
    public readonly List<string> Triggers = new();
    /// <summary>
    /// Lets a test act from inside a report, for example to destroy or move the other object while
    /// the step is still handing out reports.
    /// </summary>
    public Action<Collider>? OnTrigger;
    public Action<Collision>? OnContact;

    protected override void OnCollisionEnter(Collision collision)
    {
        // The name is written down before the callback runs, so the entry exists even if the
        // callback destroys an object or switches it off.
        Contacts.Add(collision.GameObject.Name);
        OnContact?.Invoke(collision);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other.GameObject.Name);
        OnTrigger?.Invoke(other);
    }
}

public class PhysicsWorldTests
{
    /// <summary>
    /// Sixty of these steps make one second; the tests for fast movers use a third of a second
    /// instead.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// With the defaults this gives a solid box without a Rigidbody. Passing body gives a kinematic
    /// one that the test moves by hand, and only kinematic: false lets velocity and gravity move
    /// it.
    /// </summary>
    private static GameObject Box(GameHost host, string name, Vector3 position, Vector3 size, bool trigger = false,
        bool body = false, bool kinematic = true, int layer = 0)
    {
        var obj = new GameObject(host, name) { Layer = layer };
        obj.Transform.Position = position;
        if (body)
        {
            var rb = obj.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
            rb.UseGravity = !kinematic;
        }
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        obj.AddComponent<ReportLog>();
        return obj;
    }

    /// <summary>
    /// The object must carry a ReportLog, as those from Box do; otherwise this returns null despite
    /// the "!" and the caller fails on first use.
    /// </summary>
    private static ReportLog Log(GameObject obj) => obj.GetComponent<ReportLog>()!;

    [Theory]
    [InlineData(0f, 0f, 0f, true)]     // same place
    [InlineData(2f, 0f, 0f, true)]     // faces touching along x
    [InlineData(0f, 2f, 0f, true)]     // faces touching along y
    [InlineData(2f, 2f, 2f, true)]     // corners touching
    [InlineData(2.001f, 0f, 0f, false)]
    [InlineData(0f, 0f, -2.01f, false)]
    public void Boxes_overlap_when_they_share_any_point(float x, float y, float z, bool expected)
    {
        // Both boxes have size 2, so each reaches 1 from its centre and they touch at a distance
        // of exactly 2 along an axis. At 2.001 a gap of 0.001 is enough to part them.
        var a = new Bounds(Vector3.Zero, new Vector3(2f));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2f));
        Assert.Equal(expected, a.Intersects(b));
        // Asked the other way round as well, because the answer must not depend on which box is
        // the one asking.
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void A_box_colliders_world_box_follows_centre_scale_and_turn()
    {
        var host = new GameHost();
        var obj = new GameObject(host, "car");
        obj.Transform.Position = new Vector3(10f, 0f, 100f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(2.5f, 2f, 5f);
        // The width is scaled, 2.5 * 2 = 5, and the collider's own centre is added to the object's
        // position, which raises the box to y = 1.
        var b = box.Bounds;
        Assert.Equal(new Vector3(10f, 1f, 100f), b.Center);
        Assert.Equal(5f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Y, 3);
        Assert.Equal(5f, b.Size.Z, 3);

        // The scale goes back to one so that the turn alone explains the new size: with the
        // earlier scale, width and length would both be 5 and a swap would not show.
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        b = box.Bounds;
        // A quarter turn swaps the box's width and length.
        Assert.Equal(5f, b.Size.X, 3);
        Assert.Equal(2.5f, b.Size.Z, 3);
    }

    [Fact]
    public void A_ray_reports_the_nearest_collider_with_distance_and_point()
    {
        var host = new GameHost();
        Box(host, "near", new Vector3(0f, 0f, 20f), new Vector3(2f));
        Box(host, "far", new Vector3(0f, 0f, 40f), new Vector3(2f));
        Box(host, "aside", new Vector3(10f, 0f, 10f), new Vector3(2f));

        // The direction has length 5 on purpose. The distance must still be in world units, 20 - 1
        // = 19 to the near face; counted in lengths of the direction it would be 3.8.
        Assert.True(host.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 5f), out var hit, 100f, ~0));
        Assert.Equal("near", hit.Collider.GameObject.Name);
        Assert.Equal(19f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 19f), hit.Point);
        Assert.Same(hit.Collider.Transform, hit.Transform);

        // Coming from the other side the order flips: the far box's face at z = 41 is met after 19
        // units, the near one's at 21 only after 39.
        Assert.True(host.Physics.Raycast(new Vector3(0f, 0f, 60f), -Vector3.UnitZ, out hit, 100f, ~0));
        Assert.Equal("far", hit.Collider.GameObject.Name);
    }

    [Theory]
    [InlineData(18.9f, false)]  // stops short of the box
    [InlineData(19f, true)]     // just reaches its face
    [InlineData(500f, true)]
    public void A_ray_reaches_only_as_far_as_its_length(float length, bool expected)
    {
        var host = new GameHost();
        // The face towards the ray lies at 20 - 1 = 19, so a length of 19 still hits and 18.9 ends
        // 0.1 short.
        Box(host, "car", new Vector3(0f, 0f, 20f), new Vector3(2f));
        Assert.Equal(expected, host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, length, ~0));
    }

    [Fact]
    public void A_ray_that_points_away_or_passes_beside_misses()
    {
        var host = new GameHost();
        Box(host, "car", new Vector3(0f, 0f, 20f), new Vector3(2f));
        Assert.False(host.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, ~0));
        // The box reaches x = 1, so this ray passes half a unit beside it.
        Assert.False(host.Physics.Raycast(new Vector3(1.5f, 0f, 0f), Vector3.UnitZ, 100f, ~0));
        // A direction of zero length cannot be normalised; the cast must answer with a plain miss.
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, ~0));
    }

    [Theory]
    [InlineData(1 << 9, "car")]
    [InlineData(1 << 8, "rider")]
    [InlineData((1 << 8) | (1 << 9), "rider")]
    [InlineData(1 << 3, null)]
    [InlineData(0, null)]
    public void A_ray_sees_only_the_layers_of_its_mask(int mask, string? expected)
    {
        // Bit n of the mask stands for layer n. With both bits set the rider at z = 10 wins
        // because it is nearer, and a mask of 0 sees nothing.
        var host = new GameHost();
        Box(host, "rider", new Vector3(0f, 0f, 10f), new Vector3(2f), layer: 8);
        Box(host, "car", new Vector3(0f, 0f, 30f), new Vector3(2f), layer: 9);
        bool any = host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);
        Assert.Equal(expected is not null, any);
        if (expected is not null) Assert.Equal(expected, hit.Collider.GameObject.Name);
    }

    [Fact]
    public void A_ray_does_not_report_the_collider_it_starts_in()
    {
        var host = new GameHost();
        Box(host, "self", Vector3.Zero, new Vector3(2.5f, 2f, 5f));
        // The near face lies at 12 - 1 = 11, exactly where the second ray below starts. That ray
        // runs back 5 units to z = 6, short of the first box's face at 2.5, so it has nothing else
        // to hit.
        Box(host, "ahead", new Vector3(0f, 0f, 12f), new Vector3(2f));
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, ~0));
        Assert.Equal("ahead", hit.Collider.GameObject.Name);
        // Starting on the surface counts as inside.
        Assert.False(host.Physics.Raycast(new Vector3(0f, 0f, 11f), -Vector3.UnitZ, 5f, ~0));
    }

    [Fact]
    public void Rays_see_triggers_unless_told_not_to()
    {
        var host = new GameHost();
        Box(host, "coin", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 0.5f), trigger: true);
        Box(host, "car", new Vector3(0f, 0f, 30f), new Vector3(2f));
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ~0));
        Assert.Equal("coin", hit.Collider.GameObject.Name);
        // The setting belongs to this host's physics and is on by default, as the first cast
        // shows; switched off, the same ray passes through the coin to the car behind it.
        host.Physics.QueriesHitTriggers = false;
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~0));
        Assert.Equal("car", hit.Collider.GameObject.Name);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void Colliders_out_of_play_are_neither_hit_by_rays_nor_reported(string how)
    {
        var host = new GameHost();
        var rider = Box(host, "rider", new Vector3(0f, 0f, 0f), new Vector3(2f), body: true);
        var car = Box(host, "car", new Vector3(0f, 0f, 10f), new Vector3(2f));
        // Fetched while the car is still in play, so the last check reads the same log in all
        // three cases.
        var carLog = Log(car);
        switch (how)
        {
            case "disabled": car.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "inactive": car.SetActive(false); break;
            // Destroy takes effect by the end of a frame, so the step below has to run before the
            // car counts as gone.
            default: host.Destroy(car); break;
        }
        host.Step(Dt);
        Assert.False(host.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit, 100f, ~0) && hit.Collider.GameObject == car);
        // Puts the rider exactly where the car stands, an overlap that would be reported if the
        // car's collider still took part.
        rider.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step(Dt);
        Assert.Empty(Log(rider).Contacts);
        Assert.Empty(carLog.Contacts);
    }

    [Fact]
    public void A_contact_is_reported_once_on_both_sides_and_again_only_after_separating()
    {
        var host = new GameHost();
        var rider = Box(host, "rider", Vector3.Zero, new Vector3(1f, 1.5f, 2f), body: true);
        // The car's back face is at 10 - 2.5 = 7.5 and the rider reaches 1 ahead of its centre, so
        // they first touch with the rider at 6.5.
        var car = Box(host, "car", new Vector3(0f, 0f, 10f), new Vector3(2.5f, 2f, 5f));
        host.Step(Dt);
        Assert.Empty(Log(rider).Contacts);

        rider.Transform.Position = new Vector3(0f, 0f, 6.5f); // touching the car's back face exactly
        host.Step(Dt);
        Assert.Equal(new[] { "car" }, Log(rider).Contacts);
        Assert.Equal(new[] { "rider" }, Log(car).Contacts);

        // Five moves of 0.2 take the rider from 6.5 to 7.5. The pair overlaps at each step, so it
        // counts as one lasting contact and gives no new report.
        for (int i = 0; i < 5; i++)
        {
            rider.Transform.Position += new Vector3(0f, 0f, 0.2f); // stays inside
            host.Step(Dt);
        }
        Assert.Single(Log(rider).Contacts);
        Assert.Single(Log(car).Contacts);

        rider.Transform.Position = new Vector3(10f, 0f, 8f);
        // This step lets the engine see the pair apart: the centres are 10 apart in x while the
        // half widths add up to only 1.75. Without it the contact would never have ended, and
        // coming back would not count as a new one.
        host.Step(Dt);
        rider.Transform.Position = new Vector3(0.5f, 0f, 8f);
        host.Step(Dt);
        Assert.Equal(2, Log(rider).Contacts.Count);
        Assert.Equal(2, Log(car).Contacts.Count);
    }

    [Fact]
    public void Colliders_without_a_body_are_not_reported()
    {
        var host = new GameHost();
        var a = Box(host, "car1", Vector3.Zero, new Vector3(2f));
        var b = Box(host, "car2", new Vector3(0.5f, 0f, 0f), new Vector3(2f));
        var coin = Box(host, "coin", new Vector3(0f, 0f, 0.5f), new Vector3(2f), trigger: true);
        // The three boxes overlap one another, but none has a Rigidbody on it or above it, and a
        // pair needs at least one to be reported.
        host.Step(Dt);
        Assert.Empty(Log(a).Contacts);
        Assert.Empty(Log(b).Contacts);
        Assert.Empty(Log(coin).Triggers);
        Assert.Empty(Log(a).Triggers);
    }

    [Fact]
    public void A_trigger_entry_is_reported_to_the_trigger_and_to_the_collider_entering_it()
    {
        var host = new GameHost();
        var rider = Box(host, "rider", Vector3.Zero, new Vector3(1f, 1.5f, 2f), body: true);
        var coin = Box(host, "coin", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.5f), trigger: true);
        host.Step(Dt);
        // The rider's front comes to 4 + 1 = 5, past the coin's near face at 4.75. The second step
        // after it shows that staying inside gives no further entry.
        rider.Transform.Position = new Vector3(0f, 0f, 4f);
        host.Step(Dt);
        host.Step(Dt);
        Assert.Equal(new[] { "rider" }, Log(coin).Triggers);
        Assert.Equal(new[] { "coin" }, Log(rider).Triggers);
        // A pair with a trigger in it goes to the trigger reports alone, on both sides.
        Assert.Empty(Log(rider).Contacts);
        Assert.Empty(Log(coin).Contacts);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_above_it()
    {
        var host = new GameHost();
        var rider = new GameObject(host, "rider");
        // The body sits on the parent and the collider on the child, so the engine has to look up
        // the tree from the part to find the body it belongs to.
        rider.AddComponent<Rigidbody>().IsKinematic = true;
        rider.AddComponent<ReportLog>();
        var part = new GameObject(host, "part");
        part.Transform.SetParent(rider.Transform, false);
        part.AddComponent<BoxCollider>();
        part.AddComponent<ReportLog>();
        var car = Box(host, "car", new Vector3(0f, 0f, 10f), new Vector3(2f));
        host.Step(Dt);
        // This puts the part's centre at z = 9.5, inside the car's span of 9 to 11, so the contact
        // does not hang on the default size of the part's collider.
        rider.Transform.Position = new Vector3(0f, 0f, 9.5f);
        host.Step(Dt);
        Assert.Equal(new[] { "car" }, Log(rider).Contacts);
        Assert.Equal(new[] { "car" }, Log(part).Contacts);
        // The car is told the object that holds the collider, not the one that holds the body.
        Assert.Equal(new[] { "part" }, Log(car).Contacts);
    }

    public static IEnumerable<object[]> FastCrossings()
    {
        // name, target size, trigger, target speed along z
        yield return new object[] { "coin", new Vector3(2f, 2f, 0.5f), true, 0f };
        yield return new object[] { "loop", new Vector3(40f, 20f, 1f), true, 0f };
        yield return new object[] { "car", new Vector3(2.5f, 2f, 5f), false, 0f };
        yield return new object[] { "oncoming car", new Vector3(2.5f, 2f, 5f), false, -250f };
    }

    [Theory]
    [MemberData(nameof(FastCrossings))]
    public void A_rider_at_300_per_second_on_third_of_a_second_frames_never_passes_through_unseen(
        string name, Vector3 size, bool trigger, float targetSpeed)
    {
        // At 300 units per second the rider jumps 100 units a frame, far more than the depth of
        // the targets, so a check of end places alone would miss them.
        const float dt = 1f / 3f;
        var host = new GameHost();
        var rider = Box(host, "rider", new Vector3(0f, 0.75f, 0f), new Vector3(1f, 1.5f, 2f), body: true);
        // The target is placed so that no step ever ends with the two overlapping: the rider stops at z = 200 and 300
        // around a still target at 250, and an oncoming car is 33 units ahead after one stop and 150 behind after the next.
        float targetZ = targetSpeed == 0f ? 250f : 400f;
        var target = Box(host, name, new Vector3(0f, 1f, targetZ), size, trigger: trigger);
        for (int frame = 0; frame < 6; frame++)
        {
            // Stepping before the move records the starting places first; each later step then
            // sweeps the move made at the end of the round before it.
            host.Step(dt);
            rider.Transform.Position += new Vector3(0f, 0f, 300f * dt);
            target.Transform.Position += new Vector3(0f, 0f, targetSpeed * dt);
        }
        // The last move in the loop has not been looked at yet, so one more step is needed to
        // sweep it.
        host.Step(dt);
        var seen = trigger ? Log(rider).Triggers : Log(rider).Contacts;
        Assert.Equal(new[] { name }, seen);
        Assert.Single(trigger ? Log(target).Triggers : Log(target).Contacts);
    }

    [Fact]
    public void A_free_body_moving_past_a_box_in_one_step_is_caught_by_the_sweep()
    {
        var host = new GameHost();
        // Without gravity the ball flies straight along z and cannot drop below the wall on the
        // way.
        host.Physics.Gravity = Vector3.Zero;
        var ball = Box(host, "ball", Vector3.Zero, new Vector3(0.5f), body: true, kinematic: false);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 300f);
        var wall = Box(host, "wall", new Vector3(0f, 0f, 50f), new Vector3(4f, 4f, 0.2f));
        host.Step(1f / 3f);
        // 300 * 1/3 = 100, well beyond the wall at 50: the contact is reported, but it does not
        // stop the body. Here the step itself makes the move, so the sweep must cover it within
        // the same step.
        Assert.Equal(100f, ball.Transform.Position.Z, 3);
        Assert.Equal(new[] { "wall" }, Log(ball).Contacts);
    }

    [Fact]
    public void Boxes_that_pass_beside_each_other_are_not_reported()
    {
        var host = new GameHost();
        // In x the rider spans -1.5 to -0.5 and the car 5.25 to 7.75. They swap places along z in
        // one step, so a sweep that looked at z alone would report them wrongly.
        var rider = Box(host, "rider", new Vector3(-1f, 0f, 0f), new Vector3(1f, 1.5f, 2f), body: true);
        var car = Box(host, "car", new Vector3(6.5f, 0f, 60f), new Vector3(2.5f, 2f, 5f));
        host.Step(1f / 3f);
        rider.Transform.Position = new Vector3(-1f, 0f, 100f);
        car.Transform.Position = new Vector3(6.5f, 0f, -20f);
        host.Step(1f / 3f);
        Assert.Empty(Log(rider).Contacts);
    }

    [Fact]
    public void Free_bodies_fall_under_gravity_and_move_by_their_velocity_while_kinematic_ones_stay()
    {
        var host = new GameHost();
        var free = new GameObject(host, "pelvis");
        var rb = free.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(0f, 1f, 50f);
        var still = new GameObject(host, "rider");
        var kin = still.AddComponent<Rigidbody>();
        kin.IsKinematic = true;
        // Given a velocity on purpose, to show that a kinematic body ignores it and stays where
        // its Transform was put.
        kin.Velocity = new Vector3(0f, 0f, 10f);
        var floating = new GameObject(host, "moto");
        var noGravity = floating.AddComponent<Rigidbody>();
        noGravity.UseGravity = false;
        noGravity.Velocity = new Vector3(0f, 0f, 40f);

        for (int i = 0; i < 60; i++) host.Step(Dt);

        // Velocity is updated before the move, step by step (semi-implicit Euler).
        float expectedY = 0f, vy = 1f;
        // Repeats the engine's order of work to get the expected height, about -3.987. The
        // textbook formula 1 - 9.81 / 2 gives -3.905, too far off for a check to three decimals.
        for (int i = 0; i < 60; i++) { vy += -9.81f * Dt; expectedY += vy * Dt; }
        Assert.Equal(expectedY, free.Transform.Position.Y, 3);
        Assert.Equal(50f, free.Transform.Position.Z, 2);
        Assert.Equal(1f - 9.81f, rb.Velocity.Y, 3);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        // The place is the sum of sixty rounded float moves, so it is compared within a small
        // distance instead of exactly.
        Assert.Equal(new Vector3(0f, 0f, 40f), floating.Transform.Position, new ApproxVector(1e-3f));
    }

    [Fact]
    public void A_free_body_spins_by_its_angular_velocity()
    {
        var host = new GameHost();
        var obj = new GameObject(host, "moto");
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Angular velocity is in degrees per second: 30 steps of 1/60 s make half a second and so
        // a turn of 45 degrees.
        rb.AngularVelocity = new Vector3(0f, 90f, 0f);
        for (int i = 0; i < 30; i++) host.Step(Dt);
        Assert.Equal(45f, obj.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_collider_destroyed_in_a_report_stays_until_the_end_of_the_frame_and_the_other_reports_still_come()
    {
        var host = new GameHost();
        var rider = Box(host, "rider", Vector3.Zero, new Vector3(1f, 1.5f, 2f), body: true);
        var coin1 = Box(host, "coin1", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.5f), trigger: true);
        var coin2 = Box(host, "coin2", new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 0.5f), trigger: true);
        bool stillThere = true;
        Log(rider).OnTrigger = other =>
        {
            host.Destroy(other.GameObject);
            // Gathered with &= so that an early destruction in either of the two reports makes the
            // final check fail.
            stillThere &= !other.GameObject.IsDestroyed && !other.IsDestroyed;
        };
        host.Step(Dt);
        // The rider now spans z = 4.5 to 6.5, which holds both coins (4.75 to 5.25 and 5.75 to
        // 6.25), so both reports fall in one step and the first coin's destruction must not cost
        // the second its report.
        rider.Transform.Position = new Vector3(0f, 0f, 5.5f);
        host.Step(Dt);
        Assert.True(stillThere);
        Assert.Equal(new[] { "coin1", "coin2" }, Log(rider).Triggers);
        Assert.True(coin1.IsDestroyed);
        Assert.True(coin2.IsDestroyed);
        // Only the rider's collider is left: by the end of the step the destroyed coins have been
        // taken out of the physics list as well.
        Assert.Single(host.Physics.Colliders);
        host.Step(Dt);
        Assert.Equal(2, Log(rider).Triggers.Count);
    }

    [Fact]
    public void A_collider_switched_off_by_a_report_gets_no_more_reports_in_that_step()
    {
        var host = new GameHost();
        var rider = Box(host, "rider", Vector3.Zero, new Vector3(1f, 1.5f, 2f), body: true);
        Box(host, "car", new Vector3(0f, 0f, 10f), new Vector3(2.5f, 2f, 5f));
        // Coin and car share a centre, so the rider meets both in the same step. The test relies
        // on the car being reported first, since that report switches the rider's collider off.
        var coin = Box(host, "coin", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 0.5f), trigger: true);
        Log(rider).OnContact = _ => rider.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(Dt);
        rider.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Step(Dt);
        Assert.Equal(new[] { "car" }, Log(rider).Contacts);
        Assert.Empty(Log(rider).Triggers);
        Assert.Empty(Log(coin).Triggers);
    }

    [Fact]
    public void An_object_moved_back_inside_a_report_is_not_swept_across_the_way_back()
    {
        var host = new GameHost();
        var rider = Box(host, "rider", new Vector3(0f, 0f, 990f), new Vector3(1f, 1.5f, 2f), body: true);
        var loop = Box(host, "loop", new Vector3(0f, 0f, 1000f), new Vector3(40f, 20f, 1f), trigger: true);
        var coin = Box(host, "coin", new Vector3(0f, 0f, 500f), new Vector3(2f, 2f, 0.5f), trigger: true);
        // Sends whatever enters the loop back by 1000 units while the step is still running, so
        // the rider ends at 1002 - 1000 = 2.
        Log(loop).OnTrigger = other => other.Transform.Position -= new Vector3(0f, 0f, 1000f);
        host.Step(Dt);
        rider.Transform.Position = new Vector3(0f, 0f, 1002f);
        host.Step(Dt);
        Assert.Equal(2f, rider.Transform.Position.Z, 3);
        // A small move from 2 to 3. If the sweep still began at 1002, it would run back through
        // the loop and the coin at 500 and report them.
        rider.Transform.Position += new Vector3(0f, 0f, 1f);
        host.Step(Dt);
        Assert.Equal(new[] { "loop" }, Log(rider).Triggers);
        Assert.Empty(Log(coin).Triggers);
    }

    [Fact]
    public void A_reset_sweep_lets_an_object_jump_without_meeting_what_lay_between()
    {
        var host = new GameHost();
        var rider = Box(host, "rider", new Vector3(0f, 0f, 700f), new Vector3(1f, 1.5f, 2f), body: true);
        Box(host, "car", new Vector3(0f, 0f, 300f), new Vector3(2.5f, 2f, 5f));
        host.Step(Dt);
        rider.Transform.Position = Vector3.Zero;
        // Called after the move and before the step, so that the next sweep begins at the new
        // place; otherwise the path from 700 to 0 would cross the car at 300.
        host.Physics.ResetSweep(rider);
        host.Step(Dt);
        Assert.Empty(Log(rider).Contacts);

        // Without the reset the same jump is swept and meets the car.
        rider.Transform.Position = new Vector3(0f, 0f, 700f);
        host.Step(Dt);
        Assert.Single(Log(rider).Contacts);
    }

    [Fact]
    public void A_new_copy_starts_its_sweep_where_it_is_placed()
    {
        var host = new GameHost();
        var template = Box(host, "coin", new Vector3(0f, 0f, 5000f), new Vector3(2f, 2f, 0.5f), trigger: true);
        template.SetActive(false);
        var rider = Box(host, "rider", new Vector3(0f, 0f, 100f), new Vector3(1f, 1.5f, 2f), body: true);
        host.Step(Dt);
        // The copy appears at 200 with the rider at 100. A sweep that began at the origin would
        // run through the rider and report an entry on the next step.
        var copy = host.Instantiate(template, new Vector3(0f, 0f, 200f), Quaternion.Identity);
        copy.SetActive(true);
        host.Step(Dt);
        Assert.Empty(Log(rider).Triggers);
        // The path from 100 to 250 crosses the coin at 200, which shows that the copy takes part
        // in physics and that the silence before was not for want of a collider.
        rider.Transform.Position = new Vector3(0f, 0f, 250f);
        host.Step(Dt);
        Assert.Equal(new[] { "coin" }, Log(rider).Triggers);
    }

    [Fact]
    public void The_steady_step_allocates_nothing()
    {
        var host = new GameHost();
        var rider = Box(host, "rider", Vector3.Zero, new Vector3(1f, 1.5f, 2f), body: true);
        // Three lanes at x = -8.5, -1 and 6.5, with the cars 30 apart from z = 20 on.
        for (int i = 0; i < 25; i++) Box(host, "car" + i, new Vector3(i % 3 * 7.5f - 8.5f, 1f, 20f + i * 30f), new Vector3(2.5f, 2f, 5f));
        var falling = new GameObject(host, "pelvis");
        falling.AddComponent<Rigidbody>();
        // Warm-up steps let lists grow to their size and first-call costs pass before the counting
        // starts.
        for (int i = 0; i < 10; i++) host.Step(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Moves the rider 5 units sideways in total, at z = 0 and clear of the nearest car's
            // face at 17.5. No contact arises, so ReportLog's own lists do not add to the count.
            rider.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.Step(Dt);
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
    }

    /// <summary>
    /// Treats two vectors as equal when they lie no further apart than the tolerance.
    /// </summary>
    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
