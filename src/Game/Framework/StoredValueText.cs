using System.Globalization;
using Roomrise.Engine.Storage;

namespace Roomrise.Framework;

/// <summary>A stored value as text, whatever its type: what a backup keeps and what a warning shows.</summary>
public static class StoredValueText
{
    private const int ShownLength = 40;

    /// <summary>The value under <paramref name="key"/> as text: a text as it is, a number in invariant digits.</summary>
    public static string Raw(IKeyValueStore store, string key)
    {
        if (store.GetString(key, null!) is { } text) return text;
        var whole = store.GetInt(key, 0);
        if (whole == store.GetInt(key, 1)) return whole.ToString(CultureInfo.InvariantCulture);
        var number = store.GetFloat(key, float.NaN);
        return float.IsNaN(number) ? "" : number.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>The value for a log line: quoted, control characters escaped, cut short past a few dozen characters.</summary>
    public static string Describe(IKeyValueStore store, string key)
    {
        var raw = Raw(store, key);
        var shown = raw.Length <= ShownLength ? raw : raw[..ShownLength];
        var escaped = string.Concat(shown.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return raw.Length <= ShownLength ? $"\"{escaped}\"" : $"\"{escaped}…\" ({raw.Length} characters)";
    }
}
