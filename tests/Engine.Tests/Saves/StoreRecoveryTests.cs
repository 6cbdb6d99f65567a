/*
 * Exercises opening a progress store whose file may be damaged, foreign or held elsewhere, and
 * making a backup on demand. Each test puts a file at StorePath, calls StoreRecovery.Open or
 * SqliteKeyValueStore directly, then inspects both the returned store and the files left in the
 * folder. The temp folder and the fake clock are shared by the helpers, and because the clock
 * stands still at Noon, backup names are known in advance. A store has to be disposed before the
 * same path is opened again, since an open one is refused as in use.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Tests.Storage;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Saves;

public sealed class StoreRecoveryTests : IDisposable
{
    /// <summary>
    /// Backup names carry this instant as yyyyMMdd-HHmmss, so 12:30:05 on 14 March 2025 becomes
    /// 20250314-123005. The expected names below spell that out by hand and must change with it.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 3, 14, 12, 30, 5, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly FakeTimeProvider _clock = NoonClock();

    private string StorePath => _folder.File("progress.db");
    private string ExpectedBackup => _folder.File("progress.damaged-20250314-123005.db");

    public void Dispose() => _folder.Dispose();

    private static FakeTimeProvider NoonClock()
    {
        var clock = new FakeTimeProvider(Noon);
        // With the local zone pinned to UTC, a stamp made from local time also reads 12:30:05,
        // whatever zone the machine is in.
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        return clock;
    }

    /// <summary>How a file is damaged, and whether entries are expected to survive it.</summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> Damages => new()
    {
        { "garbage", _ => Garbage(8192), false },
        { "a text file", _ => "CURRENTSTAGE=3\n"u8.ToArray(), false },
        { "an empty file", _ => [], false },
        { "the header only", bytes => bytes[..100], false },
        { "the last pages cut off", bytes => bytes[..(bytes.Length / 2)], true },
        { "a page in the middle overwritten", bytes => { var copy = (byte[])bytes.Clone(); Garbage(4096).CopyTo(copy, copy.Length / 2 / 4096 * 4096); return copy; }, true },
    };

    /// <summary>
    /// The page case rounds half the length down to a page boundary: 53248 bytes give 26624, then
    /// page 6, so 4096 bytes are overwritten from offset 24576. That case and the cut-off one leave
    /// the start of the file intact, so some entries must survive; the other cases hold no readable
    /// entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_unchanged_and_what_can_be_read_of_it_starts_the_new_store(string what, Func<byte[], byte[]> damage, bool someSurvive)
    {
        // The helper closes its store before returning, so the bytes read next are those of a
        // finished file.
        var original = WriteSeveralPages();
        var bytes = damage(File.ReadAllBytes(StorePath));
        File.WriteAllBytes(StorePath, bytes);

        var opening = StoreRecovery.Open(StorePath, _clock);

        // Disposed before the second Open below, which would otherwise find the store in use.
        using (var store = opening.Store)
        {
            var damaged = Assert.IsType<DamagedStore>(opening.Damaged);
            Assert.Equal(ExpectedBackup, damaged.BackupPath);
            Assert.Equal(bytes, File.ReadAllBytes(ExpectedBackup));
            Assert.False(string.IsNullOrWhiteSpace(damaged.Problem), what);
            // Whatever was read is exactly what had been stored: nothing is guessed from damaged bytes.
            Assert.Equal(damaged.SalvagedKeys.Order(), store.Keys.Order());
            // Stored texts start with their own key, so the fallback "(missing)" can never pass
            // for one.
            foreach (var key in store.Keys) Assert.Equal(original[key], store.GetString(key, "(missing)"));
            // The upper bound, 39 of 40 entries, makes sure the damage really cost something; a
            // case that lost nothing would prove little.
            if (someSurvive) Assert.InRange(store.Keys.Count, 1, original.Count - 1);
            else Assert.Empty(store.Keys);
            store.SetInt("CURRENTSTAGE", 1);
        }

        // The new store is a sound one, and the backup is still as it was found.
        var reopened = StoreRecovery.Open(StorePath, _clock);
        using (reopened.Store)
        {
            // A second recovery here would mean the first had left an unreadable file behind.
            Assert.Null(reopened.Damaged);
            Assert.Equal(1, reopened.Store.GetInt("CURRENTSTAGE"));
        }
        Assert.Equal(bytes, File.ReadAllBytes(ExpectedBackup));
    }

    /// <summary>
    /// The table has the columns key, kind and value and a tempting MONEYAMOUNT row, so a matching
    /// shape alone must not be enough for entries to be taken over.
    /// </summary>
    [Fact]
    public void Another_programs_database_gives_nothing_even_with_a_table_of_the_same_shape()
    {
        // Without pooling, disposing the connection really closes the file, so no handle of this
        // test is left on it when recovery opens it.
        using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE entries (key TEXT, kind INTEGER, value); INSERT INTO entries VALUES ('MONEYAMOUNT', 1, 999)";
            command.ExecuteNonQuery();
        }
        var opening = StoreRecovery.Open(StorePath, _clock);
        using var store = opening.Store;
        Assert.Contains("another program", opening.Damaged!.Problem);
        Assert.Empty(store.Keys);
    }

    /// <summary>
    /// SQLite finds its -wal and -shm files by the database's name, so any left in place would be
    /// taken as belonging to the new store.
    /// </summary>
    [Fact]
    public void The_log_and_index_move_with_the_damaged_file_and_nothing_of_them_is_left_for_the_new_store()
    {
        File.WriteAllBytes(StorePath, Garbage(4096));
        // The two lengths differ, so a log and index swapped during the move would show.
        var log = Garbage(3000);
        var index = Garbage(500);
        File.WriteAllBytes(StorePath + "-wal", log);
        File.WriteAllBytes(StorePath + "-shm", index);

        var opening = StoreRecovery.Open(StorePath, _clock);

        using (opening.Store) opening.Store.SetInt("A", 1);
        Assert.Equal(log, File.ReadAllBytes(ExpectedBackup + "-wal"));
        Assert.Equal(index, File.ReadAllBytes(ExpectedBackup + "-shm"));
        // Opened without recovery, so a bad file could not be quietly replaced here and still
        // pass.
        using var again = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(["A"], again.Keys);
    }

    /// <summary>
    /// The clock does not advance between the two recoveries, so both ask for the same name and the
    /// second has to take the suffix -2.
    /// </summary>
    [Fact]
    public void Two_damaged_files_in_the_same_second_keep_both_backups()
    {
        File.WriteAllBytes(StorePath, Garbage(4096));
        StoreRecovery.Open(StorePath, _clock).Store.Dispose();
        var second = Garbage(100);
        // Overwrites the fresh store made by the first recovery; 100 bytes against 4096 tell the
        // two backups apart.
        File.WriteAllBytes(StorePath, second);

        var opening = StoreRecovery.Open(StorePath, _clock);
        opening.Store.Dispose();

        Assert.Equal(_folder.File("progress.damaged-20250314-123005-2.db"), opening.Damaged!.BackupPath);
        Assert.Equal(Garbage(4096), File.ReadAllBytes(ExpectedBackup));
        Assert.Equal(second, File.ReadAllBytes(opening.Damaged.BackupPath));
    }

    [Fact]
    public void A_store_held_by_another_copy_of_the_game_is_refused_and_not_moved()
    {
        // Stays open until the test ends, which is what makes the recovery below fail.
        using var first = SqliteKeyValueStore.Open(StorePath);
        first.SetInt("MONEYAMOUNT", 5);

        var refused = Assert.Throws<StoreUnavailableException>(() => StoreRecovery.Open(StorePath, _clock));

        Assert.Equal(StoreUnavailableReason.InUse, refused.Reason);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
        // The first holder must still be able to read its value after the refusal.
        Assert.Equal(5, first.GetInt("MONEYAMOUNT"));
    }

    [Fact]
    public void A_backup_is_a_whole_store_with_every_value_and_deleting_keys_leaves_the_others()
    {
        string backup;
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt("CURRENTSTAGE", 12);
            store.SetFloat("SETTINGS.MASTERVOLUME", 0.25f);
            store.SetString("OPENEDPORTALS", "1,2,");

            // Taken before the deletion, so the copy must hold all three keys while the live store
            // keeps one.
            backup = store.BackUp("before-reset", Noon);

            Assert.True(store.DeleteKeys(["CURRENTSTAGE", "OPENEDPORTALS"]));
            Assert.Equal(["SETTINGS.MASTERVOLUME"], store.Keys);
        }
        Assert.Equal(_folder.File("progress.before-reset-20250314-123005.db"), backup);
        // No file ending in .new may remain once BackUp has returned.
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.EndsWith(".new", StringComparison.Ordinal));
        using (var copy = SqliteKeyValueStore.Open(backup))
        {
            Assert.Equal(12, copy.GetInt("CURRENTSTAGE"));
            Assert.Equal(0.25f, copy.GetFloat("SETTINGS.MASTERVOLUME"));
            Assert.Equal("1,2,", copy.GetString("OPENEDPORTALS"));
        }
        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(["SETTINGS.MASTERVOLUME"], reopened.Keys);
    }

    /// <summary>A closed store of many pages, each entry a text that names its key, so a stray value shows.</summary>
    private Dictionary<string, string> WriteSeveralPages()
    {
        // Each value is 906 characters, "KEY07:" plus 900 letters, so 40 of them take over 36000
        // bytes. Letters repeat after 26 keys (KEY00 and KEY26 both use a), but the prefix still
        // tells values apart.
        var values = Enumerable.Range(0, 40).ToDictionary(i => $"KEY{i:D2}", i => $"KEY{i:D2}:" + new string((char)('a' + i % 26), 900));
        using var store = SqliteKeyValueStore.Open(StorePath);
        foreach (var (key, value) in values) store.SetString(key, value);
        return values;
    }

    /// <summary>
    /// The fixed seed makes equal lengths give equal bytes, so a test can call this again for the
    /// expected content instead of keeping the array.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(17).NextBytes(bytes);
        return bytes;
    }
}
