using Roomrise.Progress;

namespace Roomrise.Hq;

/// <summary>What the market tables share: the prices of every weapon and the record of the weapons owned.</summary>
public sealed class MarketService
{
    private MarketPricesStorage _marketPricesStorage = null!;
    private OpenItemsRepository _openItemsRepository = null!;

    public MarketPricesStorage MarketPricesStorage => _marketPricesStorage;
    public OpenItemsRepository OpenItemsRepository => _openItemsRepository;

    public void Construct(MarketPricesStorage marketPricesStorage, OpenItemsRepository openItemsRepository)
    {
        _marketPricesStorage = marketPricesStorage;
        _openItemsRepository = openItemsRepository;
    }
}
