using Roomrise.Engine.Diagnostics;
using Roomrise.Framework;

namespace Roomrise.Desktop.Diagnostics;

/// <summary>
/// Turns an exception that nothing else handled into a crash report in the data folder, says where on standard error
/// and in the log, and on screen while the window is open. It runs before the stack unwinds (from an exception filter,
/// or the runtime's last-chance event for other threads), so the log is still open and the save is closed normally
/// afterwards, untouched.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    /// <summary>Lines of the log a report quotes.</summary>
    public const int LogLinesKept = 40;

    private readonly RecentLogLines _recent = new(LogLinesKept);
    private readonly string _fallbackFolder;
    private readonly int _seed;
    private readonly TextWriter _error;
    private readonly TimeProvider _clock;
    private int _reported;

    /// <param name="fallbackFolder">Where a report goes if the crash comes before the data folder was opened.</param>
    public CrashReporter(string fallbackFolder, int seed, TextWriter? error = null, TimeProvider? clock = null)
    {
        _fallbackFolder = fallbackFolder;
        _seed = seed;
        _error = error ?? Console.Error;
        _clock = clock ?? TimeProvider.System;
        Logger.AddSink(_recent);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    /// <summary>The opened data folder; reports go here once it is known.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Shows the report's path on screen; set while a window is open.</summary>
    public Action<string>? ShowOnScreen { get; set; }

    /// <summary>Writes the replay of the run so far to the path given; set while a run is recorded.</summary>
    public Action<string>? CopyReplayTo { get; set; }

    /// <summary>The path of the report written, once one was.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>
    /// Writes the report for <paramref name="exception"/> and tells the player; true, so that it can stand as the
    /// filter of the catch that ends the program. Only the first crash is reported; this never throws.
    /// </summary>
    public bool Report(Exception exception)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return true;
        try
        {
            var report = new CrashReport(GameVersion.Number, SystemDescription.Current, _seed, _recent.Lines, exception, _clock.GetLocalNow());
            Logger.LogError($"The game stopped on an unexpected error: {exception}");
            ReportPath = report.WriteTo(DataFolder ?? _fallbackFolder);
            Logger.Write(LogLevel.Detail, $"Crash report written to {ReportPath}.");
            _error.WriteLine($"roomrise: the game stopped on an unexpected error ({exception.GetType().Name}: {exception.Message}). A crash report was written to {ReportPath}");
            SaveReplayBeside(ReportPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"roomrise: the game stopped on an unexpected error, and its crash report could not be written ({e.Message}):");
            _error.WriteLine(exception);
            return true;
        }
        ShowNote(ReportPath);
        return true;
    }

    private void SaveReplayBeside(string reportPath)
    {
        if (CopyReplayTo is not { } copy) return;
        var replayPath = Path.ChangeExtension(reportPath, ".replay");
        try
        {
            copy(replayPath);
            _error.WriteLine($"roomrise: the replay of the run up to the crash is {replayPath} (play it with --replay).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"roomrise: the replay of the run could not be saved beside the crash report ({e.Message}).");
        }
    }

    private void ShowNote(string path)
    {
        try
        {
            ShowOnScreen?.Invoke(path);
        }
        catch (Exception e)
        {
            // The window may be what broke; the report and standard error have said it all already.
            _error.WriteLine($"roomrise: the crash could not be shown in the window ({e.Message}).");
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        Logger.RemoveSink(_recent);
    }

    // A fault on another thread ends the process whatever is done here; the report is what can still be saved.
    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception) Report(exception);
    }
}
