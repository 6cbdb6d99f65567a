using System.Numerics;

namespace Roomrise.Engine.Ui;

/// <summary>A pointer's event, in canvas units.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition);

/// <summary>
/// A widget that takes presses on its rectangle. The handler that takes a press keeps that pointer until it is
/// released: it gets every drag and the release, even outside its rectangle.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEvent e);

    /// <summary>Each frame while the pointer stays down after the press.</summary>
    void OnPointerDrag(in PointerEvent e);

    /// <summary><paramref name="isOver"/>: the release happened over this handler, not covered by another.</summary>
    void OnPointerUp(in PointerEvent e, bool isOver);

    /// <summary>The press ended without a release reaching the handler (it was disabled or destroyed meanwhile).</summary>
    void OnPointerCancel(int pointerId);
}
