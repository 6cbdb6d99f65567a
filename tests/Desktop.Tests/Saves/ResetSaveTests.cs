/*
 * Runs the game in-process through `Program.Main` with `--reset-save` and checks what becomes of
 * the save. `WriteSave` fills a store in a temporary folder, the game runs headless on that
 * folder, and the tests then reopen the store and the backups beside it. Stores are disposed
 * before each run that should succeed, because a store still open is the very case in which the
 * reset must be refused.
 */
using System.Text.Json;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Saves;

public sealed class ResetSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.File(DataFolder.StoreFileName);

    public void Dispose() => _folder.Dispose();

    private void WriteSave()
    {
        // Disposed when the method returns, so the game does not meet a save in use.
        using var store = SqliteKeyValueStore.Open(StorePath);
        store.SetInt("CURRENTSTAGE", 12);
        store.SetInt("CURRENTWINNUMBER", 8);
        store.SetInt("MONEYAMOUNT", 900);
        store.SetString("OPENEDPORTALS", "1,2,");
        // Neither current progress nor a setting: it must reach the backup and be gone from the
        // new save.
        store.SetString("OPENEDITEMS.BACKUP", "kept from an earlier damage");
        store.SetFloat("SETTINGS.MASTERVOLUME", 0.3f);
    }

    [Fact]
    public void Reset_copies_the_save_to_a_dated_backup_says_where_and_starts_a_new_game_with_the_settings_kept()
    {
        WriteSave();
        var report = _folder.File("report.json");
        // Capture starts before the game runs, or the line naming the backup would be missed.
        using var log = Logger.BeginCapture();

        var exit = Program.Main(["--headless", "--frames", "30", "--data-dir", _folder.Path, "--reset-save", "--report", report]);

        Assert.Equal(0, exit);
        using (var json = JsonDocument.Parse(File.ReadAllText(report)))
        {
            Assert.Equal(0, json.RootElement.GetProperty("currentStage").GetInt32());
            Assert.Equal(0, json.RootElement.GetProperty("money").GetInt32());
            Assert.Equal("PlayerHQ", json.RootElement.GetProperty("mainState").GetString());
        }
        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "progress.before-reset-*.db"));
        Assert.Matches(@"progress\.before-reset-\d{8}-\d{6}\.db$", backup);
        Assert.Contains(log.Lines, l => l.Message.Contains(backup) && l.Message.Contains("new game"));
        using (var old = SqliteKeyValueStore.Open(backup))
        {
            Assert.Equal((12, 8, 900), (old.GetInt("CURRENTSTAGE"), old.GetInt("CURRENTWINNUMBER"), old.GetInt("MONEYAMOUNT")));
            Assert.Equal("1,2,", old.GetString("OPENEDPORTALS"));
            Assert.Equal("kept from an earlier damage", old.GetString("OPENEDITEMS.BACKUP"));
        }
        using var store = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(0.3f, store.GetFloat("SETTINGS.MASTERVOLUME"));
        // Checked after 30 frames, so the new game itself must not have written progress either:
        // `SETTINGS.MASTERVOLUME` passes, a `CURRENTSTAGE` of any value fails.
        Assert.DoesNotContain(store.Keys, k => !k.StartsWith("SETTINGS.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_reset_keeps_the_first_backup_and_a_save_in_use_is_neither_copied_nor_reset()
    {
        WriteSave();
        Assert.Equal(0, Program.Main(["--headless", "--frames", "1", "--data-dir", _folder.Path, "--reset-save"]));
        // Stage 2 marks the second save, so that its backup can be told from the first, which
        // holds 12.
        using (var store = SqliteKeyValueStore.Open(StorePath)) store.SetInt("CURRENTSTAGE", 2);
        Assert.Equal(0, Program.Main(["--headless", "--frames", "1", "--data-dir", _folder.Path, "--reset-save"]));

        // Backup names carry the time to the second and both resets may fall within one, yet two
        // files must result.
        var backups = Directory.GetFiles(_folder.Path, "progress.before-reset-*.db").Order().ToArray();
        Assert.Equal(2, backups.Length);
        var stages = backups.Select(b =>
        {
            using var copy = SqliteKeyValueStore.Open(b);
            return copy.GetInt("CURRENTSTAGE");
        });
        // Sorted by stage rather than by file name, so the check does not depend on how the names
        // order: 2, 12 reversed gives 12, 2.
        Assert.Equal([12, 2], stages.Order().Reverse());

        // Held open across the run to make the save one in use.
        using (var running = SqliteKeyValueStore.Open(StorePath))
        {
            running.SetInt("CURRENTSTAGE", 5);
            Assert.NotEqual(0, Program.Main(["--headless", "--frames", "1", "--data-dir", _folder.Path, "--reset-save"]));
            Assert.Equal(5, running.GetInt("CURRENTSTAGE"));
        }
        // `backups` was listed before the refused run, so equal paths mean that no copy was added
        // or removed.
        Assert.Equal(backups, Directory.GetFiles(_folder.Path, "progress.before-reset-*.db").Order());
        using var after = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(5, after.GetInt("CURRENTSTAGE"));
    }
}
