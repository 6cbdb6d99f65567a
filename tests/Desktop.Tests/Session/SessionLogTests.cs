/*
 * Runs two game sessions in turn and checks that neither's lines reach the other. A line finds its
 * session in two ways: a Complainer logs it during that session's world tick, or the test logs it
 * inside the scope EnterLog returns. Finally the first session is ended and its log is compared
 * before and after more is said.
 */
using Roomrise.Desktop.Session;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Session;

/// <summary>Two sessions in one process, open at once: each log file and error list holds its own session's lines.</summary>
[Collection(nameof(ProcessWideState))]
public sealed class SessionLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Reports an error in the first frame of its world.</summary>
    private sealed class Complainer : Component
    {
        public string Says { get; set; } = "";
        /// <summary>
        /// Keeps the error to one, so the three ticks below still leave a single entry in Errors.
        /// </summary>
        private bool _said;

        protected override void Update()
        {
            if (_said) return;
            _said = true;
            Logger.LogError(Says);
        }
    }

    private GameSession Start(string name) =>
        GameSession.Start(Path.Combine(_folder.Path, name), 1, Path.Combine(AppContext.BaseDirectory, "content"), new SilentSoundPlayer());

    /// <summary>
    /// Also used on an ended session, whose log file stays readable after Dispose.
    /// </summary>
    private static string[] LogOf(GameSession session) => File.ReadAllLines(session.DataFolder.LogPath);

    [Fact]
    public void A_second_session_writes_nothing_into_the_first_ones_log_and_an_ended_session_hears_nothing_more()
    {
        // Has no using, because the test ends this session itself partway through.
        var first = Start("first");
        using var second = Start("second");
        new GameObject(first.World, "complainer").AddComponent(new Complainer { Says = "the first session's fault" });
        new GameObject(second.World, "complainer").AddComponent(new Complainer { Says = "the second session's fault" });

        // The ticks alternate, so a log left switched on after one world's tick would catch the
        // other's lines.
        for (var i = 0; i < 3; i++)
        {
            first.World.Tick(1f / 60f);
            second.World.Tick(1f / 60f);
        }
        using (second.EnterLog()) Logger.Log("said between the second session's frames");

        Assert.Equal(["the first session's fault"], first.Errors);
        Assert.Equal(["the second session's fault"], second.Errors);
        Assert.Contains(LogOf(first), line => line.EndsWith("error: the first session's fault", StringComparison.Ordinal));
        // Both the second complainer's error and the line said between frames contain these words,
        // so one check rules out both.
        Assert.DoesNotContain(LogOf(first), line => line.Contains("second session", StringComparison.Ordinal));
        Assert.Contains(LogOf(second), line => line.EndsWith("said between the second session's frames", StringComparison.Ordinal));
        Assert.DoesNotContain(LogOf(second), line => line.Contains("first session", StringComparison.Ordinal));

        first.Dispose();
        // Read after Dispose, so lines written by the ending itself are not mistaken for later
        // ones.
        var ended = LogOf(first);
        using (first.EnterLog()) Logger.LogError("said to the first session after it ended");
        second.World.Tick(1f / 60f);

        Assert.Equal(ended, LogOf(first));
        Assert.Equal(["the first session's fault"], first.Errors);
    }
}
