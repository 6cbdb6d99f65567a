using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>
/// A sound effect: layers of tones in a clip of <see cref="Duration"/> seconds, brought to a loudest sample of
/// <see cref="Peak"/> (a fraction of full scale), so that the effects keep their balance whatever the layers add up to.
/// </summary>
public sealed record EffectDesign(SoundCue Cue, float Duration, float Peak, IReadOnlyList<Tone> Layers)
{
    /// <summary>A few fading repeats that give a sound a little room.</summary>
    public Echo? Echo { get; init; }

    public PcmClip Render(int sampleRate)
    {
        var buffer = SampleBuffer.ForDuration(sampleRate, Duration).AddAll(Layers);
        if (Echo is { } echo) buffer.AddEcho(echo.Delay, echo.Feedback, echo.Repeats);
        // The edges are faded before levelling so that the level is exactly the one designed.
        return buffer.FadeEdges(0.001f, 0.012f).NormalizePeak(Peak).ToPcm16();
    }
}

public readonly record struct Echo(float Delay, float Feedback, int Repeats);
