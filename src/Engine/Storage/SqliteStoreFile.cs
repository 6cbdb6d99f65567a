using Microsoft.Data.Sqlite;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Engine.Storage;

/// <summary>
/// Creating, checking and reading the store's SQLite file. An existing file is only ever read here, through a
/// read-only connection, so that a damaged file is refused exactly as it was found.
/// </summary>
internal static class SqliteStoreFile
{
    // Marks the file as ours ("RRKV"): another program's SQLite database is not mistaken for a store.
    internal const long ApplicationId = 0x52524B56;

    private const string CreateTable =
        "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT";

    private static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    public static SqliteConnection Connect(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Pooling would keep the file open after Dispose, and a store must let go of its file when it closes.
        Pooling = false,
        // A foreign program holding the file (a database browser) must not freeze the game for long.
        DefaultTimeout = 1,
    }.ToString());

    /// <summary>
    /// Builds an empty store beside the path and moves it into place, so that a crash during creation leaves either
    /// no store or a whole one, never a half-made file that would read as damaged.
    /// </summary>
    public static void CreateEmpty(string path)
    {
        var temporary = path + ".new";
        DeleteWithCompanions(temporary);
        RemoveOrphanedJournal(path);
        try
        {
            using (var connection = Connect(temporary, SqliteOpenMode.ReadWriteCreate))
            {
                connection.Open();
                // The table is made before the switch to WAL, so that it is in the file itself: a log left beside the
                // temporary name (its checkpoint failed on a full disk) would not move with it.
                Execute(connection, $"PRAGMA application_id = {ApplicationId}");
                Execute(connection, CreateTable);
                Execute(connection, "PRAGMA journal_mode = WAL");
            }
            // Whatever SQLite left beside the temporary name holds nothing the file lacks.
            foreach (var suffix in (string[])["-wal", "-shm"]) File.Delete(temporary + suffix);
            File.Move(temporary, path);
        }
        catch
        {
            // A half-made store and its index would only take room on a disk that may already be full.
            DeleteWithCompanions(temporary);
            throw;
        }
    }

    /// <summary>
    /// Builds a store holding <paramref name="values"/> beside the path, in one transaction, and moves it into place:
    /// a crash leaves either no store or the whole new one.
    /// </summary>
    public static void CreateWith(string path, StoredValues values)
    {
        var temporary = path + ".new";
        try
        {
            DeleteWithCompanions(temporary);
            CreateEmpty(temporary);
            Fill(temporary, values);
            File.Move(temporary, path);
        }
        catch
        {
            // A half-made store would only take room on a disk that may already be full.
            DeleteWithCompanions(temporary);
            throw;
        }
    }

    private static void Fill(string temporary, StoredValues values)
    {
        using (var connection = Connect(temporary, SqliteOpenMode.ReadWrite))
        {
            connection.Open();
            using var transaction = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value)";
            var key = insert.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
            var kind = insert.Parameters.Add(new SqliteParameter { ParameterName = "$kind" });
            var value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            foreach (var (name, stored) in values.Entries)
            {
                key.Value = name;
                kind.Value = (int)stored.Kind;
                value.Value = ToColumn(stored);
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
            // Everything into the file itself, so that no part of it stays behind in a log that the move would part
            // from it; a checkpoint that cannot finish (a full disk) fails the whole creation.
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var result = checkpoint.ExecuteReader();
            if (!result.Read() || result.GetInt64(0) != 0) throw new IOException($"{temporary} could not be completed: its log could not be written into it.");
        }
        foreach (var suffix in (string[])["-wal", "-shm"]) File.Delete(temporary + suffix);
    }

    private static void DeleteWithCompanions(string path)
    {
        foreach (var suffix in (string[])["", "-wal", "-shm", "-journal"]) File.Delete(path + suffix);
    }

    /// <summary>The column value a typed value is stored as.</summary>
    public static object ToColumn(StoredValue value) => value.Kind switch
    {
        StoredKind.Int => value.Int,
        StoredKind.Float => (double)value.Float,
        _ => value.Text!,
    };

    /// <summary>Checks the whole file and reads every entry; throws <see cref="StoreUnavailableException"/> if it cannot.</summary>
    /// <param name="path">The store file.</param>
    /// <param name="alone">Open in exclusive locking mode, which keeps SQLite's index of the log in memory instead of a file beside it.</param>
    public static StoredValues ReadAll(string path, bool alone = false)
    {
        CheckHeader(path);
        var hadLog = File.Exists(path + "-wal");
        var hadIndex = File.Exists(path + "-shm");
        try
        {
            // A read-only connection cannot keep the log's index in memory; one that may write does, and only reads here.
            using var connection = Connect(path, alone ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadOnly);
            connection.Open();
            if (alone) Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            var check = Query(connection, "PRAGMA quick_check");
            if (check != "ok") throw Damaged(path, $"it is corrupted ({check})");
            if (Convert.ToInt64(Query(connection, "PRAGMA application_id")) != ApplicationId)
                throw Damaged(path, "it is a database of another program, not a save file");
            return ReadEntries(connection, path);
        }
        catch (Exception e) when (e is SqliteException or StoreUnavailableException)
        {
            // A read-only look at a WAL file leaves an empty log and an index beside it; a refused file is left as
            // it was found, companions included.
            if (!hadLog && new FileInfo(path + "-wal") is { Exists: true, Length: 0 }) File.Delete(path + "-wal");
            if (!hadIndex) File.Delete(path + "-shm");
            throw e as StoreUnavailableException ?? FromSqlite(path, (SqliteException)e);
        }
    }

    /// <inheritdoc cref="ReadAll"/>
    public static SqliteConnection OpenForWriting(string path, bool alone = false)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWrite);
        try
        {
            connection.Open();
            if (alone) Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            Execute(connection, "PRAGMA journal_mode = WAL");
            // FULL syncs the log on every commit: a write that returned survives a crash and a power cut.
            Execute(connection, "PRAGMA synchronous = FULL");
            return connection;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw FromSqlite(path, e);
        }
    }

    private static StoredValues ReadEntries(SqliteConnection connection, string path)
    {
        var values = new StoredValues();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var column = reader.GetValue(2);
            if (TryDecode(reader.GetInt64(1), column) is { } value)
            {
                values.Set(key, value);
                continue;
            }
            // Read as its text, so that whoever reads the key finds it unreadable and can keep it before writing over it.
            values.Set(key, StoredValue.Of(RawText(column)));
            Logger.LogWarning($"The save file {path} holds a value under \"{key}\" that is none of int, float or string; it is read as its text.");
        }
        return values;
    }

    /// <summary>A row as the store's typed value; null for a row of no known type or out of its type's range.</summary>
    public static StoredValue? TryDecode(long kind, object value) => (StoredKind)kind switch
    {
        StoredKind.Int when value is long n && n is >= int.MinValue and <= int.MaxValue => StoredValue.Of((int)n),
        StoredKind.Float when value is double d && !(double.IsFinite(d) && Math.Abs(d) > float.MaxValue) => StoredValue.Of((float)d),
        StoredKind.String when value is string s => StoredValue.Of(s),
        _ => null,
    };

    private static string RawText(object column) => column switch
    {
        byte[] bytes => Convert.ToHexString(bytes),
        _ => Convert.ToString(column, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    private static void CheckHeader(string path)
    {
        Span<byte> header = stackalloc byte[100];
        int read;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, StoreUnavailableReason.NoAccess,
                $"The save file {path} cannot be read: {e.Message}", e);
        }
        if (read == 0) throw Damaged(path, "it is empty");
        if (!header[..Math.Min(read, Header.Length)].SequenceEqual(Header[..Math.Min(read, Header.Length)]))
            throw Damaged(path, "it is not a save file");
        if (read < header.Length) throw Damaged(path, "it is truncated");
    }

    /// <summary>A journal left without its database would be replayed onto the new, empty one.</summary>
    private static void RemoveOrphanedJournal(string path)
    {
        // The index holds nothing of its own: SQLite rebuilds it from the log.
        File.Delete(path + "-shm");
        foreach (var suffix in (string[])["-wal", "-journal"])
        {
            var file = new FileInfo(path + suffix);
            if (!file.Exists) continue;
            if (file.Length > 0) Logger.LogWarning($"Removing {file.FullName}: the save file it belonged to is gone.");
            file.Delete();
        }
    }

    private static StoreUnavailableException FromSqlite(string path, SqliteException e) => e.SqliteErrorCode switch
    {
        // SQLITE_CORRUPT, SQLITE_NOTADB, SQLITE_FORMAT; SQLITE_ERROR here means the expected table is missing or
        // shaped otherwise.
        11 or 26 or 24 or 1 => Damaged(path, $"it is damaged ({e.Message})", e),
        // SQLITE_BUSY, SQLITE_LOCKED: another program holds the file.
        5 or 6 => new StoreUnavailableException(path, StoreUnavailableReason.InUse,
            $"The save file {path} is held by another program ({e.Message}). Close it and start again.", e),
        _ => new StoreUnavailableException(path, StoreUnavailableReason.NoAccess,
            $"The save file {path} cannot be opened: {e.Message}", e),
    };

    private static StoreUnavailableException Damaged(string path, string detail, Exception? inner = null) =>
        new(path, StoreUnavailableReason.Damaged,
            $"The save file {path} cannot be read: {detail}. It has been left untouched.", inner, detail);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Query(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
