using System.Diagnostics;
using System.Text.RegularExpressions;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Saves;

/// <summary>A game whose shipped content was edited badly refuses to start, saying every problem, and leaves the save alone.</summary>
public sealed partial class BadContentAtStartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string, string, string[]> BadEdits => new()
    {
        // file, text replaced (every match), replacement, fields the start must name
        { "chests.json", "\"SpawnPercent\": [0-9]+", "\"SpawnPercent\": 0",
            ["ConfigFromChestTypes[0].ChestConfig.CustomItemConfig.ItemsWeights", "ConfigFromChestTypes[4].ChestConfig.CustomItemConfig.ItemsWeights"] },
        // Every value of every weapon's table, and every weapon's reach, whatever the shipped numbers are.
        { "item-level-stats.json", "\"LevelValues\": \\[[^\\]]*\\]", "\"LevelValues\": [0, 0, 0, 0, 0]",
            ["Items[0].ItemStats[2].LevelValues[0]", "Items[0].ItemStats[2].LevelValues[4]"] },
        { "weapons.json", "\"RangeAttack\": [0-9.]+", "\"RangeAttack\": 0", ["Weapons[0].RangeAttack"] },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public void Every_problem_is_said_with_its_file_and_field_the_exit_code_is_1_and_the_save_is_kept(string file, string pattern, string replacement, string[] fields)
    {
        var game = CopyOfTheGame();
        var config = Path.Combine(game, "content", "config", file);
        var edited = Regex.Replace(File.ReadAllText(config), pattern, replacement);
        // The copy shares its files with the build: the edited one is written anew, not through the shared link.
        File.Delete(config);
        File.WriteAllText(config, edited);
        var dataDir = _folder.File("data");
        Directory.CreateDirectory(dataDir);
        using (var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, DataFolder.StoreFileName))) store.SetInt("CURRENTSTAGE", 7);

        var (exitCode, standardError) = GameProcess.RunFrom(Path.Combine(game, "Roomrise.dll"), null, "--headless", "--frames", "5", "--data-dir", dataDir);

        Assert.Equal(1, exitCode);
        Assert.DoesNotContain("Unhandled exception", standardError);
        var log = File.ReadAllText(Path.Combine(dataDir, "roomrise.log"));
        foreach (var field in fields)
        {
            Assert.Contains($"{config}: field '{field}'", standardError);
            Assert.Contains($"{config}: field '{field}'", log);
        }
        using var reopened = SqliteKeyValueStore.Open(Path.Combine(dataDir, DataFolder.StoreFileName));
        Assert.Equal(7, reopened.GetInt("CURRENTSTAGE"));
    }

    /// <summary>The built game in a folder of its own: hard links to its files, so that its content can be edited.</summary>
    private string CopyOfTheGame()
    {
        var copy = _folder.File("game");
        using var cp = Process.Start(new ProcessStartInfo("cp", ["-al", AppContext.BaseDirectory.TrimEnd('/'), copy]) { UseShellExecute = false })!;
        cp.WaitForExit();
        Assert.Equal(0, cp.ExitCode);
        return copy;
    }
}
