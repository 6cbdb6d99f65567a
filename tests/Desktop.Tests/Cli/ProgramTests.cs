/*
 * Checks the command line of the game at two depths: whole headless runs through Program.Main, and
 * CommandLineOptions.Parse on its own. The runs happen inside the test process, so a test sees the
 * exit code as a return value and reads the results from the JSON report and the store in a
 * temporary folder. The parser tests need no folder, because a mistake there surfaces as a
 * CommandLineException whose message is compared. One test also holds the usage text and the
 * parser together, through the options that OptionRules reads out of that text.
 */
using System.Text.Json;
using Roomrise.Desktop.Cli;
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Cli;

public sealed class ProgramTests
{
    [Fact]
    public void A_headless_run_on_an_empty_folder_reaches_the_headquarters_and_stores_no_progress_key()
    {
        using var folder = new TempFolder("program");
        var report = Path.Combine(folder.Path, "r.json");
        var data = Path.Combine(folder.Path, "data");

        // Main returns only when its 60 frames are over, so the report and the store can be read
        // straight after it.
        var exit = Program.Main(["--headless", "--frames", "60", "--report", report, "--data-dir", data, "--seed", "7"]);

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("PlayerHQ", json.RootElement.GetProperty("mainState").GetString());
        Assert.Equal(60, json.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(0, json.RootElement.GetProperty("unhandledExceptions").GetInt32());
        using var store = SqliteKeyValueStore.Open(Path.Combine(data, DataFolder.StoreFileName));
        // Reaching the headquarters must not count as progress: one key written during start-up
        // would fail this.
        Assert.Empty(store.Keys);
    }

    /// <summary>
    /// Each row must be refused by the parser itself, before a window or a data folder comes into
    /// play. Where an expected text is only part of a sentence, the rest of the message may change
    /// freely.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value for N.")]
    [InlineData("--level floor.png", "--level needs a value for ELEMENTS.")]
    [InlineData("--level floor.png --autoplay", "--level needs a value for ELEMENTS.")]
    [InlineData("--seed 1 --autoplay --seed 2", "--seed is given twice")]
    [InlineData("--autoplay --autoplay", "--autoplay is given twice")]
    [InlineData("-h --help", "--help is given twice")]
    [InlineData("--data-dir  --seed 3", "--data-dir needs a value for DIR, not an empty one.")]
    [InlineData("--report /tmp", "--report names the folder '/tmp'; it needs a file.")]
    [InlineData("--save-journal /", "--save-journal names the folder '/'; it needs a file.")]
    [InlineData("--fail-if-stuck --headless --frames 5", "--fail-if-stuck goes with --autoplay")]
    [InlineData("--frames x", "--frames needs a whole number of 0 or more, not 'x'.")]
    [InlineData("--frames -3", "--frames needs a whole number of 0 or more, not '-3'.")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--dump-level a.png b.png", "--dump-level needs --report FILE")]
    [InlineData("--screenshot-on result", "--screenshot-on needs --screenshot FILE")]
    [InlineData("--screenshot s.png --screenshot-on later", "--screenshot-on takes 'result', not 'later'.")]
    [InlineData("--headless --frames 9 --screenshot s.png --screenshot-on result", "--screenshot needs a window")]
    [InlineData("--window 1280", "--window needs a size such as 1280x720, each side 320 to 16384 pixels, not '1280'.")]
    [InlineData("--window 1280x-720", "not '1280x-720'")]
    [InlineData("--window 100x720", "not '100x720'")]
    [InlineData("--window 1280x720x2", "not '1280x720x2'")]
    [InlineData("--headless --frames 9 --window 1280x720", "--window needs a window")]
    public void Mistakes_on_the_command_line_are_named(string line, string expected)
    {
        // Split keeps empty entries, which one row relies on: the two spaces in "--data-dir
        // --seed 3" give "--data-dir", "", "--seed", "3", so DIR arrives as an empty value. A
        // value containing a space can't be written in these rows.
        var error = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Every_option_of_the_usage_is_known_with_the_names_of_its_values()
    {
        // The keys are the options named in the usage, and each value lists that option's
        // placeholders in order.
        var options = OptionRules.ReadPlaceholders(CommandLineOptions.Usage);

        Assert.Equal(["FLOOR", "ELEMENTS"], options["--level"]);
        Assert.Equal(["FLOOR", "ELEMENTS"], options["--dump-level"]);
        Assert.Equal(["FILE"], options["--report"]);
        Assert.Equal(["DIR"], options["--data-dir"]);
        Assert.Equal(["result"], options["--screenshot-on"]);
        // An option that takes no value is still a key, with an empty list; a missing key would
        // throw here instead.
        Assert.Empty(options["--headless"]);
        // Every option the parser takes is in the usage, so each gets the same refusals.
        foreach (var option in options.Keys) Assert.DoesNotContain("Unknown option", Refusal(option));
    }

    [Fact]
    public void A_refused_command_line_ends_before_the_run_with_roomrise_and_a_non_zero_exit()
    {
        using var folder = new TempFolder("refused");
        var data = Path.Combine(folder.Path, "data");
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the writer in place before is kept and
        // put back in the finally block, even if Main throws. Otherwise later output would go on
        // landing in this test's writer.
        var before = Console.Error;
        Console.SetError(error);
        int exit;
        try
        {
            // The report path is the temporary folder itself, which exists, so it is refused as a
            // folder.
            exit = Program.Main(["--headless", "--frames", "5", "--data-dir", data, "--report", folder.Path]);
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.NotEqual(0, exit);
        // StartsWith also demands that nothing else is printed to the error stream ahead of the
        // refusal.
        Assert.StartsWith("roomrise: --report names the folder", error.ToString());
        // Nothing ran: no data folder was made.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Gives the option twice, so that a known one is refused for a missing value or for the
    /// repeat, while an unknown one is refused by name. A line that is accepted yields an empty
    /// text.
    /// </summary>
    private static string Refusal(string option)
    {
        try
        {
            CommandLineOptions.Parse([option, option]);
            return "";
        }
        catch (CommandLineException e)
        {
            return e.Message;
        }
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        // The value -4 starts with a dash and must still be taken as the seed, and --level must
        // take exactly two values so that --autoplay after them is read as an option.
        var options = CommandLineOptions.Parse(["--seed", "-4", "--data-dir", "d", "--level", "f.png", "e.png", "--autoplay"]);
        Assert.Equal(-4, options.Seed);
        Assert.Equal("d", options.DataDir);
        Assert.Equal(("f.png", "e.png"), options.Level);
        Assert.True(options.Autoplay);
        // No --screenshot-on was given above, so this is the default moment.
        Assert.Equal(ScreenshotMoment.LastFrame, options.ScreenshotOn);
        Assert.Equal(ScreenshotMoment.Result, CommandLineOptions.Parse(["--screenshot", "r.png", "--screenshot-on", "result"]).ScreenshotOn);
        Assert.Equal((1920, 1080), CommandLineOptions.Parse(["--window", "1920x1080"]).WindowSize);
        Assert.Null(options.WindowSize);
    }
}
