using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// Computes every rectangle of a canvas from the top down and lists, in drawing order, the graphics to draw and the
/// rectangles that take presses. PERF: one walk over the active tree, no allocation once the lists have grown.
/// </summary>
internal static class CanvasLayout
{
    public static void Run(Canvas canvas)
    {
        canvas.GraphicList.Clear();
        canvas.Hits.Clear();
        canvas.JoystickHits.Clear();
        var root = canvas.RectTransform;
        root.LayoutAsCanvas(canvas.Size);
        if (!canvas.IsActiveAndEnabled) return;
        var here = CollectWidgets(canvas, root, root.GameObject.Components, new Inherited(1f, true, true, null));
        Visit(canvas, root, root.Transform, here);
    }

    private readonly record struct Inherited(float Alpha, bool Interactable, bool BlocksRaycasts, IPointerHandler? Handler);

    private static void Visit(Canvas canvas, RectTransform parentRect, Transform node, Inherited inherited)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var gameObject = child.GameObject;
            if (!gameObject.ActiveInHierarchy) continue;

            var components = gameObject.Components;
            RectTransform? rect = null;
            CanvasGroup? group = null;
            var nestedCanvas = false;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case RectTransform r: rect ??= r; break;
                    case CanvasGroup g when g.Enabled: group ??= g; break;
                    case Canvas: nestedCanvas = true; break;
                }
            }
            // A canvas inside a canvas lays itself out.
            if (nestedCanvas) continue;

            var here = inherited;
            if (group is not null)
            {
                here = here with
                {
                    Alpha = here.Alpha * group.Alpha,
                    Interactable = here.Interactable && group.Interactable,
                    BlocksRaycasts = here.BlocksRaycasts && group.BlocksRaycasts,
                };
            }

            if (rect is null)
            {
                // An object without a rectangle passes its parent's on to its children.
                Visit(canvas, parentRect, child, here);
                continue;
            }

            rect.Layout(parentRect.Frame, parentRect.Rect);
            here = CollectWidgets(canvas, rect, components, here);
            Visit(canvas, rect, child, here);
        }
    }

    private static Inherited CollectWidgets(Canvas canvas, RectTransform rect, ComponentView components, Inherited here)
    {
        // The object's own handler first, so that its graphics route presses to it whatever the component order.
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not IPointerHandler handler || !components[c].IsActiveAndEnabled) continue;
            if (handler is Selectable selectable)
            {
                selectable.GroupInteractable = here.Interactable;
                selectable.ApplyLook();
                if (!selectable.TakesPointer) continue;
            }
            if (here.BlocksRaycasts)
            {
                var hits = handler is Joystick ? canvas.JoystickHits : canvas.Hits;
                hits.Add(new HitEntry(rect.CanvasRect, handler));
            }
            here = here with { Handler = handler };
            break;
        }

        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            graphic.InheritedAlpha = here.Alpha;
            canvas.GraphicList.Add(graphic);
            // Under a joystick a pointer target adds nothing: the joystick's zone already takes what nothing else does.
            if (graphic.RaycastTarget && here.BlocksRaycasts && here.Handler is not Joystick) canvas.Hits.Add(new HitEntry(rect.CanvasRect, here.Handler));
        }
        return here;
    }
}
