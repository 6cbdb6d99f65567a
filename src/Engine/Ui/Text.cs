using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Ui;

/// <summary>Where lines sit in a text's rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>A band of <paramref name="Color"/> drawn <paramref name="Width"/> canvas units around each letter.</summary>
public readonly record struct TextOutline(Color Color, float Width);

/// <summary>A copy of the text in <paramref name="Color"/> behind it, moved by <paramref name="Offset"/> canvas units.</summary>
public readonly record struct TextShadow(Color Color, Vector2 Offset);

/// <summary>A text label drawn in its widget's rectangle. Line breaks in <see cref="Value"/> start new lines.</summary>
public sealed class Text : Graphic
{
    private float _fontSize = 32f;

    public string Value { get; set; } = "";

    /// <summary>Height of a line of letters in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be a positive number.");
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public TextOutline? Outline { get; set; }

    public TextShadow? Shadow { get; set; }

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlignment => (int)Alignment % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlignment => (int)Alignment / 3 * 0.5f;
}
