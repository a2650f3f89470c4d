namespace Lanesplit.Desktop;

/// <summary>
/// Frame times counted in a fixed set of buckets, each 1 % wider than the one before, so a ten-hour run takes
/// the same memory as a minute and a percentile is off by at most half a per cent. The largest value is kept exactly.
/// </summary>
internal sealed class FrameTimeHistogram
{
    /// <summary>The smallest value told apart; anything below falls in the first bucket.</summary>
    public const double Smallest = 1e-3;

    /// <summary>The largest value told apart; anything above falls in the last bucket.</summary>
    public const double Largest = 1e7;

    private const double Ratio = 1.01;
    private static readonly double s_logRatio = Math.Log(Ratio);
    private static readonly int s_buckets = (int)Math.Ceiling(Math.Log(Largest / Smallest) / s_logRatio) + 1;

    private readonly long[] _counts = new long[s_buckets];

    /// <summary>Values counted so far.</summary>
    public long Count { get; private set; }

    /// <summary>The largest value counted (0 when none).</summary>
    public double Max { get; private set; }

    public void Add(double value)
    {
        if (!double.IsFinite(value)) return;
        _counts[BucketOf(value)]++;
        Count++;
        if (value > Max) Max = value;
    }

    /// <summary>The value below which <paramref name="p"/> per cent of the counted values lie (nearest rank), 0 when none.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            // The last bucket holds everything past the range, which only the largest value describes.
            if (seen >= rank) return i == _counts.Length - 1 ? Max : Math.Min(Centre(i), Max);
        }
        return Max;
    }

    private static int BucketOf(double value)
    {
        if (value <= Smallest) return 0;
        int i = (int)(Math.Log(value / Smallest) / s_logRatio) + 1;
        return Math.Min(i, s_buckets - 1);
    }

    // Bucket i > 0 holds (Smallest·Ratio^(i-1), Smallest·Ratio^i]; its geometric middle stands for it.
    private static double Centre(int i) => i == 0 ? Smallest : Smallest * Math.Pow(Ratio, i - 0.5);
}
