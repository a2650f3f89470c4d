/*
 * Steps a small game world frame by frame and checks how coins, money, motor sound and the scene's
 * templates behave together. A test builds a RiderWorld, usually selects a motorbike to begin a
 * run, then places coins or changes the status and steps the host before looking at the outcome.
 * Game.status, GamePrefs, GameStats and AudioManager are static and so shared by all worlds. Where
 * a test needs a status other than play during a run, it sets it after Select.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Rider.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because they change the
/// same static game state.
/// </summary>
[Collection("GameState")]
public class CoinAndSoundTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_coin_touched_during_play_pays_its_value_at_once_plays_its_clip_and_is_removed_alone()
    {
        var w = new RiderWorld();
        var collected = w.CollectCoins();
        GamePrefs.Money = 250;
        w.Select();
        // Both coins stand at Z 20, one on the rider's line at X -1 and the other 7.5 units to the
        // side, so taking everything at that distance would be noticed.
        var coin = w.PlaceCoin(-1f, 20f);
        var other = w.PlaceCoin(6.5f, 20f);
        w.Host.RunUntil(() => collected.Count > 0, 120);
        Assert.Equal(new[] { coin }, collected);
        // The coin is worth 10, so 250 becomes 260, and the store must already hold the new sum
        // without a further step.
        Assert.Equal(260, GamePrefs.Money);
        Assert.Equal(260, w.Store.GetInt("money"));
        var shots = AudioManager.FxSource!.OneShots;
        Assert.Single(shots);
        Assert.Same(coin.clip, shots[0].Clip);
        // The object is expected to be gone by the end of the next step, so the check waits for
        // one.
        w.Host.Step(Dt);
        Assert.True(coin.GameObject.IsDestroyed);
        Assert.False(other.GameObject.IsDestroyed);
        // A second of further riding must not pay for the same coin again.
        w.Host.Run(60);
        Assert.Equal(260, GamePrefs.Money);
    }

    [Theory]
    [InlineData(StatusEnum.Pause)]
    [InlineData(StatusEnum.End)]
    [InlineData(StatusEnum.Market)]
    public void A_coin_touched_outside_play_gives_nothing_and_stays(StatusEnum status)
    {
        var w = new RiderWorld();
        var collected = w.CollectCoins();
        GamePrefs.Money = 250;
        w.Select();
        Game.status = status;
        var coin = w.PlaceCoin(-1f, 0f);
        w.Host.Run(5);
        Assert.Empty(collected);
        Assert.Equal(250, GamePrefs.Money);
        Assert.False(coin.GameObject.IsDestroyed);
        // FxSource can still be null if no sound was asked for, and that counts as no sounds.
        Assert.Empty(AudioManager.FxSource?.OneShots ?? Array.Empty<AudioSource.Voice>());
    }

    [Fact]
    public void A_coin_touched_by_a_traffic_car_gives_nothing()
    {
        var w = new RiderWorld();
        var collected = w.CollectCoins();
        w.Select();
        var coin = w.PlaceCoin(6.5f, 100f);
        var car = new GameObject(w.Host, "car") { Layer = 9 };
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 5f);
        car.Transform.Position = new Vector3(6.5f, 1f, 110f);
        // This step lets the physics see the car in front of the coin. The next move takes it from
        // Z 110 to Z 90 at once, 20 units for a box 5 long, so it passes the coin at Z 100 between
        // two frames.
        w.Host.Step(Dt);
        car.Transform.Position = new Vector3(6.5f, 1f, 90f);
        w.Host.Step(Dt);
        Assert.Empty(collected);
        Assert.Equal(0, GamePrefs.Money);
        Assert.False(coin.GameObject.IsDestroyed);
    }

    [Fact]
    public void Two_coins_taken_in_quick_succession_sound_together()
    {
        var w = new RiderWorld();
        var collected = w.CollectCoins();
        w.Select();
        w.PlaceCoin(-1f, 10f);
        w.PlaceCoin(-1f, 12f);
        w.Host.RunUntil(() => collected.Count == 2, 60);
        Assert.Equal(2, collected.Count);
        Assert.Equal(20, GamePrefs.Money);
        // Both voices have to be listed, so the second coin may not replace the sound of the
        // first.
        Assert.Equal(2, AudioManager.FxSource!.OneShots.Count);
        Assert.Equal(2, GameStats.coinsCollected);
    }

    [Fact]
    public void A_fast_rider_on_long_frames_still_takes_a_coin_in_its_path()
    {
        var w = new RiderWorld();
        var collected = w.CollectCoins();
        // Frames here last a third of a second, twenty times the usual Dt, and Select gets the
        // same length.
        const float dt = 1f / 3f;
        w.Select(MotoEnum.Race, dt);
        for (int i = 0; i < 5; i++) w.Player.SpeedUp();
        w.Player.SpeedPressed = true;
        w.Host.Run(3, dt);
        // Covering 150 units in three such frames means about 50 units a frame, so the rider can
        // be before the coin in one frame and past it in the next. The touch has to be found along
        // the path, not from the end positions.
        var coin = w.PlaceCoin(-1f, w.Position.Z + 150f);
        // Riding past it takes three of these frames; the physics finds the pass at the start of the next.
        w.Host.Run(4, dt);
        Assert.Equal(new[] { coin }, collected);
    }

    [Fact]
    public void A_coin_spins_and_bobs_around_its_first_height_in_every_status()
    {
        var w = new RiderWorld();
        Game.status = StatusEnum.Pause;
        var coin = w.PlaceCoin(-8.5f, 200f);
        // The movement belongs to the model below the coin; the coin's own transform must stay
        // put, as the last assertion checks.
        var model = coin.ModelTransform!;
        Assert.Equal("model", model.GameObject.Name);
        float y0 = model.Position.Y;
        var turn0 = model.Rotation;
        float lowest = y0, highest = y0;
        for (int i = 0; i < 180; i++)
        {
            w.Host.Step(Dt);
            lowest = MathF.Min(lowest, model.Position.Y);
            highest = MathF.Max(highest, model.Position.Y);
        }
        float t = w.Host.Time.Time;
        // The height follows the engine's clock, not a sum of small moves: first height plus sine
        // of time times bounceSpeed, scaled by deltaBounce. It is compared to three decimals.
        Assert.Equal(y0 + MathF.Sin(t * coin.bounceSpeed) * coin.deltaBounce, model.Position.Y, 3);
        // The model rises at most deltaBounce above its first height, so a spread larger than that
        // shows it also dips below. The small allowance on the next line is for float rounding.
        Assert.True(highest - lowest > coin.deltaBounce);
        Assert.True(highest - y0 <= coin.deltaBounce + 1e-4f);
        Assert.NotEqual(turn0, model.Rotation);
        Assert.Equal(new Vector3(-8.5f, 0f, 200f), coin.Transform.Position);
    }

    [Fact]
    public void The_engine_sound_starts_with_the_run_is_not_restarted_and_comes_back_after_a_pause()
    {
        var w = new RiderWorld();
        w.Select(MotoEnum.Cross);
        var motor = AudioManager.MotorSource!;
        Assert.Same(w.Parts.Motos[1].engineClip, motor.Clip);
        Assert.True(motor.Loop);
        Assert.True(motor.IsPlaying);
        w.Host.Run(120);
        // PlayCount rises with each start, so 1 after two seconds of riding shows that the frames
        // do not start the clip afresh.
        Assert.Equal(1, motor.PlayCount);
        AudioManager.EnsurePlayMotor(true);
        Assert.Equal(1, motor.PlayCount);

        // The status changes before the motor is stopped, because a frame stepped in play starts
        // the sound again, as the end of this test shows.
        Game.status = StatusEnum.Pause;
        AudioManager.EnsurePlayMotor(false);
        Assert.False(motor.IsPlaying);
        AudioManager.EnsurePlayMotor(false);
        w.Host.Run(30);
        Assert.False(motor.IsPlaying);
        Assert.Equal(1, motor.PlayCount);

        Game.status = StatusEnum.Play;
        // Nobody calls EnsurePlayMotor here; one frame in play is enough to bring the sound back,
        // as the second start.
        w.Host.Step(Dt);
        Assert.True(motor.IsPlaying);
        Assert.Equal(2, motor.PlayCount);
    }

    [Fact]
    public void The_engine_pitch_follows_the_speed_within_the_motorbikes_range()
    {
        var w = new RiderWorld();
        w.Select();
        var moto = w.Parts.Motos[0];
        var motor = AudioManager.MotorSource!;
        Assert.Equal(moto.minPitch, motor.Pitch, 4);
        w.Player.SpeedPressed = true;
        // Two seconds with the speed control held are enough to reach the top of the pitch range.
        w.Host.Run(120);
        Assert.Equal(moto.maxPitch, motor.Pitch, 4);
        // After SpeedUp the speed factor is below 1, so a pitch that still followed it would drop.
        // Ten frames in the End status must leave it at the maximum.
        w.Player.SpeedUp();
        Assert.True(w.Player.SpeedFactor < 1f);
        Game.status = StatusEnum.End;
        w.Host.Run(10);
        Assert.Equal(moto.maxPitch, motor.Pitch, 4);
    }

    [Fact]
    public void A_new_motorbike_chosen_between_runs_plays_its_own_engine_clip()
    {
        var w = new RiderWorld();
        w.Select(MotoEnum.Harley);
        var motor = AudioManager.MotorSource!;
        w.Host.Run(10);
        Game.status = StatusEnum.Market;
        AudioManager.EnsurePlayMotor(false);
        // The choice travels as a plain number in the broadcast; Race is expected to be the
        // template at index 3.
        Hermes.Broadcast<int>(HermesEvent.MotoSelected, (int)MotoEnum.Race);
        Game.status = StatusEnum.Play;
        w.Host.Step(Dt);
        Assert.Same(w.Parts.Motos[3].engineClip, motor.Clip);
        // The source's Clip could be new while the old sound was still running, so the voice that
        // is playing is checked as well.
        Assert.True(motor.TryGetMainVoice(out var voice));
        Assert.Same(w.Parts.Motos[3].engineClip, voice.Clip);
    }

    [Fact]
    public void The_sound_sources_live_on_the_provided_sound_object_or_on_one_of_their_own()
    {
        var w = new RiderWorld();
        w.Select();
        var own = AudioManager.MotorSource!.GameObject;
        Assert.Equal("SoundManager", own.Name);
        Assert.Same(own, AudioManager.FxSource!.GameObject);

        var overlay = new GameObject(w.Host, "OverlaySound");
        AudioManager.SoundObjectProvider = () => overlay;
        // The provider is set before the old object goes, so that it is in place when the sources
        // are next needed. The step after Destroy lets the removal take effect.
        w.Host.Destroy(own);
        w.Host.Step(Dt);
        // The sources went with their object; the next call sets them up again on the provided one.
        Assert.Null(AudioManager.MotorSource);
        AudioManager.EnsurePlayMotor(true);
        AudioManager.PlayOneShot(w.Parts.CoinTemplate.clip);
        Assert.Same(overlay, AudioManager.FxSource!.GameObject);
        Assert.Same(overlay, AudioManager.MotorSource!.GameObject);
    }

    [Fact]
    public void The_scene_clips_are_real_sounds()
    {
        var w = new RiderWorld();
        var clips = new List<AudioClip?> { w.Parts.CoinTemplate.clip };
        foreach (var m in w.Parts.Motos) { clips.Add(m.engineClip); clips.Add(m.crashClip); }
        foreach (var clip in clips)
        {
            Assert.NotNull(clip);
            Assert.True(clip!.Length > 0.1f);
            // The loudest sample must reach 0.1, which rules out silence, and may not exceed 1,
            // the full scale.
            float peak = 0f;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.1f, 1f);
        }
    }

    [Fact]
    public void Every_template_has_a_model_and_its_crash_figure_the_two_named_bodies()
    {
        var w = new RiderWorld();
        var meshes = new List<MeshFilter>();
        foreach (var moto in w.Parts.Motos)
        {
            Assert.False(moto.GameObject.ActiveInHierarchy);
            meshes.Clear();
            // The templates are inactive, so without includeInactive their meshes would be passed
            // over. The list is reused and has to be cleared for each motorbike.
            moto.GameObject.GetComponentsInChildren(meshes, includeInactive: true);
            Assert.True(meshes.Count >= 2);
            foreach (var mf in meshes)
            {
                var mesh = mf.Mesh!;
                Assert.True(mesh.Triangles.Length > 0);
                // Normals and colours are given per vertex, so all three arrays need the same
                // length.
                Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
                Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
            }
            var ragdoll = moto.ragdoll!;
            Assert.False(ragdoll.ActiveInHierarchy);
            foreach (var part in new[] { "moto", "pelvis" })
            {
                var body = ragdoll.Transform.Find(part)!.GameObject.GetComponent<Rigidbody>()!;
                // A kinematic body would ignore gravity and the speed it is given; a crash figure
                // needs both.
                Assert.False(body.IsKinematic);
            }
        }
        Assert.Equal(new Vector3(-1f, 0f, RiderSceneBuilder.LoopZ), w.Parts.LoopPoint.Transform.Position);
        Assert.True(w.Parts.LoopPoint.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(w.Parts.CoinTemplate.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(RiderSceneBuilder.RiderLayer, w.Player.GameObject.Layer);
        Assert.True(w.Player.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_copied_crash_figure_is_active_and_falls()
    {
        var w = new RiderWorld();
        // The template itself is inactive, so the copy can only fall if instantiating it makes it
        // active.
        var copy = w.Host.Instantiate(w.Parts.Motos[0].ragdoll!, new Vector3(0f, 4f, 0f), Quaternion.Identity);
        var pelvis = copy.Transform.Find("pelvis")!;
        // At 50 units a second, one second of flight would cover about 50 units without drag, and
        // the check asks for more than 25. The small upward speed means that the pelvis ends lower
        // only if gravity acts on it.
        pelvis.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 1f, 50f);
        float y = pelvis.Position.Y;
        w.Host.Run(60);
        // Thrown forward (the air slows it a little) and falling.
        Assert.True(pelvis.Position.Z > 25f, $"{pelvis.Position}");
        Assert.True(pelvis.Position.Y < y);
    }
}
