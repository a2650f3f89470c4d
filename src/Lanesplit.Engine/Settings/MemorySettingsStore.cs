namespace Lanesplit.Engine;

/// <summary>Stored settings that live in memory only (tests).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Every key written through <see cref="SetInt"/>, in order, repeats included.</summary>
    public List<string> WriteLog { get; } = new();

    /// <summary>Number of saves asked for.</summary>
    public int SaveCount { get; private set; }

    /// <summary>The stored keys and values.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        WriteLog.Add(key);
        _values[key] = value;
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key) => _values.Remove(key);

    /// <inheritdoc />
    public void DeleteAll() => _values.Clear();

    /// <inheritdoc />
    public void Save() => SaveCount++;

    /// <inheritdoc />
    public void SaveIfChanged() { }
}
