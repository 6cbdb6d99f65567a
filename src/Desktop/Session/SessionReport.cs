using System.Diagnostics;
using Roomrise.Actors;
using Roomrise.Desktop.Cli;
using Roomrise.Flow;
using Roomrise.Fx;
using Roomrise.Hq;
using Roomrise.Level;

namespace Roomrise.Desktop.Session;

/// <summary>
/// Watches a session's frames while it runs (the time and the bytes each frame's simulation takes) and reads the run's
/// summary off it at the end.
/// </summary>
public sealed class SessionReport : IDisposable
{
    /// <summary>Frames left out of the allocation median: the first level builds, pools fill and caches warm.</summary>
    public const int WarmUpFrames = 600;

    private static readonly VFXPlayService.EffectType[] EffectTypes = Enum.GetValues<VFXPlayService.EffectType>();

    private readonly GameSession _session;
    private readonly List<long> _allocatedBytes = [];
    private readonly List<long> _frameTicks = [];
    private long _frameStartTimestamp;
    private long _frameStartBytes;
    private long _simulationTimestamps;
    private long _measuredFrames;
    private bool _inFrame;

    private SessionReport(GameSession session)
    {
        _session = session;
        session.World.InputPhase += OnFrameStarted;
        session.World.FrameEnded += OnFrameEnded;
    }

    /// <summary>Starts measuring the frames of <paramref name="session"/>.</summary>
    public static SessionReport Start(GameSession session) => new(session);

    public RunReport Build()
    {
        var storage = _session.Scene.Storage;
        var container = _session.Scene.Container;
        var effects = container.Resolve<VFXPlayService>();
        var levelend = container.Resolve<LevelendService>();
        var player = _session.Scene.Root.GetComponentInChildren<PlayerService>();
        var level = container.Resolve<LevelService>().CurrentLevel;
        return new RunReport
        {
            Frames = _session.World.Clock.FrameCount,
            MainState = _session.Scene.MainStateMachine.CurrentState.ToString(),
            CurrentStage = storage.CurrentStage.Value,
            CurrentWinNumber = storage.CurrentWinNumber.Value,
            Money = storage.MoneyAmount.Value,
            Crystals = storage.CrystallAmount.Value,
            LevelsStarted = levelend.LevelsStarted,
            LevelsWon = levelend.LevelsWon,
            LevelsLost = levelend.LevelsLost,
            Player = player is null ? null : new RunReport.PlayerState(
                [player.Transform.Position.X, player.Transform.Position.Y, player.Transform.Position.Z], player.PlayerHealth.Currenthealth),
            EnemiesAlive = level is null || !level.IsAlive ? 0 : level.GameObject.GetComponentsInChildren<Health>()
                .Count(h => h.GameObject.Layer == Constants.Layers.Enemy && h.Currenthealth > 0f),
            UnhandledExceptions = _session.World.Failures.Count,
            PeakWorkingSetMB = Math.Round(PeakWorkingSetBytes() / (1024.0 * 1024.0), 1),
            EffectPools = EffectTypes.Sum(type => effects.PoolOf(type).Count),
            BulletPools = container.Resolve<LevelService>().BulletsPoolTransform.ChildCount,
            ProgressBars = _session.Scene.Canvas.GameBars.ProgressBars.Count,
            CurrencyBlanks = CurrencyBlanksOf(container.Resolve<CashFlowDisplayService>()),
            AverageFrameMs = _measuredFrames == 0 ? 0 : Math.Round(Stopwatch.GetElapsedTime(0, _simulationTimestamps).TotalMilliseconds / _measuredFrames, 4),
            WorstFrameMs = Milliseconds(WorstAfterFirst(_frameTicks, out var worstFrame)),
            WorstFrame = worstFrame,
            P99FrameMs = Milliseconds(PercentileAfterFirst(_frameTicks, 0.99)),
            AllocatedBytesPerFrame = MedianAfterWarmUp(_allocatedBytes),
            Errors = [.. _session.Errors],
        };
    }

    public void Dispose()
    {
        _session.World.InputPhase -= OnFrameStarted;
        _session.World.FrameEnded -= OnFrameEnded;
    }

    /// <summary>The median of the values after the warm-up; null when the warm-up leaves fewer than 100 frames.</summary>
    public static long? MedianAfterWarmUp(IReadOnlyList<long> perFrame)
    {
        var measured = perFrame.Count - WarmUpFrames;
        if (measured < 100) return null;
        var sorted = new long[measured];
        for (var i = 0; i < measured; i++) sorted[i] = perFrame[WarmUpFrames + i];
        Array.Sort(sorted);
        return sorted[measured / 2];
    }

    /// <summary>The largest value after the first, and its frame number (counted from 1); 0 when there is none.</summary>
    public static long WorstAfterFirst(IReadOnlyList<long> perFrame, out long frame)
    {
        frame = 0;
        var worst = 0L;
        for (var i = 1; i < perFrame.Count; i++)
        {
            if (perFrame[i] <= worst) continue;
            worst = perFrame[i];
            frame = i + 1;
        }
        return worst;
    }

    /// <summary>The smallest value that <paramref name="fraction"/> of the values after the first stay within; 0 when there is none.</summary>
    public static long PercentileAfterFirst(IReadOnlyList<long> perFrame, double fraction)
    {
        var measured = perFrame.Count - 1;
        if (measured < 1) return 0;
        var sorted = new long[measured];
        for (var i = 0; i < measured; i++) sorted[i] = perFrame[i + 1];
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(fraction * measured) - 1;
        return sorted[Math.Clamp(rank, 0, measured - 1)];
    }

    private static double Milliseconds(long ticks) => Math.Round(Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds, 4);

    private static int CurrencyBlanksOf(CashFlowDisplayService display) => display.BlankMoneyPool.Count + display.BlankCrystalPool.Count;

    private static long PeakWorkingSetBytes()
    {
        using var process = Process.GetCurrentProcess();
        return Math.Max(process.PeakWorkingSet64, process.WorkingSet64);
    }

    // PERF: the two handlers run every frame; they read counters and append to a list whose growth is rare.
    private void OnFrameStarted()
    {
        _inFrame = true;
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameStartTimestamp = Stopwatch.GetTimestamp();
    }

    private void OnFrameEnded()
    {
        if (!_inFrame) return;
        _inFrame = false;
        var end = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        _simulationTimestamps += end - _frameStartTimestamp;
        _measuredFrames++;
        _allocatedBytes.Add(bytes);
        _frameTicks.Add(end - _frameStartTimestamp);
    }
}
