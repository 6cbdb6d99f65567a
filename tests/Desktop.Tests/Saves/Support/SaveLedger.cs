using System.Text.Json;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Level;

namespace Roomrise.Desktop.Tests.Saves.Support;

/// <summary>
/// What a save says was ever earned: the dollars held plus those its owned weapons, upgrades and part-paid pads cost,
/// and the crystals held plus those its bought portals cost. Between two saves these may grow only by what the game
/// earned in between (dollars picked up, the rewards of the levels counted), never by a payment half saved.
/// </summary>
public sealed class SaveLedger
{
    private readonly MarketPricesStorage _market;
    private readonly PortalPricesConfig _portals;

    public SaveLedger(string contentRoot)
    {
        _market = ConfigLoader.Load<MarketPricesStorage>(Path.Combine(contentRoot, "config", MarketPricesStorage.FileName));
        _portals = ConfigLoader.Load<PortalPricesConfig>(Path.Combine(contentRoot, "config", PortalPricesConfig.FileName));
    }

    /// <summary>Dollars ever earned by the player whose save holds <paramref name="values"/> (journalled values by key).</summary>
    public int DollarsEarned(IReadOnlyDictionary<string, string> values)
    {
        var earned = Int(values, "MONEYAMOUNT");
        var owned = new Dictionary<Element.Type, int>();
        if (Text(values, "OPENEDITEMS") is { Length: > 0 } items)
        {
            using var json = JsonDocument.Parse(items);
            foreach (var item in json.RootElement.GetProperty("I").EnumerateArray())
                owned[(Element.Type)item.GetProperty("ItemType").GetInt32()] = item.GetProperty("ItemLevel").GetInt32();
        }
        foreach (var (type, level) in owned)
        {
            if (type == Element.Type.ItemFists) continue;
            var prices = _market.GetItemData(type);
            earned += prices.OpenPrice + prices.UpgradeLevels.Take(level).Sum(u => u.Price);
        }
        if (Text(values, "BUYZONEPRICES") is { Length: > 0 } pads)
        {
            using var json = JsonDocument.Parse(pads);
            var zones = json.RootElement.GetProperty("D");
            var ids = zones.GetProperty("keyData").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var left = zones.GetProperty("valueData").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            for (var i = 0; i < ids.Length; i++)
            {
                // 0 left is a finished purchase; the next one under the id starts from its full price.
                if (left[i] == 0) continue;
                var type = (Element.Type)ids[i];
                var prices = _market.GetItemData(type);
                var full = owned.TryGetValue(type, out var level) ? prices.UpgradeLevels[level].Price : prices.OpenPrice;
                earned += full - left[i];
            }
        }
        return earned;
    }

    /// <summary>Crystals ever earned: those held and those the bought portals cost.</summary>
    public int CrystalsEarned(IReadOnlyDictionary<string, string> values)
    {
        var earned = Int(values, "CRYSTALLAMOUNT");
        if (Text(values, "OPENEDPORTALS") is { Length: > 0 } portals)
            earned += OpenedPortalsText.TryParse(portals, out var ids, out _) ? ids.Sum(_portals.GetPortalPrice) : 0;
        return earned;
    }

    /// <summary>
    /// What the game earned during one run, read from its journal from <paramref name="start"/>, over the save it began
    /// on: every total of dollars picked up so far, and the reward of each level counted (in the order counted).
    /// </summary>
    public static (List<int> DollarsPickedUp, List<int> Rewards) EarnedDuringRun(JournalFile journal, long start, IReadOnlyDictionary<string, string> before)
    {
        var money = Int(before, "MONEYAMOUNT");
        var pending = Text(before, LevelResultRecorder.Key);
        var pickedUp = new List<int> { 0 };
        var rewards = new List<int>();
        foreach (var (key, value) in journal.WritesFrom(start))
        {
            if (key == "MONEYAMOUNT" && value != "null")
            {
                var now = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                if (now > money) pickedUp.Add(pickedUp[^1] + now - money);
                money = now;
            }
            else if (key == LevelResultRecorder.Key && value != "null")
            {
                pending = JsonSerializer.Deserialize<string>(value);
            }
            else if (key == "CURRENTSTAGE")
            {
                rewards.Add(pending is not null && LevelResultRecorder.TryRead(pending, out var result) && result.IsLevelComplete ? result.LevelReward : 0);
            }
        }
        return (pickedUp, rewards);
    }

    private static int Int(IReadOnlyDictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var value) && int.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static string? Text(IReadOnlyDictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var value) && value.StartsWith('"') ? JsonSerializer.Deserialize<string>(value) : null;
}
