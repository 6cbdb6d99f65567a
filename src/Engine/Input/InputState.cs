using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Input;

/// <summary>
/// What the player's devices say during the current frame: pointers in canvas units, keys, and the gamepad's left
/// stick and buttons. The desktop program fills it before each tick; tests fill it directly. Edges (pressed, released) last for
/// one frame: they are cleared when the frame ends, so whatever is fed between two ticks is seen by the next one.
/// </summary>
public sealed class InputState : IWorldSystem, IDisposable
{
    /// <summary>Pointer 0 is the mouse; the others are extra fingers.</summary>
    public const int MaxPointers = 8;

    private const float StickUseThreshold = 0.5f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Max(b => (int)b) + 1;

    private readonly World _world;
    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyPressed = new bool[KeyCount];
    private readonly bool[] _keyReleased = new bool[KeyCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];
    private Vector2 _leftStick;

    public InputState(World world)
    {
        _world = world;
        for (var i = 0; i < MaxPointers; i++) _pointers[i] = new PointerState(i, Vector2.Zero, false, false, false, false);
        world.FrameEnded += ClearEdges;
    }

    /// <summary>The world's input, created on first use.</summary>
    public static InputState Of(World world) => world.GetOrAddSystem(static w => new InputState(w));

    public KeyBindings Bindings { get; set; } = KeyBindings.CreateDefault();

    public ReadOnlySpan<PointerState> Pointers => _pointers;

    public ref readonly PointerState Pointer(int id) => ref _pointers[CheckId(id)];

    /// <summary>The gamepad's left stick as it reads, each axis in −1..1, y up (pushed away from the player is +y).</summary>
    public Vector2 GamepadLeftStick
    {
        get => _leftStick;
        set
        {
            _leftStick = value;
            // A stick resting a little off centre is not the player reaching for the pad.
            if (value.LengthSquared() >= StickUseThreshold * StickUseThreshold) LastUsedDevice = InputDevice.Gamepad;
        }
    }

    /// <summary>The device the player pressed or pushed last (the mouse or a finger until anything else is used).</summary>
    public InputDevice LastUsedDevice { get; private set; }

    /// <summary>
    /// Sets a pointer for this frame. Edges are the union of what the device reported and what the change of
    /// <paramref name="isDown"/> implies, so a press and release within one frame are both kept.
    /// </summary>
    public void UpdatePointer(int id, Vector2 position, bool isDown, bool pressed = false, bool released = false, bool isPresent = true)
    {
        ref var p = ref _pointers[CheckId(id)];
        var wasDown = p.IsDown;
        if (isDown || pressed) LastUsedDevice = InputDevice.Pointer;
        p = new PointerState(
            id,
            position,
            isDown,
            p.WasPressed || pressed || (!wasDown && isDown),
            p.WasReleased || released || (wasDown && !isDown),
            isPresent || isDown);
    }

    public void PressPointer(Vector2 position, int id = 0) => UpdatePointer(id, position, isDown: true, pressed: true);

    public void MovePointer(Vector2 position, int id = 0) => UpdatePointer(id, position, _pointers[CheckId(id)].IsDown);

    public void ReleasePointer(Vector2 position, int id = 0) => UpdatePointer(id, position, isDown: false, released: _pointers[CheckId(id)].IsDown);

    /// <summary>A pointer that is no longer there (the mouse left the window, a finger lifted and is gone).</summary>
    public void RemovePointer(int id)
    {
        ref var p = ref _pointers[CheckId(id)];
        p = p with { IsDown = false, WasReleased = p.WasReleased || p.IsDown, IsPresent = false };
    }

    public void SetKey(Key key, bool isDown, bool pressed = false)
    {
        var i = CheckKey(key);
        var wasDown = _keyDown[i];
        if (isDown || pressed) LastUsedDevice = InputDevice.Keyboard;
        _keyDown[i] = isDown;
        _keyPressed[i] |= pressed || (!wasDown && isDown);
        _keyReleased[i] |= wasDown && !isDown;
    }

    public bool IsKeyDown(Key key) => _keyDown[CheckKey(key)];
    public bool WasKeyPressed(Key key) => _keyPressed[CheckKey(key)];
    public bool WasKeyReleased(Key key) => _keyReleased[CheckKey(key)];

    public void SetGamepadButton(GamepadButton button, bool isDown, bool pressed = false)
    {
        var i = CheckButton(button);
        if (isDown || pressed) LastUsedDevice = InputDevice.Gamepad;
        _padPressed[i] |= pressed || (!_padDown[i] && isDown);
        _padDown[i] = isDown;
    }

    public bool IsGamepadButtonDown(GamepadButton button) => _padDown[CheckButton(button)];
    public bool WasGamepadButtonPressed(GamepadButton button) => _padPressed[CheckButton(button)];

    public bool IsDown(InputAction action)
    {
        foreach (var key in Bindings.KeyArrayOf(action))
        {
            if (_keyDown[(int)key]) return true;
        }
        return false;
    }

    public bool WasPressed(InputAction action)
    {
        foreach (var key in Bindings.KeyArrayOf(action))
        {
            if (_keyPressed[(int)key]) return true;
        }
        return false;
    }

    /// <summary>The direction the movement keys point, y up; diagonals have length 1 and opposite keys cancel.</summary>
    public Vector2 KeyboardDirection
    {
        get
        {
            var x = (IsDown(InputAction.MoveRight) ? 1f : 0f) - (IsDown(InputAction.MoveLeft) ? 1f : 0f);
            var y = (IsDown(InputAction.MoveUp) ? 1f : 0f) - (IsDown(InputAction.MoveDown) ? 1f : 0f);
            var v = new Vector2(x, y);
            return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
        }
    }

    public void Dispose() => _world.FrameEnded -= ClearEdges;

    private void ClearEdges()
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var p = ref _pointers[i];
            p = p with { WasPressed = false, WasReleased = false };
        }
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
        Array.Clear(_padPressed);
    }

    private static int CheckId(int id) =>
        (uint)id < MaxPointers ? id : throw new ArgumentOutOfRangeException(nameof(id), id, $"Pointer ids run from 0 to {MaxPointers - 1}.");

    private static int CheckButton(GamepadButton button) =>
        (uint)button < (uint)PadButtonCount ? (int)button : throw new ArgumentOutOfRangeException(nameof(button), button, "Unknown gamepad button.");

    private static int CheckKey(Key key) =>
        (uint)key < (uint)KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");
}
