using System.Diagnostics;
using Roomrise.Actors;
using Roomrise.Desktop.Cli;
using Roomrise.Desktop.Diagnostics;
using Roomrise.Engine.Diagnostics;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Replay;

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
    private readonly RunHistory _history;
    private readonly AllocationTally _allocatedBytes = new(WarmUpFrames);
    private readonly FrameTimeTally _frameTicks = new();
    private readonly long _heapAtStart;
    private readonly int[] _collectionsAtStart;
    private long _frameStartTimestamp;
    private long _frameStartBytes;
    private long _simulationTimestamps;
    private long _measuredFrames;
    private bool _inFrame;
    private TimeSpan? _startup;

    private SessionReport(GameSession session)
    {
        _session = session;
        _history = RunHistory.Start(session);
        _heapAtStart = LiveManagedBytes();
        _collectionsAtStart = CollectionCounts();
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
        var levels = _history.Levels;
        var longest = Longest(levels);
        var collections = CollectionCounts();
        return new RunReport
        {
            Version = GameVersion.Number,
            StartupMs = _startup is { } startup ? Math.Round(startup.TotalMilliseconds, 1) : null,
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
            StateHash = StateFingerprint.Text(new StateFingerprint(_session.Scene).Compute()),
            PeakWorkingSetMB = Mebibytes(PeakWorkingSetBytes()),
            Collections = [.. collections.Select((count, generation) => count - _collectionsAtStart[generation])],
            ManagedHeapStartMB = Mebibytes(_heapAtStart),
            ManagedHeapEndMB = Mebibytes(LiveManagedBytes()),
            EffectPools = EffectTypes.Sum(type => effects.PoolOf(type).Count),
            BulletPools = container.Resolve<LevelService>().BulletsPoolTransform.ChildCount,
            ProgressBars = _session.Scene.Canvas.GameBars.ProgressBars.Count,
            CurrencyBlanks = CurrencyBlanksOf(container.Resolve<CashFlowDisplayService>()),
            AverageFrameMs = _measuredFrames == 0 ? 0 : Math.Round(Stopwatch.GetElapsedTime(0, _simulationTimestamps).TotalMilliseconds / _measuredFrames, 4),
            WorstFrameMs = Milliseconds(_frameTicks.Worst),
            WorstFrame = _frameTicks.WorstFrame,
            P99FrameMs = Milliseconds(_frameTicks.Percentile(0.99)),
            AllocatedBytesPerFrame = _allocatedBytes.Median(),
            Errors = [.. _session.Errors, .. StuckLevel(longest)],
            Levels = levels,
            LongestLevelSeconds = longest?.Seconds ?? 0,
            LongestLevelStage = longest?.Stage ?? 0,
            HoldingsOverTime = _history.Holdings,
            PortalsBought = _history.PortalsBought,
        };
    }

    /// <summary>
    /// Game seconds no shipped level needs: the bot leaves any level by its open portal after 150 seconds, and over a
    /// million frames (about 290 levels) its longest level took 155. Past twice that a level is stuck, not long.
    /// </summary>
    public const float StuckAfterSeconds = 300f;

    /// <summary>Whether a level of the run (the one going on included) lasted longer than any shipped level needs.</summary>
    public bool HadStuckLevel => Longest(_history.Levels) is { } longest && longest.Seconds > StuckAfterSeconds;

    private static RunReport.LevelPlayed? Longest(List<RunReport.LevelPlayed> levels) => levels.Count == 0 ? null : levels.MaxBy(l => l.Seconds);

    private static IEnumerable<string> StuckLevel(RunReport.LevelPlayed? longest) => longest is not null && longest.Seconds > StuckAfterSeconds
        ? [FormattableString.Invariant($"The level of stage {longest.Stage} lasted {longest.Seconds:F0} s of game time; no shipped level needs more than {StuckAfterSeconds:F0} s.")]
        : [];

    public void Dispose()
    {
        _history.Dispose();
        _session.World.InputPhase -= OnFrameStarted;
        _session.World.FrameEnded -= OnFrameEnded;
    }

    /// <summary>
    /// Notes how long the program took to start: called when its first frame is shown, or simulated when headless.
    /// </summary>
    public void MarkStarted()
    {
        if (_startup is not null) return;
        _startup = StartupClock.SinceProcessStart();
        Logger.Write(LogLevel.Detail, FormattableString.Invariant($"Started in {_startup.Value.TotalSeconds:F2} s."));
    }

    /// <summary>The median of the values after the warm-up; null when the warm-up leaves fewer than 100 frames.</summary>
    public static long? MedianAfterWarmUp(IReadOnlyList<long> perFrame)
    {
        var tally = new AllocationTally(WarmUpFrames);
        foreach (var bytes in perFrame) tally.Add(bytes);
        return tally.Median();
    }

    /// <summary>The largest value after the first, and its frame number (counted from 1); 0 when there is none.</summary>
    public static long WorstAfterFirst(IReadOnlyList<long> perFrame, out long frame)
    {
        var tally = Tally(perFrame);
        frame = tally.WorstFrame;
        return tally.Worst;
    }

    /// <summary>The smallest value that <paramref name="fraction"/> of the values after the first stay within; 0 when there is none.</summary>
    public static long PercentileAfterFirst(IReadOnlyList<long> perFrame, double fraction) => Tally(perFrame).Percentile(fraction);

    private static FrameTimeTally Tally(IReadOnlyList<long> perFrame)
    {
        var tally = new FrameTimeTally();
        foreach (var ticks in perFrame) tally.Add(ticks);
        return tally;
    }

    private static double Milliseconds(long ticks) => Math.Round(Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds, 4);

    private static int CurrencyBlanksOf(CashFlowDisplayService display) => display.BlankMoneyPool.Count + display.BlankCrystalPool.Count;

    private static double Mebibytes(long bytes) => Math.Round(bytes / (1024.0 * 1024.0), 1);

    // A full collection first, so that the figure is what is still reachable, not what the collector has yet to free.
    private static long LiveManagedBytes() => GC.GetTotalMemory(forceFullCollection: true);

    private static int[] CollectionCounts() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    private static long PeakWorkingSetBytes()
    {
        using var process = Process.GetCurrentProcess();
        return Math.Max(process.PeakWorkingSet64, process.WorkingSet64);
    }

    // PERF: the two handlers run every frame; they read counters and count the frame's figure, which allocates only for a figure not seen before.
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
