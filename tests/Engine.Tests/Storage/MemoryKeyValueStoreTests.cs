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
        // What the store reported, in order: each failed write with its keys, and saving coming back.
        var reports = new List<string>();
        using var failed = store.WriteFailed.Subscribe(f =>
        {
            failures.Add(f);
            reports.Add("failed " + string.Join(", ", f.Key.Split(", ").Order()));
        });
        using var back = store.SavingResumed.Subscribe(_ => reports.Add("resumed"));
        store.SetInt("MONEYAMOUNT", 5);

        store.FailWrites = true;
        store.SetInt("MONEYAMOUNT", 6);
        using (store.BeginBatch())
        {
            store.SetString("OPENEDITEMS", "[]");
            store.DeleteKey("MONEYAMOUNT");
        }

        Assert.Equal(["failed MONEYAMOUNT", "failed MONEYAMOUNT, OPENEDITEMS"], reports);
        Assert.Contains(MemoryKeyValueStore.StoreName, failures[0].Message);
        Assert.False(store.HasKey("MONEYAMOUNT"));
        Assert.Equal("[]", store.GetString("OPENEDITEMS"));
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Flush());

        store.FailWrites = false;
        Assert.True(store.Flush());
        // The flush that failed is reported like any write; the one that got through brings saving back.
        Assert.Equal(["failed MONEYAMOUNT", "failed MONEYAMOUNT, OPENEDITEMS", "failed MONEYAMOUNT, OPENEDITEMS", "resumed"], reports);
        Assert.Equal(["OPENEDITEMS"], store.Keys);
    }
}
