/*
 * Checks that a throttle held while the ride is left does not speed up the ride that follows, and
 * that it works again after being let go and pressed. The test holds a key or a finger,
 * ChangePages goes away and back by one of four routes without releasing it, and the speed is then
 * compared with the minimum. Hold and LetGo must be called with the same kind of input.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

/// <summary>A key or finger held through a change of screen is not a held throttle on the ride that follows.</summary>
[Collection("GameState")]
public sealed class HeldInputTests
{
    private const int HeldFinger = 3;
    /// <summary>
    /// Given in the game's own coordinates, so Hold and LetGo convert it with ToScreen before
    /// touching the host.
    /// </summary>
    private static readonly Vector2 RoadPoint = new(60f, 120f);

    private static void Hold(ScreensWorld w, bool finger)
    {
        if (finger)
        {
            var p = w.ToScreen(RoadPoint);
            w.Host.TouchDown(p.X, p.Y, HeldFinger);
        }
        else w.Host.PressKey(KeyCode.W);
        // One frame lets the game take in the press before the test goes on.
        w.Frame();
    }

    private static void LetGo(ScreensWorld w, bool finger)
    {
        if (finger)
        {
            var p = w.ToScreen(RoadPoint);
            w.Host.TouchUp(p.X, p.Y, HeldFinger);
        }
        else w.Host.ReleaseKey(KeyCode.W);
        w.Frame();
    }

    private static void ToGameOver(ScreensWorld w)
    {
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
    }

    /// <summary>Leaves the ride and comes back to one by the named way, with the held input never let go.</summary>
    private static void ChangePages(ScreensWorld w, string way)
    {
        switch (way)
        {
            case "try again":
                ToGameOver(w);
                // No video is loaded on this route, so the statistics are already up; the ad is
                // closed and the buttons given time to wake.
                var page = w.Shown<GameOverPage>();
                w.Sdk.Presentation.Close();
                w.Seconds(0.5);
                w.Tap(page.TryAgainButton!);
                break;
            case "continue":
                ToGameOver(w);
                // Taps the accept area of the offer and waits for the video to play through and
                // hand the run back.
                w.Tap(140f, -150f);
                Assert.True(w.Until(() => w.PageId == Page_E.InGamePage, 5));
                break;
            case "pause and resume":
                w.Key(KeyCode.Escape);
                Assert.Equal(Page_E.PausePage, w.PageId);
                w.Key(KeyCode.Space);
                break;
            case "market":
                w.Key(KeyCode.Escape);
                w.Key(KeyCode.Escape);
                Assert.Equal(Page_E.MarketPage, w.PageId);
                w.Key(KeyCode.Space);
                break;
        }
        Assert.Equal(Page_E.InGamePage, w.PageId);
    }

    [Theory]
    [InlineData("try again", false)]
    [InlineData("try again", true)]
    [InlineData("continue", false)]
    [InlineData("continue", true)]
    [InlineData("pause and resume", false)]
    [InlineData("pause and resume", true)]
    [InlineData("market", false)]
    [InlineData("market", true)]
    public void AThrottleHeldThroughAChangeOfScreenIsUpOnTheNextRideUntilPressedAgain(string way, bool finger)
    {
        // Only the continue route needs a video. On the others an offer would stand between the
        // crash and the TRY AGAIN button.
        using var w = new ScreensWorld(videoFills: way == "continue",
            beforeStart: world => world.Player.secondsToShowGameOverPage = 1f);
        w.StartRide();
        Hold(w, finger);
        w.Seconds(1);
        Assert.True(w.Player.SpeedPressed);
        // Proves that the hold really works on the first ride; without this, the later check could
        // pass because the input never arrived.
        Assert.True(w.Player.Speed > w.Player.MinSpeedLimit);

        ChangePages(w, way);
        // Two seconds is longer than the hold that raised the speed before, so a throttle still
        // counted as pressed would show.
        w.Seconds(2);
        Assert.False(w.Player.SpeedPressed);
        Assert.Equal(w.Player.MinSpeedLimit, w.Player.Speed);

        // Let go and pressed again on this ride, the throttle works as ever.
        LetGo(w, finger);
        Hold(w, finger);
        w.Seconds(0.5);
        Assert.True(w.Player.SpeedPressed);
        Assert.True(w.Player.Speed > w.Player.MinSpeedLimit);
    }
}
