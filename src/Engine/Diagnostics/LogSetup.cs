namespace Roomrise.Engine.Diagnostics;

/// <summary>Opens a session's log: standard error and a log file.</summary>
public static class LogSetup
{
    /// <summary>Past this size the log file is rotated: a few MB holds many runs and stays quick to open.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>
    /// A session log with both sinks; it hears nothing until entered. A log file that cannot be opened is said on
    /// standard error and the session logs there alone: losing the file is no reason to stop. Tests pass an
    /// <c>errorWriter</c> in place of the process's standard error.
    /// </summary>
    public static SessionLog Open(string logPath, long maxBytes = DefaultMaxBytes, TextWriter? errorWriter = null)
    {
        var log = new SessionLog();
        var errorSink = new StandardErrorLogSink(errorWriter);
        log.Add(errorSink);
        try
        {
            log.Add(new FileLogSink(logPath, maxBytes: maxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errorSink.Write(LogLevel.Warning, $"cannot open the log file {Path.GetFullPath(logPath)} ({e.Message.TrimEnd('.')}); logging to standard error only.");
        }
        return log;
    }
}
