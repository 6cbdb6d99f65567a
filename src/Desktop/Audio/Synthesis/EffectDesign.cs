using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>
/// A sound effect: layers of tones in a clip of <see cref="Duration"/> seconds, brought to the loudness of its
/// <see cref="Role"/> (as the ear hears it, not by its loudest sample), its peaks held under full scale by a soft
/// limiter where the level asks for more than the clip has room for.
/// </summary>
public sealed record EffectDesign(SoundCue Cue, EffectRole Role, float Duration, IReadOnlyList<Tone> Layers)
{
    /// <summary>A few fading repeats that give a sound a little room.</summary>
    public Echo? Echo { get; init; }

    public PcmClip Render(int sampleRate)
    {
        var buffer = SampleBuffer.ForDuration(sampleRate, Duration).AddAll(Layers);
        if (Echo is { } echo) buffer.AddEcho(echo.Delay, echo.Feedback, echo.Repeats);
        // The edges are faded before levelling so that the level is exactly the one designed.
        buffer.FadeEdges(0.001f, 0.012f);
        return LoudnessLevelling.Level(buffer, EffectRoles.TargetLoudness(Role)).ToPcm16();
    }
}

public readonly record struct Echo(float Delay, float Feedback, int Repeats);
