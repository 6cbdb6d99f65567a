namespace Roomrise.Engine.Audio;

/// <summary>One sound the mixer can start: its samples and how many copies of it may ring at once.</summary>
public sealed record MixerClip(float[] Samples, int MaxVoices)
{
    public static MixerClip From(PcmClip clip, int maxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        var samples = new float[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = clip.Samples[i] / (float)short.MaxValue;
        return new MixerClip(samples, maxVoices);
    }
}
