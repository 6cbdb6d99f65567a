/*
 * Checks how the prices left on buy zones are stored as one JSON text under BUYZONEPRICES and read
 * back. The text holds two lists, ids and prices, paired by position. The tests write through the
 * repository or put a text in the store themselves, and call Start to act as a new launch over
 * that same store. Text that cannot be used as it stands is copied to BUYZONEPRICES.BACKUP with
 * one warning, then trimmed or dropped.
 */
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;

namespace Roomrise.Game.Tests.Hq;

public sealed class BuyZonesRepositoryTests : IDisposable
{
    private readonly World _world = new();
    private readonly RecordingStore _store = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A fresh start of the game over the same store: storage loaded, repository not yet used.</summary>
    private BuyZonesRepository Start()
    {
        var storage = new GameObject(_world, "storage").AddComponent<GameStorage>();
        storage.Construct(_store);
        storage.Load();
        _store.Writes.Clear();
        return new BuyZonesRepository(storage, _store);
    }

    private string StoredText => _store.GetString("BUYZONEPRICES");

    [Fact]
    public void Prices_are_stored_by_zone_id_in_first_stored_order_byte_for_byte_and_read_back_after_a_restart()
    {
        var repository = Start();
        // An unknown id also gives the price 0, so only HasKey tells a zone never stored from one
        // paid off, like 42 below. Asking must not write anything.
        Assert.False(repository.HasKey(38));
        Assert.Equal(0, repository.GetPriceFor(38));
        Assert.Empty(_store.Writes);

        repository.SetPriceFor(38, 150);
        repository.SetPriceFor(42, 10);
        repository.SetPriceFor(42, 0);
        repository.SetPriceFor(38, 145);

        // Zone 38 was changed last but keeps its first place: an update replaces the price where
        // it stands.
        Assert.Equal("""{"D":{"keyData":[38,42],"valueData":[145,0]}}""", StoredText);
        // Four calls give four writes although only two ids are involved, so a price is stored at
        // once and not gathered for later.
        Assert.Equal(4, _store.Writes.Count);

        var again = Start();
        Assert.True(again.HasKey(42));
        Assert.Equal(0, again.GetPriceFor(42));
        Assert.Equal(145, again.GetPriceFor(38));
        again.SetPriceFor(53, 80);
        Assert.Equal("""{"D":{"keyData":[38,42,53],"valueData":[145,0,80]}}""", StoredText);
    }

    [Theory]
    [InlineData("""{"D":{"keyData":[1,1],"valueData":[10,20]}}""", 1, 20)]
    [InlineData("""{"D":{"keyData":[],"valueData":[]}}""", 1, 0)]
    public void A_repeated_id_keeps_its_later_price_without_a_word(string text, int id, int expected)
    {
        _store.SetString("BUYZONEPRICES", text);
        using var log = Logger.BeginCapture();
        Assert.Equal(expected, Start().GetPriceFor(id));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("""{"D":{"keyData":[1,2,3],"valueData":[10,20]}}""", """{"D":{"keyData":[1,2],"valueData":[10,20]}}""")]
    [InlineData("""{"D":{"keyData":[1],"valueData":[10,20]}}""", """{"D":{"keyData":[1],"valueData":[10]}}""")]
    public void Lists_of_different_lengths_keep_the_pairs_they_share_and_the_text_found_is_backed_up(string text, string repaired)
    {
        _store.SetString("BUYZONEPRICES", text);
        using var log = Logger.BeginCapture();

        var prices = Start();

        Assert.Equal(10, prices.GetPriceFor(1));
        // Three ids and two prices share two pairs, so id 3 is dropped. In the second row it is
        // the price 20 that has no partner and goes.
        Assert.False(prices.HasKey(3));
        Assert.Equal(repaired, StoredText);
        Assert.Equal(text, _store.GetString("BUYZONEPRICES.BACKUP"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("BUYZONEPRICES.BACKUP", warning);
        // The backup and the repair are one change: a crash keeps both or neither.
        Assert.Contains(_store.Saves, keys => keys.Order().SequenceEqual(["BUYZONEPRICES", "BUYZONEPRICES.BACKUP"]));
    }

    /// <summary>
    /// The second text lacks its last brace, 99999999999 is beyond the int maximum of 2147483647,
    /// and -5 is a number but not accepted as a price. One such value discards the whole text,
    /// whereas lists of unequal length are only trimmed.
    /// </summary>
    public static TheoryData<string> UnreadableTexts => new()
    {
        "not json",
        "{\"D\":{\"keyData\":[38],\"valueData\":[150]}",
        "{}",
        "{\"D\":null}",
        "{\"D\":{\"keyData\":[38]}}",
        "{\"D\":{\"keyData\":[38],\"valueData\":[\"150\"]}}",
        "{\"D\":{\"keyData\":[38],\"valueData\":[1.5]}}",
        "{\"D\":{\"keyData\":[38],\"valueData\":[99999999999]}}",
        "{\"D\":{\"keyData\":[38],\"valueData\":[-5]}}",
        "{\"D\":{\"keyData\":null,\"valueData\":[5]}}",
        "[]",
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void An_unreadable_text_is_kept_under_a_backup_key_and_the_prices_start_from_empty(string text)
    {
        _store.SetString("BUYZONEPRICES", text);
        // A neighbouring key shows that the clean-up touches nothing but the prices.
        _store.SetString("OPENEDITEMS", "kept");
        var repository = Start();
        // The capture opens after Start and still receives the warning, so the text is read when
        // the repository is first used, not when it is built.
        using var log = Logger.BeginCapture();

        Assert.False(repository.HasKey(38));
        Assert.Equal(text, _store.GetString("BUYZONEPRICES.BACKUP"));
        Assert.Contains("BUYZONEPRICES.BACKUP", Assert.Single(log.Warnings));
        Assert.Equal("", StoredText);
        Assert.Equal("kept", _store.GetString("OPENEDITEMS"));

        repository.SetPriceFor(38, 20);
        Assert.Equal("""{"D":{"keyData":[38],"valueData":[20]}}""", StoredText);
        // The backup still exists at this restart, but the stored text is good again, so the loss
        // must not be reported a second time.
        using var nextLog = Logger.BeginCapture();
        Assert.Equal(20, Start().GetPriceFor(38));
        Assert.Empty(nextLog.Warnings);
    }
}
