namespace Lanesplit.Engine;

// Queries over the live components of the loaded scenes.
public sealed partial class ObjectRegistry
{
    /// <summary>The one live component of a kind on an active object of the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var scenes = _host.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var found = FindIn<T>(scenes[i]);
            if (found is not null) return found;
        }
        return _host.Scenes.KeptScene is { } kept ? FindIn<T>(kept) : null;
    }

    /// <summary>Every live component of a kind on active objects of the loaded scenes.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        var scenes = _host.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            var roots = scenes[i].RootObjects;
            for (int j = 0; j < roots.Count; j++) roots[j].GetComponentsInChildren(results);
        }
        if (_host.Scenes.KeptScene is { } kept)
        {
            var roots = kept.RootObjects;
            for (int j = 0; j < roots.Count; j++) roots[j].GetComponentsInChildren(results);
        }
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
