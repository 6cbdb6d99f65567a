using R3;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Engine.Storage;

/// <summary>
/// What every store does alike: reads served from memory, writes saved at once (or, inside a batch, together at its
/// end), a failed save kept in memory and tried again with the next write, and the device's state told truthfully.
/// A concrete store only saves a set of changes, all or none (<see cref="TrySave"/>).
/// </summary>
/// <remarks>
/// A write of the value the device already holds saves nothing: it proves nothing about the device, so it can neither
/// fail nor say that saving works again. Main thread only.
/// </remarks>
public abstract class KeyValueStore : IKeyValueStore, IDisposable
{
    private readonly StoredValues _saved;
    // The latest unsaved change per key: a value, or null for a removal.
    private readonly Dictionary<string, StoredValue?> _unsaved = new(StringComparer.Ordinal);
    private readonly List<StoreChange> _changes = [];
    private readonly List<string> _settled = [];
    private readonly Subject<StoreWriteFailure> _writeFailed = new();
    private readonly Subject<Unit> _savingResumed = new();
    private int _batchDepth;
    private bool _failing;
    private bool _disposed;

    protected KeyValueStore() : this(new StoredValues())
    {
    }

    private protected KeyValueStore(StoredValues saved) => _saved = saved;

    /// <summary>The store's file, or a name for a store without one, as failures report it.</summary>
    public abstract string Name { get; }

    /// <summary>Raised for every write as it is made, before it is saved: a test aid records them.</summary>
    public event Action<StoreChange>? Writing;

    /// <summary>Raised when a whole change is complete (a write outside a batch, the end of the outermost batch), just before it is saved.</summary>
    public event Action? ChangeCompleted;

    public Observable<StoreWriteFailure> WriteFailed => _writeFailed;
    public Observable<Unit> SavingResumed => _savingResumed;
    public bool HasUnsavedChanges => _unsaved.Count > 0;

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            if (_unsaved.Count == 0) return _saved.Keys;
            var keys = new HashSet<string>(_saved.Keys, StringComparer.Ordinal);
            foreach (var (key, change) in _unsaved)
            {
                if (change is null) keys.Remove(key);
                else keys.Add(key);
            }
            return keys;
        }
    }

    public bool HasKey(string key) => Latest(key, out _);
    public int GetInt(string key, int defaultValue = 0) => Latest(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Latest(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => Latest(key, out var v) && v.Kind == StoredKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Write(StoredValues.CheckKey(key), StoredValue.Of(value));
    public void SetFloat(string key, float value) => Write(key, StoredValues.CheckFloat(key, value));
    public void SetString(string key, string value) => Write(key, StoredValues.CheckString(key, value));
    public void DeleteKey(string key) => Write(StoredValues.CheckKey(key), null);

    public StoreBatch BeginBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _batchDepth++;
        return new StoreBatch(this);
    }

    /// <summary>Ends the batch that <see cref="BeginBatch"/> opened; the outermost end saves.</summary>
    internal void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("No batch of writes is open.");
        if (--_batchDepth != 0 || _disposed) return;
        ChangeCompleted?.Invoke();
        Save();
    }

    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batchDepth == 0) Save();
        return !HasUnsavedChanges;
    }

    /// <summary>
    /// Removes <paramref name="keys"/> in one save, all of them or none; when it fails (reported as any failure) the
    /// keys stay as they were, in memory too, and nothing of it is tried again.
    /// </summary>
    public bool DeleteKeys(IReadOnlyCollection<string> keys)
    {
        using (BeginBatch())
        {
            foreach (var key in keys) DeleteKey(key);
        }
        if (!HasUnsavedChanges) return true;
        foreach (var key in keys) _unsaved.Remove(key);
        return false;
    }

    /// <summary>Saves what is left unsaved, tells the log what could not be, and lets go of the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _batchDepth = 0;
        Save();
        if (HasUnsavedChanges)
            Logger.LogWarning($"Closing {Name} with {_unsaved.Count} change(s) that could not be saved ({string.Join(", ", _unsaved.Keys)}); the save keeps what it held before them.");
        _disposed = true;
        DisposeDevice();
        _writeFailed.Dispose();
        _savingResumed.Dispose();
    }

    /// <summary>Saves <paramref name="changes"/> all together or none of them; null when saved, else the device's reason.</summary>
    protected abstract string? TrySave(IReadOnlyList<StoreChange> changes);

    /// <summary>Lets go of the device once the last save has been tried.</summary>
    protected virtual void DisposeDevice()
    {
    }

    private bool Latest(string key, out StoredValue value)
    {
        if (_unsaved.TryGetValue(StoredValues.CheckKey(key), out var change))
        {
            value = change.GetValueOrDefault();
            return change.HasValue;
        }
        return _saved.TryGet(key, out value);
    }

    private void Write(string key, StoredValue? value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _unsaved[key] = value;
        if (Writing is { } writing) writing(new StoreChange(key, value?.Boxed()));
        if (_batchDepth != 0) return;
        ChangeCompleted?.Invoke();
        Save();
    }

    private void Save()
    {
        if (_unsaved.Count == 0) return;
        // PERF: the two lists are reused; a save allocates only what the device needs.
        _changes.Clear();
        _settled.Clear();
        foreach (var (key, change) in _unsaved)
        {
            var holds = _saved.TryGet(key, out var saved);
            if (change is { } value ? holds && saved == value : !holds) _settled.Add(key);
            else _changes.Add(new StoreChange(key, change is { } v ? v.Boxed() : null));
        }
        foreach (var key in _settled) _unsaved.Remove(key);
        if (_changes.Count == 0) return;

        if (TrySave(_changes) is { } reason)
        {
            Report(new StoreWriteFailure(Name, string.Join(", ", _changes.Select(c => c.Key)), reason));
            return;
        }
        foreach (var (key, change) in _unsaved)
        {
            if (change is { } value) _saved.Set(key, value);
            else _saved.Remove(key);
        }
        _unsaved.Clear();
        if (!_failing) return;
        _failing = false;
        Logger.Log($"Saving to {Name} works again.");
        _savingResumed.OnNext(Unit.Default);
    }

    private void Report(StoreWriteFailure failure)
    {
        if (!_failing) Logger.LogWarning(failure.Message);
        _failing = true;
        _writeFailed.OnNext(failure);
    }
}
