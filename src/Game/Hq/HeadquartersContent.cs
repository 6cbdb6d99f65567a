using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Hq;

/// <summary>
/// The headquarters' configuration: the buy-zone settings and step table, the weapon of every market table, the market
/// prices, the portal prices and the room's tutorial choices, each checked alone and against the others and against the
/// weapon level tables and the portal families they must agree with.
/// </summary>
public sealed record HeadquartersContent(
    BuyZoneConfig BuyZoneConfig,
    LockedStorage LockedStorage,
    MarketPricesStorage MarketPricesStorage,
    PortalPricesConfig PortalPricesConfig,
    HeadquartersRoomConfig RoomConfig)
{
    /// <summary>The files this content is read from, under content/config.</summary>
    public static IReadOnlyList<string> FileNames { get; } =
        [BuyZoneConfig.FileName, LockedStorage.FileName, MarketPricesStorage.FileName, PortalPricesConfig.FileName, HeadquartersRoomConfig.FileName];

    /// <summary>The configuration assets the container binds, each under its own type.</summary>
    public IEnumerable<object> ConfigAssets => [BuyZoneConfig, LockedStorage, MarketPricesStorage, PortalPricesConfig, RoomConfig];

    /// <summary>
    /// The headquarters files as the content check takes them: each file's check loads all five together and reports the
    /// first problem that names that file.
    /// </summary>
    public static IEnumerable<ConfigFile> ContentCheckFiles =>
        FileNames.Select(name => new ConfigFile(name, path =>
        {
            var contentRoot = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(path)))!;
            var problem = Problems(contentRoot, out _).FirstOrDefault(p => Path.GetFileName(p.File) == name);
            if (problem is not null) throw problem;
        }));

    /// <summary>Loads and checks the shipped headquarters content; every problem is reported at once.</summary>
    public static HeadquartersContent Load(string contentRoot)
    {
        var problems = Problems(contentRoot, out var content);
        ContentChecks.ThrowIfAny(problems);
        return content!;
    }

    /// <summary>
    /// Every problem of the headquarters files, each naming its file and field; the content when there is none. The
    /// weapon level tables and the level families are read to check against; their own problems are theirs to report.
    /// </summary>
    public static IReadOnlyList<ConfigException> Problems(string contentRoot, out HeadquartersContent? content)
    {
        var problems = new List<ConfigException>();
        var buyZone = ContentChecks.TryLoad<BuyZoneConfig>(PathOf(contentRoot, BuyZoneConfig.FileName), problems);
        var tables = ContentChecks.TryLoad<LockedStorage>(PathOf(contentRoot, LockedStorage.FileName), problems);
        var prices = ContentChecks.TryLoad<MarketPricesStorage>(PathOf(contentRoot, MarketPricesStorage.FileName), problems);
        var portalPrices = ContentChecks.TryLoad<PortalPricesConfig>(PathOf(contentRoot, PortalPricesConfig.FileName), problems);
        var room = ContentChecks.TryLoad<HeadquartersRoomConfig>(PathOf(contentRoot, HeadquartersRoomConfig.FileName), problems);

        if (tables is not null && prices is not null)
        {
            ContentChecks.Add(problems, PathOf(contentRoot, LockedStorage.FileName), TablesWithoutPrices(tables, prices));
            if (buyZone is not null) ContentChecks.Add(problems, PathOf(contentRoot, BuyZoneConfig.FileName), PricesBeyondSteps(tables, prices, buyZone));
            var levelTables = TryQuiet(() => ConfigLoader.Load<ItemLevelStatsFile>(PathOf(contentRoot, ItemLevelStatsFile.FileName)));
            if (levelTables is not null)
            {
                ContentChecks.Add(problems, PathOf(contentRoot, MarketPricesStorage.FileName), LaddersAgainstLevelTables(tables, prices, levelTables.Items));
                ContentChecks.Add(problems, PathOf(contentRoot, ItemLevelStatsFile.FileName), MeleeTablesThatStepDown(tables, prices, levelTables.Items));
            }
        }
        var levels = TryQuiet(() => ConfigLoader.Load<LevelsConfig>(PathOf(contentRoot, "levels.json")));
        if (portalPrices is not null && levels is not null)
            ContentChecks.Add(problems, PathOf(contentRoot, PortalPricesConfig.FileName), PortalsAgainstFamilies(portalPrices, levels.Families.Count));

        content = problems.Count == 0 ? new HeadquartersContent(buyZone!, tables!, prices!, portalPrices!, room!) : null;
        return problems;
    }

    private static string PathOf(string contentRoot, string fileName) => Path.Combine(contentRoot, "config", fileName);

    private static T? TryQuiet<T>(Func<T> load) where T : class
    {
        try
        {
            return load();
        }
        catch (ConfigException)
        {
            return null;
        }
    }

    private static IEnumerable<ConfigProblem> TablesWithoutPrices(LockedStorage tables, MarketPricesStorage prices)
    {
        for (var i = 0; i < tables.LockedItems.Count; i++)
        {
            var type = tables.LockedItems[i].Type;
            if (!prices.ItemsData.Any(d => d.Type == type))
                yield return new($"{nameof(LockedStorage.LockedItems)}[{i}].{nameof(LockedItem.Type)}", $"{type} has no row in {MarketPricesStorage.FileName}");
        }
    }

    // A price above every row's limit pays 0 per step: the pad would take the player's time and never fill.
    private static IEnumerable<ConfigProblem> PricesBeyondSteps(LockedStorage tables, MarketPricesStorage prices, BuyZoneConfig buyZone)
    {
        var covered = buyZone.LargestCoveredPrice;
        foreach (var table in tables.LockedItems)
        {
            var data = prices.ItemsData.FirstOrDefault(d => d.Type == table.Type);
            if (data is null) continue;
            var highest = data.AllPrices().Max();
            if (highest > covered)
                yield return new(nameof(BuyZoneConfig.WithdrawalSteps), $"no row covers the price {highest} of {table.Type} (the largest limit is {covered})");
        }
    }

    // The highest level is the number of upgrades, and stats are read at every level up to it.
    private static IEnumerable<ConfigProblem> LaddersAgainstLevelTables(LockedStorage tables, MarketPricesStorage prices, IReadOnlyList<ItemLevelStatsConfig> levelTables)
    {
        for (var i = 0; i < prices.ItemsData.Count; i++)
        {
            var data = prices.ItemsData[i];
            if (!tables.LockedItems.Any(t => t.Type == data.Type)) continue;
            var at = $"{nameof(MarketPricesStorage.ItemsData)}[{i}].{nameof(MarketItemData.UpgradeLevels)}";
            var levelTable = levelTables.FirstOrDefault(t => t.ItemType == data.Type);
            if (levelTable is null) yield return new(at, $"{data.Type} has no level table in {ItemLevelStatsFile.FileName}");
            else if (levelTable.LevelCount < data.UpgradeLevels.Count + 1)
                yield return new(at, $"{data.UpgradeLevels.Count} upgrades lead to level {data.UpgradeLevels.Count}, but the level table of {data.Type} has values for {levelTable.LevelCount} levels");
        }
    }

    // A melee weapon (one without a magazine) bought at the next table, at level 0, must hit at least as hard per second
    // as the melee weapon of an earlier table at the highest level its upgrades reach; otherwise buying it is a step down.
    private static IEnumerable<ConfigProblem> MeleeTablesThatStepDown(LockedStorage tables, MarketPricesStorage prices, IReadOnlyList<ItemLevelStatsConfig> levelTables)
    {
        (Element.Type Type, float DamagePerSecond)? strongest = null;
        foreach (var table in tables.LockedItems)
        {
            var index = FindIndex(levelTables, table.Type);
            if (index < 0) continue;
            var levelTable = levelTables[index];
            if (levelTable.StatNamed(ItemStat.Ammo) is not null) continue;
            var damage = levelTable.StatNamed(ItemStat.Damage);
            var rate = levelTable.StatNamed(ItemStat.Rate);
            // Missing or empty stats are the level tables' own check's to report.
            if (damage is not { LevelValues.Count: > 0 } || rate is not { LevelValues.Count: > 0 } || rate.LevelValues.Any(r => r <= 0f)) continue;
            var upgrades = prices.ItemsData.FirstOrDefault(d => d.Type == table.Type)?.UpgradeLevels.Count ?? 0;
            var top = Math.Min(upgrades, Math.Min(damage.LevelValues.Count, rate.LevelValues.Count) - 1);
            var atLevel0 = damage.LevelValues[0] / rate.LevelValues[0];
            if (strongest is { } before && atLevel0 < before.DamagePerSecond)
            {
                var field = $"{nameof(ItemLevelStatsFile.Items)}[{index}].{nameof(ItemLevelStatsConfig.ItemStats)}[{levelTable.IndexOfStat(ItemStat.Damage)}].{nameof(ItemStat.LevelValues)}[0]";
                yield return new(field, $"{table.Type} at level 0 does {atLevel0:0.#} damage a second, less than {before.Type} of an earlier table at its highest level ({before.DamagePerSecond:0.#}): buying it would be a step down");
            }
            var atTop = damage.LevelValues[top] / rate.LevelValues[top];
            if (strongest is not { } best || atTop > best.DamagePerSecond) strongest = (table.Type, atTop);
        }
    }

    private static int FindIndex(IReadOnlyList<ItemLevelStatsConfig> levelTables, Element.Type type)
    {
        for (var i = 0; i < levelTables.Count; i++)
        {
            if (levelTables[i].ItemType == type) return i;
        }
        return -1;
    }

    private static IEnumerable<ConfigProblem> PortalsAgainstFamilies(PortalPricesConfig portalPrices, int familyCount)
    {
        for (var i = 0; i < portalPrices.PortalsData.Count; i++)
        {
            var id = portalPrices.PortalsData[i].ID;
            if (id >= familyCount) yield return new($"{nameof(PortalPricesConfig.PortalsData)}[{i}].{nameof(PortalPricesConfig.PortalData.ID)}", $"portal {id} leads to no family of levels (there are {familyCount})");
        }
        for (var id = 1; id < familyCount; id++)
        {
            if (!portalPrices.PortalsData.Any(p => p.ID == id)) yield return new(nameof(PortalPricesConfig.PortalsData), $"portal {id} has no price and would be given away");
        }
    }
}
