using System.Diagnostics;
using Lanesplit.AdNetwork;

namespace Lanesplit.Ads.Tests;

public sealed class AdsSdkTests
{
    [Theory]
    [InlineData(1.0, "loaded")]
    [InlineData(0.0, "failed:NoFill")]
    public void A_load_is_answered_on_the_network_thread_not_the_callers(double fill, string expected)
    {
        using var rig = new NetworkRig(fill: fill, delay: 0.5);
        var ad = new InterstitialAd(rig.Sdk, "unit");
        var log = new AdLog(ad);

        ad.Load(AdRequest.CreateDefault());
        // Load only queues the answer; nothing may be raised inside the call, not even a failure.
        Assert.Empty(log.Events);
        rig.Pass(0.5);

        Assert.Equal(new[] { expected }, log.Events);
        Assert.True(log.AllOnNetworkThread);
        // The handlers ran on the network's own thread, so game code that listens to these events
        // can't assume that it is on the game thread.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, log.Threads);
    }

    /// <summary>
    /// The answer comes after the larger of the delay and the shortest answer time. A delay of 0.02
    /// is thus raised to 0.05: still silent at 0.049, answered at 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.05)]
    [InlineData(0.02, 0.05)]
    [InlineData(0.5, 0.5)]
    [InlineData(2.0, 2.0)]
    public void A_load_answers_one_delay_later_and_never_sooner_than_the_shortest_answer(double delay, double answerAfter)
    {
        using var rig = new NetworkRig(delay: delay);
        var ad = new RewardedAd(rig.Sdk, "unit");
        var log = new AdLog(ad);

        ad.Load(AdRequest.CreateDefault());
        rig.Pass(answerAfter - 0.001);
        Assert.Empty(log.Events);
        Assert.Equal(AdState.Loading, ad.State);
        Assert.False(ad.IsLoaded);

        rig.Pass(0.001);
        Assert.Equal(new[] { "loaded" }, log.Events);
        Assert.True(ad.IsLoaded);
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("watched to the end")]
    public void On_a_hand_moved_clock_what_the_game_causes_is_raised_only_when_the_game_asks(string how)
    {
        using var rig = new NetworkRig(delay: 0.1, videoSeconds: 1.0);
        var ad = new RewardedAd(rig.Sdk, "unit");
        var log = new AdLog(ad);
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.1);
        Assert.True(ad.Show());
        int before = log.Events.Length;
        // Uses up the signals of earlier events, such as the load, so that the wait below can only
        // be ended by a new one.
        while (log.Arrived.Wait(0)) { }

        // Both end the video on the game thread; their events are due at once, yet wait for the game's next call.
        if (how == "closed early") Assert.True(rig.Sdk.Presentation.Close());
        else rig.Sdk.Presentation.Advance(1.0);
        // This waits in real time, giving the network's thread a fair chance to raise something
        // too soon. A timeout is the passing result.
        Assert.False(log.Arrived.Wait(TimeSpan.FromMilliseconds(200)), "an event was raised before the game asked for it");
        Assert.Equal(before, log.Events.Length);

        // The clock isn't moved, as the events are already due; this call alone lets them out.
        Assert.True(rig.Sdk.WaitForDueEvents(NetworkRig.Generous));
        Assert.Contains("closed", log.Events);
        // Closing early raises the close without a reward, while playing the full second raises
        // both.
        Assert.Equal(how != "closed early", log.Events.Contains("reward:continue"));
    }

    [Fact]
    public void On_the_real_clock_a_load_with_no_delay_still_answers_later_on_another_thread()
    {
        using var sdk = new AdsSdk(new AdNetworkSettings { LoadDelaySeconds = 0 });
        sdk.Initialize();
        var ad = new InterstitialAd(sdk, "unit");
        var log = new AdLog(ad);
        var watch = Stopwatch.StartNew();

        ad.Load(AdRequest.CreateDefault());
        // Read straight after Load and before the wait, since by the time of the asserts an answer
        // has arrived either way.
        bool answeredInCall = log.Events.Length > 0;
        // The log adds an event before it releases the semaphore, so the event can be read once
        // this returns.
        Assert.True(log.Arrived.Wait(NetworkRig.Generous));
        watch.Stop();

        Assert.False(answeredInCall);
        Assert.Equal(new[] { "loaded" }, log.Events);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, log.Threads);
        // The network's shortest answer is 50 ms; the timer may round down by a millisecond or so.
        Assert.True(watch.Elapsed.TotalMilliseconds >= 45, $"answered after {watch.Elapsed.TotalMilliseconds} ms");
    }

    /// <summary>
    /// Each run turns 40 loads into a string of L for a fill and - for none, so whole sequences can
    /// be compared at once.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_fills_and_another_seed_other_fills()
    {
        string Fills(int seed)
        {
            using var rig = new NetworkRig(fill: 0.5, delay: 0, seed: seed);
            var ad = new RewardedAd(rig.Sdk, "unit");
            var chars = new char[40];
            for (int i = 0; i < chars.Length; i++)
            {
                ad.Load(AdRequest.CreateDefault());
                // The delay is 0, so 0.05 is the full answer time. Each load is settled before the
                // next, which would otherwise join it and draw no new fill.
                rig.Pass(0.05);
                chars[i] = ad.IsLoaded ? 'L' : '-';
            }
            return new string(chars);
        }

        string first = Fills(7);
        Assert.Equal(first, Fills(7));
        // Both outcomes must occur, or a network that ignored its fill rate and seed could pass
        // the comparison above.
        Assert.Contains('L', first);
        Assert.Contains('-', first);
        Assert.NotEqual(first, Fills(8));
    }

    [Fact]
    public void A_fill_of_zero_never_gives_an_ad()
    {
        using var rig = new NetworkRig(fill: 0.0, delay: 0);
        var ad = new InterstitialAd(rig.Sdk, "unit");
        var log = new AdLog(ad);
        for (int i = 0; i < 50; i++)
        {
            ad.Load(AdRequest.CreateDefault());
            rig.Pass(0.05);
        }
        // One failure per load: each Pass covers the shortest answer time, so no two loads merge.
        Assert.Equal(50, log.Events.Length);
        Assert.All(log.Events, e => Assert.Equal("failed:NoFill", e));
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void The_fill_rate_and_delay_can_change_between_loads()
    {
        using var rig = new NetworkRig(fill: 0.0, delay: 0.1);
        var ad = new InterstitialAd(rig.Sdk, "unit");
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.1);
        Assert.False(ad.IsLoaded);

        // Both values are read for loads asked for after the change. The next one is unanswered at
        // 2.9 seconds and filled at 3.0.
        rig.Sdk.FillRate = 1.0;
        rig.Sdk.LoadDelaySeconds = 3.0;
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(2.9);
        Assert.False(ad.IsLoaded);
        rig.Pass(0.1);
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void A_load_asked_for_while_one_is_under_way_joins_it()
    {
        using var rig = new NetworkRig(delay: 1);
        var ad = new RewardedAd(rig.Sdk, "unit");
        var log = new AdLog(ad);
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.5);
        // Asked for halfway through, this neither restarts the wait nor adds an answer: the single
        // event comes 1 second after the first request.
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.5);

        Assert.Equal(new[] { "loaded" }, log.Events);
        Assert.Equal(1, ad.LoadRequests);
        // A second answer, had one been queued, would be due half a second from here and would
        // show up in this pass.
        rig.Pass(1);
        Assert.Single(log.Events);
    }

    [Fact]
    public void A_load_asked_for_while_loaded_starts_a_fresh_one()
    {
        using var rig = new NetworkRig(delay: 1);
        var ad = new InterstitialAd(rig.Sdk, "unit");
        var log = new AdLog(ad);
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(1);
        ad.Load(AdRequest.CreateDefault());
        // The loaded ad is given up as soon as the new load starts, so the ad can't be shown until
        // the next answer.
        Assert.False(ad.IsLoaded);
        rig.Pass(1);

        Assert.Equal(new[] { "loaded", "loaded" }, log.Events);
        Assert.Equal(2, ad.LoadRequests);
        Assert.True(ad.IsLoaded);
    }

    [Fact]
    public void A_load_before_initialisation_fails()
    {
        using var rig = new NetworkRig(initialize: false, delay: 0.2);
        var ad = new RewardedAd(rig.Sdk, "unit");
        var log = new AdLog(ad);
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.2);
        // The refusal is an event that comes after the usual delay, not an exception, and the same
        // ad object loads normally once the network is initialised.
        Assert.Equal(new[] { "failed:NotInitialized" }, log.Events);

        rig.Sdk.Initialize();
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.2);
        Assert.Equal("loaded", log.Events[^1]);
    }

    [Fact]
    public void Initialisation_completes_later_on_the_network_thread()
    {
        using var rig = new NetworkRig(initialize: false);
        int thread = 0;
        bool onNetwork = false;
        rig.Sdk.Initialize(() =>
        {
            onNetwork = rig.Sdk.IsNetworkThread;
            Volatile.Write(ref thread, Environment.CurrentManagedThreadId);
        });
        Assert.True(rig.Sdk.IsInitialized);
        // IsInitialized is true as soon as Initialize returns, but the callback is still to come.
        // Zero means it hasn't run, since a running thread's managed id is never zero.
        Assert.Equal(0, Volatile.Read(ref thread));

        rig.Pass(0.05);
        Assert.NotEqual(0, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(onNetwork);
    }

    [Fact]
    public void Only_a_loaded_ad_shows_and_only_one_at_a_time()
    {
        using var rig = new NetworkRig(delay: 0.1);
        var first = new InterstitialAd(rig.Sdk, "first");
        var second = new RewardedAd(rig.Sdk, "second");
        Assert.False(first.Show());
        Assert.False(rig.Sdk.Presentation.IsShowing);

        first.Load(AdRequest.CreateDefault());
        second.Load(AdRequest.CreateDefault());
        rig.Pass(0.1);
        Assert.True(first.Show());
        // The refused ad isn't used up: it stays loaded below and could be shown later.
        Assert.False(second.Show());
        Assert.Equal(AdState.Showing, first.State);
        Assert.Equal(AdState.Loaded, second.State);
        Assert.Equal(AdKind.Interstitial, rig.Sdk.Presentation.Kind);
        Assert.Equal("first", rig.Sdk.Presentation.AdUnitId);
    }

    [Fact]
    public void A_load_asked_for_while_the_ad_is_on_screen_fails_and_leaves_it_there()
    {
        using var rig = new NetworkRig(delay: 0.1);
        var ad = new RewardedAd(rig.Sdk, "unit");
        var log = new AdLog(ad);
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.1);
        Assert.True(ad.Show());

        // Pass moves only the network's clock and not the video's playback, so the ad remains on
        // screen while the refusal is on its way.
        ad.Load(AdRequest.CreateDefault());
        rig.Pass(0.1);
        Assert.Equal(new[] { "loaded", "failed:AdShowing" }, log.Events);
        Assert.Equal(AdState.Showing, ad.State);
        Assert.True(rig.Sdk.Presentation.IsShowing);
        // The refused load isn't counted as a request.
        Assert.Equal(1, ad.LoadRequests);
    }

    [Fact]
    public void After_disposal_nothing_more_is_raised()
    {
        var rig = new NetworkRig(delay: 0.5);
        var ad = new InterstitialAd(rig.Sdk, "unit");
        var log = new AdLog(ad);
        ad.Load(AdRequest.CreateDefault());
        rig.Dispose();
        // The clock is moved directly past the time when the pending load would have been
        // answered.
        rig.Clock.Advance(1);
        // Loading on a disposed network must neither throw nor raise an event.
        ad.Load(AdRequest.CreateDefault());
        rig.Clock.Advance(1);

        // Disposal joined the network's thread, so nothing can still be on its way.
        Assert.Empty(log.Events);
        Assert.True(rig.Sdk.WaitForDueEvents(TimeSpan.Zero));
    }

    /// <summary>
    /// Each row sets one value out of range and leaves the others at their defaults, so the
    /// exception must come from that one. Zero is refused for the shortest answer and the video
    /// length, though other tests use it as a fill rate and a delay.
    /// </summary>
    [Theory]
    [InlineData("fill", -0.1)]
    [InlineData("fill", 1.1)]
    [InlineData("fill", double.NaN)]
    [InlineData("delay", -1.0)]
    [InlineData("delay", double.PositiveInfinity)]
    [InlineData("minimum", 0.0)]
    [InlineData("video", 0.0)]
    [InlineData("countdown", -3.0)]
    public void Settings_out_of_range_are_refused(string which, double value)
    {
        var settings = which switch
        {
            "fill" => new AdNetworkSettings { FillRate = value },
            "delay" => new AdNetworkSettings { LoadDelaySeconds = value },
            "minimum" => new AdNetworkSettings { MinimumAnswerSeconds = value },
            "video" => new AdNetworkSettings { RewardedVideoSeconds = value },
            _ => new AdNetworkSettings { InterstitialCloseDelaySeconds = value },
        };
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdsSdk(settings, new ManualTimeSource()));
    }

    [Theory]
    [InlineData(-0.1, 1.0)]
    [InlineData(1.1, 1.0)]
    [InlineData(double.NaN, 1.0)]
    [InlineData(0.5, -1.0)]
    [InlineData(0.5, double.PositiveInfinity)]
    public void A_fill_rate_or_delay_out_of_range_is_refused_on_a_running_network(double fill, double delay)
    {
        using var rig = new NetworkRig();
        // In the first three rows the fill rate throws and the delay is never set. In the last
        // two, 0.5 is accepted and the delay throws.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            rig.Sdk.FillRate = fill;
            rig.Sdk.LoadDelaySeconds = delay;
        });
        // A refused value must not have been stored before the exception, or the running network
        // would go on with it.
        Assert.InRange(rig.Sdk.FillRate, 0.0, 1.0);
        Assert.True(double.IsFinite(rig.Sdk.LoadDelaySeconds) && rig.Sdk.LoadDelaySeconds >= 0);
    }
}
