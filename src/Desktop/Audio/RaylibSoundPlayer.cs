using System.Diagnostics;
using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// Plays the synthesized sounds through raylib's audio device. Without a device it plays silently, says so once in
/// the log and goes on answering every request, so the game starts and runs the same either way.
/// </summary>
public sealed class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    /// <summary>How long one music loop takes to fade into the next.</summary>
    public const float MusicFadeSeconds = 0.8f;

    public const string NoDeviceWarning = "No audio device could be opened: the game plays without sound.";

    private readonly SoundBank? _bank;
    private readonly EffectVoices[] _effects;
    private readonly LoopFeed _feed = new((int)(MusicFadeSeconds * SoundBank.SampleRate));
    private readonly MusicStream? _music;
    private readonly RetriggerGate _gate = new();
    private SoundVolumes _volumes = SoundVolumes.Full;
    private bool _disposed;

    private RaylibSoundPlayer(SoundBank? bank)
    {
        _bank = bank;
        if (bank is null)
        {
            _effects = [];
            return;
        }
        var random = new Random();
        _effects = [.. Enum.GetValues<SoundCue>().Select(cue =>
        {
            var playback = CuePlayback.For(cue);
            return new EffectVoices(bank.Effect(cue), playback.Voices, playback.PitchJitter, random);
        })];
        _music = new MusicStream(_feed, SoundBank.SampleRate);
        ApplyVolumes();
    }

    /// <summary>Opens the audio device and, when there is one, synthesizes and loads every sound.</summary>
    public static RaylibSoundPlayer Start() => Start(AudioDevice.TryOpen, SoundBank.Synthesize);

    internal static RaylibSoundPlayer Start(Func<bool> openDevice, Func<SoundBank> synthesize)
    {
        if (!openDevice())
        {
            Logger.LogWarning(NoDeviceWarning);
            return new RaylibSoundPlayer(null);
        }
        var clock = Stopwatch.StartNew();
        var bank = synthesize();
        Logger.Log($"Sound: {Enum.GetValues<SoundCue>().Length} effects and {Enum.GetValues<MusicCue>().Length} music loops synthesized in {clock.ElapsedMilliseconds} ms.");
        return new RaylibSoundPlayer(bank);
    }

    /// <summary>True when there is no audio device and nothing is heard.</summary>
    public bool IsSilent => _bank is null;

    /// <summary>The loop playing (or fading in), if any.</summary>
    public MusicCue? Music { get; private set; }

    public SoundVolumes Volumes
    {
        get => _volumes;
        set
        {
            _volumes = value;
            ApplyVolumes();
        }
    }

    public void Play(SoundCue cue)
    {
        if (IsSilent || _disposed || !_gate.TryStart(cue)) return;
        _effects[(int)cue].Play();
    }

    public void PlayMusic(MusicCue cue)
    {
        if (Music == cue) return;
        Music = cue;
        if (_bank is not null) _feed.Play(_bank.Music(cue).Samples);
    }

    public void StopMusic()
    {
        if (Music is null) return;
        Music = null;
        _feed.Play(null);
    }

    public void Dispose()
    {
        if (_disposed || IsSilent) return;
        _disposed = true;
        _music?.Dispose();
        foreach (var effect in _effects) effect.Dispose();
        AudioDevice.Close();
    }

    internal IReadOnlyList<EffectVoices> Effects => _effects;

    internal long MusicFramesFed => _feed.FramesFilled;

    private void ApplyVolumes()
    {
        if (IsSilent || _disposed) return;
        AudioDevice.SetMasterVolume(_volumes.Master);
        _music?.SetVolume(_volumes.Music);
        foreach (var effect in _effects) effect.SetVolume(_volumes.Effects);
    }
}
