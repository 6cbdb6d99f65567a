namespace Roomrise.Engine.Diagnostics;

/// <summary>
/// Decides what happens to an exception thrown by game code inside the frame loop. The game logs it with its stack and
/// plays on; tests let it propagate so that the test fails where the fault is.
/// </summary>
public sealed class FailureReporter
{
    /// <summary>True: exceptions escape the loop (the default, for tests). False: they are logged and counted.</summary>
    public bool Rethrow { get; set; } = true;

    public int Count { get; private set; }

    public event Action<Exception, string>? Reported;

    /// <summary>Records the failure; returns true when the caller should swallow it.</summary>
    public bool Handle(Exception exception, string where)
    {
        Count++;
        Reported?.Invoke(exception, where);
        if (!Rethrow) Logger.LogError($"Unhandled exception in {where}: {exception}");
        return !Rethrow;
    }
}
