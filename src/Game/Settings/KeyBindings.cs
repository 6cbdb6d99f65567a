using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;

namespace Roomrise.Settings;

/// <summary>
/// The keys of the four directions and of pause, one key each and no key for two controls. Binding a key that another
/// control holds swaps the two (whichever way the binding is changed), so the player can never lose a direction.
/// </summary>
public sealed class KeyBindings
{
    private readonly KeyBindingSetting[] _bindings;

    internal KeyBindings(IKeyValueStore store, string keyPrefix)
    {
        _bindings =
        [
            new(store, keyPrefix + "UP", ControlAction.Up, BoundKey.W, this),
            new(store, keyPrefix + "DOWN", ControlAction.Down, BoundKey.S, this),
            new(store, keyPrefix + "LEFT", ControlAction.Left, BoundKey.A, this),
            new(store, keyPrefix + "RIGHT", ControlAction.Right, BoundKey.D, this),
            new(store, keyPrefix + "PAUSE", ControlAction.Pause, BoundKey.Escape, this),
        ];
    }

    /// <summary>Every binding, in the order of <see cref="ControlAction"/>.</summary>
    public IReadOnlyList<KeyBindingSetting> All => _bindings;

    public KeyBindingSetting this[ControlAction action] => _bindings[(int)action];

    public BoundKey KeyFor(ControlAction action) => this[action].Value;

    /// <summary>The control a key is bound to, if any.</summary>
    public ControlAction? ActionOn(BoundKey key)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Value == key) return binding.Action;
        }
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; a control that had it takes the action's old key.</summary>
    public void Rebind(ControlAction action, BoundKey key) => this[action].Value = key;

    internal void Load()
    {
        foreach (var binding in _bindings) binding.Load();
        var shared = _bindings.GroupBy(b => b.Value).FirstOrDefault(g => g.Count() > 1);
        if (shared is null) return;
        Logger.LogWarning($"Settings {string.Join(" and ", shared.Select(b => b.Key))} bind the same key, {shared.Key}; using the default keys.");
        foreach (var binding in _bindings) binding.Assume(binding.Default);
    }
}
