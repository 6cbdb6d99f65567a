/*
 * Holds the note-by-note scores of the music loops as data plus a composing callback. Building a
 * design plays nothing: the callback runs when MusicDesign.Render hands it a fresh LoopBuilder,
 * and it then places notes at positions and lengths counted in sixteenth steps. Render levels the
 * finished mix to one loudness, so the gains here set the balance between instruments, not how
 * loud the loop ends up.
 */
using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;
using static Roomrise.Engine.Audio.Waveform;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>
/// The two music loops, kept quiet and soft-edged so that they sit under the effects. The headquarters loop is a calm
/// major-seventh progression; the level loop is in A minor with a pulse to walk to. Tempos are chosen so that a
/// sixteenth note is a whole number of samples at 44.1 kHz, which keeps every note on the grid.
/// </summary>
public static class MusicDesigns
{
    public static IReadOnlyList<MusicDesign> All { get; } = [Headquarters(), Level()];

    /// <summary>
    /// SoundBank looks up every MusicCue value here, so a cue without a design throws and no loop
    /// at all gets published.
    /// </summary>
    public static MusicDesign For(MusicCue cue) =>
        All.FirstOrDefault(d => d.Cue == cue) ?? throw new ArgumentOutOfRangeException(nameof(cue), cue, "No music is designed for this cue.");

    /// <summary>
    /// At 84 beats a minute a sixteenth lasts 60 / 84 / 4 s, which is 7875 samples at 44.1 kHz.
    /// </summary>
    private static MusicDesign Headquarters() => new(MusicCue.Headquarters, 84f, 4, loop =>
    {
        var pad = new Instrument(Triangle, new Envelope(0.35f, 0.4f, 0.7f, 0.8f)) { Gain = 0.22f, DetuneCents = 7f };
        var bass = new Instrument(Triangle, new Envelope(0.01f, 0.3f, 0.6f, 0.15f)) { Gain = 0.45f, Filter = ToneFilter.LowPass(600f) };
        var bell = new Instrument(Sine, new Envelope(0.003f, 0.35f, 0f, 0.15f)) { Gain = 0.3f };
        var hat = new Instrument(Noise, new Envelope(0.002f, 0.03f, 0f, 0.02f)) { Gain = 0.05f, Filter = ToneFilter.HighPass(8000f), Seed = 71 };

        // Chords, roots and arpeggios are parallel arrays indexed by bar, so each needs four
        // entries.
        string[] chords = ["C4 E4 G4 B4", "A3 C4 E4 G4", "F3 A3 C4 E4", "G3 B3 D4 A4"];
        string[] roots = ["C3", "A2", "F2", "G2"];
        string[] arpeggios =
        [
            "C5 G5 E5 B5 G5 E5 D5 E5",
            "A4 E5 C5 G5 E5 C5 B4 C5",
            "F4 C5 A4 E5 C5 A4 G4 A4",
            "G4 D5 B4 A5 D5 B4 A4 B4",
        ];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * loop.StepsPerBar;
            loop.Note(pad, at, 16, chords[bar]);
            loop.Note(bass, at, 6, roots[bar]);
            loop.Note(bass, at + 8, 6, roots[bar], 0.8f);
            var notes = arpeggios[bar].Split(' ');
            // Eight notes two steps apart fill the sixteen steps of a bar; a ninth would land on
            // the next bar's first step.
            for (var i = 0; i < notes.Length; i++) loop.Note(bell, at + i * 2, 1.5f, notes[i], i % 4 == 0 ? 1f : 0.7f);
            // Steps 2, 6, 10 and 14: halfway between the beats.
            for (var beat = 0; beat < 4; beat++) loop.Note(hat, at + beat * 4 + 2, 0.5f, 1000f);
        }
    });

    /// <summary>
    /// At 100 beats a minute a sixteenth is 0.15 s, or 6615 samples.
    /// </summary>
    private static MusicDesign Level() => new(MusicCue.Level, 100f, 4, loop =>
    {
        var pad = new Instrument(Saw, new Envelope(0.3f, 0.4f, 0.6f, 0.6f)) { Gain = 0.1f, DetuneCents = 9f, Filter = ToneFilter.LowPass(1100f) };
        var bass = new Instrument(Square, new Envelope(0.003f, 0.12f, 0.5f, 0.06f)) { Gain = 0.3f, Filter = ToneFilter.LowPass(800f) };
        var lead = new Instrument(Square, new Envelope(0.003f, 0.15f, 0.2f, 0.08f)) { Gain = 0.14f, PulseWidth = 0.25f, Filter = ToneFilter.LowPass(2500f) };
        var kick = new Instrument(Sine, new Envelope(0.002f, 0.18f, 0f, 0.05f)) { Gain = 0.6f, GlideFrom = 3f, GlideTime = 0.06f };
        var snare = new Instrument(Noise, new Envelope(0.002f, 0.1f, 0f, 0.05f)) { Gain = 0.18f, Filter = ToneFilter.BandPass(1800f), Seed = 81 };
        var hat = new Instrument(Noise, new Envelope(0.002f, 0.025f, 0f, 0.015f)) { Gain = 0.07f, Filter = ToneFilter.HighPass(7000f), Seed = 82 };

        string[] chords = ["A3 C4 E4", "F3 A3 C4", "G3 C4 E4", "G3 B3 D4"];
        string[] roots = ["A2", "F2", "C3", "G2"];
        string[] arpeggios =
        [
            "A4 C5 E5 A5 E5 C5 E5 C5",
            "F4 A4 C5 F5 C5 A4 C5 A4",
            "E4 G4 C5 E5 C5 G4 C5 G4",
            "D4 G4 B4 D5 B4 G4 B4 D5",
        ];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * loop.StepsPerBar;
            loop.Note(pad, at, 16, chords[bar]);
            // Taken as a frequency rather than a name so that the bass can double it.
            var root = Notes.Frequency(roots[bar]);
            // Eighths 3 and 7 jump an octave, so A2 at 110 Hz becomes 220 Hz on steps 6 and 14.
            for (var eighth = 0; eighth < 8; eighth++) loop.Note(bass, at + eighth * 2, 1.5f, eighth % 4 == 3 ? root * 2f : root, eighth % 2 == 0 ? 1f : 0.75f);
            var notes = arpeggios[bar].Split(' ');
            for (var i = 0; i < notes.Length; i++) loop.Note(lead, at + i * 2, 1.5f, notes[i], i % 2 == 0 ? 1f : 0.8f);
            // Kick on beats one and three, snare on two and four.
            loop.Note(kick, at, 1f, 50f).Note(kick, at + 8, 1f, 50f);
            loop.Note(snare, at + 4, 1f, 1000f).Note(snare, at + 12, 1f, 1000f);
            // The odd steps, 1 to 15, fall between the bass and lead notes, which start on even
            // ones.
            for (var eighth = 0; eighth < 8; eighth++) loop.Note(hat, at + eighth * 2 + 1, 0.5f, 1000f, eighth % 2 == 0 ? 1f : 0.6f);
        }
    });
}
