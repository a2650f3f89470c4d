namespace Lanesplit.Engine;

/// <summary>Frame time and game time of one engine instance.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame the game ever simulates, in seconds; longer real frames are cut to it.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    /// <summary>The longest frame the game simulates.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>This frame's time in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started: the sum of every frame's time.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Game seconds since the engine started, in double precision.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Frames stepped so far; the frame being stepped has this number.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Sets game time and the frame count, so a replayed ride runs on the clock its recording ran on and its
    /// waits end on the same frames.</summary>
    public void SetClock(double time, int frameCount)
    {
        if (!double.IsFinite(time) || time < 0 || frameCount < 0) throw new ArgumentOutOfRangeException(nameof(time), "A clock runs from zero forward.");
        TimeAsDouble = time;
        FrameCount = frameCount;
    }

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime);
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
