namespace Roomrise.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Kept in the log file for whoever looks into a problem, never shown on the terminal.</summary>
    Detail,
}

/// <summary>Somewhere log lines go: standard error, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's static logger. A line goes to the sinks of the session whose log the writing thread has entered
/// (<see cref="SessionLog"/>) and to the process's own sinks (<see cref="AddSink"/>: a crash reporter's memory of the
/// last lines); a capture started on a thread also sees the lines that thread writes, which lets parallel tests look
/// at their own warnings.
/// </summary>
public static class Logger
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    [ThreadStatic] private static List<LogCapture>? _captures;

    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);

    /// <summary>Adds a sink of the whole process, which hears every session. A session's own sinks go in its <see cref="SessionLog"/>.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks.Where(s => s != sink)];
    }

    /// <summary>Collects what the current thread logs until the capture is disposed.</summary>
    public static LogCapture BeginCapture()
    {
        var capture = new LogCapture();
        (_captures ??= []).Add(capture);
        return capture;
    }

    internal static void WriteTo(ILogSink sink, LogLevel level, string message)
    {
        try
        {
            sink.Write(level, message);
        }
        catch (IOException)
        {
            // A full disk must not take the game down with it; the other sinks still get the line.
        }
    }

    internal static void EndCapture(LogCapture capture) => _captures?.Remove(capture);

    public static void Write(LogLevel level, string message)
    {
        SessionLog.Current?.Write(level, message);
        foreach (var sink in _sinks) WriteTo(sink, level, message);
        if (_captures is { Count: > 0 } captures)
        {
            foreach (var capture in captures) capture.Add(level, message);
        }
    }
}

/// <summary>The lines logged on one thread while it was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;
    public IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    internal void Add(LogLevel level, string message) => _lines.Add((level, message));

    public void Dispose() => Logger.EndCapture(this);
}
