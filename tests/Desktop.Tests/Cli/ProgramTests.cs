using System.Text.Json;
using Roomrise.Desktop.Cli;
using Roomrise.Engine.Storage;

namespace Roomrise.Desktop.Tests.Cli;

public sealed class ProgramTests
{
    [Fact]
    public void A_headless_run_on_an_empty_folder_reaches_the_headquarters_and_stores_no_progress_key()
    {
        var folder = Directory.CreateTempSubdirectory("roomrise-program");
        try
        {
            var report = Path.Combine(folder.FullName, "r.json");
            var data = Path.Combine(folder.FullName, "data");

            var exit = Program.Main(["--headless", "--frames", "60", "--report", report, "--data-dir", data, "--seed", "7"]);

            Assert.Equal(0, exit);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal("PlayerHQ", json.RootElement.GetProperty("mainState").GetString());
            Assert.Equal(60, json.RootElement.GetProperty("frames").GetInt64());
            Assert.Equal(0, json.RootElement.GetProperty("unhandledExceptions").GetInt32());
            using var store = SqliteKeyValueStore.Open(Path.Combine(data, DataFolder.StoreFileName));
            Assert.Empty(store.Keys);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value.")]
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
        var error = Assert.Throws<CommandLineException>(() => CommandLineOptions.Parse(line.Split(' ')));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        var options = CommandLineOptions.Parse(["--seed", "-4", "--data-dir", "d", "--level", "f.png", "e.png", "--autoplay"]);
        Assert.Equal(-4, options.Seed);
        Assert.Equal("d", options.DataDir);
        Assert.Equal(("f.png", "e.png"), options.Level);
        Assert.True(options.Autoplay);
        Assert.Equal(ScreenshotMoment.LastFrame, options.ScreenshotOn);
        Assert.Equal(ScreenshotMoment.Result, CommandLineOptions.Parse(["--screenshot", "r.png", "--screenshot-on", "result"]).ScreenshotOn);
        Assert.Equal((1920, 1080), CommandLineOptions.Parse(["--window", "1920x1080"]).WindowSize);
        Assert.Null(options.WindowSize);
    }
}
