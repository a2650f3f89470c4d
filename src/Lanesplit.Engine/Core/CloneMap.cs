namespace Lanesplit.Engine;

/// <summary>Pairs the objects and components of a template with their copies while a copy is being made.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it is part of the copied hierarchy, else the original itself.</summary>
    public T Remap<T>(T original) where T : class
    {
        if (_map.TryGetValue(original, out var copy) && copy is T t) return t;
        return original;
    }

    /// <summary>Whether the value is part of the copied hierarchy.</summary>
    public bool Contains(object original) => _map.ContainsKey(original);
}
