using System.Numerics;

namespace Roomrise.Engine.Input;

/// <summary>
/// One pointer (the mouse, or one finger) during the current frame. <see cref="Position"/> is in canvas units
/// (y down, origin at the canvas's top-left corner).
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown, bool WasPressed, bool WasReleased, bool IsPresent)
{
    /// <summary>Went down and up again within one frame (a quick tap).</summary>
    public bool WasTapped => WasPressed && WasReleased;
}
