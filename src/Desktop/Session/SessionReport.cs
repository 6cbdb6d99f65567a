using System.Diagnostics;
using R3;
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
    private readonly SortedDictionary<string, (int Won, int Lost)> _levels = new(StringComparer.Ordinal);
    private readonly List<RunReport.PortalBought> _portalsBought = [];
    private readonly CompositeDisposable _subscriptions = new();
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
        var container = session.Scene.Container;
        container.Resolve<LevelendService>().OnGameOver.Subscribe(OnLevelEnded).AddTo(_subscriptions);
        var storage = session.Scene.Storage;
        var known = OpenedPortalsText.TryParse(storage.OpenedPortals.Value, out var ids, out _) ? ids.Length : 0;
        storage.OpenedPortals.Skip(1).Subscribe(text =>
        {
            if (!OpenedPortalsText.TryParse(text, out var opened, out _)) return;
            for (var i = known; i < opened.Length; i++) _portalsBought.Add(new RunReport.PortalBought(opened[i], storage.CurrentStage.Value));
            known = Math.Max(known, opened.Length);
        }).AddTo(_subscriptions);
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
            CurrentLevel = level is null || !level.IsAlive ? null : LevelName(level),
            Levels = [.. _levels.Select(l => new RunReport.LevelTally(l.Key, l.Value.Won, l.Value.Lost))],
            PortalsBought = [.. _portalsBought],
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
            AllocatedBytesPerFrame = MedianAfterWarmUp(_allocatedBytes),
            Errors = [.. _session.Errors],
        };
    }

    public void Dispose()
    {
        _session.World.InputPhase -= OnFrameStarted;
        _session.World.FrameEnded -= OnFrameEnded;
        _subscriptions.Dispose();
    }

    // A level ends at most a few times a minute; the level's root is named after its content path.
    private void OnLevelEnded(bool won)
    {
        var level = _session.Scene.Container.Resolve<LevelService>().CurrentLevel;
        var name = level is null ? "(none)" : LevelName(level);
        var (w, l) = _levels.GetValueOrDefault(name);
        _levels[name] = won ? (w + 1, l) : (w, l + 1);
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

    private static string LevelName(Flow.Level level) => level.GameObject.Name.Replace("Level ", "", StringComparison.Ordinal);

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
    }
}
