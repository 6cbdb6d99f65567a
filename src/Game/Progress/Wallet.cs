using Roomrise.Framework;

namespace Roomrise.Progress;

/// <summary>
/// Adds, tests and spends the two currencies. It keeps no balance of its own: the balances are persisted properties,
/// so every change is stored at once and every observer of a balance hears of it.
/// </summary>
public sealed class Wallet(GameStorage gameStorage)
{
    public enum Currency
    {
        Dollar = 0,
        Crystall = 1,
    }

    private readonly GameStorage _gameStorage = gameStorage;

    public IReadOnlyObservableValue<int> Money => _gameStorage.MoneyAmount;
    public IReadOnlyObservableValue<int> Crystalls => _gameStorage.CrystallAmount;

    /// <summary>Starts a change that pays for something stored elsewhere: both are saved together (see <see cref="BaseStorageService.BeginChange"/>).</summary>
    public Engine.Storage.StoreBatch BeginChange() => _gameStorage.BeginChange();

    /// <summary>Adds <paramref name="amount"/>; a negative amount lowers the balance.</summary>
    public void AddCurrency(Currency currency, int amount)
    {
        var property = PropertyOf(currency);
        if (property is not null) property.Value += amount;
    }

    public bool HasEnough(Currency currency, int amount) => PropertyOf(currency) is { } property && property.Value >= amount;

    public int GetCurrencyValue(Currency currency) =>
        (PropertyOf(currency) ?? throw new NotImplementedException($"Wallet has no balance for currency {(int)currency}.")).Value;

    /// <summary>Subtracts <paramref name="amount"/> with no floor: callers test <see cref="HasEnough"/> first.</summary>
    public void WithdrawMoney(Currency currency, int amount)
    {
        var property = PropertyOf(currency);
        if (property is not null) property.Value -= amount;
    }

    private StoragePropertyInt? PropertyOf(Currency currency) => currency switch
    {
        Currency.Dollar => _gameStorage.MoneyAmount,
        Currency.Crystall => _gameStorage.CrystallAmount,
        _ => null,
    };
}
