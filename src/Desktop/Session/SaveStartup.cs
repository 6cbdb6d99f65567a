using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Settings;

namespace Roomrise.Desktop.Session;

/// <summary>
/// Opens the save at the start of a run. A damaged save is moved aside and the game starts from what could be read of
/// it; <c>--reset-save</c> copies the save to a dated backup and then clears the progress (the settings stay). Both
/// are said in the log and on standard error, with the backup's path.
/// </summary>
public static class SaveStartup
{
    public const string ResetLabel = "before-reset";

    /// <exception cref="StoreUnavailableException">The save is in use or cannot be opened at all.</exception>
    /// <exception cref="SaveResetException">A reset was asked for but the backup could not be made or the progress not cleared.</exception>
    public static SqliteKeyValueStore Open(string storePath, bool resetSave, TimeProvider clock)
    {
        var opening = StoreRecovery.Open(storePath, clock);
        if (opening.Damaged is { } damaged) Logger.LogWarning(DamagedMessage(damaged));
        if (!resetSave) return opening.Store;
        try
        {
            Reset(opening.Store, clock);
            return opening.Store;
        }
        catch
        {
            opening.Store.Dispose();
            throw;
        }
    }

    public static string DamagedMessage(DamagedStore damaged)
    {
        var found = damaged.SalvagedKeys.Count switch
        {
            0 => "nothing could be read from it, so a new game starts",
            1 => "1 saved value could still be read from it and the game goes on from it",
            var n => $"{n} saved values could still be read from it and the game goes on from them",
        };
        // SQLite's own report of the damage runs over several lines; the log keeps one line per event.
        var problem = string.Join(' ', damaged.Problem.Split((char[])['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return $"The save file {damaged.StorePath} cannot be read: {problem}. It was moved, unchanged, to {damaged.BackupPath}; {found}.";
    }

    private static void Reset(SqliteKeyValueStore store, TimeProvider clock)
    {
        string backup;
        try
        {
            backup = store.BackUp(ResetLabel, clock.GetLocalNow());
        }
        catch (IOException e)
        {
            throw new SaveResetException($"The save was not reset: {e.Message}", e);
        }
        var progress = store.Keys.Where(key => !key.StartsWith(GameSettings.KeyPrefix, StringComparison.Ordinal)).ToArray();
        if (!store.DeleteKeys(progress))
            throw new SaveResetException($"The save {store.Path} could not be reset (it is unchanged; a copy was made at {backup}).");
        Logger.Log($"The save was reset: a new game starts. The old save was copied to {backup}; settings are kept.");
    }
}

/// <summary><c>--reset-save</c> could not do its work; the save is as it was and the game does not start.</summary>
public sealed class SaveResetException(string message, Exception? inner = null) : Exception(message, inner);
