/*
 * Plays whole runs up to the game-over page and checks when an interstitial may appear under a cap
 * of 180 seconds. CrashAndDecline rides, crashes and turns down the prompt, and TryAgain closes
 * any ad and starts the next run, so a test can chain them in turn. The second test takes the
 * continue offer instead.
 */
using Lanesplit.AdNetwork;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

/// <summary>Between runs, the network's frequency cap spares the player an interstitial at every game over.</summary>
[Collection("GameState")]
public sealed class AdCapTests
{
    /// <summary>
    /// Starts a ride only if none is on, so it can follow TryAgain directly. The last half second
    /// gives an ad time to open before the caller looks for it.
    /// </summary>
    private static GameOverPage CrashAndDecline(ScreensWorld w)
    {
        if (w.PageId != Page_E.InGamePage) w.StartRide();
        w.Seconds(0.5);
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
        var page = w.Shown<GameOverPage>();
        Assert.True(w.Until(() => page.Prompt is not null, 1));
        w.Tap(-140f, -100f);
        Assert.True(w.Until(() => page.ShowsStats, 1));
        w.Seconds(0.5);
        return page;
    }

    /// <summary>
    /// An open ad has to be closed before the button is tapped, and Close must report success,
    /// which is why it is first left showing for 0.6 s.
    /// </summary>
    private static void TryAgain(ScreensWorld w, GameOverPage page)
    {
        if (w.Sdk.Presentation.IsShowing)
        {
            w.Seconds(0.6);
            Assert.True(w.Sdk.Presentation.Close());
        }
        w.Seconds(0.5);
        w.Tap(page.TryAgainButton!);
        Assert.Equal(Page_E.InGamePage, w.PageId);
    }

    [Fact]
    public void NoInterstitialWithinTheCapAndOneAgainAfterIt()
    {
        using var w = new ScreensWorld(adsCap: 180, beforeStart: world => world.Player.secondsToShowGameOverPage = 1f);
        var first = CrashAndDecline(w);
        Assert.Equal(AdKind.Interstitial, w.Sdk.Presentation.Kind);
        TryAgain(w, first);

        var second = CrashAndDecline(w);
        Assert.False(w.Sdk.Presentation.IsShowing);
        Assert.True(second.ShowsStats);
        // The game-over page waits out the cap; the next game over has its card again.
        w.Seconds(181, 0.25f);
        Assert.False(w.Sdk.Presentation.IsShowing);
        TryAgain(w, second);
        CrashAndDecline(w);
        Assert.Equal(AdKind.Interstitial, w.Sdk.Presentation.Kind);
    }

    [Fact]
    public void AfterAVideoTheNextGameOverHasNoInterstitial()
    {
        using var w = new ScreensWorld(adsCap: 180, beforeStart: world => world.Player.secondsToShowGameOverPage = 1f);
        w.StartRide();
        w.Seconds(0.5);
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
        w.Tap(140f, -150f);
        Assert.True(w.Until(() => w.PageId == Page_E.InGamePage, 5));
        Assert.Equal(1, GameStats.continues);
        w.Seconds(0.5);
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
        var page = w.Shown<GameOverPage>();
        // With the one continue used, the page goes straight to the stats without a prompt to
        // decline.
        Assert.True(page.ShowsStats);
        w.Seconds(1);
        Assert.False(w.Sdk.Presentation.IsShowing);
    }
}
