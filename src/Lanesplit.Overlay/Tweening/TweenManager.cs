namespace Lanesplit.Overlay.Tweening;

/// <summary>
/// The running tweens, advanced once a frame with the frame's game time. A tween keeps running (and keeps its
/// target alive) until it ends or is killed, whatever happened to the object that started it.
/// </summary>
/// <remarks>
/// A tween started during an update (from a completion callback, say) first advances in the next update. Two tweens
/// of the same property of one target both run, and both call back; the one advanced later in a frame sets the value.
/// Tweens that have ended are kept and started again for later tweens, so starting one allocates nothing while the
/// spares last; the manager starts with enough of them for the overlay's screens.
/// </remarks>
public sealed class TweenManager
{
    /// <summary>Tweens made ahead when a manager is made: more than the game's screens ever run at once.</summary>
    public const int SpareTweens = 8;

    private readonly List<Tween> _tweens = new(SpareTweens);
    private readonly Stack<Tween> _spares = new(SpareTweens);

    /// <summary>A manager with its spare tweens made, and the registry of properties built.</summary>
    public TweenManager()
    {
        TweenProperties.Prepare();
        for (int i = 0; i < SpareTweens; i++) _spares.Push(new Tween());
    }

    /// <summary>Number of tweens running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Number of ended tweens kept for later ones.</summary>
    public int Spares => _spares.Count;

    /// <summary>
    /// Starts animating <paramref name="property"/> of <paramref name="target"/> from its present value to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds, linear unless another easing is given;
    /// <paramref name="onComplete"/> is called once at the end.
    /// </summary>
    /// <returns>The tween, to read while it runs; once it has ended, the object may be started again for a later tween.</returns>
    /// <exception cref="ArgumentException">The target's kind has no such property (see <see cref="TweenProperties"/>).</exception>
    public Tween To(object target, string property, float endValue, float duration, EaseFunction? ease = null, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(property);
        if (duration < 0f || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration cannot be negative.");
        var accessor = TweenProperties.Find(target.GetType(), property);
        var tween = _spares.Count > 0 ? _spares.Pop() : new Tween();
        tween.Begin(target, accessor, endValue, duration, ease ?? Ease.Linear, onComplete);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Whether a tween of the target is running.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsRunning && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Kills every running tween of the target (no completion callbacks); returns how many there were.</summary>
    public int KillTweensOf(object target)
    {
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsRunning || !ReferenceEquals(t.Target, target)) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Kills every running tween.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
    }

    /// <summary>Advances every tween by <paramref name="dt"/> seconds; finished ones are dropped and kept as spares.</summary>
    public void Update(float dt)
    {
        if (!(dt > 0f)) dt = 0f;
        int n = _tweens.Count;
        try
        {
            for (int i = 0; i < n; i++) _tweens[i].Advance(dt);
        }
        finally
        {
            int w = 0;
            for (int r = 0; r < _tweens.Count; r++)
            {
                var t = _tweens[r];
                if (t.IsRunning)
                {
                    _tweens[w++] = t;
                    continue;
                }
                t.Release();
                _spares.Push(t);
            }
            _tweens.RemoveRange(w, _tweens.Count - w);
        }
    }
}
