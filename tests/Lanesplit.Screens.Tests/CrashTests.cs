/*
 * Checks what follows when the rider hits a car: the motorbike gives way to a thrown figure, the
 * cameras shake, and after a wait the game-over page appears. Each test starts a ride in a full
 * ScreensWorld, calls Crash and then lets time pass to just before and just after a deadline. The
 * figure's removal and the game-over wait are separate timers, and both keep running while the
 * pause screen is shown. Giving up the run cancels the game-over page.
 */
using System.Numerics;
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class CrashTests
{
    /// <summary>
    /// Looks through the root objects of every loaded scene, since the figure is not a child of the
    /// rider. Returns null when none is left, which the tests use to prove that it was never made
    /// or is gone.
    /// </summary>
    private static GameObject? Figure(ScreensWorld w)
    {
        foreach (var scene in w.Host.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.Name.EndsWith("Ragdoll", StringComparison.Ordinal) && !root.IsDestroyed) return root;
        return null;
    }

    [Fact]
    public void AContactWithSomethingThatIsNotACarChangesNothing()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.PlaceCar(8f, isCar: false);
        w.Seconds(1);
        Assert.False(w.Player.HasHit);
        Assert.NotNull(w.Player.CurrentMoto);
        // Being past 30 after a second shows that the rider went on through the object and was not
        // merely left unhurt in front of it.
        Assert.True(w.Player.Transform.Position.Z > 30f);
        Assert.Null(Figure(w));
        Assert.Equal(0, GameStats.crashes);
    }

    [Fact]
    public void ACarEndsTheRideWithAThrownFigureTheCrashSoundAndSilence()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Frames(5);
        Assert.True(AudioManager.MotorSource!.IsPlaying);
        w.Crash();
        Assert.Null(w.Player.CurrentMoto);
        Assert.False(w.Player.GetComponent<Collider>()!.Enabled);
        Assert.False(AudioManager.MotorSource!.IsPlaying);
        Assert.Contains(AudioManager.FxSource!.OneShots, v => v.Clip.Name == "crash");
        Assert.Equal(1, GameStats.crashes);
        // The status stays Play after the crash and turns to End only with the game-over page.
        Assert.Equal(StatusEnum.Play, Game.status);

        var figure = Figure(w)!;
        Assert.NotNull(figure);
        Assert.Equal(w.Player.Transform.Position.Y + 4f, figure.Transform.Position.Y, 3);
        // The two bodies start at different speeds, so rider and motorbike drift apart. These
        // exact values hold only before the physics has stepped, so they are read right after the
        // crash.
        Assert.Equal(new Vector3(0f, 1f, 40f), figure.Transform.Find("moto")!.GameObject.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(new Vector3(0f, 1f, 50f), figure.Transform.Find("pelvis")!.GameObject.GetComponent<Rigidbody>()!.Velocity);
        // The physics throws it forward from there.
        float z = figure.Transform.Find("pelvis")!.Position.Z;
        w.Seconds(0.5);
        // At 50 units a second half a second would cover 25; asking for 20 leaves room for slowing
        // down.
        Assert.True(figure.Transform.Find("pelvis")!.Position.Z > z + 20f);
    }

    [Fact]
    public void TheWreckTumblesToAStopOnTheRoadInFrontOfTheCamera()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Seconds(2.5);
        w.Crash();
        var figure = Figure(w)!;
        var parts = new[] { figure.Transform.Find("moto")!, figure.Transform.Find("pelvis")! };
        var camera = CameraController.CurrentCamera == 1 ? w.Rig.Camera1! : w.Rig.Camera2!;
        float lowest = float.MaxValue;
        for (int f = 0; f < 150; f++)
        {
            // The lowest point is taken after every frame, because a part could dip into the road
            // and come up again before the end.
            w.Frame();
            foreach (var part in parts) lowest = MathF.Min(lowest, part.Position.Y);
        }
        // It never sinks into the road, and after 2.5 s it lies still in the picture, a little way ahead.
        Assert.True(lowest > 0.2f, $"a part went down to y = {lowest}");
        foreach (var part in parts)
        {
            var body = part.GameObject.GetComponent<Rigidbody>()!;
            // Only the speed along the ground is limited. A positive Z in the view means in front
            // of the camera, and X and Y must keep 5 percent clear of the picture's edges at its
            // 480 by 800 shape.
            Assert.True(new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 2f, $"{part.GameObject.Name} still moves at {body.Velocity}");
            var seen = camera.WorldToViewportPoint(part.Position, 480f / 800f);
            Assert.True(seen.Z > 0f && seen.X is > 0.05f and < 0.95f && seen.Y is > 0.05f and < 0.95f, $"{part.GameObject.Name} is out of the picture at {seen}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACrashShakesTheCamerasForAMomentUnlessMotionIsReduced(bool reduced)
    {
        using var w = new ScreensWorld();
        GameOptions.ReducedMotionSetting = reduced ? ReducedMotionMode.On : ReducedMotionMode.Off;
        w.StartRide();
        w.Seconds(2.5);
        var camera = w.Rig.Camera1!;
        // Taken after 2.5 s of riding, as the place to which the camera must return exactly.
        var rest = camera.Transform.LocalPosition;
        w.Crash();
        float furthest = 0f;
        for (int f = 0; f < 30; f++)
        {
            // Measured before each frame is stepped, so a jump made by the crash itself counts
            // too. With reduced motion even the smallest shift fails.
            furthest = MathF.Max(furthest, Vector3.Distance(camera.Transform.LocalPosition, rest));
            w.Frame();
        }
        if (reduced) Assert.Equal(0f, furthest);
        else Assert.InRange(furthest, 0.05f, 0.5f);
        // Either way the camera is back in its place within a second of the crash, and stays there.
        w.Seconds(0.5);
        Assert.Equal(rest, camera.Transform.LocalPosition);
    }

    [Fact]
    public void ASecondCarInTheSameRunIsIgnoredAndTheScoreStandsStill()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Host.PressKey(KeyCode.W);
        w.Seconds(1);
        w.Crash();
        int score = GamePrefs.Score;
        float z = w.Player.Transform.Position.Z;
        // Puts another car right at the stopped rider. Two seconds later the crash count, score
        // and position must be unchanged, and the label must agree with the stored score.
        w.PlaceCar(0f);
        w.Seconds(2);
        Assert.Equal(1, GameStats.crashes);
        Assert.Equal(score, GamePrefs.Score);
        Assert.Equal(z, w.Player.Transform.Position.Z);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Shown<InGamePage>().ScoreLabel.Text);
    }

    [Fact]
    public void TheFigureIsGoneFiveSecondsAfterTheCrashWhateverIsShown()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Crash();
        // Escape brings up the pause screen, and the five seconds run on behind it: the figure is
        // there at 4.8 s and gone by 5.1 s.
        w.Key(KeyCode.Escape);
        w.Seconds(4.8);
        Assert.NotNull(Figure(w));
        w.Seconds(0.3);
        Assert.Null(Figure(w));
    }

    [Fact]
    public void AfterTheWaitTheGameOverPageReplacesEvenThePauseScreen()
    {
        using var w = new ScreensWorld();
        w.Player.secondsToShowGameOverPage = 3f;
        w.StartRide();
        w.Crash();
        w.Seconds(1);
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.PausePage, w.PageId);
        // This brings the time to about 2.8 s of the 3 s wait, so the pause page must still be up;
        // the next 0.3 s crosses the deadline.
        w.Seconds(1.8);
        Assert.Equal(Page_E.PausePage, w.PageId);
        w.Seconds(0.3);
        w.Shown<GameOverPage>();
        Assert.Equal(StatusEnum.End, Game.status);
    }

    [Fact]
    public void TheGameOverPageComesAfterTheScenesWait()
    {
        using var w = new ScreensWorld();
        float wait = w.Player.secondsToShowGameOverPage;
        // Guards the test itself: with a very short wait, checking 0.1 s before its end would
        // prove little.
        Assert.True(wait > 0.5f);
        w.StartRide();
        w.Crash();
        w.Seconds(wait - 0.1);
        Assert.Equal(Page_E.InGamePage, w.PageId);
        w.Seconds(0.2);
        Assert.Equal(Page_E.GameOverPage, w.PageId);
    }

    [Fact]
    public void ARunGivenUpDuringTheWaitGetsNoGameOverPage()
    {
        using var w = new ScreensWorld();
        w.Player.secondsToShowGameOverPage = 3f;
        w.StartRide();
        w.Crash();
        // The first Escape pauses and the second gives the run up.
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Escape);
        w.Seconds(1);
        // A new ride within the old crash's wait runs on undisturbed.
        w.Key(KeyCode.Space);
        // Together with the second before it this makes about 4 s since the crash, past the 3 s
        // wait, so a page left pending would have interrupted the new ride.
        w.Seconds(3);
        Assert.Equal(Page_E.InGamePage, w.PageId);
        Assert.Equal(StatusEnum.Play, Game.status);
        Assert.NotNull(w.Player.CurrentMoto);

        // So does a stay in the market.
        w.Crash();
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Escape);
        w.Seconds(4);
        Assert.Equal(Page_E.MarketPage, w.PageId);
    }
}
