/*
 * Plays a daily ride and its retry on a headless host with simulated keys, and touches in one
 * case, while a recorder collects both. Each recording then goes through its byte form and is
 * replayed on a host of its own, where it must end in the same result. Step moves the host by one
 * fixed frame, and the other helpers build on it, so all waiting is counted in game time. Pages,
 * rides, settings and ads live in static state, which is why the class belongs to the GameState
 * collection and resets that state as it goes.
 */
using Lanesplit.AdNetwork;
using Lanesplit.Desktop;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Rides;

/// <summary>A daily ride and its TRY AGAIN, played by keys alone, are recorded and play again to the same end.</summary>
[Collection("GameState")]
public sealed class DailyReplayTests
{
    private const float Dt = GameHost.DefaultHeadlessDelta;

    private static void Step(GameHost host, int frames = 1)
    {
        for (int i = 0; i < frames; i++) host.Step(Dt);
    }

    /// <summary>
    /// Takes two frames: one in which the key goes down and one in which it comes up, so that the
    /// game sees both edges and the next press of the same key is a new one.
    /// </summary>
    private static void Key(GameHost host, KeyCode key)
    {
        host.PressKey(key);
        Step(host);
        host.ReleaseKey(key);
        Step(host);
    }

    /// <summary>
    /// The limit is game time turned into a number of frames, not time on the wall. The condition
    /// is tested before each frame, so one that already holds costs no frame, and running out of
    /// frames fails the test with the given words.
    /// </summary>
    private static void Until(GameHost host, Func<bool> done, double seconds, string what)
    {
        for (int i = 0; i < seconds / Dt && !done(); i++) Step(host);
        Assert.True(done(), what);
    }

    // Rides with the throttle now and then and a lane change now and then, until the traffic ends the run.
    private static void RideToResults(GameHost host, int salt)
    {
        // The keys depend on the frame number alone. W is held from frame 30 to 150 of every 240.
        // The salt shifts the lane changes: with 0 both arrows go down at frame 0, with 77 the
        // left one first goes down at frame 93 (170 - 77) and the right one at 233 (310 - 77), so
        // the two rides are steered differently.
        for (int i = 0; i < 120 / Dt && PageManager.m_page_enum == Page_E.InGamePage; i++)
        {
            if (i % 240 == 30) host.PressKey(KeyCode.W);
            if (i % 240 == 150) host.ReleaseKey(KeyCode.W);
            if ((i + salt) % 170 == 0) host.PressKey(KeyCode.LeftArrow);
            if ((i + salt) % 170 == 12) host.ReleaseKey(KeyCode.LeftArrow);
            if ((i + salt) % 310 == 0) host.PressKey(KeyCode.RightArrow);
            if ((i + salt) % 310 == 20) host.ReleaseKey(KeyCode.RightArrow);
            Step(host);
        }
        // The run can end while any of these is held, and a key left down would carry over into
        // the results page and the next ride.
        host.ReleaseKey(KeyCode.W);
        host.ReleaseKey(KeyCode.LeftArrow);
        host.ReleaseKey(KeyCode.RightArrow);
        Until(host, () => PageManager.m_page_enum == Page_E.GameOverPage, 10, "the ride never ended");
        Step(host, 30);
        // No video: the results come at once.
        Key(host, KeyCode.Escape);
        Until(host, () => PageManager.m_page is GameOverPage { ShowsStats: true }, 5, "the results never showed");
    }

    // A finger on the middle of a button of the overlay, lifted in the next frame.
    private static void Tap(GameHost host, Lanesplit.Overlay.Sprite button)
    {
        // The centre is worked out in the button's own space, then taken to the overlay and on to
        // screen pixels, which is where touches are given.
        var r = button.LocalRect;
        var p = Lanesplit.Overlay.OverlayHost.Of(host)!.OverlayToScreen(button.LocalToGlobal(new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f)));
        host.TouchDown(p.X, p.Y);
        Step(host);
        host.TouchUp(p.X, p.Y);
        Step(host);
    }

    [Theory]
    [InlineData(480, 800, false)]
    [InlineData(720, 1000, true)]
    public void A_daily_ride_and_its_try_again_play_again_on_the_days_traffic(int width, int height, bool taps)
    {
        var noon = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        var store = new MemorySettingsStore();
        store.SetInt(GDPRUI.KEY_GDPR, 1);
        GameStatics.Reset(store);
        // Fixes the day, so the expected seed does not depend on when the test runs.
        Gameplay.Rides.UtcNow = () => noon;
        var clock = new ManualTimeSource();
        AdsSdk? sdk = null;
        AdsController.Network = cfg => sdk = new AdsSdk(new AdNetworkSettings { FillRate = 1.0, LoadDelaySeconds = 0.4, RewardedVideoSeconds = 2 }, clock);
        var host = new GameHost(store, seed: 77);
        // The window's size places every touch, so a ride played in another size than the headless one plays again too.
        host.App.ScreenWidth = width;
        host.App.ScreenHeight = height;
        // The ad network's clock moves only with the host's frames, and events that have come due
        // are waited for in that same frame. An ad's answer therefore depends on game time, not on
        // the speed of the machine. The network is made on demand, so it may still be null here.
        host.Hooks.Answers += dt =>
        {
            clock.Advance(dt);
            sdk?.WaitForDueEvents(TimeSpan.FromSeconds(20));
        };
        GameScenes.RegisterAll(host, new GameConfig());
        var kept = new List<Recording>();
        var recorder = new RideRecorder(host, new RecordingContext("test", GameScenes.Game, 1.0, 0.4), kept.Add);
        try
        {
            host.Scenes.LoadNow(GameScenes.Game);
            Until(host, () => PageManager.m_page_enum == Page_E.StartPage, 10, "no title");
            Step(host, 20);
            foreach (var _ in new[] { 1, 2, 3 }) Key(host, KeyCode.DownArrow);
            Key(host, KeyCode.Enter);
            Assert.Equal(Page_E.MarketPage, PageManager.m_page_enum);
            Step(host, 30);
            Key(host, KeyCode.Space);
            Assert.Equal(Page_E.InGamePage, PageManager.m_page_enum);
            // The pause falls inside the recorded ride, so the replay has to get through it by the
            // recorded touches too.
            if (taps)
            {
                Step(host, 150);
                Tap(host, ((InGamePage)PageManager.m_page!).PauseButton);
                Assert.Equal(Page_E.PausePage, PageManager.m_page_enum);
                Step(host, 30);
                Tap(host, ((PausePage)PageManager.m_page!).ResumeButton);
                Assert.Equal(Page_E.InGamePage, PageManager.m_page_enum);
            }
            RideToResults(host, 0);
            Step(host, 40);
            // Enter on the results goes straight into another ride, which makes the second
            // recording.
            Key(host, KeyCode.Enter);
            Assert.Equal(Page_E.InGamePage, PageManager.m_page_enum);
            RideToResults(host, 77);
        }
        finally
        {
            recorder.Detach();
            sdk?.Dispose();
        }

        Assert.Equal(2, kept.Count);
        int day = DailyRide.SeedFor(new DateOnly(2026, 12, 23));
        foreach (var recording in kept)
        {
            Assert.True(recording.Daily);
            Assert.Equal(day, recording.Seed);
            // Replaying what was read back from bytes, not the object in memory, shows that the
            // file alone holds all that a replay needs.
            var played = Recording.FromBytes(recording.ToBytes(), "test");
            using var dir = new TempDir();
            var (replayHost, playback) = Replays.Prepare(played, dir.Path, verbose: false);
            try
            {
                Replays.RunHeadless(replayHost, playback, new RunStats());
            }
            finally
            {
                // Both steps run even if the replay throws, so the next recording does not start
                // with this one's playback or ads.
                playback.Detach();
                AdsController.Reset();
            }
            Assert.Null(playback.Fault);
            // Compared with no tolerance: a replay that drifts even slightly from the ride fails.
            Assert.Equal(recording.Result, playback.Result);
            Assert.True(Gameplay.Rides.Last!.Daily);
            Assert.Equal(day, Gameplay.Rides.Last.Seed);
        }
        GameStatics.Reset(new MemorySettingsStore());
    }
}
