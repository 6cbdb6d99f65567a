/*
 * Turns a number in a range into anchor positions for a fill widget and a handle widget, and turns
 * presses back into that number. Setters that affect the picture end in Refresh, which only writes
 * anchors; the canvas layout turns those into rectangles later. Presses and drags go through Drag,
 * which measures the pointer along the slider's canvas rectangle and sets NormalizedValue, so they
 * share the clamping and notification in Value.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Ui;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by stretching <see cref="FillRect"/> over
/// its share of its parent, and by placing <see cref="Handle"/> at the value. A display bar by default: only an
/// interactable slider takes presses, and then dragging along it sets the value.
/// </summary>
public sealed class Slider : Selectable
{
    private readonly Subject<float> _onValueChanged = new();
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fillRect;
    private RectTransform? _handle;

    /// <summary>
    /// Overrides the base default of true; TakesPointer then lets presses through to whatever lies
    /// beneath.
    /// </summary>
    public Slider() => Interactable = false;

    public Observable<float> OnValueChanged => _onValueChanged;

    /// <summary>
    /// Assigning Value to itself clamps it to the new bounds and may emit. Refresh still has to
    /// follow, because an unchanged value returns early although its share moved: 5 in 0..10 fills
    /// half, in 0..20 a quarter.
    /// </summary>
    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; Value = _value; Refresh(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Value = _value; Refresh(); }
    }

    /// <summary>Kept between the bounds; a change emits <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            // NaN becomes the minimum. The bounds are sorted because Math.Clamp throws when min
            // exceeds max, which happens midway through setting a range such as 50..100 from 0..1,
            // minimum first.
            var clamped = Math.Clamp(float.IsNaN(value) ? _minValue : value, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
            if (clamped == _value) return;
            _value = clamped;
            // The anchors are updated before subscribers run, so a handler sees the widgets
            // already matching the new value.
            Refresh();
            _onValueChanged.OnNext(clamped);
        }
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; Refresh(); }
    }

    /// <summary>The widget stretched along the slider's axis from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; Refresh(); }
    }

    /// <summary>The widget placed at the value.</summary>
    public RectTransform? Handle
    {
        get => _handle;
        set { _handle = value; Refresh(); }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Ignores the canvas group: in a switched-off group the slider still catches presses, and Drag
    /// discards them.
    /// </summary>
    internal override bool TakesPointer => Interactable;

    public override void OnPointerDown(in PointerEvent e) => Drag(e.Position);

    public override void OnPointerDrag(in PointerEvent e) => Drag(e.Position);

    public override void OnPointerUp(in PointerEvent e, bool isOver) { }

    public override void OnPointerCancel(int pointerId) { }

    protected override void OnDestroy() => _onValueChanged.Dispose();

    private void Drag(Vector2 position)
    {
        if (!IsInteractable) return;
        // This is the rectangle of the last layout. With Left 100 and width 200, a pointer at x
        // 150 gives 0.25; canvas y grows downward, so BottomToTop measures from Bottom.
        var r = RectTransform.CanvasRect;
        NormalizedValue = Direction switch
        {
            SliderDirection.LeftToRight => Share(position.X - r.Left, r.Width),
            SliderDirection.RightToLeft => Share(r.Right - position.X, r.Width),
            SliderDirection.BottomToTop => Share(r.Bottom - position.Y, r.Height),
            _ => Share(position.Y - r.Top, r.Height),
        };
    }

    /// <summary>
    /// An empty rectangle gives 0 instead of a division by zero, and pointers past either end stick
    /// to 0 or 1.
    /// </summary>
    private static float Share(float along, float length) => length <= 0f ? 0f : Mathf.Clamp01(along / length);

    private void Refresh()
    {
        var n = NormalizedValue;
        if (_fillRect is not null)
        {
            var min = _fillRect.AnchorMin;
            var max = _fillRect.AnchorMax;
            // Only the slider's axis changes; the other keeps its anchors. At a share of 0.25,
            // BottomToTop spans y 0.75 to 1.
            switch (Direction)
            {
                case SliderDirection.LeftToRight: min.X = 0f; max.X = n; break;
                case SliderDirection.RightToLeft: min.X = 1f - n; max.X = 1f; break;
                case SliderDirection.BottomToTop: min.Y = 1f - n; max.Y = 1f; break;
                case SliderDirection.TopToBottom: min.Y = 0f; max.Y = n; break;
            }
            _fillRect.SetAnchors(min, max);
        }
        if (_handle is not null)
        {
            var anchor = _handle.AnchorMin;
            switch (Direction)
            {
                case SliderDirection.LeftToRight: anchor.X = n; break;
                case SliderDirection.RightToLeft: anchor.X = 1f - n; break;
                case SliderDirection.BottomToTop: anchor.Y = 1f - n; break;
                case SliderDirection.TopToBottom: anchor.Y = n; break;
            }
            // Both anchors meet at the value along the slider's axis, while the cross axis keeps
            // its own pair, so a handle may stretch across the bar.
            _handle.SetAnchors(anchor, new Vector2(
                Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? anchor.X : _handle.AnchorMax.X,
                Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? anchor.Y : _handle.AnchorMax.Y));
        }
    }
}
