/*
 * Checks how WrappedLines breaks a label into lines and shrinks it to a box width. The first test
 * uses made-up letters of fixed width, so its expected sizes can be worked out by hand; the second
 * measures the real fonts in an open window, with the weapon names read from the game's content.
 * Both first ask for the fitted size, then walk the lines with letter widths for that size.
 */
using System.Text.RegularExpressions;
using Roomrise.Desktop.Canvas;

namespace Roomrise.Desktop.Tests.Canvas;

[Collection(Window.WindowCollection.Name)]
public sealed partial class WrappedLinesTests
{
    // Every letter ten pixels wide, a space too.
    private readonly struct TenPixels : ILetterWidths
    {
        public float Advance(int codepoint) => 10f;
    }

    [Theory]
    // text, box width, lines drawn, size drawn at (asked 20)
    [InlineData("ROCKET LAUNCHER", 80f, new[] { "ROCKET", "LAUNCHER" }, 20f)]
    [InlineData("ROCKET LAUNCHER", 60f, new[] { "ROCKET", "LAUNCHER" }, 20f * 60f / 80f * 0.98f)]
    [InlineData("SAWED-OFF SHOTGUN", 200f, new[] { "SAWED-OFF SHOTGUN" }, 20f)]
    [InlineData("WAKIZASHI", 50f, new[] { "WAKIZASHI" }, 20f * 50f / 90f * 0.98f)]
    [InlineData("A B\nCD", 30f, new[] { "A B", "CD" }, 20f)]
    public void A_wrapped_label_breaks_between_words_and_shrinks_a_word_too_wide_for_its_box(string value, float width, string[] lines, float size)
    {
        var fitted = WrappedLines.FittedSize(value, 20f, width, new TenPixels());
        Assert.Equal(size, fitted, 0.01f);

        // TenPixels measures at size 20, so its widths are scaled to the fitted size. For ROCKET
        // LAUNCHER in 60, the size is 14.7 and a letter 7.35 wide, which makes LAUNCHER 58.8.
        var drawn = LinesOf(value, width, new Scaled(new TenPixels(), fitted / 20f));
        Assert.Equal(lines, drawn.Select(l => l.Text));
        Assert.All(drawn, l => Assert.True(l.Width <= width, $"'{l.Text}' is {l.Width} wide in a box of {width}"));
    }

    [SkippableTheory]
    [InlineData(0.8f)]
    [InlineData(1.2f)]
    public void Every_weapon_name_reads_in_whole_words_on_its_button(float interfaceSize)
    {
        using var window = TestWindow.Open(320, 240);
        // Disposed in reverse order, so the fonts go while the window and its GL context are still
        // open.
        using var fonts = new CanvasFonts();
        var layout = new LetterLayout(fonts);
        // The caption on a weapon button: bold, 26 units tall in a box 132 wide and 70 high.
        var (size, width, height) = (26f * interfaceSize, 132f * interfaceSize, 70f * interfaceSize);
        var names = DisplayName().Matches(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "item-level-stats.json")))
            .Select(m => m.Groups[1].Value).Distinct().ToList();
        // Without a known name here, a pattern that matched nothing would let the loop below pass
        // unchecked.
        Assert.Contains("ROCKET LAUNCHER", names);

        foreach (var name in names)
        {
            var fitted = WrappedLines.FittedSize(name, size, width, layout.Letters(bold: true, size));
            var lines = LinesOf(name, width, layout.Letters(bold: true, fitted));
            // A word broken across two lines would give an extra piece here and fail the
            // comparison.
            Assert.Equal(name.Split(' '), lines.SelectMany(l => l.Text.Split(' ')));
            Assert.All(lines, l => Assert.True(l.Width <= width, $"'{l.Text}' of {name} is {l.Width} wide on a button {width} wide"));
            // The first line counts its size and each further one 1.15 times that: two lines at 26
            // take 55.9 of 70.
            Assert.True(fitted + (lines.Count - 1) * fitted * 1.15f <= height, $"{name} takes {lines.Count} lines of {fitted}, taller than the button's {height}");
        }
    }

    private readonly struct Scaled(ILetterWidths letters, float by) : ILetterWidths
    {
        public float Advance(int codepoint) => letters.Advance(codepoint) * by;
    }

    private static List<(string Text, float Width)> LinesOf<TLetters>(string value, float width, TLetters letters) where TLetters : ILetterWidths
    {
        var lines = new List<(string, float)>();
        for (var start = 0; ;)
        {
            // The text from end to next is dropped, such as the newline in "A B\nCD". The last
            // line is added before the return.
            var more = WrappedLines.NextLine(value, start, width, letters, out var end, out var next, out var lineWidth);
            lines.Add((value[start..end], lineWidth));
            if (!more) return lines;
            start = next;
        }
    }

    [GeneratedRegex("\"DisplayName\":\\s*\"([^\"]*)\"")]
    private static partial Regex DisplayName();
}
