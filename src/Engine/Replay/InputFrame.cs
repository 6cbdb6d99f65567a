using System.Numerics;
using Roomrise.Engine.Input;

namespace Roomrise.Engine.Replay;

/// <summary>
/// Everything the devices told one frame, as <see cref="InputState"/> held it when the frame began, with the frame's
/// length, the commands that reached the game beside the devices (a bot's button press, a pause on losing focus) and a
/// fingerprint of the game's state once the frame was over. One instance is reused frame after frame.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    internal static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Max(b => (int)b) + 1;

    internal readonly bool[] KeyDown = new bool[KeyCount];
    internal readonly bool[] KeyPressed = new bool[KeyCount];
    internal readonly bool[] ButtonDown = new bool[ButtonCount];
    internal readonly bool[] ButtonPressed = new bool[ButtonCount];
    internal readonly PointerState[] Pointers = new PointerState[InputState.MaxPointers];
    private readonly List<string> _commands = [];

    /// <summary>The real seconds the frame was ticked with.</summary>
    public float DeltaSeconds { get; set; }

    public Vector2 Stick { get; set; }

    /// <summary>A hash of the game's state after the frame, to find the first frame where a replay parts from its recording.</summary>
    public ulong Fingerprint { get; set; }

    public IReadOnlyList<string> Commands => _commands;

    public void AddCommand(string command) => _commands.Add(command);

    /// <summary>Copies what <paramref name="input"/> holds now; the commands are left as they are.</summary>
    public void Capture(InputState input)
    {
        Stick = input.GamepadLeftStick;
        for (var i = 0; i < KeyCount; i++)
        {
            KeyDown[i] = input.IsKeyDown((Key)i);
            KeyPressed[i] = input.WasKeyPressed((Key)i);
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            ButtonDown[i] = input.IsGamepadButtonDown((GamepadButton)i);
            ButtonPressed[i] = input.WasGamepadButtonPressed((GamepadButton)i);
        }
        input.Pointers.CopyTo(Pointers);
    }

    /// <summary>
    /// Puts this frame's devices into <paramref name="input"/>. Edges derive from the change against the frame before,
    /// as they did while recording, so a replay from the first frame on rebuilds every press and release.
    /// </summary>
    public void ApplyTo(InputState input)
    {
        input.GamepadLeftStick = Stick;
        for (var i = 1; i < KeyCount; i++) input.SetKey((Key)i, KeyDown[i], KeyPressed[i]);
        for (var i = 0; i < ButtonCount; i++) input.SetGamepadButton((GamepadButton)i, ButtonDown[i], ButtonPressed[i]);
        for (var i = 0; i < Pointers.Length; i++)
        {
            ref readonly var p = ref Pointers[i];
            if (IsIdle(p))
            {
                if (!IsIdle(input.Pointer(i))) input.RemovePointer(i);
                continue;
            }
            input.UpdatePointer(i, p.Position, p.IsDown, p.WasPressed, p.WasReleased, p.IsPresent);
        }
    }

    public void Clear()
    {
        DeltaSeconds = 0f;
        Stick = Vector2.Zero;
        Fingerprint = 0;
        Array.Clear(KeyDown);
        Array.Clear(KeyPressed);
        Array.Clear(ButtonDown);
        Array.Clear(ButtonPressed);
        for (var i = 0; i < Pointers.Length; i++) Pointers[i] = new PointerState(i, Vector2.Zero, false, false, false, false);
        _commands.Clear();
    }

    internal static bool IsIdle(in PointerState p) => !p.IsPresent && !p.IsDown && !p.WasPressed && !p.WasReleased;
}
