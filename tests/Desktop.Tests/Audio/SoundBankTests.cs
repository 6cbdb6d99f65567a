using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Tests.Audio;

public sealed class SoundBankTests
{
    private const int Rate = SoundBank.SampleRate;

    // Synthesized once for the whole class: every test reads, none writes.
    private static readonly Lazy<SoundBank> Bank = new(SoundBank.Synthesize);

    public static TheoryData<SoundCue> Effects => [.. Enum.GetValues<SoundCue>()];
    public static TheoryData<MusicCue> Loops => [.. Enum.GetValues<MusicCue>()];

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_has_its_designed_length_and_level_without_clipping(SoundCue cue)
    {
        var design = EffectDesigns.For(cue);
        var clip = Bank.Value.Effect(cue);

        Assert.Equal(Rate, clip.SampleRate);
        Assert.False(clip.Looping);
        Assert.Equal((int)MathF.Round(design.Duration * Rate), clip.Samples.Length);
        Assert.InRange(design.Duration, 0.05f, 2f);
        Assert.Equal(design.Peak, clip.Peak, 3);
        Assert.InRange(clip.Peak, 0.3f, 0.9f);
        Assert.DoesNotContain(clip.Samples, s => Math.Abs((int)s) >= short.MaxValue);
        Assert.InRange(clip.Rms, 0.05f, 0.3f);
        Assert.True(clip.Rms >= 0.1f * clip.Peak, $"{cue} is mostly silence: rms {clip.Rms}, peak {clip.Peak}");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_starts_without_a_click_and_dies_away_before_its_end(SoundCue cue)
    {
        var clip = Bank.Value.Effect(cue);
        var samples = clip.Samples.AsSpan();
        var halfMillisecond = Rate / 2000;
        var last30Milliseconds = Rate * 30 / 1000;

        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
        Assert.True(Levels.Peak(samples[..halfMillisecond]) < 0.15f * clip.Peak, $"{cue} jumps in at its start");
        // A sound still loud in its last 30 ms would have been cut off by the end of its clip.
        Assert.True(Levels.Peak(samples[^last30Milliseconds..]) < 0.05f * clip.Peak, $"{cue} is cut off at its end");
    }

    [Fact]
    public void The_effects_sound_different_from_one_another()
    {
        var cues = Enum.GetValues<SoundCue>();
        for (var a = 0; a < cues.Length; a++)
        {
            for (var b = a + 1; b < cues.Length; b++)
            {
                var likeness = Correlation(Bank.Value.Effect(cues[a]).Samples, Bank.Value.Effect(cues[b]).Samples);
                Assert.True(likeness < 0.6, $"{cues[a]} and {cues[b]} are alike ({likeness:F2})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_lasts_its_bars_exactly_and_stays_quiet(MusicCue cue)
    {
        var design = MusicDesigns.For(cue);
        var clip = Bank.Value.Music(cue);

        Assert.True(clip.Looping);
        Assert.Equal(Math.Round(design.Bars * 4 * 60.0 / design.BeatsPerMinute * Rate), clip.Samples.Length);
        Assert.InRange(clip.Duration, 6f, 20f);
        Assert.Equal(design.Peak, clip.Peak, 3);
        Assert.InRange(clip.Peak, 0.2f, 0.5f);
        Assert.InRange(clip.Rms, 0.02f, 0.12f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_ends_where_it_starts(MusicCue cue)
    {
        var samples = Bank.Value.Music(cue).Samples;

        // Across the seam the wave must move no more than it does from one sample to the next inside the loop.
        var typicalStep = Math.Sqrt(Enumerable.Range(1, samples.Length - 1).Average(i => Math.Pow(samples[i] - samples[i - 1], 2)));
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= 2 * typicalStep, $"seam {seam} against a typical step of {typicalStep:F0}");
        Assert.True(Math.Abs((int)samples[0]) > 0, "the loop starts from silence, as if its tails were cut");
    }

    [Fact]
    public void Synthesis_gives_the_same_sounds_every_time()
    {
        var again = SoundBank.Synthesize();

        foreach (var cue in Enum.GetValues<SoundCue>()) Assert.Equal(Bank.Value.Effect(cue).Samples, again.Effect(cue).Samples);
        foreach (var cue in Enum.GetValues<MusicCue>()) Assert.Equal(Bank.Value.Music(cue).Samples, again.Music(cue).Samples);
    }

    private static double Correlation(short[] x, short[] y)
    {
        var n = Math.Min(x.Length, y.Length);
        double xy = 0, xx = 0, yy = 0;
        for (var i = 0; i < n; i++)
        {
            xy += (double)x[i] * y[i];
            xx += (double)x[i] * x[i];
            yy += (double)y[i] * y[i];
        }
        return Math.Abs(xy) / Math.Sqrt(xx * yy);
    }
}
