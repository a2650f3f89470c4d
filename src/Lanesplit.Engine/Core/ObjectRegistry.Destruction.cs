namespace Lanesplit.Engine;

// Destruction: asked for at any time, applied at the end of the frame (or when its timer is due).
public sealed partial class ObjectRegistry
{
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Obj, double At)> _timedDestroys = new();
    private readonly List<Component> _scratchComponents = new();
    private int _destroyQueueRead;

    /// <summary>Number of objects whose destruction is waiting for the end of the frame or a timer.</summary>
    public int PendingDestroyCount => _destroyQueue.Count - _destroyQueueRead + _timedDestroys.Count;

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
        // The queues are read forward and cleared once drained, rather than shifted at every entry.
        int nextComponent = 0;
        _destroyQueueRead = 0;
        while (_destroyQueueRead < _destroyQueue.Count || nextComponent < _componentDestroyQueue.Count)
        {
            if (nextComponent < _componentDestroyQueue.Count)
            {
                DestroyComponentNow(_componentDestroyQueue[nextComponent++]);
                continue;
            }
            DestroyNow(_destroyQueue[_destroyQueueRead++]);
        }
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _destroyQueueRead = 0;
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
        if (wasAwake) LeaveUpdateLists(c);
        _pendingStart.Remove(c);
        _pendingWake.Remove(c);
        _host.OnComponentDestroyed(c);
        // Only a component that was woken is told of its end, as only it had set anything up.
        if (wasAwake) c.OnDestroy();
    }
}
