using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Hq;

/// <summary>What the market asks for each weapon: the purchase price in dollars and the price of every upgrade.</summary>
public sealed record MarketPricesStorage : ICheckedConfig
{
    public const string FileName = "market-prices.json";

    public required IReadOnlyList<MarketItemData> ItemsData { get; init; }

    /// <summary>The first row for <paramref name="type"/>; a weapon without prices is a content error.</summary>
    public MarketItemData GetItemData(Element.Type type)
    {
        foreach (var data in ItemsData)
        {
            if (data.Type == type) return data;
        }
        throw new KeyNotFoundException($"{FileName}: no market prices for {type}.");
    }

    public IEnumerable<ConfigProblem> Check()
    {
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < ItemsData.Count; i++)
        {
            var data = ItemsData[i];
            var at = $"{nameof(ItemsData)}[{i}]";
            if (!seen.Add(data.Type)) yield return new($"{at}.{nameof(MarketItemData.Type)}", $"{data.Type} has prices already");
            if (data.OpenPrice < 1) yield return new($"{at}.{nameof(MarketItemData.OpenPrice)}", "must be at least 1 dollar");
            for (var j = 0; j < data.UpgradeLevels.Count; j++)
            {
                if (data.UpgradeLevels[j].Price < 1) yield return new($"{at}.{nameof(MarketItemData.UpgradeLevels)}[{j}].{nameof(MarketItemData.UpgradeLevel.Price)}", "must be at least 1 dollar");
            }
        }
    }
}

/// <summary>
/// The prices of one weapon: <see cref="OpenPrice"/> buys it at level 0, and entry n of <see cref="UpgradeLevels"/> raises
/// it from level n to n + 1, so the weapon's highest level is the number of upgrades.
/// </summary>
public sealed record MarketItemData
{
    public required Element.Type Type { get; init; }
    public required int OpenPrice { get; init; }
    public IReadOnlyList<UpgradeLevel> UpgradeLevels { get; init; } = [];

    /// <summary>Every price the weapon's buy zone is armed with: the purchase, then each upgrade.</summary>
    public IEnumerable<int> AllPrices() => UpgradeLevels.Select(u => u.Price).Prepend(OpenPrice);

    /// <summary>Dollars for one upgrade.</summary>
    public sealed record UpgradeLevel(int Price);
}
