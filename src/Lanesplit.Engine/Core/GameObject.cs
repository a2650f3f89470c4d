using System.Diagnostics.CodeAnalysis;

namespace Lanesplit.Engine;

/// <summary>An object of a scene: a name, a place in the hierarchy, a physics layer and a set of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Scene? _scene;

    /// <summary>Creates an object in the scene being built, or else in the active scene.</summary>
    public GameObject(GameHost host, string name = "GameObject")
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        host.Objects.Adopt(this);
    }

    /// <summary>The engine instance the object lives in.</summary>
    public GameHost Host { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The physics layer number, 0..31.</summary>
    public int Layer { get; set; }

    /// <summary>The object's placement.</summary>
    public Transform Transform { get; }

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object belongs to (that of its root).</summary>
    public Scene? Scene => Transform.Parent is null ? _scene : Transform.Parent.GameObject.Scene;

    /// <summary>True once the object has been destroyed; it is never used again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment its destruction was asked for.</summary>
    public bool DestroyRequested { get; internal set; }

    /// <summary>The template this object was copied from, if it is a copy's root.</summary>
    internal GameObject? Template { get; set; }

    /// <summary>The pairing of the template's parts with this copy's, kept so a recycled copy can be made afresh.</summary>
    internal CloneMap? CopyMap { get; set; }

    /// <summary>When destroyed, the copy goes back to its template's pool instead of being dropped.</summary>
    internal bool RecycleOnDestroy { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Sets the object's own active flag; inactive objects and their children take no part in frames.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (value) Host.Objects.WakeHierarchy(this);
    }

    /// <summary>Adds a new component of a kind; it is woken at once unless a copy or scene build is in progress.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a new component of a kind given at run time.</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}."));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        c.Attach(this);
        _components.Add(c);
        Host.Objects.Register(c);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    internal void SetActiveQuiet(bool value) => _activeSelf = value;

    /// <summary>The first live component of a kind on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Whether the object carries a live component of a kind.</summary>
    public bool Has<T>() where T : class => GetComponent<T>() is not null;

    /// <summary>Adds every live component of a kind on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first live component of a kind on this object or its descendants (depth first), or null.</summary>
    /// <param name="includeInactive">Also look in inactive objects.</param>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Index loops: the children list is seen through an interface, whose enumerator would be allocated.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every live component of a kind on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    internal void SetSceneOfRoot(Scene? scene)
    {
        _scene = scene;
    }

    internal void OnParentChanged(GameObject? oldParent)
    {
        if (oldParent is null)
        {
            // It was a root: leave the root list of its scene.
            _scene?.RemoveRoot(this);
        }
        if (Transform.Parent is null)
        {
            var scene = oldParent?.Scene ?? _scene ?? Host.Scenes.SceneForNewObjects;
            _scene = scene;
            scene?.AddRoot(this);
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"GameObject '{Name}'";
}
