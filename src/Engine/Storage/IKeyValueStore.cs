using R3;

namespace Roomrise.Engine.Storage;

/// <summary>
/// The device's key/value store: 32-bit integers, floats and strings under string keys, each read with a default for
/// an absent key. A key holds one value of one type: reading it as another type gives the default (an integer stored
/// under a key is not read back as a float or a string). Every write is durable when the call returns, or it has
/// failed and says so on <see cref="WriteFailed"/>.
/// </summary>
/// <remarks>
/// A failed write (a full disk, a read-only file) does not throw: the game must go on. The store keeps reading what
/// was last saved, so nothing stored earlier is lost, and <see cref="WriteFailed"/> tells the game that progress is
/// not being saved. A later write of the same key saves it if the device has recovered.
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

    /// <summary>Every key present, for diagnostics and backups.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>Emits, on the writing thread, each write that could not be saved.</summary>
    Observable<StoreWriteFailure> WriteFailed { get; }
}
