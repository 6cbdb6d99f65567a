using R3;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;

namespace Roomrise.Framework;

/// <summary>Something a storage service loads by its key.</summary>
public interface IStorageProperty
{
    void LoadProperty(string propertyName);
}

/// <summary>An observable value that other parts of the game may read and watch but not write.</summary>
public interface IReadOnlyObservableValue<T>
{
    T Value { get; }
    Observable<T> AsObservable();
}

/// <summary>
/// A persisted observable value. Every write emits (equal values too) and goes straight to the store; loading reads
/// the stored value or the authored default and emits it. A debug property never touches the store.
/// </summary>
public abstract class BaseStorageProperty<T> : Observable<T>, IStorageProperty, IStoreBound, IReadOnlyObservableValue<T>
{
    private readonly bool _isDebug;
    private readonly BehaviorSubject<T> _subject = new(default!);
    private T _value;
    private IKeyValueStore? _store;

    protected BaseStorageProperty(T defaultValue, bool isDebug = false)
    {
        _value = defaultValue;
        _isDebug = isDebug;
    }

    /// <summary>The value found at load was of another type and has been kept under a backup key already.</summary>
    public bool WasReplacedAtLoad { get; private set; }

    /// <summary>The store key; set when the property is loaded.</summary>
    public string PropertyName { get; private set; } = "";

    public bool HasValue => true;

    public T Value
    {
        get => _subject.Value;
        set
        {
            _value = value;
            _subject.OnNext(value);
            SaveInternal();
        }
    }

    /// <summary>Sets the store that <see cref="LoadProperty"/> and writes use.</summary>
    public void AttachStore(IKeyValueStore store) => _store = store;

    public void LoadProperty(string propertyName)
    {
        PropertyName = propertyName;
        WasReplacedAtLoad = false;
        var value = _isDebug ? _value : Load(_value);
        _value = value;
        _subject.OnNext(value);
    }

    /// <summary>Writes the value unless this is a debug property. A write the device cannot make is reported by the store itself.</summary>
    public void SaveInternal()
    {
        if (!_isDebug) Save(_value);
    }

    public Observable<T> AsObservable() => this;

    protected IKeyValueStore Store => _store ?? throw new InvalidOperationException($"Storage property {PropertyName} has no store: load its storage first.");

    protected abstract T Load(T defaultValue);
    protected abstract void Save(T value);

    /// <summary>
    /// What to go on with when the key holds nothing of this property's type: the default. When something of another
    /// type is there (a save edited by hand or by another program), its raw text is kept under a backup key and the
    /// default is written in its place, both as one change, with one warning naming the key.
    /// </summary>
    protected T NotOfThisType(T defaultValue, string type, string? shownDefault = null)
    {
        if (!Store.HasKey(PropertyName)) return defaultValue;
        var shown = shownDefault ?? defaultValue?.ToString();
        WasReplacedAtLoad = true;
        Replace($"holds {StoredValueText.Describe(Store, PropertyName)}, which is not {type}", () => Save(defaultValue), shown);
        return defaultValue;
    }

    /// <summary>
    /// Repairs the stored value: keeps the raw value under a free backup key and makes <paramref name="write"/> in
    /// the same change, then warns once, naming the key, the backup and <paramref name="shown"/> (what the game goes on with).
    /// </summary>
    public void Replace(string problem, Action write, string? shown)
    {
        var backupKey = StoredTextRecovery.FreeBackupKey(Store, PropertyName);
        using (Store.BeginBatch())
        {
            Store.SetString(backupKey, StoredValueText.Raw(Store, PropertyName));
            write();
        }
        Logger.LogWarning($"Saved progress: {PropertyName} {problem}; it is kept under {backupKey} and the game goes on with {shown}.");
    }

    /// <summary>The stored integer, or null for an absent key or one holding another type.</summary>
    protected int? StoredInt()
    {
        // Two different defaults agree only when a whole number is stored.
        var stored = Store.GetInt(PropertyName, 0);
        return stored == Store.GetInt(PropertyName, 1) ? stored : null;
    }

    // The observer already carries its own subscription slot, so it is forwarded through a fresh observer of the subject.
    protected override IDisposable SubscribeCore(Observer<T> observer) =>
        _subject.Subscribe(observer.OnNext, observer.OnErrorResume, observer.OnCompleted);
}

public sealed class StoragePropertyBool(bool defaultValue = false, bool isDebug = false) : BaseStorageProperty<bool>(defaultValue, isDebug)
{
    // A switch is stored as a whole number; anything else under the key says neither on nor off.
    protected override bool Load(bool defaultValue) =>
        StoredInt() is { } stored ? stored != 0 : NotOfThisType(defaultValue, "a whole number", defaultValue ? "on" : "off");
    protected override void Save(bool value) => Store.SetInt(PropertyName, value ? 1 : 0);
}

public sealed class StoragePropertyInt(int defaultValue = 0, bool isDebug = false) : BaseStorageProperty<int>(defaultValue, isDebug)
{
    protected override int Load(int defaultValue) => StoredInt() ?? NotOfThisType(defaultValue, "a whole number");
    protected override void Save(int value) => Store.SetInt(PropertyName, value);
}

public sealed class StoragePropertyFloat(float defaultValue = 0f, bool isDebug = false) : BaseStorageProperty<float>(defaultValue, isDebug)
{
    // Stores refuse NaN, so reading it back means the key holds no float.
    protected override float Load(float defaultValue) =>
        Store.GetFloat(PropertyName, float.NaN) is var stored && !float.IsNaN(stored) ? stored : NotOfThisType(defaultValue, "a number");
    protected override void Save(float value) => Store.SetFloat(PropertyName, value);
}

public sealed class StoragePropertyString(string defaultValue = "", bool isDebug = false) : BaseStorageProperty<string>(defaultValue, isDebug)
{
    protected override string Load(string defaultValue) => Store.GetString(PropertyName, null!) ?? NotOfThisType(defaultValue, "a text");
    protected override void Save(string value) => Store.SetString(PropertyName, value);
}
