using R3;
using Roomrise.Autoplay;
using Roomrise.Content;
using Roomrise.Desktop.Audio;
using Roomrise.Desktop.Canvas;
using Roomrise.Desktop.Cli;
using Roomrise.Desktop.Diagnostics;
using Roomrise.Desktop.Input;
using Roomrise.Desktop.Rendering;
using Roomrise.Desktop.Replay;
using Roomrise.Desktop.Screenshots;
using Roomrise.Desktop.Session;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Replay;
using Roomrise.Settings;

namespace Roomrise.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineOptions.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("roomrise: " + e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(GameVersion.Display);
            return 0;
        }

        // An unseeded run draws its seed here, so that a crash report can say how to repeat it.
        var seed = options.Seed ?? Random.Shared.Next();
        using var crash = new CrashReporter(FallbackCrashFolder(options.DataDir), seed);
        try
        {
            return Run(options with { Seed = seed }, crash);
        }
        catch (Exception e) when (crash.Report(e))
        {
            return CrashExitCode;
        }
    }

    private static readonly string[] HeadlessNamespaces = ["Roomrise.Desktop.Session", "Roomrise.Desktop.Cli", "Roomrise.Desktop.Replay"];

    /// <summary>Code a headless run may prepare: everything of the engine and the game, and of the desktop what runs without a window.</summary>
    private static bool IsHeadlessCode(Type type) =>
        type.Assembly != typeof(Program).Assembly || HeadlessNamespaces.Any(n => type.Namespace is { } ns && (ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)));

    /// <summary>The exit code of a run that ended on an unexpected error (a crash report was written).</summary>
    public const int CrashExitCode = 3;

    private static int Run(CommandLineOptions options, CrashReporter crash)
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        if (options.CheckContent)
            return LevelDesignerOptions.CheckContent(LevelDesignerOptions.ContentToCheck(contentRoot, Environment.CurrentDirectory), Console.Out, Console.Error, GameContentChecks.Files);
        if (options.DumpLevel is var (dumpFloor, dumpElements))
            return LevelDesignerOptions.DumpLevel(contentRoot, dumpFloor, dumpElements, options.ReportPath!, Console.Error);
        ReplayPlayback? playback = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                playback = ReplayPlayback.Open(replayPath, contentRoot);
            }
            catch (Exception e) when (e is InvalidDataException or ReplayMismatchException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("roomrise: " + e.Message);
                return 1;
            }
            options = playback.Into(options);
        }
        using var replay = playback;
        LevelSandbox? sandbox;
        try
        {
            // A designer's level plays on a copy of the save unless its results are asked to count.
            sandbox = options.Level is not null && !options.LevelSaves && options.ReplayPath is null ? LevelSandbox.Create(options.DataDir) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderUnavailableException)
        {
            Console.Error.WriteLine("roomrise: " + e.Message);
            return 1;
        }
        using var _ = sandbox;
        if (sandbox is not null) Console.Error.WriteLine($"roomrise: the level plays on a copy of the save in {sandbox.CopiedFrom}; nothing it wins is kept (--level-saves keeps it).");
        // The game's code compiles on another core while the scene is set up; headless, the code that draws stays untouched.
        CodeWarmUp.Start([typeof(World).Assembly, typeof(GameScene).Assembly, typeof(Program).Assembly], options.Headless ? IsHeadlessCode : _ => true);
        var (startedSound, soundLog) = options.Headless ? (null, []) : StartSound();
        using var sound = startedSound;
        GameSession session = null!;
        WindowHost? window = null;
        CanvasLayer? canvas = null;
        try
        {
            GameSession StartSession(Action<World, IKeyValueStore>? opened)
            {
                FirstLevelWarmUp.TryRun(contentRoot);
                // Only a windowed game has a gamepad to rumble; headless runs never touch raylib.
                return GameSession.Start(sandbox?.Path ?? options.DataDir, options.Seed, contentRoot, sound ?? (ISoundPlayer)new SilentSoundPlayer(), options.ResetSave,
                    rumble: options.Headless ? null : GamepadRumble.Play, opened: opened, saveJournal: options.SaveJournalPath);
            }
            if (options.Headless) session = StartSession(null);
            else (session, window, canvas) = WindowedStart.Run(StartSession, settings => WindowOptionsFor(options, settings, () => session, replay));
        }
        catch (Exception e) when (e is DataFolderUnavailableException or StoreUnavailableException or SaveResetException or InvalidDataException
            or ConfigException or ContentRefusedException or LevelContentException or WindowUnavailableException)
        {
            Console.Error.WriteLine("roomrise: " + e.Message);
            return 1;
        }

        using (session)
        using (window)
        {
            // What the program says from here on, between frames and on a crash, belongs to this session's log.
            using var sessionLog = session.EnterLog();
            using var processLog = session.EnterLogForProcess();
            foreach (var (level, message) in soundLog) Logger.Write(level, message);
            crash.DataFolder = session.DataFolder.Path;
            CrashTrigger.Attach(session.World);
            using var recording = options.RecordPath is { } recordPath ? RunRecording.Begin(session, recordPath, contentRoot, options.Seed, options.Level) : null;
            crash.CopyReplayTo = recording is null ? null : recording.CopySoFarTo;
            if (options.Level is var (floor, elements) && !TryPlayLevelAtOnce(session, contentRoot, floor, elements)) return 1;
            var watch = options.Watch && options.Level is var (watchedFloor, watchedElements) ? WatchLevel(session, contentRoot, watchedFloor, watchedElements) : null;
            using var report = SessionReport.Start(session);
            var bot = options.Autoplay ? AutoplayBot.Attach(session.Scene, options.Seed) : null;
            // After the bot: the recording reads the input once everything has fed it.
            recording?.Attach(session, bot);
            replay?.Attach(session);
            var exit = 0;
            if (replay is not null && window is null) replay.RunHeadless(session.World, options.Frames);
            else if (window is null && watch is not null) RunHeadlessInRealTime(session, options.Frames);
            else if (window is null) RunHeadless(session, options.Frames ?? 0, report);
            else exit = RunWindow(session, window, options, bot, report, crash, recording, replay);
            var summary = report.Build();
            if (replay is not null)
            {
                summary.ReplayPartedAtFrame = replay.FirstPartedFrame;
                Console.WriteLine(replay.Summary(summary.StateHash));
            }
            if (recording is not null) Console.WriteLine($"Recorded {recording.FramesRecorded} frames to {recording.FilePath}; state hash {summary.StateHash}.");
            if (options.ReportPath is not null) summary.WriteTo(options.ReportPath);
            // A bot that spends longer in one level than any shipped level needs is stuck: the soak fails.
            if (options.FailIfStuck && report.HadStuckLevel)
            {
                Console.Error.WriteLine($"roomrise: a level lasted longer than the {SessionReport.StuckAfterSeconds:F0} s of game time any shipped level needs; the bot was stuck.");
                exit = 1;
            }
            return exit;
        }
    }

    /// <summary>
    /// The sound starts before the session, which is what opens the log: what it says (no audio device, how long the
    /// synthesis took) is held and written once the log is open.
    /// </summary>
    private static (RaylibSoundPlayer? Player, IReadOnlyList<(LogLevel Level, string Message)> Log) StartSound()
    {
        using var capture = Logger.BeginCapture();
        var player = RaylibSoundPlayer.Start();
        return (player, [.. capture.Lines]);
    }

    /// <summary>Builds the designer's image pair and walks straight into it, through the portal of the family it belongs to.</summary>
    private static bool TryPlayLevelAtOnce(GameSession session, string contentRoot, string floor, string elements)
    {
        var container = session.Scene.Container;
        int portal;
        try
        {
            var template = LevelDesignerOptions.LoadLevelToPlay(contentRoot, floor, elements, container.Resolve<ElementTypeConverter>().ElementsData);
            container.Resolve<LevelService>().SetDesignerLevel(template);
            portal = LevelDesignerOptions.PortalOfPair(contentRoot, floor);
            // The design rules of shipped levels, as --check-content applies them: told before play, which goes on.
            var problems = LevelDesignerOptions.DesignProblems(template, floor);
            foreach (var problem in problems) Console.Error.WriteLine("roomrise: " + problem);
            if (problems.Count > 0) session.Scene.Toast.Show(string.Join('\n', problems.Select(p => p.ToString())), seconds: 10f);
        }
        catch (LevelContentException e)
        {
            Console.Error.WriteLine("roomrise: " + e.Message);
            return false;
        }
        container.Resolve<PlayerHQService>().EnterPortal(portal);
        return true;
    }

    private static void RunHeadless(GameSession session, int frames, SessionReport report)
    {
        if (frames == 0) return;
        var host = new HeadlessHost(session.World);
        host.RunFrames(1);
        report.MarkStarted();
        host.RunFrames(frames - 1);
    }

    /// <summary>
    /// Frames at the pace of a window (60 a second), so that files saved meanwhile are seen while the run lasts: a
    /// headless watch runs until its frames are done, or until it is stopped without a limit.
    /// </summary>
    private static void RunHeadlessInRealTime(GameSession session, int? frames)
    {
        const float frameSeconds = 1f / 60f;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (long frame = 0; frames is not { } limit || frame < limit; frame++)
        {
            session.World.Tick(frameSeconds);
            var ahead = TimeSpan.FromSeconds((frame + 1) * frameSeconds) - System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
    }

    /// <summary>Rebuilds the designer's pair whenever it is saved, and says so on the standard output.</summary>
    private static DesignerLevelWatch WatchLevel(GameSession session, string contentRoot, string floor, string elements)
    {
        var watcher = new LevelWatcher(contentRoot, floor, elements, session.Scene.Container.Resolve<ElementTypeConverter>().ElementsData);
        var watch = DesignerLevelWatch.Attach(session.Scene, watcher, LevelDesignerOptions.PortalOfPair(contentRoot, floor));
        Console.WriteLine($"Watching {Path.GetFullPath(floor)}, {Path.GetFullPath(elements)}{(watcher.SketchPath is { } sketch ? " and " + sketch : "")}: a save rebuilds the level.");
        watch.Reloaded += reload =>
        {
            var painted = reload.PaintedFromSketch ? " (painted from its sketch)" : "";
            if (reload.Template is not null)
            {
                Console.WriteLine($"Rebuilt the level{painted}; the player is at the start.");
                return;
            }
            Console.WriteLine($"The saved level cannot be built{painted}; the last good build plays on. {reload.Problems.Count} {(reload.Problems.Count == 1 ? "problem" : "problems")}:");
            foreach (var problem in reload.Problems) Console.WriteLine("  " + problem);
        };
        return watch;
    }

    private static WindowOptions WindowOptionsFor(CommandLineOptions options, GameSettings settings, Func<GameSession> session, ReplayPlayback? replay) => new WindowOptions
    {
        TargetFps = settings.FrameCap.Value.TargetFps(),
        VSync = settings.FrameCap.Value.UsesVSync(),
        FrameLimit = options.BenchFrames ?? options.Frames ?? 0,
        ScreenshotPath = options.ScreenshotPath,
        // Asked only once frames run, when the session is built.
        ScreenshotWhen = options.ScreenshotOn == ScreenshotMoment.Result ? () => session().Scene.Canvas.Result.HasFinishedShow : null,
        RecordDrawTimes = options.BenchFrames is not null,
        Title = GameVersion.Display,
        IconPath = Path.Combine(AppContext.BaseDirectory, "content", WindowIcon.FileName),
        FrameSeconds = replay is null ? null : replay.RecordedFrameSeconds,
    }.WithPlayerSettings(settings).WithSize(options.WindowSize);

    /// <summary>Runs the open window until it ends, then closes it.</summary>
    private static int RunWindow(GameSession session, WindowHost window, CommandLineOptions options, AutoplayBot? bot, SessionReport sessionReport, CrashReporter crash,
        RunRecording? recording, ReplayPlayback? replay)
    {
        session.World.BecomeReactiveDefault();
        // The bot's stick goes in after the real devices have been read, so the window's gamepad does not undo it.
        if (bot is not null) window.Layers.Insert(1, new AutoplayInput(bot));
        var settings = session.Scene.Settings;
        window.FirstFrameShown += sessionReport.MarkStarted;
        // A scripted run shows the crash note for a frame and ends; a player reads it and closes the window.
        crash.ShowOnScreen = path => CrashScreen.Show(path, oneFrame: window.Options.FrameLimit > 0);
        // A replay's input is the recording's alone: the devices are not read.
        if (replay is not null) window.Layers[0] = replay.WindowLayer(() => window);
        using var windowSettings = WindowSettings.Bind(window, settings, session.World.Clock);
        ScreenshotKey.Bind(window, session.Scene.Toast, ScreenshotFolder.FromEnvironment(), TimeProvider.System);
        var pause = session.Scene.PausePanel;
        // A replay pauses where its recording did, not when its own window loses focus.
        using var focusPause = replay is not null ? null : FocusPause.Bind(window, settings.PauseOnFocusLoss, () =>
        {
            recording?.NotePause();
            pause.Open();
        });
        using var quit = pause.QuitRequested.Subscribe(_ => window.RequestStop());
        WindowRunReport report;
        try
        {
            while (window.RunFrame()) { }
            report = window.Report();
        }
        finally
        {
            window.Close();
            crash.ShowOnScreen = null;
        }
        if (report.ScreenshotWritten is { } shot) Logger.Log($"Screenshot saved to {shot}.");
        if (options.BenchFrames is not null) PrintDrawTimes(report.DrawMilliseconds, window.LastDrawStats);
        if (options.ScreenshotOn == ScreenshotMoment.LastFrame || report.ScreenshotWritten is not null) return 0;
        Console.Error.WriteLine($"roomrise: the run ended after {report.FramesRun} frames before the result screen had played its show; no screenshot was taken.");
        return 1;
    }

    /// <summary>Where a crash before the data folder is open leaves its report: the folder it would have been, else here.</summary>
    private static string FallbackCrashFolder(string? dataDir)
    {
        try
        {
            return DataFolder.Locate(dataDir, UserFolders.Current);
        }
        catch (DataFolderUnavailableException)
        {
            return Environment.CurrentDirectory;
        }
    }

    private static void PrintDrawTimes(IReadOnlyList<double> milliseconds, WorldDrawStats last)
    {
        if (milliseconds.Count == 0) return;
        var sorted = milliseconds.Order().ToArray();
        double At(double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
        Console.WriteLine(FormattableString.Invariant(
            $"draw ms over {sorted.Length} frames: median {At(0.5):F2}, p90 {At(0.9):F2}, p99 {At(0.99):F2}, max {sorted[^1]:F2}"));
        Console.WriteLine(FormattableString.Invariant(
            $"last frame: {last.DrawCalls} world draw calls, {last.Vertices} vertices, {last.StaticBatches} static batches, {last.DynamicDrawn} moving meshes, {last.Quads} quads"));
    }

    private sealed class AutoplayInput(AutoplayBot bot) : IScreenLayer
    {
        public void ReadInput(in ScreenMapping screen) => bot.FeedInput();

        public void Draw(in ScreenMapping screen) { }
    }
}
