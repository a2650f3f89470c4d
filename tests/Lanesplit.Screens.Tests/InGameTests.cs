/*
 * Plays rides inside a ScreensWorld and checks what the riding display does with score, money,
 * speed, touches and the speed-up countdown. A test builds a world, starts a ride, takes the
 * current InGamePage from Shown, and then moves time on with Frame, Frames, Seconds or Until
 * before it reads labels and player state. The page has to be fetched after the ride starts, and
 * again after a pause, because resuming builds a new one. Two theories skip the world and check
 * the NumberText formatting directly.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests write static state such as
/// Game.status, GamePrefs.Money and Enemy.minSpeed, so two of them running at once would disturb
/// each other.
/// </summary>
[Collection("GameState")]
public sealed class InGameTests
{
    [Fact]
    public void TheDisplayShowsScoreMoneyAndSpeedAndSetsPlay()
    {
        using var w = new ScreensWorld();
        GamePrefs.Money = 1234;
        w.StartRide();
        Assert.Equal(StatusEnum.Play, Game.status);
        w.Frame();
        var page = w.Shown<InGamePage>();
        // The ride starts at 50, shown padded to three digits; holding W for two seconds takes it
        // to 150 below.
        Assert.Equal("050", page.SpeedLabel.Text);
        Assert.Equal("$ 1234", page.MoneyLabel.Text);
        Assert.Equal(GamePrefs.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), page.ScoreLabel.Text);
        w.Host.PressKey(KeyCode.W);
        w.Seconds(2);
        Assert.Equal("150", page.SpeedLabel.Text);
        Assert.True(GamePrefs.Score > 0);
        Assert.Equal(GamePrefs.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), page.ScoreLabel.Text);
        // The layout: score at the top left, money at the top right, the pause button over the speed button.
        Assert.Equal((-210f, 380f, 0f, 1f), (page.ScoreLabel.X, page.ScoreLabel.Y, page.ScoreLabel.AnchorX, page.ScoreLabel.AnchorY));
        Assert.Equal((210f, 380f, 1f, 1f), (page.MoneyLabel.X, page.MoneyLabel.Y, page.MoneyLabel.AnchorX, page.MoneyLabel.AnchorY));
        // The speed button is as large as the stage, so the pause button has to be the last child
        // to lie over it and get its own taps.
        Assert.Same(page.PauseButton, page.GetChildAt(page.ChildCount - 1));
        // Fully see-through, yet it still takes touches: the touch tests below rely on that.
        Assert.Equal(0f, page.SpeedButton.Alpha);
        Assert.Equal((w.Overlay.Stage.Width, w.Overlay.Stage.Height), (page.SpeedButton.Width, page.SpeedButton.Height));
    }

    [Theory]
    [InlineData(5.2f, "005")]
    [InlineData(57.6f, "058")]
    [InlineData(2.5f, "003")]
    [InlineData(149.5f, "150")]
    [InlineData(1000f, "1000")]
    [InlineData(0f, "000")]
    public void SpeedIsRoundedHalvesAwayFromZeroWithThreeDigits(float speed, string text)
    {
        // Speed writes into the caller's buffer and returns how many characters it wrote, so the
        // slice drops the unused rest. The case 2.5 gives 003, where rounding to even would give
        // 002, and 1000 shows that three digits is a minimum width and not a limit.
        Span<char> buffer = stackalloc char[16];
        Assert.Equal(text, new string(buffer[..NumberText.Speed(buffer, speed)]));
    }

    [Theory]
    [InlineData(0, "$ 0")]
    [InlineData(2199, "$ 2199")]
    [InlineData(1234567, "$ 1234567")]
    public void MoneyIsTheDollarSignAndTheNumberWithoutGrouping(int money, string text) =>
        Assert.Equal(text, NumberText.Money(money));

    [Fact]
    public void ATouchAnywhereButThePauseButtonHoldsTheSpeedButtonUntilTheFingerLifts()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        // The point is chosen in page units, but the host takes touches in screen units, so it is
        // converted once and used for both down and up.
        var down = w.ToScreen(new(150f, 200f));
        w.Host.TouchDown(down.X, down.Y);
        w.Frame();
        Assert.True(w.Player.SpeedPressed);
        w.Seconds(0.5);
        Assert.True(w.Player.SpeedPressed);
        w.Host.TouchUp(down.X, down.Y);
        w.Frame();
        Assert.False(w.Player.SpeedPressed);

        // A finger lifted away from the button (off the screen) clears it too.
        w.Host.TouchDown(down.X, down.Y);
        w.Frame();
        Assert.True(w.Player.SpeedPressed);
        w.Host.TouchUp(down.X, -5000f);
        w.Frame();
        Assert.False(w.Player.SpeedPressed);
    }

    [Fact]
    public void TheCornerButtonPausesWithoutPressingTheSpeedButton()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        // The score sits at the top left at (-210, 380), so this point is in the bottom left
        // corner. The speed button lies under it too, which is why the test also checks that the
        // tap did not go through to it.
        w.Tap(-198f, -362f);
        Assert.Equal(Page_E.PausePage, w.PageId);
        Assert.False(w.Player.SpeedPressed);
    }

    [Fact]
    public void ASpeedUpStageIsAnnouncedAfterMoreThanThirtySecondsAndAppliedWhenTheAnimationEnds()
    {
        using var w = new ScreensWorld();
        const float dt = 0.25f;
        // The ride is opened step by step instead of with StartRide, so the test sets the length
        // of the frame that starts it and the countdown is known exactly.
        StartPageCtl.instance!.StartButtonClick();
        // Quarter seconds add up exactly, so the sum is exactly 30 after 120 frames.
        w.Host.PressKey(KeyCode.Space);
        w.Frame(dt);
        w.Host.ReleaseKey(KeyCode.Space);
        var page = w.Shown<InGamePage>();
        Assert.Equal(0f, page.TimerToLevelChange);
        // 120 frames of 0.25 s make 30 s. The notice needs more than that, so nothing is announced
        // yet.
        w.Frames(120, dt);
        Assert.Equal(30f, page.TimerToLevelChange, 3);
        Assert.Equal(0f, page.SpeedingUpLabel.Scale);
        Assert.Equal(0, w.Player.SpeedUpStage);

        // Frame 121 would bring the sum to 30.25 s, which passes the limit: the countdown returns
        // to 0 and the notice begins to grow, but the stage is not applied yet.
        w.Frame(dt);
        Assert.Equal(0f, page.TimerToLevelChange);
        Assert.True(page.SpeedingUpLabel.Scale > 0f);
        Assert.Equal(0, w.Player.SpeedUpStage);
        // Eight frames are 2 s and the notice is still running; the ninth, at 2.25 s, ends it and
        // applies the stage.
        w.Frames(8, dt);
        Assert.Equal(0, w.Player.SpeedUpStage);
        w.Frame(dt);
        Assert.Equal(0f, page.SpeedingUpLabel.Scale);
        Assert.Equal(1, w.Player.SpeedUpStage);
        Assert.Equal(70f, w.Player.MinSpeedLimit);
        // The countdown went on during the animation, from 0 in the frame that started it.
        Assert.Equal(2.25f, page.TimerToLevelChange, 3);
    }

    [Fact]
    public void AnAnnouncementStartedBeforeAPauseStillAppliesItsStage()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var page = w.Shown<InGamePage>();
        // The 35 s limit leaves room beyond the 30 s countdown; Until returns false if the notice
        // has not appeared by then.
        Assert.True(w.Until(() => page.SpeedingUpLabel.Scale > 0f, 35));
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.PausePage, w.PageId);
        // Longer than the notice, which is over 2.25 s after it starts, so it must have run to its
        // end while the game was paused.
        w.Seconds(2.6);
        Assert.Equal(1, w.Player.SpeedUpStage);
        Assert.Equal(0f, page.SpeedingUpLabel.Scale);
    }

    [Fact]
    public void ResumingBuildsANewDisplayWhoseCountdownStartsAgain()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var first = w.Shown<InGamePage>();
        w.Seconds(20);
        Assert.True(first.TimerToLevelChange > 19f);
        w.Key(KeyCode.Escape);
        w.Seconds(5);
        w.Key(KeyCode.Space);
        var second = w.Shown<InGamePage>();
        Assert.NotSame(first, second);
        Assert.True(second.TimerToLevelChange < 0.1f);
        // 30 seconds after resuming, not 10: the old countdown is gone.
        w.Seconds(15);
        Assert.Equal(0f, second.SpeedingUpLabel.Scale);
    }

    [Fact]
    public void WhileNotPlayingTheDisplayChangesNothing()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var page = w.Shown<InGamePage>();
        w.Seconds(1);
        float timer = page.TimerToLevelChange;
        string money = page.MoneyLabel.Text;
        // Setting the status directly keeps this page on screen, where the pause key would replace
        // it. The new money amount gives the label something to pick up if it were still updating.
        Game.status = StatusEnum.Pause;
        GamePrefs.Money = 999;
        w.Seconds(1);
        Assert.Equal(timer, page.TimerToLevelChange);
        Assert.Equal(money, page.MoneyLabel.Text);
    }

    [Theory]
    [InlineData(25.0)] // crashed well before the countdown ends
    [InlineData(30.5)] // crashed while the notice is growing
    public void AfterACrashTheNoticeNeverShowsAndTheLimitsStayWhereTheyWere(double rideSeconds)
    {
        // The game over page is held back for 20 s, longer than the 15 s watched below; otherwise
        // it would replace the display under test.
        using var w = new ScreensWorld(beforeStart: world => world.Player.secondsToShowGameOverPage = 20f);
        w.StartRide();
        var page = w.Shown<InGamePage>();
        w.Seconds(rideSeconds);
        float min = w.Player.MinSpeedLimit;
        float carsMin = Enemy.minSpeed;
        w.Crash();
        // One frame lets the display see the crash before its timer is sampled; from then on the
        // timer must stand still.
        w.Frame();
        float timer = page.TimerToLevelChange;
        // 900 frames are 15 s at 60 frames a second. That takes the 25 s ride to 40 s, well past
        // the 30 s limit, and gives the notice begun in the 30.5 s ride time to finish if it were
        // still running.
        for (int i = 0; i < 15 * 60; i++)
        {
            w.Frame();
            Assert.Equal(0f, page.SpeedingUpLabel.Scale);
        }
        Assert.Equal(Page_E.InGamePage, w.PageId);
        Assert.Equal(timer, page.TimerToLevelChange);
        Assert.Equal(0, w.Player.SpeedUpStage);
        Assert.Equal(min, w.Player.MinSpeedLimit);
        Assert.Equal(carsMin, Enemy.minSpeed);
    }

    [Fact]
    public void TheNoticeIsDrawnSeeThroughSoTheRoadBehindItShows()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        var page = w.Shown<InGamePage>();
        Assert.InRange(page.SpeedingUpLabel.Alpha, 0.3f, 0.7f);
        // The second reading is taken while the notice grows, so an animation that changed its
        // alpha as well as its scale would be caught.
        Assert.True(w.Until(() => page.SpeedingUpLabel.Scale > 0.5f, 35));
        Assert.InRange(page.SpeedingUpLabel.Alpha, 0.3f, 0.7f);
    }
}
