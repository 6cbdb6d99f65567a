/*
 * Checks the wallet's two balances, dollars and crystals, which are kept in the game's storage
 * under separate keys. The constructor prepares a loaded storage with 3 of each for every test,
 * and the recording store shows which key each change writes.
 */
using R3;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Progress;

namespace Roomrise.Game.Tests.Progress;

public sealed class WalletTests : IDisposable
{
    private readonly World _world = new();
    private readonly RecordingStore _store = new();
    private readonly GameStorage _storage;
    private readonly Wallet _wallet;

    public WalletTests()
    {
        // The balances are set before Load, which reads them, and the list of writes is cleared
        // afterwards so that it holds only the wallet's own.
        _store.SetInt("MONEYAMOUNT", 3);
        _store.SetInt("CRYSTALLAMOUNT", 3);
        _storage = new GameObject(_world, "storage").AddComponent<GameStorage>();
        _storage.Construct(_store);
        _storage.Load();
        _store.Writes.Clear();
        _wallet = new Wallet(_storage);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(Wallet.Currency.Dollar, "MONEYAMOUNT", "CRYSTALLAMOUNT")]
    [InlineData(Wallet.Currency.Crystall, "CRYSTALLAMOUNT", "MONEYAMOUNT")]
    public void Each_currency_is_its_own_stored_balance(Wallet.Currency currency, string key, string otherKey)
    {
        var seen = new List<int>();
        var balance = currency == Wallet.Currency.Dollar ? _wallet.Money : _wallet.Crystalls;
        balance.AsObservable().Subscribe(seen.Add);

        _wallet.AddCurrency(currency, 10);
        Assert.Equal(13, _wallet.GetCurrencyValue(currency));
        Assert.True(_wallet.HasEnough(currency, 13));
        Assert.False(_wallet.HasEnough(currency, 14));

        _wallet.WithdrawMoney(currency, 5);

        // A new subscriber first receives the current balance, 3, then each change: 3 + 10 = 13
        // and 13 - 5 = 8.
        Assert.Equal([3, 13, 8], seen);
        Assert.Equal([(key, (object)13), (key, 8)], _store.Writes);
        Assert.Equal(3, _store.GetInt(otherKey));
    }

    [Fact]
    public void Withdrawing_more_than_the_balance_goes_below_zero_and_nothing_is_needed_to_have_zero()
    {
        // There is no floor at zero: 3 - 5 = -2. The dollars are brought to 0 by adding -3, so an
        // amount of 0 is covered by a balance of 0 but not by -2.
        _wallet.WithdrawMoney(Wallet.Currency.Crystall, 5);
        Assert.Equal(-2, _wallet.GetCurrencyValue(Wallet.Currency.Crystall));
        _wallet.AddCurrency(Wallet.Currency.Dollar, -3);
        Assert.True(_wallet.HasEnough(Wallet.Currency.Dollar, 0));
        Assert.False(_wallet.HasEnough(Wallet.Currency.Crystall, 0));
    }

    [Fact]
    public void A_currency_outside_the_enumeration_changes_nothing_and_has_no_value()
    {
        var unknown = (Wallet.Currency)7;
        _wallet.AddCurrency(unknown, 10);
        _wallet.WithdrawMoney(unknown, 10);
        // Even -100 is refused, which any real balance here would cover. Adding and withdrawing
        // ignore an unknown currency, while asking for its value throws.
        Assert.False(_wallet.HasEnough(unknown, -100));
        Assert.Throws<NotImplementedException>(() => _wallet.GetCurrencyValue(unknown));
        Assert.Empty(_store.Writes);
    }
}
