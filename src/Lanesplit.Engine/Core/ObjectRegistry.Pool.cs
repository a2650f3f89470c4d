using System.Numerics;

namespace Lanesplit.Engine;

// The template pools: copies kept after their destruction so that later copies are made without allocating.
public sealed partial class ObjectRegistry
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _pools = new(ReferenceEqualityComparer.Instance);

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
        ReserveRoomForPools();
    }

    /// <summary>What one copy takes in the engine's lists while it lives.</summary>
    private struct CopyNeeds
    {
        public int Objects, Components, Updaters, LateUpdaters, Colliders, Bodies, LargestCopy;
    }

    /// <summary>
    /// Makes room in the lifecycle lists, the scene's roots and the physics for every pooled copy alive at once beside
    /// what lives now, so a copy taken from a pool grows no list, not even the first time the road is at its busiest.
    /// </summary>
    private void ReserveRoomForPools()
    {
        var need = default(CopyNeeds);
        foreach (var (template, pool) in _pools)
        {
            if (template.IsDestroyed || pool.Count == 0) continue;
            var one = default(CopyNeeds);
            Measure(pool.Peek(), ref one);
            need.Objects += pool.Count;
            need.Components += pool.Count * one.Components;
            need.Updaters += pool.Count * one.Updaters;
            need.LateUpdaters += pool.Count * one.LateUpdaters;
            need.Colliders += pool.Count * one.Colliders;
            need.Bodies += pool.Count * one.Bodies;
            need.LargestCopy = Math.Max(need.LargestCopy, one.Components);
        }
        _updaters.EnsureCapacity(_updaters.Count + need.Updaters);
        _lateUpdaters.EnsureCapacity(_lateUpdaters.Count + need.LateUpdaters);
        _pendingStart.EnsureCapacity(_pendingStart.Count + need.Components);
        _pendingWake.EnsureCapacity(_pendingWake.Count + need.LargestCopy);
        _unswept.EnsureCapacity(_unswept.Count + need.Components);
        _destroyQueue.EnsureCapacity(_destroyQueue.Count + need.Objects);
        int walked = Math.Max(_pendingStart.Capacity, Math.Max(_updaters.Capacity, _lateUpdaters.Capacity));
        // Copied over, not replaced: the pools are filled from a Start, in the middle of a walk of the snapshot.
        if (_snapshot.Length < walked) Array.Resize(ref _snapshot, walked);
        _host.Scenes.SceneForNewObjects?.ReserveRoots(need.Objects);
        _host.Physics.Reserve(need.Colliders, need.Bodies);
    }

    private static void Measure(GameObject copy, ref CopyNeeds need)
    {
        var comps = copy.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            need.Components++;
            if (Overrides(c.GetType(), nameof(Component.Update))) need.Updaters++;
            if (Overrides(c.GetType(), nameof(Component.LateUpdate))) need.LateUpdaters++;
            if (c is Collider) need.Colliders++;
            else if (c is Rigidbody) need.Bodies++;
        }
        var t = copy.Transform;
        for (int i = 0; i < t.ChildCount; i++) Measure(t.GetChild(i).GameObject, ref need);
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
}
