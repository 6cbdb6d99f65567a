using System.Numerics;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// Routes each pointer's press to the topmost widget under it, as laid out in the last frame (what the player saw),
/// and keeps that widget as the pointer's owner until release. A joystick only gets presses that no other target
/// takes, so a press on a button never moves the player.
/// </summary>
internal sealed class PointerDispatcher(FailureReporter failures)
{
    private readonly IPointerHandler?[] _captured = new IPointerHandler?[InputState.MaxPointers];
    private readonly Vector2[] _pressPositions = new Vector2[InputState.MaxPointers];
    private Selectable? _hovered;

    public Selectable? Hovered => _hovered;

    public void Dispatch(InputState input, IReadOnlyList<Canvas> canvases)
    {
        for (var id = 0; id < InputState.MaxPointers; id++)
        {
            var p = input.Pointer(id);
            if (_captured[id] is Component { IsActiveAndEnabled: false } gone)
            {
                _captured[id] = null;
                Call((IPointerHandler)gone, id, default, static (h, id, _) => h.OnPointerCancel(id));
            }

            // Released and pressed again within one frame: the old press ends first.
            if (p.WasReleased && p.IsDown) Release(id, p.Position, canvases);

            if (p.WasPressed)
            {
                if (_captured[id] is { } stale)
                {
                    _captured[id] = null;
                    Call(stale, id, default, static (h, id, _) => h.OnPointerCancel(id));
                }
                _pressPositions[id] = p.Position;
                var target = HitTest(canvases, p.Position);
                if (target is not null)
                {
                    _captured[id] = target;
                    Call(target, id, new PointerEvent(id, p.Position, p.Position), static (h, _, e) => h.OnPointerDown(e));
                }
            }
            else if (p.IsDown && _captured[id] is { } dragged)
            {
                Call(dragged, id, new PointerEvent(id, p.Position, _pressPositions[id]), static (h, _, e) => h.OnPointerDrag(e));
            }

            if (p.WasReleased && !p.IsDown) Release(id, p.Position, canvases);
        }
        UpdateHover(input.Pointer(0), canvases);
    }

    /// <summary>The handler that would take a press at <paramref name="position"/>, if any.</summary>
    public static IPointerHandler? HitTest(IReadOnlyList<Canvas> canvases, Vector2 position)
    {
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var hits = canvases[c].Hits;
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                // A pointer target without a handler swallows the press.
                if (hits[i].Rect.Contains(position)) return hits[i].Handler;
            }
        }
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var hits = canvases[c].JoystickHits;
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                if (hits[i].Rect.Contains(position)) return hits[i].Handler;
            }
        }
        return null;
    }

    private void Release(int id, Vector2 position, IReadOnlyList<Canvas> canvases)
    {
        if (_captured[id] is not { } owner) return;
        _captured[id] = null;
        var isOver = ReferenceEquals(HitTest(canvases, position), owner);
        var e = new PointerEvent(id, position, _pressPositions[id]);
        Call(owner, id, e, isOver ? static (h, _, e) => h.OnPointerUp(e, true) : static (h, _, e) => h.OnPointerUp(e, false));
    }

    private void UpdateHover(in PointerState mouse, IReadOnlyList<Canvas> canvases)
    {
        var hovered = mouse.IsPresent ? HitTest(canvases, mouse.Position) as Selectable : null;
        if (ReferenceEquals(hovered, _hovered)) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = hovered;
        if (hovered is not null) hovered.IsHovered = true;
    }

    private void Call(IPointerHandler handler, int id, in PointerEvent e, Action<IPointerHandler, int, PointerEvent> call)
    {
        try
        {
            call(handler, id, e);
        }
        catch (Exception exception) when (failures.Handle(exception, handler.ToString() ?? handler.GetType().Name))
        {
            // Reported; the other pointers are still dispatched.
        }
    }
}
