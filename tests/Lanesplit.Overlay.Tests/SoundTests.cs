/*
 * Checks the overlay's sounds from a button press down to the decoded samples. The first tests
 * play clips through the sound manager and look at the one-shots on its source, whose object is
 * made only when a sound is first played. The mute test covers the switch shared with the engine,
 * and the last ones feed WavReader byte arrays built by Fixtures, both good and malformed.
 */
using Lanesplit.Engine;

namespace Lanesplit.Overlay.Tests;

public class SoundTests
{
    [Fact]
    public void A_press_plays_the_click_sound_before_the_press_is_sent_and_a_button_without_one_plays_nothing()
    {
        var (host, overlay) = Fixtures.Create();
        var loud = new OverlayButton("btn/up", null, "click") { X = -100 };
        var quiet = new OverlayButton("btn/up") { X = 100 };
        overlay.Stage.AddChild(loud);
        overlay.Stage.AddChild(quiet);
        int soundsAtPress = -1;
        // Reads the count inside the handler, so 1 proves that the sound had already started when
        // the press was sent; the initial -1 would show that the handler never ran.
        loud.Pressed += _ => soundsAtPress = overlay.Sounds.Source.OneShots.Count;

        Fixtures.Touch(host, overlay, TouchPhase.Began, 100, 0);
        host.Step(1 / 60f);
        Assert.False(overlay.Sounds.HasSoundObject);

        // Finger 0 is still down on the quiet button, so the second press needs another finger.
        Fixtures.Touch(host, overlay, TouchPhase.Began, -100, 0, finger: 1);
        host.Step(1 / 60f);
        Assert.Equal(1, soundsAtPress);
        var voice = Assert.Single(overlay.Sounds.Source.OneShots);
        Assert.Equal("click", voice.Clip.Name);
        // Samples are divided by 32768, so 16384 becomes 0.5 and 32767 stays just below 1.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767f / 32768f }, voice.Clip.Samples);
    }

    [Fact]
    public void The_sound_object_is_made_once_kept_across_scenes_and_made_again_after_it_is_destroyed()
    {
        var (host, overlay) = Fixtures.Create();
        overlay.Sounds.PlaySound("click");
        overlay.Sounds.PlaySound("click");
        var obj = OverlaySoundManager.SoundObject;
        Assert.Same(overlay.Sounds.SoundObject, obj);
        Assert.Same(host.Scenes.KeptScene, obj.Scene);
        Assert.Equal(2, overlay.Sounds.Source.OneShots.Count);
        // Both plays share one clip, so the file is not decoded again for the second.
        Assert.Same(overlay.Sounds.Source.OneShots[0].Clip, overlay.Sounds.Source.OneShots[1].Clip);

        host.Destroy(obj);
        // A frame passes before the check; the next play then builds a new object whose source
        // holds only "buy".
        host.Step(1 / 60f);
        Assert.False(OverlaySoundManager.HasSoundObject);
        OverlaySoundManager.PlaySound("buy");
        Assert.NotSame(obj, overlay.Sounds.SoundObject);
        Assert.Equal("buy", Assert.Single(overlay.Sounds.Source.OneShots).Clip.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mute_switch_is_the_engines_global_mute(bool muted)
    {
        var (host, overlay) = Fixtures.Create();
        // Starting from the opposite value keeps the test from passing on a default.
        host.Audio.Muted = !muted;
        OverlaySoundManager.Muted = muted;
        Assert.Equal(muted, host.Audio.Muted);
        Assert.Equal(muted, overlay.Sounds.Muted);
        // Changing the engine's switch directly must show through the manager, which therefore
        // cannot keep a copy of its own.
        host.Audio.Muted = !muted;
        Assert.Equal(!muted, OverlaySoundManager.Muted);
    }

    [Fact]
    public void A_missing_sound_is_a_clear_error()
    {
        var (_, overlay) = Fixtures.Create();
        var e = Assert.Throws<FileNotFoundException>(() => overlay.Sounds.PlaySound("nope"));
        Assert.Contains("Sounds/nope.wav", e.Message);
    }

    [Fact]
    public void Stereo_and_8_bit_files_are_mixed_to_one_channel()
    {
        // Samples alternate left and right and each pair is averaged: 16384 and -16384 give 0, two
        // of 16384 give 0.5.
        var stereo = WavReader.Read("s", Fixtures.Wav16(new short[] { 16384, -16384, 16384, 16384 }, channels: 2, rate: 22050));
        Assert.Equal(new[] { 0f, 0.5f }, stereo.Samples);
        Assert.Equal(22050, stereo.SampleRate);

        // 8-bit samples are unsigned around 128, so 255 becomes 127/128 and 0 becomes -1.
        var eight = WavReader.Read("e", Fixtures.Wav(new byte[] { 128, 255, 0 }, channels: 1, rate: 8000, bits: 8));
        Assert.Equal(new[] { 0f, 127f / 128f, -1f }, eight.Samples);
    }

    [Fact]
    public void Chunks_before_the_samples_are_skipped_with_their_padding()
    {
        var plain = Fixtures.Wav16(new short[] { 1000, -1000 });
        // Put an odd-sized chunk, padded to even, between the format and the samples.
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // The data chunk starts at byte 36, after 12 bytes of RIFF header and 24 of format chunk.
        // The inserted chunk declares 3 bytes but takes 4, so a reader that ignored the padding
        // would look for "data" one byte early.
        var bytes = plain[..36].Concat(extra).Concat(plain[36..]).ToArray();
        var clip = WavReader.Read("x", bytes);
        Assert.Equal(new[] { 1000f / 32768f, -1000f / 32768f }, clip.Samples);
    }

    /// <summary>
    /// In order: too short for a header, a wrong form type, a format tag other than PCM, an
    /// unsupported bit depth, and a file that ends before its data chunk.
    /// </summary>
    public static TheoryData<byte[]> BadFiles => new()
    {
        new byte[] { 1, 2, 3 },
        System.Text.Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVX"),
        Fixtures.Wav(new byte[4], channels: 1, rate: 44100, bits: 16, format: 3),
        Fixtures.Wav(new byte[4], channels: 1, rate: 44100, bits: 24),
        Fixtures.Wav16(new short[] { 1 })[..36],
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Files_that_are_not_PCM_WAV_are_refused(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => WavReader.Read("bad", bytes));
    }
}
