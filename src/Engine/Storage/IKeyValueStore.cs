using R3;

namespace Roomrise.Engine.Storage;

/// <summary>
/// The device's key/value store: 32-bit integers, floats and strings under string keys, each read with a default for
/// an absent key. A key holds one value of one type: reading it as another type gives the default (an integer stored
/// under a key is not read back as a float or a string). Reads give the value last written. Every write is durable
/// when the call returns, or it has failed and says so on <see cref="WriteFailed"/>.
/// </summary>
/// <remarks>
/// A failed write (a full disk, a read-only file) does not throw: the game must go on. The change is kept in memory,
/// the latest value per key, and saved together with the next write that gets through (or at <see cref="Flush"/>);
/// until then the device keeps what was saved before it, so nothing stored earlier is lost.
/// </remarks>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);

    /// <summary>Stores a float. NaN is refused with an <see cref="ArgumentException"/>: no store keeps it faithfully.</summary>
    void SetFloat(string key, float value);

    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>
    /// Starts a change that spans several keys: the writes made until the returned batch is disposed are saved together,
    /// all of them or none (one transaction on disk), so a crash never leaves half of the change. Batches nest; the
    /// outermost one saves.
    /// </summary>
    StoreBatch BeginBatch();

    /// <summary>Some written values have not reached the device yet (their write failed).</summary>
    bool HasUnsavedChanges { get; }

    /// <summary>Tries once more to save what has not been saved; true when nothing is left unsaved.</summary>
    bool Flush();

    /// <summary>Every key present, for diagnostics and backups.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>Emits, on the writing thread, each save that failed.</summary>
    Observable<StoreWriteFailure> WriteFailed { get; }

    /// <summary>Emits when a save that changed the device succeeds after one or more had failed: progress is saved again.</summary>
    Observable<Unit> SavingResumed { get; }
}

/// <summary>An open batch of writes (see <see cref="IKeyValueStore.BeginBatch"/>); disposing it saves them together.</summary>
public readonly struct StoreBatch(KeyValueStore? store) : IDisposable
{
    public void Dispose() => store?.EndBatch();
}
