using Roomrise.Desktop.Session;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Testing;
using Roomrise.Ui;

namespace Roomrise.Desktop.Tests.Saves;

public sealed class FullDiskTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [SkippableFact]
    public void A_disk_that_fills_up_during_play_is_logged_and_shown_the_game_goes_on_and_nothing_saved_is_lost()
    {
        using var disk = Mount.SmallDisk(_folder.Path, 1024);
        var dataDir = Path.Combine(disk.Path, "roomrise");
        var filler = Path.Combine(disk.Path, "filler");
        using var log = Logger.BeginCapture();

        using (var session = GameSession.Start(dataDir, 1, ContentRoot, new SilentSoundPlayer()))
        {
            var storage = session.Scene.Storage;
            var warning = session.Scene.Root.GetComponentInChildren<SaveWarning>()!;
            storage.CurrentStage.Value = 4;
            storage.MoneyAmount.Value = 250;
            storage.OpenedPortals.Value = "1,";
            session.World.Tick(1f / 60f);
            Assert.False(warning.IsShown);

            Mount.FillUp(filler);
            for (var i = 0; i < 20; i++) storage.MoneyAmount.Value += 10;
            storage.OpenedPortals.Value = "1,2,";
            for (var frame = 0; frame < 60; frame++) session.World.Tick(1f / 60f);

            Assert.Contains(log.Warnings, w => w.Contains("Progress cannot be saved") && w.Contains(session.DataFolder.StorePath));
            Assert.True(warning.IsShown);
            Assert.Equal(SaveWarning.Message, warning.Label.Value);
            // The game plays on with the values it holds.
            Assert.Equal(450, storage.MoneyAmount.Value);
            Assert.Equal(MainStateMachine.State.PlayerHQ, session.Scene.MainStateMachine.CurrentState);
            Assert.Equal(0, session.World.Failures.Count);

            // Writing the stage already saved gets through even on a full disk, but proves nothing: the banner stays.
            storage.CurrentStage.Value = 4;
            Assert.True(warning.IsShown);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("works again"));

            // Room again: the next write saves everything kept meanwhile, and only then does the banner go.
            File.Delete(filler);
            storage.MoneyAmount.Value += 10;
            Assert.False(warning.IsShown);
            Assert.Contains(log.Lines, l => l.Message.Contains("works again"));
        }

        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, DataFolder.StoreFileName));
        Assert.Equal(4, store.GetInt("CURRENTSTAGE"));
        Assert.Equal(460, store.GetInt("MONEYAMOUNT"));
        // Written while the disk was full and kept in memory: saved with the first write that got through.
        Assert.Equal("1,2,", store.GetString("OPENEDPORTALS"));
    }

    [SkippableFact]
    public void A_disk_full_at_start_lets_the_game_play_with_the_banner_and_what_was_kept_is_saved_at_exit_once_there_is_room()
    {
        using var disk = Mount.SmallDisk(_folder.Path, 1024);
        var dataDir = Path.Combine(disk.Path, "roomrise");
        var filler = Path.Combine(disk.Path, "filler");
        using (var first = GameSession.Start(dataDir, 1, ContentRoot, new SilentSoundPlayer()))
        {
            first.Scene.Storage.CurrentStage.Value = 2;
            first.Scene.Storage.MoneyAmount.Value = 40;
        }
        Mount.FillUp(filler);
        using var log = Logger.BeginCapture();

        using (var session = GameSession.Start(dataDir, 1, ContentRoot, new SilentSoundPlayer()))
        {
            var storage = session.Scene.Storage;
            var warning = session.Scene.Root.GetComponentInChildren<SaveWarning>()!;
            Assert.Equal(2, storage.CurrentStage.Value);
            for (var i = 0; i < 5; i++) storage.MoneyAmount.Value += 25;
            storage.CurrentStage.Value = 3;
            for (var frame = 0; frame < 30; frame++) session.World.Tick(1f / 60f);
            Assert.True(warning.IsShown);
            Assert.Equal(MainStateMachine.State.PlayerHQ, session.Scene.MainStateMachine.CurrentState);
            Assert.Equal(0, session.World.Failures.Count);
            // Room comes back while nothing is being written; the game is closed next.
            File.Delete(filler);
        }

        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, DataFolder.StoreFileName));
        Assert.Equal(3, store.GetInt("CURRENTSTAGE"));
        Assert.Equal(165, store.GetInt("MONEYAMOUNT"));
    }

    [SkippableFact]
    public void A_reset_on_a_full_disk_makes_no_backup_changes_nothing_and_does_not_start()
    {
        using var disk = Mount.SmallDisk(_folder.Path, 4096);
        var dataDir = Path.Combine(disk.Path, "roomrise");
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, DataFolder.StoreFileName);
        using (var store = SqliteKeyValueStore.Open(storePath))
        {
            store.SetInt("CURRENTSTAGE", 9);
            store.SetString("OPENEDITEMS.BACKUP", new string('x', 1_500_000));
        }
        // Plenty of room to start (the folder's probe, the lock, the store's index and log, the log file: well under
        // 100 KB) but a third of what a copy of the save needs, so that neither side of the test hangs on a few pages.
        var filler = Path.Combine(disk.Path, "filler");
        Mount.FillUpLeaving(filler, 512 * 1024);

        var (exitCode, standardError) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir, "--reset-save");

        Assert.NotEqual(0, exitCode);
        Assert.Contains("not reset", standardError);
        Assert.Empty(Directory.GetFiles(dataDir, "*before-reset*"));
        File.Delete(filler);
        using var reopened = SqliteKeyValueStore.Open(storePath);
        Assert.Equal(9, reopened.GetInt("CURRENTSTAGE"));
    }

    [SkippableFact]
    public void A_damaged_save_on_a_full_disk_stays_where_it_was_and_is_recovered_at_the_next_start_with_room()
    {
        using var disk = Mount.SmallDisk(_folder.Path, 4096);
        var (dataDir, storePath, damaged) = PutDamagedLongSave(disk);
        // Plenty of room to start, but a third of what a new store holding what can be read of the old one needs.
        var filler = Path.Combine(disk.Path, "filler");
        Mount.FillUpLeaving(filler, 400 * 1024);

        var (exitCode, standardError) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir);

        Assert.NotEqual(0, exitCode);
        Assert.Contains("cannot be made in its place", standardError);
        Assert.Equal(damaged, File.ReadAllBytes(storePath));
        Assert.Empty(Directory.GetFiles(dataDir, "*damaged*"));
        Assert.Empty(Directory.GetFiles(dataDir, "*.new*"));

        File.Delete(filler);
        var report = Path.Combine(_folder.Path, "report.json");
        var (secondExit, secondError) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir, "--report", report);
        Assert.True(secondExit == 0, secondError);
        Assert.Contains("\"currentStage\": 6", File.ReadAllText(report));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dataDir, "progress.damaged-*.db"))));
    }

    [SkippableFact]
    public void A_disk_too_full_for_even_an_empty_new_save_is_left_without_a_half_made_one()
    {
        using var disk = Mount.SmallDisk(_folder.Path, 4096);
        var (dataDir, storePath, damaged) = PutDamagedLongSave(disk);
        var filler = Path.Combine(disk.Path, "filler");
        // Where the start has just room to read the damaged save but not to build an empty store beside it depends on
        // SQLite's page and index sizes: a sweep over a few pages of free space finds that point wherever it lies.
        var refused = 0;
        for (var free = 24; free <= 64; free += 4)
        {
            Mount.FillUpLeaving(filler, free * 1024);
            var (exitCode, standardError) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dataDir);

            Assert.NotEqual(0, exitCode);
            Assert.Equal(damaged, File.ReadAllBytes(storePath));
            var halfMade = Directory.GetFiles(dataDir, "*.new*").Select(f => $"{Path.GetFileName(f)} ({new FileInfo(f).Length} bytes)");
            Assert.True(!halfMade.Any(), $"With {free} KB free, the start left {string.Join(", ", halfMade)} beside the save: {standardError}");
            if (standardError.Contains("cannot be made in its place", StringComparison.Ordinal)) refused++;
            File.Delete(filler);
        }
        Assert.True(refused > 0, "No amount of free space let the start get as far as building the new save.");
    }

    /// <summary>A long save cut short, in a data folder on <paramref name="disk"/>.</summary>
    private (string DataDir, string StorePath, byte[] Damaged) PutDamagedLongSave(Mount disk)
    {
        var dataDir = Path.Combine(disk.Path, "roomrise");
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, DataFolder.StoreFileName);
        // Made off the small disk: its log alone would fill it.
        var madeElsewhere = Path.Combine(_folder.Path, "long.db");
        using (var store = SqliteKeyValueStore.Open(madeElsewhere))
        {
            store.SetInt("CURRENTSTAGE", 6);
            for (var i = 0; i < 1500; i++) store.SetString($"OPENEDITEMS.BACKUP{i + 2}", new string('x', 900));
        }
        var bytes = File.ReadAllBytes(madeElsewhere);
        var damaged = bytes[..(bytes.Length * 4 / 5)];
        File.WriteAllBytes(storePath, damaged);
        return (dataDir, storePath, damaged);
    }
}
