using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>The rules weapon content must keep, each broken rule reported with the field it is about.</summary>
internal static class WeaponChecks
{
    private static readonly string[] BaseStats = [ItemStat.Damage, ItemStat.Rate, ItemStat.Range];

    public static bool IsWeaponItem(Element.Type type) =>
        type == Element.Type.ItemFists || type is >= Element.Type.ItemKnife01 and <= Element.Type.ItemQuadRocketLauncher;

    public static IEnumerable<(string Field, string Message)> CheckWeapons(IReadOnlyList<WeaponBaseConfig> weapons)
    {
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            var at = $"weapons[{i}]";
            if (!IsWeaponItem(w.WeaponItemType)) yield return ($"{at}.weaponItemType", $"{w.WeaponItemType} is not a weapon item");
            else if (!seen.Add(w.WeaponItemType)) yield return ($"{at}.weaponItemType", $"{w.WeaponItemType} is configured twice");
            if (w.ShotsNumber < 1) yield return ($"{at}.shotsNumber", "must be at least 1");
            if (!(w.FireRate > 0f)) yield return ($"{at}.fireRate", "must be more than 0 seconds");
            if (w.RechargeTime < 0f) yield return ($"{at}.rechargeTime", "must not be negative");
            if (w.Damage < 0f) yield return ($"{at}.damage", "must not be negative");
            if (!(w.RangeAttack > 0f)) yield return ($"{at}.rangeAttack", "must be more than 0");
            if (w.WeaponAnimatorLayer == WeaponAnimatorLayer.Base) yield return ($"{at}.weaponAnimatorLayer", "must name a weapon family, not Base");
            if (w.Slot == WeaponSlot.None) yield return ($"{at}.slot", "must be Melee or Range");
            if (w.WeaponItemType == Element.Type.ItemFists && w.Slot != WeaponSlot.Melee) yield return ($"{at}.slot", "the fists are a melee weapon");
            foreach (var problem in CheckPoses(w.WeaponAnimationTransforms, $"{at}.weaponAnimationTransforms")) yield return problem;
            if (w.Look.Form == WeaponLook.Shape.None && w.WeaponItemType != Element.Type.ItemFists) yield return ($"{at}.look.form", "only the fists have no look in the hand");
        }
    }

    private static IEnumerable<(string Field, string Message)> CheckPoses(IReadOnlyList<WeaponAnimationTransforms> poses, string at)
    {
        var seen = new HashSet<WeaponBaseConfig.AnimationType>();
        for (var i = 0; i < poses.Count; i++)
        {
            var type = poses[i].AnimationType;
            if (type == WeaponBaseConfig.AnimationType.None) yield return ($"{at}[{i}].animationType", "None is never posed");
            else if (!seen.Add(type)) yield return ($"{at}[{i}].animationType", $"{type} is posed twice");
        }
        foreach (var type in (WeaponBaseConfig.AnimationType[])[WeaponBaseConfig.AnimationType.Idle, WeaponBaseConfig.AnimationType.Run, WeaponBaseConfig.AnimationType.Attack])
        {
            if (!seen.Contains(type)) yield return (at, $"has no {type} pose");
        }
    }

    public static IEnumerable<(string Field, string Message)> CheckTables(IReadOnlyList<ItemLevelStatsConfig> tables)
    {
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < tables.Count; i++)
        {
            var table = tables[i];
            var at = $"items[{i}]";
            if (!IsWeaponItem(table.ItemType)) yield return ($"{at}.itemType", $"{table.ItemType} is not a weapon item");
            else if (!seen.Add(table.ItemType)) yield return ($"{at}.itemType", $"{table.ItemType} has a level table already");
            if (string.IsNullOrWhiteSpace(table.ItemSprite)) yield return ($"{at}.itemSprite", "must name the item's picture");
            foreach (var problem in CheckStats(table, at)) yield return problem;
        }
    }

    private static IEnumerable<(string Field, string Message)> CheckStats(ItemLevelStatsConfig table, string at)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var levels = -1;
        for (var s = 0; s < table.ItemStats.Count; s++)
        {
            var stat = table.ItemStats[s];
            var field = $"{at}.itemStats[{s}]";
            if (stat.NameStat is not (ItemStat.Damage or ItemStat.Rate or ItemStat.Range or ItemStat.Ammo))
                yield return ($"{field}.nameStat", $"\"{stat.NameStat}\" is not one of DAMAGE, RATE, RANGE, AMMO");
            else if (!names.Add(stat.NameStat)) yield return ($"{field}.nameStat", $"{stat.NameStat} is listed twice");
            if (stat.LevelValues.Count == 0) yield return ($"{field}.levelValues", "must give a value for level 0 at least");
            else if (levels < 0) levels = stat.LevelValues.Count;
            else if (stat.LevelValues.Count != levels) yield return ($"{field}.levelValues", $"has {stat.LevelValues.Count} levels where the first stat has {levels}");
            for (var l = 0; l < stat.LevelValues.Count; l++)
            {
                var value = stat.LevelValues[l];
                var bad = stat.NameStat switch
                {
                    ItemStat.Rate or ItemStat.Range => !(value > 0f),
                    ItemStat.Ammo => !(value >= 1f),
                    _ => !(value >= 0f),
                };
                if (bad) yield return ($"{field}.levelValues[{l}]", $"{value} is not a valid {stat.NameStat}");
            }
        }
        foreach (var name in BaseStats)
        {
            if (!names.Contains(name)) yield return ($"{at}.itemStats", $"has no {name} stat");
        }
    }

    /// <summary>Problems between the two files; each names the file it is found in.</summary>
    public static IEnumerable<(string File, string Field, string Message)> CheckTogether(IReadOnlyList<WeaponBaseConfig> weapons, IReadOnlyList<ItemLevelStatsConfig> tables)
    {
        foreach (var type in Content.WeaponContent.WeaponItemTypes)
        {
            if (!weapons.Any(w => w.WeaponItemType == type)) yield return (WeaponsFile.FileName, "weapons", $"has no weapon for {type}");
            if (!tables.Any(t => t.ItemType == type)) yield return (ItemLevelStatsFile.FileName, "items", $"has no level table for {type}");
        }
        for (var i = 0; i < tables.Count; i++)
        {
            var weapon = weapons.FirstOrDefault(w => w.WeaponItemType == tables[i].ItemType);
            if (weapon is null) continue;
            var hasAmmo = tables[i].ItemStats.Any(s => s.NameStat == ItemStat.Ammo);
            // The magazine comes from the table only when it carries four stats; melee weapons strike without spending shots.
            if (weapon.Slot == WeaponSlot.Range && !hasAmmo) yield return (ItemLevelStatsFile.FileName, $"items[{i}].itemStats", $"the ranged weapon {weapon.WeaponItemType} needs an AMMO stat");
            if (weapon.Slot == WeaponSlot.Melee && hasAmmo) yield return (ItemLevelStatsFile.FileName, $"items[{i}].itemStats", $"the melee weapon {weapon.WeaponItemType} takes no AMMO stat");
        }
    }
}
