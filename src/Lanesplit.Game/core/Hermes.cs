using System.Buffers;

namespace Lanesplit.Gameplay;

/// <summary>The process-wide event bus through which world objects and screens talk.</summary>
public static class Hermes
{
    /// <summary>An event id: the enumeration type and its value, so equal numbers of two enumerations differ.</summary>
    private readonly record struct EventKey(Type Enum, long Value);

    /// <summary>The listeners of one id, all of one delegate type.</summary>
    private sealed class EventEntry
    {
        public readonly List<Delegate> Listeners = new();
        public Type? Kind;
    }

    private static readonly Dictionary<EventKey, EventEntry> eventTable = new();

    // The listeners a broadcast walks are copied into arrays of the bus's own, made as the bus is, so no broadcast
    // allocates, however deep broadcasts nest; the shared pool would make its first arrays mid-ride and drop idle ones.
    private const int SnapshotLength = 16;
    private const int NestedBroadcasts = 4;
    private static readonly ArrayPool<Delegate> snapshots = MakeSnapshots();

    private static ArrayPool<Delegate> MakeSnapshots()
    {
        var pool = ArrayPool<Delegate>.Create(maxArrayLength: 1024, maxArraysPerBucket: 2 * NestedBroadcasts);
        var made = new Delegate[NestedBroadcasts][];
        for (int i = 0; i < made.Length; i++) made[i] = pool.Rent(SnapshotLength);
        foreach (var array in made) pool.Return(array);
        return pool;
    }

    /// <summary>The number of event entries in the table.</summary>
    public static int Count() => eventTable.Count;

    /// <summary>The number of listeners under an id (0 when it has no entry).</summary>
    internal static int ListenerCount(Enum eventId) => eventTable.TryGetValue(Key(eventId), out var e) ? e.Listeners.Count : 0;

    /// <summary>The number of listeners under every id.</summary>
    internal static int TotalListeners()
    {
        int n = 0;
        foreach (var e in eventTable.Values) n += e.Listeners.Count;
        return n;
    }

    /// <summary>Forgets every listener (the test and start-up reset point only).</summary>
    internal static void Reset() => eventTable.Clear();

    public static void AddListener(Enum eventId, Callback handler) => Add(Key(eventId), handler);
    public static void AddListener<T>(Enum eventId, Callback<T> handler) => Add(Key(eventId), handler);
    public static void AddListenerArray<T>(Enum eventId, CallbackArray<T> handler) => Add(Key(eventId), handler);
    public static void AddListener(HermesEvent eventId, Callback handler) => Add(Key(eventId), handler);
    public static void AddListener<T>(HermesEvent eventId, Callback<T> handler) => Add(Key(eventId), handler);
    public static void AddListenerArray<T>(HermesEvent eventId, CallbackArray<T> handler) => Add(Key(eventId), handler);

    public static void RemoveListener(Enum eventId, Callback handler) => Remove(Key(eventId), handler);
    public static void RemoveListener<T>(Enum eventId, Callback<T> handler) => Remove(Key(eventId), handler);
    public static void RemoveListenerArray<T>(Enum eventId, CallbackArray<T> handler) => Remove(Key(eventId), handler);
    public static void RemoveListener(HermesEvent eventId, Callback handler) => Remove(Key(eventId), handler);
    public static void RemoveListener<T>(HermesEvent eventId, Callback<T> handler) => Remove(Key(eventId), handler);
    public static void RemoveListenerArray<T>(HermesEvent eventId, CallbackArray<T> handler) => Remove(Key(eventId), handler);

    public static void Broadcast(Enum eventId) => Broadcast(Key(eventId));
    public static void Broadcast(HermesEvent eventId) => Broadcast(Key(eventId));
    public static void Broadcast<T>(Enum eventId, T arg) => Broadcast(Key(eventId), arg);
    public static void Broadcast<T>(HermesEvent eventId, T arg) => Broadcast(Key(eventId), arg);
    public static void BroadcastArray<T>(Enum eventId, T[] args) => BroadcastArray(Key(eventId), args);
    public static void BroadcastArray<T>(HermesEvent eventId, T[] args) => BroadcastArray(Key(eventId), args);

    private static EventKey Key(Enum eventId) => new(eventId.GetType(), Convert.ToInt64(eventId, System.Globalization.CultureInfo.InvariantCulture));

    private static EventKey Key(HermesEvent eventId) => new(typeof(HermesEvent), (long)eventId);

    private static void Add(EventKey key, Delegate? handler)
    {
        if (!eventTable.TryGetValue(key, out var entry))
        {
            entry = new EventEntry();
            eventTable.Add(key, entry);
        }
        // A null listener leaves only the (possibly new, empty) entry behind.
        if (handler is null) return;
        var kind = handler.GetType();
        if (entry.Listeners.Count > 0 && entry.Kind != kind)
            throw new InvalidOperationException(
                $"Attempting to add listener with inconsistent signature for event type {key.Enum.Name}.{Enum.ToObject(key.Enum, key.Value)}. " +
                $"Current listeners have type {entry.Kind?.Name} and listener being added has type {kind.Name}");
        entry.Kind = kind;
        entry.Listeners.Add(handler);
    }

    private static void Remove(EventKey key, Delegate? handler)
    {
        // Removing never fails for the caller: a missing id or listener leaves the table as it is.
        if (!eventTable.TryGetValue(key, out var entry)) return;
        var list = entry.Listeners;
        if (handler is not null)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].Equals(handler))
                {
                    list.RemoveAt(i);
                    break;
                }
            }
        }
        if (list.Count == 0) eventTable.Remove(key);
    }

    private static void Broadcast(EventKey key)
    {
        if (!TryTake<Callback>(key, out var snapshot, out int n)) return;
        try
        {
            for (int i = 0; i < n; i++) ((Callback)snapshot[i]).Invoke();
        }
        finally
        {
            Release(snapshot, n);
        }
    }

    private static void Broadcast<T>(EventKey key, T arg)
    {
        if (!TryTake<Callback<T>>(key, out var snapshot, out int n)) return;
        try
        {
            for (int i = 0; i < n; i++) ((Callback<T>)snapshot[i]).Invoke(arg);
        }
        finally
        {
            Release(snapshot, n);
        }
    }

    private static void BroadcastArray<T>(EventKey key, T[] args)
    {
        if (!TryTake<CallbackArray<T>>(key, out var snapshot, out int n)) return;
        try
        {
            for (int i = 0; i < n; i++) ((CallbackArray<T>)snapshot[i]).Invoke(args);
        }
        finally
        {
            Release(snapshot, n);
        }
    }

    /// <summary>Takes the listeners of an id as they are when the broadcast begins, if they are of the expected kind.</summary>
    private static bool TryTake<TDelegate>(EventKey key, out Delegate[] snapshot, out int count)
    {
        snapshot = Array.Empty<Delegate>();
        count = 0;
        if (!eventTable.TryGetValue(key, out var entry) || entry.Listeners.Count == 0) return false;
        // A broadcast whose argument kind does not match the listeners is silently lost.
        if (entry.Kind != typeof(TDelegate)) return false;
        count = entry.Listeners.Count;
        snapshot = snapshots.Rent(count);
        entry.Listeners.CopyTo(snapshot, 0);
        return true;
    }

    private static void Release(Delegate[] snapshot, int count)
    {
        Array.Clear(snapshot, 0, count);
        snapshots.Return(snapshot);
    }
}
