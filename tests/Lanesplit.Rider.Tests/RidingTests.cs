/*
 * Drives the rider scene one frame at a time and checks speed, steering, score, loop point and
 * motorbike choice against worked-out numbers. Each test builds its own RiderWorld, which sets the
 * status to Play, and usually calls Select, which broadcasts the choice and already rides one
 * frame. From there a test sets tilt, the speed button or a position, runs a counted number of
 * frames and reads the result from the player and the static game state. Broadcasts take effect at
 * once, so several tests assert straight after one without stepping a frame.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Rider.Tests;

/// <summary>
/// The status, the preferences, the Hermes listeners and the enemy speeds are static, so these
/// tests must not run in parallel with others that touch them. xUnit runs the classes of one
/// collection one after another.
/// </summary>
[Collection("GameState")]
public class RidingTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_rider_has_no_motorbike_until_one_is_chosen_and_templates_are_never_found()
    {
        // No Select here: the status is Play and ten frames pass, yet without a motorbike the
        // rider stays at the start and scores nothing. The motorbike and coin templates exist in
        // Parts, so the two null searches prove that a search passes over templates.
        var w = new RiderWorld();
        w.Host.Run(10);
        Assert.Equal(0, w.MotoInstances());
        Assert.Equal(new Vector3(-1f, 0f, 0f), w.Position);
        Assert.Equal(0, GamePrefs.Score);
        Assert.Same(w.Player, w.Host.FindObjectOfType<Player>());
        Assert.Null(w.Host.FindObjectOfType<Moto>());
        Assert.Null(w.Host.FindObjectOfType<Coin>());
        Assert.Same(w.Parts.LoopPoint, w.Host.FindObjectOfType<LoopPoint>());
        Assert.Equal(3, Hermes.Count());
    }

    [Fact]
    public void A_fresh_run_starts_at_the_start_position_at_the_lower_speed_with_a_centred_steering()
    {
        // Thirty tilted frames build up a steering value and the position is moved off on all
        // three axes, so every value checked below has something to be reset from. No frame runs
        // after the broadcast, so its handler alone must do the reset.
        var w = new RiderWorld();
        w.Host.SetTilt(0.3f);
        w.Host.Run(30);
        w.Player.Transform.Position = new Vector3(5f, 2f, 300f);
        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        Assert.Equal(w.Player.startPosition, w.Position);
        Assert.Equal(50f, w.Player.Speed);
        Assert.Equal(0, w.Player.SpeedUpStage);
        Assert.Equal(0f, w.Player.SteeringValue);
        Assert.False(w.Player.HasHit);
        Assert.True(w.Player.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Holding_the_speed_button_reaches_150_after_a_second_and_a_quarter_and_letting_go_falls_back_to_50()
    {
        // The climb from 50 to 150 takes 1.25 s, which is 75 frames at 60 a second: after 74 the
        // limit is not yet reached, after one more it is. The further 60 frames check that the
        // speed stops exactly at the limit, and the way down mirrors this.
        var w = new RiderWorld();
        w.Select();
        Assert.Equal(50f, w.Player.Speed);
        w.Player.SpeedPressed = true;
        w.Host.Run(74);
        Assert.True(w.Player.Speed < 150f);
        w.Host.Run(1);
        Assert.Equal(150f, w.Player.Speed, 3);
        w.Host.Run(60);
        Assert.Equal(150f, w.Player.Speed);
        w.Player.SpeedPressed = false;
        w.Host.Run(74);
        Assert.True(w.Player.Speed > 50f);
        w.Host.Run(1);
        Assert.Equal(50f, w.Player.Speed, 3);
        w.Host.Run(60);
        Assert.Equal(50f, w.Player.Speed);
    }

    [Fact]
    public void A_speed_up_stage_lifts_both_ranges_and_the_sixth_call_does_nothing()
    {
        // Each stage adds 20 to the rider's 50 to 150 range and to the cars' range, which is 70 to
        // 100 after the first. Five stages therefore give 50 + 5 * 20 = 150 and 150 + 5 * 20 =
        // 250.
        var w = new RiderWorld();
        w.Select();
        w.Player.SpeedUp();
        Assert.Equal(70f, w.Player.MinSpeedLimit);
        Assert.Equal(170f, w.Player.MaxSpeedLimit);
        Assert.Equal(70f, Enemy.minSpeed);
        Assert.Equal(100f, Enemy.maxSpeed);
        // The speed is still 50 while the lower limit is already 70, so the factor is negative
        // until the next frame lifts the speed to the new limit.
        Assert.True(w.Player.SpeedFactor < 0f);
        w.Host.Step(Dt);
        Assert.Equal(70f, w.Player.Speed);

        for (int i = 0; i < 4; i++) w.Player.SpeedUp();
        Assert.Equal(5, w.Player.SpeedUpStage);
        Assert.Equal(150f, w.Player.MinSpeedLimit);
        Assert.Equal(250f, w.Player.MaxSpeedLimit);
        Assert.Equal(150f, Enemy.minSpeed);
        Assert.Equal(180f, Enemy.maxSpeed);

        w.Player.SpeedUp();
        Assert.Equal(5, w.Player.SpeedUpStage);
        Assert.Equal(150f, w.Player.MinSpeedLimit);
        Assert.Equal(250f, w.Player.MaxSpeedLimit);
        Assert.Equal(150f, Enemy.minSpeed);
        Assert.Equal(180f, Enemy.maxSpeed);

        // A new run starts again from the motorbike's own limits.
        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        Assert.Equal(50f, w.Player.MinSpeedLimit);
        Assert.Equal(150f, w.Player.MaxSpeedLimit);
        Assert.Equal(0, w.Player.SpeedUpStage);
    }

    [Theory]
    [InlineData(-12.4f, -0.3f, -11f)]
    [InlineData(9.3f, 0.3f, 9f)]
    [InlineData(-12.4f, 0f, -11f)]
    public void The_rider_is_held_between_the_road_edges_and_faces_straight_along_the_road_there(float x, float tilt, float expected)
    {
        // The steering settles for thirty frames first, so in the tilted cases the rider has a
        // heading that the edge must straighten. The case with zero tilt shows that a rider
        // outside -11 to 9 is pulled back even without steering.
        var w = new RiderWorld();
        w.Select();
        w.Host.SetTilt(tilt);
        w.Host.Run(30);
        w.Player.Transform.Position = new Vector3(x, 0f, 100f);
        w.Host.Step(Dt);
        Assert.Equal(expected, w.Position.X);
        Assert.Equal(0f, w.Player.Transform.EulerAngles.Y);
        Assert.Equal(0f, w.Position.Y);
    }

    [Fact]
    public void Tilting_right_turns_the_rider_toward_plus_x_and_leans_the_motorbike_into_the_turn()
    {
        // A tilt of 1 is cut to 0.3, and after 180 frames the smoothed steering has all but
        // reached it. The heading is then 5 * 0.3 = 1.5 degrees. The lean is the same angle the
        // other way, read as 358.5 because the angle comes back as a positive one.
        var w = new RiderWorld();
        w.Select();
        w.Host.SetTilt(1f);
        w.Host.Run(180);
        Assert.Equal(0.3f, w.Player.SteeringValue, 3);
        Assert.Equal(1.5f, w.Player.Transform.EulerAngles.Y, 2);
        Assert.True(w.Position.X > -1f);
        var moto = w.Player.CurrentMoto!;
        Assert.Equal(360f - 1.5f, moto.Transform.EulerAngles.Z, 2);
        // The top of the motorbike tips toward +x.
        Assert.True(moto.Transform.Up.X > 0f);
    }

    [Theory]
    [InlineData(StatusEnum.Play)]
    [InlineData(StatusEnum.Pause)]
    [InlineData(StatusEnum.Market)]
    [InlineData(StatusEnum.End)]
    [InlineData(StatusEnum.None)]
    public void The_steering_follows_the_tilt_in_every_status_but_only_play_moves_the_rider(StatusEnum status)
    {
        // The status is changed after Select, so a motorbike is present in every case and only the
        // status can hold the rider still.
        var w = new RiderWorld();
        w.Select();
        Game.status = status;
        var before = w.Position;
        int score = GamePrefs.Score;
        w.Host.SetTilt(-0.2f);
        w.Host.Run(6);
        // Each frame covers 5/60 of the way to the reading.
        float expected = -0.2f * (1f - MathF.Pow(1f - 5f / 60f, 6));
        // Six frames leave (11/12)^6, about 0.593, of the gap, so the steering stands near -0.2 *
        // 0.407 = -0.081.
        Assert.Equal(expected, w.Player.SteeringValue, 4);
        if (status == StatusEnum.Play)
        {
            Assert.True(w.Position.Z > before.Z);
            Assert.True(AudioManager.MotorSource!.IsPlaying);
        }
        else
        {
            Assert.Equal(before, w.Position);
            Assert.Equal(score, GamePrefs.Score);
        }
    }

    [Fact]
    public void A_long_frame_jumps_the_steering_straight_to_the_clamped_reading()
    {
        var w = new RiderWorld();
        w.Host.SetTilt(0.9f);
        // The share covered in a frame is 5 * dt, here 1.25. It has to be capped at 1, or the
        // steering would shoot past the reading of 0.3.
        w.Host.Step(0.25f);
        Assert.Equal(0.3f, w.Player.SteeringValue);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_score_is_the_whole_distance_ridden_whatever_the_frame_rate(int fps)
    {
        var w = new RiderWorld();
        float dt = 1f / fps;
        float z0 = w.Position.Z;
        w.Select(MotoEnum.Harley, dt);
        // Select has already ridden one frame, so one fewer here makes exactly two seconds.
        w.Host.Run(2 * fps - 1, dt);
        // Two seconds at 50: frame by frame a whole unit is never reached at 60 or 144 frames a second.
        Assert.Equal(100f, w.Position.Z - z0, 2);
        Assert.Equal(100, GamePrefs.Score);

        w.Player.SpeedPressed = true;
        w.Host.Run(3 * fps, dt);
        // The small allowance keeps a float sum that lands just under a whole unit from being
        // floored one too low.
        Assert.Equal((int)MathF.Floor(w.Position.Z - z0 + 1e-3f), GamePrefs.Score);
        // Three more seconds at 50 would add only 150, so passing 300 shows that the faster riding
        // is counted too.
        Assert.True(GamePrefs.Score > 100 + 300);
    }

    [Fact]
    public void The_score_is_written_without_flushing()
    {
        // The score can be read back through GamePrefs while the store still has no key for it, so
        // riding does not cause a store write every frame. The motorbike choice, in contrast, is
        // found in the store right after it is made.
        var w = new RiderWorld();
        w.Select();
        w.Host.Run(60);
        Assert.True(GamePrefs.Score > 0);
        Assert.False(w.Store.HasKey("score"));
    }

    [Fact]
    public void A_fresh_run_drops_the_uncounted_fraction_and_a_continued_run_keeps_it()
    {
        var w = new RiderWorld();
        // 50 units a second at 40 frames a second: 1.25 a frame, so a frame leaves a quarter uncounted.
        w.Select(MotoEnum.Harley, 1f / 40f);
        // Select rode a frame and scored, so the count is set back to make the sums below start at
        // zero.
        GamePrefs.Score = 0;
        w.Host.Step(1f / 40f);
        Assert.Equal(1, GamePrefs.Score);
        Hermes.Broadcast<bool>(HermesEvent.StartGame, true);
        // Three frames ride 3.75. Had the continued run dropped the fraction, only 3 whole units
        // would be added and the score would be 4.
        w.Host.Run(3, 1f / 40f);
        Assert.Equal(5, GamePrefs.Score);          // 0.25 kept + 3.75 ridden

        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        GamePrefs.Score = 0;
        // Five frames have covered 6.25 by now, leaving a quarter over. If it were carried along,
        // 0.25 + 3.75 would count as 4 instead of 3.
        w.Host.Run(3, 1f / 40f);
        Assert.Equal(3, GamePrefs.Score);          // 3.75 ridden, the old quarter forgotten
    }

    [Fact]
    public void Continuing_after_a_crash_keeps_the_place_along_the_road_and_logs_it()
    {
        var w = new RiderWorld();
        w.Select();
        w.Player.SpeedPressed = true;
        w.Player.SpeedUp();
        w.Host.Run(60);
        // Only z survives a continued run: x and y go back to the start, and the speed-up stage is
        // lost along with its raised limits. The button state is left alone, since the player may
        // still be holding it.
        w.Player.Transform.Position = new Vector3(6f, 1f, 300f);
        Hermes.Broadcast<bool>(HermesEvent.StartGame, true);
        Assert.Equal(new Vector3(-1f, 0f, 300f), w.Position);
        Assert.Equal("300", w.Host.Log.Lines[^1]);
        Assert.Equal(50f, w.Player.Speed);
        Assert.Equal(50f, w.Player.MinSpeedLimit);
        Assert.Equal(150f, w.Player.MaxSpeedLimit);
        Assert.Equal(0, w.Player.SpeedUpStage);
        Assert.True(w.Player.SpeedPressed);
    }

    [Fact]
    public void The_loop_event_moves_the_rider_back_and_changes_nothing_else()
    {
        var w = new RiderWorld();
        w.Select();
        w.Host.SetTilt(0.3f);
        w.Host.Run(30);
        // The position is 12 past a loop of 1000, so the rider must land at 12 and not at 0;
        // snapping to the start would lose the overshoot. No frame is stepped, so heading and
        // speed can be compared exactly.
        w.Player.Transform.Position = new Vector3(-3f, 0f, 1012f);
        var heading = w.Player.Transform.EulerAngles;
        float speed = w.Player.Speed;
        Hermes.Broadcast<float>(HermesEvent.LoopPointReached, 1000f);
        Assert.Equal(new Vector3(-3f, 0f, 12f), w.Position);
        Assert.Equal(heading, w.Player.Transform.EulerAngles);
        Assert.Equal(speed, w.Player.Speed);
    }

    [Theory]
    [InlineData(StatusEnum.Pause)]
    [InlineData(StatusEnum.End)]
    [InlineData(StatusEnum.Play)]
    public void The_loop_point_sends_the_rider_back_by_its_distance_from_the_start_in_any_status(StatusEnum status)
    {
        var w = new RiderWorld();
        w.Select();
        // With the point moved to 500 and the start at z = 0, a rider at 502 goes back by 500 and
        // lands at 2. In Play the same frame also rides 50 / 60, giving about 2.83.
        w.Parts.LoopPoint.Transform.Position = new Vector3(-1f, 0f, 500f);
        Game.status = status;
        w.Player.Transform.Position = new Vector3(-1f, 0f, 502f);
        w.Host.Physics.ResetSweep(w.Player.GameObject);
        w.Host.Step(Dt);
        float ridden = status == StatusEnum.Play ? w.Player.Speed * Dt : 0f;
        Assert.Equal(2f + ridden, w.Position.Z, 3);
    }

    [Fact]
    public void The_loop_point_ignores_everything_but_the_rider()
    {
        var w = new RiderWorld();
        w.Select();
        float moved = 0f;
        // Adds up the distance of every loop broadcast, so a single one set off by the car would
        // make the sum differ from zero.
        Hermes.AddListener<float>(HermesEvent.LoopPointReached, d => moved += d);
        var car = new GameObject(w.Host, "car") { Layer = 9 };
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 5f);
        car.Transform.Position = new Vector3(6.5f, 1f, 990f);
        w.Host.Step(Dt);
        car.Transform.Position = new Vector3(6.5f, 1f, 1010f);
        w.Host.Step(Dt);
        Assert.Equal(0f, moved);
    }

    [Fact]
    public void At_full_speed_on_the_longest_frames_the_rider_never_rides_past_the_loop_point()
    {
        var w = new RiderWorld();
        // A third of a second per frame makes the largest steps: at a top speed of 250, for
        // example, one frame would cover over 83 units. The risk is that such a step jumps over
        // the loop point without touching it.
        const float dt = 1f / 3f;
        w.Select(MotoEnum.Race, dt);
        w.Player.SpeedPressed = true;
        for (int i = 0; i < 5; i++) w.Player.SpeedUp();
        float maxZ = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Host.Step(dt);
            maxZ = MathF.Max(maxZ, w.Position.Z);
        }
        var race = w.Parts.Motos[(int)MotoEnum.Race];
        float top = race.maxSpeed + 5 * race.speedUpStep;
        Assert.Equal(top, w.Player.Speed);
        // The rider may overshoot by at most one frame's ride, with 2 units to spare, before being
        // sent back. A missed loop point would let z keep growing over the 60 frames.
        Assert.True(maxZ < RiderSceneBuilder.LoopZ + top * dt + 2f);
        Assert.True(w.Position.Z < RiderSceneBuilder.LoopZ);
    }

    [Fact]
    public void Many_resets_leave_exactly_one_motorbike_instance_of_the_chosen_kind()
    {
        var w = new RiderWorld();
        // Both broadcasts fall in the same frame and each may replace the motorbike, so an old
        // instance that is not removed would be counted. The choices run 0, 1, 2, 3, 0, 1, with
        // fresh and continued runs alternating.
        for (int i = 0; i < 6; i++)
        {
            Hermes.Broadcast<int>(HermesEvent.MotoSelected, i % 4);
            Hermes.Broadcast<bool>(HermesEvent.StartGame, i % 2 == 0);
            w.Host.Step(Dt);
            Assert.Equal(1, w.MotoInstances());
        }
        Hermes.Broadcast<int>(HermesEvent.MotoSelected, 2);
        w.Host.Step(Dt);
        Assert.Equal(1, w.MotoInstances());
        Assert.Equal(2, GamePrefs.SelectedMoto);
        // The default of -1 is no valid choice, so a missing key cannot pass for a stored one.
        Assert.Equal(2, w.Store.GetInt("selected_moto", -1));
        var moto = w.Player.CurrentMoto!;
        Assert.Equal("Police", moto.GameObject.Name);
        Assert.Same(w.Parts.Motos[2].engineClip, moto.engineClip);
        Assert.Same(w.Parts.Motos[2].ragdoll, moto.ragdoll);
        Assert.Same(w.Player.Transform, moto.Transform.Parent);
        Assert.Equal(w.Position, moto.Transform.Position);
        Assert.Same(moto, w.Host.FindObjectOfType<Moto>());
    }

    [Fact]
    public void A_saved_selection_outside_the_table_rides_the_first_motorbike()
    {
        var w = new RiderWorld();
        // An index of 7 must not be used to look up a motorbike directly; the rider falls back to
        // entry 0.
        GamePrefs.SelectedMoto = 7;
        Hermes.Broadcast<bool>(HermesEvent.StartGame, false);
        Assert.Equal("Harley", w.Player.CurrentMoto!.GameObject.Name);
    }

    [Fact]
    public void Riding_allocates_nothing_per_frame()
    {
        var w = new RiderWorld();
        w.Select();
        w.Host.SetTilt(0.2f);
        // Warms up first, so that one-time allocations on the first frames stay out of the
        // measured windows.
        w.Host.Run(120);
        // Something allocated every frame shows in every window; a one-off of the runtime's own (seen on a loaded
        // machine) shows in one at most.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Run(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
