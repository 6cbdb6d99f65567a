/*
 * Renders the mix of a music loop and sound effects into float arrays and checks the samples. A
 * test takes a fresh mix from NewMix, asks for music and effects by cue, and calls Fill, which
 * moves the sound on by the length of the span it gets. Expected values come from the bank's
 * 16-bit samples, divided by short.MaxValue to match the float output.
 */
using Roomrise.Desktop.Audio;
using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Tests.Audio;

public sealed class AudioMixTests
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Synthesized once, on first use, and shared by the tests, which only read it. Mixes are not
    /// shared, because gains and sounds still playing would carry over.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(SoundBank.Synthesize);

    // The busiest moment of a fight: blasts, blows, shots and bullets striking, all within a tenth of a second, over
    // the level's music, everything at full volume. Times in milliseconds.
    private static readonly (int At, SoundCue Cue)[] BusiestMoment =
    [
        (0, SoundCue.BombBlast), (5, SoundCue.Shot), (10, SoundCue.MeleeHit), (15, SoundCue.BulletImpact),
        (35, SoundCue.BombBlast), (40, SoundCue.Shot), (45, SoundCue.MeleeHit), (50, SoundCue.BulletImpact),
        (70, SoundCue.BombBlast), (75, SoundCue.Shot), (80, SoundCue.MeleeHit), (85, SoundCue.BulletImpact),
        (90, SoundCue.CoinPickup), (95, SoundCue.Heal),
    ];

    [Fact]
    public void The_busiest_stack_of_the_game_stays_under_full_scale()
    {
        var mix = NewMix();
        mix.Music.Play(Bank.Value.Music(MusicCue.Level).Samples);
        var output = new float[Rate];
        // Whole samples only: a rate of 44100 would give 44, and the 1000 fills would leave the
        // last 100 samples of the output at zero.
        var millisecond = Rate / 1000;

        // Requests reach the mixer between device periods, as they do from the game thread: here every millisecond.
        for (var ms = 0; ms < 1000; ms++)
        {
            foreach (var (at, cue) in BusiestMoment)
            {
                if (at == ms) mix.Effects.Play((int)cue);
            }
            mix.Fill(output.AsSpan(ms * millisecond, millisecond));
        }

        Assert.True(Levels.Peak(output) < 1f, $"the mix peaks at {Levels.Peak(output)}");
        Assert.True(Levels.Peak(output) <= mix.Effects.Limiter.Ceiling);
        // The same sounds simply added together would clip: the limiter is what keeps them under.
        Assert.True(Levels.Peak(SumWithoutLimiting()) > 1f, "the stack is not loud enough to prove anything");
    }

    [Fact]
    public void A_single_effect_passes_through_the_mix_unchanged()
    {
        var mix = NewMix();
        var clip = Bank.Value.Effect(SoundCue.PaymentStep);
        var output = new float[clip.Samples.Length + 100];

        mix.Effects.Play((int)SoundCue.PaymentStep);
        mix.Fill(output);

        // No music was asked for, so the effect is alone in the mix and must start at the very
        // first sample.
        for (var i = 0; i < clip.Samples.Length - 1; i++) Assert.Equal(clip.Samples[i] / (float)short.MaxValue, output[i], 4);
    }

    [Fact]
    public void The_music_comes_in_at_the_music_volume_and_the_effects_at_theirs()
    {
        var mix = NewMix();
        mix.MusicGain = 0.5f;
        mix.Effects.Gain = 0f;
        var loop = Bank.Value.Music(MusicCue.Headquarters).Samples;
        mix.Music.Play(loop);
        mix.Effects.Play((int)SoundCue.BombBlast);
        // Half a second longer than the fade, which leaves Rate / 2 samples at steady volume to
        // compare.
        var output = new float[(int)(RaylibSoundPlayer.MusicFadeSeconds * Rate) + Rate / 2];

        mix.Fill(output);

        // Past the fade in, the bed is the loop at half level, with no blast on it.
        var steady = output.AsSpan((int)(RaylibSoundPlayer.MusicFadeSeconds * Rate));
        // Taken from the same offset as the output, because the loop already advances while it
        // fades in. The loop must last at least the fade plus half a second, or the slice throws.
        var expected = loop.AsSpan((int)(RaylibSoundPlayer.MusicFadeSeconds * Rate), steady.Length);
        for (var i = 0; i < steady.Length; i += 97) Assert.Equal(expected[i] * 0.5f / short.MaxValue, steady[i], 4);
    }

    [Fact]
    public void The_music_is_made_after_the_effects_and_arrives_the_same()
    {
        var bank = SoundBank.SynthesizeEffectsFirst();
        using var ready = new ManualResetEventSlim();

        bank.WhenMusicReady(ready.Set);

        // Compared before the wait below: the effects must be usable as soon as the bank is
        // returned, while the music may still be in the making.
        foreach (var cue in Enum.GetValues<SoundCue>()) Assert.Equal(Bank.Value.Effect(cue).Samples, bank.Effect(cue).Samples);
        Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the music never arrived");
        foreach (var cue in Enum.GetValues<MusicCue>())
        {
            Assert.True(bank.TryGetMusic(cue, out var clip));
            Assert.Equal(Bank.Value.Music(cue).Samples, clip.Samples);
        }
    }

    private static AudioMix NewMix()
    {
        // Effects are played by (int)cue, so each clip must sit at the index of its cue's value.
        // GetValues sorts by value, which gives that order only while the values run from 0
        // without gaps.
        var clips = Enum.GetValues<SoundCue>().Select(cue => MixerClip.From(Bank.Value.Effect(cue), CuePlayback.For(cue).Voices)).ToArray();
        return new AudioMix(new LoopFeed((int)(RaylibSoundPlayer.MusicFadeSeconds * Rate)), new EffectMixer(Rate, clips));
    }

    private static float[] SumWithoutLimiting()
    {
        var sum = new float[Rate];
        foreach (var (at, cue) in BusiestMoment)
        {
            var samples = Bank.Value.Effect(cue).Samples;
            var start = at * Rate / 1000;
            // Adds effects only, without the music, and cuts off whatever rings past the first
            // second.
            for (var i = 0; i < samples.Length && start + i < sum.Length; i++) sum[start + i] += samples[i] / (float)short.MaxValue;
        }
        return sum;
    }
}
