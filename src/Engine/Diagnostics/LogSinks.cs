using System.Text;

namespace Roomrise.Engine.Diagnostics;

/// <summary>Writes log lines to standard error.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine(Format(level, message));

    internal static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        _ => message,
    };
}

/// <summary>Appends log lines to a file, flushed after each line so that a crash keeps the last words.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;
    private bool _failed;

    public FileLogSink(string path, TimeProvider? clock = null)
    {
        Path = path;
        _clock = clock ?? TimeProvider.System;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        if (_failed) return;
        try
        {
            lock (_writer)
            {
                _writer.Write(_clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff "));
                _writer.WriteLine(StandardErrorLogSink.Format(level, message));
                _writer.Flush();
            }
        }
        catch (IOException e)
        {
            // Said once on standard error, then the file is left alone: a full disk should not flood the console.
            _failed = true;
            Console.Error.WriteLine($"warning: cannot write the log file {Path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // Nothing more can be saved of the log.
        }
    }
}
