/*
 * Runs the same tests against a store held in memory and one held in a SQLite file, so that
 * callers of IKeyValueStore can use either. Each theory takes a kind from Stores and hands it to
 * Create, which opens that store and remembers it for Dispose. xUnit builds a new instance of the
 * class for each test case, so each starts with its own folder and an empty list of stores.
 */
using Roomrise.Engine.Storage;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Storage;

/// <summary>What every store must do alike, run against the memory store and the SQLite store.</summary>
public sealed class KeyValueStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<IDisposable> _stores = [];

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    private IKeyValueStore Create(string kind)
    {
        // Any kind but "memory" opens SQLite, so a third name in Stores needs its own branch here.
        IKeyValueStore store = kind == "memory"
            ? new MemoryKeyValueStore()
            : SqliteKeyValueStore.Open(_folder.File("progress.db"));
        _stores.Add((IDisposable)store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_keep_their_type_and_absent_or_other_typed_keys_read_the_default(string kind)
    {
        var store = Create(kind);
        store.SetInt("I", -7);
        store.SetFloat("F", 0.1f);
        store.SetString("S", "héllo, \"world\"");

        Assert.Equal(-7, store.GetInt("I"));
        Assert.Equal(0.1f, store.GetFloat("F"));
        Assert.Equal("héllo, \"world\"", store.GetString("S"));

        // A key read as another type gives the caller's default, never a conversion.
        Assert.Equal(5f, store.GetFloat("I", 5f));
        Assert.Equal("d", store.GetString("I", "d"));
        Assert.Equal(3, store.GetInt("F", 3));
        Assert.Equal(4, store.GetInt("S", 4));

        Assert.False(store.HasKey("ABSENT"));
        Assert.Equal(9, store.GetInt("ABSENT", 9));
        Assert.Equal(2.5f, store.GetFloat("ABSENT", 2.5f));
        Assert.Equal("none", store.GetString("ABSENT", "none"));
        // The order of Keys is not part of the contract, hence the sort. Reading ABSENT with
        // defaults must not have created it.
        Assert.Equal(["F", "I", "S"], store.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_write_replaces_the_value_and_its_type_and_delete_removes_the_key(string kind)
    {
        var store = Create(kind);
        store.SetInt("K", 1);
        store.SetString("K", "now text");
        // The key now holds text, so GetInt falls back to its default of 0 instead of the earlier
        // 1.
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("now text", store.GetString("K"));

        store.DeleteKey("K");
        store.DeleteKey("NEVER");
        Assert.False(store.HasKey("K"));
        Assert.Empty(store.Keys);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void NaN_and_null_are_refused_before_anything_is_written(string kind)
    {
        var store = Create(kind);
        store.SetFloat("F", 1f);
        Assert.Throws<ArgumentException>(() => store.SetFloat("F", float.NaN));
        Assert.Throws<ArgumentNullException>(() => store.SetString("S", null!));
        Assert.Equal(1f, store.GetFloat("F"));
        Assert.False(store.HasKey("S"));
    }

    public void Dispose()
    {
        // Stores close before the folder goes, so that the database file is no longer held open by
        // then.
        foreach (var store in _stores) store.Dispose();
        _folder.Dispose();
    }
}
