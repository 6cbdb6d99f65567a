using Roomrise.Framework;

namespace Roomrise.Hq;

/// <summary>What each headquarters portal costs in crystals. Portal 0 is free and needs no row.</summary>
public sealed record PortalPricesConfig : ICheckedConfig
{
    public const string FileName = "portal-prices.json";

    public IReadOnlyList<PortalData> PortalsData { get; init; } = [];

    /// <summary>The price of the first row for <paramref name="portalID"/>; 0 when no row names it.</summary>
    public int GetPortalPrice(int portalID)
    {
        foreach (var data in PortalsData)
        {
            if (data.ID == portalID) return data.Price;
        }
        return 0;
    }

    public IEnumerable<ConfigProblem> Check()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < PortalsData.Count; i++)
        {
            var data = PortalsData[i];
            var at = $"{nameof(PortalsData)}[{i}]";
            if (data.ID < 1) yield return new($"{at}.{nameof(PortalData.ID)}", $"{data.ID}: portal 0 is always open and the others count from 1");
            else if (!seen.Add(data.ID)) yield return new($"{at}.{nameof(PortalData.ID)}", $"portal {data.ID} has a price already");
            if (data.Price < 1) yield return new($"{at}.{nameof(PortalData.Price)}", "must be at least 1 crystal");
        }
    }

    /// <summary>One portal's price in crystals.</summary>
    public sealed record PortalData(int ID, int Price);
}
