/*
 * Checks that the player's options reach the desktop's input, sound, frame rate and gamepad
 * handling. Most tests call a function or a small object directly and feed it made-up device
 * states, so no real device is needed. The key choices go through the static GameOptions, which is
 * why the class sits in the GameState collection: xUnit does not run tests of one collection in
 * parallel. In the tests with state, the order of the calls matters, as keys, buttons and sounds
 * stay as they were left until changed.
 */
using Lanesplit.Desktop;
using Lanesplit.Engine;
using Lanesplit.Gameplay;
using Lanesplit.TestSupport;

namespace Lanesplit.Tests.Desktop;

/// <summary>What the desktop does with the player's options: keys, sensitivity, volumes, display, gamepads.</summary>
[Collection("GameState")]
public sealed class OptionsDeviceTests
{
    [Fact]
    public void The_steering_keys_are_the_ones_chosen_and_the_old_ones_steer_no_more()
    {
        using var w = new GameWorld();
        var input = w.Host.Input;
        input.SetKey(KeyCode.LeftArrow, true);
        Assert.Equal((true, false), DesktopInput.SteerKeys(input));
        input.SetKey(KeyCode.LeftArrow, false);

        // SetKey answers whether the choice was accepted.
        Assert.True(GameOptions.SetKey(ControlAction.SteerLeft, KeyCode.A));
        Assert.True(GameOptions.SetKey(ControlAction.SteerRight, KeyCode.D));
        // Both arrows stay down from here to the end, so each later result also shows that they
        // are ignored.
        input.SetKey(KeyCode.LeftArrow, true);
        input.SetKey(KeyCode.RightArrow, true);
        Assert.Equal((false, false), DesktopInput.SteerKeys(input));
        input.SetKey(KeyCode.D, true);
        Assert.Equal((false, true), DesktopInput.SteerKeys(input));
        // With D let go, only the D-pad can account for the left steer below.
        input.SetKey(KeyCode.D, false);
        // The D-pad steers whatever the keys are.
        input.SetPadButton(PadButton.DPadLeft, true);
        Assert.Equal((true, false), DesktopInput.SteerKeys(input));
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.15f)]
    [InlineData(0.5f, 1.5f, 0.225f)]
    [InlineData(0.5f, 0.5f, 0.075f)]
    [InlineData(1f, 1.5f, 0.3f)]      // never beyond the full tilt
    public void The_steering_sensitivity_scales_a_stick_push(float stickBeyondDeadZone, float sensitivity, float expected)
    {
        // Places the stick a given share of the way from the edge of the dead zone to its end,
        // whatever size the zone has. Half of that way gives half of the full tilt, 0.15; a
        // sensitivity of 1.5 makes it 0.225, and a full push at 1.5 would be 0.45 but stops at
        // 0.3.
        float stick = DesktopInput.StickDeadZone + stickBeyondDeadZone * (1f - DesktopInput.StickDeadZone);
        Assert.Equal(expected, DesktopInput.Tilt(stick, 0f, false, false, 0f, 480, sensitivity), 4);
    }

    [Fact]
    public void A_low_sensitivity_tilts_the_keys_less_far_and_a_high_one_gets_there_sooner()
    {
        float low = 0f, high = 0f, normal = 0f;
        // Two seconds are ample for the tilt to settle, so this reads the lowered limit and not a
        // tilt still on its way.
        for (int i = 0; i < 120; i++) low = DesktopInput.EaseKeyTilt(low, false, true, 1 / 60f, 0.5f);
        Assert.Equal(DesktopInput.FullTilt * 0.5f, low, 4);
        // Ten frames are a sixth of a second, less than the quarter second a normal tilt takes, so
        // the two are compared while the normal one is still moving.
        for (int i = 0; i < 10; i++)
        {
            high = DesktopInput.EaseKeyTilt(high, false, true, 1 / 60f, 1.5f);
            normal = DesktopInput.EaseKeyTilt(normal, false, true, 1 / 60f);
        }
        Assert.True(high > normal, $"{high} vs {normal}");
        // Given time, the high sensitivity ends at the same full tilt: it changes the speed, not
        // the limit.
        for (int i = 0; i < 60; i++) high = DesktopInput.EaseKeyTilt(high, false, true, 1 / 60f, 1.5f);
        Assert.Equal(DesktopInput.FullTilt, high, 4);
    }

    [Fact]
    public void The_master_volume_lowers_everything_and_the_effects_volume_only_the_short_sounds()
    {
        var host = new GameHost();
        var engine = new GameObject(host, "engine").AddComponent<AudioSource>();
        var coins = new GameObject(host, "coins").AddComponent<AudioSource>();
        host.Step(1 / 60f);
        // The level is constant, so sample 10 of each render can be compared with the others.
        engine.Clip = new AudioClip("engine", Enumerable.Repeat(0.5f, 44100).ToArray());
        engine.Loop = true;
        engine.Play();
        var mix = new AudioMixdown();
        var buffer = new short[64];
        mix.Render(host, buffer);
        short full = buffer[10];
        Assert.True(full > 0);

        host.Audio.MasterVolume = 0.5f;
        mix.Render(host, buffer);
        // Half the gain, give or take the mix's soft knee.
        Assert.InRange(buffer[10] / (float)full, 0.5f, 0.56f);

        host.Audio.MasterVolume = 1f;
        // The effects volume is already zero when the coin starts, and the coin plays on unheard.
        host.Audio.EffectsVolume = 0f;
        coins.PlayOneShot(new AudioClip("coin", Enumerable.Repeat(0.5f, 44100).ToArray()));
        mix.Render(host, buffer);
        // The coin is not heard; the engine is, as loud as before.
        Assert.InRange(buffer[10], full - 2, full + 2);
        // The same coin becomes audible without being played again, so the volume is applied at
        // each render and not fixed when the sound starts. The bound is 1.3 and not 2 because of
        // the soft knee.
        host.Audio.EffectsVolume = 1f;
        mix.Render(host, buffer);
        Assert.True(buffer[10] > full * 1.3, $"{buffer[10]} vs {full}");
    }

    [Theory]
    [InlineData(FrameCap.Fps60, 144, 60)]
    [InlineData(FrameCap.Fps120, 144, 120)]
    [InlineData(FrameCap.DisplayRate, 144, 144)]
    [InlineData(FrameCap.DisplayRate, 0, 60)]   // a display that does not say its rate
    [InlineData(FrameCap.Unlimited, 144, 0)]
    public void The_frame_cap_asks_for_its_rate(FrameCap cap, int displayRate, int fps)
    {
        // A zero means two things here: as a display rate it is unknown and falls back to 60, as a
        // result it means no cap.
        Assert.Equal(fps, DisplayOptions.TargetFps(cap, displayRate));
    }

    [Theory]
    [InlineData("false\n", true)]
    [InlineData("true", false)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("No such schema", null)]
    public void The_desktops_animations_switch_reads_as_reduced_motion(string? answer, bool? reduced)
    {
        // The switch says whether animations are on, so its answer is turned round: false means
        // reduced motion. Anything that is neither true nor false gives null, which keeps
        // "unknown" apart from "not reduced".
        Assert.Equal(reduced, DesktopMotion.Parse(answer));
    }

    [Fact]
    public void A_pad_that_stays_silent_is_reported_once_as_unmapped_and_one_that_answers_never()
    {
        var log = new EngineLog();
        var watch = new PadWatch(log);
        // The name carries a control character, which must be gone from the log lines expected
        // below.
        watch.Observe(0, true, "Odd Pad\u0007", false, 0.0);
        watch.Observe(1, true, "Xbox Controller", false, 0.0);
        // Pad 1 answers just once, in the fourth round, and that is enough to clear it for good;
        // the silent pad 0 must be reported once and not again in each later round.
        for (int i = 0; i < 30; i++)
        {
            watch.Observe(0, true, "Odd Pad\u0007", false, 1.0);
            watch.Observe(1, true, "Xbox Controller", i == 3, 1.0);
        }
        Assert.Contains("gamepad 0 (Odd Pad) is connected", log.Lines);
        Assert.Contains("gamepad 1 (Xbox Controller) is connected", log.Lines);
        Assert.Single(log.Lines, l => l.Contains("Odd Pad") && l.Contains("no button mapping"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Xbox") && l.Contains("no button mapping"));

        // Unplugged and plugged in again, it is not reported a second time.
        watch.Observe(0, false, null, false, 1.0);
        Assert.Contains("gamepad 0 (Odd Pad) went away", log.Lines);
        // The name comes back without the control character and still counts as the pad already
        // reported.
        for (int i = 0; i < 30; i++) watch.Observe(0, true, "Odd Pad", false, 1.0);
        Assert.Single(log.Lines, l => l.Contains("no button mapping"));
    }

    [Fact]
    public void Only_lines_shaped_like_gamepad_mappings_reach_the_native_parser()
    {
        const string good = "030000005e0400008e02000014010000,Xbox 360 Controller,a:b0,b:b1,platform:Linux,";
        // Each line after the good one breaks a different rule: no mapping at all, an id with
        // letters that are not hexadecimal, a control character in the name, and an empty name.
        var text = good + "\nrm -rf /\n" + "0300zz005e0400008e02000014010000,Bad Id,a:b0\n" +
                   "030000005e0400008e02000014010000,Bell\u0007,a:b0\n" + "030000005e0400008e02000014010000,,a:b0";
        Assert.Equal(good, PadMappings.Filter(text));
        // Text longer than MaxLength yields nothing at all, even though it begins with a good
        // mapping.
        Assert.Equal("", PadMappings.Filter(good + new string('x', PadMappings.MaxLength)));
    }

    [Fact]
    public void A_gamepad_button_that_stands_for_a_key_holds_it_until_both_let_go()
    {
        var input = new InputState();
        input.MapPadButtonToKey(PadButton.East, KeyCode.Escape);
        // The button counts as the key for GetKeyDown, while GetKeyboardKeyDown still tells that
        // no real key was pressed.
        input.SetPadButton(PadButton.East, true);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        Assert.False(input.GetKeyboardKeyDown(KeyCode.Escape));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // The key goes down before the button is let go, so Escape is held without a break by one
        // or the other.
        input.SetKey(KeyCode.Escape, true);
        input.SetPadButton(PadButton.East, false);
        Assert.True(input.GetKey(KeyCode.Escape));
        // The button was let go after the key was pressed, yet the keyboard stays the last device:
        // a release does not count as use.
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.SetKey(KeyCode.Escape, false);
        Assert.False(input.GetKey(KeyCode.Escape));
        // The key-up comes only now, when the last of the two holders has let go.
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        input.NotePointerMoved();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
    }
}
