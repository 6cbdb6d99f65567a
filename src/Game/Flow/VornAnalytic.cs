using Roomrise.Engine.Devices;
using Roomrise.Engine.Time;
using Roomrise.Framework;

namespace Roomrise.Flow;

/// <summary>Reports each level to the analytics sink: a start when it loads, its duration and result when it ends.</summary>
public sealed class VornAnalytic
{
    private readonly GameStorage _storage;
    private readonly LevelAnalytic _analytic;

    public VornAnalytic(GameStorage storage, IAnalyticsSink sink, GameClock clock)
    {
        _storage = storage;
        _analytic = new LevelAnalytic(sink, clock);
    }

    public LevelAnalytic Analytic => _analytic;

    public void StartStage() => _analytic.StartStage(_storage.CurrentStage.Value);

    public void FinishStage(LevelResultOption result) => _analytic.FinishStage(_storage.CurrentStage.Value, result);

    /// <summary>Sends starts and finishes in pairs: a second start or a finish without a start sends nothing.</summary>
    public sealed class LevelAnalytic(IAnalyticsSink sink, GameClock clock)
    {
        private float _stageStartTime;

        public bool IsStageStarted { get; private set; }

        public void StartStage(int levelIndex)
        {
            if (IsStageStarted) return;
            IsStageStarted = true;
            sink.ProgressionEvent(ProgressionStatus.Start, "Stage " + levelIndex, 0);
            _stageStartTime = clock.Time;
        }

        public void FinishStage(int stageIndex, LevelResultOption result)
        {
            if (!IsStageStarted) return;
            IsStageStarted = false;
            var duration = RoundDuration(clock.Time - _stageStartTime);
            sink.DesignEvent("Stage:Duration:" + stageIndex, duration);
            var status = result == LevelResultOption.Complete ? ProgressionStatus.Complete : ProgressionStatus.Fail;
            sink.ProgressionEvent(status, "Stage " + stageIndex, "Status " + result, 0);
        }

        /// <summary>Two decimals, ties to the even neighbour (0.125 → 0.12, 0.375 → 0.38).</summary>
        public static float RoundDuration(float seconds) => (float)Math.Round((decimal)seconds, 2, MidpointRounding.ToEven);
    }
}
