using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Desktop.Audio.Synthesis;

/// <summary>
/// Every sound of the game, synthesized from <see cref="EffectDesigns"/> and <see cref="MusicDesigns"/>: the game
/// ships no recorded audio. The effects are made at once; the music loops, two thirds of the work, may be made on a
/// background thread while the window opens (<see cref="SynthesizeEffectsFirst"/>).
/// </summary>
public sealed class SoundBank
{
    /// <summary>CD rate: 16-bit mono PCM at 44.1 kHz.</summary>
    public const int SampleRate = 44100;

    private readonly PcmClip[] _effects;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _musicDone = new();
    private PcmClip[]? _music;
    private Action? _whenMusicReady;

    private SoundBank(PcmClip[] effects) => _effects = effects;

    /// <summary>Everything, before returning.</summary>
    public static SoundBank Synthesize()
    {
        var bank = new SoundBank(RenderEffects());
        bank.PublishMusic(RenderMusic());
        return bank;
    }

    /// <summary>
    /// The effects before returning; the music on a thread of its own, below the game's priority, so that the first
    /// frames are not held up by it nor starved of a core.
    /// </summary>
    public static SoundBank SynthesizeEffectsFirst()
    {
        var bank = new SoundBank(RenderEffects());
        var thread = new Thread(() =>
        {
            try
            {
                bank.PublishMusic(RenderMusic());
            }
            catch (Exception e)
            {
                Logger.LogError($"The music could not be synthesized; the game plays without it. {e}");
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Music synthesis",
        };
        thread.Start();
        return bank;
    }

    public PcmClip Effect(SoundCue cue) => _effects[(int)cue];

    /// <summary>A music loop, waiting for the music to be made if it is not yet.</summary>
    public PcmClip Music(MusicCue cue)
    {
        _musicDone.Wait();
        return _music![(int)cue];
    }

    /// <summary>The loop if it has been made already.</summary>
    public bool TryGetMusic(MusicCue cue, out PcmClip clip)
    {
        var music = Volatile.Read(ref _music);
        clip = music is null ? null! : music[(int)cue];
        return music is not null;
    }

    /// <summary>Runs <paramref name="action"/> once the music is made: at once if it is, else on the thread that made it.</summary>
    public void WhenMusicReady(Action action)
    {
        lock (_gate)
        {
            if (_music is null)
            {
                _whenMusicReady += action;
                return;
            }
        }
        action();
    }

    private void PublishMusic(PcmClip[] music)
    {
        Action? waiting;
        lock (_gate)
        {
            Volatile.Write(ref _music, music);
            waiting = _whenMusicReady;
            _whenMusicReady = null;
        }
        _musicDone.Set();
        waiting?.Invoke();
    }

    private static PcmClip[] RenderEffects()
    {
        var cues = Enum.GetValues<SoundCue>();
        var effects = new PcmClip[cues.Length];
        // PERF: each clip is rendered on its own core; a clip is rendered alone, in order, so the result is the same
        // on every machine.
        Parallel.For(0, cues.Length, i => effects[i] = EffectDesigns.For(cues[i]).Render(SampleRate));
        return effects;
    }

    private static PcmClip[] RenderMusic() => [.. Enum.GetValues<MusicCue>().Select(cue => MusicDesigns.For(cue).Render(SampleRate))];
}
