namespace Roomrise.Engine.Audio;

/// <summary>A finished sound: 16-bit mono PCM, ready for the audio device.</summary>
public sealed class PcmClip(short[] samples, int sampleRate, bool looping)
{
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;

    /// <summary>Made to be played over and over without a seam.</summary>
    public bool Looping { get; } = looping;

    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>The loudest sample as a fraction of full scale.</summary>
    public float Peak => Levels.Peak(Samples);

    /// <summary>The root-mean-square level as a fraction of full scale.</summary>
    public float Rms => Levels.Rms(Samples);
}
