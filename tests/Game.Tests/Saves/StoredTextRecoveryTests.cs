/*
 * Checks how StoredTextRecovery reads a stored text and what it does with one that its reader
 * refuses. The tests put a text into a store, load a GameStorage from it and call Read with the
 * ReadPortals parser and a factory for the starting value. A readable text yields its ids and
 * leaves the store alone; a damaged one is copied to a free backup key, cleared and reported in
 * one warning, and the factory's value is used.
 */
using System.Diagnostics.CodeAnalysis;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Framework;

namespace Roomrise.Game.Tests.Saves;

/// <summary>The shared recovery of stored texts, shown on the bought-portals list, a text of a comma-terminated id list.</summary>
public sealed class StoredTextRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and the store
    /// start out empty every time.
    /// </summary>
    private readonly World _world = new();
    private readonly MemoryKeyValueStore _store = new();

    /// <summary>
    /// The world goes first, because the storage living in it was built on the store.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _store.Dispose();
    }

    private GameStorage Start()
    {
        var storage = new GameObject(_world, "storage").AddComponent<GameStorage>();
        storage.Construct(_store);
        storage.Load();
        return storage;
    }

    /// <summary>
    /// The parser handed to the recovery: either the ids or the problem is set, never both, and the
    /// attributes tell the compiler so. Splitting drops the empty piece after the last comma, so
    /// "1," gives one id and an empty text gives none. The first bad piece ends the reading:
    /// "1,two," fails on 'two' and the 1 is not returned.
    /// </summary>
    private static bool ReadPortals(string text, [NotNullWhen(true)] out int[]? ids, [NotNullWhen(false)] out string? problem)
    {
        ids = null;
        var parsed = new List<int>();
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(piece, out var id) || id < 1)
            {
                problem = $"'{piece}' is not a portal id";
                return false;
            }
            parsed.Add(id);
        }
        ids = [.. parsed];
        problem = null;
        return true;
    }

    private int[] Read(GameStorage storage) =>
        StoredTextRecovery.Read<int[]>(storage.OpenedPortals, _store, "Bought portals", ReadPortals, () => []);

    [Theory]
    [InlineData("", new int[0])]
    [InlineData("1,", new[] { 1 })]
    [InlineData("1,2,3,", new[] { 1, 2, 3 })]
    public void A_readable_or_empty_text_is_read_and_nothing_is_written(string text, int[] expected)
    {
        // For the empty case the key is left out altogether, so that case covers a store in which
        // no portals were ever saved.
        if (text.Length > 0) _store.SetString("OPENEDPORTALS", text);
        var storage = Start();
        // Taken after loading, so that only keys added by Read can make a difference. ToArray
        // fixes the list at this moment; a lazy query would be compared with itself later on.
        var keysBefore = _store.Keys.Order().ToArray();
        using var log = Logger.BeginCapture();

        Assert.Equal(expected, Read(storage));

        Assert.Equal(keysBefore, _store.Keys.Order());
        Assert.Equal(text, _store.GetString("OPENEDPORTALS"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_unknown_portal_id_keeps_the_text_under_the_next_free_backup_key_and_starts_the_portals_anew()
    {
        // Occupies the first backup key, so the damaged text has to move on to BACKUP2 instead of
        // replacing what was kept earlier.
        _store.SetString("OPENEDPORTALS.BACKUP", "older damage");
        _store.SetString("OPENEDPORTALS", "1,two,");
        _store.SetInt("MONEYAMOUNT", 40);
        var storage = Start();
        using var log = Logger.BeginCapture();

        Assert.Empty(Read(storage));

        Assert.Equal("older damage", _store.GetString("OPENEDPORTALS.BACKUP"));
        Assert.Equal("1,two,", _store.GetString("OPENEDPORTALS.BACKUP2"));
        Assert.Equal("", storage.OpenedPortals.Value);
        // The fallback "absent" tells a stored empty text from a removed key: the key stays and
        // holds the empty text.
        Assert.Equal("", _store.GetString("OPENEDPORTALS", "absent"));
        Assert.Equal(40, storage.MoneyAmount.Value);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("OPENEDPORTALS", warning);
        Assert.Contains("OPENEDPORTALS.BACKUP2", warning);
        Assert.Contains("'two' is not a portal id", warning);
    }

    [Fact]
    public void When_the_device_refuses_the_backup_the_damaged_text_stays_saved_until_backup_and_clearing_go_together()
    {
        var store = new Support.RecordingStore();
        store.SetString("OPENEDPORTALS", "1,two,");
        var storage = new GameObject(_world, "storage").AddComponent<GameStorage>();
        storage.Construct(store);
        storage.Load();
        // From here on the list holds only what reaches the device after loading, so it can be
        // expected to stay empty while writes fail.
        store.Writes.Clear();
        store.FailWrites = true;

        Assert.Empty(StoredTextRecovery.Read<int[]>(storage.OpenedPortals, store, "Bought portals", ReadPortals, () => []));

        // Neither half reached the device: it still holds the damaged text, and nothing was lost.
        Assert.Empty(store.Writes);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("", storage.OpenedPortals.Value);

        store.FailWrites = false;
        Assert.True(store.Flush());
        // The last save names both keys, so the device never holds the cleared list without its
        // backup.
        Assert.Equal(["OPENEDPORTALS", "OPENEDPORTALS.BACKUP"], store.Saves[^1].Order());
        Assert.Equal("1,two,", store.GetString("OPENEDPORTALS.BACKUP"));
        Assert.Equal("", store.GetString("OPENEDPORTALS", "absent"));
    }
}
