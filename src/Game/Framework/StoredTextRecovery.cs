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
    /// Keeps the property's current text under a free backup key and clears the property. A backup the device cannot
    /// write (the store reports it itself) leaves the text where it is, so that nothing is lost: then only this run
    /// starts that part of the progress anew.
    /// </summary>
    /// <returns>The backup key, or null when the text could not be kept and was left in place.</returns>
    public static string? KeepUnreadable(StoragePropertyString property, IKeyValueStore store, string what, string problem)
    {
        var text = property.Value;
        var key = property.PropertyName;
        var backupKey = FreeBackupKey(store, key);
        store.SetString(backupKey, text);
        if (store.GetString(backupKey, null!) != text)
        {
            Logger.LogWarning($"{what}: the text under {key} cannot be read ({problem}) and could not be kept under {backupKey}; this run starts with the {Lower(what)} of a new game.");
            return null;
        }
        Logger.LogWarning($"{what}: the text under {key} cannot be read ({problem}); it is kept under {backupKey} and the {Lower(what)} start as in a new game.");
        property.Value = "";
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
