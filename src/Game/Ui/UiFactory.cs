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

    /// <summary>The dark translucent plate behind HUD counters and bars, so they read over any floor.</summary>
    public static readonly Color Plate = new(0.08f, 0.09f, 0.14f, 0.78f);
    public static readonly Color Good = new(0.36f, 0.82f, 0.36f);
    public static readonly Color Danger = new(0.92f, 0.27f, 0.25f);
    public static readonly Color Crystal = new(0.45f, 0.8f, 1f);
    public static readonly Color Muted = new(0.72f, 0.74f, 0.8f);

    /// <summary>A dark band around light letters: labels that float over the world stay legible on bright floors.</summary>
    public static readonly TextOutline Outline = new(new Color(0.05f, 0.05f, 0.08f, 0.9f), 2.5f);

    /// <summary>Where a widget placed by <see cref="Card"/> or <see cref="Label"/> sits: the centre of its parent.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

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
        rect.Place(Centre, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Rounded(0.25f);
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform parent, string name, string value, float size, Color color, Vector2 position, Vector2 box)
    {
        var rect = parent.CreateChild(name);
        rect.Place(Centre, position, box);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = true;
        return text;
    }

    /// <summary>A white label with a dark outline, for text over the world or over dark plates.</summary>
    public static Text OutlinedLabel(RectTransform parent, string name, string value, float size, Vector2 position, Vector2 box)
    {
        var text = Label(parent, name, value, size, Color.White, position, box);
        text.Outline = Outline;
        return text;
    }

    /// <summary>A built-in picture (coin, crystal, skull...) kept square in a <paramref name="size"/> box.</summary>
    public static Image Icon(RectTransform parent, string name, Sprite sprite, Vector2 position, float size)
    {
        var rect = parent.CreateChild(name);
        rect.Place(Centre, position, new Vector2(size, size));
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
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

    /// <summary>
    /// A horizontal bar: a dark rounded trough and, inside it, a fill image of <paramref name="fillColor"/> that shows
    /// its <see cref="Image.FillAmount"/> from the left. Returns the trough and the fill.
    /// </summary>
    public static (Image Trough, Image Fill) Bar(RectTransform parent, string name, Vector2 position, Vector2 size, Color fillColor, float border = 3f)
    {
        var trough = Card(parent, name, position, size, Plate);
        trough.Sprite = Sprite.Rounded(1f);
        var fill = Filler(trough.RectTransform, "Fill", fillColor, border);
        return (trough, fill);
    }

    /// <summary>A fill image stretched over <paramref name="parent"/> inside a border, filled from the left.</summary>
    public static Image Filler(RectTransform parent, string name, Color color, float border)
    {
        var rect = parent.CreateChild(name);
        rect.StretchFull(border, border, border, border);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.Rounded(1f);
        image.Color = color;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        return image;
    }
}
