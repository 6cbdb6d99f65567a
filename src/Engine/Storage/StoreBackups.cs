using System.Globalization;

namespace Roomrise.Engine.Storage;

/// <summary>
/// Dated backup files beside a store file: "progress.db" becomes "progress.LABEL-20250131-142500.db" (local time), with
/// "-2", "-3"... added when two backups fall in the same second. A backup is a whole SQLite file that the game can open
/// again if it is renamed back to the store's name.
/// </summary>
public static class StoreBackups
{
    /// <summary>The files SQLite keeps beside a database; they belong to it and move with it.</summary>
    public static IReadOnlyList<string> CompanionSuffixes { get; } = ["-wal", "-shm", "-journal"];

    /// <summary>A backup path beside <paramref name="storePath"/> that neither exists nor has companions.</summary>
    public static string FreePath(string storePath, string label, DateTimeOffset when)
    {
        storePath = Path.GetFullPath(storePath);
        var folder = Path.GetDirectoryName(storePath)!;
        var stem = Path.GetFileNameWithoutExtension(storePath);
        var extension = Path.GetExtension(storePath);
        var stamp = when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var suffix = n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture);
            var candidate = Path.Combine(folder, $"{stem}.{label}-{stamp}{suffix}{extension}");
            if (!File.Exists(candidate) && !CompanionSuffixes.Any(s => File.Exists(candidate + s))) return candidate;
        }
    }

    /// <summary>
    /// Renames the store file and its companions to a dated backup name, leaving their bytes as they were. Renaming
    /// within the folder needs no free space, so this works on a full disk too.
    /// </summary>
    /// <returns>The backup of the store file itself.</returns>
    /// <exception cref="IOException">A file could not be renamed; whatever had been renamed is put back first.</exception>
    public static string MoveAside(string storePath, string label, DateTimeOffset when)
    {
        storePath = Path.GetFullPath(storePath);
        var backup = FreePath(storePath, label, when);
        MoveWithCompanions(storePath, backup);
        return backup;
    }

    /// <summary>Undoes <see cref="MoveAside"/>: the backup and its companions take the store's names again.</summary>
    /// <exception cref="IOException">A file could not be renamed; whatever had been renamed is put back first.</exception>
    public static void MoveBack(string backupPath, string storePath) => MoveWithCompanions(Path.GetFullPath(backupPath), Path.GetFullPath(storePath));

    private static void MoveWithCompanions(string from, string to)
    {
        // A log parted from its database would be lost or, worse, replayed onto another one: all move, or none.
        var moved = new List<string>();
        try
        {
            foreach (var suffix in (string[])["", .. CompanionSuffixes])
            {
                if (!File.Exists(from + suffix)) continue;
                File.Move(from + suffix, to + suffix);
                moved.Add(suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            for (var i = moved.Count - 1; i >= 0; i--) File.Move(to + moved[i], from + moved[i]);
            throw new IOException($"{from} could not be moved to {to}: {e.Message}", e);
        }
    }
}
