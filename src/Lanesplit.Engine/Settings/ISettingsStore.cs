namespace Lanesplit.Engine;

/// <summary>The stored settings: integers under string keys, kept across runs of the game.</summary>
public interface ISettingsStore
{
    /// <summary>The integer stored under a key, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer under a key.</summary>
    void SetInt(string key, int value);

    /// <summary>Whether a key is stored.</summary>
    bool HasKey(string key);

    /// <summary>Removes one key.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes the settings to permanent storage now.</summary>
    void Save();

    /// <summary>Writes the settings to permanent storage if anything changed since the last save.</summary>
    void SaveIfChanged();
}
