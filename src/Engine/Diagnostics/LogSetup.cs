namespace Roomrise.Engine.Diagnostics;

/// <summary>Sends the log to standard error and to a log file.</summary>
public static class LogSetup
{
    /// <summary>Past this size the log file is rotated: a few MB holds many runs and stays quick to open.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>
    /// Installs both sinks. A log file that cannot be opened is said on standard error and the game logs there alone:
    /// losing the file is no reason to stop. Tests pass an <c>errorWriter</c> in place of the process's standard error.
    /// </summary>
    public static LogInstallation Install(string logPath, long maxBytes = DefaultMaxBytes, TextWriter? errorWriter = null)
    {
        var errorSink = new StandardErrorLogSink(errorWriter);
        Logger.AddSink(errorSink);
        FileLogSink? fileSink = null;
        try
        {
            fileSink = new FileLogSink(logPath, maxBytes: maxBytes);
            Logger.AddSink(fileSink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errorSink.Write(LogLevel.Warning, $"cannot open the log file {Path.GetFullPath(logPath)} ({e.Message.TrimEnd('.')}); logging to standard error only.");
        }
        return new LogInstallation(errorSink, fileSink);
    }
}

/// <summary>The sinks <see cref="LogSetup"/> installed; disposing removes them and closes the file.</summary>
public sealed class LogInstallation(StandardErrorLogSink errorSink, FileLogSink? fileSink) : IDisposable
{
    /// <summary>The log file's sink, or null when the file could not be opened.</summary>
    public FileLogSink? FileSink { get; } = fileSink;

    public void Dispose()
    {
        Logger.RemoveSink(errorSink);
        if (FileSink is null) return;
        Logger.RemoveSink(FileSink);
        FileSink.Dispose();
    }
}
