/*
 * Checks weapon configurations and item level tables and yields a ConfigProblem, holding a field
 * path and a message, for each broken rule instead of throwing. CheckWeapons and CheckTables each
 * look at one file alone; WeaponsWithoutTables and TablesAgainstWeapons compare both, so
 * WeaponContent.Problems calls them only when both files loaded. The methods that yield are lazy
 * iterators: no rule runs until the caller enumerates the result. They share no mutable state, and
 * a broken rule does not stop the later ones, so one pass can report several problems for the same
 * entry.
 */
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>The rules weapon content must keep, each broken rule reported with the field it is about.</summary>
internal static class WeaponChecks
{
    /// <summary>
    /// The stats a table needs whatever its weapon. Ammo is left out because it depends on the
    /// weapon's slot, which only TablesAgainstWeapons can see.
    /// </summary>
    private static readonly string[] BaseStats = [ItemStat.Damage, ItemStat.Rate, ItemStat.Range];

    /// <summary>
    /// The range test relies on the declaration order of Element.Type: a weapon item added outside
    /// the knife-to-quad-launcher span is rejected here and is also missing from
    /// WeaponContent.WeaponItemTypes, which is built from the same bounds.
    /// </summary>
    public static bool IsWeaponItem(Element.Type type) =>
        type == Element.Type.ItemFists || type is >= Element.Type.ItemKnife01 and <= Element.Type.ItemQuadRocketLauncher;

    public static IEnumerable<ConfigProblem> CheckWeapons(IReadOnlyList<WeaponBaseConfig> weapons)
    {
        // Holds the item types met so far, so the first entry of a type passes and each later one
        // is reported. Types that are not weapon items never enter it.
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            var at = $"Weapons[{i}]";
            if (!IsWeaponItem(w.WeaponItemType)) yield return new($"{at}.WeaponItemType", $"{w.WeaponItemType} is not a weapon item");
            else if (!seen.Add(w.WeaponItemType)) yield return new($"{at}.WeaponItemType", $"{w.WeaponItemType} is configured twice");
            if (w.ShotsNumber < 1) yield return new($"{at}.ShotsNumber", "must be at least 1");
            // The negated comparison also rejects NaN, which a plain "<= 0" test would let
            // through.
            if (!(w.FireRate > 0f)) yield return new($"{at}.FireRate", "must be more than 0 seconds");
            if (w.RechargeTime < 0f) yield return new($"{at}.RechargeTime", "must not be negative");
            if (w.Damage < 0f) yield return new($"{at}.Damage", "must not be negative");
            if (!(w.RangeAttack > 0f)) yield return new($"{at}.RangeAttack", "must be more than 0");
            if (w.WeaponAnimatorLayer == Actors.Appearance.WeaponAnimatorLayer.Base) yield return new($"{at}.WeaponAnimatorLayer", "must name a weapon family, not Base");
            if (w.Slot == WeaponSlot.None) yield return new($"{at}.Slot", "must be Melee or Range");
            // Fists with the slot None break this rule and the one before it, so they give two
            // problems for the same field.
            if (w.WeaponItemType == Element.Type.ItemFists && w.Slot != WeaponSlot.Melee) yield return new($"{at}.Slot", "the fists are a melee weapon");
            // An iterator cannot return another sequence whole, so the nested problems are passed
            // on one by one.
            foreach (var problem in CheckPellets(w, $"{at}.Pellets")) yield return problem;
            foreach (var problem in CheckPoses(w.WeaponAnimationTransforms, $"{at}.WeaponAnimationTransforms")) yield return problem;
            if (w.Look.Form == WeaponLook.Shape.None && w.WeaponItemType != Element.Type.ItemFists) yield return new($"{at}.Look.Form", "only the fists have no look in the hand");
        }
    }

    /// <summary>
    /// Keeps pellets and the shotgun family together: a shotgun must have a fan, and another family
    /// must not.
    /// </summary>
    private static IEnumerable<ConfigProblem> CheckPellets(WeaponBaseConfig weapon, string at)
    {
        var shotgun = weapon.WeaponAnimatorLayer == Actors.Appearance.WeaponAnimatorLayer.Shotgun;
        if (weapon.Pellets is not { } fan)
        {
            // Without a fan there is no Count or Spread to check, so the method ends here for
            // shotguns and other weapons alike.
            if (shotgun) yield return new(at, "a shotgun needs its fan of pellets (Count and Spread)");
            yield break;
        }
        // A fan on the wrong family still has its numbers checked below.
        if (!shotgun) yield return new(at, $"only a shotgun fires pellets, not the {weapon.WeaponAnimatorLayer} family");
        if (fan.Count < 1) yield return new($"{at}.Count", $"{fan.Count} pellets: a shot fires at least 1");
        // The upper bound is inclusive; NaN matches neither side of the pattern and is reported
        // too.
        if (!(fan.Spread is > 0f and <= PelletFan.MaximumSpread))
            yield return new($"{at}.Spread", $"{fan.Spread} degrees between neighbouring pellets: it must be more than 0 and at most {PelletFan.MaximumSpread}");
    }

    /// <summary>
    /// Poses may come in any order, but None is refused, no type may repeat, and Idle, Run and
    /// Attack must all be present. An empty list therefore gives three problems.
    /// </summary>
    private static IEnumerable<ConfigProblem> CheckPoses(IReadOnlyList<WeaponAnimationTransforms> poses, string at)
    {
        var seen = new HashSet<WeaponBaseConfig.AnimationType>();
        for (var i = 0; i < poses.Count; i++)
        {
            var type = poses[i].AnimationType;
            if (type == WeaponBaseConfig.AnimationType.None) yield return new($"{at}[{i}].AnimationType", "None is never posed");
            else if (!seen.Add(type)) yield return new($"{at}[{i}].AnimationType", $"{type} is posed twice");
        }
        // Runs after the loop because a pose counts as missing only once the whole list has been
        // read.
        foreach (var type in (WeaponBaseConfig.AnimationType[])[WeaponBaseConfig.AnimationType.Idle, WeaponBaseConfig.AnimationType.Run, WeaponBaseConfig.AnimationType.Attack])
        {
            if (!seen.Contains(type)) yield return new(at, $"has no {type} pose");
        }
    }

    public static IEnumerable<ConfigProblem> CheckTables(IReadOnlyList<ItemLevelStatsConfig> tables)
    {
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < tables.Count; i++)
        {
            var table = tables[i];
            var at = $"Items[{i}]";
            if (!IsWeaponItem(table.ItemType)) yield return new($"{at}.ItemType", $"{table.ItemType} is not a weapon item");
            else if (!seen.Add(table.ItemType)) yield return new($"{at}.ItemType", $"{table.ItemType} has a level table already");
            if (string.IsNullOrWhiteSpace(table.ItemSprite)) yield return new($"{at}.ItemSprite", "must name the item's picture");
            if (string.IsNullOrWhiteSpace(table.DisplayName)) yield return new($"{at}.DisplayName", "must give the name players read");
            // A figure in a name reads as the weapon's level, which the pads and the pop-up show apart.
            else if (table.DisplayName.Any(char.IsDigit)) yield return new($"{at}.DisplayName", $"'{table.DisplayName}' has a figure in it, which reads as a level");
            foreach (var problem in CheckStats(table, at)) yield return problem;
        }
    }

    /// <summary>
    /// Checks one table's stats: known and unrepeated names, equally long level lists, values in
    /// range, and the base stats present.
    /// </summary>
    private static IEnumerable<ConfigProblem> CheckStats(ItemLevelStatsConfig table, string at)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Length of the first non-empty value list, or -1 until one is found. With lists of 0, 5
        // and 4 values, the first is reported as empty, the second sets 5, and the third is
        // reported for having 4 levels instead of 5.
        var levels = -1;
        for (var s = 0; s < table.ItemStats.Count; s++)
        {
            var stat = table.ItemStats[s];
            var field = $"{at}.ItemStats[{s}]";
            if (stat.NameStat is not (ItemStat.Damage or ItemStat.Rate or ItemStat.Range or ItemStat.Ammo))
                yield return new($"{field}.NameStat", $"\"{stat.NameStat}\" is not one of DAMAGE, RATE, RANGE, AMMO");
            else if (!names.Add(stat.NameStat)) yield return new($"{field}.NameStat", $"{stat.NameStat} is listed twice");
            if (stat.LevelValues.Count == 0) yield return new($"{field}.LevelValues", "must give a value for level 0 at least");
            else if (levels < 0) levels = stat.LevelValues.Count;
            else if (stat.LevelValues.Count != levels) yield return new($"{field}.LevelValues", $"has {stat.LevelValues.Count} levels where the first stat has {levels}");
            for (var l = 0; l < stat.LevelValues.Count; l++)
            {
                var value = stat.LevelValues[l];
                // Rate and range must be above zero, and ammo at least 1, so 0.5 fails. Damage may
                // be 0, and a stat with an unknown name gets that same lenient rule on top of its
                // name problem. The negations make NaN fail in every case.
                var bad = stat.NameStat switch
                {
                    ItemStat.Rate or ItemStat.Range => !(value > 0f),
                    ItemStat.Ammo => !(value >= 1f),
                    _ => !(value >= 0f),
                };
                if (bad) yield return new($"{field}.LevelValues[{l}]", $"{value} is not a valid {stat.NameStat}");
            }
        }
        // A misspelled base stat is reported twice: for its unknown name above and as missing
        // here, since only known names were added.
        foreach (var name in BaseStats)
        {
            if (!names.Contains(name)) yield return new($"{at}.ItemStats", $"has no {name} stat");
        }
    }

    /// <summary>In the weapons file: every weapon item needs a configuration.</summary>
    public static IEnumerable<ConfigProblem> WeaponsWithoutTables(IReadOnlyList<WeaponBaseConfig> weapons)
    {
        // Walks the required types rather than the configured weapons, because an absent weapon
        // has no entry to point at; the problem names the whole list.
        foreach (var type in WeaponContent.WeaponItemTypes)
        {
            if (!weapons.Any(w => w.WeaponItemType == type)) yield return new("Weapons", $"has no weapon for {type}");
        }
    }

    /// <summary>In the level tables file: every weapon item needs a table, with AMMO exactly when the weapon is ranged.</summary>
    public static IEnumerable<ConfigProblem> TablesAgainstWeapons(IReadOnlyList<WeaponBaseConfig> weapons, IReadOnlyList<ItemLevelStatsConfig> tables)
    {
        foreach (var type in WeaponContent.WeaponItemTypes)
        {
            if (!tables.Any(t => t.ItemType == type)) yield return new("Items", $"has no level table for {type}");
        }
        for (var i = 0; i < tables.Count; i++)
        {
            // If a type is configured twice, the first entry decides the slot; CheckWeapons
            // reports the duplicate.
            var weapon = weapons.FirstOrDefault(w => w.WeaponItemType == tables[i].ItemType);
            // A table with no matching weapon has no slot to compare with. For a weapon item,
            // WeaponsWithoutTables already reports the gap.
            if (weapon is null) continue;
            var hasAmmo = tables[i].StatNamed(ItemStat.Ammo) is not null;
            // The magazine comes from the table only when it carries four stats; melee weapons strike without spending shots.
            if (weapon.Slot == WeaponSlot.Range && !hasAmmo) yield return new($"Items[{i}].ItemStats", $"the ranged weapon {weapon.WeaponItemType} needs an AMMO stat");
            // A weapon whose slot is None meets neither ammo rule; CheckWeapons reports that slot.
            if (weapon.Slot == WeaponSlot.Melee && hasAmmo) yield return new($"Items[{i}].ItemStats", $"the melee weapon {weapon.WeaponItemType} takes no AMMO stat");
        }
    }
}
