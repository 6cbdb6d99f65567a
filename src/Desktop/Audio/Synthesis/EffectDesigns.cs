using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;
using static Roomrise.Engine.Audio.Waveform;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>
/// The game's sound effects. Each is levelled by loudness for its role (see <see cref="EffectRoles"/>). Combat
/// sounds carry their weight in the upper mids (a crack, a smack) as well as in a low thump, so that laptop speakers,
/// which lose everything under about 200 Hz, still carry them. The five good-news sounds are told apart by more than
/// pitch: the heal breathes in slowly, the purchase rings one struck bell after two ticks, the chest creaks and
/// spills an uneven sparkle, the portal rushes up like wind, and the won level plays a fanfare in rhythm.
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

    // A smack of band-passed noise and a wooden knock in the upper mids, over a short falling thump.
    private static EffectDesign MeleeHit() => new(SoundCue.MeleeHit, EffectRole.Combat, 0.25f,
    [
        new Tone(Noise, 0f, 0.12f) { Envelope = new(0.002f, 0.07f, 0f, 0.04f), Filter = ToneFilter.BandPass(2400f, 900f, 0.35f), Gain = 1.6f, Seed = 11 },
        new Tone(Noise, 0f, 0.05f) { Envelope = new(0.001f, 0.025f, 0f, 0.02f), Filter = ToneFilter.BandPass(1300f, null, 0.5f), Gain = 1.1f, Seed = 12 },
        new Tone(Sine, 190f, 0.2f) { EndFrequency = 60f, SweepTime = 0.1f, Envelope = new(0.002f, 0.12f, 0f, 0.05f), Gain = 0.6f },
        new Tone(Triangle, 900f, 0.06f) { EndFrequency = 420f, Envelope = new(0.002f, 0.035f, 0f, 0.02f), Gain = 0.55f },
    ]);

    // A falling square softened by a closing filter, a noise crack and a little body underneath.
    private static EffectDesign Shot() => new(SoundCue.Shot, EffectRole.Combat, 0.3f,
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

    // A short, dull tick.
    private static EffectDesign BulletImpact() => new(SoundCue.BulletImpact, EffectRole.Combat, 0.16f,
    [
        new Tone(Noise, 0f, 0.09f) { Envelope = new(0.002f, 0.05f, 0f, 0.03f), Filter = ToneFilter.BandPass(2600f, 1200f, 0.45f), Gain = 0.8f, Seed = 31 },
        new Tone(Sine, 340f, 0.12f) { EndFrequency = 110f, Envelope = new(0.002f, 0.07f, 0f, 0.04f), Gain = 0.6f },
        new Tone(Triangle, 1800f, 0.03f) { EndFrequency = 900f, Envelope = new(0.002f, 0.02f, 0f, 0.01f), Gain = 0.2f },
    ]);

    // The two-note chime everyone knows from coins: a fourth up, the second note ringing.
    private static EffectDesign CoinPickup() => new(SoundCue.CoinPickup, EffectRole.PickUp, 0.42f,
    [
        Note(Triangle, "B5", 0f, 0.09f, new(0.002f, 0.06f, 0.5f, 0.03f), 0.6f),
        Note(Triangle, "E6", 0.07f, 0.34f, new(0.002f, 0.28f, 0f, 0.06f), 0.7f),
        Note(Sine, "E7", 0.07f, 0.25f, new(0.002f, 0.2f, 0f, 0.05f), 0.15f),
    ]);

    // Two slow breaths, the second a fifth above the first: detuned sines that swell and glide, with air around
    // them. No attack to speak of and no notes to count: the one soft sound among the good news.
    private static EffectDesign Heal() => new(SoundCue.Heal, EffectRole.PickUp, 0.85f,
    [
        .. Breath(Notes.Frequency("C5"), Notes.Frequency("E5"), 0f, 81),
        .. Breath(Notes.Frequency("G5"), Notes.Frequency("C6"), 0.38f, 82),
    ]);

    // A tiny upward blip, repeated while money flows into a buy zone.
    private static EffectDesign PaymentStep() => new(SoundCue.PaymentStep, EffectRole.PickUp, 0.07f,
    [
        new Tone(Sine, 1250f, 0.06f) { EndFrequency = 1500f, Envelope = new(0.002f, 0.04f, 0f, 0.02f) },
        new Tone(Triangle, 625f, 0.05f) { Envelope = new(0.002f, 0.03f, 0f, 0.02f), Gain = 0.3f },
    ]);

    // The till: two ticks, then one struck bell whose partials (inharmonic, as a real bell's are) ring and die away.
    private static EffectDesign Purchase() => new(SoundCue.Purchase, EffectRole.Reward, 0.9f,
    [
        new Tone(Noise, 0f, 0.035f) { Envelope = new(0.002f, 0.02f, 0f, 0.012f), Filter = ToneFilter.HighPass(4000f), Gain = 0.6f, Seed = 41 },
        new Tone(Noise, 0f, 0.035f) { Start = 0.07f, Envelope = new(0.002f, 0.02f, 0f, 0.012f), Filter = ToneFilter.HighPass(4000f), Gain = 0.6f, Seed = 42 },
        .. Bell(Notes.Frequency("G5"), 0.15f, 0.7f, 0.5f),
    ]);

    // A creaking lid, the thunk of it falling open, then an uneven spill of little glints from what lies inside.
    private static EffectDesign ChestOpen() => new(SoundCue.ChestOpen, EffectRole.Reward, 0.95f,
    [
        new Tone(Saw, 92f, 0.32f)
        {
            EndFrequency = 128f, Envelope = new(0.03f, 0.1f, 0.7f, 0.1f), Filter = ToneFilter.LowPass(900f, 1400f, 0.55f),
            Vibrato = new Vibrato(0.8f, 17f), Gain = 0.45f,
        },
        new Tone(Sine, 160f, 0.14f) { Start = 0.3f, EndFrequency = 70f, Envelope = new(0.002f, 0.09f, 0f, 0.04f), Gain = 0.7f },
        new Tone(Noise, 0f, 0.05f) { Start = 0.3f, Envelope = new(0.002f, 0.03f, 0f, 0.02f), Filter = ToneFilter.LowPass(1200f), Gain = 0.3f, Seed = 51 },
        .. Glints([("E7", 0.36f), ("B6", 0.41f), ("G#7", 0.43f), ("E7", 0.52f), ("B7", 0.55f), ("G#6", 0.66f)], 0.2f),
    ]);

    // Noise behind a closing filter over a deep falling boom, a crack at the front, a crunch of debris in the mids
    // and a rumble that lingers.
    private static EffectDesign BombBlast() => new(SoundCue.BombBlast, EffectRole.Combat, 1.4f,
    [
        new Tone(Noise, 0f, 1.3f) { Envelope = new(0.003f, 0.35f, 0.3f, 0.8f), Filter = ToneFilter.LowPass(6000f, 300f), Gain = 1.1f, Seed = 61 },
        new Tone(Sine, 95f, 0.9f) { EndFrequency = 30f, Envelope = new(0.003f, 0.4f, 0.2f, 0.35f), Gain = 0.7f },
        new Tone(Noise, 0f, 0.15f) { Envelope = new(0.002f, 0.1f, 0f, 0.05f), Filter = ToneFilter.HighPass(2000f), Gain = 0.8f, Seed = 62 },
        new Tone(Noise, 0f, 0.6f) { Envelope = new(0.003f, 0.25f, 0.2f, 0.3f), Filter = ToneFilter.BandPass(1800f, 700f, 0.3f), Gain = 1.2f, Seed = 64 },
        new Tone(Noise, 0f, 1.0f) { Start = 0.15f, Envelope = new(0.05f, 0.3f, 0.4f, 0.6f), Filter = ToneFilter.BandPass(400f, 120f, 0.2f), Gain = 0.4f, Seed = 63 },
    ]);

    // A rush of air that grows and rises through an opening band until the way is open, under an A major chord that
    // brightens with it, and stops short: the only sound that builds to its loudest at the end.
    private static EffectDesign PortalOpen() => new(SoundCue.PortalOpen, EffectRole.Reward, 1.25f,
    [
        new Tone(Noise, 0f, 1.15f) { Envelope = new(0.9f, 0.05f, 0.9f, 0.2f), Filter = ToneFilter.BandPass(250f, 5000f, 0.6f), Gain = 0.9f, Seed = 91 },
        new Tone(Saw, Notes.Frequency("A3"), 1.15f) { Envelope = new(0.9f, 0.05f, 0.9f, 0.2f), Filter = ToneFilter.LowPass(300f, 3500f, 0.4f), Gain = 0.25f },
        new Tone(Saw, Notes.Frequency("E4"), 1.15f) { Envelope = new(0.9f, 0.05f, 0.9f, 0.2f), Filter = ToneFilter.LowPass(300f, 3500f, 0.4f), Gain = 0.2f },
        new Tone(Triangle, Notes.Frequency("C#5"), 1.15f) { Envelope = new(0.9f, 0.05f, 0.9f, 0.2f), Vibrato = new Vibrato(0.12f, 5.5f), Gain = 0.2f },
    ]);

    // Up the C major triad to a held high C, doubled an octave down, over a bass that lands with it.
    private static EffectDesign LevelWon() => new(SoundCue.LevelWon, EffectRole.Reward, 1.75f,
    [
        .. Fanfare(Square, 1f, 0.35f, ToneFilter.LowPass(3200f)),
        .. Fanfare(Triangle, 0.5f, 0.35f, null),
        Note(Triangle, "C4", 0.39f, 1.0f, new(0.005f, 0.3f, 0.5f, 0.4f), 0.4f),
        .. Arpeggio(Sine, "C7 E7 G7", 0.5f, 0.08f, 0.3f, new(0.003f, 0.2f, 0f, 0.06f), 0.12f),
    ])
    { Echo = new Echo(0.15f, 0.2f, 1) };

    // Three steps down by semitone to a long, wavering low note: a gentle "not this time".
    private static EffectDesign LevelLost() => new(SoundCue.LevelLost, EffectRole.Reward, 1.95f,
    [
        .. Lament(Saw, 1f, 0.4f, ToneFilter.LowPass(1400f, null, 0.2f)),
        .. Lament(Triangle, 0.5f, 0.35f, null),
        Note(Sine, "C3", 0.9f, 0.95f, new(0.02f, 0.3f, 0.5f, 0.4f), 0.4f),
    ]);

    private static IEnumerable<Tone> Bell(float fundamental, float start, float length, float gain)
    {
        // Partials of a small bell, relative to its hum; the higher ones die away sooner.
        (float Ratio, float Gain, float Decay)[] partials = [(1f, 1f, 1f), (2.76f, 0.5f, 0.6f), (5.4f, 0.3f, 0.35f), (8.93f, 0.15f, 0.2f)];
        foreach (var (ratio, partialGain, decay) in partials)
        {
            yield return new Tone(Sine, fundamental * ratio, length * decay)
            {
                Start = start,
                Envelope = new(0.001f, length * decay * 0.6f, 0f, length * decay * 0.35f),
                Gain = gain * partialGain,
            };
        }
    }

    private static IEnumerable<Tone> Breath(float from, float to, float start, uint seed)
    {
        var swell = new Envelope(0.18f, 0.12f, 0.4f, 0.15f);
        yield return new Tone(Sine, from, 0.45f) { Start = start, EndFrequency = to, SweepTime = 0.3f, Envelope = swell, Gain = 0.5f };
        yield return new Tone(Sine, from * 1.006f, 0.45f) { Start = start, EndFrequency = to * 1.006f, SweepTime = 0.3f, Envelope = swell, Gain = 0.4f };
        yield return new Tone(Noise, 0f, 0.45f) { Start = start, Envelope = swell, Filter = ToneFilter.BandPass(1500f, 3500f, 0.2f), Gain = 0.25f, Seed = seed };
    }

    private static IEnumerable<Tone> Glints(IEnumerable<(string Note, float Start)> glints, float gain) =>
        glints.Select(g => Note(Sine, g.Note, g.Start, 0.12f, new(0.001f, 0.07f, 0f, 0.04f), gain));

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
                    Envelope = envelope with { Release = 0.45f },
                    Vibrato = new Vibrato(0.25f, 5f, 0.2f),
                    EndFrequency = tone.Frequency * 0.97f,
                };
            }
            yield return tone with { Frequency = tone.Frequency * octave, EndFrequency = tone.EndFrequency * octave };
        }
    }

    private static IEnumerable<Tone> Arpeggio(Waveform waveform, string notes, float start, float spacing, float length, Envelope envelope, float gain, Vibrato vibrato = default) =>
        Notes.Chord(notes).Select((frequency, i) => new Tone(waveform, frequency, length)
        {
            Start = start + i * spacing,
            Envelope = envelope,
            Gain = gain,
            Vibrato = vibrato,
        });

    private static Tone Note(Waveform waveform, string note, float start, float length, Envelope envelope, float gain) =>
        new(waveform, Notes.Frequency(note), length) { Start = start, Envelope = envelope, Gain = gain };
}
