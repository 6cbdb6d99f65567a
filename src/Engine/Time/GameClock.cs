namespace Roomrise.Engine.Time;

/// <summary>
/// The world's clock: scaled game time for gameplay, unscaled real time for things that run while the game is paused,
/// and the frame counter.
/// </summary>
public sealed class GameClock
{
    private double _time;
    private double _unscaledTime;
    private float _deltaTime;
    private float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame the clock accepts, so a stalled window does not make the world jump.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of zero or more.");
    }

    /// <summary>Seconds of game time since the world began.</summary>
    public float Time => (float)_time;
    public double TimeAsDouble => _time;

    /// <summary>Game seconds of this frame; inside a fixed step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at the start of the current (or last) fixed step.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Frames begun since the world began; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        _deltaTime = unscaledDelta * _timeScale;
        _time += _deltaTime;
        FrameCount++;
    }

    internal void SetFixedTime(double fixedTime) => FixedTime = (float)fixedTime;
}
