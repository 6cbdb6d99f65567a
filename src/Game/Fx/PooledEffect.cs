using Roomrise.Engine.Scene;

namespace Roomrise.Fx;

/// <summary>
/// One reusable effect instance of a pool: it plays for its duration in game seconds and is free again once stopped.
/// </summary>
public sealed class PooledEffect : Component
{
    private bool _isPlaying;
    private double _stopTime;

    public VFXPlayService.EffectType Kind { get; init; }

    /// <summary>Game seconds one play lasts.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>How many times this instance has been played; a reused instance counts every play.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _isPlaying && World.Clock.TimeAsDouble < _stopTime;

    public void Play()
    {
        _isPlaying = true;
        _stopTime = World.Clock.TimeAsDouble + Duration;
        PlayCount++;
    }

    public void Stop() => _isPlaying = false;
}
