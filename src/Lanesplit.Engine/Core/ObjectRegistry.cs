using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Lanesplit.Engine;

/// <summary>The live objects and components of one engine instance, and their lifecycle.</summary>
public sealed class ObjectRegistry
{
    private static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();

    private readonly GameHost _host;
    private readonly List<Component> _pendingWake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Obj, double At)> _timedDestroys = new();
    private readonly List<Component> _scratchComponents = new();
    private readonly Dictionary<GameObject, Stack<GameObject>> _pools = new(ReferenceEqualityComparer.Instance);
    private Component[] _snapshot = new Component[64];
    private int _deferWake;

    internal ObjectRegistry(GameHost host)
    {
        _host = host;
    }

    /// <summary>Number of objects whose destruction is waiting for the end of the frame or a timer.</summary>
    public int PendingDestroyCount => _destroyQueue.Count + _timedDestroys.Count;

    internal void Adopt(GameObject obj)
    {
        var scene = _host.Scenes.SceneForNewObjects;
        obj.SetSceneOfRoot(scene);
        scene?.AddRoot(obj);
    }

    internal void Register(Component c)
    {
        // Components of a copy or a scene being built wait for the whole of it; components of inactive objects
        // wait, out of any list, until their object becomes active (see WakeHierarchy).
        if (_deferWake > 0) _pendingWake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    internal void BeginDeferredWake() => _deferWake++;

    internal void EndDeferredWake()
    {
        if (--_deferWake > 0) return;
        // Wake in creation order; a component woken here may create more, which are woken at once.
        for (int i = 0; i < _pendingWake.Count; i++)
        {
            var c = _pendingWake[i];
            if (c.IsDestroyed || c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            Wake(c);
        }
        _pendingWake.Clear();
    }

    internal void WakeHierarchy(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        if (_deferWake > 0)
        {
            // Activated in the middle of a copy or a scene build: its components join those waiting for the end.
            CollectDormant(obj);
            return;
        }
        WakeTree(obj);
    }

    private void WakeTree(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed && !c.Awoken) Wake(c);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) WakeTree(child);
        }
    }

    private void CollectDormant(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed && !c.Awoken && !_pendingWake.Contains(c)) _pendingWake.Add(c);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) CollectDormant(child);
        }
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        if (Overrides(c.GetType(), nameof(Component.Update))) _updaters.Add(c);
        if (Overrides(c.GetType(), nameof(Component.LateUpdate))) _lateUpdaters.Add(c);
        c.StartQueued = true;
        _pendingStart.Add(c);
        c.Awake();
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.Kept)] Type type, string method)
    {
        if (s_overrides.TryGetValue((type, method), out var known)) return known;
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        bool overrides = m is not null && m.DeclaringType != typeof(Component);
        s_overrides[(type, method)] = overrides;
        return overrides;
    }

    /// <summary>Runs <c>Start</c> of every component that is waiting for it and may start now.</summary>
    internal void RunStarts()
    {
        int n = TakeSnapshot(_pendingStart);
        for (int i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null!;
            if (c.IsDestroyed) { _pendingStart.Remove(c); continue; }
            if (!c.IsActiveAndEnabled || c.Started) continue;
            _pendingStart.Remove(c);
            c.StartQueued = false;
            c.Started = true;
            c.Start();
        }
    }

    internal void RunUpdates()
    {
        int n = TakeSnapshot(_updaters);
        for (int i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null!;
            if (c.Started && c.IsActiveAndEnabled) c.Update();
        }
    }

    internal void RunLateUpdates()
    {
        int n = TakeSnapshot(_lateUpdaters);
        for (int i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null!;
            if (c.Started && c.IsActiveAndEnabled) c.LateUpdate();
        }
    }

    private int TakeSnapshot(List<Component> list)
    {
        int n = list.Count;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        list.CopyTo(_snapshot, 0);
        return n;
    }

    /// <summary>Copies a template object with all its children and components; the copy's components are woken
    /// once the whole copy exists.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed {template}.");
        if (_pools.TryGetValue(template, out var pool))
        {
            while (pool.Count > 0)
            {
                var old = pool.Pop();
                if (Revive(old, template, position, rotation, parent)) { RevivedCopies++; return old; }
            }
        }
        FreshCopies++;
        var map = new CloneMap();
        BeginDeferredWake();
        GameObject copy;
        try
        {
            copy = CloneHierarchy(template, null, map);
            if (parent is not null) copy.Transform.SetParent(parent, false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            CopyComponents(template, map);
            copy.Template = template;
            copy.CopyMap = map;
        }
        finally
        {
            EndDeferredWake();
        }
        return copy;
    }

    /// <summary>
    /// Asks for a copy's destruction at the end of this frame, like <see cref="Destroy(GameObject?, float)"/>, but keeps
    /// its parts so the next copy of the same template is made from them without allocating. Its components are
    /// told of their end as on any destruction, and it counts as destroyed until it is copied again.
    /// </summary>
    /// <remarks>Only for copies whose owner drops every link to them (the traffic's cars and coins).</remarks>
    public void Recycle(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.Template is not null && obj.Transform.Parent is null) obj.RecycleOnDestroy = true;
        Destroy(obj);
    }

    /// <summary>Makes copies of a template ahead of need, straight into its pool: nothing of them is woken, they take
    /// no part in anything, and the copies made later come from them without allocating.</summary>
    /// <param name="template">The template.</param>
    /// <param name="count">How many copies the pool should hold at least.</param>
    public void Prewarm(GameObject template, int count)
    {
        if (template.IsDestroyed) return;
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new Stack<GameObject>(count);
            _pools[template] = pool;
        }
        while (pool.Count < count)
        {
            var map = new CloneMap();
            BeginDeferredWake();
            GameObject copy;
            try
            {
                copy = CloneHierarchy(template, null, map);
                copy.Template = template;
                copy.CopyMap = map;
                Withdraw(copy);
                copy.Scene?.RemoveRoot(copy);
            }
            finally
            {
                EndDeferredWake();
            }
            pool.Push(copy);
        }
    }

    /// <summary>Takes a copy that was never woken out of the lifecycle, leaving it as a recycled copy is left.</summary>
    private void Withdraw(GameObject obj)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Withdraw(t.GetChild(i).GameObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            _pendingWake.Remove(c);
            c.IsDestroyed = true;
        }
        obj.DestroyRequested = true;
        obj.IsDestroyed = true;
    }

    /// <summary>Number of copies waiting in the pools of their templates.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pools.Values) n += p.Count;
            return n;
        }
    }

    private void TearDownForPool(GameObject obj)
    {
        TearDownNode(obj);
        obj.Scene?.RemoveRoot(obj);
        obj.RecycleOnDestroy = false;
        var template = obj.Template!;
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new Stack<GameObject>();
            _pools[template] = pool;
        }
        pool.Push(obj);
    }

    private void TearDownNode(GameObject obj)
    {
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) TearDownNode(t.GetChild(i).GameObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) EndComponent(comps[i]);
        obj.DestroyRequested = true;
        obj.IsDestroyed = true;
    }

    /// <summary>Makes a pooled copy the same as a fresh copy of its template; false when it no longer matches it.</summary>
    private bool Revive(GameObject copy, GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var map = copy.CopyMap;
        if (map is null || template.IsDestroyed || !SameShape(copy, template))
        {
            DestroyNow(copy);
            return false;
        }
        BeginDeferredWake();
        try
        {
            ResetNode(copy, template);
            Adopt(copy);
            if (parent is not null) copy.Transform.SetParent(parent, false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            CopyComponents(template, map);
            RegisterNode(copy);
        }
        finally
        {
            EndDeferredWake();
        }
        return true;
    }

    private static bool SameShape(GameObject copy, GameObject template)
    {
        if (copy.Components.Count != template.Components.Count || copy.Transform.ChildCount != template.Transform.ChildCount) return false;
        for (int i = 0; i < copy.Components.Count; i++)
            if (copy.Components[i].GetType() != template.Components[i].GetType()) return false;
        for (int i = 0; i < copy.Transform.ChildCount; i++)
            if (!SameShape(copy.Transform.GetChild(i).GameObject, template.Transform.GetChild(i).GameObject)) return false;
        return true;
    }

    private static void ResetNode(GameObject copy, GameObject template)
    {
        copy.IsDestroyed = false;
        copy.DestroyRequested = false;
        copy.Name = template.Name;
        copy.Layer = template.Layer;
        copy.SetActiveQuiet(template.ActiveSelf);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        for (int i = 0; i < copy.Components.Count; i++)
        {
            var c = copy.Components[i];
            c.IsDestroyed = false;
            c.Awoken = false;
            c.Started = false;
            c.StartQueued = false;
            c.Enabled = template.Components[i].Enabled;
        }
        for (int i = 0; i < copy.Transform.ChildCount; i++)
            ResetNode(copy.Transform.GetChild(i).GameObject, template.Transform.GetChild(i).GameObject);
    }

    private void RegisterNode(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Register(comps[i]);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) RegisterNode(t.GetChild(i).GameObject);
    }

    /// <summary>Copies a template object keeping its own placement.</summary>
    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    private GameObject CloneHierarchy(GameObject source, Transform? parent, CloneMap map)
    {
        var copy = new GameObject(_host, source.Name) { Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType()) ?? throw new InvalidOperationException($"Cannot copy {c.GetType()}."));
            cc.Enabled = c.Enabled;
            map.Add(c, cc);
            copy.AttachComponent(cc);
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            CloneHierarchy(child.GameObject, copy.Transform, map);
        }
        return copy;
    }

    private static void CopyComponents(GameObject source, CloneMap map)
    {
        // Index loops: the lists are seen through interfaces, whose enumerators would be allocated.
        var comps = source.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            map.Remap(c).CopyFrom(c, map);
        }
        var t = source.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.IsDestroyed) CopyComponents(child.GameObject, map);
        }
    }

    /// <summary>Copies made afresh and copies made from recycled parts, for the report and the tests.</summary>
    public int FreshCopies { get; private set; }

    /// <inheritdoc cref="FreshCopies"/>
    public int RevivedCopies { get; private set; }

    /// <summary>Asks for an object's destruction at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _timedDestroys.Add((obj, _host.Time.TimeAsDouble + delaySeconds));
            return;
        }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Asks for one component's destruction at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Applies the destructions that are due (end of frame).</summary>
    internal void ApplyDestroys()
    {
        double now = _host.Time.TimeAsDouble;
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            var (obj, at) = _timedDestroys[i];
            if (obj.IsDestroyed) { _timedDestroys.RemoveAt(i--); continue; }
            if (now + 1e-9 >= at)
            {
                _timedDestroys.RemoveAt(i--);
                Destroy(obj);
            }
        }
        // OnDestroy may ask for more destructions; they are applied in the same pass.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var c = _componentDestroyQueue[0];
                _componentDestroyQueue.RemoveAt(0);
                DestroyComponentNow(c);
                continue;
            }
            var o = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyNow(o);
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.RecycleOnDestroy && obj.Template is { IsDestroyed: false } && obj.Transform.Parent is null)
        {
            TearDownForPool(obj);
            return;
        }
        obj.DestroyRequested = true;
        // Children first, so a parent's OnDestroy still sees nothing half-gone above it.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(obj.Transform.GetChild(i).GameObject);
        _scratchComponents.Clear();
        _scratchComponents.AddRange(obj.Components);
        foreach (var c in _scratchComponents) DestroyComponentNow(c);
        _scratchComponents.Clear();
        obj.IsDestroyed = true;
        if (obj.Transform.Parent is null) obj.Scene?.RemoveRoot(obj);
        obj.Transform.DetachForDestroy();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        EndComponent(c);
        c.GameObject.RemoveComponentEntry(c);
    }

    /// <summary>Ends a component's part in the frame and tells it so; it stays attached (a pooled copy keeps it).</summary>
    private void EndComponent(Component c)
    {
        if (c.IsDestroyed) return;
        _host.Coroutines.StopAll(c);
        bool wasAwake = c.Awoken;
        c.IsDestroyed = true;
        _updaters.Remove(c);
        _lateUpdaters.Remove(c);
        _pendingStart.Remove(c);
        _pendingWake.Remove(c);
        _host.OnComponentDestroyed(c);
        // Only a component that was woken is told of its end, as only it had set anything up.
        if (wasAwake) c.OnDestroy();
    }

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
