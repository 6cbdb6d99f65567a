using Microsoft.Data.Sqlite;
using R3;
using Roomrise.Engine.Diagnostics;

namespace Roomrise.Engine.Storage;

/// <summary>
/// The device store on disk: one SQLite file with one table, in WAL mode, every write one committed statement synced
/// before the call returns. The whole table is read and checked when the store opens and kept in memory, so reads
/// never touch the disk and a damaged file is found at start-up, not in the middle of a level.
/// </summary>
/// <remarks>
/// Opening refuses, with a <see cref="StoreUnavailableException"/> naming the file, a file that is not a store or
/// cannot be read back, and a file that another running copy of the game holds; the file is never written or removed
/// in that case. A write that fails is reported on <see cref="WriteFailed"/> (and logged once per run of failures)
/// instead of thrown, and the store keeps reading the value saved before it. Main thread only.
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private readonly StoreLock _lock;
    private readonly SqliteConnection _connection;
    private readonly StoredValues _values;
    private readonly Subject<StoreWriteFailure> _writeFailed = new();
    private readonly Subject<Unit> _savingResumed = new();
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private bool _failing;
    private bool _disposed;

    private SqliteKeyValueStore(string path, StoreLock storeLock, SqliteConnection connection, StoredValues values)
    {
        Path = path;
        _lock = storeLock;
        _connection = connection;
        _values = values;
        _upsert = Prepare("INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
                          "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
    }

    /// <summary>The store file, as a full path.</summary>
    public string Path { get; }

    public IReadOnlyCollection<string> Keys => _values.Keys;
    public Observable<StoreWriteFailure> WriteFailed => _writeFailed;

    /// <summary>Emits when a write succeeds after one or more had failed: progress is being saved again.</summary>
    public Observable<Unit> SavingResumed => _savingResumed;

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
        var values = SqliteStoreFile.ReadAll(path);
        return new SqliteKeyValueStore(path, storeLock, SqliteStoreFile.OpenForWriting(path), values);
    }

    public bool HasKey(string key) => _values.Has(key);
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Write(StoredValues.CheckKey(key), StoredValue.Of(value));
    public void SetFloat(string key, float value) => Write(key, StoredValues.CheckFloat(key, value));
    public void SetString(string key, string value) => Write(key, StoredValues.CheckString(key, value));

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _delete.Parameters[0].Value = StoredValues.CheckKey(key);
        if (Execute(_delete, key)) _values.Remove(key);
    }

    /// <summary>
    /// Deletes <paramref name="keys"/> in one committed transaction: all of them or, if the write fails (reported on
    /// <see cref="WriteFailed"/> as for any write), none.
    /// </summary>
    public bool DeleteKeys(IReadOnlyCollection<string> keys)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (keys.Count == 0) return true;
        try
        {
            using var transaction = _connection.BeginTransaction();
            using var delete = _connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM entries WHERE key = $key";
            var parameter = delete.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
            foreach (var key in keys)
            {
                parameter.Value = StoredValues.CheckKey(key);
                delete.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            Report(new StoreWriteFailure(Path, string.Join(", ", keys), e.Message));
            return false;
        }
        foreach (var key in keys) _values.Remove(key);
        Resumed();
        return true;
    }

    /// <summary>
    /// Copies the whole store, as it is now, to a new dated file beside it (see <see cref="StoreBackups"/>). The copy
    /// is made under a temporary name and renamed when complete, so a crash never leaves half a backup.
    /// </summary>
    /// <returns>The backup file.</returns>
    /// <exception cref="IOException">The copy could not be made (a full disk); no backup file is left.</exception>
    public string BackUp(string label, DateTimeOffset when)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
        _lock.Dispose();
        _writeFailed.Dispose();
        _savingResumed.Dispose();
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

    private void Write(string key, StoredValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var parameters = _upsert.Parameters;
        parameters[0].Value = key;
        parameters[1].Value = (int)value.Kind;
        parameters[2].Value = SqliteStoreFile.ToColumn(value);
        if (Execute(_upsert, key)) _values.Set(key, value);
    }

    /// <summary>Runs one write as its own committed statement; false (and reported) when it did not commit.</summary>
    private bool Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Report(new StoreWriteFailure(Path, key, e.Message));
            return false;
        }
        Resumed();
        return true;
    }

    private void Report(StoreWriteFailure failure)
    {
        if (!_failing) Logger.LogWarning(failure.Message);
        _failing = true;
        _writeFailed.OnNext(failure);
    }

    private void Resumed()
    {
        if (!_failing) return;
        _failing = false;
        Logger.Log($"Saving to {Path} works again.");
        _savingResumed.OnNext(Unit.Default);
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
