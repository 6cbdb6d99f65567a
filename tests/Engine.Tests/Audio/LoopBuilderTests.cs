/*
 * Checks how a LoopBuilder turns notes on a grid of sixteenth steps into a seamless loop, and how
 * an Instrument turns one note into tones. Notes are added by step, then Render mixes them into a
 * buffer of exactly the loop's length, where sound past the end continues at the start.
 */
using Roomrise.Engine.Audio;

namespace Roomrise.Engine.Tests.Audio;

public sealed class LoopBuilderTests
{
    private static readonly Instrument Bell = new(Waveform.Sine, new Envelope(0.002f, 0.2f, 0f, 0.3f));

    [Theory]
    [InlineData(84f, 4, 504000)]
    [InlineData(100f, 4, 423360)]
    [InlineData(120f, 1, 88200)]
    public void A_loop_lasts_exactly_its_bars_at_its_tempo(float bpm, int bars, int samples)
    {
        // At 84 BPM four bars are 16 beats of 60/84 s, which at 44100 samples a second makes
        // 504000 samples.
        var loop = new LoopBuilder(Signals.Rate, bpm, bars);

        Assert.Equal(samples, loop.Length);
        Assert.Equal(samples, loop.Render().Length);
        Assert.Equal(bars * 16, loop.Steps);
    }

    [Fact]
    public void Notes_land_on_their_steps_and_a_tail_past_the_end_rings_on_at_the_start()
    {
        // 120 BPM: a step (a sixteenth) is 0.125 s, 5512.5 samples; one bar has 16.
        var loop = new LoopBuilder(Signals.Rate, 120f, 1).Note(Bell, 4, 1f, "A5").Note(Bell, 15, 2f, "A4");

        var rendered = loop.Render();

        Assert.True(rendered.Looping);
        var step = loop.StepDuration * Signals.Rate;
        // Bell has faded to nothing about 0.2 s after a note starts, so the wrapped note from step
        // 15 is long silent here and the next begins at step 4.
        Assert.All(rendered.Samples[(int)(step * 3.5)..(int)(step * 4)], s => Assert.Equal(0f, s));
        Assert.InRange(Signals.Pitch(rendered.Samples, 0.51, 0.6), 860.0, 900.0);
        // The last note, held two steps, sounds through the loop's first step.
        Assert.InRange(Signals.Pitch(rendered.Samples, 0.0, 0.05), 400.0, 480.0);
    }

    [Fact]
    public void A_note_outside_the_loop_is_refused()
    {
        var loop = new LoopBuilder(Signals.Rate, 120f, 1);

        // One bar has steps 0 to 15, so 16 is the first step outside it.
        Assert.Throws<ArgumentOutOfRangeException>(() => loop.Note(Bell, 16, 1f, 440f));
        Assert.Throws<ArgumentOutOfRangeException>(() => loop.Note(Bell, -1, 1f, 440f));
        Assert.Throws<ArgumentOutOfRangeException>(() => loop.Note(Bell, 0, 0f, 440f));
    }

    [Fact]
    public void An_instrument_plays_a_detuned_pair_and_glides_into_its_pitch()
    {
        var pad = new Instrument(Waveform.Saw, Envelope.Soft) { DetuneCents = 10f, Gain = 0.8f };
        var kick = new Instrument(Waveform.Sine, Envelope.Pluck) { GlideFrom = 3f, GlideTime = 0.05f };

        var pair = pad.Play(220f, 1f, 0.5f).ToList();
        var drum = Assert.Single(kick.Play(50f, 0f, 0.1f));

        Assert.Equal(2, pair.Count);
        // The pair shares the instrument's gain, so detuning does not make the note louder.
        Assert.Equal(0.8f, pair.Sum(t => t.Gain), 4);
        Assert.Equal(220f * MathF.Pow(2f, 10f / 1200f), pair[1].Frequency, 3);
        Assert.All(pair, t => Assert.Equal(0.5f + Envelope.Soft.Release, t.Duration, 4));
        // The glide starts at three times the note's pitch, 3 × 50 = 150 Hz, and ends on the note
        // itself.
        Assert.Equal(150f, drum.Frequency);
        Assert.Equal(50f, drum.EndFrequency);
    }
}
