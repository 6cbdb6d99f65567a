using Roomrise.Progress;

namespace Roomrise.Hq;

/// <summary>What the market tables share: the prices of every weapon and the record of the weapons owned.</summary>
public sealed class MarketService(MarketPricesStorage marketPricesStorage, OpenItemsRepository openItemsRepository)
{
    public MarketPricesStorage MarketPricesStorage { get; } = marketPricesStorage;
    public OpenItemsRepository OpenItemsRepository { get; } = openItemsRepository;
}
