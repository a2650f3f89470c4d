/*
 * Checks what losing the window's focus does to a ride and to the menus, and what the title,
 * results, pause and market screens tell the player between runs. FocusTests.Reach brings a world
 * to a named screen and Hands makes the choices there; the tests then change the focus, the money
 * or the keys and read pages, labels and static game state. Layout checks turn nodes into
 * rectangles with Placed and compare them with Overlap.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class WindowFocusTests
{
    [Fact]
    public void ARideLosingTheWindowsFocusShowsThePauseScreenStopsTheEngineAndStaysPausedWhenItComesBack()
    {
        using var w = FocusTests.World();
        FocusTests.Reach(w, new Hands(w, pad: false), "ride");
        // The speed key is held so that the ride is under way, with the motor sounding, when the
        // focus goes. It is released only after the loss, while the window is unfocused.
        w.Host.PressKey(KeyCode.W);
        w.Seconds(1);
        Assert.True(AudioManager.MotorSource!.IsPlaying);
        w.Host.App.IsFocused = false;
        w.Frame();
        w.Host.ReleaseKey(KeyCode.W);
        w.Frame();
        Assert.Equal(Page_E.PausePage, w.PageId);
        Assert.Equal(StatusEnum.Pause, Game.status);
        Assert.False(AudioManager.MotorSource.IsPlaying);
        // Nothing runs on in the background.
        float z = w.Player.Transform.Position.Z;
        int score = GamePrefs.Score;
        w.Seconds(2);
        // The position is compared without tolerance: even a tiny movement during the two seconds
        // would mean that the ride still runs.
        Assert.Equal(z, w.Player.Transform.Position.Z);
        Assert.Equal(score, GamePrefs.Score);

        w.Host.App.IsFocused = true;
        // A second with the focus back must not resume the ride by itself; it takes the Space
        // press below.
        w.Seconds(1);
        Assert.Equal(Page_E.PausePage, w.PageId);
        w.Key(KeyCode.Space);
        Assert.Equal(Page_E.InGamePage, w.PageId);
    }

    [Fact]
    public void WithThePauseOnFocusLossSwitchedOffTheRideGoesOn()
    {
        using var w = FocusTests.World();
        var h = new Hands(w, pad: true);
        FocusTests.Reach(w, h, "options");
        h.Choose("PAUSE ON FOCUS LOSS");
        Assert.False(GameOptions.PauseOnFocusLoss);
        h.Back();
        h.Back();
        FocusTests.Reach(w, h, "ride");
        w.Host.App.IsFocused = false;
        // The position is read after the focus is gone but before a frame runs, so all movement
        // measured from here happens without focus.
        float z = w.Player.Transform.Position.Z;
        w.Seconds(1);
        Assert.Equal(Page_E.InGamePage, w.PageId);
        Assert.True(w.Player.Transform.Position.Z > z);
    }

    [Theory]
    [InlineData("title")]
    [InlineData("settings")]
    [InlineData("options")]
    [InlineData("market")]
    [InlineData("buy question")]
    [InlineData("pause")]
    [InlineData("offer")]
    [InlineData("results")]
    public void LosingTheFocusInAMenuChangesNothing(string screen)
    {
        using var w = FocusTests.World();
        FocusTests.Reach(w, new Hands(w, pad: false), screen);
        var page = w.PageId;
        var status = Game.status;
        w.Host.App.IsFocused = false;
        w.Seconds(1);
        Assert.Equal(page, w.PageId);
        Assert.Equal(status, Game.status);
        // Page and status alone cannot tell every screen apart: the offer and the results both
        // belong to GameOverPage. The focus screen's name can.
        Assert.Equal(screen, w.FocusScreen);
        w.Host.App.IsFocused = true;
        w.Frame();
        Assert.Equal(screen, w.FocusScreen);
    }
}

/// <summary>
/// Covers what the player reads between rides: best score, earnings, headings and the market's
/// refusal.
/// </summary>
[Collection("GameState")]
public sealed class BetweenRunsTests
{
    [Fact]
    public void TheBestScoreShowsOnTheTitleAndSmallWhileRiding()
    {
        var store = new MemorySettingsStore();
        // The score has to be in the store before the world is built, as the title's text is
        // checked without any further step.
        store.SetInt("best_score", 4321);
        using var w = FocusTests.World(store);
        Assert.Equal("BEST 4321", StartPageCtl.instance!.bestScoreText!.Value);
        FocusTests.Reach(w, new Hands(w, pad: false), "ride");
        var page = w.Shown<InGamePage>();
        Assert.Equal("BEST 4321", page.BestLabel.Text);
        Assert.True(page.Contains(page.BestLabel));
        Assert.True(page.BestLabel.Scale < 1f);
    }

    [Fact]
    public void TheResultsShowWhatThisRunEarnedBesideTheMoneyTotal()
    {
        using var w = FocusTests.World();
        // The money is set before the ride begins, so these 100 count as owned and not as earned.
        // The 40 added during the ride give a total of 140 and earnings of 40.
        GamePrefs.Money = 100;
        var h = new Hands(w, pad: false);
        FocusTests.Reach(w, h, "ride");
        // Coins taken on the way.
        GamePrefs.Money += 40;
        CrashToResults(w, h);
        var page = w.Shown<GameOverPage>();
        Assert.Equal("$ 140", page.MoneyLabel!.Text);
        Assert.Equal("+$ 40", page.EarnedLabel!.Text);
        // It stands on the money's line, right of it, on the screen and clear of the buttons.
        var earned = Placed(page.EarnedLabel.Position, page.EarnedLabel.LocalRect);
        Assert.Equal(page.MoneyLabel.Position.Y, page.EarnedLabel.Position.Y);
        // The money's right edge is taken as its position plus half its text width, as for centred
        // text.
        Assert.True(earned.X > page.MoneyLabel.Position.X + page.MoneyLabel.TextWidth * 0.5f, "the earnings overlap the money");
        // Overlay x is zero in the middle of a 480 wide stage, so 240 is the right edge.
        Assert.True(earned.X + earned.Width <= 240f, "the earnings leave the screen");
        Assert.False(Overlap(earned, Placed(page.TryAgainButton!.Position, page.TryAgainButton.LocalRect)), "the earnings lie under a button");

        // Trying again starts the count anew.
        w.Seconds(0.5);
        // The money is not reset here, so "+$ 0" after the second crash shows that earnings are
        // counted from the start of each run and not from the first.
        h.Choose("TRY AGAIN");
        CrashToResults(w, h);
        Assert.Equal("+$ 0", w.Shown<GameOverPage>().EarnedLabel!.Text);
    }

    /// <summary>Rides a moment, crashes, and says no to the video offer with the hands alone.</summary>
    private static void CrashToResults(ScreensWorld w, Hands h)
    {
        // The order matters: the crash leads to the game-over page with its video offer, Back
        // declines that, and only then do the stats appear. Callers may read the result labels
        // once this returns.
        w.Seconds(0.5);
        w.Crash();
        Assert.True(w.Until(() => w.PageId == Page_E.GameOverPage, 3));
        w.Frame();
        h.Back();
        Assert.True(w.Until(() => w.Shown<GameOverPage>().ShowsStats, 2));
    }

    /// <summary>A node's rectangle on the screen, from its position and its own rectangle.</summary>
    private static Rect Placed(System.Numerics.Vector2 position, Rect local) =>
        new(position.X + local.X, position.Y + local.Y, local.Width, local.Height);

    [Fact]
    public void ThePausedHeadingStandsClearOfTheOptionsButtonAndTheLeaveButton()
    {
        using var w = FocusTests.World();
        FocusTests.Reach(w, new Hands(w, pad: false), "pause");
        var pause = w.Shown<PausePage>();
        var heading = Placed(pause.Heading.Position, pause.Heading.LocalRect);
        // The options button is a canvas object and not an overlay node, so its rectangle comes
        // from the UI. Comparing it with the heading relies on both spaces having the same origin
        // and units.
        Assert.True(w.Host.UI.TryGetCanvasRect(OptionsScreen.Instance!.PauseButton!.GameObject, out var options));
        var leave = Placed(pause.LeaveButton.Position, pause.LeaveButton.LocalRect);
        Assert.False(Overlap(heading, options), $"{heading} meets the options button {options}");
        Assert.False(Overlap(heading, leave), $"{heading} meets the leave button {leave}");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from 0 to 10
    /// and one starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void TheMarketSaysWhenABikeCannotBeBought()
    {
        using var w = FocusTests.World();
        // This sum covers the second bike but not the third, so the label stays away after the
        // first D and appears after the second.
        GamePrefs.Money = 2199;
        FocusTests.Reach(w, new Hands(w, pad: false), "market");
        var m = w.Shown<MarketPage>();
        Assert.False(m.Contains(m.NoMoneyLabel));
        w.Key(KeyCode.D);
        Assert.False(m.Contains(m.NoMoneyLabel));
        w.Key(KeyCode.D);
        Assert.True(m.Contains(m.NoMoneyLabel));
        Assert.Equal("NOT ENOUGH MONEY", m.NoMoneyLabel.Text);
        // Going back to the affordable bike must take the label away, and pressing B there must
        // not bring it back.
        w.Key(KeyCode.A);
        w.Key(KeyCode.B);
        Assert.False(m.Contains(m.NoMoneyLabel));
    }
}
