/*
 * Turns a control's keys into label text by mapping each key through a switch and joining the
 * names in list order.
 */
using Roomrise.Engine.Input;

namespace Roomrise.Ui;

/// <summary>How keys are written on the panel and in the README: "W / ↑", "Esc / P".</summary>
public static class KeyNames
{
    /// <summary>
    /// An empty list gives an empty string.
    /// </summary>
    public static string Describe(IReadOnlyList<Key> keys) => string.Join(" / ", keys.Select(Name));

    /// <summary>
    /// Digits rely on consecutive enum values: Digit7 is '0' + 7, so "7". Keys without a case show
    /// their enum name.
    /// </summary>
    public static string Name(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        _ => key.ToString(),
    };
}
