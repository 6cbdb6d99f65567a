using Roomrise.Engine.Diagnostics;

namespace Roomrise.Engine.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> that follows a loop clock instead of the wall clock. R3's <c>Interval</c>, <c>Timer</c> and
/// <c>Delay</c> given this provider fire inside the update phase, on the main thread, by game time (or real time for the
/// unscaled provider), so pausing the game pauses them.
/// </summary>
public sealed class ScaledTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<LoopTimer> _timers = [];
    private readonly FailureReporter _failures;
    private double _now;
    private bool _hasDisposed;

    public ScaledTimeProvider(FailureReporter failures) => _failures = failures;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(_now * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(GetTimestamp());

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public int TimerCount => _timers.Count;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new LoopTimer(this, callback, state);
        _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock to <paramref name="seconds"/> and fires the timers that came due, in creation order.</summary>
    public void AdvanceTo(double seconds)
    {
        _now = Math.Max(_now, seconds);
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var timer = _timers[i];
            // A periodic timer fires once per frame at most; a long frame does not replay missed ticks.
            if (!timer.IsDue(_now)) continue;
            timer.Fire(_now);
            try
            {
                timer.Callback(timer.State);
            }
            catch (Exception e) when (_failures.Handle(e, "a timer"))
            {
                timer.Dispose();
            }
        }
        if (_hasDisposed)
        {
            _timers.RemoveAll(static t => t.IsDisposed);
            _hasDisposed = false;
        }
    }

    internal double Now => _now;

    internal void MarkDisposed() => _hasDisposed = true;

    private sealed class LoopTimer(ScaledTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private double _dueAt = double.PositiveInfinity;
        private double _period = double.PositiveInfinity;

        public TimerCallback Callback { get; } = callback;
        public object? State { get; } = state;
        public bool IsDisposed { get; private set; }

        public bool IsDue(double now) => !IsDisposed && now >= _dueAt;

        public void Fire(double now)
        {
            if (double.IsPositiveInfinity(_period) || _period <= 0) _dueAt = double.PositiveInfinity;
            else
            {
                _dueAt += _period;
                if (_dueAt <= now) _dueAt = now + _period;
            }
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (IsDisposed) return false;
            _dueAt = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : owner.Now + Math.Max(0, dueTime.TotalSeconds);
            _period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? double.PositiveInfinity : period.TotalSeconds;
            return true;
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            IsDisposed = true;
            owner.MarkDisposed();
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
