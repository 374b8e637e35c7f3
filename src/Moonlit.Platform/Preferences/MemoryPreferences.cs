namespace Moonlit.Platform;

/// <summary>
/// Preferences kept only in memory, for tests and headless runs. Values are boxed int, float or string.
/// </summary>
public sealed class MemoryPreferences : IPreferenceStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Save"/> ran, so tests can tell whether a change was committed.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A copy of the current entries; later changes to the store do not show in it.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_entries, StringComparer.Ordinal);

    public bool HasKey(string key) => _entries.ContainsKey(CheckKey(key));

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(CheckKey(key), out var value) && value is int stored ? stored : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(CheckKey(key), out var value) && value is float stored ? stored : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return _entries.TryGetValue(CheckKey(key), out var value) && value is string stored ? stored : defaultValue;
    }

    public void SetInt(string key, int value) => _entries[CheckKey(key)] = value;

    public void SetFloat(string key, float value) => _entries[CheckKey(key)] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _entries[CheckKey(key)] = value;
    }

    public void DeleteKey(string key) => _entries.Remove(CheckKey(key));

    /// <summary>
    /// When set, every <see cref="Save"/> fails with an IOException saying this: a store with nowhere to write
    /// (a data folder that cannot be opened), or a disk failing under a test.
    /// </summary>
    public string? SaveFailure { get; set; }

    public void Save()
    {
        if (SaveFailure != null) throw new IOException(SaveFailure);
        SaveCount++;
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
