using R3;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Ui;

/// <summary>
/// A widget that emits <see cref="OnClick"/> when a press that began on it is released over it while it is
/// interactable. Its target graphic is tinted to show hover, press and the switched-off state.
/// </summary>
public sealed class Button : Selectable
{
    private readonly Subject<Unit> _onClick = new();
    private Graphic? _targetGraphic;
    private int _pressedBy = -1;

    public Observable<Unit> OnClick => _onClick;

    /// <summary>The graphic that shows the button's state; by default the first graphic on its object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set
        {
            if (_targetGraphic is not null) _targetGraphic.StateTint = Color.White;
            _targetGraphic = value;
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.65f, 0.65f, 0.65f, 0.8f);

    public bool IsPressed => _pressedBy >= 0;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Emits a click as a release would (for keyboard shortcuts and bots); ignored when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable && IsActiveAndEnabled) _onClick.OnNext(Unit.Default);
    }

    public override void OnPointerDown(in PointerEvent e) => _pressedBy = e.PointerId;

    public override void OnPointerDrag(in PointerEvent e) { }

    public override void OnPointerUp(in PointerEvent e, bool isOver)
    {
        if (_pressedBy != e.PointerId) return;
        _pressedBy = -1;
        if (isOver) Click();
    }

    public override void OnPointerCancel(int pointerId)
    {
        if (_pressedBy == pointerId) _pressedBy = -1;
    }

    internal override void ApplyLook()
    {
        var graphic = TargetGraphic;
        if (graphic is null) return;
        graphic.StateTint = !IsInteractable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _pressedBy = -1;
        if (_targetGraphic is not null) _targetGraphic.StateTint = Color.White;
    }

    protected override void OnDestroy() => _onClick.Dispose();
}
