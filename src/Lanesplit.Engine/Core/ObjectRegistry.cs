using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lanesplit.Engine;

/// <summary>
/// The live objects and components of one engine instance, and their lifecycle. This file holds the lifecycle
/// lists (waking, starting, the update phases); copying, the template pools, destruction and queries each have a
/// file of their own beside it.
/// </summary>
public sealed partial class ObjectRegistry
{
    private static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();

    private readonly GameHost _host;
    private readonly List<Component> _pendingWake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _unswept = new();
    private static readonly Predicate<Component> s_isUnswept = static c => c.Unswept;
    private Component[] _snapshot = new Component[64];
    private int _deferWake;

    internal ObjectRegistry(GameHost host)
    {
        _host = host;
    }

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
        // A pooled copy woken again must not meet its old entries, or it would update twice.
        if (c.Unswept) SweepEnded();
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

    /// <summary>Drops ended components from the update lists in one pass, keeping the order of the rest.</summary>
    private void SweepEnded()
    {
        if (_unswept.Count == 0) return;
        _updaters.RemoveAll(s_isUnswept);
        _lateUpdaters.RemoveAll(s_isUnswept);
        for (int i = 0; i < _unswept.Count; i++) _unswept[i].Unswept = false;
        _unswept.Clear();
    }

    /// <summary>Marks an ended component's update entries for the next sweep instead of searching the lists now,
    /// since the traffic ends many components a frame.</summary>
    private void LeaveUpdateLists(Component c)
    {
        if (c.Unswept) return;
        c.Unswept = true;
        _unswept.Add(c);
    }

    private int TakeSnapshot(List<Component> list)
    {
        SweepEnded();
        int n = list.Count;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        list.CopyTo(_snapshot, 0);
        return n;
    }
}
