/*
 * Measures the synthesized effects and music loops as numbers: length, loudness, peaks, shape over
 * time and likeness to one another. The tests share one bank, built when first needed, and compare
 * its 16-bit samples with the designs they came from. The helpers at the end turn samples into
 * floats or 10 ms levels and score how alike two sounds are. Limits on peaks and levels are mostly
 * relative to the clip's own peak, so they hold for loud and soft roles alike.
 */
using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Tests.Audio;

public sealed class SoundBankTests
{
    private const int Rate = SoundBank.SampleRate;

    // Synthesized once for the whole class: every test reads, none writes.
    private static readonly Lazy<SoundBank> Bank = new(SoundBank.Synthesize);

    /// <summary>
    /// The rows come from the enum, so a new cue is tested without being listed here.
    /// </summary>
    public static TheoryData<SoundCue> Effects => [.. Enum.GetValues<SoundCue>()];
    public static TheoryData<MusicCue> Loops => [.. Enum.GetValues<MusicCue>()];

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_has_its_designed_length_and_the_loudness_of_its_role_without_clipping(SoundCue cue)
    {
        var design = EffectDesigns.For(cue);
        var clip = Bank.Value.Effect(cue);

        Assert.Equal(Rate, clip.SampleRate);
        Assert.False(clip.Looping);
        Assert.Equal((int)MathF.Round(design.Duration * Rate), clip.Samples.Length);
        Assert.InRange(design.Duration, 0.05f, 2f);
        Assert.Equal(EffectRoles.TargetLoudness(design.Role), Loudness.Integrated(clip.Samples, Rate), 0.5);
        // Peaks are on a scale where 1 is full level, so the 0.001 of slack is about 33 steps of a
        // 16-bit sample.
        Assert.True(clip.Peak <= LoudnessLevelling.ClipCeiling + 0.001f, $"{cue} peaks at {clip.Peak}");
        // An average level of a tenth of the peak is 20 dB below it; a lone spike in a silent clip
        // falls under that.
        Assert.True(clip.Rms >= 0.1f * clip.Peak, $"{cue} is mostly silence: rms {clip.Rms}, peak {clip.Peak}");
    }

    [Fact]
    public void Combat_is_heard_as_clearly_as_the_rewards_and_the_music_sits_under_both()
    {
        // Measures the effects of one role and lets the caller pick the extreme. Min and Max throw
        // on an empty sequence, so a role left without designs fails the test instead of passing
        // unnoticed.
        double LoudnessOf(EffectRole role, Func<IEnumerable<double>, double> pick) =>
            pick(EffectDesigns.All.Where(d => d.Role == role).Select(d => Loudness.Integrated(Bank.Value.Effect(d.Cue).Samples, Rate)));

        var quietestCombat = LoudnessOf(EffectRole.Combat, l => l.Min());
        var loudestReward = LoudnessOf(EffectRole.Reward, l => l.Max());
        var loudestMusic = Enum.GetValues<MusicCue>().Max(cue => Loudness.Integrated(Bank.Value.Music(cue).Samples, Rate));

        // The worst pair is compared: the softest combat sound may lie at most 3 below the loudest
        // reward, so -17 against -14 still passes.
        Assert.True(quietestCombat >= loudestReward - 3, $"combat {quietestCombat:F1} LUFS against rewards {loudestReward:F1} LUFS");
        Assert.True(loudestMusic <= quietestCombat - EffectRoles.MusicMargin + 0.5, $"music {loudestMusic:F1} LUFS against combat {quietestCombat:F1} LUFS");
    }

    [Theory]
    [InlineData(SoundCue.MeleeHit)]
    [InlineData(SoundCue.BombBlast)]
    [InlineData(SoundCue.Shot)]
    [InlineData(SoundCue.BulletImpact)]
    public void A_hit_keeps_its_weight_on_a_small_speaker(SoundCue cue)
    {
        var samples = Floats(Bank.Value.Effect(cue).Samples);

        // A laptop speaker gives next to nothing under 200 Hz.
        var lost = Loudness.Integrated(samples, Rate) - Loudness.Integrated(Biquad.HighPass(200, Rate).Apply(samples), Rate);

        // Both loudnesses come from the same samples, so their difference is only what the filter
        // took away.
        Assert.True(lost <= 4, $"{cue} loses {lost:F1} dB through a 200 Hz high-pass");
    }

    [Fact]
    public void The_good_news_sounds_differ_in_their_shape_not_only_in_pitch()
    {
        // An envelope does not change with pitch: two sounds whose loudness rises and falls alike would be told
        // apart by their tuning alone.
        SoundCue[] cues = [SoundCue.Heal, SoundCue.Purchase, SoundCue.ChestOpen, SoundCue.PortalOpen, SoundCue.LevelWon];
        for (var a = 0; a < cues.Length; a++)
        {
            // Starting at a + 1 compares each pair once and never a sound with itself; five cues
            // make ten pairs.
            for (var b = a + 1; b < cues.Length; b++)
            {
                // Float arrays select the envelope overload, whose result keeps its sign: opposite
                // shapes score below zero and pass.
                var likeness = Correlation(Envelope(Bank.Value.Effect(cues[a]).Samples), Envelope(Bank.Value.Effect(cues[b]).Samples));
                Assert.True(likeness < 0.7, $"{cues[a]} and {cues[b]} rise and fall alike ({likeness:F2})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_starts_without_a_click_and_dies_away_before_its_end(SoundCue cue)
    {
        var clip = Bank.Value.Effect(cue);
        var samples = clip.Samples.AsSpan();
        var halfMillisecond = Rate / 2000;
        // Multiplied before dividing, so whole-number division loses less than one sample: 44100
        // Hz would give 1323.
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
                // Short arrays select the waveform overload, which compares sample by sample from
                // the start of both clips.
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
        // Four beats to a bar: 8 bars at 120 beats per minute are 32 beats of half a second, so 16
        // seconds of samples.
        Assert.Equal(Math.Round(design.Bars * 4 * 60.0 / design.BeatsPerMinute * Rate), clip.Samples.Length);
        Assert.InRange(clip.Duration, 6f, 20f);
        Assert.Equal(EffectRoles.MusicLoudness, Loudness.Integrated(clip.Samples, Rate), 0.5);
        Assert.InRange(clip.Peak, 0.05f, 0.5f);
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
        // A second bank is built beside the shared one, and the arrays are compared element by
        // element, so a single differing sample fails.
        var again = SoundBank.Synthesize();

        foreach (var cue in Enum.GetValues<SoundCue>()) Assert.Equal(Bank.Value.Effect(cue).Samples, again.Effect(cue).Samples);
        foreach (var cue in Enum.GetValues<MusicCue>()) Assert.Equal(Bank.Value.Music(cue).Samples, again.Music(cue).Samples);
    }

    private static float[] Floats(short[] samples) => [.. samples.Select(s => s / (float)short.MaxValue)];

    /// <summary>The level of each 10 ms of a sound.</summary>
    private static float[] Envelope(short[] samples)
    {
        // Whole windows only: the division drops a remainder shorter than 10 ms at the end of the
        // sound.
        var window = Rate / 100;
        return [.. Enumerable.Range(0, samples.Length / window).Select(w => Levels.Rms(samples.AsSpan(w * window, window)))];
    }

    /// <summary>
    /// Likeness of two envelopes laid over each other from their starts, the shorter one padded with silence: 1 when
    /// they rise and fall together, 0 or below when one swells while the other dies away.
    /// </summary>
    private static double Correlation(float[] x, float[] y)
    {
        var n = Math.Max(x.Length, y.Length);
        double At(float[] e, int i) => i < e.Length ? e[i] : 0;
        // The mean is taken over the padded length, so the silence after a shorter sound counts as
        // part of its shape.
        var meanX = Enumerable.Range(0, n).Average(i => At(x, i));
        var meanY = Enumerable.Range(0, n).Average(i => At(y, i));
        double xy = 0, xx = 0, yy = 0;
        for (var i = 0; i < n; i++)
        {
            double p = At(x, i) - meanX, q = At(y, i) - meanY;
            xy += p * q;
            xx += p * p;
            yy += q * q;
        }
        // Levels 0, 1, 0 against 0, 2, 0 give (4/3) / √(2/3 × 8/3) = 1, so overall loudness does
        // not matter. An envelope that never changes gives 0/0, which is NaN and fails the
        // caller's "less than" check.
        return xy / Math.Sqrt(xx * yy);
    }

    /// <summary>
    /// Likeness of two waveforms over the length of the shorter one, from 0 to 1. The absolute
    /// value makes an upside-down copy count as the same sound: 3, 4 against -3, -4 gives 25 / 25 =
    /// 1.
    /// </summary>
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
