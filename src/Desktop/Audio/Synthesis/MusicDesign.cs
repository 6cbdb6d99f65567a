using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>A music loop of <see cref="Bars"/> bars of four beats, written on a grid of sixteenth notes.</summary>
public sealed record MusicDesign(MusicCue Cue, float BeatsPerMinute, int Bars, Action<LoopBuilder> Compose)
{
    /// <summary>The loop's exact length in seconds.</summary>
    public float Duration => Bars * 4 * 60f / BeatsPerMinute;

    public PcmClip Render(int sampleRate)
    {
        var loop = new LoopBuilder(sampleRate, BeatsPerMinute, Bars);
        Compose(loop);
        // No fades here: the loop's end runs straight into its start.
        return LoudnessLevelling.Level(loop.Render(), EffectRoles.MusicLoudness).ToPcm16();
    }
}
