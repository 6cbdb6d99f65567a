using Roomrise.Actors;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>
/// Whether every family's boss can be beaten by a player who has just bought the family's portal. Such a player has won
/// the levels that paid for the portals up to this one, each paying the least crystals and dollars it can (the lowest
/// crystal reward of its family; one dollar pack for each enemy and the packs laid in the level, in the family's
/// poorest level), always in the highest family open; with those dollars the market's tables are bought in order and
/// one of them upgraded. The best weapon that buys, fought one to one in the player's favour as in
/// <see cref="FirstFamilyFights"/>, must beat the boss before the boss's weapon takes all of the player's health.
/// </summary>
public static class BossFights
{
    /// <summary>Every boss that the weapon its family's price affords cannot beat, each naming the boss's health field.</summary>
    public static IReadOnlyList<ConfigException> Problems(string contentRoot)
    {
        // Files that do not load are their own checks' to report.
        if (StorageEnemyConfigs.Problems(contentRoot, out var enemies).Count > 0 || enemies is null) return [];
        if (WeaponContent.Problems(contentRoot, out var weapons).Count > 0 || weapons is null) return [];
        if (EnemyGroupsConfig.Problems(contentRoot, out var groups).Count > 0 || groups is null) return [];
        if (HeadquartersContent.Problems(contentRoot, out var market).Count > 0 || market is null) return [];
        LevelContent content;
        PlayerBaseConfig player;
        LevelsRewardConfig rewards;
        int dollarsAPack;
        try
        {
            content = LevelContent.Load(contentRoot);
            player = PlayerBaseConfig.Load(contentRoot);
            rewards = LevelsRewardConfig.Load(contentRoot);
            dollarsAPack = ConfigLoader.Load<ItemsFile>(LevelContent.ConfigPath(contentRoot, ItemsFile.FileName)).Items
                .FirstOrDefault(i => i.Type == Element.Type.ItemDollarPack01)?.DollarsAmount ?? 0;
        }
        catch (Exception e) when (e is ConfigException or LevelContentException or IOException or ArgumentException or System.Text.Json.JsonException)
        {
            return [];
        }

        var problems = new List<ConfigException>();
        var dollars = 0;
        for (var family = 0; family < content.Levels.Families.Count; family++)
        {
            if (family > 0) dollars += WinsToBuy(market.PortalPricesConfig, rewards, family) * LeastDollarsOfAWin(content, family, dollarsAPack);
            var (weapon, level, perSecond) = BestWeapon(market, weapons, dollars);
            foreach (var boss in BossesOf(content, family).Order())
            {
                var health = enemies.GetEnemyConfig(boss, family).Health;
                var bossWeapon = weapons.Weapons.FirstOrDefault(w => w.WeaponItemType == EnemyAppearance.WeaponItemOf(boss));
                if (bossWeapon is null || perSecond <= 0f) continue;
                // In the player's favour: the first blow lands at once.
                var seconds = MathF.Max(0f, health / perSecond - weapon.FireRate);
                var lost = seconds * FirstFamilyFights.SteadyDamagePerSecond(bossWeapon);
                if (lost < player.Health) continue;
                var name = content.Levels.Families[family].Name;
                problems.Add(new ConfigException(StorageEnemyConfigs.FileName, $"{nameof(StorageEnemyConfigs.EnemyConfigData)}[{Math.Max(0, FirstFamilyFights.RowOf(enemies, boss))}].Configs[{family}].Health",
                    $"the {name} boss {boss} ({health:0.#} hit points) stands {seconds:0.#} s against the best weapon the {name} portal's price " +
                    $"leaves a player ({weapon.WeaponItemType} of level {level + 1}, {perSecond:0.#} damage a second, from {dollars} dollars), in which its " +
                    $"{bossWeapon.WeaponItemType} takes {lost:0} of the player's {player.Health:0} hit points: it cannot be beaten"));
            }
        }
        return problems;
    }

    /// <summary>The player's weapon at an upgrade level, as its level table makes it: the stats the player's own weapon takes.</summary>
    public static WeaponBaseConfig AtLevel(WeaponBaseConfig weapon, ItemLevelStatsConfig table, int level)
    {
        float At(string stat) => table.StatNamed(stat)?.LevelValues is { Count: > 0 } values ? values[Math.Min(level, values.Count - 1)] : 0f;
        var shots = table.StatNamed(ItemStat.Ammo) is null ? 1 : (int)At(ItemStat.Ammo);
        return weapon with { Damage = At(ItemStat.Damage), FireRate = At(ItemStat.Rate), ShotsNumber = shots };
    }

    // Crystals won in the family below, at its lowest reward, for what remains of this portal's price after the
    // earlier portals (each win pays whole crystals, so what is left over counts towards the next).
    private static int WinsToBuy(PortalPricesConfig prices, LevelsRewardConfig rewards, int portal)
    {
        var spent = 0;
        var won = 0;
        var wins = 0;
        for (var p = 1; p <= portal; p++)
        {
            spent += prices.GetPortalPrice(p);
            var perWin = Math.Max(1, rewards.GetForPortal(p - 1).MinValue);
            var needed = Math.Max(0, (spent - won + perWin - 1) / perWin);
            won += needed * perWin;
            if (p == portal) wins = needed;
        }
        return wins;
    }

    private static int LeastDollarsOfAWin(LevelContent content, int family, int dollarsAPack)
    {
        var least = int.MaxValue;
        foreach (var name in content.Levels.Families[family - 1].Levels)
        {
            if (TryPlan(content, name) is not { } plan) continue;
            var packs = plan.Elements.Count(e => LevelDesignCheck.IsEnemy(e.Type) || e.Type == Element.Type.ItemDollarPack01);
            least = Math.Min(least, packs * dollarsAPack);
        }
        return least == int.MaxValue ? 0 : least;
    }

    // Tables are bought in order; the dollars left over after the last one affordable go into upgrading one table.
    private static (WeaponBaseConfig Weapon, int Level, float PerSecond) BestWeapon(HeadquartersContent market, WeaponContent weapons, int dollars)
    {
        var best = Measure(weapons, FirstFamilyFights.StartingWeapon, 0);
        var opened = 0;
        foreach (var table in market.LockedStorage.LockedItems)
        {
            var prices = market.MarketPricesStorage.GetItemData(table.Type);
            opened += prices.OpenPrice;
            if (opened > dollars) break;
            var left = dollars - opened;
            for (var level = 0; level <= prices.UpgradeLevels.Count; level++)
            {
                if (level > 0) left -= prices.UpgradeLevels[level - 1].Price;
                if (left < 0) break;
                var candidate = Measure(weapons, table.Type, level);
                if (candidate.PerSecond > best.PerSecond) best = candidate;
            }
        }
        return best;
    }

    private static (WeaponBaseConfig Weapon, int Level, float PerSecond) Measure(WeaponContent weapons, Element.Type type, int level)
    {
        var weapon = weapons.Weapons.FirstOrDefault(w => w.WeaponItemType == type);
        var table = weapons.LevelTables.FirstOrDefault(t => t.ItemType == type);
        if (weapon is null || table is null) return (new WeaponBaseConfig { WeaponItemType = type }, level, 0f);
        var mine = AtLevel(weapon, table, level);
        return mine.FireRate > 0f ? (mine, level, FirstFamilyFights.SteadyDamagePerSecond(mine)) : (mine, level, 0f);
    }

    private static IEnumerable<Element.Type> BossesOf(LevelContent content, int family) =>
        content.Levels.Families[family].Levels.Select(name => TryPlan(content, name)).OfType<LevelLayout>()
            .SelectMany(plan => plan.Elements).Select(e => e.Type).Where(Element.IsBoss).Distinct();

    private static LevelLayout? TryPlan(LevelContent content, string name)
    {
        try
        {
            var template = content.LoadLevel(name);
            return LevelLayout.Plan(template.Floor, template.Elements, content.ColorTable);
        }
        catch (LevelContentException)
        {
            // The level check names a level that does not load.
            return null;
        }
    }
}
