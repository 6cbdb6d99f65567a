/*
 * Tests what the SQLite store promises about its file: data outlives closing and a crash, one
 * store at a time has it open, bad files are refused, and failed saves are held in memory and
 * tried again. Tests usually write through a store on StorePath, close it or copy its files, and
 * read back through another store or a raw connection. SetPageLimit imitates a full disk, while
 * Garbage, Store and ForeignDatabase make the bytes of bad files. A store must be closed before
 * another is opened on the same path.
 */
using Microsoft.Data.Sqlite;
using R3;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string StorePath => _folder.File("progress.db");

    [Fact]
    public void Every_value_type_survives_closing_and_reopening()
    {
        // The piece is 18 characters long, so the text comes to 90,000 characters, far more than
        // one database page holds.
        var longText = string.Concat(Enumerable.Repeat("{\"items\":[1,2,3]},", 5000));
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt("MIN", int.MinValue);
            store.SetInt("MAX", int.MaxValue);
            store.SetFloat("TENTH", 0.1f);
            // The smallest float above zero: a detour through rounded decimal text could turn it
            // into 0.
            store.SetFloat("TINY", float.Epsilon);
            store.SetFloat("HUGE", float.MaxValue);
            store.SetFloat("INF", float.NegativeInfinity);
            store.SetString("EMPTY", "");
            store.SetString("TEXT", "ü 😀 ' \" ; DROP TABLE entries");
            store.SetString("LONG", longText);
            store.SetString("GONE", "deleted before closing");
            store.DeleteKey("GONE");
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(int.MinValue, reopened.GetInt("MIN"));
        Assert.Equal(int.MaxValue, reopened.GetInt("MAX"));
        Assert.Equal(0.1f, reopened.GetFloat("TENTH"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("TINY"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("HUGE"));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("INF"));
        Assert.True(reopened.HasKey("EMPTY"));
        Assert.Equal("", reopened.GetString("EMPTY", "default"));
        Assert.Equal("ü 😀 ' \" ; DROP TABLE entries", reopened.GetString("TEXT"));
        Assert.Equal(longText, reopened.GetString("LONG"));
        Assert.False(reopened.HasKey("GONE"));
        Assert.Equal(-1, reopened.GetInt("ABSENT", -1));
        Assert.Equal("", reopened.GetString("ABSENT"));
        // The type survives too: an integer is not read back as a float.
        Assert.Equal(7f, reopened.GetFloat("MAX", 7f));
    }

    [Fact]
    public void A_returned_write_is_on_disk_while_the_store_is_still_open()
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        // The synchronous setting belongs to a connection, not to the file, so it must be asked of
        // the store's own connection; a fresh one would report its own setting.
        using (var pragma = store.Connection.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", pragma.ExecuteScalar());
            pragma.CommandText = "PRAGMA synchronous";
            Assert.Equal(2L, pragma.ExecuteScalar()); // FULL: the log is synced at every commit
        }
        store.SetInt("CURRENTSTAGE", 4);
        store.SetString("OPENEDPORTALS", "0,1,");
        // The same key is written a second time, so the checks below must find 5; a 4 would mean
        // that the last write had not reached the files.
        store.SetInt("CURRENTSTAGE", 5);

        // Another connection sees every committed write.
        using (var reader = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False"))
        {
            // The reader gets in although the store is open: what keeps out a second store does
            // not keep out a plain connection. Without pooling, disposing the reader really closes
            // its handle on the file.
            reader.Open();
            using var command = reader.CreateCommand();
            command.CommandText = "SELECT value FROM entries WHERE key = 'CURRENTSTAGE'";
            Assert.Equal(5L, command.ExecuteScalar());
        }

        // A crash leaves the files exactly as they are now: copy them and open the copy as the next start would.
        using var afterCrash = new TempFolder();
        // In WAL mode a commit goes to the "-wal" file first and reaches the main file at a later
        // checkpoint, so a copy of the main file alone could lack the newest writes. SQLite
        // rebuilds the "-shm" index from the log, so that file need not be copied.
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(StorePath + suffix)) File.Copy(StorePath + suffix, afterCrash.File("progress.db" + suffix));
        }
        using var restarted = SqliteKeyValueStore.Open(afterCrash.File("progress.db"));
        Assert.Equal(5, restarted.GetInt("CURRENTSTAGE"));
        Assert.Equal("0,1,", restarted.GetString("OPENEDPORTALS"));
    }

    [Fact]
    public void A_second_copy_of_the_game_is_refused_until_the_first_closes()
    {
        // Not a using declaration, because the first store has to close halfway through the test.
        var first = SqliteKeyValueStore.Open(StorePath);
        first.SetInt("MONEYAMOUNT", 10);

        var refused = Assert.Throws<StoreUnavailableException>(() => SqliteKeyValueStore.Open(StorePath));
        Assert.Equal(StoreUnavailableReason.InUse, refused.Reason);
        Assert.Contains(StorePath, refused.Message);
        Assert.Contains("another running copy", refused.Message);
        // The refused attempt must not disturb the store that already has the file open.
        Assert.Equal(10, first.GetInt("MONEYAMOUNT"));

        first.Dispose();
        using var second = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(10, second.GetInt("MONEYAMOUNT"));
    }

    /// <summary>
    /// The cases are functions rather than bytes because some must build a real database first, and
    /// the folder for it exists only once a test runs. The cuts follow SQLite's layout: the header
    /// takes 100 bytes, and with pages of 4096 bytes, 2048 is the middle of the first page and
    /// offset 4096 the start of the second.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> DamagedFiles => new()
    {
        { "garbage", _ => Garbage(8192) },
        { "a text file", _ => "CURRENTSTAGE=3\n"u8.ToArray() },
        { "an empty file", _ => [] },
        { "the header only", path => Store(path)[..100] },
        { "half the first page", path => Store(path)[..2048] },
        { "the last pages cut off", path => { var bytes = Store(path); return bytes[..(bytes.Length / 2)]; } },
        { "a page overwritten", path => { var bytes = Store(path); Garbage(4096).CopyTo(bytes, 4096); return bytes; } },
        { "another program's database", ForeignDatabase },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_naming_it_and_left_byte_for_byte_intact(string what, Func<string, byte[]> make)
    {
        // The source is built under another name, so that making it leaves no side files next to
        // StorePath, which are looked for below.
        var bytes = make(_folder.File("source.db"));
        File.WriteAllBytes(StorePath, bytes);

        var refused = Assert.Throws<StoreUnavailableException>(() => SqliteKeyValueStore.Open(StorePath));

        // Assert.True takes a message, so a failure tells which case broke and what the store said
        // about it.
        Assert.True(refused.Reason == StoreUnavailableReason.Damaged, $"{what}: {refused.Reason}: {refused.Message}");
        Assert.Contains(StorePath, refused.Message);
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
        // SQLite's side files are named after the database with "-wal", "-shm" or "-journal"
        // added; one left here would show that the refused open had left traces.
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.StartsWith(StorePath + "-"));
        // Refused again on the next start, and still untouched: nothing was repaired or replaced behind our back.
        Assert.Throws<StoreUnavailableException>(() => SqliteKeyValueStore.Open(StorePath));
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_refused_naming_it()
    {
        Directory.CreateDirectory(StorePath);
        var refused = Assert.Throws<StoreUnavailableException>(() => SqliteKeyValueStore.Open(StorePath));
        // The reason differs from that of a damaged file: a path that cannot be opened as a file
        // says nothing about the data.
        Assert.Equal(StoreUnavailableReason.NoAccess, refused.Reason);
        Assert.Contains(StorePath, refused.Message);
    }

    [Fact]
    public void A_failed_save_is_reported_not_thrown_kept_in_memory_and_saved_whole_once_the_disk_has_room()
    {
        var failures = new List<StoreWriteFailure>();
        using (var store = SqliteKeyValueStore.Open(StorePath))
        using (store.WriteFailed.Subscribe(failures.Add))
        using (var log = Logger.BeginCapture())
        {
            // These two saves succeed before the cap is set, so the file holds good values when
            // the failures begin.
            store.SetInt("MONEYAMOUNT", 120);
            store.SetString("OPENEDITEMS", "[]");
            // Capping the file at its present size makes SQLite fail like a full disk.
            SetPageLimit(store, null);

            // At one byte a character this needs about 49 pages of 4096 bytes, far more than the
            // free room in a file capped at its present size.
            store.SetString("OPENEDITEMS", new string('x', 200_000));
            store.SetString("BUYZONEPRICES", new string('y', 200_000));

            // The first failed write stays pending, so the second save tries both keys together
            // and its failure names both, in the order they were written.
            Assert.Equal(["OPENEDITEMS", "OPENEDITEMS, BUYZONEPRICES"], failures.Select(f => f.Key));
            Assert.All(failures, f => Assert.Equal(StorePath, f.StorePath));
            Assert.Contains("full", failures[0].Reason);
            // The game reads what it wrote; the file does not hold it yet.
            Assert.Equal(200_000, store.GetString("OPENEDITEMS").Length);
            Assert.True(store.HasUnsavedChanges);

            // A write of the value already saved proves nothing about the disk: nothing is said to work again.
            store.SetInt("MONEYAMOUNT", 120);
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("works again"));
            // Said once in the log for a run of failures, not once per purchase step.
            Assert.Contains(StorePath, Assert.Single(log.Warnings));

            SetPageLimit(store, 1_000_000);
            // A small write to a third key is enough: its save carries the two pending large
            // values along, which is why nothing is left unsaved afterwards.
            store.SetInt("MONEYAMOUNT", 130);
            Assert.False(store.HasUnsavedChanges);
            Assert.Contains(log.Lines, l => l.Message.Contains("works again"));
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(130, reopened.GetInt("MONEYAMOUNT"));
        Assert.Equal(200_000, reopened.GetString("OPENEDITEMS").Length);
        Assert.Equal(200_000, reopened.GetString("BUYZONEPRICES").Length);
    }

    [Fact]
    public void A_batch_is_saved_all_or_nothing_and_what_could_not_be_saved_by_closing_time_is_named()
    {
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            using (store.BeginBatch())
            {
                store.SetInt("MONEYAMOUNT", 95);
                // Ending the inner batch does not save; its write waits for the outer batch.
                using (store.BeginBatch()) store.SetString("BUYZONEPRICES", "25");
                // Nothing is saved before the outermost batch ends, yet the game reads what it wrote.
                Assert.Equal("25", store.GetString("BUYZONEPRICES"));
            }
            // The cap comes after the first batch has been saved, so 95 and "25" are the values on
            // disk that the failing batch must leave alone.
            SetPageLimit(store, null);
            using var log = Logger.BeginCapture();
            using (store.BeginBatch())
            {
                // The small write alone would fit in the file's free room; with the large one it must not land.
                store.SetInt("MONEYAMOUNT", 90);
                store.SetString("BUYZONEPRICES", new string('y', 200_000));
            }
            Assert.True(store.HasUnsavedChanges);
            // Closed by hand while the log is still being captured and the cap still holds, so the
            // last attempt to save fails and its warning is seen. The using statement disposes the
            // store again afterwards, so Dispose must bear a second call.
            store.Dispose();
            Assert.Contains(log.Warnings, w => w.Contains("could not be saved") && w.Contains("MONEYAMOUNT") && w.Contains("BUYZONEPRICES"));
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        // Both keys show the first batch. Had the changes been saved one by one, MONEYAMOUNT would
        // be 90 beside the old price.
        Assert.Equal(95, reopened.GetInt("MONEYAMOUNT"));
        Assert.Equal("25", reopened.GetString("BUYZONEPRICES"));
    }

    [Fact]
    public void Rows_of_no_known_type_are_read_as_their_text_with_a_warning_and_kept_in_the_file()
    {
        // Opening the store creates the table; it closes at once so that the raw connection can
        // add rows a store would not write itself.
        using (var store = SqliteKeyValueStore.Open(StorePath)) store.SetInt("GOOD", 3);
        using (var raw = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // HUGE holds 2^63 - 1, which no int can hold. TEXTINT and BLOB have the same kind as
            // HUGE, but a text and raw bytes as values.
            command.CommandText = "INSERT INTO entries VALUES ('HUGE', 1, 9223372036854775807), ('TEXTINT', 1, 'seven'), " +
                                  "('UNKNOWN', 9, 1), ('TEXTFLOAT', 2, 'x'), ('BLOB', 1, x'00ff')";
            command.ExecuteNonQuery();
        }

        using var log = Logger.BeginCapture();
        using (var reopened = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.Equal(3, reopened.GetInt("GOOD"));
            // Nobody reads them as what they claim to be; whoever reads the key finds a text and can keep it aside.
            Assert.Equal(-1, reopened.GetInt("HUGE", -1));
            Assert.Equal("9223372036854775807", reopened.GetString("HUGE"));
            Assert.Equal("seven", reopened.GetString("TEXTINT"));
            Assert.Equal("1", reopened.GetString("UNKNOWN"));
            Assert.Equal("x", reopened.GetString("TEXTFLOAT"));
            // Bytes are given as upper-case hex digits, so x'00ff' reads as "00FF".
            Assert.Equal("00FF", reopened.GetString("BLOB"));
        }
        foreach (var key in new[] { "HUGE", "TEXTINT", "UNKNOWN", "TEXTFLOAT", "BLOB" })
            Assert.Contains(log.Warnings, w => w.Contains($"\"{key}\"") && w.Contains(StorePath));

        using var check = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM entries";
        // GOOD and the five inserted rows: opening and closing the store must not drop the rows it
        // could not interpret.
        Assert.Equal(6L, count.ExecuteScalar());
    }

    [Fact]
    public void A_journal_left_without_its_database_is_not_replayed_onto_a_new_store()
    {
        // Only the log exists, with no database beside it, so the open below has to create a new
        // store while a foreign log lies in its way.
        File.WriteAllBytes(StorePath + "-wal", Garbage(4096));
        using var log = Logger.BeginCapture();
        using var store = SqliteKeyValueStore.Open(StorePath);
        store.SetInt("A", 1);
        // The new store works and holds nothing but what was just written.
        Assert.Equal(["A"], store.Keys);
        Assert.Contains(log.Warnings, w => w.Contains(StorePath + "-wal"));
    }

    /// <summary>Caps the file at <paramref name="pages"/>, or at its present size for null, so that SQLite fails like a full disk.</summary>
    private static void SetPageLimit(SqliteKeyValueStore store, long? pages)
    {
        // The limit applies to one connection and is not kept in the file, so it must be set on
        // the store's own connection, and a store opened later is free of it.
        using var command = store.Connection.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        // SQLite integers arrive as long, so the boxed result must be cast to exactly that type.
        var limit = pages ?? (long)command.ExecuteScalar()!;
        command.CommandText = $"PRAGMA max_page_count = {limit}";
        command.ExecuteNonQuery();
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failing case can be repeated.
        new Random(17).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The bytes of a closed store of several pages.</summary>
    private static byte[] Store(string path)
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // Forty values of 900 bytes make 36,000 bytes, about nine pages of 4096, so cutting
            // the file in half or overwriting its second page hits pages in use. The letter starts
            // over after z: KEY26 is filled with 'a' again.
            for (var i = 0; i < 40; i++) store.SetString($"KEY{i}", new string((char)('a' + i % 26), 900));
        }
        // Read after the store has closed, because until then rows may still sit in the log and be
        // missing from the main file.
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// A sound SQLite file whose table has the name entries and plausible columns, made without the
    /// store. It must still be refused, so finding such a table is not enough to accept a file.
    /// </summary>
    private static byte[] ForeignDatabase(string path)
    {
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE entries (key TEXT, kind INTEGER, value); INSERT INTO entries VALUES ('A', 1, 1)";
            command.ExecuteNonQuery();
        }
        return File.ReadAllBytes(path);
    }

    public void Dispose() => _folder.Dispose();
}
