namespace Lanesplit.Engine;

/// <summary>
/// What the layers above the engine keep for one engine instance (the overlay set up over it, say), one object of
/// a kind, so that two engine instances in one process never see each other's.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> _byKind = new();

    /// <summary>The object of kind <typeparamref name="T"/> kept for this engine instance, or null.</summary>
    public T? Get<T>() where T : class => _byKind.TryGetValue(typeof(T), out var value) ? (T)value : null;

    /// <summary>Keeps <paramref name="value"/> as this engine instance's object of its kind; null forgets it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null) _byKind.Remove(typeof(T));
        else _byKind[typeof(T)] = value;
    }
}
