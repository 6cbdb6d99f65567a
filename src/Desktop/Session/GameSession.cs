using System.Globalization;
using Roomrise.Desktop.Diagnostics;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Ui;

namespace Roomrise.Desktop.Session;

/// <summary>
/// One run of the game: the data folder with its save, log and analytics, the world and the game scene. Whatever hosts
/// it (a window, the headless loop) ticks <see cref="World"/>, enters <see cref="EnterLog"/> for what it logs between
/// frames, and disposes the session at the end. The session's log file and error list hear only its own lines.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly SessionLog _log;
    private readonly ErrorCollector _errors;
    private readonly SqliteKeyValueStore _store;
    private readonly SaveJournal? _journal;
    private readonly JsonLinesAnalyticsSink _analytics;
    // R3's handler is process-wide: the one before this session's comes back when the session ends.
    private readonly Action<Exception> _previousSubscriptionHandler;

    private GameSession(DataFolder dataFolder, SessionLog log, ErrorCollector errors, SqliteKeyValueStore store, SaveJournal? journal, JsonLinesAnalyticsSink analytics,
        World world, GameScene scene, Action<Exception> previousSubscriptionHandler)
    {
        _analytics = analytics;
        _errors = errors;
        _journal = journal;
        DataFolder = dataFolder;
        _log = log;
        _previousSubscriptionHandler = previousSubscriptionHandler;
        _store = store;
        World = world;
        Scene = scene;
    }

    public DataFolder DataFolder { get; }
    public World World { get; }
    public GameScene Scene { get; }
    public IReadOnlyList<string> Errors => _errors.Lines;

    /// <summary>The save as the game keeps it (a recording copies where the run began from it).</summary>
    public IKeyValueStore Store => _store;

    /// <summary>
    /// Opens the data folder and the save, builds the scene and starts the main loop. A damaged save is moved aside
    /// and the game starts from what could be read of it; <paramref name="resetSave"/> backs the save up and starts a
    /// new game (see <see cref="SaveStartup"/>).
    /// </summary>
    /// <param name="saveJournal">A file to record every write of the store in, from the moment it opens (see <see cref="SaveJournal"/>).</param>
    /// <exception cref="DataFolderUnavailableException">The data folder cannot be used.</exception>
    /// <exception cref="StoreUnavailableException">The save is in use or cannot be opened; it is left untouched.</exception>
    /// <exception cref="SaveResetException">The reset asked for could not be made; the save is unchanged.</exception>
    /// <exception cref="ContentRefusedException">The content cannot be used; each problem has been logged.</exception>
    /// <param name="opened">Called with the world and the save once both exist, before the scene is built.</param>
    public static GameSession Start(string? dataDir, int? seed, string contentRoot, ISoundPlayer sound, bool resetSave = false, TimeProvider? clock = null,
        Action<HapticPattern>? rumble = null, Action<World, IKeyValueStore>? opened = null, string? saveJournal = null)
    {
        var dataFolder = DataFolder.FromEnvironment(dataDir);
        var log = LogSetup.Open(dataFolder.LogPath);
        var errors = new ErrorCollector();
        log.Add(errors);
        // Everything said while the session starts is its own, on whichever thread it starts.
        using var entered = log.Enter();
        // In the log file only: standard error is kept for what the player must hear.
        Logger.Write(LogLevel.Detail, $"{GameVersion.Display} on {SystemDescription.Current}; seed {(seed is { } s ? s.ToString(CultureInfo.InvariantCulture) : "random")}; data folder {dataFolder.Path}");
        var session = default(GameSession);
        var store = default(SqliteKeyValueStore);
        var journal = default(SaveJournal);
        var analytics = new JsonLinesAnalyticsSink(dataFolder.AnalyticsPath);
        var previousSubscriptionHandler = R3.ObservableSystem.GetUnhandledExceptionHandler();
        try
        {
            store = SaveStartup.Open(dataFolder.StorePath, resetSave, clock ?? TimeProvider.System);
            if (saveJournal is not null) journal = SaveJournal.Record(store, saveJournal);
            var world = new World(seed) { Log = log };
            // A broken component or subscriber is logged with its stack and the game plays on.
            world.Failures.Rethrow = false;
            R3.ObservableSystem.RegisterUnhandledExceptionHandler(e => world.Failures.Handle(e, "a subscription"));
            opened?.Invoke(world, store);
            var scene = GameScene.Create(world, new GameSceneSettings(store, analytics, new CameraShakeHapticDevice(world, rumble), sound, contentRoot));
            SaveWarning.Create(scene.Canvas.GetComponent<Engine.Ui.Canvas>()!.RectTransform, store.WriteFailed, store.SavingResumed);
            session = new GameSession(dataFolder, log, errors, store, journal, analytics, world, scene, previousSubscriptionHandler);
            return session;
        }
        catch (Exception e) when (e is Framework.ConfigException or Framework.ContentProblemsException or Level.LevelContentException)
        {
            // Said in the log (and so on standard error) one problem a line, each with its file and field.
            var problems = e is Framework.ContentProblemsException all ? all.Problems.Select(p => p.Message) : [e.Message];
            foreach (var problem in problems) Logger.LogError(problem);
            throw new ContentRefusedException(problems.Count(), e);
        }
        finally
        {
            if (session is null)
            {
                R3.ObservableSystem.RegisterUnhandledExceptionHandler(previousSubscriptionHandler);
                store?.Dispose();
                journal?.Dispose();
                analytics.Dispose();
                log.Dispose();
            }
        }
    }

    /// <summary>Sends what the current thread logs to this session until the returned scope is disposed.</summary>
    public SessionLog.Scope EnterLog() => _log.Enter();

    /// <summary>Sends what threads that entered no session log (the music's) to this session, until the scope is disposed.</summary>
    public SessionLog.ProcessScope EnterLogForProcess() => _log.EnterForProcess();

    public void Dispose()
    {
        using (_log.Enter())
        {
            Scene.Dispose();
            World.Dispose();
            // Whatever a full disk kept from being saved is tried once more before the store closes.
            _store.Dispose();
            _journal?.Dispose();
            _analytics.Dispose();
        }
        _log.Dispose();
        R3.ObservableSystem.RegisterUnhandledExceptionHandler(_previousSubscriptionHandler);
    }

    /// <summary>Keeps the errors logged during the run for the report.</summary>
    private sealed class ErrorCollector : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && Lines.Count < 100) Lines.Add(message);
        }
    }
}

/// <summary>The game's content cannot be used; every problem has been logged, with its file and field.</summary>
public sealed class ContentRefusedException(int problems, Exception inner)
    : Exception(problems == 1 ? "The game cannot start: its content has the problem above." : $"The game cannot start: its content has the {problems} problems above.", inner);
