using System.Diagnostics;
using System.Text.Json;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Hq;
using Roomrise.Testing;
using Xunit.Abstractions;

namespace Roomrise.Desktop.Tests.Saves;

/// <summary>
/// Kills the headless game (SIGKILL) at drawn moments while the bot plays it, restarting it on the same data folder
/// each time, and checks the save after every kill. Most kills wait for the run's own progress writes (money, levels
/// finished and won, pads paid, weapons bought) and fall right behind one, while its value is on its way to the disk.
/// After every kill the save must be one of the states the run's save went through, as its journal records them: no
/// earlier than the last change the run had surely saved before the kill, and never the middle of a change spanning
/// keys (a payment and what it bought, a level's reward and its stage). The plan of the kills comes from a fixed seed;
/// how fast the machine plays changes where in a run a kill lands, never what the checks accept.
/// A few dozen kills run in their own category (<c>--filter Category=CrashKill</c>); <c>tools/save-soak.sh</c> runs
/// the full 200 (<c>ROOMRISE_SOAK_KILLS=200</c>).
/// </summary>
[Trait("Category", Category)]
public sealed class CrashSoakTests(ITestOutputHelper output) : IDisposable
{
    public const string Category = "CrashKill";

    private const int KillsInTheSuite = 36;

    /// <summary>The plan of the kills unless <c>ROOMRISE_SOAK_SEED</c> asks for another.</summary>
    private const int PlanSeed = 20_261_226;

    /// <summary>
    /// Only a game that hangs takes this long to make the writes a kill waits for: a slow machine takes longer, and
    /// the kill still falls after them.
    /// </summary>
    private static readonly TimeSpan HangWait = TimeSpan.FromMinutes(10);

    private static readonly string[] IntegerKeys = ["WASTUTORIAL", "HAPTIC", "CURRENTSTAGE", "CURRENTWINNUMBER", "MONEYAMOUNT", "CRYSTALLAMOUNT"];

    /// <summary>The first-time hints done, each written once as 1 (not journalled: they are no progress).</summary>
    private static readonly string[] HintKeys = [Ui.FirstTimeHints.MoveKey, Ui.FirstTimeHints.AttackKey, Ui.FirstTimeHints.PadKey];
    private static readonly string[] TextKeys = ["BUYZONEPRICES", "OPENEDITEMS", "OPENEDPORTALS", LevelResultRecorder.Key];

    /// <summary>Writes that record progress beyond the wallet: levels finished or won, pads paid, weapons and portals bought.</summary>
    private static readonly string[] ProgressKeys = ["CURRENTSTAGE", "CURRENTWINNUMBER", .. TextKeys];

    private static readonly SaveLedger Ledger = new(Path.Combine(AppContext.BaseDirectory, "content"));

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_save_opens_holds_only_written_values_and_never_goes_back_after_any_kill()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("ROOMRISE_SOAK_KILLS"), out var asked) && asked > 0 ? asked : KillsInTheSuite;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("ROOMRISE_SOAK_SEED"), out var given) ? given : PlanSeed;
        output.WriteLine($"{kills} kills, seed {seed} (ROOMRISE_SOAK_SEED={seed} repeats the plan of the kills)");
        var random = new Random(seed);
        var dataDir = _folder.File("data");
        var journal = new JournalFile(_folder.File("journal.jsonl"));
        File.WriteAllText(journal.Path, "");
        var seen = new SeenSave();
        var runs = new List<KilledRun>();

        for (var kill = 1; kill <= kills; kill++)
        {
            var plan = KillPlan.Draw(random);
            var gameSeed = random.Next(1, 1_000_000);
            KilledRun run;
            try
            {
                run = PlayAndKill(dataDir, journal, plan, gameSeed);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException($"Run {kill} of {kills} (game seed {gameSeed}, {plan}; seed {seed}): {e.Message}");
            }
            runs.Add(run);
            try
            {
                // The run started on the save the kill before left: it must have found nothing to warn about.
                Assert.DoesNotContain("warning:", run.StandardError);
                Assert.DoesNotContain("error:", run.StandardError);
                seen = Check(dataDir, journal, seen, run);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"After kill {kill} of {kills} ({run.Moment}; seed {seed}): {e.Message}");
            }
        }

        // What the kills met, for the log: where they fall depends on the machine's speed, so nothing is asserted on it.
        var afterAnyWrite = runs.Count(r => r.Writes.Count > 0);
        var afterProgress = runs.Count(r => r.Writes.Any(ProgressKeys.Contains));
        var afterLevelEnd = runs.Count(r => r.Writes.Contains("CURRENTSTAGE"));
        var afterPadPaid = runs.Count(r => r.Writes.Contains("BUYZONEPRICES"));
        var rightBehind = runs.Count(r => r.RightBehindAWrite);
        var boundedBelow = runs.Count(r => r.SavedBeforeKill > 0);
        output.WriteLine($"Kills after the run had saved something: {afterAnyWrite} of {kills}; after a progress write: {afterProgress} " +
                         $"(a level finished: {afterLevelEnd}, a pad paid: {afterPadPaid}); within a millisecond or two of seeing a write: {rightBehind}; " +
                         $"after a change the journal showed saved: {boundedBelow}.");
        output.WriteLine($"Reached stage {seen.Stage}, {seen.Wins} wins.");

        // The game still starts and ends normally on the save.
        var (exitCode, standardError) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir);
        Assert.True(exitCode == 0, standardError);
        Assert.DoesNotContain("warning:", standardError);
    }

    /// <summary>Starts the game with the bot playing and kills it at the moment <paramref name="plan"/> says.</summary>
    private static KilledRun PlayAndKill(string dataDir, JournalFile journal, KillPlan plan, int gameSeed)
    {
        var tail = journal.Follow();
        // Frames for minutes of play: far past any kill, yet a game left behind by a test host that died ends soon.
        using var game = GameProcess.Start("--headless", "--frames", "1000000", "--autoplay", "--seed", gameSeed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--save-journal", journal.Path);
        var standardError = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        string moment;
        var rightBehind = false;
        try
        {
            if (plan.WritesToWaitFor == 0)
            {
                Thread.Sleep(plan.DelayMs);
                moment = $"{plan.DelayMs} ms after start";
            }
            else
            {
                var seenWrites = WaitForWrites(game, tail, plan, clock);
                Thread.Sleep(plan.DelayMs);
                rightBehind = seenWrites >= plan.WritesToWaitFor && plan.DelayMs == 0;
                moment = $"{plan.DelayMs} ms after {(plan.ProgressOnly ? "progress write" : "write")} {seenWrites} of the {plan.WritesToWaitFor} waited for, " +
                         $"{clock.ElapsedMilliseconds} ms after start";
            }
            if (game.HasExited)
                throw new Xunit.Sdk.XunitException($"The game ended by itself ({game.ExitCode}) at {moment}: {standardError.GetAwaiter().GetResult()}");
            // All that is in the journal now was written before the kill.
            tail.Read();
        }
        finally
        {
            // SIGKILL: the process gets no chance to finish a write or close the store.
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
        var savedBeforeKill = tail.SavedWholeChanges;
        tail.Read();
        return new KilledRun(moment, tail.Keys, rightBehind, standardError.GetAwaiter().GetResult(), tail.Start, savedBeforeKill);
    }

    /// <summary>Waits until the run has made the writes the plan waits for, however long the machine takes; returns how many it made.</summary>
    private static int WaitForWrites(Process game, JournalFile.Tail tail, KillPlan plan, Stopwatch clock)
    {
        int Counted() => plan.ProgressOnly ? tail.Keys.Count(ProgressKeys.Contains) : tail.Keys.Count;
        while (true)
        {
            tail.Read();
            if (Counted() >= plan.WritesToWaitFor) return Counted();
            if (game.HasExited) throw new Xunit.Sdk.XunitException($"The game ended ({game.ExitCode}) after {Counted()} of the {plan.WritesToWaitFor} writes waited for.");
            if (clock.Elapsed > HangWait) throw new Xunit.Sdk.XunitException($"The game hangs: {Counted()} of the {plan.WritesToWaitFor} writes waited for in {HangWait.TotalMinutes} minutes.");
            Thread.Sleep(1);
        }
    }

    private static SeenSave Check(string dataDir, JournalFile journal, SeenSave before, KilledRun run)
    {
        var journalStart = run.JournalStart;
        var written = journal.WrittenValues();
        var storePath = Path.Combine(dataDir, DataFolder.StoreFileName);
        if (!File.Exists(storePath))
        {
            // Killed before the first start had made its save: then nothing can have been saved yet.
            Assert.Empty(before.Keys);
            Assert.Empty(written);
            Assert.Equal(0, run.SavedBeforeKill);
            return before;
        }
        // Opening reads the whole file and checks its pages: a torn save does not open.
        using var store = SqliteKeyValueStore.Open(storePath);
        var keys = store.Keys.ToHashSet();
        // A level's result is the one key the game removes: when its screen closes.
        Assert.Superset(before.Keys.Where(k => k != LevelResultRecorder.Key).ToHashSet(), keys);
        // Nothing but progress is saved by play: no backup of a text the game could not read, no stray key.
        Assert.Subset(new HashSet<string>([.. IntegerKeys, .. TextKeys, .. HintKeys]), keys);
        foreach (var key in HintKeys.Where(keys.Contains)) Assert.Equal(1, store.GetInt(key, int.MinValue));
        Assert.Empty(Directory.GetFiles(dataDir, "*damaged*"));

        foreach (var key in IntegerKeys.Where(keys.Contains))
        {
            var value = store.GetInt(key, int.MinValue);
            Assert.True(written.TryGetValue(key, out var values) && values.Contains(JournalFile.AsJournalled(value)),
                $"{key} holds {value}, which the game never wrote.");
        }
        foreach (var key in TextKeys.Where(keys.Contains))
        {
            var text = store.GetString(key, "(not a text)");
            Assert.True(written.TryGetValue(key, out var values) && values.Contains(JournalFile.AsJournalled(text)),
                $"{key} holds \"{text}\", which the game never wrote.");
            if (text.Length > 0) CheckParses(key, text);
        }

        var stage = store.GetInt("CURRENTSTAGE");
        var wins = store.GetInt("CURRENTWINNUMBER");
        Assert.True(stage >= before.Stage, $"CURRENTSTAGE went back from {before.Stage} to {stage}.");
        Assert.True(wins >= before.Wins, $"CURRENTWINNUMBER went back from {before.Wins} to {wins}.");
        Assert.True(wins <= stage, $"{wins} levels won but only {stage} finished.");

        // Across keys: the save is the state after one whole change of the run (or the state it started from), never
        // the middle of one, and no earlier than the last change the run had saved before the kill. So for every pad
        // the dollars paid and the price left add up, the crystals spent match the portals opened, and a level's reward
        // is paid together with its stage and the clearing of its result: never twice. The next run starts from this
        // state, so over all the kills the save only moves forward along the states the game really had.
        var found = Journalled(store);
        var wholeStates = journal.WholeStatesFrom(journalStart, before.Values);
        var match = wholeStates.FindLastIndex(state => SameState(state, found));
        Assert.True(match >= 0,
            $"The save is no whole change of the game: {Describe(found)}; the run's last whole state was {Describe(wholeStates[^1])}.");
        Assert.True(match >= run.SavedBeforeKill,
            $"The save went back to the run's state {match} of {wholeStates.Count - 1}, but state {run.SavedBeforeKill} was saved before the kill: {Describe(found)}.");

        // And by the game's own sums, whatever the changes were: every dollar held or spent was picked up, and the
        // crystals held or spent are the rewards of exactly the levels counted.
        var (pickedUp, rewards) = SaveLedger.EarnedDuringRun(journal, journalStart, before.Values);
        var dollars = Ledger.DollarsEarned(found) - Ledger.DollarsEarned(before.Values);
        Assert.True(pickedUp.Contains(dollars),
            $"The save holds {dollars} dollars more (held, or paid into pads and weapons) than it began with, but the run picked up {string.Join(" or ", pickedUp.Distinct())}: a payment was saved apart from what it paid for.");
        var levels = stage - before.Stage;
        var crystals = Ledger.CrystalsEarned(found) - Ledger.CrystalsEarned(before.Values);
        Assert.True(levels <= rewards.Count, $"{levels} levels counted, but the run finished {rewards.Count}.");
        Assert.True(crystals == rewards.Take(levels).Sum(),
            $"The save holds {crystals} crystals more (held, or paid for portals) than it began with, but the {levels} levels it counts rewarded {rewards.Take(levels).Sum()}.");
        return new SeenSave(stage, wins, keys, found);
    }

    /// <summary>The save's progress (its settings left out) as the journal writes values.</summary>
    private static Dictionary<string, string> Journalled(SqliteKeyValueStore store)
    {
        var values = new Dictionary<string, string>();
        foreach (var key in store.Keys.Where(k => !k.StartsWith("SETTINGS.", StringComparison.Ordinal)))
        {
            values[key] = store.GetString(key, null!) is { } text
                ? JournalFile.AsJournalled(text)
                : JournalFile.AsJournalled(store.GetInt(key));
        }
        return values;
    }

    private static bool SameState(Dictionary<string, string> journalled, Dictionary<string, string> found) =>
        journalled.Where(p => !p.Key.StartsWith("SETTINGS.", StringComparison.Ordinal)).Count() == found.Count &&
        found.All(p => journalled.TryGetValue(p.Key, out var value) && value == p.Value);

    private static string Describe(Dictionary<string, string> state) =>
        string.Join(", ", state.Where(p => !p.Key.StartsWith("SETTINGS.", StringComparison.Ordinal)).OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => $"{p.Key}={(p.Value.Length > 60 ? p.Value[..60] + "…" : p.Value)}"));

    /// <summary>
    /// The stored texts in the shapes the game writes. The game's own strict readers run at every restart too: a text
    /// they refused would show as a warning and a backup key, both checked above.
    /// </summary>
    private static void CheckParses(string key, string text)
    {
        if (key == LevelResultRecorder.Key)
        {
            Assert.True(LevelResultRecorder.TryRead(text, out _), $"{key} \"{text}\" is not a result the game writes");
            return;
        }
        if (key == "OPENEDPORTALS")
        {
            Assert.True(OpenedPortalsText.TryParse(text, out _, out var problem), $"OPENEDPORTALS \"{text}\": {problem}");
            return;
        }
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        if (key == "OPENEDITEMS")
        {
            Assert.Equal(JsonValueKind.Number, root.GetProperty("MeleeWeaponType").ValueKind);
            Assert.Equal(JsonValueKind.Number, root.GetProperty("RangeWeaponType").ValueKind);
            Assert.All(root.GetProperty("I").EnumerateArray(), item => Assert.True(item.GetProperty("ItemLevel").GetInt32() >= 0));
        }
        else
        {
            var zones = root.GetProperty("D");
            Assert.Equal(zones.GetProperty("keyData").GetArrayLength(), zones.GetProperty("valueData").GetArrayLength());
        }
    }

    /// <summary>
    /// When to kill a run: a few milliseconds after start (while the save opens and the scene loads), or right behind
    /// (or shortly after) the run's n-th write, or its n-th write of progress beyond the wallet.
    /// </summary>
    private sealed record KillPlan(int WritesToWaitFor, bool ProgressOnly, int DelayMs)
    {
        public static KillPlan Draw(Random random) => random.Next(5) switch
        {
            0 => new KillPlan(0, false, random.Next(0, 1200)),
            1 or 2 => new KillPlan(random.Next(1, 40), false, AfterTheWrite(random)),
            _ => new KillPlan(random.Next(1, 6), true, AfterTheWrite(random)),
        };

        // Half the kills land straight behind the write they waited for, the others a little later.
        private static int AfterTheWrite(Random random) => random.Next(2) == 0 ? 0 : random.Next(1, 40);
    }

    /// <summary>What a killed run did: the keys it wrote before the kill and what it said on standard error.</summary>
    /// <param name="SavedBeforeKill">How many whole changes the journal showed surely saved before the kill (<see cref="JournalFile.Tail.SavedWholeChanges"/>).</param>
    private sealed record KilledRun(string Moment, IReadOnlyList<string> Writes, bool RightBehindAWrite, string StandardError, long JournalStart, int SavedBeforeKill);

    /// <summary>What the last check found: stage and wins may only grow, and a key once saved never goes away.</summary>
    private sealed record SeenSave(int Stage = 0, int Wins = 0, HashSet<string>? Present = null, Dictionary<string, string>? Saved = null)
    {
        public HashSet<string> Keys => Present ?? [];
        public IReadOnlyDictionary<string, string> Values => Saved ?? [];
    }
}
