namespace Roomrise.Engine.Input;

/// <summary>The kinds of device the player can play with, for telling them how to do something with the one in hand.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
