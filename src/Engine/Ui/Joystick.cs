using System.Numerics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// The on-screen stick. A press in its rectangle that no button or other pointer target takes starts a drag: the
/// base appears where the press began and the knob follows the pointer, held within <see cref="Radius"/>; the axes
/// are the knob's offset divided by the radius, with up on the screen positive. Without a drag the movement keys,
/// then the gamepad's left stick, give the axes. Released, both axes are exactly 0.
/// </summary>
public sealed class Joystick : Component, IPointerHandler
{
    // Sizes of the circles as multiples of the radius: the base spans the knob's whole travel.
    private const float BaseDiameter = 2f;
    private const float KnobDiameter = 0.9f;

    private RectTransform? _rectTransform;
    private int _pointerId = -1;
    private float _radius = 110f;
    private float _stickDeadZone = 0.2f;

    /// <summary>−1 (left) to 1 (right).</summary>
    public float Horizontal { get; private set; }

    /// <summary>−1 (down the screen, towards the player) to 1 (up the screen).</summary>
    public float Vertical { get; private set; }

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>A pointer is dragging the stick.</summary>
    public bool IsDragging => _pointerId >= 0;

    /// <summary>How far the knob can leave the base's centre, in canvas units.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Joystick radius must be a positive number.");
    }

    /// <summary>Gamepad stick readings shorter than this (0..1) count as released; longer ones are rescaled from it.</summary>
    public float StickDeadZone
    {
        get => _stickDeadZone;
        set => _stickDeadZone = float.IsFinite(value) && value is >= 0f and < 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Dead zone must lie in 0..1.");
    }

    /// <summary>Where the drag began, in canvas units.</summary>
    public Vector2 BaseCenter { get; private set; }

    /// <summary>Where the knob is, in canvas units.</summary>
    public Vector2 KnobCenter { get; private set; }

    /// <summary>The circle shown under the press while dragging, sized from the radius; its sprite and colour are free.</summary>
    public Image Base { get; private set; } = null!;

    /// <summary>The circle that follows the pointer while dragging.</summary>
    public Image Knob { get; private set; } = null!;

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>A joystick whose touch zone covers the parent from <paramref name="zoneTop"/> (a share of its height) down.</summary>
    public static Joystick Create(RectTransform parent, float zoneTop = 0.4f)
    {
        var zone = parent.CreateChild("Joystick");
        zone.Stretch(new Vector2(0f, Mathf.Clamp01(zoneTop)), Vector2.One);
        return zone.GameObject.AddComponent<Joystick>();
    }

    public void OnPointerDown(in PointerEvent e)
    {
        if (IsDragging) return;
        _pointerId = e.PointerId;
        BaseCenter = e.Position;
        KnobCenter = e.Position;
        Horizontal = Vertical = 0f;
        ShowVisuals(true);
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (e.PointerId != _pointerId) return;
        var offset = e.Position - BaseCenter;
        var length = offset.Length();
        if (length > _radius) offset *= _radius / length;
        KnobCenter = BaseCenter + offset;
        Horizontal = Math.Clamp(offset.X / _radius, -1f, 1f);
        Vertical = Math.Clamp(-offset.Y / _radius, -1f, 1f);
        PlaceVisuals();
    }

    public void OnPointerUp(in PointerEvent e, bool isOver)
    {
        if (e.PointerId == _pointerId) Release();
    }

    public void OnPointerCancel(int pointerId)
    {
        if (pointerId == _pointerId) Release();
    }

    /// <summary>Without a drag, takes the axes from the keys or the gamepad stick (the keys win when both are used).</summary>
    internal void ReadDevices(InputState? input)
    {
        if (IsDragging) return;
        var v = Vector2.Zero;
        if (input is not null)
        {
            v = input.KeyboardDirection;
            if (v == Vector2.Zero) v = ApplyDeadZone(input.GamepadLeftStick, _stickDeadZone);
        }
        Horizontal = v.X;
        Vertical = v.Y;
    }

    /// <summary>
    /// A radial dead zone: readings within it give zero, longer ones are rescaled so that the axes grow smoothly
    /// from 0 at its edge to 1 at full tilt, keeping their direction.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (!float.IsFinite(length) || length <= deadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }

    protected override void Awake()
    {
        Base = CreateCircle("Joystick Base", new Color(1f, 1f, 1f, 0.25f));
        Knob = CreateCircle("Joystick Knob", new Color(1f, 1f, 1f, 0.7f));
    }

    private protected override void OnEngineEnable() => CanvasSystem.Of(World).AddJoystick(this);

    private protected override void OnEngineDisable()
    {
        CanvasSystem.Of(World).RemoveJoystick(this);
        Release();
    }

    private void Release()
    {
        _pointerId = -1;
        Horizontal = Vertical = 0f;
        ShowVisuals(false);
    }

    private Image CreateCircle(string name, Color color)
    {
        var rect = RectTransform.CreateChild(name, active: false);
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Circle;
        image.Color = color;
        return image;
    }

    private void ShowVisuals(bool visible)
    {
        if (Base is null) return;
        if (visible) PlaceVisuals();
        if (Base.IsAlive) Base.GameObject.SetActive(visible);
        if (Knob.IsAlive) Knob.GameObject.SetActive(visible);
    }

    private void PlaceVisuals()
    {
        if (Base is null) return;
        Place(Base, BaseCenter, BaseDiameter * _radius);
        Place(Knob, KnobCenter, KnobDiameter * _radius);
    }

    private static void Place(Image image, Vector2 center, float diameter)
    {
        if (!image.IsAlive) return;
        image.RectTransform.SizeDelta = new Vector2(diameter, diameter);
        image.RectTransform.SetCanvasPosition(center);
    }
}
