/*
 * Checks the raw waveforms sample by sample, before envelopes or mixing come in. Signals.Render
 * makes a fresh oscillator for each call and steps it at a fixed rate, so a result depends on the
 * arguments alone. Pitch is then measured by counting zero crossings, and level by RMS and peak.
 */
using Roomrise.Engine.Audio;

namespace Roomrise.Engine.Tests.Audio;

public sealed class OscillatorTests
{
    // The level of each shape at full swing: sine 1/√2, square 1, triangle and saw 1/√3.
    [Theory]
    [InlineData(Waveform.Sine, 0.7071)]
    [InlineData(Waveform.Square, 1.0)]
    [InlineData(Waveform.Triangle, 0.5774)]
    [InlineData(Waveform.Saw, 0.5774)]
    public void Each_shape_has_its_pitch_and_level_and_stays_in_range(Waveform waveform, double rms)
    {
        var samples = Signals.Render(waveform, 440.0, 1f);

        // Over one second each crossing counts as 1 Hz, so the range forgives two crossings either
        // way.
        Assert.InRange(Signals.Pitch(samples, 0.0, 1.0), 438.0, 442.0);
        Assert.InRange(Levels.Rms(samples), rms * 0.98, rms * 1.02);
        // The upper bound is above 1 because band-limited edges may overshoot a little.
        Assert.InRange(Levels.Peak(samples), 0.9f, 1.15f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Smooth_shapes_start_from_silence(Waveform waveform)
    {
        var samples = Signals.Render(waveform, 220.0, 0.01f);

        Assert.Equal(0f, samples[0], 3);
        Assert.True(MathF.Abs(samples[1]) < 0.05f);
    }

    [Fact]
    public void A_narrow_pulse_is_high_for_that_part_of_each_period()
    {
        var samples = Signals.Render(Waveform.Square, 441.0, 1f, pulseWidth: 0.25f);

        // A pulse width of 0.25 at 441 Hz is 25 high samples in a period of 100.
        var high = samples.Count(s => s > 0f) / (double)samples.Length;
        Assert.InRange(high, 0.24, 0.26);
    }

    [Fact]
    public void A_high_square_is_band_limited_and_does_not_overshoot_wildly()
    {
        // 7 kHz leaves about six samples a period: a naive square would be a jagged mix of partials and aliases.
        var samples = Signals.Render(Waveform.Square, 7000.0, 0.5f);

        Assert.InRange(Levels.Peak(samples), 0.9f, 1.3f);
        // A naive square holds just its two extremes; values in between show that the edges were
        // smoothed.
        Assert.Contains(samples, s => s is > -0.9f and < 0.9f);
    }

    [Fact]
    public void Noise_is_repeatable_for_a_seed_centred_and_at_the_level_of_uniform_noise()
    {
        var first = Signals.Render(Waveform.Noise, 0, 1f, seed: 5);
        var again = Signals.Render(Waveform.Noise, 0, 1f, seed: 5);
        var other = Signals.Render(Waveform.Noise, 0, 1f, seed: 6);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.InRange(first.Average(), -0.01, 0.01);
        // Uniform noise between -1 and 1 has an RMS of 1/√3, about 0.577.
        Assert.InRange(Levels.Rms(first), 0.56f, 0.60f);
    }
}
