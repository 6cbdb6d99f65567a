/*
 * Checks how GameStorage and its properties load from, notify about and write to a key-value
 * store. Create wires a storage to a RecordingStore but leaves Load to the test, so a test can
 * fill the store or subscribe first. RecordingStore logs single writes in Writes and the keys of
 * each save in Saves, which lets the tests tell a notification from an actual save.
 */
using R3;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Framework;

public sealed class GameStorageTests
{
    /// <summary>
    /// Pass a store to prepare its content beforehand; otherwise an empty one is made. The caller
    /// owns the returned world and has to dispose it.
    /// </summary>
    private static (GameStorage Storage, RecordingStore Store, World World) Create(RecordingStore? store = null)
    {
        var world = new World();
        store ??= new RecordingStore();
        var storage = new GameObject(world, "storage").AddComponent<GameStorage>();
        storage.Construct(store);
        return (storage, store, world);
    }

    [Fact]
    public void Loading_an_empty_store_takes_the_defaults_in_order_and_writes_nothing()
    {
        var (storage, store, world) = Create();
        using var _ = world;

        // Assert.Equal on sequences compares order too, so adding, renaming or moving a stored
        // property means changing this list.
        Assert.Equal(
            ["WASTUTORIAL", "HAPTIC", "CURRENTSTAGE", "CURRENTWINNUMBER", "MONEYAMOUNT", "CRYSTALLAMOUNT", "BUYZONEPRICES", "OPENEDITEMS", "OPENEDPORTALS"],
            storage.Properties.Select(p => p.Key));

        storage.Load();

        Assert.Empty(store.Writes);
        Assert.False(storage.WasTutorial.Value);
        Assert.Equal(0, storage.CurrentStage.Value);
        Assert.Equal("", storage.OpenedItems.Value);
    }

    [Fact]
    public void A_subscriber_before_load_sees_the_zero_value_then_the_loaded_value()
    {
        var store = new RecordingStore();
        store.SetInt("MONEYAMOUNT", 70);
        var (storage, _, world) = Create(store);
        using var _w = world;
        var seen = new List<int>();
        storage.MoneyAmount.Subscribe(seen.Add);

        storage.Load();

        // Subscribing delivers the value held at that moment, 0 before loading, and Load then
        // delivers the stored 70.
        Assert.Equal([0, 70], seen);
    }

    [Theory]
    [InlineData("on")]
    [InlineData(0f)]
    public void A_switch_stored_as_something_other_than_a_whole_number_reads_as_its_default_with_a_warning(object stored)
    {
        var store = new RecordingStore();
        if (stored is string text) store.SetString("HAPTIC", text);
        else store.SetFloat("HAPTIC", (float)stored);
        // The number is 1, yet it is stored as a float, so it must not be taken for true.
        store.SetFloat("WASTUTORIAL", 1f);
        // The preparation above has saved too; counting those saves lets the last check skip them
        // and see only what Load did.
        var writes = store.Saves.Count;
        var (storage, _, world) = Create(store);
        using var _w = world;
        using var log = Roomrise.Engine.Diagnostics.Logger.BeginCapture();

        storage.Load();

        // The two defaults differ, on for haptics and off for the tutorial, so falling back to one
        // fixed value for both would fail here.
        Assert.True(storage.Haptic.Value);
        Assert.False(storage.WasTutorial.Value);
        Assert.Equal(2, log.Warnings.Count());
        Assert.Contains(log.Warnings, w => w.Contains("HAPTIC", StringComparison.Ordinal) && w.Contains("goes on with on", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("WASTUTORIAL", StringComparison.Ordinal) && w.Contains("goes on with off", StringComparison.Ordinal));
        // Each value found is kept under a backup key, and the default written in its place, as one change.
        Assert.Equal(stored is string ? "on" : "0", store.GetString("HAPTIC.BACKUP"));
        Assert.Equal("1", store.GetString("WASTUTORIAL.BACKUP"));
        Assert.Equal(1, store.GetInt("HAPTIC"));
        Assert.Equal(0, store.GetInt("WASTUTORIAL"));
        // Keys are sorted within each save and the saves by their first key, so the check rests on
        // which keys are saved together and not on the order of saving.
        Assert.Equal([["HAPTIC", "HAPTIC.BACKUP"], ["WASTUTORIAL", "WASTUTORIAL.BACKUP"]],
            store.Saves.Skip(writes).Select(keys => keys.Order().ToArray()).OrderBy(keys => keys[0]));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Any_nonzero_integer_reads_as_true(int stored, bool expected)
    {
        var store = new RecordingStore();
        store.SetInt("HAPTIC", stored);
        var (storage, _, world) = Create(store);
        using var _w = world;
        storage.Load();
        Assert.Equal(expected, storage.Haptic.Value);
    }

    [Fact]
    public void Writing_the_same_value_twice_emits_twice_and_saves_once()
    {
        var (storage, store, world) = Create();
        using var _w = world;
        storage.Load();
        var seen = new List<int>();
        storage.CurrentStage.Subscribe(seen.Add);

        storage.CurrentStage.Value = 3;
        storage.CurrentStage.Value = 3;

        // The leading 0 comes from subscribing after Load on an empty store; each assignment then
        // emits, even the one that changes nothing.
        Assert.Equal([0, 3, 3], seen);
        // The device already holds the second value: nothing is saved for it.
        Assert.Equal([("CURRENTSTAGE", (object)3)], store.Writes);
    }

    [Fact]
    public void A_debug_property_notifies_but_never_touches_the_store()
    {
        var store = new RecordingStore();
        store.SetInt("DEBUGGED", 5);
        // Removes the write made by the preparation, so the list must still be empty at the end.
        store.Writes.Clear();
        var property = new StoragePropertyInt(9, isDebug: true);
        property.AttachStore(store);
        var seen = new List<int>();
        property.Subscribe(seen.Add);

        property.LoadProperty("DEBUGGED");
        property.Value = 11;

        // 0 is the value before loading, 9 the property's own default, taken in place of the
        // stored 5, and 11 the assignment.
        Assert.Equal([0, 9, 11], seen);
        Assert.Empty(store.Writes);
        Assert.Equal(5, store.GetInt("DEBUGGED"));
    }
}
