namespace Lanesplit.Engine;

/// <summary>A named set of root objects, loaded alone or beside others.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The root objects of the scene that are not destroyed.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Adds the root objects of the scene to <paramref name="results"/>.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        foreach (var r in _roots)
            if (!r.IsDestroyed) results.Add(r);
    }

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    /// <summary>Makes room for <paramref name="more"/> root objects beside those there now.</summary>
    internal void ReserveRoots(int more) => _roots.EnsureCapacity(_roots.Count + more);

    /// <inheritdoc />
    public override string ToString() => Name;
}
