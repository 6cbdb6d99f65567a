using R3;
using Roomrise.Engine.Time;
using Roomrise.Flow;

namespace Roomrise.Desktop.Session;

/// <summary>
/// The game time each level of a run took, from its start to its end; a level still going when the run stops counts
/// with the time it has had so far, so a level the bot cannot finish shows as the longest.
/// </summary>
public sealed class LevelTimes : IDisposable
{
    /// <summary>
    /// Game seconds no shipped level needs: the bot leaves any level by its open portal after 150 seconds, and over a
    /// million frames (about 290 levels) its longest level took 155. Past twice that a level is stuck, not long.
    /// </summary>
    public const float StuckAfterSeconds = 300f;

    private readonly LevelendService _levelend;
    private readonly GameClock _clock;
    private readonly IDisposable _ends;
    private int _startedSeen;
    private float _startTime;
    private int _stage;
    private bool _running;
    private float _longestEndedSeconds;
    private int _longestEndedStage;

    public LevelTimes(LevelendService levelend, GameClock clock)
    {
        _levelend = levelend;
        _clock = clock;
        _startedSeen = levelend.LevelsStarted;
        _ends = levelend.OnGameOver.Subscribe(this, static (_, times) => times.End());
    }

    /// <summary>The game seconds of the longest level so far, the one going on included.</summary>
    public float LongestSeconds => IsCurrentLongest ? _clock.Time - _startTime : _longestEndedSeconds;

    /// <summary>The stage of the longest level (the one going on included).</summary>
    public int LongestStage => IsCurrentLongest ? _stage : _longestEndedStage;

    private bool IsCurrentLongest => _running && _clock.Time - _startTime > _longestEndedSeconds;

    /// <summary>Called once a frame: notices a level that has begun since the last frame.</summary>
    public void Watch(int stage)
    {
        if (_levelend.LevelsStarted == _startedSeen) return;
        _startedSeen = _levelend.LevelsStarted;
        _startTime = _clock.Time;
        _stage = stage;
        _running = true;
    }

    private void End()
    {
        if (!_running) return;
        _running = false;
        var seconds = _clock.Time - _startTime;
        if (seconds <= _longestEndedSeconds) return;
        _longestEndedSeconds = seconds;
        _longestEndedStage = _stage;
    }

    public void Dispose() => _ends.Dispose();
}
