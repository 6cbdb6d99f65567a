namespace Roomrise.Engine.Input;

/// <summary>
/// Which keys trigger which <see cref="InputAction"/>. Kept as a table so that rebinding is one call
/// (<see cref="Bind"/>) and a settings screen can list it.
/// </summary>
public sealed class KeyBindings
{
    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    private readonly Key[][] _keys = new Key[ActionCount][];

    public KeyBindings()
    {
        for (var i = 0; i < _keys.Length; i++) _keys[i] = [];
    }

    /// <summary>WASD and the arrow keys move; Escape and P pause; Q and Tab switch the weapon in hand.</summary>
    public static KeyBindings CreateDefault()
    {
        var bindings = new KeyBindings();
        bindings.Bind(InputAction.MoveUp, Key.W, Key.Up);
        bindings.Bind(InputAction.MoveDown, Key.S, Key.Down);
        bindings.Bind(InputAction.MoveLeft, Key.A, Key.Left);
        bindings.Bind(InputAction.MoveRight, Key.D, Key.Right);
        bindings.Bind(InputAction.Pause, Key.Escape, Key.P);
        bindings.Bind(InputAction.SwitchWeapon, Key.Q, Key.Tab);
        return bindings;
    }

    /// <summary>Replaces the keys of <paramref name="action"/>.</summary>
    public void Bind(InputAction action, params Key[] keys)
    {
        if ((uint)action >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(action), action, "Unknown input action.");
        foreach (var key in keys)
        {
            if (key == Key.None || !Enum.IsDefined(key)) throw new ArgumentException($"Key '{key}' cannot be bound to {action}.", nameof(keys));
        }
        _keys[(int)action] = [.. keys.Distinct()];
    }

    public IReadOnlyList<Key> KeysOf(InputAction action) => _keys[(int)action];

    internal Key[] KeyArrayOf(InputAction action) => _keys[(int)action];
}
