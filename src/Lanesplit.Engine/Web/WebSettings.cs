namespace Lanesplit.Engine.Web;

/// <summary>The limits of web requests; a request takes the values in force when it starts.</summary>
public sealed class WebSettings
{
    private TimeSpan _timeout = TimeSpan.FromSeconds(10);
    private long _maxTextBytes = 64 * 1024;
    private long _maxPictureBytes = 8 * 1024 * 1024;
    private int _maxPictureWidth = 4096;
    private int _maxPictureHeight = 4096;

    /// <summary>How long a whole request may take, from the start to the last byte of the body.</summary>
    public TimeSpan Timeout { get => _timeout; set => _timeout = Positive(value); }

    /// <summary>The largest text body taken, in bytes.</summary>
    public long MaxTextBytes { get => _maxTextBytes; set => _maxTextBytes = Positive(value); }

    /// <summary>The largest picture body taken, in bytes.</summary>
    public long MaxPictureBytes { get => _maxPictureBytes; set => _maxPictureBytes = Positive(value); }

    /// <summary>The widest picture decoded, in pixels.</summary>
    public int MaxPictureWidth { get => _maxPictureWidth; set => _maxPictureWidth = (int)Positive(value); }

    /// <summary>The tallest picture decoded, in pixels.</summary>
    public int MaxPictureHeight { get => _maxPictureHeight; set => _maxPictureHeight = (int)Positive(value); }

    private static TimeSpan Positive(TimeSpan value)
    {
        if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "The time-out must be positive.");
        return value;
    }

    private static long Positive(long value)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
        return value;
    }
}
