using System.Globalization;
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// The price tag of a portal that can be bought: a crystal and the price, standing on the screen just above the
/// portal's name on the floor, so the two stack and the price never covers the name whatever the framing.
/// </summary>
public sealed class PortalPanelUI : Component
{
    /// <summary>Canvas units from the name's middle up to the tag's: half the name's height, half the tag's and a gap.</summary>
    public const float AboveName = 18f + 32f + 8f;

    private Vector3 _offset = Hq.HeadquartersRoomBuilder.PortalNameOffset;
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
        _anchor.CanvasOffset = new Vector2(0f, -AboveName);
        _anchor.KeepInsideCanvas = true;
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

    /// <summary>Anchored where the portal's name lies (in front of the portal, on the floor).</summary>
    public PortalPanelTemplate() : this(Hq.HeadquartersRoomBuilder.PortalNameOffset) { }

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
