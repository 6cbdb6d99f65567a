using System.Text.Json;
using System.Text.Json.Nodes;
using Roomrise.Game.Tests.Content;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Support;

/// <summary>
/// The shipped content with the game's balance replaced by numbers of the tests' own: the weapons' prices and upgrade
/// ladders, the pads' hold, pace and steps, the portals' prices, the crystals a won level pays and what dollar and
/// health packs give. Tests of the rules (payments, upgrades, portals, rewards, pick-ups) play over this folder and
/// expect the numbers written here, so that a balance change in <c>content/</c> cannot break them; the tests of the
/// shipped content itself read <c>content/</c>. Everything else (levels, weapons, the room) is the shipped content.
/// </summary>
public static class RuleContent
{
    /// <summary>Open price, then the price of each of the four upgrades, of the weapons the rule tests buy.</summary>
    public static readonly IReadOnlyDictionary<string, int[]> WeaponPrices = new Dictionary<string, int[]>
    {
        ["ItemKnife01"] = [30, 20, 35, 50, 75],
        ["ItemPistol01"] = [80, 45, 70, 100, 140],
    };

    /// <summary>
    /// The pads' steps: the first row whose limit reaches a purchase's full price sets its step. The last row covers
    /// any price a weapon priced by its table could have.
    /// </summary>
    public static readonly (int LimitedPrice, int Step)[] WithdrawalSteps = [(50, 5), (100, 10), (250, 20), (500, 25), (1000, 50), (2500, 100), (5000, 250), (1_000_000, 1000)];

    public const float PadHoldSeconds = 0.4f;
    public const float PadStepSeconds = 0.25f;
    public const float PadHalfExtents = 1f;

    /// <summary>Crystals of portals 1 to 4 (portal 0 is always open).</summary>
    public static readonly int[] PortalPrices = [10, 30, 60, 80];

    /// <summary>Crystals of a won level by family, drawn from the first up to one less than the second.</summary>
    public static readonly (int Min, int Max)[] LevelRewards = [(2, 4), (3, 6), (4, 7), (5, 9), (6, 11)];

    public const int DollarPack = 10;
    public const int SmallHealthPack = 25;
    public const int LargeHealthPack = 50;

    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static readonly Lazy<TempFolder> Folder = new(Make);

    /// <summary>The folder, made on first use and removed when the test run ends.</summary>
    public static string Root => Folder.Value.Path;

    private static TempFolder Make()
    {
        var folder = ContentRoot.Copy();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        var config = Path.Combine(folder.Path, "config");
        Edit(config, "market-prices.json", SetWeaponPrices(config));
        Edit(config, "buyzone.json", SetPads);
        Edit(config, "portal-prices.json", SetPortalPrices);
        Edit(config, "levels-reward.json", SetLevelRewards);
        Edit(config, "items.json", SetPacks);
        return folder;
    }

    /// <summary>A row for every weapon a table sells, in table order; one not named above is priced by its table.</summary>
    private static Action<JsonNode> SetWeaponPrices(string config) => prices =>
    {
        var tables = Read(Path.Combine(config, "market-tables.json"))["LockedItems"]!.AsArray();
        var rows = new JsonArray();
        for (var i = 0; i < tables.Count; i++)
        {
            var type = tables[i]!["Type"]!.GetValue<string>();
            var ladder = WeaponPrices.TryGetValue(type, out var known) ? known : [100 * (i + 1), 50 * (i + 1), 60 * (i + 1), 70 * (i + 1), 80 * (i + 1)];
            rows.Add(new JsonObject
            {
                ["Type"] = type,
                ["OpenPrice"] = ladder[0],
                ["UpgradeLevels"] = new JsonArray([.. ladder[1..].Select(price => (JsonNode)new JsonObject { ["Price"] = price })]),
            });
        }
        prices["ItemsData"] = rows;
    };

    private static void SetPads(JsonNode pads)
    {
        pads["ProcessTime"] = PadHoldSeconds;
        pads["WithdrawTimeInterval"] = PadStepSeconds;
        pads["HalfExtents"] = PadHalfExtents;
        pads["WithdrawalSteps"] = new JsonArray([.. WithdrawalSteps.Select(row => (JsonNode)new JsonObject { ["LimitedPrice"] = row.LimitedPrice, ["Step"] = row.Step })]);
    }

    /// <summary>Every portal the shipped content prices keeps its row, at the price above (a later one at 20 a portal).</summary>
    private static void SetPortalPrices(JsonNode portals)
    {
        foreach (var row in portals["PortalsData"]!.AsArray())
        {
            var id = row!["ID"]!.GetValue<int>();
            row["Price"] = id >= 1 && id <= PortalPrices.Length ? PortalPrices[id - 1] : 20 * id;
        }
    }

    /// <summary>Every family keeps its row, at the reward above (a later one pays like the last).</summary>
    private static void SetLevelRewards(JsonNode rewards)
    {
        var rows = rewards["Levels"]!.AsArray();
        for (var i = 0; i < rows.Count; i++)
        {
            var (min, max) = LevelRewards[Math.Min(i, LevelRewards.Length - 1)];
            rows[i]!["MinValue"] = min;
            rows[i]!["MaxValue"] = max;
        }
    }

    private static void SetPacks(JsonNode items)
    {
        foreach (var item in items["Items"]!.AsArray())
        {
            switch (item!["Type"]!.GetValue<string>())
            {
                case "ItemDollarPack01": item["DollarsAmount"] = DollarPack; break;
                case "Health01": item["HealthAmount"] = SmallHealthPack; break;
                case "Health02": item["HealthAmount"] = LargeHealthPack; break;
            }
        }
    }

    private static JsonNode Read(string path) => JsonNode.Parse(File.ReadAllText(path), documentOptions: Comments)!;

    private static void Edit(string config, string file, Action<JsonNode> change)
    {
        var path = Path.Combine(config, file);
        var json = Read(path);
        change(json);
        File.WriteAllText(path, json.ToJsonString(Indented));
    }
}
