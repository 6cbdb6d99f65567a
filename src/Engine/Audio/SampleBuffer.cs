using System.Runtime.CompilerServices;

namespace Roomrise.Engine.Audio;

/// <summary>
/// Mono samples in floating point, where tones are mixed before the sound is brought to its level and turned into
/// 16-bit PCM. A looping buffer wraps whatever runs past its end around to its start, so that a loop played over
/// and over continues where it began.
/// </summary>
public sealed class SampleBuffer
{
    public SampleBuffer(int sampleRate, int length, bool looping = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(length, 0);
        SampleRate = sampleRate;
        Samples = new float[length];
        Looping = looping;
    }

    public static SampleBuffer ForDuration(int sampleRate, float seconds, bool looping = false) =>
        new(sampleRate, (int)MathF.Round(seconds * sampleRate), looping);

    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Looping { get; }
    public int Length => Samples.Length;
    public float Duration => Length / (float)SampleRate;

    public float Peak => Levels.Peak(Samples);
    public float Rms => Levels.Rms(Samples);

    /// <summary>Mixes a tone in. Outside a loop, whatever would sound after the end is cut.</summary>
    // PERF: sounds are made once, at start-up, while this loop is still cold: it is compiled optimized at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SampleBuffer Add(Tone tone)
    {
        var count = (int)MathF.Round(tone.Duration * SampleRate);
        var start = (int)MathF.Round(tone.Start * SampleRate);
        var oscillator = new Oscillator(tone.Waveform, SampleRate, tone.PulseWidth, tone.Seed);
        var filter = tone.Filter is { } shape ? new StateVariableFilter(shape.Mode, SampleRate, shape.Resonance) : null;
        var cutoff = 0f;
        // PERF: the sweep is followed by one multiplication a sample instead of a power (the same curve as
        // Tone.FrequencyAt); the vibrato, rarer, is computed as it is.
        double frequency = tone.Frequency;
        var sweepSamples = 0;
        var sweepStep = 1.0;
        if (tone.EndFrequency is { } end && end > 0f && tone.Frequency > 0f)
        {
            sweepSamples = Math.Max(1, (int)MathF.Round((tone.SweepTime > 0f ? tone.SweepTime : tone.Duration) * SampleRate));
            sweepStep = Math.Pow(end / tone.Frequency, 1.0 / sweepSamples);
        }
        var hasVibrato = tone.Vibrato.Depth != 0f;
        var envelope = tone.Envelope.Over(tone.Duration);
        var secondsPerSample = 1f / SampleRate;
        for (var i = 0; i < count; i++)
        {
            var index = start + i;
            if (index >= Length)
            {
                if (!Looping) break;
                index %= Length;
            }
            var time = i * secondsPerSample;
            var sample = oscillator.Next(hasVibrato ? frequency * tone.Vibrato.RatioAt(time) : frequency);
            if (i < sweepSamples) frequency *= sweepStep;
            if (filter is not null)
            {
                // PERF: a sweeping cutoff is followed every 16 samples (a third of a millisecond), which the ear
                // cannot tell apart from every sample, and the filter's coefficients are recomputed only then.
                if ((i & 15) == 0) cutoff = tone.CutoffAt(time);
                sample = filter.Process(sample, cutoff);
            }
            Samples[index] += sample * tone.Gain * envelope.Gain(time);
        }
        return this;
    }

    public SampleBuffer AddAll(IEnumerable<Tone> tones)
    {
        foreach (var tone in tones) Add(tone);
        return this;
    }

    /// <summary>Adds <paramref name="repeats"/> delayed copies of what is there, each <paramref name="feedback"/> times the one before.</summary>
    public SampleBuffer AddEcho(float delay, float feedback, int repeats)
    {
        var dry = (float[])Samples.Clone();
        var offset = (int)MathF.Round(delay * SampleRate);
        if (offset <= 0) return this;
        var gain = 1f;
        for (var r = 1; r <= repeats; r++)
        {
            gain *= feedback;
            var shift = offset * r;
            for (var i = 0; i < dry.Length; i++)
            {
                var index = i + shift;
                if (index >= Length)
                {
                    if (!Looping) break;
                    index %= Length;
                }
                Samples[index] += dry[i] * gain;
            }
        }
        return this;
    }

    public SampleBuffer Scale(float gain)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= gain;
        return this;
    }

    /// <summary>Scales the whole buffer so that its loudest sample reaches <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public SampleBuffer NormalizePeak(float peak)
    {
        var current = Peak;
        return current > 0f ? Scale(peak / current) : this;
    }

    /// <summary>Ramps the first and last moments from and to silence, so that nothing clicks where the sound starts or stops.</summary>
    public SampleBuffer FadeEdges(float fadeIn, float fadeOut)
    {
        var inCount = Math.Min((int)MathF.Round(fadeIn * SampleRate), Length);
        for (var i = 0; i < inCount; i++) Samples[i] *= i / (float)inCount;
        var outCount = Math.Min((int)MathF.Round(fadeOut * SampleRate), Length);
        for (var i = 0; i < outCount; i++) Samples[Length - 1 - i] *= i / (float)outCount;
        return this;
    }

    /// <summary>16-bit PCM; anything beyond full scale is held at full scale (designs keep below it).</summary>
    public PcmClip ToPcm16()
    {
        var pcm = new short[Length];
        for (var i = 0; i < Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(Samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return new PcmClip(pcm, SampleRate, Looping);
    }
}
