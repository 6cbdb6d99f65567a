using R3;

namespace Roomrise.Engine.Storage;

/// <summary>
/// A store that lives only as long as the process: for tests, and for runs that must not touch the player's saves.
/// <see cref="FailWrites"/> makes it behave like a full disk.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore, IDisposable
{
    private readonly StoredValues _values = new();
    private readonly Subject<StoreWriteFailure> _writeFailed = new();

    /// <summary>The name failures report in place of a file.</summary>
    public const string Name = "(memory store)";

    /// <summary>While true every write fails, is reported on <see cref="WriteFailed"/> and leaves the value stored earlier.</summary>
    public bool FailWrites { get; set; }

    public IReadOnlyCollection<string> Keys => _values.Keys;
    public Observable<StoreWriteFailure> WriteFailed => _writeFailed;

    public bool HasKey(string key) => _values.Has(key);
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Write(StoredValues.CheckKey(key), StoredValue.Of(value));
    public void SetFloat(string key, float value) => Write(key, StoredValues.CheckFloat(key, value));
    public void SetString(string key, string value) => Write(key, StoredValues.CheckString(key, value));

    public void DeleteKey(string key)
    {
        if (Failed(StoredValues.CheckKey(key))) return;
        _values.Remove(key);
    }

    public void Dispose() => _writeFailed.Dispose();

    private void Write(string key, StoredValue value)
    {
        if (Failed(key)) return;
        _values.Set(key, value);
    }

    private bool Failed(string key)
    {
        if (!FailWrites) return false;
        _writeFailed.OnNext(new StoreWriteFailure(Name, key, "writes are switched off"));
        return true;
    }
}
