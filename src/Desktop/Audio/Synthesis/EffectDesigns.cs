using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;
using static Roomrise.Engine.Audio.Waveform;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>
/// The game's sound effects. Combat sounds are short and low so that many can overlap; rewards are bright and
/// tuned to a major key; the two level endings are little tunes. Levels are balanced by their peaks: the blast is
/// the loudest, the payment tick (heard many times a second) the softest.
/// </summary>
public static class EffectDesigns
{
    public static IReadOnlyList<EffectDesign> All { get; } =
    [
        MeleeHit(), Shot(), BulletImpact(), CoinPickup(), Heal(), PaymentStep(),
        Purchase(), ChestOpen(), BombBlast(), PortalOpen(), LevelWon(), LevelLost(),
    ];

    public static EffectDesign For(SoundCue cue) =>
        All.FirstOrDefault(d => d.Cue == cue) ?? throw new ArgumentOutOfRangeException(nameof(cue), cue, "No sound is designed for this cue.");

    // A swish of band-passed noise over a falling thump, with a wooden knock on top.
    private static EffectDesign MeleeHit() => new(SoundCue.MeleeHit, 0.25f, 0.8f,
    [
        new Tone(Noise, 0f, 0.12f) { Envelope = new(0.002f, 0.07f, 0f, 0.04f), Filter = ToneFilter.BandPass(2200f, 500f, 0.3f), Gain = 0.9f, Seed = 11 },
        new Tone(Sine, 190f, 0.22f) { EndFrequency = 50f, SweepTime = 0.12f, Envelope = new(0.002f, 0.16f, 0f, 0.05f) },
        new Tone(Triangle, 700f, 0.05f) { EndFrequency = 250f, Envelope = new(0.002f, 0.03f, 0f, 0.02f), Gain = 0.35f },
    ]);

    // A falling square softened by a closing filter, a noise crack and a little body underneath.
    private static EffectDesign Shot() => new(SoundCue.Shot, 0.3f, 0.7f,
    [
        new Tone(Square, 1400f, 0.16f)
        {
            EndFrequency = 220f, SweepTime = 0.12f, PulseWidth = 0.35f, Envelope = new(0.002f, 0.1f, 0.1f, 0.05f),
            Filter = ToneFilter.LowPass(4500f, 900f), Gain = 0.45f,
        },
        new Tone(Noise, 0f, 0.07f) { Envelope = new(0.002f, 0.04f, 0f, 0.03f), Filter = ToneFilter.HighPass(1800f), Gain = 0.5f, Seed = 21 },
        new Tone(Sine, 150f, 0.2f) { EndFrequency = 55f, Envelope = new(0.002f, 0.12f, 0f, 0.06f), Gain = 0.7f },
    ])
    { Echo = new Echo(0.07f, 0.2f, 1) };

    // A short, dull tick: heard very often, so it stays small.
    private static EffectDesign BulletImpact() => new(SoundCue.BulletImpact, 0.16f, 0.55f,
    [
        new Tone(Noise, 0f, 0.09f) { Envelope = new(0.002f, 0.05f, 0f, 0.03f), Filter = ToneFilter.BandPass(2600f, 1200f, 0.45f), Gain = 0.8f, Seed = 31 },
        new Tone(Sine, 340f, 0.12f) { EndFrequency = 110f, Envelope = new(0.002f, 0.07f, 0f, 0.04f), Gain = 0.6f },
        new Tone(Triangle, 1800f, 0.03f) { EndFrequency = 900f, Envelope = new(0.002f, 0.02f, 0f, 0.01f), Gain = 0.2f },
    ]);

    // The two-note chime everyone knows from coins: a fourth up, the second note ringing.
    private static EffectDesign CoinPickup() => new(SoundCue.CoinPickup, 0.42f, 0.55f,
    [
        Note(Triangle, "B5", 0f, 0.09f, new(0.002f, 0.06f, 0.5f, 0.03f), 0.6f),
        Note(Triangle, "E6", 0.07f, 0.34f, new(0.002f, 0.28f, 0f, 0.06f), 0.7f),
        Note(Sine, "E7", 0.07f, 0.25f, new(0.002f, 0.2f, 0f, 0.05f), 0.15f),
    ]);

    // A rising major arpeggio over a soft swell, with a gentle shimmer.
    private static EffectDesign Heal() => new(SoundCue.Heal, 0.8f, 0.5f,
    [
        .. Arpeggio(Sine, "C5 E5 G5 C6", 0f, 0.07f, 0.4f, new(0.006f, 0.25f, 0.25f, 0.12f), 0.5f, new Vibrato(0.15f, 6f, 0.1f)),
        Note(Triangle, "C5", 0f, 0.7f, new(0.08f, 0.2f, 0.6f, 0.3f), 0.25f),
        Note(Sine, "G5", 0f, 0.7f, new(0.08f, 0.2f, 0.6f, 0.3f), 0.2f),
    ])
    { Echo = new Echo(0.11f, 0.3f, 2) };

    // A tiny upward blip, repeated while money flows into a buy zone.
    private static EffectDesign PaymentStep() => new(SoundCue.PaymentStep, 0.07f, 0.35f,
    [
        new Tone(Sine, 1250f, 0.06f) { EndFrequency = 1500f, Envelope = new(0.002f, 0.04f, 0f, 0.02f) },
        new Tone(Triangle, 625f, 0.05f) { Envelope = new(0.002f, 0.03f, 0f, 0.02f), Gain = 0.3f },
    ]);

    // Two register ticks, then a bright G major chord spread upwards.
    private static EffectDesign Purchase() => new(SoundCue.Purchase, 0.8f, 0.65f,
    [
        new Tone(Noise, 0f, 0.035f) { Envelope = new(0.002f, 0.02f, 0f, 0.012f), Filter = ToneFilter.HighPass(5000f), Gain = 0.35f, Seed = 41 },
        new Tone(Noise, 0f, 0.035f) { Start = 0.06f, Envelope = new(0.002f, 0.02f, 0f, 0.012f), Filter = ToneFilter.HighPass(5000f), Gain = 0.35f, Seed = 42 },
        .. Arpeggio(Triangle, "G5 B5 D6 G6", 0.09f, 0.03f, 0.5f, new(0.003f, 0.35f, 0.15f, 0.15f), 0.45f),
        Note(Square, "G4", 0.09f, 0.45f, new(0.004f, 0.25f, 0.2f, 0.15f), 0.25f) with { Filter = ToneFilter.LowPass(1600f) },
    ])
    { Echo = new Echo(0.12f, 0.25f, 2) };

    // A creaking lid, the thunk of it falling open, then a sparkle of what lies inside.
    private static EffectDesign ChestOpen() => new(SoundCue.ChestOpen, 0.95f, 0.6f,
    [
        new Tone(Saw, 92f, 0.32f)
        {
            EndFrequency = 128f, Envelope = new(0.03f, 0.1f, 0.7f, 0.1f), Filter = ToneFilter.LowPass(900f, 1400f, 0.55f),
            Vibrato = new Vibrato(0.8f, 17f), Gain = 0.45f,
        },
        new Tone(Sine, 160f, 0.14f) { Start = 0.3f, EndFrequency = 70f, Envelope = new(0.002f, 0.09f, 0f, 0.04f), Gain = 0.7f },
        new Tone(Noise, 0f, 0.05f) { Start = 0.3f, Envelope = new(0.002f, 0.03f, 0f, 0.02f), Filter = ToneFilter.LowPass(1200f), Gain = 0.3f, Seed = 51 },
        .. Arpeggio(Sine, "E6 G#6 B6 E7", 0.36f, 0.06f, 0.32f, new(0.003f, 0.25f, 0f, 0.06f), 0.32f),
    ])
    { Echo = new Echo(0.09f, 0.3f, 2) };

    // Noise behind a closing filter over a deep falling boom, a crack at the front and a rumble that lingers.
    private static EffectDesign BombBlast() => new(SoundCue.BombBlast, 1.4f, 0.9f,
    [
        new Tone(Noise, 0f, 1.3f) { Envelope = new(0.003f, 0.35f, 0.3f, 0.8f), Filter = ToneFilter.LowPass(5000f, 150f), Seed = 61 },
        new Tone(Sine, 95f, 1.0f) { EndFrequency = 30f, Envelope = new(0.003f, 0.45f, 0.25f, 0.4f), Gain = 1.1f },
        new Tone(Noise, 0f, 0.12f) { Envelope = new(0.002f, 0.08f, 0f, 0.04f), Filter = ToneFilter.HighPass(2500f), Gain = 0.35f, Seed = 62 },
        new Tone(Noise, 0f, 1.0f) { Start = 0.15f, Envelope = new(0.05f, 0.3f, 0.4f, 0.6f), Filter = ToneFilter.BandPass(400f, 120f, 0.2f), Gain = 0.4f, Seed = 63 },
    ]);

    // A swell rising an octave through an opening filter, crowned by a high A major arpeggio.
    private static EffectDesign PortalOpen() => new(SoundCue.PortalOpen, 1.25f, 0.6f,
    [
        new Tone(Triangle, 220f, 1.0f) { EndFrequency = 440f, Envelope = new(0.25f, 0.2f, 0.8f, 0.45f), Vibrato = new Vibrato(0.12f, 5.5f), Gain = 0.5f },
        new Tone(Saw, 330f, 1.0f) { EndFrequency = 660f, Envelope = new(0.25f, 0.2f, 0.8f, 0.45f), Filter = ToneFilter.LowPass(500f, 3500f, 0.5f), Gain = 0.3f },
        .. Arpeggio(Sine, "A5 C#6 E6 A6", 0.55f, 0.07f, 0.4f, new(0.004f, 0.3f, 0f, 0.08f), 0.25f),
    ])
    { Echo = new Echo(0.13f, 0.3f, 2) };

    // Up the C major triad to a held high C, doubled an octave down, over a bass that lands with it.
    private static EffectDesign LevelWon() => new(SoundCue.LevelWon, 1.75f, 0.7f,
    [
        .. Fanfare(Square, 1f, 0.35f, ToneFilter.LowPass(3200f)),
        .. Fanfare(Triangle, 0.5f, 0.35f, null),
        Note(Triangle, "C4", 0.39f, 1.0f, new(0.005f, 0.3f, 0.5f, 0.4f), 0.4f),
        .. Arpeggio(Sine, "C7 E7 G7", 0.5f, 0.08f, 0.3f, new(0.003f, 0.2f, 0f, 0.06f), 0.12f),
    ])
    { Echo = new Echo(0.15f, 0.2f, 1) };

    // Three steps down by semitone to a long, wavering low note: a gentle "not this time".
    private static EffectDesign LevelLost() => new(SoundCue.LevelLost, 1.95f, 0.6f,
    [
        .. Lament(Saw, 1f, 0.4f, ToneFilter.LowPass(1400f, null, 0.2f)),
        .. Lament(Triangle, 0.5f, 0.35f, null),
        Note(Sine, "C3", 0.9f, 0.95f, new(0.02f, 0.3f, 0.5f, 0.4f), 0.4f),
    ]);

    private static IEnumerable<Tone> Fanfare(Waveform waveform, float octave, float gain, ToneFilter? filter)
    {
        var envelope = new Envelope(0.004f, 0.1f, 0.6f, 0.06f);
        var notes = new[] { ("C5", 0f, 0.14f), ("E5", 0.13f, 0.14f), ("G5", 0.26f, 0.14f), ("C6", 0.39f, 1.1f) };
        foreach (var (name, start, length) in notes)
        {
            var tone = Note(waveform, name, start, length, envelope, gain) with { Filter = filter };
            if (length > 0.5f) tone = tone with { Envelope = envelope with { Release = 0.4f }, Vibrato = new Vibrato(0.2f, 5.5f, 0.25f) };
            yield return tone with { Frequency = tone.Frequency * octave };
        }
    }

    private static IEnumerable<Tone> Lament(Waveform waveform, float octave, float gain, ToneFilter? filter)
    {
        var envelope = new Envelope(0.01f, 0.1f, 0.7f, 0.08f);
        var notes = new[] { ("G4", 0f, 0.26f), ("F#4", 0.3f, 0.26f), ("F4", 0.6f, 0.26f), ("E4", 0.9f, 0.95f) };
        foreach (var (name, start, length) in notes)
        {
            var tone = Note(waveform, name, start, length, envelope, gain) with { Filter = filter };
            if (length > 0.5f)
            {
                tone = tone with
                {
                    Envelope = envelope with { Release = 0.45f }, Vibrato = new Vibrato(0.25f, 5f, 0.2f), EndFrequency = tone.Frequency * 0.97f,
                };
            }
            yield return tone with { Frequency = tone.Frequency * octave, EndFrequency = tone.EndFrequency * octave };
        }
    }

    private static IEnumerable<Tone> Arpeggio(Waveform waveform, string notes, float start, float spacing, float length, Envelope envelope, float gain, Vibrato vibrato = default) =>
        Notes.Chord(notes).Select((frequency, i) => new Tone(waveform, frequency, length)
        {
            Start = start + i * spacing, Envelope = envelope, Gain = gain, Vibrato = vibrato,
        });

    private static Tone Note(Waveform waveform, string note, float start, float length, Envelope envelope, float gain) =>
        new(waveform, Notes.Frequency(note), length) { Start = start, Envelope = envelope, Gain = gain };
}
