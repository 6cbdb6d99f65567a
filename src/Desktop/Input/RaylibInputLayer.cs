using System.Numerics;
using Raylib_cs;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using GamepadButton = Roomrise.Engine.Input.GamepadButton;

namespace Roomrise.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, extra touch points, keys and the first gamepad's left stick and buttons into the world's
/// <see cref="InputState"/> before each frame. Pointer positions go through the letterbox mapping into canvas units.
/// raylib reports the first touch as the mouse, so pointer 0 is the mouse or first finger and touch points from the
/// second on become pointers 1, 2, ... A key tapped between two frames is taken from raylib's queue of presses. While
/// the window has no focus everything reads as released, so nothing sticks.
/// </summary>
public sealed class RaylibInputLayer(World world) : IScreenLayer
{
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    private readonly InputState _input = InputState.Of(world);

    public void ReadInput(in ScreenMapping screen)
    {
        if (!Raylib.IsWindowFocused())
        {
            ReleaseEverything();
            return;
        }
        ReadPointers(screen);
        ReadKeys();
        ReadGamepad();
    }

    public void Draw(in ScreenMapping screen) { }

    private void ReadPointers(in ScreenMapping screen)
    {
        var mouse = screen.WindowToDesign(Raylib.GetMousePosition());
        _input.UpdatePointer(0, mouse,
            isDown: Raylib.IsMouseButtonDown(MouseButton.Left),
            pressed: Raylib.IsMouseButtonPressed(MouseButton.Left),
            released: Raylib.IsMouseButtonReleased(MouseButton.Left),
            isPresent: Raylib.IsCursorOnScreen());

        var touches = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxPointers);
        for (var i = 1; i < InputState.MaxPointers; i++)
        {
            if (i < touches) _input.UpdatePointer(i, screen.WindowToDesign(Raylib.GetTouchPosition(i)), isDown: true);
            else if (_input.Pointer(i).IsPresent) _input.RemovePointer(i);
        }
    }

    private void ReadKeys()
    {
        foreach (var (key, raylibKey) in KeyMap.All)
        {
            _input.SetKey(key, Raylib.IsKeyDown(raylibKey), Raylib.IsKeyPressed(raylibKey));
        }
        // A key pressed and let go between two frames is up in both, so IsKeyPressed misses it; raylib's queue of
        // presses still holds it, and the tap counts as a press this frame.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyMap.FromRaylib(code) is var key and not Key.None) _input.SetKey(key, _input.IsKeyDown(key), pressed: true);
        }
    }

    private void ReadGamepad()
    {
        const int pad = 0;
        var available = Raylib.IsGamepadAvailable(pad);
        _input.GamepadLeftStick = available
            // The stick reads y down; the engine's directions have y up.
            ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero;
        foreach (var (button, raylibButton) in PadButtons)
        {
            _input.SetGamepadButton(button, available && Raylib.IsGamepadButtonDown(pad, raylibButton), available && Raylib.IsGamepadButtonPressed(pad, raylibButton));
        }
    }

    private void ReleaseEverything()
    {
        for (var i = 0; i < InputState.MaxPointers; i++)
        {
            if (_input.Pointer(i).IsPresent || _input.Pointer(i).IsDown) _input.RemovePointer(i);
        }
        foreach (var (key, _) in KeyMap.All) _input.SetKey(key, isDown: false);
        // Presses queued while away are not commands for the game.
        while (Raylib.GetKeyPressed() != 0) { }
        foreach (var (button, _) in PadButtons) _input.SetGamepadButton(button, isDown: false);
        _input.GamepadLeftStick = Vector2.Zero;
    }
}
