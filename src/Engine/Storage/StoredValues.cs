namespace Roomrise.Engine.Storage;

internal enum StoredKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One stored value with its type. PERF: a struct, so that reading a key allocates nothing.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);

    /// <summary>The value as the int, float or string it holds.</summary>
    public object Boxed() => Kind switch
    {
        StoredKind.Int => Int,
        StoredKind.Float => Float,
        _ => Text!,
    };

    /// <summary>The value of a change: an int, a float or a string.</summary>
    public static StoredValue FromBoxed(object value) => value switch
    {
        int i => Of(i),
        float f => Of(f),
        string s => Of(s),
        _ => throw new ArgumentException($"A store holds ints, floats and strings, not {value.GetType().Name}.", nameof(value)),
    };
}

/// <summary>
/// The typed values of a store held in memory. Both stores read from one of these; the SQLite store changes it only
/// after a write has been committed, so it always mirrors what is saved.
/// </summary>
internal sealed class StoredValues
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => [.. _values.Keys];

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, StoredValue>> Entries => _values;

    public bool Has(string key) => _values.ContainsKey(CheckKey(key));

    public bool TryGet(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(CheckKey(key), out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(CheckKey(key), out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(CheckKey(key), out var v) && v.Kind == StoredKind.String ? v.Text! : defaultValue;

    public void Set(string key, StoredValue value) => _values[key] = value;

    public void Remove(string key) => _values.Remove(key);

    public static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    /// <summary>Checks a write's arguments the same way for every store, before anything is written.</summary>
    public static StoredValue CheckFloat(string key, float value)
    {
        CheckKey(key);
        if (float.IsNaN(value)) throw new ArgumentException($"Cannot store NaN under \"{key}\".", nameof(value));
        return StoredValue.Of(value);
    }

    public static StoredValue CheckString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        return StoredValue.Of(value);
    }
}
