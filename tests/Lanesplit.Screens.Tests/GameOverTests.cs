/*
 * Follows a run from the crash to the game-over page and on to whatever the player picks there.
 * World sets up the game with or without a video to offer, CrashToGameOver brings up the page, and
 * Decline and Accept tap its two answer areas. An accepted video watched to the end continues the
 * run; declining, closing the video early or having none leads to the statistics, with their
 * score, money and buttons. A run may be continued once, which the static
 * GameOverPage.videoRewardUsed keeps track of, so several tests play a second run to check that it
 * is cleared.
 */
using System.Globalization;
using Lanesplit.AdNetwork;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.Overlay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class GameOverTests
{
    /// <summary>
    /// With videoFills false there is no offer and the statistics come at once, which suits the
    /// tests that are not about the video.
    /// </summary>
    private static ScreensWorld World(bool videoFills = true)
    {
        var w = new ScreensWorld(videoFills: videoFills, beforeStart: world => world.Player.secondsToShowGameOverPage = 1f);
        return w;
    }

    /// <summary>Rides a little, crashes and waits for the game-over page.</summary>
    private static GameOverPage CrashToGameOver(ScreensWorld w, double ride = 1.0)
    {
        // A ride already under way, after a continue or TRY AGAIN, is used as it is; starting
        // another would lose the state under test.
        if (w.PageId != Page_E.InGamePage) w.StartRide();
        w.Seconds(ride);
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
        return w.Shown<GameOverPage>();
    }

    /// <summary>
    /// Taps a fixed point because the offer has areas to hit rather than buttons. Accept does the
    /// same on the other side.
    /// </summary>
    private static void Decline(ScreensWorld w) => w.Tap(-140f, -100f);

    private static void Accept(ScreensWorld w) => w.Tap(140f, -150f);

    [Fact]
    public void WithoutAReadyVideoTheStatisticsComeAtOnce()
    {
        using var w = World(videoFills: false);
        GamePrefs.Money = 321;
        var page = CrashToGameOver(w);
        Assert.Equal(StatusEnum.End, Game.status);
        Assert.Null(page.Prompt);
        Assert.True(page.ShowsStats);
        Assert.Equal("$ 321", page.MoneyLabel!.Text);
        Assert.Equal(GamePrefs.Score.ToString(CultureInfo.InvariantCulture), page.ScoreLabel!.Text);
    }

    [Fact]
    public void TheOfferIsShownOverTheGreyBackgroundWithAnInvisibleAcceptArea()
    {
        using var w = World();
        var page = CrashToGameOver(w);
        Assert.False(page.ShowsStats);
        // Child 0 lies beneath the other children, so the grey background can't hide the offer.
        Assert.Same(page.Background, page.GetChildAt(0));
        Assert.Equal(1f, page.Prompt!.Alpha);
        // The accept area is fully transparent but still takes taps, as the tests that call Accept
        // show.
        Assert.Equal(0f, page.Prompt2!.Alpha);
        Assert.False(w.Sdk.Presentation.IsShowing);
    }

    /// <summary>
    /// The points lie between, above and below the two answer areas.
    /// </summary>
    [Theory]
    [InlineData(-20f, -100f)]
    [InlineData(-140f, 20f)]
    [InlineData(140f, 20f)]
    [InlineData(-140f, -250f)]
    public void ATapOutsideBothAreasAnswersNothing(float x, float y)
    {
        using var w = World();
        var page = CrashToGameOver(w);
        w.Tap(x, y);
        // Longer than the fade that follows an answer, so a tap wrongly taken as one would have
        // changed the page by now.
        w.Seconds(0.5);
        Assert.True(page.Contains(page.Prompt!));
        Assert.False(page.ShowsStats);
        Assert.False(w.Sdk.Presentation.IsShowing);
    }

    [Fact]
    public void DecliningFadesTheOfferThenShowsStatisticsAnInterstitialAndButtonsThatWakeAfterTheirFade()
    {
        using var w = World();
        var page = CrashToGameOver(w);
        Decline(w);
        Assert.True(page.Prompt!.Alpha < 1f);
        Assert.False(page.ShowsStats);
        // After 0.2 seconds the offer has gone from the page and the statistics and interstitial
        // are up, but the buttons are still less than half visible.
        w.Seconds(0.2);
        Assert.False(page.Contains(page.Prompt));
        Assert.False(page.Contains(page.Prompt2!));
        Assert.True(page.ShowsStats);
        Assert.Equal(AdKind.Interstitial, w.Sdk.Presentation.Kind);
        Assert.True(page.TryAgainButton!.Alpha < 0.5f);

        // Taps during the fade-in do nothing.
        w.Sdk.Presentation.Close();
        w.Tap(page.TryAgainButton);
        Assert.Equal(Page_E.GameOverPage, w.PageId);
        w.Seconds(0.4);
        Assert.Equal(1f, page.TryAgainButton.Alpha);
        Assert.Equal(1f, page.ExitButton!.Alpha);
        w.Tap(page.ExitButton);
        Assert.Equal(Page_E.MarketPage, w.PageId);
    }

    [Fact]
    public void ASecondTapOnTheOfferDuringItsFadeIsNotASecondAnswer()
    {
        using var w = World();
        var page = CrashToGameOver(w);
        Decline(w);
        Decline(w);
        Accept(w);
        w.Seconds(0.5);
        // Answering twice would build the statistics twice and leave a second money label, so
        // exactly one is expected. The other check makes sure the late Accept did not start a
        // video.
        Assert.Equal(1, CountOf<Label>(page, l => ReferenceEquals(l, page.MoneyLabel) || l.Text.StartsWith("$ ", StringComparison.Ordinal)));
        Assert.NotEqual(AdKind.Rewarded, w.Sdk.Presentation.Kind);
    }

    [Fact]
    public void TryAgainStartsAFreshRun()
    {
        using var w = World(videoFills: false);
        var page = CrashToGameOver(w, ride: 2);
        Assert.True(GamePrefs.Score > 0);
        w.Sdk.Presentation.Close();
        // Gives the buttons time to finish fading in; a tap before that is ignored.
        w.Seconds(0.5);
        w.Tap(page.TryAgainButton!);
        w.Shown<InGamePage>();
        Assert.Equal(StatusEnum.Play, Game.status);
        // Score and position must both be close to the start, which tells a fresh run from a
        // continued one. The run counter goes to 2 for the same reason.
        Assert.True(GamePrefs.Score < 5);
        Assert.NotNull(w.Player.CurrentMoto);
        Assert.True(w.Player.Transform.Position.Z < 5f);
        Assert.Equal(2, GameStats.runs);
    }

    [Fact]
    public void AVideoWatchedToTheEndContinuesTheRunWhereItEndedAndOnlyOnce()
    {
        using var w = World();
        var page = CrashToGameOver(w, ride: 2);
        // Kept from before the video, to compare with the score and place after the hand-over.
        int score = GamePrefs.Score;
        float z = w.Player.Transform.Position.Z;
        Accept(w);
        w.Seconds(0.25);
        Assert.Equal(AdKind.Rewarded, w.Sdk.Presentation.Kind);
        // Already set while the video is playing, before the run is handed back.
        Assert.True(GameOverPage.videoRewardUsed);
        Assert.True(w.Until(() => w.PageId == Page_E.InGamePage, 5));
        Assert.Equal(1, GameStats.continues);
        // The callback must be gone after use, or a later video could answer for this run.
        Assert.Null(AdsController.onRewardResult);
        Assert.NotNull(w.Player.CurrentMoto);
        // Back at the place of the crash, ridden on for at most the frames since the hand-over.
        Assert.InRange(w.Player.Transform.Position.Z, z, z + 5f);
        Assert.Equal(-1f, w.Player.Transform.Position.X, 3);
        Assert.True(GamePrefs.Score >= score);
        Assert.Equal(1, GameStats.runs);

        // The continued run's game-over goes straight to the statistics.
        var second = CrashToGameOver(w);
        Assert.Null(second.Prompt);
        Assert.True(second.ShowsStats);
        // Showing the statistics ends the run for good and clears the flag, so the next run can be
        // offered a video.
        Assert.False(GameOverPage.videoRewardUsed);
    }

    [Fact]
    public void AVideoClosedEarlyLeadsToTheStatisticsAndTheNextRunIsOfferedItAgain()
    {
        using var w = World();
        var page = CrashToGameOver(w);
        Accept(w);
        w.Seconds(0.5);
        Assert.Equal(AdKind.Rewarded, w.Sdk.Presentation.Kind);
        Assert.True(w.Sdk.Presentation.Close());
        Assert.True(w.Until(() => page.ShowsStats, 2));
        Assert.Equal(Page_E.GameOverPage, w.PageId);
        Assert.Equal(0, GameStats.continues);
        Assert.False(GameOverPage.videoRewardUsed);

        // The interstitial may follow the statistics, so it gets up to a second to appear and is
        // then closed. The result is not asserted, because the test doesn't depend on it.
        w.Until(() => w.Sdk.Presentation.IsShowing, 1);
        w.Seconds(1);
        w.Sdk.Presentation.Close();
        // An offer needs a loaded video, so the next one has to be ready before the second crash.
        Assert.True(w.Until(() => AdsController.RewardVideoAvailable(), 5));
        w.Tap(page.TryAgainButton!);
        var next = CrashToGameOver(w);
        Assert.NotNull(next.Prompt);
    }

    [Fact]
    public void TheBestScoreIsShownAndABeatenOneIsSavedAsTheNewBest()
    {
        using var w = World(videoFills: false);
        var first = CrashToGameOver(w, ride: 2);
        int score = GamePrefs.Score;
        Assert.True(score > 0);
        Assert.Equal(score, w.Store.GetInt("best_score", -1));
        Assert.Equal("BEST " + score.ToString(CultureInfo.InvariantCulture), first.BestLabel!.Text);
        Assert.Equal("NEW BEST", first.NewBestLabel!.Text);
        Assert.True(first.Contains(first.NewBestLabel));

        w.Sdk.Presentation.Close();
        w.Seconds(0.5);
        w.Tap(first.TryAgainButton!);
        // Half a second against two keeps this score below the best, so the stored value must stay
        // and no NEW BEST label may be made.
        var second = CrashToGameOver(w, ride: 0.5);
        Assert.True(GamePrefs.Score < score);
        Assert.Equal(score, w.Store.GetInt("best_score", -1));
        Assert.Equal("BEST " + score.ToString(CultureInfo.InvariantCulture), second.BestLabel!.Text);
        Assert.Null(second.NewBestLabel);
    }

    /// <summary>
    /// Looks at direct children only and does not search nested containers.
    /// </summary>
    private static int CountOf<T>(DisplayContainer c, Func<T, bool> match) where T : class
    {
        int n = 0;
        foreach (var child in c.Children)
            if (child is T t && match(t)) n++;
        return n;
    }

    [Fact]
    public void AFreshRideFromTheMarketAfterAContinuedRunLeftThroughPauseCanBeContinuedOnce()
    {
        using var w = World();
        CrashToGameOver(w);
        Accept(w);
        Assert.True(w.Until(() => w.PageId == Page_E.InGamePage, 5), "the video never handed the run back");
        Assert.Equal(1, GameStats.continues);
        // The continued run is left through pause for the market, so its statistics are never shown.
        w.Frames(5);
        // The first Escape pauses the ride and the second leaves it for the market, where Space
        // starts a new one. This route skips the statistics, so the used video must be forgotten
        // in some other way.
        w.Key(KeyCode.Escape);
        w.Shown<PausePage>();
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.MarketPage, w.PageId);
        w.Key(KeyCode.Space);
        Assert.Equal(Page_E.InGamePage, w.PageId);

        var page = CrashToGameOver(w);

        Assert.False(page.ShowsStats);
        Assert.NotNull(page.Prompt);
        Accept(w);
        Assert.True(w.Until(() => w.PageId == Page_E.InGamePage, 5), "the second run was not continued");
        // The counter runs on across rides: one continue in the first and one in the second.
        Assert.Equal(2, GameStats.continues);
        // Once only: the continued run's next crash ends on the statistics.
        Assert.True(CrashToGameOver(w).ShowsStats);
    }
}
