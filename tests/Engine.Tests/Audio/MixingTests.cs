/*
 * Checks three stages of the audio path on signals synthesised in memory: the loudness meter, the
 * limiter that keeps a mix under full scale, and the mixer that plays clips on a bounded number of
 * voices. The meter takes a whole array and returns one number. The limiter rewrites its array in
 * place and the mixer writes into a span, and both carry state from one call to the next, so the
 * order of the Process, Play and Mix calls is part of what is tested. Signals renders the tones
 * and Levels measures the peaks.
 */
using Roomrise.Engine.Audio;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Audio;

public sealed class LoudnessTests
{
    [Fact]
    public void The_weighting_at_48_kHz_has_the_published_coefficients()
    {
        // Both filters are built for 48 kHz because the published figures hold at that rate;
        // another rate needs other coefficients for the same curve.
        var shelf = Loudness.Shelf(48000);
        var rumble = Loudness.Rumble(48000);

        Assert.Equal(1.53512485958697, shelf.B0, 6);
        Assert.Equal(-2.69169618940638, shelf.B1, 6);
        Assert.Equal(1.19839281085285, shelf.B2, 6);
        Assert.Equal(-1.69065929318241, shelf.A1, 6);
        Assert.Equal(0.73248077421585, shelf.A2, 6);
        Assert.Equal(-1.99004745483398, rumble.A1, 6);
        Assert.Equal(0.99007225036621, rumble.A2, 6);
    }

    /// <summary>
    /// A full-scale sine has a mean square of 0.5, and 10·log10(0.5) is -3.01. A tenth of the
    /// amplitude is 20 dB less, hence -23.01. At 1 kHz the weighting and the meter's offset cancel
    /// out, so the plain figures apply.
    /// </summary>
    [Theory]
    [InlineData(1f, -3.01)]
    [InlineData(0.1f, -23.01)]
    public void A_1_kHz_tone_reads_as_a_meter_shows_it(float amplitude, double expected)
    {
        var tone = Signals.Sine(1000, 2f).Select(s => s * amplitude).ToArray();

        Assert.Equal(expected, Loudness.Integrated(tone, Signals.Rate), 1);
    }

    [Fact]
    public void Silence_around_a_sound_does_not_lower_its_loudness_but_a_quieter_sound_does()
    {
        var tone = Signals.Sine(1000, 1f).Select(s => s * 0.3f).ToArray();
        var padded = new float[Signals.Rate * 4];
        // The tone fills the second of the four seconds, with one second of silence before it and
        // two after.
        tone.CopyTo(padded, Signals.Rate);
        var half = tone.Select(s => s * 0.5f).ToArray();

        // Three seconds of silence would take 6 dB off a plain average; the gates leave out all but the blocks that
        // straddle the sound's edges.
        var alone = Loudness.Integrated(tone, Signals.Rate);
        Assert.InRange(Loudness.Integrated(padded, Signals.Rate), alone - 1.5, alone + 0.01);
        // Halving the amplitude is 20·log10(0.5), or -6.02 dB, and the gates must not hide that:
        // the quieter tone is measured by itself, not against a louder one.
        Assert.Equal(Loudness.Integrated(tone, Signals.Rate) - 6.02, Loudness.Integrated(half, Signals.Rate), 1);
    }

    [Fact]
    public void Rumble_counts_for_less_than_the_upper_mids()
    {
        // Both tones have the same amplitude, so a plain average would rate them equal; the 3 dB
        // between them can come from the weighting alone.
        var low = Signals.Sine(40, 1f);
        var mid = Signals.Sine(3000, 1f);

        Assert.True(Loudness.Integrated(mid, Signals.Rate) > Loudness.Integrated(low, Signals.Rate) + 3);
    }
}

public sealed class SoftLimiterTests
{
    [Fact]
    public void A_signal_under_the_knee_passes_untouched()
    {
        var limiter = new SoftLimiter(Signals.Rate);
        var quiet = Signals.Sine(440, 0.5f).Select(s => s * 0.5f).ToArray();
        // Process works in place, so the input is kept aside. The comparison has no tolerance:
        // under the knee the gain has to be exactly 1, as even a tiny deviation would alter the
        // samples.
        var copy = (float[])quiet.Clone();

        limiter.Process(copy);

        Assert.Equal(quiet, copy);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(4f)]
    [InlineData(40f)]
    public void No_stack_however_loud_reaches_the_ceiling(float amplitude)
    {
        var limiter = new SoftLimiter(Signals.Rate);
        // Noise jumps from sample to sample, so a limiter that reacted a little late would let a
        // peak through. At 40 times the amplitude the gain has to fall to about a fortieth.
        var loud = Signals.Render(Waveform.Noise, 0, 0.5f).Select(s => s * amplitude).ToArray();

        limiter.Process(loud);

        Assert.True(Levels.Peak(loud) <= limiter.Ceiling, $"peak {Levels.Peak(loud)}");
        Assert.True(limiter.Ceiling < 1f);
        Assert.True(Levels.Peak(loud) > limiter.Knee, "the limiter should bend the level, not silence it");
    }

    [Fact]
    public void The_gain_comes_back_after_a_loud_moment()
    {
        var limiter = new SoftLimiter(Signals.Rate);
        // With peaks near 3 and a ceiling below 1, the gain has to drop to about a third, which is
        // why it is expected under 0.5 below.
        var burst = Signals.Sine(200, 0.1f).Select(s => s * 3f).ToArray();
        var after = Signals.Sine(200, 1f).Select(s => s * 0.3f).ToArray();

        limiter.Process(burst);
        // Read before the next call, because Gain follows the latest Process.
        var heldBack = limiter.Gain;
        limiter.Process(after);

        Assert.True(heldBack < 0.5f);
        // Exact on purpose: the gain must arrive at 1 within the second, not merely creep towards
        // it, or quiet sound would stay slightly altered.
        Assert.Equal(1f, limiter.Gain);
    }
}

public sealed class EffectMixerTests
{
    /// <summary>
    /// A constant level reached over 44 samples, about 1 ms. The ramp keeps the clip's own start
    /// from being a jump: at 0.4 it climbs about 0.009 a sample. The flat part lets a test read the
    /// number of sounding voices off the level.
    /// </summary>
    private static MixerClip Steady(float level, float seconds, int voices) =>
        new(Enumerable.Range(0, (int)(seconds * Signals.Rate)).Select(i => level * Math.Min(1f, i / 44f)).ToArray(), voices);

    [Fact]
    public void A_voice_taken_for_a_new_start_fades_out_instead_of_stopping_dead()
    {
        var mixer = new EffectMixer(Signals.Rate, [Steady(0.4f, 1f, 1)]);
        var output = new float[Signals.Rate / 10];

        mixer.Play(0);
        mixer.Mix(output.AsSpan(0, output.Length / 2));
        mixer.Play(0);
        mixer.Mix(output.AsSpan(output.Length / 2));

        var steal = output.Length / 2;
        // The window opens 10 samples before the second start and runs about 9 ms, across the
        // whole handover. A voice cut dead would show a step of nearly 0.4.
        var largestStep = Enumerable.Range(steal - 10, 400).Max(i => MathF.Abs(output[i + 1] - output[i]));
        Assert.True(largestStep < 0.03f, $"a jump of {largestStep} where the voice was taken");
        // By the end the old voice has faded out, leaving the new one at its full 0.4; were both
        // still sounding, this would read 0.8.
        Assert.Equal(0.4f, output[^1], 3);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void A_sound_rings_on_as_many_voices_as_it_may_and_no_more()
    {
        var mixer = new EffectMixer(Signals.Rate, [Steady(0.1f, 1f, 3)]);
        var output = new float[Signals.Rate / 10];

        // Five starts 0.1 s apart on a clip of 1 s: without a limit all five would still sound and
        // add up to 0.5. Three voices at 0.1 give the 0.3 expected.
        for (var i = 0; i < 5; i++)
        {
            mixer.Play(0);
            Array.Clear(output);
            mixer.Mix(output);
        }

        Assert.Equal(3, mixer.ActiveVoices);
        Assert.Equal(0.3f, output[^1], 3);
    }

    [Fact]
    public void A_voice_ends_with_its_clip_and_the_gain_scales_every_voice()
    {
        var mixer = new EffectMixer(Signals.Rate, [Steady(0.5f, 0.05f, 2)]) { Gain = 0.5f };
        var output = new float[Signals.Rate / 10];

        mixer.Play(0);
        mixer.Mix(output);

        // The clip covers the first half of the output. This sample lies in the middle of the
        // clip, where 0.5 times the gain of 0.5 is 0.25.
        Assert.Equal(0.25f, output[Signals.Rate / 40], 3);
        Assert.Equal(0f, output[^1]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Mixing_allocates_nothing_once_warm()
    {
        var mixer = new EffectMixer(Signals.Rate, [Steady(0.5f, 0.5f, 2), Steady(0.2f, 0.2f, 1)]);
        var output = new float[512];
        // One round beforehand takes the one-time costs out of the measurement.
        mixer.Play(0);
        mixer.Mix(output);

        Assert.Equal(0, WarmAllocations.Of(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Each clip starts again every 1024 samples, long before it ends, so the measured
                // loop also goes through the taking over of voices.
                mixer.Play(i % 2);
                mixer.Mix(output);
            }
        }));
    }
}
