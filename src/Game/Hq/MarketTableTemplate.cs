using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Hq;

/// <summary>
/// Lays out one market table as a designer would: the stand with the weapon on display, the buy pad with its fill and
/// floating panels, and the take pad beside it. The table faces its local −z; the pads lie on that side.
/// </summary>
public sealed class MarketTableTemplate(BuyZoneConfig buyZoneConfig, RectTransform worldUi, Func<Element.Type, ITemplate<Item>> itemTemplates)
{
    /// <summary>Where the take pad lies: just beside the buy pad, short of the next table's pad.</summary>
    public static readonly Vector3 TakeZonePosition = new(1.6f, 0.05f, -1.55f);
    public const float TakeZoneScale = 0.5f;

    private static readonly Material StandMaterial = new(Color.FromBytes(120, 84, 58), "Table stand");
    private static readonly Material StandTopMaterial = new(Color.FromBytes(164, 122, 86), "Table top");
    private static readonly Material PadMaterial = new(Color.FromBytes(48, 52, 66), "Buy pad");
    private static readonly Material PadRimMaterial = new(Color.FromBytes(250, 190, 60), "Buy pad rim");
    private static readonly Material FillMaterial = new(Color.FromBytes(110, 220, 110), "Buy pad fill");
    private static readonly Material TakePadMaterial = new(Color.FromBytes(70, 170, 230), "Take pad");

    /// <summary>Builds a table selling <paramref name="type"/> under <paramref name="root"/>.</summary>
    public MarketTable Build(GameObject root, Element.Type type)
    {
        root.Name = $"Table {type}";
        var view = BuildStand(root, type, out var element);
        BuildBuyPad(root);
        var takeZone = BuildTakePad(root);
        var table = root.AddComponent<MarketTable>();
        table.Assign([element], view, takeZone);
        return table;
    }

    private MarketTableView BuildStand(GameObject root, Element.Type type, out Element element)
    {
        var stand = new GameObject("Stand", root.Transform);
        Box(stand, "Counter", new Vector3(0f, 0.4f, 0f), new Vector3(1.7f, 0.8f, 0.9f), StandMaterial);
        Box(stand, "Top", new Vector3(0f, 0.83f, 0f), new Vector3(1.8f, 0.06f, 1f), StandTopMaterial);
        var blocker = stand.AddComponent<BoxCollider>();
        blocker.Center = new Vector3(0f, 0.45f, 0f);
        blocker.Size = new Vector3(1.7f, 0.9f, 0.9f);
        stand.Layer = Constants.Layers.Wall;

        // The weapon's own item, on show: lying across the counter (items lie along x), half as large again as in a level.
        // Its trigger is off, so the display cannot be picked up.
        var model = new GameObject(type.ToString(), stand.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.88f, 0f);
        model.Transform.LocalScale = new Vector3(1.5f);
        var item = itemTemplates(type).Build(model);
        model.Layer = 0;
        item.GetComponent<Collider>()!.Enabled = false;
        element = item.GetComponent<Element>()!;
        model.SetActive(false);
        return stand.AddComponent<MarketTableView>();
    }

    private BuyZone BuildBuyPad(GameObject root)
    {
        var pad = new GameObject("Buy pad", root.Transform);
        pad.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        Box(pad, "Rim", new Vector3(0f, 0f, 0f), new Vector3(2f, 0.04f, 2f), PadRimMaterial);
        Box(pad, "Plate", new Vector3(0f, 0.01f, 0f), new Vector3(1.8f, 0.04f, 1.8f), PadMaterial);
        // The fill grows from the pad's front edge towards the stand as the price is paid.
        var fillPivot = new GameObject("Fill", pad.Transform).Transform;
        fillPivot.LocalPosition = new Vector3(0f, 0.02f, -0.9f);
        fillPivot.LocalScale = new Vector3(1f, 1f, 0f);
        Box(fillPivot.GameObject, "Paid", new Vector3(0f, 0f, 0.9f), new Vector3(1.8f, 0.04f, 1.8f), FillMaterial);
        Trigger(pad);

        var processed = pad.AddComponent<ProcessedObject>();
        processed.Variant = (int)Phraze.Variant.LockedTable;
        var panels = BuildPadPanels(pad.Transform, out var view);
        var buyZone = pad.AddComponent<BuyZone>();
        buyZone.Assign(panels.Price, panels.Lock, fillPivot, view, buyZoneConfig);
        pad.AddComponent<FloatingWidgets>().Assign(panels.Root);
        return buyZone;
    }

    private static TakeZone BuildTakePad(GameObject root)
    {
        var pad = new GameObject("Take pad", root.Transform);
        pad.Transform.LocalPosition = TakeZonePosition;
        pad.Transform.LocalScale = new Vector3(TakeZoneScale);
        Box(pad, "Plate", Vector3.Zero, new Vector3(2f, 0.06f, 2f), TakePadMaterial);
        Trigger(pad);
        pad.AddComponent<ProcessedObject>();
        // Shown by its table once the weapon is owned and not in hand.
        pad.SetActive(false);
        return pad.AddComponent<TakeZone>();
    }

    private (GameObject Root, GameObject Price, GameObject Lock) BuildPadPanels(Transform pad, out BuyZoneView view)
    {
        var root = worldUi.CreateChild($"Pad panels {pad.Parent!.GameObject.Name}");
        root.Place(UiFactory.Centre, Vector2.Zero, new Vector2(210f, 120f));
        var anchor = root.GameObject.AddComponent<WorldAnchor>();
        anchor.Target = pad;
        anchor.WorldOffset = new Vector3(0f, 0.1f, 0f);
        // Moves up out of the way of the hero's health bar when the hero stands by it.
        worldUi.GetComponent<GameBarsUIService>()?.KeepOffBars(anchor);

        // Narrow enough that the tags of neighbouring tables stand apart when the camera holds the whole hall.
        var price = UiFactory.Card(root, "Price", new Vector2(0f, 0f), new Vector2(144f, 56f), UiFactory.Plate);
        price.Sprite = Sprite.Rounded(1f);
        var item = UiFactory.Icon(price.RectTransform, "Item", Sprite.Star, new Vector2(-47f, 0f), 34f);
        var priceText = UiFactory.OutlinedLabel(price.RectTransform, "Amount", "", 30f, new Vector2(2f, 0f), new Vector2(72f, 50f));
        var currency = UiFactory.Icon(price.RectTransform, "Currency", Sprite.Coin, new Vector2(49f, 0f), 30f);

        var lockPanel = UiFactory.Card(root, "Lock", Vector2.Zero, new Vector2(72f, 72f), UiFactory.Plate);
        lockPanel.Sprite = Sprite.Circle;
        UiFactory.Icon(lockPanel.RectTransform, "Padlock", Sprite.Lock, Vector2.Zero, 46f);
        lockPanel.GameObject.SetActive(false);

        // The table names its weapon once it knows it (its display name in the content).
        var name = UiFactory.OutlinedLabel(root, "Name", "", 21f, new Vector2(0f, -48f), new Vector2(220f, 34f));
        var level = UiFactory.OutlinedLabel(root, "Level", "", 28f, new Vector2(0f, 50f), new Vector2(200f, 40f));
        level.Enabled = false;

        view = pad.GameObject.AddComponent<BuyZoneView>();
        view.Assign(priceText, level, item, currency, Sprite.Coin, Sprite.Crystal);
        view.ItemNameText = name;
        return (root.GameObject, price.GameObject, lockPanel.GameObject);
    }

    // The player's trigger meets this collider; the processed object then watches its own zone box. The trigger is smaller
    // than the zone, so a player walking on is already inside the zone when the touch begins (a trigger as large as the
    // zone was touched a step early, the hold was dropped at once and never began again).
    private static void Trigger(GameObject pad)
    {
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.2f, 0f);
        trigger.Size = new Vector3(1.2f, 0.4f, 1.2f);
    }

    private static void Box(GameObject parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var piece = new GameObject(name, parent.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        piece.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = material });
    }
}
