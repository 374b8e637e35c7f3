namespace Moonlit.Platform;

/// <summary>
/// Small typed key/value settings (volume, last level, player name) that outlive a session.
/// A value keeps the type it was set with: reading it as another type gives the default rather
/// than a conversion, and setting a key with another type replaces it. Keys are case-sensitive.
/// Null keys and values are refused with <see cref="ArgumentNullException"/>.
/// Changes live in memory until <see cref="Save"/>. Not thread-safe: use it from the main thread.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>Removes the key; a missing key is not an error.</summary>
    void DeleteKey(string key);
    /// <summary>Writes every entry to durable storage.</summary>
    void Save();
}
