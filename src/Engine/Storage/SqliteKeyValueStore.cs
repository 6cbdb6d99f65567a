using Microsoft.Data.Sqlite;

namespace Roomrise.Engine.Storage;

/// <summary>
/// The device store on disk: one SQLite file with one table, in WAL mode, every save one committed transaction synced
/// before the call returns. The whole table is read and checked when the store opens and kept in memory, so reads
/// never touch the disk and a damaged file is found at start-up, not in the middle of a level.
/// </summary>
/// <remarks>
/// Opening refuses, with a <see cref="StoreUnavailableException"/> naming the file, a file that is not a store or
/// cannot be read back, and a file that another running copy of the game holds; the file is never written or removed
/// in that case. A save that fails is reported on <see cref="KeyValueStore.WriteFailed"/> (and logged once per run of
/// failures) instead of thrown, and is tried again with the next write. Main thread only.
/// </remarks>
public sealed class SqliteKeyValueStore : KeyValueStore
{
    private const int DiskIoError = 10;

    private readonly StoreLock _lock;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private bool _closed;

    private SqliteKeyValueStore(string path, StoreLock storeLock, SqliteConnection connection, StoredValues values) : base(values)
    {
        Path = path;
        _lock = storeLock;
        _connection = connection;
        _upsert = Prepare("INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
                          "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
    }

    /// <summary>The store file, as a full path.</summary>
    public string Path { get; }

    public override string Name => Path;

    /// <summary>For tests that need to make the file misbehave (a size limit that acts as a full disk).</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating an empty one if no file is there. The folder must exist.
    /// </summary>
    /// <exception cref="StoreUnavailableException">The file is damaged, held by another copy of the game, or cannot be opened.</exception>
    public static SqliteKeyValueStore Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(path))
        {
            throw new StoreUnavailableException(path, StoreUnavailableReason.NoAccess,
                $"The save file {path} cannot be opened: a folder of that name is in its place.");
        }
        var storeLock = StoreLock.Acquire(path);
        try
        {
            return OpenLocked(path, storeLock);
        }
        catch
        {
            storeLock.Dispose();
            throw;
        }
    }

    /// <summary>Opens the store under a lock the caller holds; the store owns the lock once this returns.</summary>
    internal static SqliteKeyValueStore OpenLocked(string path, StoreLock storeLock)
    {
        if (!File.Exists(path)) CreateEmpty(path);
        try
        {
            var values = SqliteStoreFile.ReadAll(path);
            return new SqliteKeyValueStore(path, storeLock, SqliteStoreFile.OpenForWriting(path), values);
        }
        catch (StoreUnavailableException e) when (e.InnerException is SqliteException { SqliteErrorCode: DiskIoError })
        {
            // A disk too full for SQLite's index file beside the store: opened for this process alone, SQLite keeps
            // that index in memory, so the game starts and plays on what was saved, and says so when a write fails.
            Roomrise.Engine.Diagnostics.Logger.LogWarning($"The save file {path} is opened for this game alone: {e.InnerException.Message}.");
            var values = SqliteStoreFile.ReadAll(path, alone: true);
            return new SqliteKeyValueStore(path, storeLock, SqliteStoreFile.OpenForWriting(path, alone: true), values);
        }
    }

    /// <summary>
    /// Copies the whole store, as it is now, to a new dated file beside it (see <see cref="StoreBackups"/>). The copy
    /// is made under a temporary name and renamed when complete, so a crash never leaves half a backup.
    /// </summary>
    /// <returns>The backup file.</returns>
    /// <exception cref="IOException">The copy could not be made (a full disk); no backup file is left.</exception>
    public string BackUp(string label, DateTimeOffset when)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var backup = StoreBackups.FreePath(Path, label, when);
        var temporary = backup + ".new";
        try
        {
            using (var target = SqliteStoreFile.Connect(temporary, SqliteOpenMode.ReadWriteCreate))
            {
                target.Open();
                _connection.BackupDatabase(target);
            }
            File.Move(temporary, backup);
            return backup;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            foreach (var suffix in (string[])["", .. StoreBackups.CompanionSuffixes]) File.Delete(temporary + suffix);
            throw new IOException($"The save file {Path} could not be copied to {backup}: {e.Message}", e);
        }
    }

    protected override void DisposeDevice()
    {
        _closed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
        _lock.Dispose();
    }

    private static void CreateEmpty(string path)
    {
        try
        {
            SqliteStoreFile.CreateEmpty(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, StoreUnavailableReason.NoAccess,
                $"The save file {path} cannot be created: {e.Message}", e);
        }
    }

    protected override string? TrySave(IReadOnlyList<StoreChange> changes)
    {
        try
        {
            // One change commits as its own statement; several go in one transaction, so a crash keeps all or none.
            using var transaction = changes.Count > 1 ? _connection.BeginTransaction() : null;
            _upsert.Transaction = transaction;
            _delete.Transaction = transaction;
            foreach (var change in changes) Execute(change);
            transaction?.Commit();
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
        finally
        {
            _upsert.Transaction = null;
            _delete.Transaction = null;
        }
    }

    private void Execute(StoreChange change)
    {
        if (change.IsRemoval)
        {
            _delete.Parameters[0].Value = change.Key;
            _delete.ExecuteNonQuery();
            return;
        }
        var value = StoredValue.FromBoxed(change.Value!);
        var parameters = _upsert.Parameters;
        parameters[0].Value = change.Key;
        parameters[1].Value = (int)value.Kind;
        parameters[2].Value = SqliteStoreFile.ToColumn(value);
        _upsert.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }
}
