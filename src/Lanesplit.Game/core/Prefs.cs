using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>A write-back cache in front of the stored settings: values read or written stay in memory, and only
/// the keys written since the last flush go to the stored settings on <see cref="Flush"/>.</summary>
public static class Prefs
{
    private static readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private static readonly List<string> _updated_keys = new();
    private static bool m_PendingSave;

    /// <summary>The stored settings behind the cache; set once at start-up.</summary>
    internal static ISettingsStore Storage { get; private set; } = new MemorySettingsStore();

    /// <summary>Points the cache at a stored-settings backend and forgets everything cached (start-up and tests).</summary>
    internal static void Reset(ISettingsStore storage)
    {
        Storage = storage;
        _bools.Clear();
        _ints.Clear();
        _updated_keys.Clear();
        m_PendingSave = false;
    }

    internal static IReadOnlyList<string> UpdatedKeys => _updated_keys;

    internal static bool PendingSave => m_PendingSave;

    public static int Get(string name, int defaultValue)
    {
        if (!_ints.TryGetValue(name, out var value))
        {
            value = Storage.HasKey(name) ? Storage.GetInt(name, defaultValue) : defaultValue;
            _ints[name] = value;
        }
        return value;
    }

    public static bool Get(string name, bool defaultValue)
    {
        if (!_bools.TryGetValue(name, out var value))
        {
            // Only a stored 1 reads as true; any other stored number is false.
            value = Storage.HasKey(name) ? Storage.GetInt(name, 0) == 1 : defaultValue;
            _bools[name] = value;
        }
        return value;
    }

    public static void Set(string name, int value)
    {
        AddKey(name);
        _ints[name] = value;
        m_PendingSave = true;
    }

    public static void Set(string name, bool value)
    {
        AddKey(name);
        _bools[name] = value;
        m_PendingSave = true;
    }

    public static void SetAndFlush(string name, int value)
    {
        Set(name, value);
        Flush();
    }

    public static void SetAndFlush(string name, bool value)
    {
        Set(name, value);
        Flush();
    }

    public static void AddKey(string key)
    {
        if (!_updated_keys.Contains(key)) _updated_keys.Add(key);
    }

    public static void Flush()
    {
        if (!m_PendingSave) return;
        foreach (var key in _updated_keys)
        {
            if (_ints.TryGetValue(key, out var i)) Storage.SetInt(key, i);
            // A key held as both kinds ends up with the boolean's 1 or 0.
            if (_bools.TryGetValue(key, out var b)) Storage.SetInt(key, b ? 1 : 0);
        }
        _updated_keys.Clear();
    }

    public static void Clear()
    {
        _updated_keys.Clear();
        _ints.Clear();
        _bools.Clear();
        Storage.DeleteAll();
    }
}
