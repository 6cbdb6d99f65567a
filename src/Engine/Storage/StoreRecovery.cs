namespace Roomrise.Engine.Storage;

/// <summary>A damaged store file that was found at start-up and moved aside.</summary>
/// <param name="StorePath">Where the store is, and where a new one now stands.</param>
/// <param name="BackupPath">The damaged file under its dated backup name, byte for byte as it was found.</param>
/// <param name="Problem">Why the file could not be opened.</param>
/// <param name="SalvagedKeys">The keys whose values could still be read and are in the new store.</param>
public sealed record DamagedStore(string StorePath, string BackupPath, string Problem, IReadOnlyCollection<string> SalvagedKeys);

/// <summary>The store opened at start-up, and the damaged file it replaced, if there was one.</summary>
public sealed record StoreOpening(SqliteKeyValueStore Store, DamagedStore? Damaged);

/// <summary>
/// Opens the store at start-up so that a damaged file never stops the game: the file (with its log and index) is
/// renamed to a dated "damaged" backup beside it, whatever entries can still be read from it are copied into a new
/// store, and the game starts from those (a new game if none). The damaged file itself is never written.
/// </summary>
/// <remarks>
/// Only damage is recovered from. A store held by another running copy of the game, or one that cannot be opened at
/// all, is still refused with <see cref="StoreUnavailableException"/>: moving it would not help and could hurt.
/// </remarks>
public static class StoreRecovery
{
    public const string DamagedLabel = "damaged";

    /// <exception cref="StoreUnavailableException">The store is in use, cannot be opened, or could not be moved aside.</exception>
    public static StoreOpening Open(string path, TimeProvider clock)
    {
        path = Path.GetFullPath(path);
        if (Directory.Exists(path)) return new StoreOpening(SqliteKeyValueStore.Open(path), null);
        // The lock is held throughout, so that a second copy starting at the same moment cannot move or read a file
        // that this one is replacing.
        var storeLock = StoreLock.Acquire(path);
        try
        {
            try
            {
                return new StoreOpening(SqliteKeyValueStore.OpenLocked(path, storeLock), null);
            }
            catch (StoreUnavailableException e) when (e.Reason == StoreUnavailableReason.Damaged)
            {
                var damaged = SetAside(path, e, clock);
                return new StoreOpening(SqliteKeyValueStore.OpenLocked(path, storeLock), damaged);
            }
        }
        catch
        {
            storeLock.Dispose();
            throw;
        }
    }

    private static DamagedStore SetAside(string path, StoreUnavailableException refusal, TimeProvider clock)
    {
        string backup;
        try
        {
            backup = StoreBackups.MoveAside(path, DamagedLabel, clock.GetLocalNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(path, StoreUnavailableReason.Damaged,
                $"{refusal.Message} It could not be moved aside to start a new one: {e.Message}", e);
        }
        var salvaged = StoreSalvage.Read(backup);
        try
        {
            SqliteStoreFile.CreateWith(path, salvaged);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // Without a new store to play on (a full disk), the damaged file goes back where it was found, so that
            // the next start tries again with nothing lost.
            var where = backup;
            try
            {
                StoreBackups.MoveBack(backup, path);
                where = path;
            }
            catch (IOException)
            {
                // It stays under the backup name, which the message gives.
            }
            throw new StoreUnavailableException(path, StoreUnavailableReason.NoAccess,
                $"The save file {path} cannot be read: {refusal.Detail}, and a new one cannot be made in its place ({e.Message.TrimEnd('.')}). The damaged file is at {where}, unchanged.", e);
        }
        return new DamagedStore(path, backup, refusal.Detail, salvaged.Keys);
    }
}
