namespace Roomrise.Engine.Audio;

/// <summary>
/// One synthesized note: an oscillator whose pitch may sweep and wobble, shaped by an envelope and an optional
/// filter, placed <see cref="Start"/> seconds into a sound. Sounds are built by layering tones.
/// </summary>
public sealed record Tone(Waveform Waveform, float Frequency, float Duration)
{
    /// <summary>Seconds from the start of the sound to the start of this tone.</summary>
    public float Start { get; init; }

    /// <summary>The frequency the pitch sweeps to (exponentially, as the ear hears pitch); null keeps it steady.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Seconds the sweep takes; 0 sweeps over the whole tone.</summary>
    public float SweepTime { get; init; }

    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>Linear gain of this layer before the sound is brought to its level.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>For the square wave: the part of each period spent high.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    public Vibrato Vibrato { get; init; }

    public ToneFilter? Filter { get; init; }

    /// <summary>The noise sequence; two layers of noise with different seeds do not cancel or double each other.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>The pitch at <paramref name="time"/> seconds into the tone, sweep and vibrato included.</summary>
    public double FrequencyAt(float time)
    {
        double frequency = Frequency;
        if (EndFrequency is { } end && end > 0f && Frequency > 0f)
        {
            var sweep = SweepTime > 0f ? SweepTime : Duration;
            var x = Math.Clamp(time / sweep, 0f, 1f);
            frequency = Frequency * Math.Pow(end / Frequency, x);
        }
        return frequency * Vibrato.RatioAt(time);
    }

    /// <summary>The filter's cutoff at <paramref name="time"/> seconds into the tone.</summary>
    public float CutoffAt(float time)
    {
        if (Filter is not { } filter) return 0f;
        if (filter.EndCutoff is not { } end || Duration <= 0f) return filter.Cutoff;
        var x = Math.Clamp(time / Duration, 0f, 1f);
        return filter.Cutoff * MathF.Pow(end / filter.Cutoff, x);
    }
}

/// <summary>A periodic wobble of pitch, <see cref="Depth"/> semitones either way, faded in after <see cref="Delay"/>.</summary>
public readonly record struct Vibrato(float Depth, float Rate, float Delay = 0f)
{
    public double RatioAt(float time)
    {
        if (Depth == 0f || Rate <= 0f || time <= Delay) return 1.0;
        // Eased in over a tenth of a second so that a delayed vibrato does not jerk the pitch when it starts.
        var ease = Math.Min((time - Delay) / 0.1, 1.0);
        var semitones = Depth * ease * Math.Sin(2 * Math.PI * Rate * (time - Delay));
        return Math.Pow(2, semitones / 12);
    }
}

/// <summary>A filter on a tone, its cutoff sweeping from <see cref="Cutoff"/> to <see cref="EndCutoff"/> over the tone.</summary>
public readonly record struct ToneFilter(FilterMode Mode, float Cutoff, float? EndCutoff = null, float Resonance = 0f)
{
    public static ToneFilter LowPass(float cutoff, float? endCutoff = null, float resonance = 0f) => new(FilterMode.LowPass, cutoff, endCutoff, resonance);
    public static ToneFilter HighPass(float cutoff, float? endCutoff = null, float resonance = 0f) => new(FilterMode.HighPass, cutoff, endCutoff, resonance);
    public static ToneFilter BandPass(float cutoff, float? endCutoff = null, float resonance = 0f) => new(FilterMode.BandPass, cutoff, endCutoff, resonance);
}
