namespace Lanesplit.Overlay.Tweening;

/// <summary>Reads and writes one float property of a kind of object, so tweens can animate it by name.</summary>
public abstract class TweenProperty
{
    /// <summary>A property accessor of a name.</summary>
    protected TweenProperty(string name) => Name = name;

    /// <summary>The property's name, such as "alpha".</summary>
    public string Name { get; }

    /// <summary>Reads the property of a target.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "Only C# implements the tween library's properties.")]
    public abstract float Get(object target);

    /// <summary>Writes the property of a target.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "Only C# implements the tween library's properties.")]
    public abstract void Set(object target, float value);
}

/// <summary>A property accessor over two delegates.</summary>
internal sealed class DelegateTweenProperty<T> : TweenProperty where T : class
{
    private readonly Func<T, float> _get;
    private readonly Action<T, float> _set;

    public DelegateTweenProperty(string name, Func<T, float> get, Action<T, float> set) : base(name)
    {
        _get = get;
        _set = set;
    }

    public override float Get(object target) => _get((T)target);

    public override void Set(object target, float value) => _set((T)target, value);
}
