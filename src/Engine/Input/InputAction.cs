namespace Roomrise.Engine.Input;

/// <summary>What the player can do with keys; each action has a list of keys in <see cref="KeyBindings"/>.</summary>
public enum InputAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Pause,
    SwitchWeapon,
}
