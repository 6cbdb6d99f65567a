using System.Diagnostics;
using Roomrise.Desktop.Audio.Synthesis;
using Roomrise.Engine.Audio;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// Plays the synthesized sounds through raylib's audio device: one stream, mixed by our own <see cref="AudioMix"/>.
/// Without a device it plays silently, says so once in the log and goes on answering every request, so the game
/// starts and runs the same either way. The music may still be in the making when the first loop is asked for; it
/// starts as soon as it is ready.
/// </summary>
public sealed class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    /// <summary>How long one music loop takes to fade into the next.</summary>
    public const float MusicFadeSeconds = 0.8f;

    public const string NoDeviceWarning = "No audio device could be opened: the game plays without sound.";

    private readonly SoundBank? _bank;
    private readonly AudioMix? _mix;
    private readonly MixStream? _stream;
    private readonly RetriggerGate _gate = new();
    private readonly CuePlayback[] _playback = [.. Enum.GetValues<SoundCue>().Select(CuePlayback.For)];
    private readonly Random _random = new();
    private readonly object _musicGate = new();
    private SoundVolumes _volumes = SoundVolumes.Full;
    private MusicCue? _music;
    private bool _disposed;

    private RaylibSoundPlayer(SoundBank? bank)
    {
        _bank = bank;
        if (bank is null) return;
        var clips = Enum.GetValues<SoundCue>().Select(cue => MixerClip.From(bank.Effect(cue), CuePlayback.For(cue).Voices)).ToArray();
        _mix = new AudioMix(new LoopFeed((int)(MusicFadeSeconds * SoundBank.SampleRate)), new EffectMixer(SoundBank.SampleRate, clips));
        _stream = new MixStream(_mix, SoundBank.SampleRate);
        ApplyVolumes();
        bank.WhenMusicReady(FeedWantedMusic);
    }

    /// <summary>Opens the audio device and, when there is one, synthesizes and loads every sound.</summary>
    public static RaylibSoundPlayer Start() => Start(OpenDevice, SoundBank.SynthesizeEffectsFirst);

    internal static RaylibSoundPlayer Start(Func<bool> openDevice, Func<SoundBank> synthesize)
    {
        if (!openDevice())
        {
            Logger.LogWarning(NoDeviceWarning);
            return new RaylibSoundPlayer(null);
        }
        var clock = Stopwatch.StartNew();
        var bank = synthesize();
        Logger.Log($"Sound: {Enum.GetValues<SoundCue>().Length} effects synthesized in {clock.ElapsedMilliseconds} ms; {Enum.GetValues<MusicCue>().Length} music loops follow.");
        bank.WhenMusicReady(() => Logger.Log($"Sound: music ready {clock.ElapsedMilliseconds} ms after the effects began."));
        return new RaylibSoundPlayer(bank);
    }

    /// <summary>True when there is no audio device and nothing is heard.</summary>
    public bool IsSilent => _bank is null;

    /// <summary>The loop playing (or fading in, or waiting for its synthesis), if any.</summary>
    public MusicCue? Music
    {
        get
        {
            lock (_musicGate) return _music;
        }
    }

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
        if (_mix is null || _disposed || !_gate.TryStart(cue)) return;
        // A slightly different pitch each time keeps a repeated sound from sounding mechanical.
        var jitter = _playback[(int)cue].PitchJitter;
        var rate = jitter > 0f ? 1f + jitter * (2f * _random.NextSingle() - 1f) : 1f;
        _mix.Effects.Play((int)cue, rate);
    }

    public void PlayMusic(MusicCue cue)
    {
        lock (_musicGate)
        {
            if (_music == cue) return;
            _music = cue;
        }
        FeedWantedMusic();
    }

    public void StopMusic()
    {
        lock (_musicGate)
        {
            if (_music is null) return;
            _music = null;
        }
        _mix?.Music.Play(null);
    }

    public void Dispose()
    {
        if (_disposed || IsSilent) return;
        _disposed = true;
        _stream?.Dispose();
        AudioDevice.Close();
    }

    internal AudioMix? Mix => _mix;

    internal long FramesFed => _mix?.Music.FramesFilled ?? 0;

    private static bool OpenDevice()
    {
        var opened = AudioDevice.TryOpen(out var nativeLines);
        foreach (var line in nativeLines) Logger.Write(LogLevel.Detail, "audio device: " + line);
        return opened;
    }

    // Game thread when a loop is asked for, the synthesis thread when the music becomes ready: whichever comes last
    // starts the loop.
    private void FeedWantedMusic()
    {
        if (_mix is null || _bank is null) return;
        lock (_musicGate)
        {
            if (_music is { } cue && _bank.TryGetMusic(cue, out var clip)) _mix.Music.Play(clip.Samples);
        }
    }

    private void ApplyVolumes()
    {
        if (_mix is null || _disposed) return;
        AudioDevice.SetMasterVolume(_volumes.Master);
        _mix.MusicGain = _volumes.Music;
        _mix.Effects.Gain = _volumes.Effects;
    }
}
