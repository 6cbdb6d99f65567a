using System.Text.Json;
using Roomrise.Content;
using Roomrise.Engine.Imaging;
using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Cli;

/// <summary>A designer's level played with --level: its design problems are told first, and the real save moves only when asked.</summary>
public sealed class LevelOptionTests : IDisposable
{
    private readonly TempFolder _folder = new("level-option");

    public void Dispose() => _folder.Dispose();

    // One room: the bot walks from the start to the open portal and wins.
    private (string Floor, string Elements) WritePair()
    {
        var content = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var sketch = LevelSketch.Parse("floor:\nA A A A\nelements:\nP . . O\n", "short.level.txt");
        var (floor, elements) = sketch.Paint(content.ColorTable, "f", "e");
        var floorPath = Path.Combine(_folder.Path, "short.floor.png");
        var elementsPath = Path.Combine(_folder.Path, "short.elements.png");
        PngWriter.Write(floor.ToRgba(), floorPath);
        PngWriter.Write(elements.ToRgba(), elementsPath);
        return (floorPath, elementsPath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_run_leaves_the_real_save_alone_unless_its_results_are_asked_to_count(bool levelSaves)
    {
        var (floor, elements) = WritePair();
        var data = Path.Combine(_folder.Path, "data");
        var report = Path.Combine(_folder.Path, "r.json");
        string[] args = ["--headless", "--autoplay", "--seed", "5", "--frames", "2400", "--data-dir", data, "--report", report, "--level", floor, elements];
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int exit;
        try
        {
            exit = Program.Main(levelSaves ? [.. args, "--level-saves"] : args);
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The run itself played on: the bot won the level at least once.
        Assert.True(json.RootElement.GetProperty("levelsWon").GetInt32() >= 1, File.ReadAllText(report));
        // Every level, the one still going at the end included, took at most the time from its start to the end of the run.
        const float runSeconds = 2400 / 60f;
        foreach (var level in json.RootElement.GetProperty("levels").EnumerateArray())
            Assert.InRange(level.GetProperty("startedAt").GetDouble() + level.GetProperty("seconds").GetDouble(), 0, runSeconds + 0.2);
        Assert.InRange(json.RootElement.GetProperty("longestLevelSeconds").GetDouble(), 0.1, runSeconds);
        var storePath = Path.Combine(data, DataFolder.StoreFileName);
        var stage = File.Exists(storePath) ? StoredStage(storePath) : 0;
        var played = json.RootElement.GetProperty("currentStage").GetInt32();
        Assert.True(played >= 1, "the run never moved on a stage");
        Assert.Equal(levelSaves ? played : 0, stage);
        // One room is not a family level: the design problems are told before play.
        Assert.Matches("(?m)^roomrise: .*short.elements.png: 1 room; this kind of level has 4 to 8", errors.ToString());
        Assert.Contains("no health pack", errors.ToString());
    }

    private static int StoredStage(string storePath)
    {
        using var store = SqliteKeyValueStore.Open(storePath);
        return store.GetInt("CURRENTSTAGE");
    }
}
