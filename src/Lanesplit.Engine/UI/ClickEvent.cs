namespace Lanesplit.Engine.UI;

/// <summary>The operations a button calls when it is tapped, in the order they were added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _calling = Array.Empty<Action>();
    private bool _changed;

    /// <summary>Number of operations.</summary>
    public int Count => _listeners.Count;

    /// <summary>Adds an operation to call.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes one earlier-added operation equal to <paramref name="listener"/>; nothing happens when there is none.</summary>
    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    /// <summary>Removes every operation.</summary>
    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>Calls every operation; those added or removed during the calls count from the next time.</summary>
    public void Invoke()
    {
        if (_changed)
        {
            _calling = _listeners.ToArray();
            _changed = false;
        }
        // A local copy, so an operation that changes the list mid-call leaves this round as it began.
        var calling = _calling;
        for (int i = 0; i < calling.Length; i++) calling[i]();
    }

    /// <summary>Takes the operations of a template's event; those bound to objects of the copied hierarchy are bound to their copies.</summary>
    internal void CopyFrom(ClickEvent source, CloneMap map)
    {
        _listeners.Clear();
        foreach (var listener in source._listeners) _listeners.Add(Rebind(listener, map));
        _changed = true;
    }

    private static Action Rebind(Action listener, CloneMap map)
    {
        var target = listener.Target;
        if (target is null || !map.Contains(target) || listener.GetInvocationList().Length != 1) return listener;
        var copy = map.Remap(target);
        return (Action)Delegate.CreateDelegate(typeof(Action), copy, listener.Method);
    }
}
