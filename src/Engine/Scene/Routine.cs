using System.Collections;

namespace Roomrise.Engine.Scene;

/// <summary>
/// A running frame routine: an iterator resumed by the loop after each of its waits. A routine may yield
/// <c>null</c> (one frame), a wait, another iterator (run to its end first) or another <see cref="Routine"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal long StartedFrame { get; set; }
    internal double ResumeAtGameTime { get; private set; } = double.NegativeInfinity;
    internal double ResumeAtRealTime { get; private set; } = double.NegativeInfinity;
    internal Func<bool>? ResumeWhen { get; private set; }
    internal bool ResumeWhenValue { get; private set; }
    internal Routine? AwaitedRoutine { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        ResumeWhen = null;
        AwaitedRoutine = null;
    }

    internal bool IsReady(double gameTime, double realTime)
    {
        if (gameTime < ResumeAtGameTime || realTime < ResumeAtRealTime) return false;
        if (AwaitedRoutine is { IsRunning: true }) return false;
        if (ResumeWhen is not null && ResumeWhen() != ResumeWhenValue) return false;
        return true;
    }

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Step(double gameTime, double realTime)
    {
        ResumeAtGameTime = double.NegativeInfinity;
        ResumeAtRealTime = double.NegativeInfinity;
        ResumeWhen = null;
        AwaitedRoutine = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            var advanced = top.MoveNext();
            // The body may have stopped its own routine (directly or through what it called): the stack is gone.
            if (!IsRunning) return;
            if (!advanced)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    ResumeAtGameTime = gameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    ResumeAtRealTime = realTime + w.Seconds;
                    return;
                case WaitUntil w:
                    ResumeWhen = w.Condition;
                    ResumeWhenValue = true;
                    if (w.Condition()) continue;
                    return;
                case WaitWhile w:
                    ResumeWhen = w.Condition;
                    ResumeWhenValue = false;
                    if (!w.Condition()) continue;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    AwaitedRoutine = other;
                    return;
                default:
                    // Any other value waits one frame, as a bare yield does.
                    return;
            }
        }
        if (_stack.Count == 0) IsRunning = false;
        _scheduler.MarkFinished();
    }
}
