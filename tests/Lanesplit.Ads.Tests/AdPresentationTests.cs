/*
 * Checks what a full-screen ad does once it is shown: when it may be closed, when a video earns
 * its reward, which taps close it and in what order its events reach the log. Shown loads and
 * shows an ad on a fresh rig; Play then moves the presentation and the rig on in equal small
 * steps. Each test disposes its own rig through a using declaration.
 */
using Lanesplit.AdNetwork;

namespace Lanesplit.Ads.Tests;

public sealed class AdPresentationTests
{
    private const double Dt = 1.0 / 60.0;

    private static (NetworkRig Rig, T Ad, AdLog Log) Shown<T>(Func<AdsSdk, T> make, double videoSeconds = 2.0) where T : FullScreenAd
    {
        var rig = new NetworkRig(delay: 0.1, videoSeconds: videoSeconds);
        var ad = make(rig.Sdk);
        var log = new AdLog(ad);
        ad.Load(AdRequest.CreateDefault());
        // Passes exactly the rig's 0.1 second delay, so the load has finished by the time Show
        // must succeed.
        rig.Pass(0.1);
        Assert.True(ad.Show());
        return (rig, ad, log);
    }

    private static void Play(NetworkRig rig, double seconds)
    {
        // The small tolerance absorbs rounding in the summed steps, so 1.5 seconds gives 90 steps
        // and not a stray 91st.
        for (double t = 0; t < seconds - 1e-9; t += Dt)
        {
            rig.Sdk.Presentation.Advance(Dt);
            rig.Pass(Dt);
        }
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        var (rig, ad, log) = Shown(s => new InterstitialAd(s, "card"));
        using var _ = rig;
        var p = rig.Sdk.Presentation;
        Assert.True(p.IsShowing);
        Assert.Equal(3.0, p.DurationSeconds);
        Assert.Equal(3, p.CloseCountdown);
        Assert.False(p.CloseAvailable);
        Assert.False(p.Close());

        Play(rig, 1.5);
        // Half of the 3 seconds is left, 1.5, and the countdown shows it rounded up to 2.
        Assert.Equal(2, p.CloseCountdown);
        Assert.Equal(0.5, p.Progress, 2);
        Assert.False(p.Close());

        Play(rig, 1.6);
        Assert.True(p.CloseAvailable);
        Assert.Equal(0, p.CloseCountdown);
        Assert.True(p.IsShowing);
        // Ten more seconds show that an interstitial, unlike a video, stays up until Close is
        // called.
        Play(rig, 10);
        Assert.True(p.IsShowing);

        Assert.True(p.Close());
        Assert.False(p.IsShowing);
        Assert.Null(p.Kind);
        Assert.Equal(AdState.Idle, ad.State);
        // Adds no time; the ad's state is checked before this pass, the logged events only after
        // it.
        rig.Pass(0);
        Assert.Equal(new[] { "loaded", "closed" }, log.Events);
        Assert.True(log.AllOnNetworkThread);
    }

    [Fact]
    public void A_video_run_to_its_end_earns_the_reward_and_closes_itself()
    {
        var (rig, ad, log) = Shown(s => new RewardedAd(s, "video"), videoSeconds: 2.0);
        using var _ = rig;
        var p = rig.Sdk.Presentation;
        Assert.True(p.CloseAvailable);
        Play(rig, 1.0);
        Assert.Equal(0.5, p.Progress, 2);
        Assert.True(p.IsShowing);
        Assert.Equal(new[] { "loaded" }, log.Events);

        // Brings the total to 2.05 seconds, just past the 2 second video, with no call to Close.
        Play(rig, 1.05);
        Assert.False(p.IsShowing);
        Assert.True(p.RewardEarned);
        Assert.Equal(1.0, p.Progress);
        Assert.Equal(AdState.Idle, ad.State);
        Assert.Equal(new[] { "loaded", "reward:continue", "closed" }, log.Events);
        Assert.True(log.AllOnNetworkThread);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, log.Threads);
    }

    [Fact]
    public void A_video_closed_before_its_end_earns_nothing()
    {
        var (rig, _, log) = Shown(s => new RewardedAd(s, "video"), videoSeconds: 2.0);
        using var __ = rig;
        var p = rig.Sdk.Presentation;
        Play(rig, 1.9);
        Assert.True(p.Close());
        Assert.False(p.RewardEarned);
        // Plays well past the video's length, so a reward or second close arriving late would show
        // in the log.
        Play(rig, 5);
        Assert.Equal(new[] { "loaded", "closed" }, log.Events);
    }

    [Theory]
    [InlineData(0.9f, 0.95f, true)]
    [InlineData(0.84f, 0.9f, true)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.9f, 0.8f, false)]
    public void A_tap_closes_the_ad_only_on_its_close_button(float x, float y, bool closes)
    {
        // A rewarded video can be closed from the start, so only the tap's position decides the
        // result.
        var (rig, _, _) = Shown(s => new RewardedAd(s, "video"));
        using var _ = rig;
        Assert.Equal(closes, rig.Sdk.Presentation.Tap(x, y));
        Assert.Equal(!closes, rig.Sdk.Presentation.IsShowing);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_time_step_that_is_no_time_moves_nothing(double dt)
    {
        var (rig, _, _) = Shown(s => new RewardedAd(s, "video"));
        using var _ = rig;
        // If it were added, infinity would finish the video at once and NaN would spoil the
        // elapsed time.
        rig.Sdk.Presentation.Advance(dt);
        Assert.Equal(0.0, rig.Sdk.Presentation.ElapsedSeconds);
        Assert.True(rig.Sdk.Presentation.IsShowing);
    }

    [Fact]
    public void Nothing_on_screen_takes_no_time_and_no_close()
    {
        using var rig = new NetworkRig();
        var p = rig.Sdk.Presentation;
        p.Advance(1.0);
        Assert.False(p.IsShowing);
        Assert.False(p.CloseAvailable);
        Assert.False(p.Close());
        // The same point closes an ad that is showing.
        Assert.False(p.Tap(0.9f, 0.95f));
    }
}
