namespace Lanesplit.Overlay.Tweening;

/// <summary>One running animation of a float property of a target toward an end value.</summary>
/// <remarks>While it runs, the tween holds its target and its completion callback, so both stay alive until it ends;
/// once it has ended it lets go of both. Its manager may then hand the same object out for a later tween, so a
/// tween is read only while it runs or straight after its end, before another one is started.</remarks>
public sealed class Tween
{
    private TweenProperty _property;

    /// <summary>A spare tween, kept by a manager until <see cref="Begin"/> starts it; it is never handed out before.</summary>
    internal Tween()
    {
        _property = null!;
        // Taking the default curve here builds the easing curves with the manager, not on the first tween.
        Easing = Ease.Linear;
        IsKilled = true;
    }

    /// <summary>Starts the tween over for a new target and value, as a fresh one would start.</summary>
    internal void Begin(object target, TweenProperty property, float endValue, float duration, EaseFunction ease, Action? onComplete)
    {
        Target = target;
        _property = property;
        StartValue = property.Get(target);
        EndValue = endValue;
        Duration = duration;
        Easing = ease;
        OnComplete = onComplete;
        Elapsed = 0f;
        IsComplete = false;
        IsKilled = false;
    }

    /// <summary>Lets go of the target once the tween has ended, so it no longer keeps the target alive.</summary>
    internal void Release() => Target = null;

    /// <summary>The object animated; null once the tween has ended and let go of it.</summary>
    public object? Target { get; private set; }

    /// <summary>The name of the property animated.</summary>
    public string Property => _property.Name;

    /// <summary>The property's value when the tween was started.</summary>
    public float StartValue { get; private set; }

    /// <summary>The value the property reaches at the end.</summary>
    public float EndValue { get; private set; }

    /// <summary>Seconds of game time the tween takes.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds of game time it has run.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The easing curve.</summary>
    public EaseFunction Easing { get; private set; }

    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Action? OnComplete { get; private set; }

    /// <summary>Whether the tween reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Whether the tween was stopped before its end.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Whether the tween is still running.</summary>
    public bool IsRunning => !IsComplete && !IsKilled;

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill()
    {
        if (!IsRunning) return;
        IsKilled = true;
        OnComplete = null;
    }

    /// <summary>Moves the tween on; returns true when it has just reached its end, and then calls its callback.</summary>
    internal bool Advance(float dt)
    {
        if (!IsRunning) return false;
        Elapsed += dt;
        float t = Duration <= 0f ? 1f : MathF.Min(Elapsed / Duration, 1f);
        float value = t >= 1f ? EndValue : StartValue + (EndValue - StartValue) * Easing(t);
        _property.Set(Target!, value);
        if (t < 1f) return false;
        IsComplete = true;
        var done = OnComplete;
        OnComplete = null;
        done?.Invoke();
        return true;
    }
}
