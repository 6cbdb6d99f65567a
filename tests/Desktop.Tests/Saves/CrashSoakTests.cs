using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Storage;
using Xunit.Abstractions;

namespace Roomrise.Desktop.Tests.Saves;

/// <summary>
/// Kills the headless game (SIGKILL) at random moments while it writes progress, restarting it on the same data folder
/// each time, and checks the save after every kill. A few dozen kills run with the suite; <c>tools/save-soak.sh</c>
/// runs the full 200 (<c>ROOMRISE_SOAK_KILLS=200</c>).
/// </summary>
[Trait("Category", "Soak")]
public sealed partial class CrashSoakTests(ITestOutputHelper output) : IDisposable
{
    private const int KillsInTheSuite = 40;

    private static readonly string[] IntegerKeys = ["WASTUTORIAL", "HAPTIC", "CURRENTSTAGE", "CURRENTWINNUMBER", "MONEYAMOUNT", "CRYSTALLAMOUNT"];
    private static readonly string[] TextKeys = ["BUYZONEPRICES", "OPENEDITEMS", "OPENEDPORTALS"];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_save_opens_holds_only_written_values_and_never_goes_back_after_any_kill()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("ROOMRISE_SOAK_KILLS"), out var asked) && asked > 0 ? asked : KillsInTheSuite;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("ROOMRISE_SOAK_SEED"), out var given) ? given : Environment.TickCount;
        output.WriteLine($"{kills} kills, seed {seed} (ROOMRISE_SOAK_SEED={seed} repeats the moments)");
        var random = new Random(seed);
        var dataDir = _folder.File("data");
        var journal = _folder.File("journal.jsonl");
        File.WriteAllText(journal, "");
        var seen = new SeenSave();

        for (var kill = 1; kill <= kills; kill++)
        {
            var moment = KillAtRandom(dataDir, journal, random);
            try
            {
                seen = Check(dataDir, journal, seen);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"After kill {kill} of {kills} ({moment}; seed {seed}): {e.Message}");
            }
        }

        // The game still starts and ends normally on the save, and it has moved on a good way.
        var (exitCode, standardError) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir);
        Assert.True(exitCode == 0, standardError);
        Assert.True(seen.Stage >= kills / 2, $"Only {seen.Stage} stages were saved over {kills} runs.");
        Assert.Empty(Directory.GetFiles(dataDir, "*damaged*"));
        output.WriteLine($"Reached stage {seen.Stage}, {seen.Wins} wins.");
    }

    /// <summary>Starts the game and kills it: a third of the time during start-up, otherwise in the middle of its writes.</summary>
    private static string KillAtRandom(string dataDir, string journal, Random random)
    {
        var journalAtStart = new FileInfo(journal).Length;
        using var game = GameProcess.Start("--headless", "--frames", "10000000", "--data-dir", dataDir, "--save-soak", "--save-journal", journal);
        var standardError = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        string moment;
        if (random.Next(3) == 0)
        {
            var delay = random.Next(0, 350);
            Thread.Sleep(delay);
            moment = $"{delay} ms after start";
        }
        else
        {
            while (new FileInfo(journal).Length == journalAtStart && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(2);
            var delay = random.Next(0, 120);
            Thread.Sleep(delay);
            moment = $"{delay} ms into the writes, {clock.ElapsedMilliseconds} ms after start";
        }
        if (game.HasExited)
            throw new Xunit.Sdk.XunitException($"The game ended by itself ({game.ExitCode}) {moment}: {standardError.GetAwaiter().GetResult()}");
        game.Kill();
        game.WaitForExit();
        return moment;
    }

    private static SeenSave Check(string dataDir, string journal, SeenSave before)
    {
        var written = ReadJournal(journal);
        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, DataFolder.StoreFileName));
        var keys = store.Keys.ToHashSet();
        Assert.Superset(before.Keys, keys);

        foreach (var key in IntegerKeys.Where(keys.Contains))
        {
            var value = store.GetInt(key, int.MinValue);
            Assert.True(written.TryGetValue(key, out var values) && values.Contains(value.ToString()),
                $"{key} holds {value}, which the game never wrote.");
        }
        foreach (var key in TextKeys.Where(keys.Contains))
        {
            var text = store.GetString(key, "(not a text)");
            Assert.True(written.TryGetValue(key, out var values) && values.Contains(JsonSerializer.Serialize(text)),
                $"{key} holds \"{text}\", which the game never wrote.");
            CheckParses(key, text);
        }

        var stage = store.GetInt("CURRENTSTAGE");
        var wins = store.GetInt("CURRENTWINNUMBER");
        Assert.True(stage >= before.Stage, $"CURRENTSTAGE went back from {before.Stage} to {stage}.");
        Assert.True(wins >= before.Wins, $"CURRENTWINNUMBER went back from {before.Wins} to {wins}.");
        return new SeenSave(stage, wins, keys);
    }

    private static void CheckParses(string key, string text)
    {
        if (key == "OPENEDPORTALS")
        {
            Assert.Matches(PortalList(), text);
            return;
        }
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        if (key == "OPENEDITEMS")
        {
            Assert.Equal(JsonValueKind.Number, root.GetProperty("MeleeWeaponType").ValueKind);
            Assert.Equal(JsonValueKind.Number, root.GetProperty("RangeWeaponType").ValueKind);
            Assert.All(root.GetProperty("I").EnumerateArray(), item => item.GetProperty("ItemLevel").GetInt32());
        }
        else
        {
            var zones = root.GetProperty("D");
            Assert.Equal(zones.GetProperty("keyData").GetArrayLength(), zones.GetProperty("valueData").GetArrayLength());
        }
    }

    /// <summary>Every value written under each key, as JSON: a line cut short by the kill is not a write and is skipped.</summary>
    private static Dictionary<string, HashSet<string>> ReadJournal(string journal)
    {
        var written = new Dictionary<string, HashSet<string>>();
        foreach (var line in File.ReadLines(journal))
        {
            JsonDocument entry;
            try
            {
                entry = JsonDocument.Parse(line);
            }
            catch (JsonException)
            {
                continue;
            }
            using (entry)
            {
                var key = entry.RootElement.GetProperty("key").GetString()!;
                var value = entry.RootElement.GetProperty("value");
                if (!written.TryGetValue(key, out var values)) written[key] = values = [];
                values.Add(value.ValueKind == JsonValueKind.String ? JsonSerializer.Serialize(value.GetString()) : value.GetRawText());
            }
        }
        return written;
    }

    [GeneratedRegex(@"^(\d+,)*$")]
    private static partial Regex PortalList();

    /// <summary>What the last check found: stage and wins may only grow, and a key once saved never goes away.</summary>
    private sealed record SeenSave(int Stage = 0, int Wins = 0, HashSet<string>? Present = null)
    {
        public HashSet<string> Keys => Present ?? [];
    }
}
