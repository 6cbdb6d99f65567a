using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>
/// Lays out the screen canvas, as a designer would in an editor. Back to front: the bars and pop-ups that follow the
/// world, the joystick, the heads-up display inside the safe area (counters and room progress at the top, the
/// information pop-up, the weapon buttons at the bottom), then the result screen. The canvas takes the window's shape:
/// anchors keep the counters in the top corners and the progress at the top centre; in landscape the weapon buttons
/// move to the bottom-right corner, the information pop-up to the bottom-left and the movement zone covers the world.
/// </summary>
public static class HudLayout
{
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>The gap between the counters and pop-ups and the canvas's edge.</summary>
    private const float Edge = 24f;

    /// <summary>A currency counter's pill.</summary>
    private static readonly Vector2 CounterSize = new(210f, 68f);

    /// <summary>
    /// Canvas units from the top of a landscape canvas to the first free line under the row of counters and room
    /// progress, where the first-time hints and the level label go.
    /// </summary>
    public const float BelowTopRowInLandscape = Edge + 68f + 16f;

    /// <summary>Builds the widgets and services on <paramref name="screen"/> and returns the record that hands them out.</summary>
    public static MainCanvas Build(Canvas screen, UiConfig config)
    {
        var canvasRect = screen.RectTransform;
        var gameBars = Layer(canvasRect, "GameBars").GameObject.AddComponent<GameBarsUIService>();
        var popUps = Layer(canvasRect, "PopUps").GameObject.AddComponent<PopUpUIService>();
        var joystick = Joystick.Create(canvasRect);
        // In landscape the whole world takes the drag, wherever no button is.
        ShapePlacement.Add(joystick.RectTransform, Placement.Between(Vector2.Zero, Vector2.One));

        var hud = Layer(canvasRect, "Hud");
        hud.GameObject.AddComponent<SafeZone>();
        var gameStat = BuildStats(hud);
        gameBars.Assign(
            [new VariantHealthBar(HealthBarVariations.Variant.Player, HealthBarTemplate.Player), new VariantHealthBar(HealthBarVariations.Variant.Enemy, HealthBarTemplate.Enemy)],
            new ProgressBarTemplate(),
            BuildRoomProgressBar(hud));
        popUps.Assign(new PopUpWeaponTemplate(), BuildInfoPopUp(hud), new PortalPanelTemplate(), new BuyButtonTemplate(config.BuyButton, new Vector3(0f, 0.4f, -1.4f)));
        var weaponSwitching = BuildWeaponPanel(hud);
        FirstTimeHints.Build(hud, config.Hints);
        var result = ResultScreenLayout.Build(canvasRect, config.Result);

        var canvas = screen.GameObject.AddComponent<MainCanvas>();
        canvas.Assign(gameStat, gameBars, result, popUps, joystick, weaponSwitching);
        canvas.Panels = new HudPanels(screen, gameStat.DollarText.RectTransform.Parent!, gameStat.CrystalText.RectTransform.Parent!,
            weaponSwitching.MeleeWeapon.GetComponent<RectTransform>()!, weaponSwitching.RangeWeapon.GetComponent<RectTransform>()!);
        return canvas;
    }

    private static RectTransform Layer(RectTransform parent, string name)
    {
        var rect = parent.CreateChild(name);
        rect.StretchFull();
        return rect;
    }

    private static GameStatUI BuildStats(RectTransform hud)
    {
        var stats = Layer(hud, "GameStat");
        var dollars = Counter(stats, "Dollars", Sprite.Coin, UiFactory.Accent, new Vector2(0f, 0f), new Vector2(24f, 24f));
        var crystals = Counter(stats, "Crystals", Sprite.Crystal, UiFactory.Crystal, new Vector2(1f, 0f), new Vector2(-24f, 24f));
        var levelSize = new Vector2(240f, 64f);
        var level = UiFactory.OutlinedLabel(stats, "Level", "", 34f, Vector2.Zero, levelSize);
        // Below the counters on a portrait canvas, which at the larger interface sizes leaves no room between them; on a
        // landscape one the room progress takes the middle of the counters' row, so the label goes under the dollars,
        // left of the first-time hints.
        level.RectTransform.Place(Top, new Vector2(0f, 100f), levelSize);
        ShapePlacement.Add(level.RectTransform, Placement.At(Vector2.Zero, new Vector2(Edge, BelowTopRowInLandscape), levelSize));
        var gameStat = stats.GameObject.AddComponent<GameStatUI>();
        gameStat.Assign(level, dollars, crystals);
        gameStat.HideLevelText();
        return gameStat;
    }

    /// <summary>A dark pill in a corner with a currency icon and its amount.</summary>
    private static Text Counter(RectTransform parent, string name, Sprite icon, Color tint, Vector2 corner, Vector2 position)
    {
        var size = CounterSize;
        var plate = UiFactory.Card(parent, name, Vector2.Zero, size, UiFactory.Plate);
        plate.Sprite = Sprite.Rounded(1f);
        plate.RectTransform.Place(corner, position, size);
        var badge = UiFactory.Icon(plate.RectTransform, "Icon", icon, Vector2.Zero, 56f);
        badge.Color = Color.White;
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(56f, 56f));
        var amount = UiFactory.Label(plate.RectTransform, "Amount", "0", 38f, tint, Vector2.Zero, size);
        amount.RectTransform.Stretch(Vector2.Zero, Vector2.One, 72f, 0f, 20f, 0f);
        amount.Alignment = TextAlignment.Right;
        return amount;
    }

    private static RectTransform Place(Image image, Vector2 anchor, Vector2 position, Vector2 size)
    {
        image.RectTransform.Place(anchor, position, size);
        return image.RectTransform;
    }

    private static RoomProgressBarUI BuildRoomProgressBar(RectTransform hud)
    {
        var size = new Vector2(420f, 40f);
        var trough = UiFactory.Card(hud, "RoomProgress", Vector2.Zero, size, UiFactory.Plate);
        trough.Sprite = Sprite.Rounded(1f);
        var rect = Place(trough, Top, new Vector2(0f, 172f), size);
        // In landscape, level with the counters and between them: a short canvas has little height between the row
        // and the hero's bar, and the first-time hints under the row must stay clear of it at the largest interface.
        ShapePlacement.Add(rect, Placement.At(Top, new Vector2(0f, Edge + (CounterSize.Y - size.Y) / 2f), size));
        var fillArea = rect.CreateChild("FillArea");
        fillArea.StretchFull(4f, 4f, 4f, 4f);
        var fill = fillArea.CreateChild("Fill");
        fill.StretchFull();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = Sprite.Rounded(1f);
        fillImage.Color = UiFactory.Good;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.FillRect = fill;
        var label = UiFactory.OutlinedLabel(rect, "Percent", "0%", 28f, Vector2.Zero, size);
        var bar = rect.GameObject.AddComponent<RoomProgressBarUI>();
        bar.Assign(label, slider);
        rect.GameObject.SetActive(false);
        return bar;
    }

    private static InfoPopUpUI BuildInfoPopUp(RectTransform hud)
    {
        // Low on the screen, above the weapon buttons: the player stands in the upper half and stays in view.
        // Narrow enough for the narrowest canvas, portrait at the largest interface size (600 units).
        var size = new Vector2(560f, 140f);
        var card = UiFactory.Card(hud, "InfoPopUp", Vector2.Zero, size, UiFactory.Paper);
        Place(card, Bottom, new Vector2(0f, -330f), size);
        // In landscape the weapon buttons take the bottom-right corner and the hero the middle: the corner opposite.
        ShapePlacement.Add(card.RectTransform, Placement.At(BottomLeft, new Vector2(Edge, -Edge), size));
        var text = UiFactory.Label(card.RectTransform, "Text", "", 30f, UiFactory.Ink, Vector2.Zero, size);
        text.RectTransform.StretchFull(24f, 12f, 24f, 12f);
        text.WordWrap = true;
        var popUp = card.GameObject.AddComponent<InfoPopUpUI>();
        popUp.Assign(text);
        card.GameObject.SetActive(false);
        return popUp;
    }

    private static WeaponSwitchingUIService BuildWeaponPanel(RectTransform hud)
    {
        var panel = hud.CreateChild("WeaponPanel");
        panel.Place(Bottom, Vector2.Zero, new Vector2(420f, 240f));
        ShapePlacement.Add(panel, Placement.At(BottomRight, Vector2.Zero, new Vector2(420f, 240f)));
        var melee = WeaponButton(panel, "MeleeWeapon", new Vector2(-100f, -24f));
        var range = WeaponButton(panel, "RangeWeapon", new Vector2(100f, -24f));
        var service = panel.GameObject.AddComponent<WeaponSwitchingUIService>();
        service.Assign(melee, range, panel);
        panel.GameObject.AddComponent<WeaponSwitchInput>();
        return service;
    }

    private static WeaponButtonUI WeaponButton(RectTransform panel, string name, Vector2 position)
    {
        const float Size = 156f;
        var root = panel.CreateChild(name);
        root.Place(UiFactory.Centre, position, new Vector2(Size, Size + 20f));
        var underlay = UiFactory.Icon(root, "Underlay", Sprite.Circle, new Vector2(0f, -10f), Size);
        underlay.Color = UiFactory.Plate;
        var back = UiFactory.Icon(root, "Back", Sprite.Circle, new Vector2(0f, -10f), Size);
        back.Color = UiFactory.Accent;
        back.RaycastTarget = true;
        var button = back.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // The weapon in hand cannot be pressed, but must not look switched off.
        button.DisabledTint = Color.White;
        var picture = UiFactory.Icon(back.RectTransform, "Weapon", Sprite.Star, new Vector2(0f, -40f), 48f);
        picture.Enabled = false;
        var caption = UiFactory.OutlinedLabel(back.RectTransform, "Name", "", 26f, new Vector2(0f, 8f), new Vector2(Size - 24f, 70f));
        caption.WordWrap = true;

        var ammoPanel = root.CreateChild("Ammo", active: false);
        ammoPanel.Place(Bottom, Vector2.Zero, new Vector2(92f, 40f));
        var ammoBack = ammoPanel.GameObject.AddComponent<Image>();
        ammoBack.Color = UiFactory.Ink;
        var ammoText = UiFactory.OutlinedLabel(ammoPanel, "Count", "", 26f, Vector2.Zero, new Vector2(92f, 40f));

        var weaponButton = root.GameObject.AddComponent<WeaponButtonUI>();
        weaponButton.Assign(picture, caption, back, Sprite.Circle, Sprite.RingOf(0.14f), button,
            ammoBack, Sprite.Rounded(1f), Sprite.Rounded(0.3f), ammoPanel.GameObject, ammoText);
        // Hidden until the panel is revealed by the first ranged weapon of the run.
        root.GameObject.SetActive(false);
        return weaponButton;
    }
}
