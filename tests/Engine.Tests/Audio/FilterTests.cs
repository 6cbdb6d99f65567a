/*
 * Measures the state variable filter by comparing the RMS level of its output with that of its
 * input over the same stretch of time. Pure sines show what each mode passes or stops and how
 * resonance lifts the cutoff, while noise with a jumping cutoff checks stability. A filter carries
 * state from sample to sample, so samples go through in order and each measurement starts with a
 * new filter.
 */
using Roomrise.Engine.Audio;

namespace Roomrise.Engine.Tests.Audio;

public sealed class FilterTests
{
    [Theory]
    [InlineData(FilterMode.LowPass, 1000f, 100.0, 0.95, 1.05)]
    [InlineData(FilterMode.LowPass, 1000f, 10000.0, 0.0, 0.02)]
    [InlineData(FilterMode.HighPass, 1000f, 100.0, 0.0, 0.02)]
    [InlineData(FilterMode.HighPass, 1000f, 10000.0, 0.95, 1.05)]
    [InlineData(FilterMode.BandPass, 1000f, 1000.0, 0.95, 1.05)]
    [InlineData(FilterMode.BandPass, 1000f, 100.0, 0.0, 0.2)]
    [InlineData(FilterMode.BandPass, 1000f, 10000.0, 0.0, 0.2)]
    public void A_filter_passes_and_stops_what_its_mode_says(FilterMode mode, float cutoff, double frequency, double lowest, double highest)
    {
        var input = Signals.Sine(frequency, 0.5f);
        var filter = new StateVariableFilter(mode, Signals.Rate);
        var output = input.Select(s => filter.Process(s, cutoff)).ToArray();

        // The first tenth of a second lets the filter settle.
        var gain = Levels.Rms(output.AsSpan(Signals.Rate / 10)) / Levels.Rms(input.AsSpan(Signals.Rate / 10));
        Assert.InRange(gain, lowest, highest);
    }

    [Fact]
    public void Resonance_raises_a_peak_at_the_cutoff()
    {
        static float GainAtCutoff(float resonance)
        {
            var filter = new StateVariableFilter(FilterMode.LowPass, Signals.Rate, resonance);
            var input = Signals.Sine(1000.0, 0.3f);
            var output = input.Select(s => filter.Process(s, 1000f)).ToArray();
            return Levels.Rms(output.AsSpan(Signals.Rate / 10)) / Levels.Rms(input.AsSpan(Signals.Rate / 10));
        }

        // Without resonance a low pass lets about 0.707 of the level through at its cutoff, the
        // usual 3 dB drop.
        Assert.InRange(GainAtCutoff(0f), 0.65f, 0.75f);
        Assert.True(GainAtCutoff(0.8f) > 2f);
    }

    [Fact]
    public void A_cutoff_swept_to_the_top_and_bottom_of_the_range_stays_finite()
    {
        var filter = new StateVariableFilter(FilterMode.LowPass, Signals.Rate, resonance: 1f);
        var noise = Signals.Render(Waveform.Noise, 0, 1f);
        // The cutoff jumps between 0 and 40000 Hz on alternate samples; the upper value lies
        // beyond half the sample rate.
        var output = noise.Select((s, i) => filter.Process(s, i % 2 == 0 ? 0f : 40000f)).ToArray();

        Assert.All(output, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 20f));
    }
}
