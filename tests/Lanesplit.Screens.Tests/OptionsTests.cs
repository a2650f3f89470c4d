/*
 * Works the options screen with the keyboard or a gamepad and checks that each choice shows in its
 * row, takes effect, is stored under its own key and is read back. FocusTests.World builds the
 * world, Hands turns moves such as Left, Press and Choose into input, and FocusTests.Reach goes
 * from the title to a named place. A restart is played by disposing one world and building a
 * second on the same MemorySettingsStore. GameOptions is static, so tests also read or set it
 * directly, but only once a world exists.
 */
using Lanesplit.Engine;
using Lanesplit.Gameplay;

namespace Lanesplit.Screens.Tests;

[Collection("GameState")]
public sealed class OptionsTests
{
    /// <summary>
    /// Needs the options screen to be open, since Instance is used without a check. Single also
    /// fails the test if no row or more than one has that name.
    /// </summary>
    private static string RowValue(string row) => OptionsScreen.Instance!.Rows.Single(r => r.Name == row).ValueText.Value;

    /// <summary>From the options screen back to the title, to the market and onto the road, by keys alone.</summary>
    private static void RideFromOptions(ScreensWorld w, Hands h)
    {
        h.Back();
        h.Back();
        // Reach sets out from the title, so a wrong turn is caught here and not as a confusing
        // failure later in the ride.
        Assert.Equal("title", w.FocusScreen);
        FocusTests.Reach(w, h, "ride");
    }

    [Fact]
    public void AVolumeIsHeardAtOnceAndKeptUnderItsOwnKeyAcrossARestart()
    {
        var store = new MemorySettingsStore();
        using (var w = FocusTests.World(store))
        {
            var h = new Hands(w, pad: false);
            FocusTests.Reach(w, h, "options");
            Assert.Equal("100%", RowValue("MASTER VOLUME"));
            // Each step is ten points: two steps take 100% to 80%, which reaches the audio as 0.8.
            h.Left();
            h.Left();
            Assert.Equal("80%", RowValue("MASTER VOLUME"));
            Assert.Equal(0.8f, w.Host.Audio.MasterVolume, 3);
            h.FocusOn("EFFECTS VOLUME");
            h.Left();
            Assert.Equal(0.9f, w.Host.Audio.EffectsVolume, 3);
            // A volume stops at its ends.
            h.Right();
            h.Right();
            Assert.Equal("100%", RowValue("EFFECTS VOLUME"));
            // The store keeps whole percents, not the fraction given to the audio.
            Assert.Equal(80, store.GetInt("option_master_volume", -1));
        }

        using (var w = FocusTests.World(store))
        {
            Assert.Equal(80, GameOptions.MasterVolume);
            Assert.Equal(0.8f, w.Host.Audio.MasterVolume, 3);
            FocusTests.Reach(w, new Hands(w, pad: true), "options");
            Assert.Equal("80%", RowValue("MASTER VOLUME"));
        }
    }

    [Theory]
    [InlineData("option_master_volume", 250)]
    [InlineData("option_master_volume", -1)]
    [InlineData("option_effects_volume", 101)]
    [InlineData("option_steer_sensitivity", 10)]
    [InlineData("option_throttle_toggle", 2)]
    [InlineData("option_window_mode", 5)]
    [InlineData("option_frame_cap", -3)]
    [InlineData("option_vsync", 7)]
    [InlineData("option_reduced_motion", 3)]
    [InlineData("option_pause_on_focus_loss", 9)]
    [InlineData("option_key_speed", 27)]
    [InlineData("option_key_speed", 123456)]
    [InlineData("option_key_pause", 0)]
    [InlineData("option_key_steer_left", -8)]
    public void AStoredValueThatIsUnknownOrOutOfRangeReadsAsItsDefault(string key, int garbage)
    {
        var store = new MemorySettingsStore();
        // Written before the world is built, so the bad value is already there when the options
        // are first read.
        store.SetInt(key, garbage);
        using var w = FocusTests.World(store);
        // Every option is checked in each case, so one bad entry must neither get through nor
        // disturb the others.
        Assert.Equal(100, GameOptions.MasterVolume);
        Assert.Equal(100, GameOptions.EffectsVolume);
        Assert.Equal(100, GameOptions.SteerSensitivity);
        Assert.False(GameOptions.ThrottleToggle);
        Assert.Equal(WindowMode.Windowed, GameOptions.WindowMode);
        Assert.Equal(FrameCap.Fps60, GameOptions.FrameCap);
        Assert.True(GameOptions.Vsync);
        Assert.Equal(ReducedMotionMode.FollowDesktop, GameOptions.ReducedMotionSetting);
        Assert.True(GameOptions.PauseOnFocusLoss);
        Assert.Equal(KeyCode.W, GameOptions.GetKey(ControlAction.Speed));
        Assert.Equal(KeyCode.P, GameOptions.GetKey(ControlAction.Pause));
        Assert.Equal(KeyCode.LeftArrow, GameOptions.GetKey(ControlAction.SteerLeft));
        Assert.Equal(1f, w.Host.Audio.MasterVolume);
        // The game still plays: the title takes the keys.
        w.Key(KeyCode.Enter);
        Assert.Equal(Page_E.MarketPage, w.PageId);
    }

    /// <summary>
    /// After the row and its key come the value at first, the value after a press, the value one
    /// step left of the first, and whether a gamepad is used. Rows with two values have the same
    /// text for next and back, as both directions lead to the other value.
    /// </summary>
    [Theory]
    [InlineData("STEERING", "option_steer_sensitivity", "100%", "110%", "90%", false)]
    [InlineData("THROTTLE", "option_throttle_toggle", "HOLD", "TOGGLE", "TOGGLE", false)]
    [InlineData("WINDOW", "option_window_mode", "WINDOWED", "FULLSCREEN", "FULLSCREEN", true)]
    [InlineData("FRAME CAP", "option_frame_cap", "60 FPS", "120 FPS", "UNLIMITED", true)]
    [InlineData("VSYNC", "option_vsync", "ON", "OFF", "OFF", false)]
    [InlineData("REDUCED MOTION", "option_reduced_motion", "AS DESKTOP", "ON", "OFF", true)]
    [InlineData("PAUSE ON FOCUS LOSS", "option_pause_on_focus_loss", "ON", "OFF", "OFF", true)]
    public void EveryValueRowTakesAPressAndBothArrowsAndKeepsWhatItShows(string row, string key, string start, string next, string back, bool pad)
    {
        var store = new MemorySettingsStore();
        using (var w = FocusTests.World(store))
        {
            var h = new Hands(w, pad);
            FocusTests.Reach(w, h, "options");
            h.FocusOn(row);
            Assert.Equal(start, RowValue(row));
            // Opening the screen and moving to a row writes nothing; the key appears only with the
            // first change.
            Assert.False(store.HasKey(key));
            h.Press();
            Assert.Equal(next, RowValue(row));
            Assert.True(store.HasKey(key));
            // For the frame cap the steps run: press to 120 FPS, left to 60, left to UNLIMITED,
            // right to 60, right to 120.
            h.Left();
            Assert.Equal(start, RowValue(row));
            h.Left();
            Assert.Equal(back, RowValue(row));
            h.Right();
            Assert.Equal(start, RowValue(row));
            // Ends on the changed value on purpose, because the second world has to show it;
            // ending on the default would prove nothing about storing.
            h.Right();
            Assert.Equal(row, w.Focused);
        }
        using (var w = FocusTests.World(store))
        {
            FocusTests.Reach(w, new Hands(w, pad: false), "options");
            Assert.Equal(next, RowValue(row));
        }
    }

    [Fact]
    public void TheOptionsKeysNeverMeetTheSavedProgressOrTheConsentFlag()
    {
        // Written out as plain text instead of read from the game, so a renamed option key that
        // clashes with one of these is caught.
        string[] progress = { "money", "score", "best_score", "isMuted", "selected_moto", "ENABLE_PRIVACY_POLICY" };
        foreach (var key in GameOptions.StoredKeys)
        {
            Assert.DoesNotContain(key, progress);
            // Bike ownership keys are built from this beginning and the bike's name, so the whole
            // group is ruled out by its prefix.
            Assert.False(key.StartsWith("has_moto_", StringComparison.Ordinal), key);
        }
        // Two options under one key would overwrite each other; the counts differ if any key
        // appears twice.
        Assert.Equal(GameOptions.StoredKeys.Count(), GameOptions.StoredKeys.Distinct().Count());
    }

    [Fact]
    public void ARemappedSpeedKeyWorksAndTheOldOneDoesNot()
    {
        var store = new MemorySettingsStore();
        using (var w = FocusTests.World(store))
        {
            var h = new Hands(w, pad: false);
            FocusTests.Reach(w, h, "options");
            h.Choose("SPEED UP");
            // Choosing a control row makes it wait, and the next usable key becomes the new one.
            Assert.Equal("PRESS A KEY", RowValue("SPEED UP"));
            w.Key(KeyCode.E);
            Assert.Equal("E", RowValue("SPEED UP"));
            Assert.Equal("SPEED UP", w.Focused);
            RideFromOptions(w, h);

            // PressKey holds the key down until ReleaseKey, as the speed control needs; the frames
            // between let the ride read the change.
            w.Host.PressKey(KeyCode.E);
            w.Frames(3);
            Assert.True(w.Player.SpeedPressed);
            w.Host.ReleaseKey(KeyCode.E);
            w.Frames(2);
            Assert.False(w.Player.SpeedPressed);
            w.Host.PressKey(KeyCode.W);
            w.Frames(3);
            Assert.False(w.Player.SpeedPressed);
            w.Host.ReleaseKey(KeyCode.W);
            w.Frame();
        }

        // The choice outlives the program.
        using (var w = FocusTests.World(store))
        {
            Assert.Equal(KeyCode.E, GameOptions.GetKey(ControlAction.Speed));
            // Goes straight to the ride without opening the options, so the key can only have come
            // from the store.
            FocusTests.Reach(w, new Hands(w, pad: false), "ride");
            w.Host.PressKey(KeyCode.E);
            w.Frames(3);
            Assert.True(w.Player.SpeedPressed);
        }
    }

    [Fact]
    public void ARemappedPauseKeyPausesWhileEscapeStillDoesAndTheOldKeyNoLonger()
    {
        using var w = FocusTests.World();
        var h = new Hands(w, pad: false);
        FocusTests.Reach(w, h, "options");
        h.Choose("PAUSE");
        w.Key(KeyCode.Q);
        RideFromOptions(w, h);
        w.Key(KeyCode.P);
        Assert.Equal(Page_E.InGamePage, w.PageId);
        w.Key(KeyCode.Q);
        Assert.Equal(Page_E.PausePage, w.PageId);
        // Space resumes the ride, and Escape then pauses it again although the pause action now
        // belongs to Q.
        w.Key(KeyCode.Space);
        w.Key(KeyCode.Escape);
        Assert.Equal(Page_E.PausePage, w.PageId);
    }

    [Fact]
    public void AKeyTakenFromAnotherActionSwapsAndEscapeAndF11CannotBeTaken()
    {
        using var w = FocusTests.World();
        var h = new Hands(w, pad: false);
        FocusTests.Reach(w, h, "options");
        h.Choose("SPEED UP");
        // P belongs to pause, so the two actions trade keys: speed gets P and pause gets W. That
        // way no key serves two actions and no action is left without one.
        w.Key(KeyCode.P);
        Assert.Equal(KeyCode.P, GameOptions.GetKey(ControlAction.Speed));
        Assert.Equal(KeyCode.W, GameOptions.GetKey(ControlAction.Pause));
        Assert.Equal("W", RowValue("PAUSE"));
        Assert.Equal("PAUSE NOW W", OptionsScreen.Instance!.NoteText!.Value);

        h.Choose("STEER LEFT");
        // F11 is passed over and the row goes on waiting, so the Escape below is still taken as a
        // cancel and does not close the options.
        w.Key(KeyCode.F11);
        Assert.Equal("PRESS A KEY", RowValue("STEER LEFT"));
        // Escape leaves the key as it was and the options stay open.
        w.Key(KeyCode.Escape);
        Assert.Equal("LEFT", RowValue("STEER LEFT"));
        Assert.Equal(KeyCode.LeftArrow, GameOptions.GetKey(ControlAction.SteerLeft));
        Assert.Equal("options", w.FocusScreen);
        // The refusal is in SetKey itself, so it holds for callers other than the options screen
        // too.
        Assert.False(GameOptions.SetKey(ControlAction.Pause, KeyCode.Escape));
        Assert.False(GameOptions.SetKey(ControlAction.SteerRight, KeyCode.F11));

        h.Choose("RESET CONTROLS");
        // Going through the enum also covers an action added later, and checks that the swap made
        // above is undone.
        foreach (var action in Enum.GetValues<ControlAction>())
            Assert.Equal(GameOptions.DefaultKey(action), GameOptions.GetKey(action));
        Assert.Equal("W", RowValue("SPEED UP"));
    }

    [Fact]
    public void TheControlsListShowsTheKeysAsChosen()
    {
        using var w = FocusTests.World();
        // Changed before the list is opened, so the list has to build its texts from the current
        // keys.
        GameOptions.SetKey(ControlAction.Speed, KeyCode.E);
        var h = new Hands(w, pad: true);
        FocusTests.Reach(w, h, "all controls");
        var list = OptionsScreen.Instance!.ListKeyTexts;
        Assert.Equal("LEFT / RIGHT", list[0].Value);
        Assert.Equal("E (HOLD)", list[1].Value);
        // Escape stands beside the chosen key because it pauses whatever key is set.
        Assert.Equal("P / ESC", list[2].Value);
    }

    [Fact]
    public void WithTheThrottleOnToggleAPressSwitchesSpeedingOnAndTheNextOff()
    {
        using var w = FocusTests.World();
        var h = new Hands(w, pad: false);
        FocusTests.Reach(w, h, "options");
        h.Choose("THROTTLE");
        Assert.Equal("TOGGLE", RowValue("THROTTLE"));
        RideFromOptions(w, h);
        // Key presses and lets go again. Speeding that still goes on a second later must therefore
        // come from the toggle and not from a held key.
        w.Key(KeyCode.W);
        w.Seconds(1);
        Assert.True(w.Player.SpeedPressed);
        w.Key(KeyCode.W);
        Assert.False(w.Player.SpeedPressed);
    }

    /// <summary>
    /// The desktop's wish decides only under FollowDesktop, and an unknown one (null) counts as no
    /// wish for calm.
    /// </summary>
    [Theory]
    [InlineData(ReducedMotionMode.Off, null, false)]
    [InlineData(ReducedMotionMode.On, null, true)]
    [InlineData(ReducedMotionMode.FollowDesktop, true, true)]
    [InlineData(ReducedMotionMode.FollowDesktop, false, false)]
    [InlineData(ReducedMotionMode.FollowDesktop, null, false)]
    public void TheCalmViewBarelyTipsTheCameraWithSpeedAndKeepsTheBeaconsSteady(ReducedMotionMode mode, bool? desktop, bool calm)
    {
        using var w = FocusTests.World();
        GameOptions.ReducedMotionSetting = mode;
        GameOptions.DesktopReducedMotion = desktop;
        Assert.Equal(calm, GameOptions.ReducedMotion);
        // The police bike carries the beacons looked for below, so it is made available and
        // selected before the ride starts.
        GamePrefs.SetMotoAvailable(MotoEnum.Police);
        GamePrefs.SelectedMoto = (int)MotoEnum.Police;
        FocusTests.Reach(w, new Hands(w, pad: false), "ride");
        // Three seconds let the camera settle, so that the two angles differ by the effect of
        // speed and not by the start of the ride.
        w.Seconds(3);
        float slow = w.Rig.Camera1!.Transform.EulerAngles.X;
        w.Host.PressKey(KeyCode.W);
        w.Seconds(3);
        float fast = w.Rig.Camera1.Transform.EulerAngles.X;
        // The calm view may still tip by ReducedMotionPitch, with 0.01 for float error. The normal
        // view has to tip by more than 2 degrees, so the two cases cannot both pass by the camera
        // standing still.
        if (calm) Assert.InRange(MathF.Abs(fast - slow), 0f, CameraController.ReducedMotionPitch + 0.01f);
        else Assert.True(MathF.Abs(fast - slow) > 2f, $"{slow} -> {fast}");

        var beacons = w.Host.FindObjectOfType<PoliceBeacons>()!;
        int off = 0;
        for (int i = 0; i < 60; i++)
        {
            w.Frame();
            // Counts the frames in which the red beacon is dimmed. Over 60 frames a flashing
            // beacon gives at least one and a steady one none.
            if (beacons.red!.Color.R < 200) off++;
        }
        // Checks both ways: calm needs no dimmed frame, and the normal view needs at least one.
        Assert.Equal(calm, off == 0);
    }
}
