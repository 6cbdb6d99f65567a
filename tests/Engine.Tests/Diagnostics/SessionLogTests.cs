/*
 * Checks which log hears a line when several sessions share one process. A log is entered for the
 * current thread, either explicitly or by a world during its tick, and leaving it restores the one
 * entered before. A process-wide log serves threads that have entered none. The tests give each
 * log a recording sink and compare what the sinks hold afterwards.
 */
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Diagnostics;

/// <summary>Each session's sinks hear that session's lines only, and are closed when it ends.</summary>
public sealed class SessionLogTests
{
    /// <summary>
    /// Lines may arrive from several threads, so the list is locked for writing and reading, and
    /// Lines hands out a copy that later writes cannot change.
    /// </summary>
    private sealed class Recording : ILogSink, IDisposable
    {
        private readonly List<string> _lines = [];
        public bool Disposed { get; private set; }

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines) return [.. _lines];
            }
        }

        public void Write(LogLevel level, string message)
        {
            lock (_lines) _lines.Add(message);
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>Says its name in every frame of its world.</summary>
    private sealed class Talker : Component
    {
        public string Says { get; set; } = "";
        protected override void Update() => Logger.Log(Says);
    }

    /// <summary>
    /// The sink is returned beside its log, so that a test can write through the log and read what
    /// arrived.
    /// </summary>
    private static (SessionLog Log, Recording Sink) NewLog()
    {
        var sink = new Recording();
        var log = new SessionLog();
        log.Add(sink);
        return (log, sink);
    }

    [Fact]
    public void Worlds_ticked_in_turn_on_one_thread_each_log_into_their_own_session_only()
    {
        var mark = Guid.NewGuid().ToString("N");
        var (firstLog, first) = NewLog();
        var (secondLog, second) = NewLog();
        // Assigning Log is all the link there is: no test code enters these logs, so the lines can
        // arrive only if Tick does it.
        using var firstWorld = new World(seed: 1) { Log = firstLog };
        using var secondWorld = new World(seed: 2) { Log = secondLog };
        new GameObject(firstWorld, "talker").AddComponent(new Talker { Says = "first " + mark });
        new GameObject(secondWorld, "talker").AddComponent(new Talker { Says = "second " + mark });

        // The ticks alternate, so a log left entered after one world's frame would pick up lines
        // that belong elsewhere.
        for (var i = 0; i < 3; i++)
        {
            firstWorld.Tick(1f / 60f);
            secondWorld.Tick(1f / 60f);
        }
        // Outside any frame or entered log, a line belongs to no session.
        Logger.Log("between " + mark);

        Assert.Equal(Enumerable.Repeat("first " + mark, 3), first.Lines);
        Assert.Equal(Enumerable.Repeat("second " + mark, 3), second.Lines);
        Assert.Null(SessionLog.Current);
    }

    [Fact]
    public void Sessions_on_parallel_threads_never_see_each_others_lines()
    {
        var logs = Enumerable.Range(0, 4).Select(_ => NewLog()).ToArray();
        // Holds the threads until all four have entered their logs, so that the writing overlaps.
        // Each iteration needs a thread of its own: one waiting here cannot go on to run another.
        using var start = new Barrier(logs.Length);

        Parallel.For(0, logs.Length, new ParallelOptions { MaxDegreeOfParallelism = logs.Length }, i =>
        {
            using var entered = logs[i].Log.Enter();
            start.SignalAndWait();
            for (var line = 0; line < 200; line++) Logger.Log($"session {i} line {line}");
        });

        for (var i = 0; i < logs.Length; i++)
        {
            // Compared in order and in full: a lost, doubled or foreign line fails.
            Assert.Equal(Enumerable.Range(0, 200).Select(line => $"session {i} line {line}"), logs[i].Sink.Lines);
        }
    }

    [Fact]
    public void An_ended_session_closes_its_sinks_and_hears_nothing_more()
    {
        var (log, sink) = NewLog();
        using (log.Enter()) Logger.Log("while it runs");

        log.Dispose();
        // Entering an ended log is allowed and does not throw; the line is simply not passed to
        // the closed sink.
        using (log.Enter()) Logger.Log("after it ended");

        Assert.True(sink.Disposed);
        Assert.Equal(["while it runs"], sink.Lines);
    }

    [Fact]
    public void Leaving_a_log_gives_the_thread_back_the_one_entered_before()
    {
        var (outer, _) = NewLog();
        var (inner, _) = NewLog();

        using (outer.Enter())
        {
            using (inner.Enter()) Assert.Same(inner, SessionLog.Current);
            Assert.Same(outer, SessionLog.Current);
            // Entering null changes nothing, so callers without a log of their own need no special
            // case and the outer log stays current.
            using (SessionLog.Enter(null)) Assert.Same(outer, SessionLog.Current);
        }

        Assert.Null(SessionLog.Current);
    }

    [Fact]
    public void The_process_log_hears_threads_that_entered_none_and_leaves_entered_ones_alone()
    {
        var mark = Guid.NewGuid().ToString("N");
        var (process, processSink) = NewLog();
        var (own, ownSink) = NewLog();

        using (process.EnterForProcess())
        {
            // A fresh thread has entered no log, so its line falls to the process log. Join makes
            // sure it is written before the process log is left.
            var background = new Thread(() => Logger.Log("music " + mark));
            background.Start();
            background.Join();
            using (own.Enter()) Logger.Log("own " + mark);
        }
        Logger.Log("after " + mark);

        // Other tests running at the same time may also log from threads without a log, and those
        // lines land here too; the mark picks out ours. The thread's own log needs no such filter.
        Assert.Equal(["music " + mark], processSink.Lines.Where(line => line.EndsWith(mark, StringComparison.Ordinal)));
        Assert.Equal(["own " + mark], ownSink.Lines);
        Assert.Null(SessionLog.Current);
    }
}
