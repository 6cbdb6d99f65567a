using Roomrise.Engine.Audio;

namespace Roomrise.Engine.Tests.Audio;

public sealed class EnvelopeTests
{
    [Theory]
    // A one-second note: attack 0.1, decay 0.2 to half, release over the last 0.3.
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.1f, 1f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.2f, 0.625f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.3f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.6f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.85f, 0.125f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 1f, 0f)]
    // A note too short for its attack releases from wherever the attack had got to.
    [InlineData(0.5f, 0f, 1f, 0.1f, 0.3f, 0.2f, 0.4f)]
    [InlineData(0.5f, 0f, 1f, 0.1f, 0.3f, 0.25f, 0.1f)]
    // Zero attack and release still ramp over two milliseconds.
    [InlineData(0f, 0f, 1f, 0f, 1f, 0.001f, 0.5f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0.999f, 0.25f)]
    public void The_gain_follows_attack_decay_sustain_and_release(float attack, float decay, float sustain, float release, float duration, float time, float expected)
    {
        var envelope = new Envelope(attack, decay, sustain, release);

        Assert.Equal(expected, envelope.Gain(time, duration), 3);
    }

    [Fact]
    public void The_gain_never_jumps_between_samples()
    {
        var envelope = new Envelope(0f, 0.05f, 0.3f, 0f);
        const float duration = 0.2f;
        var previous = 0f;
        var largest = 0f;
        var count = (int)MathF.Round(duration * Signals.Rate);
        for (var i = 0; i <= count; i++)
        {
            var gain = envelope.Gain(i / (float)Signals.Rate, duration);
            largest = MathF.Max(largest, MathF.Abs(gain - previous));
            previous = gain;
        }

        // Two milliseconds of ramp are 88 samples: no step may be larger than about one of them.
        Assert.True(largest < 0.025f, $"largest step {largest}");
        Assert.Equal(0f, previous);
    }
}
