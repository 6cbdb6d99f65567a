using System.Globalization;
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>The price tag floating over a portal that can be bought: a crystal and the price.</summary>
public sealed class PortalPanelUI : Component
{
    private Vector3 _offset = new(0f, 2.6f, 0f);
    private Text _priceText = null!;
    private WorldAnchor _anchor = null!;
    private Vector3 _portalPosition;
    private IWorldToViewport? _mainCamera;

    public Text PriceText => _priceText;
    public Vector3 PortalPosition => _portalPosition;

    public void Assign(Text priceText, WorldAnchor anchor, Vector3 offset)
    {
        _priceText = priceText;
        _anchor = anchor;
        _offset = offset;
    }

    protected override void Awake()
    {
        _mainCamera = CanvasSystem.Of(World).MainCamera;
        _anchor.Camera = _mainCamera;
    }

    public void BindToPortal(int price, Vector3 position)
    {
        _priceText.Value = price.ToString(CultureInfo.InvariantCulture);
        _portalPosition = position;
        _anchor.WorldPoint = position + _offset;
        _anchor.PlaceNow();
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);
}

/// <summary>Builds the portal's price tag: a dark pill with a crystal and the price.</summary>
public sealed class PortalPanelTemplate(Vector3 offset) : ITemplate<PortalPanelUI>
{
    private static readonly Vector2 Size = new(170f, 64f);

    public PortalPanelTemplate() : this(new Vector3(0f, 2.6f, 0f)) { }

    public PortalPanelUI Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(UiFactory.Centre, Vector2.Zero, Size);
        var plate = UiFactory.Card(rect, "Plate", Vector2.Zero, Size, UiFactory.Plate);
        plate.Sprite = Sprite.Rounded(1f);
        UiFactory.Icon(plate.RectTransform, "Crystal", Sprite.Crystal, new Vector2(-46f, 0f), 46f);
        var price = UiFactory.OutlinedLabel(plate.RectTransform, "Price", "", 34f, new Vector2(22f, 0f), new Vector2(100f, 56f));
        var panel = root.AddComponent<PortalPanelUI>();
        panel.Assign(price, root.AddComponent<WorldAnchor>(), offset);
        return panel;
    }
}
