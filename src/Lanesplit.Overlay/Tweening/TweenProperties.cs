using System.Collections.Concurrent;

namespace Lanesplit.Overlay.Tweening;

/// <summary>
/// The registry of properties tweens can animate, by kind of object and name. A kind inherits the properties of
/// its base kinds. Display nodes have "alpha", "scale", "scaleX", "scaleY", "x" and "y"; sprites also "width" and
/// "height".
/// </summary>
public static class TweenProperties
{
    private static readonly ConcurrentDictionary<(Type, string), TweenProperty> s_registered = new();
    private static readonly ConcurrentDictionary<(Type, string), TweenProperty?> s_resolved = new();

    static TweenProperties()
    {
        Register<DisplayNode>("alpha", static n => n.Alpha, static (n, v) => n.Alpha = v);
        Register<DisplayNode>("scale", static n => n.Scale, static (n, v) => n.Scale = v);
        Register<DisplayNode>("scaleX", static n => n.ScaleX, static (n, v) => n.ScaleX = v);
        Register<DisplayNode>("scaleY", static n => n.ScaleY, static (n, v) => n.ScaleY = v);
        Register<DisplayNode>("x", static n => n.X, static (n, v) => n.X = v);
        Register<DisplayNode>("y", static n => n.Y, static (n, v) => n.Y = v);
        Register<Sprite>("width", static s => s.Width, static (s, v) => s.Width = v);
        Register<Sprite>("height", static s => s.Height, static (s, v) => s.Height = v);
    }

    /// <summary>Makes a float property of a kind of object animatable by name; registering a name again replaces it.</summary>
    public static void Register<T>(string name, Func<T, float> get, Action<T, float> set) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        s_registered[(typeof(T), name)] = new DelegateTweenProperty<T>(name, get, set);
        // Kinds looked up before may now resolve to the new accessor.
        s_resolved.Clear();
    }

    /// <summary>The accessor of a property of a kind of object (or of its base kinds), if one is registered.</summary>
    public static bool TryFind(Type type, string name, out TweenProperty property)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        var found = s_resolved.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
                if (s_registered.TryGetValue((t, key.Item2), out var p)) return p;
            return null;
        });
        property = found!;
        return found is not null;
    }

    /// <summary>The accessor of a property of a kind of object.</summary>
    /// <exception cref="ArgumentException">No such property is registered for the kind.</exception>
    public static TweenProperty Find(Type type, string name) =>
        TryFind(type, name, out var p) ? p : throw new ArgumentException($"No tweenable property '{name}' on {type.Name}.", nameof(name));
}
