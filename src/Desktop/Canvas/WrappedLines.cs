using System.Text;

namespace Roomrise.Desktop.Canvas;

/// <summary>How wide one letter of a label is drawn, in window pixels.</summary>
internal interface ILetterWidths
{
    float Advance(int codepoint);
}

/// <summary>
/// Splits a label into lines: at its line breaks and, when it wraps, between words only, never inside one. A wrapped
/// label whose longest word is wider than its box is drawn smaller (<see cref="FittedSize"/>) so that word fits whole.
/// PERF: walks the string in place, allocating nothing.
/// </summary>
internal static class WrappedLines
{
    /// <summary>
    /// The letter size, at most <paramref name="size"/>, at which the widest word of <paramref name="value"/> (measured
    /// at <paramref name="size"/> by <paramref name="letters"/>) fits <paramref name="maxWidth"/>.
    /// </summary>
    public static float FittedSize<TLetters>(string value, float size, float maxWidth, in TLetters letters) where TLetters : ILetterWidths
    {
        var widest = 0f;
        var word = 0f;
        for (var i = 0; i < value.Length;)
        {
            Rune.DecodeFromUtf16(value.AsSpan(i), out var rune, out var used);
            i += used;
            if (rune.Value is ' ' or '\n') word = 0f;
            else widest = MathF.Max(widest, word += letters.Advance(rune.Value));
        }
        // Letters grow with the size; a hair under the exact ratio keeps rounding from pushing the word over.
        return widest > maxWidth && widest > 0f ? size * maxWidth / widest * 0.98f : size;
    }

    /// <summary>
    /// Finds the line that starts at <paramref name="start"/>: it ends at a line break, or before the word that would
    /// pass <paramref name="maxWidth"/> (a word wider than that stands alone on its line). False when it is the last line.
    /// </summary>
    public static bool NextLine<TLetters>(string value, int start, float maxWidth, in TLetters letters, out int end, out int next, out float width)
        where TLetters : ILetterWidths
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
            var advance = letters.Advance(rune.Value);
            if (width + advance > maxWidth && c != ' ' && lastSpace >= 0)
            {
                end = lastSpace;
                next = lastSpace + 1;
                width = widthAtSpace;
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
}
