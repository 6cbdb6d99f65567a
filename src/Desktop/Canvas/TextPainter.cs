using System.Numerics;
using System.Text;
using Raylib_cs;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Writes <see cref="Text"/> labels letter by letter with the canvas fonts: line breaks, word wrapping, alignment,
/// shadow and outline. PERF: measures and draws straight from the string, so a frame of labels allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter(CanvasFonts fonts)
{
    // Outline copies go round the letters in eight directions.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    public void Paint(Text text, in CanvasMapping map)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        var color = text.DrawColor;
        if (color.A <= 0f) return;

        var font = fonts.For(text.Bold);
        var rect = map.ToWindow(text.RectTransform.CanvasRect);
        var scale = map.Scale * MathF.Abs(text.RectTransform.CanvasScale.Y);
        var size = text.FontSize * scale;
        if (size < 1f) return;
        var style = new Style(font, size, fonts.Spacing(font, size), size * text.LineSpacing,
            text.WordWrap ? MathF.Max(rect.Width, size) : float.PositiveInfinity, text.HorizontalAlignment);

        var lines = CountLines(value, style);
        var blockHeight = size + (lines - 1) * style.LineHeight;
        var origin = new Vector2(rect.X, rect.Y + (rect.Height - blockHeight) * text.VerticalAlignment);

        if (text.Shadow is { } shadow)
        {
            var shadowColor = shadow.Color.WithAlpha(shadow.Color.A * color.A).ToRaylib();
            DrawBlock(value, style, rect, origin + shadow.Offset * scale, shadowColor);
        }
        if (text.Outline is { } outline && outline.Width > 0f)
        {
            var outlineColor = outline.Color.WithAlpha(outline.Color.A * color.A).ToRaylib();
            foreach (var direction in OutlineDirections) DrawBlock(value, style, rect, origin + direction * outline.Width * scale, outlineColor);
        }
        DrawBlock(value, style, rect, origin, color.ToRaylib());
    }

    /// <summary>The width of one line of <paramref name="value"/> at <paramref name="size"/> window pixels.</summary>
    public float MeasureLine(string value, bool bold, float size)
    {
        var font = fonts.For(bold);
        var style = new Style(font, size, fonts.Spacing(font, size), size, float.PositiveInfinity, 0f);
        NextLine(value, 0, style, out _, out _, out var width);
        return width;
    }

    private readonly record struct Style(Font Font, float Size, float Spacing, float LineHeight, float MaxWidth, float Align);

    private static int CountLines(string value, in Style style)
    {
        var lines = 0;
        for (var start = 0; ;)
        {
            lines++;
            var more = NextLine(value, start, style, out _, out var next, out _);
            if (!more) return lines;
            start = next;
        }
    }

    private static void DrawBlock(string value, in Style style, Rect rect, Vector2 origin, Color color)
    {
        var y = origin.Y;
        for (var start = 0; ;)
        {
            var more = NextLine(value, start, style, out var end, out var next, out var width);
            var x = origin.X + (rect.Width - width) * style.Align;
            DrawRun(value, start, end, style, new Vector2(x, y), color);
            if (!more) return;
            start = next;
            y += style.LineHeight;
        }
    }

    private static void DrawRun(string value, int start, int end, in Style style, Vector2 at, Color color)
    {
        var x = at.X;
        for (var i = start; i < end;)
        {
            Rune.DecodeFromUtf16(value.AsSpan(i, end - i), out var rune, out var used);
            i += used;
            if (rune.Value is not (' ' or '\t')) Raylib.DrawTextCodepoint(style.Font, rune.Value, new Vector2(MathF.Round(x), MathF.Round(at.Y)), style.Size, color);
            x += Advance(style, rune.Value);
        }
    }

    /// <summary>
    /// Finds the line that starts at <paramref name="start"/>: it ends at a line break, or before the word that would
    /// pass the wrap width (inside a word only when the word alone is too wide). False when it is the last line.
    /// </summary>
    private static bool NextLine(string value, int start, in Style style, out int end, out int next, out float width)
    {
        width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = start; i < value.Length;)
        {
            var c = value[i];
            if (c == '\n')
            {
                end = i;
                next = i + 1;
                return true;
            }
            Rune.DecodeFromUtf16(value.AsSpan(i), out var rune, out var used);
            var advance = Advance(style, rune.Value);
            if (width + advance > style.MaxWidth && i > start && c != ' ')
            {
                if (lastSpace >= 0)
                {
                    end = lastSpace;
                    next = lastSpace + 1;
                    width = widthAtSpace;
                }
                else
                {
                    end = i;
                    next = i;
                }
                return true;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
            i += used;
        }
        end = value.Length;
        next = value.Length;
        return false;
    }

    private static float Advance(in Style style, int codepoint)
    {
        var font = style.Font;
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        var units = advance != 0 ? advance : font.Recs[index].Width;
        return units * style.Size / font.BaseSize + style.Spacing;
    }
}
