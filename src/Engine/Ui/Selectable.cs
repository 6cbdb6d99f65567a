using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>A widget the player presses: it can be switched off (<see cref="Interactable"/>) and knows when it is hovered.</summary>
public abstract class Selectable : Component, IPointerHandler
{
    /// <summary>False: presses still land on it (nothing beneath gets them) but it does nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable and not inside a canvas group that switched interaction off.</summary>
    public bool IsInteractable => Interactable && GroupInteractable;

    /// <summary>The mouse rests over it (no other widget covering it).</summary>
    public bool IsHovered { get; internal set; }

    internal bool GroupInteractable { get; set; } = true;

    /// <summary>Whether presses land on it at all; a slider that cannot be dragged lets them through.</summary>
    internal virtual bool TakesPointer => true;

    public abstract void OnPointerDown(in PointerEvent e);
    public abstract void OnPointerDrag(in PointerEvent e);
    public abstract void OnPointerUp(in PointerEvent e, bool isOver);
    public abstract void OnPointerCancel(int pointerId);

    /// <summary>Called by the layout each frame, before its graphics are listed for drawing.</summary>
    internal virtual void ApplyLook() { }

    protected override void OnDisable() => IsHovered = false;
}
