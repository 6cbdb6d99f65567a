/*
 * Damages a long save in two ways and checks that the game still starts, with the damaged bytes
 * kept unchanged under a progress.damaged-*.db name. A truncated save is opened by a session
 * inside the test, which must carry the readable progress over; one overwritten with noise is
 * opened by the real program, which must begin a new game. Both tests write the save, damage it,
 * start the game and only then look at the folder. xUnit builds a new instance for each test, so
 * the two never share a folder.
 */
using Roomrise.Desktop.Session;
using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Flow;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Saves;

public sealed class DamagedSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.File(DataFolder.StoreFileName);

    public void Dispose() => _folder.Dispose();

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A save of a player who has played a while: the progress written first, then enough other entries (texts kept
    /// from earlier damage) to fill many pages, so that losing the end of the file leaves the progress readable.
    /// </summary>
    private void WriteLongSave()
    {
        // The store is closed on return, so the callers can read and overwrite the file straight
        // afterwards.
        using var store = SqliteKeyValueStore.Open(StorePath);
        store.SetInt("WASTUTORIAL", 1);
        store.SetInt("CURRENTSTAGE", 7);
        store.SetInt("CURRENTWINNUMBER", 5);
        store.SetInt("MONEYAMOUNT", 340);
        // 38 texts of 900 characters, about 34 KB, written after the four progress values.
        for (var i = 2; i < 40; i++) store.SetString($"OPENEDITEMS.BACKUP{i}", new string('x', 900));
    }

    [Fact]
    public void A_truncated_save_is_moved_aside_and_the_game_goes_on_from_the_progress_still_readable()
    {
        WriteLongSave();
        var bytes = File.ReadAllBytes(StorePath);
        // SQLite files are made of whole pages, so the extra 1000 bytes put the cut inside a page:
        // 40,960 bytes, for example, would become 21,480.
        var damaged = bytes[..(bytes.Length / 2 + 1000)];
        File.WriteAllBytes(StorePath, damaged);
        using var log = Logger.BeginCapture();

        using (var session = GameSession.Start(_folder.Path, 1, ContentRoot, new SilentSoundPlayer()))
        {
            session.World.Tick(1f / 60f);
            var storage = session.Scene.Storage;
            Assert.Equal((7, 5, 340, true), (storage.CurrentStage.Value, storage.CurrentWinNumber.Value, storage.MoneyAmount.Value, storage.WasTutorial.Value));
            Assert.Equal(MainStateMachine.State.PlayerHQ, session.Scene.MainStateMachine.CurrentState);
            // Differs from the recovered 340, so the 345 read at the end shows that the
            // replacement store takes new writes.
            storage.MoneyAmount.Value = 345;
        }

        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "progress.damaged-*.db"));
        Assert.Equal(damaged, File.ReadAllBytes(backup));
        var warning = Assert.Single(log.Warnings, w => w.Contains("moved"));
        Assert.Contains(StorePath, warning);
        Assert.Contains(backup, warning);
        Assert.Contains("could still be read", warning);
        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(345, reopened.GetInt("MONEYAMOUNT"));
    }

    [Fact]
    public void The_program_on_a_save_overwritten_with_other_bytes_says_where_it_went_and_starts_a_new_game()
    {
        WriteLongSave();
        var other = new byte[20_000];
        new Random(3).NextBytes(other);
        File.WriteAllBytes(StorePath, other);
        // SQLite keeps its write-ahead log under this name; it has to move along with the save it
        // belongs to.
        File.WriteAllBytes(StorePath + "-wal", other[..5000]);
        var report = _folder.File("report.json");

        var (exitCode, standardError) = GameProcess.Run("--headless", "--frames", "30", "--data-dir", _folder.Path, "--report", report);

        Assert.Equal(0, exitCode);
        var backup = Assert.Single(Directory.GetFiles(_folder.Path, "progress.damaged-*.db"));
        Assert.Equal(other, File.ReadAllBytes(backup));
        Assert.Equal(other[..5000], File.ReadAllBytes(backup + "-wal"));
        Assert.Contains(backup, standardError);
        Assert.Contains("a new game starts", standardError);
        Assert.Contains(backup, File.ReadAllText(_folder.File(DataFolder.LogFileName)));
        Assert.Contains("\"mainState\": \"PlayerHQ\"", File.ReadAllText(report));
        using var store = SqliteKeyValueStore.Open(StorePath);
        // Asks for the key itself, since a stage number alone could not tell a missing entry from
        // a stored one.
        Assert.False(store.HasKey("CURRENTSTAGE"));
    }
}
