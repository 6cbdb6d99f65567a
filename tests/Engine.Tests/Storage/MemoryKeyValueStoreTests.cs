using R3;
using Roomrise.Engine.Storage;

namespace Roomrise.Engine.Tests.Storage;

public sealed class MemoryKeyValueStoreTests
{
    [Fact]
    public void Failing_saves_are_reported_kept_and_made_whole_with_the_first_that_gets_through_like_a_full_disk()
    {
        using var store = new MemoryKeyValueStore();
        var failures = new List<StoreWriteFailure>();
        var resumed = 0;
        using var failed = store.WriteFailed.Subscribe(failures.Add);
        using var back = store.SavingResumed.Subscribe(_ => resumed++);
        store.SetInt("MONEYAMOUNT", 5);

        store.FailWrites = true;
        store.SetInt("MONEYAMOUNT", 6);
        using (store.BeginBatch())
        {
            store.SetString("OPENEDITEMS", "[]");
            store.DeleteKey("MONEYAMOUNT");
        }

        Assert.Equal(["MONEYAMOUNT", "MONEYAMOUNT, OPENEDITEMS"], failures.Select(f => f.Key).Select(k => string.Join(", ", k.Split(", ").Order())));
        Assert.Contains(MemoryKeyValueStore.StoreName, failures[0].Message);
        Assert.False(store.HasKey("MONEYAMOUNT"));
        Assert.Equal("[]", store.GetString("OPENEDITEMS"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Flush());

        store.FailWrites = false;
        Assert.True(store.Flush());
        Assert.Equal(1, resumed);
        Assert.Equal(["OPENEDITEMS"], store.Keys);
    }
}
