using R3;
using Roomrise.Engine.Storage;

namespace Roomrise.Game.Tests.Support;

/// <summary>An in-memory store that remembers every write, so tests can see what reached the device.</summary>
public sealed class RecordingStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = [];

    public List<(string Key, object Value)> Writes { get; } = [];

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Never emits: this store's writes cannot fail.</summary>
    public Observable<StoreWriteFailure> WriteFailed => Observable.Empty<StoreWriteFailure>();

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);
    public void DeleteKey(string key) => _values.Remove(key);

    private void Set(string key, object value)
    {
        _values[key] = value;
        Writes.Add((key, value));
    }
}
