using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Roomrise.Engine.Storage;

/// <summary>
/// Reads whatever entries can still be read from a damaged store file. It works on a copy in a temporary folder, so
/// the damaged file (kept as the player's backup) is not touched, not even by SQLite's read-only bookkeeping files.
/// </summary>
/// <remarks>
/// Two passes: a scan of the table, which stops at the first page it cannot read, then a walk of the key index that
/// looks each key up on its own, which gets past a damaged page to the entries behind it. Only entries that decode as
/// one of the store's types are kept; nothing is guessed. A file that is not one of our stores gives nothing.
/// </remarks>
internal static class StoreSalvage
{
    // The application id sits at byte 68 of the header, big-endian.
    private const int ApplicationIdOffset = 68;

    public static StoredValues Read(string damagedPath)
    {
        var values = new StoredValues();
        if (!IsOurs(damagedPath)) return values;
        var folder = Directory.CreateTempSubdirectory("roomrise-salvage-");
        try
        {
            var copy = Path.Combine(folder.FullName, "salvage.db");
            File.Copy(damagedPath, copy);
            // The log holds the latest committed writes; SQLite reads it with the copy.
            if (File.Exists(damagedPath + "-wal")) File.Copy(damagedPath + "-wal", copy + "-wal");
            ReadFrom(copy, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could not be copied cannot be read either: the values found so far are all there is.
        }
        finally
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
                // The system clears its temporary folder.
            }
        }
        return values;
    }

    private static bool IsOurs(string path)
    {
        Span<byte> header = stackalloc byte[100];
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return header[..16].SequenceEqual("SQLite format 3\0"u8)
            && BinaryPrimitives.ReadUInt32BigEndian(header[ApplicationIdOffset..]) == SqliteStoreFile.ApplicationId;
    }

    private static void ReadFrom(string copy, StoredValues values)
    {
        using var connection = SqliteStoreFile.Connect(copy, SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            // Lets SQLite read a file shorter than its header says (a truncated save) up to where it ends, instead
            // of refusing it whole. Nothing is written through this connection.
            using var pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA writable_schema = ON";
            pragma.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            return;
        }
        ScanTable(connection, values);
        LookUpIndexedKeys(connection, values);
    }

    private static void ScanTable(SqliteConnection connection, StoredValues values)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, value FROM entries";
            using var reader = command.ExecuteReader();
            while (reader.Read()) Keep(values, reader);
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException)
        {
            // The scan ends at the first page that cannot be read.
        }
    }

    private static void LookUpIndexedKeys(SqliteConnection connection, StoredValues values)
    {
        var keys = new List<string>();
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key FROM entries ORDER BY key";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (!reader.IsDBNull(0)) keys.Add(reader.GetString(0));
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException)
        {
            // Keys up to the damaged index page are still looked up.
        }

        using var lookup = connection.CreateCommand();
        lookup.CommandText = "SELECT key, kind, value FROM entries WHERE key = $key";
        var parameter = lookup.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
        foreach (var key in keys)
        {
            if (values.Has(key)) continue;
            parameter.Value = key;
            try
            {
                using var reader = lookup.ExecuteReader();
                if (reader.Read()) Keep(values, reader);
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException)
            {
                // This entry's page is damaged; the next key may live on a sound one.
            }
        }
    }

    private static void Keep(StoredValues values, SqliteDataReader reader)
    {
        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) return;
        var key = reader.GetString(0);
        if (key.Length == 0 || LooksWorn(key)) return;
        if (SqliteStoreFile.TryDecode(reader.GetInt64(1), reader.GetValue(2)) is not { } value) return;
        if (value.Text is { } text && LooksWorn(text)) return;
        values.Set(key, value);
    }

    /// <summary>
    /// A page cut off by truncation reads as zeros past the cut, and overwritten bytes are rarely valid text: a key or
    /// text holding a NUL or an undecodable byte sequence comes from such a page, not from the game.
    /// </summary>
    private static bool LooksWorn(string text) => text.AsSpan().IndexOfAny('\0', '\uFFFD') >= 0;
}
