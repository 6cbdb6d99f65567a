namespace Roomrise.Settings;

/// <summary>What the player can bind a key to: the four directions of the joystick and the pause panel.</summary>
public enum ControlAction
{
    Up,
    Down,
    Left,
    Right,
    Pause,
}
