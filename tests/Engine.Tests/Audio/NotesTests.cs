/*
 * Checks that note names are parsed into equal-tempered frequencies with A4 at 440 Hz, and that
 * malformed names are refused.
 */
using Roomrise.Engine.Audio;

namespace Roomrise.Engine.Tests.Audio;

public sealed class NotesTests
{
    /// <summary>
    /// The octave number belongs to the letter, before the accidental is applied: Cb4 is a semitone
    /// under C4 and so equals B3, not B4. Lower-case letters are accepted.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.63)]
    [InlineData("A#4", 466.16)]
    [InlineData("Bb4", 466.16)]
    [InlineData("e6", 1318.51)]
    [InlineData("B3", 246.94)]
    [InlineData("Cb4", 246.94)]
    [InlineData("C0", 16.35)]
    public void Note_names_give_equal_tempered_frequencies(string name, double hz)
    {
        Assert.Equal(hz, Notes.Frequency(name), 1);
    }

    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("H4")]
    [InlineData("C#")]
    [InlineData("Cx4")]
    [InlineData("C-1")]
    [InlineData("C10")]
    public void A_name_that_is_no_note_is_refused_with_the_name(string name)
    {
        var error = Assert.Throws<FormatException>(() => Notes.Frequency(name));
        Assert.Contains($"'{name}'", error.Message);
    }

    [Fact]
    public void A_chord_lists_its_notes_in_order()
    {
        // Leading, trailing and doubled spaces must not yield empty names, which would be refused.
        Assert.Equal([261.63f, 329.63f, 392.00f], Notes.Chord(" C4 E4  G4 ").Select(f => MathF.Round(f, 2)));
    }
}
