namespace Roomrise.Engine.Diagnostics;

/// <summary>
/// The log sinks of one game session: its log file, its standard error, what its report collects. A line logged on a
/// thread where the session's log is entered (see <see cref="Enter()"/>; a world with this log enters it for each frame)
/// goes to these sinks and to no other session's. Disposing closes the sinks; lines after that are dropped.
/// </summary>
public sealed class SessionLog : IDisposable
{
    // Per thread, so that sessions ticked side by side (tests) each keep their own lines; set and restored without allocating.
    [ThreadStatic] private static SessionLog? _current;
    // What threads that entered no log write to: the program's one session, so that its music thread is heard. Tests,
    // which run several sessions side by side, leave it unset.
    private static volatile SessionLog? _process;

    private readonly object _gate = new();
    private ILogSink[] _sinks = [];
    private bool _closed;

    /// <summary>The session log entered on this thread, else the process's (see <see cref="EnterForProcess"/>), if any.</summary>
    public static SessionLog? Current => _current ?? _process;

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void Add(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    /// <summary>Makes this the log of the current thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>
    /// Makes this the log of every thread that has entered none (a background thread the program started), until the
    /// returned scope is disposed. For a program that runs one session at a time.
    /// </summary>
    public ProcessScope EnterForProcess()
    {
        var previous = _process;
        _process = this;
        return new ProcessScope(previous);
    }

    /// <summary>Enters <paramref name="log"/>, or leaves the thread's log as it is when there is none.</summary>
    public static Scope Enter(SessionLog? log) => log is null ? new Scope(_current) : log.Enter();

    internal void Write(LogLevel level, string message)
    {
        if (_closed) return;
        foreach (var sink in _sinks) Logger.WriteTo(sink, level, message);
    }

    public void Dispose()
    {
        ILogSink[] sinks;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            sinks = _sinks;
        }
        foreach (var sink in sinks) (sink as IDisposable)?.Dispose();
    }

    /// <summary>Gives the thread back the log it had before <see cref="Enter()"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly SessionLog? _previous;

        internal Scope(SessionLog? previous) => _previous = previous;

        public void Dispose() => _current = _previous;
    }

    /// <summary>Gives the process back the log it had before <see cref="EnterForProcess"/>.</summary>
    public readonly struct ProcessScope : IDisposable
    {
        private readonly SessionLog? _previous;

        internal ProcessScope(SessionLog? previous) => _previous = previous;

        public void Dispose() => _process = _previous;
    }
}
