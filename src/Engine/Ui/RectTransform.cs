using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// The rectangle of a widget, relative to the rectangle of its parent widget. Canvas space has y growing downward,
/// so an anchor or pivot of (0, 0) is the top-left corner, (1, 1) the bottom-right, and a positive anchored y moves
/// the widget down the screen.
/// <para>
/// The anchors mark two points of the parent's rectangle (equal anchors: a point; different anchors: a stretch).
/// <see cref="AnchoredPosition"/> is where the pivot sits relative to the anchor point that the pivot picks between
/// them, and <see cref="SizeDelta"/> is how much larger the rectangle is than the span between the anchors. The
/// object's <see cref="Transform.LocalScale"/> scales the widget and its children about the pivot (x and y only;
/// widgets do not rotate). The canvas computes every rectangle once a frame, after <c>LateUpdate</c>.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Rect _rect;
    private LayoutFrame _frame = LayoutFrame.Identity;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The x and y of the object's local scale.</summary>
    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>The top-left corner relative to the top-left anchor (a stretched widget's left and top margins).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>The bottom-right corner relative to the bottom-right anchor (negated right and bottom margins).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>The rectangle in the widget's own unscaled space, whose origin is the pivot (as of the last layout).</summary>
    public Rect Rect => _rect;

    /// <summary>The rectangle on the canvas, in canvas units, after every scale up the chain (as of the last layout).</summary>
    public Rect CanvasRect { get; private set; }

    /// <summary>Canvas units per unit of this widget's own space: the product of the scales up the chain.</summary>
    public Vector2 CanvasScale => _frame.Scale;

    /// <summary>The pivot's point on the canvas.</summary>
    public Vector2 CanvasPivot => _frame.Origin;

    /// <summary>The nearest ancestor that has a rectangle.</summary>
    public RectTransform? Parent
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rect = t.GameObject.GetComponent<RectTransform>();
                if (rect is not null) return rect;
            }
            return null;
        }
    }

    /// <summary>The canvas this widget is drawn on, if any.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Set by the canvas on its own rectangle, which always covers the canvas whatever its anchors say.</summary>
    internal Canvas? OwnerCanvas { get; set; }

    internal LayoutFrame Frame => _frame;

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Anchors and pivot at one point of the parent, with the given size and offset from that point.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchorAndPivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Stretches over the parent between the two anchors, with margins (left, top, right, bottom) inside them.</summary>
    public void Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        SetAnchors(anchorMin, anchorMax);
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Stretches over the whole parent with margins.</summary>
    public void StretchFull(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) =>
        Stretch(Vector2.Zero, Vector2.One, left, top, right, bottom);

    /// <summary>Adds a child object with a rectangle under this widget.</summary>
    public RectTransform CreateChild(string name, bool active = true) =>
        new GameObject(name, Transform, active).AddComponent<RectTransform>();

    /// <summary>
    /// Moves the widget so that its pivot lands on <paramref name="canvasPoint"/>, using the parents' rectangles as they
    /// stand now (not as of the last layout): world-anchored widgets and the joystick place themselves this way.
    /// </summary>
    public void SetCanvasPosition(Vector2 canvasPoint)
    {
        var parent = Parent;
        if (parent is null || OwnerCanvas is not null)
        {
            AnchoredPosition = canvasPoint;
            return;
        }
        parent.LayoutFromChain();
        var local = parent._frame.ToLocal(canvasPoint);
        var pivotAnchor = Lerp(AnchorMin, AnchorMax, Pivot);
        AnchoredPosition = local - parent._rect.PointAt(pivotAnchor);
    }

    /// <summary>Lays out this widget and its ancestors now, so that <see cref="CanvasRect"/> reflects this frame's values.</summary>
    public void LayoutFromChain()
    {
        if (OwnerCanvas is not null)
        {
            LayoutAsCanvas(OwnerCanvas.Size);
            return;
        }
        var parent = Parent;
        if (parent is null)
        {
            Layout(LayoutFrame.Identity, default);
            return;
        }
        parent.LayoutFromChain();
        Layout(parent._frame, parent._rect);
    }

    /// <summary>The point of the canvas where a point of this widget's own space lies.</summary>
    public Vector2 LocalToCanvas(Vector2 local) => _frame.ToCanvas(local);

    public Vector2 CanvasToLocal(Vector2 canvasPoint) => _frame.ToLocal(canvasPoint);

    internal void LayoutAsCanvas(Vector2 size)
    {
        _rect = new Rect(0f, 0f, size.X, size.Y);
        _frame = LayoutFrame.Identity;
        CanvasRect = _rect;
    }

    internal void Layout(in LayoutFrame parentFrame, Rect parentRect)
    {
        var anchorMin = parentRect.PointAt(AnchorMin);
        var anchorMax = parentRect.PointAt(AnchorMax);
        var span = anchorMax - anchorMin;
        var size = span + SizeDelta;
        var pivotInParent = anchorMin + span * Pivot + AnchoredPosition;
        _rect = new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        _frame = parentFrame.Then(pivotInParent, LocalScale);
        CanvasRect = Rect.FromCorners(_frame.ToCanvas(_rect.Min), _frame.ToCanvas(_rect.Max));
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;
}

/// <summary>Maps a widget's own space to canvas space: canvas = origin + scale × local. PERF: a value, no allocation.</summary>
internal readonly record struct LayoutFrame(Vector2 Origin, Vector2 Scale)
{
    public static LayoutFrame Identity => new(Vector2.Zero, Vector2.One);

    public Vector2 ToCanvas(Vector2 local) => Origin + Scale * local;

    public Vector2 ToLocal(Vector2 canvas) => new(Divide(canvas.X - Origin.X, Scale.X), Divide(canvas.Y - Origin.Y, Scale.Y));

    /// <summary>The frame of a child whose pivot sits at <paramref name="pivotInParent"/> with its own scale.</summary>
    public LayoutFrame Then(Vector2 pivotInParent, Vector2 localScale) => new(ToCanvas(pivotInParent), Scale * localScale);

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-8f ? 0f : a / b;
}
