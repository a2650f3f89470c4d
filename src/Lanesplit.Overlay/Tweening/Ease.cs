namespace Lanesplit.Overlay.Tweening;

/// <summary>Maps a tween's progress (0 at the start, 1 at the end) to how far its value has gone.</summary>
public delegate float EaseFunction(float t);

/// <summary>The easing curves of the tween library.</summary>
public static class Ease
{
    /// <summary>Even progress: the library's default.</summary>
    public static readonly EaseFunction Linear = static t => t;

    /// <summary>Starts slowly and speeds up.</summary>
    public static readonly EaseFunction QuadIn = static t => t * t;

    /// <summary>Starts fast and slows down.</summary>
    public static readonly EaseFunction QuadOut = static t => t * (2f - t);

    /// <summary>Overshoots the target, swings back and forth with a shrinking swing and settles at it.</summary>
    public static readonly EaseFunction ElasticOut = static t =>
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // A swing of a third of the time, damped by half every tenth of the way.
        const float period = 2f * MathF.PI / 3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * period) + 1f;
    };
}
