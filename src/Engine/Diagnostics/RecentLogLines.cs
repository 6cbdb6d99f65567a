namespace Roomrise.Engine.Diagnostics;

/// <summary>Keeps the last lines logged, for a crash report to quote what led up to the fault.</summary>
public sealed class RecentLogLines : ILogSink
{
    private readonly Queue<string> _lines;
    private readonly int _capacity;
    private readonly object _gate = new();

    public RecentLogLines(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _capacity = capacity;
        _lines = new Queue<string>(capacity);
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_lines.Count == _capacity) _lines.Dequeue();
            _lines.Enqueue(StandardErrorLogSink.Format(level, message));
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return [.. _lines];
        }
    }
}
