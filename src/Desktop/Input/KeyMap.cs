using Raylib_cs;
using Roomrise.Engine.Input;

namespace Roomrise.Desktop.Input;

/// <summary>The engine's keys as raylib's keys.</summary>
internal static class KeyMap
{
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        _ => KeyboardKey.Null,
    };

    /// <summary>Every bindable key with its raylib key, built once.</summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] All =
        [.. Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (k, ToRaylib(k)))];

    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = All.ToDictionary(pair => pair.Raylib, pair => pair.Key);

    /// <summary>The engine's key for a raylib key code, or <see cref="Key.None"/> for one the game does not read.</summary>
    public static Key FromRaylib(int raylibKey) => ByRaylib.GetValueOrDefault((KeyboardKey)raylibKey, Key.None);
}
