/*
 * Opens the pause page from a ride and checks what it shows, what it silences and where its
 * buttons and keys lead. Camera and sound each have a pair of buttons of which the page holds one
 * at a time, so Contains tells the current state. Each test starts a ride and presses Escape
 * before it asks for the PausePage; a second Escape from there would leave for the market. The
 * sound test builds two worlds on one store to check that muting is kept.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class PauseTests
{
    [Fact]
    public void OpeningSilencesTheEngineAndShowsTheBackgroundAndOneButtonOfEachPair()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Frames(5);
        // Checked first, so that the silence after Escape is known to come from the pause and not
        // from an engine that never started.
        Assert.True(AudioManager.MotorSource!.IsPlaying);
        w.Key(KeyCode.Escape);
        var pause = w.Shown<PausePage>();
        Assert.Equal(StatusEnum.Pause, Game.status);
        Assert.False(AudioManager.MotorSource!.IsPlaying);
        // The first child lies behind the others, so the background cannot cover the buttons.
        Assert.Same(pause.Background, pause.GetChildAt(0));
        Assert.Equal((w.Overlay.Stage.Width, w.Overlay.Stage.Height), (pause.Background.Width, pause.Background.Height));
        Assert.True(pause.Contains(pause.LeaveButton));
        Assert.True(pause.Contains(pause.ResumeButton));
        Assert.True(pause.Contains(pause.Cam1Button));
        Assert.False(pause.Contains(pause.Cam2Button));
        Assert.True(pause.Contains(pause.SoundOnButton));
        Assert.False(pause.Contains(pause.SoundOffButton));
        Assert.True(pause.Contains(pause.Heading));
        Assert.Equal("PAUSED", pause.Heading.Text);
        // Background, heading, leave, resume, one camera button and one sound button; a pair shown
        // in full would make seven.
        Assert.Equal(6, pause.ChildCount);
        // The rider stands still while paused.
        float z = w.Player.Transform.Position.Z;
        w.Seconds(1);
        // Compared exactly, since a position that is not updated keeps the same bits.
        Assert.Equal(z, w.Player.Transform.Position.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCameraButtonSwitchesTheViewOnceAndShowsTheOtherButton(bool byTouch)
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Key(KeyCode.Escape);
        var pause = w.Shown<PausePage>();
        // Two rounds cover both directions: the first goes to camera 2, the second back to camera
        // 1.
        for (int i = 1; i <= 2; i++)
        {
            // The button to tap is the one on the page now, since the other of the pair has been
            // taken off it.
            var shown = pause.Contains(pause.Cam1Button) ? pause.Cam1Button : pause.Cam2Button;
            if (byTouch) w.Tap(shown); else w.Key(KeyCode.C);
            int expected = i % 2 == 1 ? 2 : 1;
            // A press handled twice would switch there and back and leave the old number here.
            Assert.Equal(expected, CameraController.CurrentCamera);
            Assert.Equal(expected == 1, w.Rig.Camera1!.Enabled);
            Assert.Equal(expected == 2, w.Rig.Camera2!.Enabled);
            Assert.Equal(expected == 1, pause.Contains(pause.Cam1Button));
            Assert.Equal(expected == 2, pause.Contains(pause.Cam2Button));
            Assert.Contains("click", w.OverlaySounds());
        }
    }

    [Fact]
    public void TheSoundButtonMutesEverythingAndTheChoiceOutlivesTheProgram()
    {
        // Shared by both worlds, so it carries the choice over as saved settings would.
        var store = new MemorySettingsStore();
        using (var w = new ScreensWorld(store: store))
        {
            w.StartRide();
            w.Key(KeyCode.Escape);
            var pause = w.Shown<PausePage>();
            w.Key(KeyCode.S);
            Assert.True(w.Host.Audio.Muted);
            Assert.Equal(1, store.GetInt("isMuted", -1));
            Assert.True(pause.Contains(pause.SoundOffButton));
            Assert.False(pause.Contains(pause.SoundOnButton));
        }

        using (var again = new ScreensWorld(store: store))
        {
            // Read before any ride or page is opened, so the stored choice is applied while the
            // world starts.
            Assert.True(again.Host.Audio.Muted);
            again.StartRide();
            again.Key(KeyCode.Escape);
            var pause = again.Shown<PausePage>();
            Assert.True(pause.Contains(pause.SoundOffButton));
            again.Tap(pause.SoundOffButton);
            Assert.False(again.Host.Audio.Muted);
            Assert.Equal(0, store.GetInt("isMuted", -1));
            Assert.True(pause.Contains(pause.SoundOnButton));
        }
    }

    [Fact]
    public void SpaceResumesRidingAndEscapeLeavesToTheMarket()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Space);
        w.Shown<InGamePage>();
        Assert.Equal(StatusEnum.Play, Game.status);
        // A few frames give the engine sound time to come back after the resume.
        w.Frames(3);
        Assert.True(AudioManager.MotorSource!.IsPlaying);
        w.Key(KeyCode.Escape);
        w.Key(KeyCode.Escape);
        w.Shown<MarketPage>();
        Assert.Equal(StatusEnum.Market, Game.status);
    }

    [Fact]
    public void TheTouchAreasReachTwentyUnitsBeyondTheImages()
    {
        using var w = new ScreensWorld();
        w.StartRide();
        w.Key(KeyCode.Escape);
        // The resume button is 320 x 96 at (-8, -198): 15 units below its image is still on it.
        w.Tap(-8f, -198f - 48f - 15f);
        w.Shown<InGamePage>();
    }
}
