using Roomrise.Engine.Storage;
using Roomrise.Framework;

namespace Roomrise.Hq;

/// <summary>
/// What is still to pay on every buy zone, by zone id, so that a part payment survives leaving the pad and restarting.
/// The only reader and writer of the stored buy-zone text: it loads the text on first use, keeps the prices in memory and
/// writes the whole text again after every change.
/// </summary>
public sealed partial class BuyZonesRepository(GameStorage gameStorage, IKeyValueStore store)
{
    private readonly GameStorage _gameStorage = gameStorage;
    private Container? _prices;

    private Container Prices => _prices ??= Load();

    public bool HasKey(int buyZoneId) => Prices.D.ContainsKey(buyZoneId);

    /// <summary>The stored remaining price, or 0 for a zone never stored.</summary>
    public int GetPriceFor(int buyZoneId) => Prices.D.TryGetValue(buyZoneId, out var price) ? price : 0;

    /// <summary>Adds or replaces the zone's remaining price and writes the whole text at once.</summary>
    public void SetPriceFor(int buyZoneId, int price)
    {
        Prices.D[buyZoneId] = price;
        _gameStorage.BuyZonePrices.Value = BuyZonePricesText.Write(Prices);
    }

    // An unreadable text is kept under a backup key and the prices start as in a new game; lists of different lengths
    // keep the pairs they share.
    private Container Load()
    {
        var prices = StoredTextRecovery.Read<Container>(_gameStorage.BuyZonePrices, store, "Buy-zone prices", BuyZonePricesText.TryRead, static () => new Container());
        var (keys, values) = (prices.D.keyData.Count, prices.D.valueData.Count);
        if (keys != values)
        {
            StoredTextRecovery.KeepRepaired(_gameStorage.BuyZonePrices, store, "Buy-zone prices",
                $"{keys} zone ids but {values} prices; the {Math.Min(keys, values)} pairs they share are kept", BuyZonePricesText.Write(prices));
        }
        return prices;
    }
}
