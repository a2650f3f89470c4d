/*
 * Checks the repository's WAV sounds by measuring their samples. The theory data splits the names
 * into engine loops and the remaining one-shots, and Load finds and parses the file a test asks
 * for. Format and loudness rules hold for both groups; one-shots must also begin and end near
 * silence, while loops must join end to start and differ clearly from one another.
 */
namespace Lanesplit.Assets.Tests;

public class SoundTests
{
    public static TheoryData<string> AllSounds() => new(ScreenAssetNames.AllSounds);
    public static TheoryData<string> OneShots() => new(ScreenAssetNames.AllSounds.Except(ScreenAssetNames.EngineLoops));
    public static TheoryData<string> EngineLoops() => new(ScreenAssetNames.EngineLoops);

    private static WavFile Load(string name)
    {
        var path = RepoAssets.PathOf($"Sounds/{name}.wav");
        Assert.True(File.Exists(path), $"sound '{name}' is missing ({path})");
        return WavFile.Parse(File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Sound_is_16_bit_mono_pcm_at_44100(string name)
    {
        var w = Load(name);
        Assert.Equal(1, w.Format);
        Assert.Equal(1, w.Channels);
        Assert.Equal(44100, w.SampleRate);
        Assert.Equal(16, w.BitsPerSample);
        // A mono 16-bit sample takes 2 bytes, so a second takes 44100 * 2 = 88200 bytes.
        Assert.Equal(2, w.BlockAlign);
        Assert.Equal(88200, w.ByteRate);
        Assert.InRange(w.Seconds, 0.02, 3.0);
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Sound_is_loud_enough_and_not_clipped(string name)
    {
        var s = Load(name).Samples;
        // Widened to int first, because Math.Abs throws on the short -32768, whose positive value
        // does not fit a short.
        int peak = s.Max(x => Math.Abs((int)x));
        // The floor is 6553, a fifth of full scale; the ceiling rules out 32767 and -32768, where
        // clipped samples end up.
        Assert.InRange(peak, 32768 / 5, 32766);
        // Not a square wall of full-scale samples: most of the sound sits well below the peak.
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.InRange(rms, 300, peak * 0.8);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_ends_without_a_click(string name)
    {
        var s = Load(name).Samples;
        Assert.InRange(Math.Abs((int)s[0]), 0, 500);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 500);
    }

    [Theory]
    [MemberData(nameof(EngineLoops))]
    public void Engine_loop_is_about_a_second_and_joins_up_smoothly(string name)
    {
        var w = Load(name);
        Assert.InRange(w.Seconds, 0.5, 2.0);
        var s = w.Samples;
        var steps = new List<int>(s.Length);
        for (int i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // The step at the 99% position of the sorted list: 44100 samples give 44099 steps, so
        // index 43658.
        int typicalLargeStep = steps[(int)(steps.Count * 0.99)];
        // When the loop repeats, the last sample is followed by the first, so this is the step
        // heard at the wrap.
        int seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalLargeStep, $"the loop jumps by {seam} where it wraps; 99% of steps are at most {typicalLargeStep}");
    }

    [Fact]
    public void Each_motorbike_has_its_own_engine_sound()
    {
        // Zero crossings per second: a rough pitch-and-brightness fingerprint.
        var rates = ScreenAssetNames.EngineLoops.Select(n =>
        {
            var w = Load(n);
            int crossings = 0;
            for (int i = 1; i < w.Samples.Length; i++)
                if ((w.Samples[i - 1] < 0) != (w.Samples[i] < 0)) crossings++;
            return (Name: n, Rate: crossings / w.Seconds);
        }).OrderBy(t => t.Rate).ToList();
        // The rates are sorted, so comparing neighbours covers all pairs: after 100/s the next
        // must exceed 110/s.
        for (int i = 1; i < rates.Count; i++)
            Assert.True(rates[i].Rate > rates[i - 1].Rate * 1.1,
                $"{rates[i - 1].Name} ({rates[i - 1].Rate:0}/s) and {rates[i].Name} ({rates[i].Rate:0}/s) sound too alike");
        // The heavy cruiser is the deepest, the sports bike the highest.
        Assert.Equal("engine_harley", rates[0].Name);
        Assert.Equal("engine_race", rates[^1].Name);
    }
}
