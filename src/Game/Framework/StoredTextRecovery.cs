using System.Diagnostics.CodeAnalysis;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;

namespace Roomrise.Framework;

/// <summary>Reads a stored text; false with a short description of what is wrong when the text cannot be used.</summary>
public delegate bool StoredTextReader<T>(string text, [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out string? problem);

/// <summary>
/// How a repository over a stored text (owned items, buy-zone payments, bought portals) survives a text it cannot
/// read: the text is kept under a backup key that nothing else uses ("KEY.BACKUP", then "KEY.BACKUP2"...), the stored
/// text is cleared, a warning names both keys, and that part of the progress starts as in a new game while the rest
/// of the save plays on. Clearing the text keeps the next start from finding, and backing up, the same damage again.
/// </summary>
public static class StoredTextRecovery
{
    public const string BackupSuffix = ".BACKUP";

    /// <summary>
    /// The value of <paramref name="property"/>'s text: <paramref name="newGame"/> for an empty text (nothing stored
    /// yet), the text as <paramref name="read"/> reads it, or, for a text it refuses, <paramref name="newGame"/> after
    /// the text has been kept under a backup key.
    /// </summary>
    /// <param name="what">What the text holds, for the warning: "Owned items".</param>
    public static T Read<T>(StoragePropertyString property, IKeyValueStore store, string what, StoredTextReader<T> read, Func<T> newGame)
    {
        var text = property.Value;
        if (string.IsNullOrEmpty(text)) return newGame();
        if (read(text, out var value, out var problem)) return value;
        KeepUnreadable(property, store, what, problem);
        return newGame();
    }

    /// <summary>
    /// Keeps the property's current text under a free backup key and clears the property, both as one change: a
    /// device that cannot take it (the store reports that itself) keeps the text where it was until it can.
    /// </summary>
    /// <returns>The backup key.</returns>
    public static string KeepUnreadable(StoragePropertyString property, IKeyValueStore store, string what, string problem)
    {
        var key = property.PropertyName;
        var backupKey = FreeBackupKey(store, key);
        using (store.BeginBatch())
        {
            store.SetString(backupKey, property.Value);
            property.Value = "";
        }
        Logger.LogWarning($"{what}: the text under {key} cannot be read ({problem}); it is kept under {backupKey} and the {Lower(what)} start as in a new game.");
        return backupKey;
    }

    /// <summary>
    /// Repairs a text that reads but breaks one of the game's own rules: the text found is kept under a free backup key
    /// and <paramref name="repaired"/> is written in its place, both as one change, with one warning naming the key.
    /// </summary>
    /// <returns>The backup key.</returns>
    public static string KeepRepaired(StoragePropertyString property, IKeyValueStore store, string what, string problem, string repaired)
    {
        var key = property.PropertyName;
        var backupKey = FreeBackupKey(store, key);
        using (store.BeginBatch())
        {
            store.SetString(backupKey, property.Value);
            property.Value = repaired;
        }
        Logger.LogWarning($"{what}: the text under {key} breaks a rule of the game ({problem}); it is kept under {backupKey} and the game goes on with \"{repaired}\".");
        return backupKey;
    }

    /// <summary>The first of "KEY.BACKUP", "KEY.BACKUP2", "KEY.BACKUP3"... that the store does not hold.</summary>
    public static string FreeBackupKey(IKeyValueStore store, string key)
    {
        var backupKey = key + BackupSuffix;
        for (var n = 2; store.HasKey(backupKey); n++) backupKey = $"{key}{BackupSuffix}{n}";
        return backupKey;
    }

    private static string Lower(string what) => what.Length == 0 ? what : char.ToLowerInvariant(what[0]) + what[1..];
}
