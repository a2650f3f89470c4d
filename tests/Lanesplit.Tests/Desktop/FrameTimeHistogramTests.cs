/*
 * Compares the percentiles a FrameTimeHistogram estimates with those read from a sorted list of
 * the same values, then tries an empty histogram and extreme input.
 */
using Lanesplit.Desktop;

namespace Lanesplit.Tests.Desktop;

public sealed class FrameTimeHistogramTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Percentiles_from_the_buckets_stay_within_a_per_cent_of_the_exact_ones_and_the_max_is_exact(int seed)
    {
        // A fixed seed repeats the same values on each run.
        var rng = new Random(seed);
        var h = new FrameTimeHistogram();
        var all = new List<double>();
        // Frame times as a run sees them: most near a typical value, a long tail of slow frames, a few stalls.
        for (int i = 0; i < 50_000; i++)
        {
            double v = rng.NextDouble() < 0.97 ? 20 + rng.NextDouble() * 40 : 60 + Math.Pow(rng.NextDouble(), 4) * 30_000;
            h.Add(v);
            all.Add(v);
        }
        all.Sort();
        foreach (var p in new[] { 50.0, 90, 99, 99.9 })
        {
            // Nearest rank: for p = 50 and 50,000 values it is the 25,000th, at index 24,999.
            double exact = all[(int)Math.Ceiling(p / 100 * all.Count) - 1];
            Assert.InRange(h.Percentile(p), exact * 0.99, exact * 1.01);
        }
        Assert.Equal(all[^1], h.Max);
        Assert.Equal(all[^1], h.Percentile(100));
        Assert.Equal(all.Count, h.Count);
    }

    [Fact]
    public void An_empty_histogram_reads_zero_and_values_outside_its_range_still_count()
    {
        var h = new FrameTimeHistogram();
        Assert.Equal(0, h.Percentile(50));
        Assert.Equal(0, h.Max);
        // Three values go in but two are counted: NaN is dropped, while zero and the huge value
        // stay.
        h.Add(0);
        h.Add(5e9);
        h.Add(double.NaN);
        Assert.Equal(2, h.Count);
        Assert.Equal(5e9, h.Max);
        Assert.Equal(5e9, h.Percentile(100));
    }
}
