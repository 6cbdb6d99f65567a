namespace Roomrise.Engine.Input;

/// <summary>
/// The gamepad buttons the game reads, named by place rather than by a maker's letters: <see cref="South"/> is the
/// lower face button (A on most pads), <see cref="East"/> the right one (B).
/// </summary>
public enum GamepadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    South,
    East,
    West,
    North,
    Start,
    Select,
}
