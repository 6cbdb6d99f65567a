namespace Roomrise.Engine.Storage;

/// <summary>
/// The device's key/value store: 32-bit integers, floats and strings under string keys, each read with a default for
/// an absent key. Every write is durable when the call returns.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>Every key present, for diagnostics and backups.</summary>
    IReadOnlyCollection<string> Keys { get; }
}
