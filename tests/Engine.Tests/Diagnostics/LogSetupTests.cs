/*
 * Checks logging from the setup call down to the file sink: which lines arrive, how they are
 * stamped, and what happens when the file is too big, cannot be opened or is already closed.
 * Opening a log is not enough for it to receive lines; a line reaches its sinks while the log is
 * entered. Files are read back after the sink is disposed, apart from one look at a rotated file.
 * A temporary folder per test keeps the paths apart.
 */
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Tests.Storage;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Diagnostics;

public sealed class LogSetupTests : IDisposable
{
    private readonly TempFolder _folder = new();

    // The logger is shared by tests running in parallel: every line here carries its own mark.
    private readonly string _mark = Guid.NewGuid().ToString("N");

    [Fact]
    public void Lines_go_to_standard_error_and_to_the_log_file_of_the_data_folder_while_its_log_is_entered()
    {
        var folder = DataFolder.Open(_folder.File("data"));
        var standardError = new StringWriter();
        var errorWriter = TextWriter.Synchronized(standardError);

        using (var log = LogSetup.Open(folder.LogPath, errorWriter: errorWriter))
        {
            // The log is open here but not entered, so this line must not reach it; the same goes
            // for the one between the two entries.
            Logger.Log($"before {_mark}");
            using (log.Enter())
            {
                Logger.Log($"started {_mark}");
                Logger.LogWarning($"odd value {_mark}");
            }
            Logger.Log($"between {_mark}");
            using (log.Enter()) Logger.Log($"closing {_mark}");
        }

        // Exactly the three lines written while entered, in order, across two separate entries
        // into the same log.
        var file = File.ReadAllLines(folder.LogPath).Where(l => l.Contains(_mark)).ToList();
        Assert.Equal(3, file.Count);
        // Ordinary lines carry the time and no level word; the warning below has its level between
        // the time and the text.
        Assert.Matches($@"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}} started {_mark}$", file[0]);
        Assert.EndsWith($" warning: odd value {_mark}", file[1]);
        Assert.EndsWith($" closing {_mark}", file[2]);
        var console = standardError.ToString();
        Assert.Contains($"started {_mark}", console);
        Assert.Contains($"warning: odd value {_mark}", console);
        Assert.DoesNotContain($"before {_mark}", console);
        Assert.DoesNotContain($"between {_mark}", console);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_standard_error_working()
    {
        // A plain file takes the place of the folder the log would go in, so the path cannot be
        // opened.
        File.WriteAllText(_folder.File("taken"), "");
        var logPath = Path.Combine(_folder.Path, "taken", "roomrise.log");
        var standardError = new StringWriter();
        var errorWriter = TextWriter.Synchronized(standardError);

        using (var log = LogSetup.Open(logPath, errorWriter: errorWriter))
        using (log.Enter())
        {
            // The failed file is left out of the sinks, while the setup itself does not throw.
            Assert.Empty(log.Sinks.OfType<FileLogSink>());
            Logger.Log($"still heard {_mark}");
        }

        Assert.Contains($"cannot open the log file {logPath}", standardError.ToString());
        Assert.Contains($"still heard {_mark}", standardError.ToString());
    }

    [Fact]
    public void The_log_is_rotated_once_it_passes_its_size_and_keeps_the_newest_lines()
    {
        var path = _folder.File("roomrise.log");
        // 1501 bytes, already over the limit of 1000 used below.
        File.WriteAllText(path, new string('o', 1500) + "\n");
        var line = new string('n', 90);

        using (var sink = new FileLogSink(path, maxBytes: 1000))
        {
            // An old log already past the size is moved aside as the sink opens.
            Assert.StartsWith("ooo", File.ReadAllText(sink.RotatedPath));
            // A line is 24 characters of time, 93 of text and a line break, about 118 bytes, so
            // nine of them pass the limit. The 25 lines rotate more than once, and the old content
            // and the first lines are gone at the end.
            for (var i = 0; i < 25; i++) sink.Write(LogLevel.Info, $"{i:D2} {line}");
        }

        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1000, 1200);
        Assert.EndsWith($"24 {line}", current[^1]);
        // No line is lost between the two parts: the current one carries on where the rotated one stopped.
        var numbers = previous.Concat(current).Select(l => int.Parse(l.Split(' ')[2])).ToList();
        // The first number is taken from the file, as earlier lines may have been rotated away;
        // from there on the numbers must run without a gap.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_line_that_reaches_a_log_file_closed_in_the_meantime_is_dropped()
    {
        // Another thread can close the file between the logger picking its sinks and writing the line.
        var path = _folder.File("roomrise.log");
        var sink = new FileLogSink(path);
        sink.Write(LogLevel.Info, $"before {_mark}");
        sink.Dispose();

        sink.Write(LogLevel.Warning, $"after {_mark}");

        // The time stamp and the space after it take 24 characters; cutting them off leaves the
        // message.
        Assert.Equal([$"before {_mark}"], File.ReadAllLines(path).Select(l => l[24..]));
    }

    public void Dispose() => _folder.Dispose();
}
