using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Ads.Tests;

/// <summary>
/// xunit runs the tests of one collection one after another. In parallel, a controller or callback
/// that one test puts in the static state would show up in another.
/// </summary>
[Collection("GameState")]
public sealed class AdsControllerTests
{
    [Fact]
    public void Creation_keeps_the_screen_awake_asks_for_60_frames_and_starts_loading()
    {
        using var world = new AdsWorld();
        Assert.Equal(ApplicationServices.NeverSleep, world.Host.App.SleepTimeout);
        Assert.Equal(60, world.Host.App.TargetFrameRate);
        Assert.Same(world.Controller.GameObject.Scene, world.Host.Scenes.KeptScene);
        // AdsWorld builds its network without initialising it, so this holds only because the
        // controller did so.
        Assert.True(world.Network.Sdk.IsInitialized);
        Assert.Equal(1, world.FactoryCalls);
        Assert.Equal("test-card", world.Card.AdUnitId);
        Assert.Equal("test-video", world.Video.AdUnitId);
        Assert.Equal(AdState.Loading, world.Card.State);
        Assert.Equal(AdState.Loading, world.Video.State);
        Assert.Same(world.Network.Sdk.Presentation, AdsController.Presentation);
    }

    /// <summary>
    /// Loading the scene runs its builder again, which adds another AdsController, so the newcomers
    /// must give way. One factory call and one load request show that the survivor kept its ads
    /// instead of making or loading them afresh.
    /// </summary>
    [Fact]
    public void Only_one_controller_survives_two_more_loads_of_its_scene()
    {
        using var world = new AdsWorld();
        var first = world.Controller;
        var video = world.Video;
        world.Host.Scenes.LoadNow(AdsWorld.SceneName);
        world.Frame();
        world.Host.Scenes.LoadNow(AdsWorld.SceneName);
        world.Frames(2);

        var live = new List<AdsController>();
        world.Host.Objects.FindObjectsOfType(live);
        Assert.Single(live);
        Assert.Same(first, live[0]);
        Assert.Same(first, AdsController.m_instance);
        Assert.Same(video, first.m_videoReward);
        Assert.Equal(1, world.FactoryCalls);
        Assert.Equal(1, video.LoadRequests);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_at_once_and_the_first_keeps_its_ads_and_callback()
    {
        using var world = new AdsWorld();
        var rec = new RewardRecorder();
        AdsController.onRewardResult = rec.OnReward;
        var second = new GameObject(world.Host, "Another").AddComponent<AdsController>();

        // Destruction is requested while the component is being added but carried out in the next
        // frame, hence the separate check of IsDestroyed below.
        Assert.True(second.GameObject.DestroyRequested);
        Assert.Null(second.m_videoReward);
        world.Frame();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(world.Controller, AdsController.m_instance);
        // The callback is static, so a newcomer that cleared it on its way out would cost the
        // first controller its listener.
        Assert.Equal(rec.OnReward, AdsController.onRewardResult);
        Assert.Equal(1, world.FactoryCalls);
    }

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.0, 3.0)]
    [InlineData(0.5, 5.0)]
    [InlineData(2.0, 10.0)]
    public void With_no_fill_both_ads_keep_loading_but_never_faster_than_the_network_answers(double delay, double seconds)
    {
        using var world = new AdsWorld(fill: 0.0, delay: delay);
        world.Seconds(seconds);

        double answer = Math.Max(delay, world.Network.Sdk.Settings.MinimumAnswerSeconds);
        // One request at creation plus one for each answer that fits in the time. With no delay
        // and 1 second, answers take 0.05 s, so at most 1 + 20 = 21 requests. The 1e-6 keeps a
        // quotient that rounds to just under a whole number from losing one.
        int most = 1 + (int)Math.Floor(seconds / answer + 1e-6);
        foreach (var ad in new FullScreenAd[] { world.Card, world.Video })
        {
            // The upper bound catches a retry that doesn't wait for the answer, the lower one a
            // controller that gives up. For a delay of 2 over 10 seconds, most is 6 and the range
            // is 3 to 6.
            Assert.InRange(ad.LoadRequests, Math.Max(2, most / 2), most);
            Assert.False(ad.IsLoaded);
        }
        Assert.False(AdsController.RewardVideoAvailable());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(2.5)]
    public void With_full_fill_both_ads_are_ready_one_delay_after_creation(double delay)
    {
        using var world = new AdsWorld(fill: 1.0, delay: delay);
        double answer = Math.Max(delay, world.Network.Sdk.Settings.MinimumAnswerSeconds);
        // The network's clock moves after each frame, so after n frames it stands at n frame times.
        int framesBefore = (int)Math.Ceiling(answer / AdsWorld.Dt) - 1;
        // This is the largest whole number of frames that still ends before the answer is due, so
        // a controller that is ready here was answered too early.
        world.Frames(framesBefore);
        Assert.False(AdsController.RewardVideoAvailable());
        Assert.False(world.Card.IsLoaded);

        // The first of these frames reaches the due time; the second leaves room for rounding in
        // the summed frame times.
        world.Frames(2);
        Assert.True(AdsController.RewardVideoAvailable());
        Assert.True(world.Card.IsLoaded);
        Assert.Equal(1, world.Card.LoadRequests);
        Assert.Equal(1, world.Video.LoadRequests);
    }

    [Fact]
    public void A_video_watched_to_its_end_hands_true_once_on_the_game_thread_in_the_frame_step()
    {
        using var world = new AdsWorld(videoSeconds: 2.0);
        var rec = new RewardRecorder();
        AdsController.onRewardResult = rec.OnReward;
        world.UntilVideoLoaded();

        AdsController.ShowVideoReward(0);
        Assert.True(world.Screen.IsShowing);
        Assert.Equal(AdKind.Rewarded, world.Screen.Kind);
        Assert.Equal("", AdsController.videoRewardResult);

        // Play the video to its end outside the engine's step, so that only the step can hand the result over.
        while (world.Screen.IsShowing)
        {
            world.Screen.Advance(AdsWorld.Dt);
            world.Network.Pass(AdsWorld.Dt);
        }
        // Pass has already waited for the network's thread to raise the reward and the close. The
        // list is still empty because the controller holds the result until the engine steps.
        Assert.Empty(rec.Results);

        world.Host.Step(AdsWorld.Dt);
        Assert.Equal(new[] { true }, rec.Results);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, rec.Threads);
        Assert.Equal("true", AdsController.videoRewardResult);

        // Further steps must not hand the same result over again.
        world.Frames(120);
        Assert.Single(rec.Results);
    }

    [Fact]
    public void A_video_closed_early_hands_false_even_after_an_earlier_one_earned_its_reward()
    {
        using var world = new AdsWorld(videoSeconds: 2.0);
        var rec = new RewardRecorder();
        AdsController.onRewardResult = rec.OnReward;

        world.UntilVideoLoaded();
        AdsController.ShowVideoReward(0);
        world.UntilScreenClear();
        // The screen may clear within the last frame that was run, so one more gives the
        // controller a step in which to deliver.
        world.Frame();
        Assert.Equal(new[] { true }, rec.Results);

        world.UntilVideoLoaded();
        AdsController.ShowVideoReward(0);
        // Half of the two-second video, so closing it now earns nothing. A reward flag left over
        // from the first video would turn the second result into true.
        world.Seconds(1.0);
        Assert.True(world.Screen.Close());
        world.Frames(2);

        Assert.Equal(new[] { true, false }, rec.Results);
        Assert.Equal("false", AdsController.videoRewardResult);
    }

    [Fact]
    public void Every_close_of_either_ad_starts_loading_the_next()
    {
        using var world = new AdsWorld(delay: 1.0, videoSeconds: 2.0);
        world.UntilVideoLoaded();
        Assert.True(world.Card.IsLoaded);

        AdsController.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, world.Screen.Kind);
        // An interstitial can be closed only after its countdown, and Close returning true below
        // confirms that 3.1 seconds cover it.
        world.Seconds(3.1);
        Assert.True(world.Screen.Close());
        world.Frame();
        Assert.Equal(2, world.Card.LoadRequests);
        Assert.False(world.Card.IsLoaded);

        AdsController.ShowVideoReward(0);
        world.UntilScreenClear();
        world.Frame();
        Assert.Equal(2, world.Video.LoadRequests);
        Assert.False(AdsController.RewardVideoAvailable());

        // The card's reload began before the two-second video and has had its time. The video's
        // own began only at its close, so it needs a full delay of 1 second and a little over.
        world.Seconds(1.1);
        Assert.True(world.Card.IsLoaded);
        Assert.True(AdsController.RewardVideoAvailable());
    }

    [Fact]
    public void Asking_for_ads_that_are_not_loaded_shows_nothing_and_reports_nothing()
    {
        using var world = new AdsWorld(fill: 0.0, delay: 0.5);
        var rec = new RewardRecorder();
        AdsController.onRewardResult = rec.OnReward;
        world.Seconds(1.0);

        AdsController.ShowInterstitial();
        AdsController.ShowVideoReward(0);
        Assert.False(world.Screen.IsShowing);
        // Time runs on so that a late result or a later show would be noticed.
        world.Seconds(5.0);
        Assert.Empty(rec.Results);
        Assert.Equal("", AdsController.videoRewardResult);
    }

    [Fact]
    public void A_result_that_finds_no_callback_is_dropped_and_never_handed_over_later()
    {
        using var world = new AdsWorld(videoSeconds: 2.0);
        world.UntilVideoLoaded();
        // A marker that neither true nor false would leave in place, so its survival proves that
        // the result wasn't written either.
        AdsController.videoRewardResult = "kept";
        AdsController.ShowVideoReward(0);
        world.UntilScreenClear();
        world.Frames(2);
        Assert.Equal("kept", AdsController.videoRewardResult);

        var rec = new RewardRecorder();
        AdsController.onRewardResult = rec.OnReward;
        // The callback arrives after the result was dropped; these steps would deliver one that
        // had been kept waiting.
        world.Frames(60);
        Assert.Empty(rec.Results);
        Assert.Equal("kept", AdsController.videoRewardResult);
    }

    [Fact]
    public void The_static_calls_do_nothing_without_a_live_controller()
    {
        GameStatics.Reset(new MemorySettingsStore());
        Assert.Null(AdsController.m_instance);
        Assert.Null(AdsController.Presentation);
        Assert.False(AdsController.RewardVideoAvailable());
        AdsController.ShowInterstitial();
        AdsController.ShowVideoReward(0);
        AdsController.ShowBanner();
        AdsController.HideBanner();
        // Even Initialize must not bring a controller into being, as the last check shows.
        AdsController.Initialize();
        Assert.Null(AdsController.m_instance);
    }

    [Fact]
    public void A_destroyed_controller_is_forgotten_and_a_new_one_takes_over()
    {
        using var world = new AdsWorld();
        world.Host.Destroy(world.Controller.GameObject);
        world.Frame();
        Assert.Null(AdsController.m_instance);

        var next = new GameObject(world.Host, "Next").AddComponent<AdsController>();
        Assert.Same(next, AdsController.m_instance);
        Assert.False(next.GameObject.DestroyRequested);
        // The factory is asked again for the new controller, although here it returns the same
        // network as before.
        Assert.Equal(2, world.FactoryCalls);
    }

    [Fact]
    public void A_destroyed_controller_stops_the_network_it_made_but_not_one_it_was_given()
    {
        GameStatics.Reset(new MemorySettingsStore());
        var host = new GameHost();
        var made = new GameObject(host, "Ads").AddComponent<AdsController>();
        // No factory is set after the reset, so the controller made this network itself and has to
        // dispose of it. The reference is taken now because the check comes after the controller
        // is gone.
        var own = made.m_sdk!;
        host.Destroy(made.GameObject);
        host.Step(AdsWorld.Dt);
        Assert.True(own.IsDisposed);

        using var given = new NetworkRig();
        // A network that comes from the factory belongs to whoever supplied it, here the rig, so
        // destroying the controller must leave it running.
        AdsController.Network = _ => given.Sdk;
        var next = new GameObject(host, "Ads").AddComponent<AdsController>();
        host.Destroy(next.GameObject);
        host.Step(AdsWorld.Dt);
        Assert.False(given.Sdk.IsDisposed);
        // The factory still refers to the rig, which is disposed when the test ends, so the static
        // state is cleared before another test can use it.
        GameStatics.Reset(new MemorySettingsStore());
    }

    [Fact]
    public void The_reset_forgets_the_controller_and_stops_the_network_it_made()
    {
        GameStatics.Reset(new MemorySettingsStore());
        AdsController.Config = new GameConfig { AdsFill = 0.0, AdsDelay = 0.0 };
        var host = new GameHost();
        new GameObject(host, "Ads").AddComponent<AdsController>();
        var sdk = AdsController.m_instance!.m_sdk!;
        // The values come from the config set above, which must be in place before the controller
        // is added.
        Assert.Equal(0.0, sdk.FillRate);
        Assert.Equal(0.0, sdk.LoadDelaySeconds);
        AdsController.onRewardResult = static _ => { };
        AdsController.videoRewardResult = "true";

        GameStatics.Reset(new MemorySettingsStore());
        // No engine step runs between the reset and this check, so the reset itself has to stop
        // the network.
        Assert.True(sdk.IsDisposed);
        Assert.Null(AdsController.m_instance);
        Assert.Null(AdsController.onRewardResult);
        Assert.Equal("", AdsController.videoRewardResult);
        Assert.Equal("lanesplit-android-rewarded", AdsController.Config.AdsRewardedUnitId);
    }
}
