/*
 * Checks how the desktop turns keys, stick and mouse into a tilt, mixes playing sources into
 * sample buffers, and stores the window's size. The tilt tests pass each input as an argument to
 * DesktopInput, so they need neither a window nor a host. The mix tests get a stepped host and
 * speaker from HostWithSource, change the source, then call Render and read the samples; a change
 * to a source or to the mute shows only in the next render. SilentSoundTests drives DesktopAudio
 * itself, with one Update after each host step.
 */
using Lanesplit.Desktop;
using Lanesplit.Engine;

namespace Lanesplit.Tests.Desktop;

public sealed class DesktopDeviceTests
{
    [Fact]
    public void Holding_an_arrow_eases_the_tilt_to_full_in_a_quarter_second_and_letting_go_eases_it_back()
    {
        // A quarter second is 15 frames of 1/60 s; the range of 14 to 16 leaves room for float
        // rounding, and the limit of 100 frames keeps a tilt that never arrives from hanging the
        // test.
        float tilt = 0f;
        int frames = 0;
        while (tilt < DesktopInput.FullTilt && frames < 100) { tilt = DesktopInput.EaseKeyTilt(tilt, false, true, 1 / 60f); frames++; }
        Assert.Equal(DesktopInput.FullTilt, tilt);
        Assert.InRange(frames, 14, 16);
        // Holding the key longer must not push the tilt past its limit.
        for (int i = 0; i < 5; i++) tilt = DesktopInput.EaseKeyTilt(tilt, false, true, 1 / 60f);
        Assert.Equal(DesktopInput.FullTilt, tilt);
        // A tenth of a second is too short for the whole way back, so the tilt must lie strictly
        // between; the full second after it must stop at exactly 0 and not swing to the other
        // side.
        tilt = DesktopInput.EaseKeyTilt(tilt, false, false, 0.1f);
        Assert.True(tilt > 0f && tilt < DesktopInput.FullTilt);
        tilt = DesktopInput.EaseKeyTilt(tilt, false, false, 1f);
        Assert.Equal(0f, tilt);
        // One long step lands on the limit, negative for left, and both keys together cancel out.
        Assert.Equal(-DesktopInput.FullTilt, DesktopInput.EaseKeyTilt(0f, true, false, 1f));
        Assert.Equal(0f, DesktopInput.EaseKeyTilt(0f, true, true, 1f));
    }

    [Theory]
    [InlineData(0.1f, 0f, false, false, 0f, 0f)]          // stick inside its dead zone, nothing else
    [InlineData(1f, 0f, false, false, 0f, 0.3f)]          // full stick right
    [InlineData(-1f, 0.3f, true, false, 0f, -0.3f)]       // the stick wins over the keys
    [InlineData(0f, 0.15f, true, true, 480f, 0.15f)]      // keys held win over the mouse
    [InlineData(0f, 0f, false, true, 480f, 0.3f)]         // mouse at the right edge of a 480-wide window
    [InlineData(0f, 0f, false, true, 120f, -0.15f)]       // mouse halfway to the left edge
    [InlineData(0f, 0f, false, false, 480f, 0f)]          // mouse without its right button steers nothing
    public void The_tilt_comes_from_stick_then_keys_then_mouse(float stick, float keyTilt, bool keyHeld, bool mouse, float mouseX, float expected)
    {
        // The mouse counts by its distance from the middle of the window: at 120 of 480 it is (120
        // - 240) / 240 = -0.5, and half of the full tilt of 0.3 gives -0.15.
        Assert.Equal(expected, DesktopInput.Tilt(stick, keyTilt, keyHeld, mouse, mouseX, 480), 4);
    }

    private static (GameHost Host, AudioSource Source) HostWithSource()
    {
        var host = new GameHost();
        var src = new GameObject(host, "speaker").AddComponent<AudioSource>();
        host.Step(1 / 60f);
        return (host, src);
    }

    /// <summary>
    /// A constant level makes any one sample stand for the loudness, and 44100 samples outlast the
    /// short renders here.
    /// </summary>
    private static AudioClip Tone(string name, float level) => new(name, Enumerable.Repeat(level, 44100).ToArray());

    [Fact]
    public void One_shots_overlap_in_the_mix_and_the_global_mute_silences_everything()
    {
        var (host, src) = HostWithSource();
        var mix = new AudioMixdown();
        var buffer = new short[256];
        src.PlayOneShot(Tone("coin", 0.2f));
        mix.Render(host, buffer);
        short one = buffer[10];
        src.PlayOneShot(Tone("coin", 0.2f));
        mix.Render(host, buffer);
        Assert.Equal(2, mix.VoiceCount);
        // The first coin is still playing, so the same clip sounds twice. The bound is 1.5 and not
        // 2 because the mix bends loud sums down a little.
        Assert.True(buffer[10] > one * 1.5, $"{buffer[10]} vs {one}");
        // Both coins still have samples left, so the zeros can come only from the mute.
        host.Audio.Muted = true;
        mix.Render(host, buffer);
        Assert.All(buffer, s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_looping_engine_clip_plays_on_without_a_gap_and_stops_when_the_source_stops()
    {
        var (host, src) = HostWithSource();
        var mix = new AudioMixdown();
        // Four samples cannot fill a buffer of 1000, so the clip must wrap many times within one
        // render, and a gap at any wrap would show as a zero.
        src.Clip = new AudioClip("engine", new[] { 0.5f, 0.5f, 0.5f, 0.5f });
        src.Loop = true;
        src.Play();
        var buffer = new short[1000];
        mix.Render(host, buffer);
        Assert.All(buffer, s => Assert.True(s > 0));
        src.Stop();
        // The voice is counted after this render, which is where the mix takes notice of the
        // stopped source.
        mix.Render(host, buffer);
        Assert.All(buffer, s => Assert.Equal(0, s));
        Assert.Equal(0, mix.VoiceCount);
    }

    [Fact]
    public void The_remembered_window_survives_a_restart_and_a_damaged_file_gives_the_default()
    {
        using var dir = new TempDir();
        Assert.Equal(WindowPrefs.Default, WindowPrefs.Load(dir.Path));
        new WindowPrefs(600, 1000, true).Save(dir.Path);
        Assert.Equal(new WindowPrefs(600, 1000, true), WindowPrefs.Load(dir.Path));
        // This JSON is cut off and its width is a string; the next one parses, but a window of 5
        // by 5 is refused as well.
        File.WriteAllText(dir.File(WindowPrefs.FileName), "{\"width\": \"wide\"");
        Assert.Equal(WindowPrefs.Default, WindowPrefs.Load(dir.Path));
        File.WriteAllText(dir.File(WindowPrefs.FileName), "{\"width\": 5, \"height\": 5}");
        Assert.Equal(WindowPrefs.Default, WindowPrefs.Load(dir.Path));
    }
}

/// <summary>The sound layer on a machine without a sound card (as CI is): every call is taken and nothing is heard.</summary>
public sealed class SilentSoundTests
{
    [Fact]
    public void Without_a_sound_device_the_sound_layer_takes_every_call_and_the_game_plays_on()
    {
        // The kernel lists each card with its id in square brackets, so a missing file or one
        // without a bracket means no card.
        if (File.Exists("/proc/asound/cards") && File.ReadAllText("/proc/asound/cards").Contains('['))
            return; // a machine with a sound card opens it; this test is about the machine without one
        var host = new GameHost();
        var speaker = new GameObject(host, "speaker").AddComponent<AudioSource>();
        speaker.Clip = new AudioClip("engine", new float[441]);
        speaker.Loop = true;
        speaker.Play();
        speaker.PlayOneShot(new AudioClip("coin", new float[100]));
        using var audio = new DesktopAudio();
        Assert.False(audio.Ready);
        for (int i = 0; i < 10; i++)
        {
            host.Step(1 / 60f);
            audio.Update(host);
        }
        host.Audio.Muted = true;
        audio.Update(host);
        // Neither the missing device nor the mute may stop the source, since game code can ask
        // whether it is playing.
        Assert.True(speaker.IsPlaying);
    }
}
