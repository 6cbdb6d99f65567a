using System.Globalization;

namespace Roomrise.Engine.Audio;

/// <summary>Note names in equal temperament with A4 at 440 Hz: "C4" is middle C, "F#3" and "Bb5" take accidentals.</summary>
public static class Notes
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G above C

    /// <summary>The frequency of a MIDI note number (69 is A4).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static float Frequency(string name) => Midi(MidiNumber(name));

    /// <summary>The frequencies of space-separated note names: "C4 E4 G4".</summary>
    public static float[] Chord(string names) =>
        [.. names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Frequency)];

    public static int MidiNumber(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length < 2) throw BadName(name);
        var letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') throw BadName(name);
        var semitone = LetterSemitones[letter - 'A'];
        var rest = name.AsSpan(1);
        if (rest[0] == '#') { semitone++; rest = rest[1..]; }
        else if (rest[0] == 'b') { semitone--; rest = rest[1..]; }
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 9) throw BadName(name);
        return 12 * (octave + 1) + semitone;
    }

    private static FormatException BadName(string name) =>
        new($"'{name}' is not a note name (a letter A to G, an optional # or b, an octave 0 to 9: \"C4\", \"F#3\", \"Bb5\").");
}
