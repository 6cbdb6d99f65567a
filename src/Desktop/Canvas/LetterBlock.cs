using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Roomrise.Desktop.Canvas;

/// <summary>A face at a size in window pixels, with the line height, the wrapping width and the alignment of a label's lines.</summary>
internal readonly unsafe record struct LetterStyle(Font Font, float Size, float Spacing, float LineHeight, float MaxWidth, float Align) : ILetterWidths
{
    public float Advance(int codepoint)
    {
        var index = Raylib.GetGlyphIndex(Font, codepoint);
        var advance = Font.Glyphs[index].AdvanceX;
        var units = advance != 0 ? advance : Font.Recs[index].Width;
        return units * Size / Font.BaseSize + Spacing;
    }
}

/// <summary>
/// A label's lines laid out in a block as wide as its widest line, each line placed across it by the alignment.
/// PERF: walks the string in place, allocating nothing.
/// </summary>
internal readonly struct LetterBlock
{
    private readonly string _value;
    private readonly LetterStyle _style;

    public LetterBlock(string value, in LetterStyle style)
    {
        _value = value;
        _style = style;
        var lines = 0;
        var widest = 0f;
        for (var start = 0; ;)
        {
            lines++;
            var more = WrappedLines.NextLine(value, start, style.MaxWidth, style, out _, out var next, out var width);
            widest = MathF.Max(widest, width);
            if (!more) break;
            start = next;
        }
        Width = widest;
        Height = style.Size + (lines - 1) * style.LineHeight;
    }

    public float Width { get; }
    public float Height { get; }
    public float Size => _style.Size;

    /// <summary>
    /// Draws the letters with the block's top left at <paramref name="topLeft"/>, each letter on the whole pixel
    /// nearest its place, then moved <paramref name="by"/> whole pixels (into a picture of the label).
    /// </summary>
    public void Draw(Vector2 topLeft, Color color, Vector2 by = default)
    {
        var y = topLeft.Y;
        for (var start = 0; ;)
        {
            var more = WrappedLines.NextLine(_value, start, _style.MaxWidth, _style, out var end, out var next, out var width);
            DrawRun(start, end, new Vector2(topLeft.X + (Width - width) * _style.Align, y), color, by);
            if (!more) return;
            start = next;
            y += _style.LineHeight;
        }
    }

    private void DrawRun(int start, int end, Vector2 at, Color color, Vector2 by)
    {
        var x = at.X;
        for (var i = start; i < end;)
        {
            Rune.DecodeFromUtf16(_value.AsSpan(i, end - i), out var rune, out var used);
            i += used;
            if (rune.Value is not (' ' or '\t'))
            {
                Raylib.DrawTextCodepoint(_style.Font, rune.Value, new Vector2(MathF.Round(x), MathF.Round(at.Y)) + by, _style.Size, color);
            }
            x += _style.Advance(rune.Value);
        }
    }
}

/// <summary>Lays out labels in the canvas fonts: the face, the size (shrunk so that wrapped words fit) and the lines.</summary>
internal sealed class LetterLayout(CanvasFonts fonts)
{
    /// <summary>
    /// The block of <paramref name="value"/> at <paramref name="size"/> window pixels, wrapped to
    /// <paramref name="wrapWidth"/> unless that is null, its lines placed across it by <paramref name="align"/>.
    /// </summary>
    public LetterBlock Lay(string value, bool bold, float size, float lineSpacing, float? wrapWidth, float align)
    {
        var font = fonts.For(bold);
        if (wrapWidth is { } fitTo) size = WrappedLines.FittedSize(value, size, fitTo, Style(font, size, 1f, float.PositiveInfinity, 0f));
        var maxWidth = wrapWidth is { } wrapAt ? MathF.Max(wrapAt, size) : float.PositiveInfinity;
        return new LetterBlock(value, Style(font, size, lineSpacing, maxWidth, align));
    }

    /// <summary>How wide the letters of the <paramref name="bold"/> or regular face are drawn at <paramref name="size"/> window pixels.</summary>
    public LetterStyle Letters(bool bold, float size) => Style(fonts.For(bold), size, 1f, float.PositiveInfinity, 0f);

    private LetterStyle Style(Font font, float size, float lineSpacing, float maxWidth, float align) =>
        new(font, size, fonts.Spacing(font, size), size * lineSpacing, maxWidth, align);
}
