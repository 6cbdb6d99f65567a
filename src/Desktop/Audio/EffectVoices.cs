using Raylib_cs;
using Roomrise.Engine.Audio;

namespace Roomrise.Desktop.Audio;

/// <summary>
/// One effect loaded into raylib, with a few aliases sharing its samples so that the same sound can overlap itself
/// (rapid shots, a shower of coins). Each play takes the next voice in turn, which is the one started longest ago.
/// </summary>
internal sealed unsafe class EffectVoices : IDisposable
{
    private readonly Sound[] _voices;
    private readonly float _pitchJitter;
    private readonly Random _random;
    private int _next;
    private bool _disposed;

    public EffectVoices(PcmClip clip, int voiceCount, float pitchJitter, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceCount, 1);
        _pitchJitter = pitchJitter;
        _random = random;
        _voices = new Sound[voiceCount];
        fixed (short* samples = clip.Samples)
        {
            // raylib copies the samples into its own buffer here; the array need not outlive the call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            _voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (var i = 1; i < voiceCount; i++) _voices[i] = Raylib.LoadSoundAlias(_voices[0]);
    }

    public int VoiceCount => _voices.Length;

    /// <summary>True when raylib accepted the samples (false would mean a fault in the wave handed over).</summary>
    public bool IsLoaded => Raylib.IsSoundValid(_voices[0]);

    public void Play()
    {
        var voice = _voices[_next];
        _next = (_next + 1) % _voices.Length;
        // A slightly different pitch each time keeps a repeated sound from sounding mechanical.
        if (_pitchJitter > 0f) Raylib.SetSoundPitch(voice, 1f + _pitchJitter * (2f * _random.NextSingle() - 1f));
        Raylib.PlaySound(voice);
    }

    public void SetVolume(float volume)
    {
        foreach (var voice in _voices) Raylib.SetSoundVolume(voice, volume);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 1; i < _voices.Length; i++) Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_voices[0]);
    }
}
