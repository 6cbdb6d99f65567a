using Roomrise.Engine.Input;
using Roomrise.Engine.Storage;
using InputKey = Roomrise.Engine.Input.Key;

namespace Roomrise.Settings;

/// <summary>
/// The keys of one control, stored by name and in order ("W,Up"). Taking keys that other controls hold takes them
/// from those controls; a control left with none gets the keys this one gave up, so no key ever serves two
/// controls and no control is ever left without a key.
/// </summary>
public sealed class KeyBindingSetting : Setting<IReadOnlyList<InputKey>>
{
    private readonly KeyBindingSettings _bindings;

    internal KeyBindingSetting(IKeyValueStore store, string key, InputAction action, IReadOnlyList<InputKey> defaultKeys, KeyBindingSettings bindings)
        : base(store, key, defaultKeys, KeyListComparer.Instance)
    {
        Action = action;
        _bindings = bindings;
    }

    public InputAction Action { get; }

    protected override bool TryRead(IKeyValueStore store, string key, out IReadOnlyList<InputKey> value, out string? problem)
    {
        var stored = store.GetString(key, "");
        var keys = new List<InputKey>();
        foreach (var name in stored.Split(','))
        {
            // Only exact names: Enum.TryParse alone would also take numbers and other casings.
            if (!Enum.TryParse<InputKey>(name, out var parsed) || parsed.ToString() != name)
            {
                value = [];
                problem = $"'{name}' in '{stored}' is not a key that can be bound";
                return false;
            }
            keys.Add(parsed);
        }
        value = keys;
        problem = null;
        return true;
    }

    protected override void Write(IKeyValueStore store, string key, IReadOnlyList<InputKey> value) => store.SetString(key, string.Join(',', value));

    protected override string? Problem(IReadOnlyList<InputKey> value)
    {
        if (value.Count == 0) return "a control needs at least one key";
        foreach (var key in value)
        {
            if (key == InputKey.None || !Enum.IsDefined(key)) return $"{(int)key} is not a key that can be bound";
        }
        return value.Distinct().Count() == value.Count ? null : $"{Describe(value)} names a key twice";
    }

    protected override string? ChangeProblem(IReadOnlyList<InputKey> value)
    {
        var givenUp = Value.Except(value).Any();
        foreach (var other in _bindings.All)
        {
            if (other != this && !givenUp && other.Value.All(value.Contains)) return $"{other.Key} would be left without a key";
        }
        return null;
    }

    protected override void Changed(IReadOnlyList<InputKey> previous)
    {
        InputKey[] givenUp = [.. previous.Except(Value)];
        foreach (var other in _bindings.All)
        {
            if (other == this || !other.Value.Any(Value.Contains)) continue;
            InputKey[] remaining = [.. other.Value.Except(Value)];
            other.Value = remaining.Length > 0 ? remaining : givenUp;
        }
    }

    protected override string Describe(IReadOnlyList<InputKey> value) => string.Join(", ", value);

    private sealed class KeyListComparer : IEqualityComparer<IReadOnlyList<InputKey>>
    {
        public static readonly KeyListComparer Instance = new();

        public bool Equals(IReadOnlyList<InputKey>? x, IReadOnlyList<InputKey>? y) =>
            ReferenceEquals(x, y) || (x is not null && y is not null && x.SequenceEqual(y));

        public int GetHashCode(IReadOnlyList<InputKey> keys) => keys.Aggregate(17, (hash, key) => hash * 31 + (int)key);
    }
}
