using Roomrise.Engine.Audio;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// Everything heard, mixed on the audio thread: the music bed from a <see cref="LoopFeed"/> at the music volume, then
/// the effects on top and the whole through the effect mixer's limiter, so that music and a stack of blasts together
/// still stay under full scale.
/// </summary>
public sealed class AudioMix(LoopFeed music, EffectMixer effects)
{
    // Large enough for any device period; a longer request is mixed in pieces.
    private readonly short[] _musicScratch = new short[4096];
    private float _musicGain = 1f;

    public LoopFeed Music { get; } = music;
    public EffectMixer Effects { get; } = effects;

    public float MusicGain
    {
        get => Volatile.Read(ref _musicGain);
        set => Volatile.Write(ref _musicGain, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Audio thread: the next samples of the whole mix.</summary>
    public void Fill(Span<float> output)
    {
        var gain = MusicGain / short.MaxValue;
        for (var done = 0; done < output.Length;)
        {
            var piece = Math.Min(_musicScratch.Length, output.Length - done);
            var bed = _musicScratch.AsSpan(0, piece);
            Music.Fill(bed);
            var target = output.Slice(done, piece);
            for (var i = 0; i < piece; i++) target[i] = bed[i] * gain;
            Effects.Mix(target);
            done += piece;
        }
    }
}
