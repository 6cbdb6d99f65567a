using Roomrise.Desktop.Session;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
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

            // Room again: the next write saves, and the banner goes.
            File.Delete(filler);
            storage.MoneyAmount.Value += 10;
            Assert.False(warning.IsShown);
        }

        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, DataFolder.StoreFileName));
        Assert.Equal(4, store.GetInt("CURRENTSTAGE"));
        Assert.Equal(460, store.GetInt("MONEYAMOUNT"));
        // Written while the disk was full, and not written since: what was saved before it stays.
        Assert.Equal("1,", store.GetString("OPENEDPORTALS"));
    }

    [SkippableFact]
    public void A_reset_on_a_full_disk_makes_no_backup_changes_nothing_and_does_not_start()
    {
        using var disk = Mount.SmallDisk(_folder.Path, 1024);
        var dataDir = Path.Combine(disk.Path, "roomrise");
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, DataFolder.StoreFileName);
        using (var store = SqliteKeyValueStore.Open(storePath))
        {
            store.SetInt("CURRENTSTAGE", 9);
            store.SetString("OPENEDITEMS.BACKUP", new string('x', 300_000));
        }
        // Room to start (the folder's probe, the store's index) but not for a copy of the save.
        var filler = Path.Combine(disk.Path, "filler");
        Mount.FillUp(filler);
        using (var shrink = new FileStream(filler, FileMode.Open)) shrink.SetLength(shrink.Length - 96 * 1024);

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
        using var disk = Mount.SmallDisk(_folder.Path, 2048);
        var dataDir = Path.Combine(disk.Path, "roomrise");
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, DataFolder.StoreFileName);
        // Made off the small disk: its log alone would fill it.
        var madeElsewhere = Path.Combine(_folder.Path, "long.db");
        using (var store = SqliteKeyValueStore.Open(madeElsewhere))
        {
            store.SetInt("CURRENTSTAGE", 6);
            for (var i = 0; i < 300; i++) store.SetString($"OPENEDITEMS.BACKUP{i + 2}", new string('x', 900));
        }
        var bytes = File.ReadAllBytes(madeElsewhere);
        var damaged = bytes[..(bytes.Length * 4 / 5)];
        File.WriteAllBytes(storePath, damaged);
        // Room to start but not for a new store holding what can be read of the old one.
        var filler = Path.Combine(disk.Path, "filler");
        Mount.FillUp(filler);
        using (var shrink = new FileStream(filler, FileMode.Open)) shrink.SetLength(shrink.Length - 96 * 1024);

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
}
