using R3;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Storage;

namespace Roomrise.Settings;

/// <summary>
/// The player's keys for the four directions, pause and switching the weapon, kept as settings and handed to the input's
/// <see cref="KeyBindings"/>. The defaults are the input's own defaults.
/// </summary>
public sealed class KeyBindingSettings
{
    private static readonly Key[] SpareKeys = [.. Enum.GetValues<Key>().Where(key => key is >= Key.A and <= Key.Z)];

    private readonly KeyBindingSetting[] _bindings;

    internal KeyBindingSettings(IKeyValueStore store, string keyPrefix)
    {
        var defaults = KeyBindings.CreateDefault();
        _bindings =
        [
            .. Enum.GetValues<InputAction>().Select(action =>
                new KeyBindingSetting(store, keyPrefix + StoreName(action), action, [.. defaults.KeysOf(action)], this)),
        ];
    }

    /// <summary>Every binding, in the order of <see cref="InputAction"/>.</summary>
    public IReadOnlyList<KeyBindingSetting> All => _bindings;

    public KeyBindingSetting this[InputAction action] => _bindings[(int)action];

    public IReadOnlyList<Key> KeysOf(InputAction action) => this[action].Value;

    /// <summary>The control a key is bound to, if any.</summary>
    public InputAction? ActionOf(Key key)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Value.Contains(key)) return binding.Action;
        }
        return null;
    }

    /// <summary>Binds these keys to <paramref name="action"/>, taking them from any control that had them.</summary>
    public void Rebind(InputAction action, params Key[] keys) => this[action].Value = keys;

    /// <summary>
    /// Makes <paramref name="key"/> the first key of <paramref name="action"/> in place of its current first key,
    /// keeping the others (a settings panel rebinds W and leaves the arrow key). The key is taken from any control that
    /// had it; one left with none gets the key given up.
    /// </summary>
    public void RebindPrimary(InputAction action, Key key)
    {
        var current = this[action].Value;
        if (current.Count > 0 && current[0] == key) return;
        this[action].Value = [key, .. current.Skip(1).Where(k => k != key)];
    }

    /// <summary>Keeps the input's bindings equal to these settings, now and after every change, until disposed.</summary>
    public IDisposable ApplyTo(KeyBindings input) =>
        Observable.Merge(_bindings.Select(binding => binding.AsObservable().Select(keys => (binding.Action, keys))))
            .Subscribe(change => input.Bind(change.Action, [.. change.keys]));

    internal void Load()
    {
        foreach (var binding in _bindings) binding.Load();
        GiveWayToStoredKeys();
        var shared = _bindings
            .SelectMany(binding => binding.Value.Select(key => (key, binding)))
            .GroupBy(pair => pair.key)
            .FirstOrDefault(group => group.Count() > 1);
        if (shared is null) return;
        Logger.LogWarning($"Settings {string.Join(" and ", shared.Select(pair => pair.binding.Key))} bind the same key, {shared.Key}; using the default keys.");
        foreach (var binding in _bindings) binding.Assume(binding.Default);
    }

    // A control added since the player last chose keys has nothing stored, and its default keys may be ones the player
    // gave to another control: it keeps those of its defaults that are free, else the first free letter, for this run
    // (nothing is written, so a later default change still reaches it). The player's own choices are never undone.
    private void GiveWayToStoredKeys()
    {
        foreach (var binding in _bindings)
        {
            if (binding.IsStored) continue;
            var taken = _bindings.Where(other => other != binding).SelectMany(other => other.Value).ToHashSet();
            if (!binding.Value.Any(taken.Contains)) continue;
            Key[] free = [.. binding.Value.Where(key => !taken.Contains(key))];
            if (free.Length == 0) free = [.. SpareKeys.Where(key => !taken.Contains(key)).Take(1)];
            if (free.Length > 0) binding.Assume(free);
        }
    }

    // "MOVEUP" reads worse in the store than the direction itself.
    private static string StoreName(InputAction action) => action switch
    {
        InputAction.MoveUp => "UP",
        InputAction.MoveDown => "DOWN",
        InputAction.MoveLeft => "LEFT",
        InputAction.MoveRight => "RIGHT",
        InputAction.SwitchWeapon => "WEAPON",
        _ => action.ToString().ToUpperInvariant(),
    };
}
