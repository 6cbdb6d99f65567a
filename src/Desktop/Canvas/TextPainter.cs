using System.Numerics;
using System.Text;
using Raylib_cs;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// Writes <see cref="Text"/> labels letter by letter with the canvas fonts: line breaks, word wrapping (<see cref="WrappedLines"/>), alignment,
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
        if (text.WordWrap) size = WrappedLines.FittedSize(value, size, rect.Width, new Style(font, size, fonts.Spacing(font, size), size, float.PositiveInfinity, 0f));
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

    /// <summary>How wide the letters of the <paramref name="bold"/> or regular face are drawn at <paramref name="size"/> window pixels.</summary>
    public ILetterWidths Letters(bool bold, float size)
    {
        var font = fonts.For(bold);
        return new Style(font, size, fonts.Spacing(font, size), size, float.PositiveInfinity, 0f);
    }

    /// <summary>The width of one line of <paramref name="value"/> at <paramref name="size"/> window pixels.</summary>
    public float MeasureLine(string value, bool bold, float size)
    {
        var font = fonts.For(bold);
        var style = new Style(font, size, fonts.Spacing(font, size), size, float.PositiveInfinity, 0f);
        NextLine(value, 0, style, out _, out _, out var width);
        return width;
    }

    private readonly record struct Style(Font Font, float Size, float Spacing, float LineHeight, float MaxWidth, float Align) : ILetterWidths
    {
        public float Advance(int codepoint) => TextPainter.Advance(this, codepoint);
    }

    private static bool NextLine(string value, int start, in Style style, out int end, out int next, out float width) =>
        WrappedLines.NextLine(value, start, style.MaxWidth, style, out end, out next, out width);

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

    private static float Advance(in Style style, int codepoint)
    {
        var font = style.Font;
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        var units = advance != 0 ? advance : font.Recs[index].Width;
        return units * style.Size / font.BaseSize + style.Spacing;
    }
}
