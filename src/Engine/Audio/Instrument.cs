namespace Roomrise.Engine.Audio;

/// <summary>
/// How a note of a loop sounds: a waveform, an envelope and the touches that make it an instrument. It turns a
/// pitch, a start and a held length into the tones that play it.
/// </summary>
public sealed record Instrument(Waveform Waveform, Envelope Envelope)
{
    public float Gain { get; init; } = 1f;
    public float PulseWidth { get; init; } = 0.5f;
    public ToneFilter? Filter { get; init; }
    public Vibrato Vibrato { get; init; }

    /// <summary>Adds a second voice this many cents sharp, at the same level: the slow beating widens a pad.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Each note starts this many times its pitch and slides down to it in <see cref="GlideTime"/> (drums).</summary>
    public float GlideFrom { get; init; } = 1f;

    public float GlideTime { get; init; }

    public uint Seed { get; init; } = 1;

    /// <summary>
    /// The tones of one note held for <paramref name="length"/> seconds; the release rings on after it.
    /// </summary>
    public IEnumerable<Tone> Play(float frequency, float start, float length, float velocity = 1f)
    {
        var tone = new Tone(Waveform, frequency * GlideFrom, length + Envelope.Release)
        {
            Start = start,
            EndFrequency = GlideFrom != 1f ? frequency : null,
            SweepTime = GlideTime,
            Envelope = Envelope,
            Gain = Gain * velocity,
            PulseWidth = PulseWidth,
            Filter = Filter,
            Vibrato = Vibrato,
            Seed = Seed,
        };
        if (DetuneCents == 0f)
        {
            yield return tone;
            yield break;
        }
        var sharp = MathF.Pow(2f, DetuneCents / 1200f);
        yield return tone with { Gain = tone.Gain * 0.5f };
        yield return tone with
        {
            Frequency = tone.Frequency * sharp,
            EndFrequency = tone.EndFrequency * sharp,
            Gain = tone.Gain * 0.5f,
            Seed = Seed + 7919,
        };
    }
}
