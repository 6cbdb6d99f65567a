using R3;
using Roomrise.Engine.Storage;

namespace Roomrise.Engine.Tests.Storage;

public sealed class MemoryKeyValueStoreTests
{
    [Fact]
    public void Failing_writes_are_reported_and_keep_what_was_stored_before_like_a_full_disk()
    {
        using var store = new MemoryKeyValueStore();
        var failures = new List<StoreWriteFailure>();
        using var subscription = store.WriteFailed.Subscribe(failures.Add);
        store.SetInt("MONEYAMOUNT", 5);

        store.FailWrites = true;
        store.SetInt("MONEYAMOUNT", 6);
        store.SetString("OPENEDITEMS", "[]");
        store.DeleteKey("MONEYAMOUNT");

        Assert.Equal(["MONEYAMOUNT", "OPENEDITEMS", "MONEYAMOUNT"], failures.Select(f => f.Key));
        Assert.Contains(MemoryKeyValueStore.StoreName, failures[0].Message);
        Assert.Equal(5, store.GetInt("MONEYAMOUNT"));
        Assert.False(store.HasKey("OPENEDITEMS"));

        store.FailWrites = false;
        store.SetInt("MONEYAMOUNT", 7);
        Assert.Equal(7, store.GetInt("MONEYAMOUNT"));
        Assert.Equal(3, failures.Count);
    }
}
