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
    }

    /// <summary>Makes sure the built-in properties are registered; the overlay calls it as it is set up, so the
    /// registry is built then and not by the first tween, which may start in the middle of a ride.</summary>
    internal static void Prepare()
    {
        // Calling in is enough: the registry's static constructor has run by now.
    }

    /// <summary>The accessor of a property of a kind of object (or of its base kinds), if one is registered.</summary>
    public static bool TryFind(Type type, string name, out TweenProperty property)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(name);
        // A walk up the kinds rather than a cache of answers: a tween starts seldom, and the walk allocates nothing.
        for (var t = type; t is not null; t = t.BaseType)
            if (s_registered.TryGetValue((t, name), out var p))
            {
                property = p;
                return true;
            }
        property = null!;
        return false;
    }

    /// <summary>The accessor of a property of a kind of object.</summary>
    /// <exception cref="ArgumentException">No such property is registered for the kind.</exception>
    public static TweenProperty Find(Type type, string name) =>
        TryFind(type, name, out var p) ? p : throw new ArgumentException($"No tweenable property '{name}' on {type.Name}.", nameof(name));
}
