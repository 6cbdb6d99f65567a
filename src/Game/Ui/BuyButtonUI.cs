using System.Numerics;
using R3;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>The button floating by a portal unlocker that buys the portal; it pops in and out of view.</summary>
public sealed class BuyButtonUI : Component
{
    private Vector3 _offset = new(0f, 1f, -1.2f);
    private Button _button = null!;
    private Observable<Unit>? _clicked;
    private WorldAnchor _anchor = null!;
    private Vector3 _targetPosition;
    private IWorldToViewport? _mainCamera;

    /// <summary>The button's clicks.</summary>
    public Observable<Unit> Clicked => _clicked ??= _button.OnClick;

    public Button Button => _button;
    public Vector3 TargetPosition => _targetPosition;

    public void Assign(Button button, WorldAnchor anchor, Vector3 offset)
    {
        _button = button;
        _anchor = anchor;
        _offset = offset;
    }

    protected override void Awake()
    {
        _mainCamera = CanvasSystem.Of(World).MainCamera;
        _anchor.Camera = _mainCamera;
    }

    public void Init(Vector3 targetPosition)
    {
        GameObject.SetActive(false);
        _targetPosition = targetPosition;
        _anchor.WorldPoint = targetPosition + _offset;
    }

    public void Show()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(true);
        _anchor.PlaceNow();
        Transform.ScaleTo(1f, 0.25f).SetLink(GameObject, LinkBehaviour.KillOnDisable);
    }

    /// <summary>Shrinks away; it still takes clicks while it shrinks.</summary>
    public void Hide()
    {
        Transform.KillTweens();
        Transform.ScaleTo(0f, 0.25f)
            .OnComplete(() => GameObject.SetActive(false))
            .SetLink(GameObject);
    }
}

/// <summary>Builds the buy button: a golden pill with its label.</summary>
public sealed class BuyButtonTemplate(string label, Vector3 offset) : ITemplate<BuyButtonUI>
{
    private static readonly Vector2 Size = new(200f, 78f);

    public BuyButtonUI Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(UiFactory.Centre, Vector2.Zero, Size);
        var (button, _) = UiFactory.TextButton(rect, "Button", label, Vector2.Zero, Size, UiFactory.Accent);
        // Enter, Space or the gamepad's A press it while it shows, so a portal can be bought without a mouse.
        root.AddComponent<ButtonNavigation>().FirstFocus = button;
        var buyButton = root.AddComponent<BuyButtonUI>();
        var anchor = root.AddComponent<WorldAnchor>();
        // Read whole: slid back inside the window near its edges.
        anchor.KeepInsideCanvas = true;
        buyButton.Assign(button, anchor, offset);
        return buyButton;
    }
}
