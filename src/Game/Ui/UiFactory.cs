using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>The game's stock widgets, so every panel shares one look: rounded cards, bold labels, pill buttons.</summary>
public static class UiFactory
{
    public static readonly Color Ink = new(0.13f, 0.14f, 0.2f);
    public static readonly Color Paper = new(0.97f, 0.96f, 0.92f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.2f);
    public static readonly Color Shade = new(0.05f, 0.06f, 0.1f, 0.7f);

    /// <summary>A full-size image under <paramref name="parent"/>, e.g. a dimming backdrop; it takes presses so nothing behind reacts.</summary>
    public static Image Backdrop(RectTransform parent, string name, Color color)
    {
        var rect = parent.CreateChild(name);
        rect.StretchFull();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A rounded card centred at <paramref name="position"/> (canvas units from the parent's centre, y down).</summary>
    public static Image Card(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var rect = parent.CreateChild(name);
        rect.Place(new Vector2(0.5f, 0.5f), position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Rounded(0.25f);
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform parent, string name, string value, float size, Color color, Vector2 position, Vector2 box)
    {
        var rect = parent.CreateChild(name);
        rect.Place(new Vector2(0.5f, 0.5f), position, box);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = true;
        return text;
    }

    /// <summary>A pill-shaped button with a centred label.</summary>
    public static (Button Button, Text Label) TextButton(RectTransform parent, string name, string label, Vector2 position, Vector2 size, Color color)
    {
        var background = Card(parent, name, position, size, color);
        background.Sprite = Sprite.Rounded(1f);
        background.RaycastTarget = true;
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var text = Label(background.RectTransform, "Label", label, size.Y * 0.42f, Ink, Vector2.Zero, size);
        return (button, text);
    }
}
