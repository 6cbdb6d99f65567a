using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Storage;
using Roomrise.Framework;

namespace Roomrise.Hq;

/// <summary>
/// What the headquarters does with a stored text it cannot read (owned items, buy-zone prices, bought portals): the text
/// is saved under a backup key nobody else uses and the record starts from empty, as in a new game, with one warning.
/// The damaged text is neither lost nor backed up again at the next start.
/// </summary>
internal static class StoredTextRecovery
{
    /// <summary>
    /// Keeps <paramref name="text"/> under a free backup key of <paramref name="property"/>'s key and empties the property.
    /// <paramref name="what"/> names the record in the warning ("Owned items").
    /// </summary>
    public static void KeepUnreadableText(IKeyValueStore store, StoragePropertyString property, string text, string problem, string what)
    {
        var key = property.PropertyName;
        var backupKey = FreeBackupKey(store, key);
        // A write the device cannot make leaves the key absent (the store reports it itself); then the damaged text stays
        // where it is, so that nothing is lost, and only this run starts from empty.
        store.SetString(backupKey, text);
        if (store.GetString(backupKey, null!) != text)
        {
            Logger.LogWarning($"{what}: the text under {key} cannot be read ({problem}) and could not be kept under {backupKey}; this run starts as in a new game.");
            return;
        }
        Logger.LogWarning($"{what}: the text under {key} cannot be read ({problem}); it is kept under {backupKey} and {what.ToLowerInvariant()} start as in a new game.");
        property.Value = "";
    }

    private static string FreeBackupKey(IKeyValueStore store, string key)
    {
        var backupKey = key + ".BACKUP";
        for (var n = 2; store.HasKey(backupKey); n++) backupKey = $"{key}.BACKUP{n}";
        return backupKey;
    }
}
