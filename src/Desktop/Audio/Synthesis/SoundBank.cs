using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>
/// Every sound of the game, synthesized once at start-up from <see cref="EffectDesigns"/> and
/// <see cref="MusicDesigns"/>: the game ships no recorded audio.
/// </summary>
public sealed class SoundBank
{
    /// <summary>CD rate: 16-bit mono PCM at 44.1 kHz.</summary>
    public const int SampleRate = 44100;

    private readonly PcmClip[] _effects;
    private readonly PcmClip[] _music;

    private SoundBank(PcmClip[] effects, PcmClip[] music)
    {
        _effects = effects;
        _music = music;
    }

    public static SoundBank Synthesize()
    {
        var effectCues = Enum.GetValues<SoundCue>();
        var musicCues = Enum.GetValues<MusicCue>();
        var effects = new PcmClip[effectCues.Length];
        var music = new PcmClip[musicCues.Length];
        // PERF: each clip is rendered on its own core, the long music loops first; a clip is rendered alone, in
        // order, so the result is the same on every machine.
        Parallel.For(0, musicCues.Length + effectCues.Length, job =>
        {
            if (job < musicCues.Length) music[job] = MusicDesigns.For(musicCues[job]).Render(SampleRate);
            else effects[job - musicCues.Length] = EffectDesigns.For(effectCues[job - musicCues.Length]).Render(SampleRate);
        });
        return new SoundBank(effects, music);
    }

    public PcmClip Effect(SoundCue cue) => _effects[(int)cue];

    public PcmClip Music(MusicCue cue) => _music[(int)cue];
}
