/*
 * Checks what a crash leaves behind, from the whole program down to the parts that build the
 * report. The first two tests start the game as a child process and make it fail at a chosen frame
 * through the variable named by CrashTrigger; they then read the exit code, the error output and
 * the files in the data folder. The other two call CrashReport and RecentLogLines directly, for
 * file names that clash and for the limit on quoted log lines.
 */
using System.Text.RegularExpressions;
using Roomrise.Desktop.Diagnostics;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Diagnostics;

public sealed partial class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folder, and
    /// Dispose ends it after the test.
    /// </summary>
    private readonly TempFolder _folder = new("crash");

    [Fact]
    public void An_unhandled_error_writes_a_report_in_the_data_folder_says_where_and_leaves_the_save_as_it_was()
    {
        var data = Path.Combine(_folder.Path, "data");
        // Some progress first: the bot wins a level or two.
        var (played, playError) = GameProcess.Run("--headless", "--autoplay", "--seed", "5", "--frames", "3000", "--data-dir", data);
        Assert.True(played == 0, playError);
        var saved = StoreContents(data);
        // Without this check, two empty stores would compare as equal below and prove nothing
        // about the save.
        Assert.NotEmpty(saved);

        // The fault at frame 30 falls well inside the 100 frames, so the run can't end normally
        // first. The seed differs from the earlier run's, so the report must name the seed of the
        // run that crashed.
        var (exit, error) = GameProcess.Run(new Dictionary<string, string?> { [CrashTrigger.Variable] = "30" },
            "--headless", "--frames", "100", "--data-dir", data, "--seed", "77");

        Assert.Equal(Program.CrashExitCode, exit);
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Matches(CrashFileName(), Path.GetFileName(report));
        Assert.Contains($"A crash report was written to {report}", error);
        var text = File.ReadAllText(report);
        Assert.Contains($"Roomrise {GameVersion.Number} stopped on an unexpected error.", text);
        Assert.Contains("System: " + SystemDescription.Current, text);
        Assert.Contains("Seed: 77", text);
        // The log's lines up to the fault, beginning with the run's first.
        Assert.Contains($"{GameVersion.Display} on ", text[text.IndexOf("Last lines of the log:", StringComparison.Ordinal)..]);
        Assert.Contains("System.InvalidOperationException: Crash asked for at frame 30", text);
        Assert.Contains("at Roomrise.Desktop.Diagnostics.CrashTrigger", text);
        Assert.Contains(report, File.ReadAllText(Path.Combine(data, DataFolder.LogFileName)));
        Assert.Equal(saved, StoreContents(data));
        // The store must not have been set aside as damaged either; equal contents alone wouldn't
        // show that.
        Assert.Empty(Directory.GetFiles(data, "progress.damaged-*"));
    }

    [Fact]
    public void A_recorded_run_that_crashes_leaves_its_replay_beside_the_report_and_the_replay_plays_to_the_crash()
    {
        var data = Path.Combine(_folder.Path, "recorded");
        var recording = Path.Combine(_folder.Path, "run.replay");

        // Frame 400 of 1000 leaves a stretch of play to record, and the crash must still save it.
        var (exit, error) = GameProcess.Run(new Dictionary<string, string?> { [CrashTrigger.Variable] = "400" },
            "--headless", "--autoplay", "--seed", "4", "--frames", "1000", "--data-dir", data, "--record", recording);

        Assert.Equal(Program.CrashExitCode, exit);
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        // The replay shares the report's name apart from the extension, so the pair can be matched
        // by name.
        var replay = Path.ChangeExtension(report, ".replay");
        Assert.True(File.Exists(replay), error);
        Assert.Contains($"the replay of the run up to the crash is {replay}", error);
        // Without the trigger it plays on to the frame of the crash, as recorded.
        var (played, playError) = GameProcess.Run("--headless", "--replay", replay);
        Assert.True(played == 0, playError);
    }

    [Fact]
    public void A_second_report_in_the_same_second_is_written_beside_the_first()
    {
        var time = new DateTimeOffset(2025, 6, 1, 14, 3, 22, TimeSpan.Zero);
        var first = new CrashReport("1.2.3", "a system", 4, ["a line", "warning: the last line"], new InvalidOperationException("first"), time);
        // The copy keeps the same time, so both reports ask for the same file name. The first gets
        // the plain name and the second the suffix -2, and neither overwrites the other.
        var second = first with { Exception = new InvalidOperationException("second") };

        var firstPath = first.WriteTo(_folder.Path);
        var secondPath = second.WriteTo(_folder.Path);

        Assert.Equal("crash-20250601-140322.txt", Path.GetFileName(firstPath));
        Assert.Equal("crash-20250601-140322-2.txt", Path.GetFileName(secondPath));
        Assert.Contains("first", File.ReadAllText(firstPath));
        Assert.Contains("  warning: the last line", File.ReadAllText(firstPath));
        Assert.Contains("second", File.ReadAllText(secondPath));
    }

    [Fact]
    public void The_report_quotes_only_the_last_lines_of_the_log()
    {
        var recent = new RecentLogLines(3);
        for (var i = 1; i <= 5; i++) recent.Write(i == 5 ? LogLevel.Error : LogLevel.Info, "line " + i);
        Assert.Equal(["line 3", "line 4", "error: line 5"], recent.Lines);
    }

    /// <summary>
    /// Turns the store into plain text pairs, so that two moments can be compared by content. The
    /// store is closed again on return, before another run opens the same file.
    /// </summary>
    private static Dictionary<string, string> StoreContents(string data)
    {
        using var store = SqliteKeyValueStore.Open(Path.Combine(data, DataFolder.StoreFileName));
        // A key holds one type; reading all three shows whichever it is.
        return store.Keys.ToDictionary(key => key, key => $"{store.GetInt(key)}|{store.GetFloat(key)}|{store.GetString(key)}");
    }

    /// <summary>
    /// Eight digits of date and six of time, with no counter: a report that had to take the suffix
    /// -2 would not match.
    /// </summary>
    [GeneratedRegex(@"^crash-\d{8}-\d{6}\.txt$")]
    private static partial Regex CrashFileName();

    public void Dispose() => _folder.Dispose();
}
