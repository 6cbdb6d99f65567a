using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Fx;

/// <summary>
/// One reusable effect instance of a pool: it plays its particles (if it has any) for its duration in game seconds and
/// is free again once both have stopped.
/// </summary>
public sealed class PooledEffect : Component
{
    private bool _isPlaying;
    private double _stopTime;
    private ParticleEffect? _particles;

    public VFXPlayService.EffectType Kind { get; init; }

    /// <summary>Game seconds one play lasts.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>How many times this instance has been played; a reused instance counts every play.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => (_isPlaying && World.Clock.TimeAsDouble < _stopTime) || (_particles?.IsPlaying ?? false);

    public void Play()
    {
        _isPlaying = true;
        _stopTime = World.Clock.TimeAsDouble + Duration;
        PlayCount++;
        (_particles ??= GetComponent<ParticleEffect>())?.Play();
    }

    public void Stop()
    {
        _isPlaying = false;
        _particles?.Stop();
    }
}
