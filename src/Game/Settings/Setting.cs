using R3;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Framework;

namespace Roomrise.Settings;

/// <summary>One of the player's settings, seen without its type: for listing and resetting them all.</summary>
public interface ISetting
{
    /// <summary>The store key, always starting with <see cref="GameSettings.KeyPrefix"/>.</summary>
    string Key { get; }

    void ResetToDefault();

    /// <summary>Reads the stored value (the default when absent, or unusable with a warning); writes nothing.</summary>
    void Load();
}

/// <summary>
/// A setting kept in the device's store under its own key. A change is written at once; a value equal to the current
/// one is not written again. Loading never writes: an absent key gives the default, and a stored value that cannot
/// be read or is out of range gives the default with a warning naming the key.
/// </summary>
public abstract class Setting<T> : ISetting, IReadOnlyObservableValue<T>
{
    private readonly IKeyValueStore _store;
    private readonly ReactiveProperty<T> _value;
    private readonly IEqualityComparer<T> _comparer;

    protected Setting(IKeyValueStore store, string key, T defaultValue, IEqualityComparer<T>? comparer = null)
    {
        _store = store;
        Key = key;
        Default = defaultValue;
        _comparer = comparer ?? EqualityComparer<T>.Default;
        _value = new ReactiveProperty<T>(defaultValue, _comparer);
    }

    public string Key { get; }
    public T Default { get; }

    /// <summary>The current value; setting a value this setting cannot hold throws, naming the key.</summary>
    public T Value
    {
        get => _value.Value;
        set
        {
            var previous = _value.Value;
            if ((Problem(value) ?? ChangeProblem(value)) is { } problem) throw new ArgumentOutOfRangeException(nameof(value), value, $"{Key}: {problem}.");
            if (_comparer.Equals(value, previous)) return;
            Write(_store, Key, value);
            _value.Value = value;
            Changed(previous);
        }
    }

    /// <summary>The current value at once on subscribing, then every change.</summary>
    public Observable<T> AsObservable() => _value;

    public void ResetToDefault() => Value = Default;

    public void Load()
    {
        if (!_store.HasKey(Key))
        {
            _value.Value = Default;
            return;
        }
        var problem = TryRead(_store, Key, out var value, out var readProblem)
            ? Problem(value)
            : readProblem ?? "the stored value cannot be read";
        if (problem is null)
        {
            _value.Value = value;
            return;
        }
        Logger.LogWarning($"Setting {Key}: {problem}; using the default, {Describe(Default)}.");
        _value.Value = Default;
    }

    /// <summary>Whether the store holds a value for this setting (a setting new since the last save has none).</summary>
    internal bool IsStored => _store.HasKey(Key);

    /// <summary>Takes a value for this run without writing it (when loaded values contradict one another).</summary>
    internal void Assume(T value) => _value.Value = value;

    /// <summary>Reads the stored value; on failure says what is wrong with what is stored.</summary>
    protected abstract bool TryRead(IKeyValueStore store, string key, out T value, out string? problem);

    protected abstract void Write(IKeyValueStore store, string key, T value);

    /// <summary>Why this setting can never hold <paramref name="value"/>, or null when it can.</summary>
    protected virtual string? Problem(T value) => null;

    /// <summary>Why changing to <paramref name="value"/> now is refused, given the other settings (checked only on change).</summary>
    protected virtual string? ChangeProblem(T value) => null;

    protected virtual string Describe(T value) => value?.ToString() ?? "none";

    /// <summary>After a change has been written and announced: for settings that keep others in step.</summary>
    protected virtual void Changed(T previous)
    {
    }
}
