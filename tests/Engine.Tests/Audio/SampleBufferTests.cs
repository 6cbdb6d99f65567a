/*
 * Checks the buffer that sounds are composed in: tones are added at a time offset, then echo,
 * fades and levelling work over the samples, and ToPcm16 turns the result into a clip. The
 * operations change the buffer in place and several return it for chaining, so their order shapes
 * the result. The second constructor argument is a length in samples, not seconds; with
 * Signals.Rate it comes to one second.
 */
using Roomrise.Engine.Audio;

namespace Roomrise.Engine.Tests.Audio;

public sealed class SampleBufferTests
{
    /// <summary>
    /// Close to a plain on and off: full level, with 2 ms at either end, so that measured peaks and
    /// pitches are those of the tone itself.
    /// </summary>
    private static readonly Envelope Held = new(0.002f, 0f, 1f, 0.002f);

    [Fact]
    public void A_tone_sounds_from_its_start_for_its_duration_only()
    {
        var buffer = new SampleBuffer(Signals.Rate, Signals.Rate);
        buffer.Add(new Tone(Waveform.Sine, 440f, 0.25f) { Start = 0.5f, Envelope = Held, Gain = 0.5f });

        var samples = buffer.Samples;
        Assert.All(samples[..(Signals.Rate / 2)], s => Assert.Equal(0f, s));
        Assert.All(samples[(Signals.Rate * 3 / 4)..], s => Assert.Equal(0f, s));
        Assert.InRange(Levels.Peak(samples), 0.49f, 0.5f);
        // In a window of 0.15 s one crossing more or less moves the result by 6.7 Hz, hence the 7
        // Hz allowed either way.
        Assert.InRange(Signals.Pitch(samples, 0.55, 0.7), 433.0, 447.0);
    }

    [Fact]
    public void A_sweep_moves_the_pitch_exponentially_from_start_to_end()
    {
        var buffer = new SampleBuffer(Signals.Rate, Signals.Rate);
        buffer.Add(new Tone(Waveform.Sine, 200f, 1f) { EndFrequency = 800f, Envelope = Held });

        // Halfway through an exponential sweep from 200 to 800 Hz is 400 Hz, not the 500 of a straight line.
        Assert.InRange(Signals.Pitch(buffer.Samples, 0.45, 0.55), 385.0, 415.0);
        // The sweep passes 200·4^0.945, about 741 Hz, in the middle of this window.
        Assert.InRange(Signals.Pitch(buffer.Samples, 0.9, 0.99), 730.0, 800.0);
    }

    [Fact]
    public void A_sweep_shorter_than_its_tone_then_holds_the_end_pitch()
    {
        var buffer = new SampleBuffer(Signals.Rate, Signals.Rate);
        buffer.Add(new Tone(Waveform.Sine, 1000f, 1f) { EndFrequency = 250f, SweepTime = 0.2f, Envelope = Held });

        // The measurement starts well after the sweep's 0.2 s; a sweep stretched over the whole
        // tone would still be falling here.
        Assert.InRange(Signals.Pitch(buffer.Samples, 0.4, 0.9), 245.0, 255.0);
    }

    [Fact]
    public void Vibrato_wobbles_the_pitch_around_the_note()
    {
        // The first number is the depth in semitones: one semitone around 440 Hz reaches from
        // 415.3 to 466.2 Hz.
        var tone = new Tone(Waveform.Sine, 440f, 1f) { Vibrato = new Vibrato(1f, 5f) };

        var highest = Enumerable.Range(0, 1000).Max(i => tone.FrequencyAt(i / 1000f));
        var lowest = Enumerable.Range(0, 1000).Min(i => tone.FrequencyAt(i / 1000f));
        Assert.Equal(440.0 * Math.Pow(2, 1 / 12.0), highest, 0);
        Assert.Equal(440.0 / Math.Pow(2, 1 / 12.0), lowest, 0);
    }

    [Fact]
    public void Past_the_end_a_loop_wraps_to_its_start_and_a_clip_cuts()
    {
        // Runs from 0.9 s to 1.2 s in a buffer of 1 s, so the last 0.2 s either wraps to the start
        // or is cut off.
        var tone = new Tone(Waveform.Sine, 440f, 0.3f) { Start = 0.9f, Envelope = Held };
        var loop = new SampleBuffer(Signals.Rate, Signals.Rate, looping: true).Add(tone);
        var clip = new SampleBuffer(Signals.Rate, Signals.Rate).Add(tone);

        var firstTenth = Signals.Rate / 10;
        Assert.True(Levels.Peak(loop.Samples.AsSpan(0, firstTenth)) > 0.9f);
        // Between the wrapped end at 0.2 s and the start at 0.9 s the loop stays silent; the few
        // samples left out at the borders allow for rounding.
        Assert.All(loop.Samples[(firstTenth * 2 + 10)..(firstTenth * 9 - 1)], s => Assert.Equal(0f, s));
        Assert.All(clip.Samples[..(firstTenth * 9 - 1)], s => Assert.Equal(0f, s));
        // The wrapped part carries on the same wave: no jump where the loop starts over.
        Assert.True(MathF.Abs(loop.Samples[0] - loop.Samples[^1]) < 0.07f);
    }

    [Fact]
    public void An_echo_repeats_the_sound_later_and_softer()
    {
        var buffer = new SampleBuffer(Signals.Rate, Signals.Rate);
        // A single impulse makes each repeat visible as one sample: 0.1 s is 4410 samples, and
        // each repeat halves the one before.
        buffer.Samples[100] = 1f;

        buffer.AddEcho(0.1f, 0.5f, 2);

        Assert.Equal(1f, buffer.Samples[100]);
        Assert.Equal(0.5f, buffer.Samples[100 + 4410]);
        Assert.Equal(0.25f, buffer.Samples[100 + 8820]);
        // 1 + 0.5 + 0.25: the sum shows that there is no third repeat and nothing elsewhere.
        Assert.Equal(1.75f, buffer.Samples.Sum(), 4);
    }

    [Fact]
    public void Levelling_and_fading_give_the_peak_asked_for_and_silent_edges()
    {
        var buffer = new SampleBuffer(Signals.Rate, Signals.Rate / 2);
        buffer.Add(new Tone(Waveform.Square, 300f, 0.5f) { Envelope = new(0f, 0f, 1f, 0f), Gain = 3f });

        // Levelling comes last, so the peak asked for is that of the faded sound; fading
        // afterwards could lower it again.
        buffer.FadeEdges(0.005f, 0.005f).NormalizePeak(0.6f);

        Assert.Equal(0.6f, buffer.Peak, 4);
        Assert.Equal(0f, buffer.Samples[0]);
        Assert.Equal(0f, buffer.Samples[^1]);
    }

    [Fact]
    public void Sixteen_bit_pcm_rounds_and_holds_anything_beyond_full_scale()
    {
        var buffer = new SampleBuffer(Signals.Rate, 5);
        float[] values = [0f, 0.5f, -0.5f, 1.7f, -3f];
        values.CopyTo(buffer.Samples, 0);

        var clip = buffer.ToPcm16();

        // Full scale is 32767 on both sides: 0.5 becomes 16383.5 and rounds to 16384, and -3 is
        // held at -32767, not -32768.
        Assert.Equal([0, 16384, -16384, 32767, -32767], clip.Samples.Select(s => (int)s));
        Assert.Equal(1f, clip.Peak);
        Assert.Equal(5 / 44100f, clip.Duration);
    }
}
