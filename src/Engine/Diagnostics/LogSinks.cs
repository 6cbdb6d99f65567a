using System.Text;

namespace Roomrise.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, or to the writer given (tests).</summary>
public sealed class StandardErrorLogSink(TextWriter? writer = null) : ILogSink
{
    // Console.Error is looked up per line, so a redirection made after the sink was installed still applies.
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Detail) (writer ?? Console.Error).WriteLine(Format(level, message));
    }

    internal static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        LogLevel.Detail => "detail: " + message,
        _ => message,
    };
}

/// <summary>
/// Appends log lines to a file, flushed after each line so that a crash keeps the last words. Once the file passes
/// <c>maxBytes</c> it is renamed to "FILE.1" (replacing the one before) and a new file is begun, so a long run of
/// warnings cannot fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private readonly object _gate = new();
    private StreamWriter _writer;
    private bool _failed;
    private bool _closed;

    public FileLogSink(string path, TimeProvider? clock = null, long maxBytes = long.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;
        _maxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes) File.Move(Path, RotatedPath, overwrite: true);
        _writer = OpenWriter();
    }

    public string Path { get; }

    /// <summary>Where the previous part of the log goes when the file grows too big.</summary>
    public string RotatedPath => Path + ".1";

    public void Write(LogLevel level, string message)
    {
        if (_failed) return;
        try
        {
            lock (_gate)
            {
                // The logger hands a line to the sinks it had when the line began; one closed since then drops it.
                if (_closed) return;
                _writer.Write(_clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff "));
                _writer.WriteLine(StandardErrorLogSink.Format(level, message));
                _writer.Flush();
                if (_writer.BaseStream.Length >= _maxBytes) Rotate();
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
            lock (_gate)
            {
                _closed = true;
                _writer.Dispose();
            }
        }
        catch (IOException)
        {
            // Nothing more can be saved of the log.
        }
    }

    private void Rotate()
    {
        _writer.Dispose();
        File.Move(Path, RotatedPath, overwrite: true);
        _writer = OpenWriter();
    }

    private StreamWriter OpenWriter() =>
        new(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false));
}
