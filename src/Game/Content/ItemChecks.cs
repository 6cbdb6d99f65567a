/*
 * Checks the parsed items, chest and item-spot files and yields a problem, with its field path,
 * for each broken rule. ItemContent.Problems runs the three file checks, adds the file's path to
 * what they yield, and builds templates only when nothing was reported. Chests and spots share
 * CheckWeightedList for their loot. The checks are iterators, so nothing is examined until a
 * caller enumerates the result. The type tables serve twice: as the types a file may list and as
 * the types it must list.
 */
using Roomrise.Framework;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>The rules item, chest and item-spot content must keep, each broken rule reported with its field.</summary>
internal static class ItemChecks
{
    /// <summary>
    /// ItemContent also makes its element records from this array and SpotTypes. Adding a type here
    /// therefore puts it in the catalogue and makes a record for it mandatory in the chest file.
    /// </summary>
    public static readonly Element.Type[] ChestTypes = [Element.Type.Chest01, Element.Type.Chest02, Element.Type.Chest03, Element.Type.Chest04, Element.Type.Chest05];
    public static readonly Element.Type[] SpotTypes = [Element.Type.ItemPlaceholder01, Element.Type.ItemPlaceholder02];

    /// <summary>The items the items file must describe, with the class each one has.</summary>
    private static readonly (Element.Type Type, Item.ItemClass Class)[] PlainItems =
    [
        (Element.Type.ItemDollarPack01, Item.ItemClass.Money),
        (Element.Type.Health01, Item.ItemClass.Health),
        (Element.Type.Health02, Item.ItemClass.Health),
        (Element.Type.ItemFullAmmo, Item.ItemClass.Ammo),
    ];

    /// <summary>
    /// Covers both sources of items, the weapons and the plain table, so a loot entry is accepted
    /// whichever file describes it.
    /// </summary>
    public static bool IsItem(Element.Type type) => WeaponChecks.IsWeaponItem(type) || Array.Exists(PlainItems, p => p.Type == type);

    public static IEnumerable<ConfigProblem> CheckItems(ItemsFile file)
    {
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < file.Items.Count; i++)
        {
            var item = file.Items[i];
            var at = $"Items[{i}]";
            // Gives the row in PlainItems, or -1 for a type that does not belong in this file.
            var plain = Array.FindIndex(PlainItems, p => p.Type == item.Type);
            if (plain < 0)
            {
                var reason = WeaponChecks.IsWeaponItem(item.Type) ? "is a weapon: weapon items are made from the weapons file" : "is not a money, health or ammunition item";
                yield return new($"{at}.Type", $"{item.Type} {reason}");
                // The class rule below indexes PlainItems with plain, so a foreign type must stop
                // here. It is not added to seen either.
                continue;
            }
            // Add returns false for a type already met. The duplicate is reported and its other
            // fields are still checked.
            if (!seen.Add(item.Type)) yield return new($"{at}.Type", $"{item.Type} is described twice");
            if (item.Class != PlainItems[plain].Class) yield return new($"{at}.Class", $"{item.Type} is a {PlainItems[plain].Class} item, not {item.Class}");
            // The amount rules follow the class written in the file, not the one in the table. A
            // Health01 entry marked Money with DollarsAmount 0 yields two problems, the wrong
            // class and the amount, while its HealthAmount is not looked at.
            if (item.Class == Item.ItemClass.Money && item.DollarsAmount <= 0) yield return new($"{at}.DollarsAmount", "must be more than 0");
            if (item.Class == Item.ItemClass.Health && item.HealthAmount <= 0) yield return new($"{at}.HealthAmount", "must be more than 0");
            if (item.Parts.Count == 0) yield return new($"{at}.Parts", "an item needs at least one part to be seen");
            for (var p = 0; p < item.Parts.Count; p++)
            {
                if (!IsPositive(item.Parts[p].Size)) yield return new($"{at}.Parts[{p}].Size", "every edge must be more than 0");
            }
            // Written as a negated comparison so that NaN is rejected too: NaN > 0 is false,
            // whereas a plain "<= 0" test would let it through.
            if (!(item.ColliderRadius > 0f)) yield return new($"{at}.ColliderRadius", "must be more than 0");
        }
        // Runs after the whole list has been read, when seen is complete. An entry with a wrong
        // field still counts as present, so it is not also reported as missing.
        foreach (var (type, _) in PlainItems)
        {
            if (!seen.Contains(type)) yield return new("Items", $"has no entry for {type}");
        }
        var bomb = file.Bomb;
        // Zero is allowed for the two times and the damage, but the radius must be above zero.
        if (!(bomb.ProcessTime >= 0f)) yield return new("Bomb.ProcessTime", "must not be negative");
        if (!(bomb.DetonateTime >= 0f)) yield return new("Bomb.DetonateTime", "must not be negative");
        if (!(bomb.DetonateRadius > 0f)) yield return new("Bomb.DetonateRadius", "must be more than 0");
        if (!(bomb.DetonateDamage >= 0f)) yield return new("Bomb.DetonateDamage", "must not be negative");
    }

    public static IEnumerable<ConfigProblem> CheckChests(ChestConfigStorage storage)
    {
        var seen = new HashSet<Element.Type>();
        var records = storage.ConfigFromChestTypes;
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var at = $"ConfigFromChestTypes[{i}]";
            // Only a known type reaches seen.Add, so an unknown one is reported once and not as a
            // duplicate. Unlike in CheckItems, the rest of the record is checked either way.
            if (!ChestTypes.Contains(record.ChestType)) yield return new($"{at}.ChestType", $"{record.ChestType} is not a chest type");
            else if (!seen.Add(record.ChestType)) yield return new($"{at}.ChestType", $"{record.ChestType} has a record already; only the first is used");
            var config = record.ChestConfig;
            if (!(config.ProcessTime >= 0f)) yield return new($"{at}.ChestConfig.ProcessTime", "must not be negative");
            if (!IsPositive(config.TopMesh.Size)) yield return new($"{at}.ChestConfig.TopMesh.Size", "every edge must be more than 0");
            if (!IsPositive(config.BottomMesh.Size)) yield return new($"{at}.ChestConfig.BottomMesh.Size", "every edge must be more than 0");
            var loot = config.CustomItemConfig;
            var lootAt = $"{at}.ChestConfig.CustomItemConfig";
            // Equal bounds pass, so 2 to 2 is a fixed count, while 3 to 2 is reported.
            // CheckWeightedList refuses a negative minimum, and together the two rules keep 0 <=
            // minimum <= maximum.
            if (loot.SpawnItemsMinNumber > loot.SpawnItemsMaxNumber)
                yield return new($"{lootAt}.SpawnItemsMinNumber", $"{loot.SpawnItemsMinNumber} is more than SpawnItemsMaxNumber {loot.SpawnItemsMaxNumber}");
            foreach (var problem in CheckWeightedList(loot, lootAt)) yield return problem;
        }
        foreach (var type in ChestTypes)
        {
            if (!seen.Contains(type)) yield return new("ConfigFromChestTypes", $"has no record for chest type {type}");
        }
    }

    public static IEnumerable<ConfigProblem> CheckSpots(ItemPlaceholderConfigStorage storage)
    {
        var seen = new HashSet<Element.Type>();
        var records = storage.ConfigFromItemPlaceholderType;
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var at = $"ConfigFromItemPlaceholderType[{i}]";
            if (!SpotTypes.Contains(record.ItemPlaceholderType)) yield return new($"{at}.ItemPlaceholderType", $"{record.ItemPlaceholderType} is not an item-spot type");
            else if (!seen.Add(record.ItemPlaceholderType)) yield return new($"{at}.ItemPlaceholderType", $"{record.ItemPlaceholderType} has a record already; only the first is used");
            var config = record.ItemPlaceholderConfig;
            if (config.SpawnPlayerItemsNumber < 0) yield return new($"{at}.ItemPlaceholderConfig.SpawnPlayerItemsNumber", "must not be negative");
            // Both lists obey the same rules. The path passed in tells them apart in the report,
            // as in
            // ConfigFromItemPlaceholderType[0].ItemPlaceholderConfig.CustomMoneyConfig.ItemsWeights[2].Item.
            foreach (var problem in CheckWeightedList(config.CustomMoneyConfig, $"{at}.ItemPlaceholderConfig.CustomMoneyConfig")) yield return problem;
            foreach (var problem in CheckWeightedList(config.CustomItemConfig, $"{at}.ItemPlaceholderConfig.CustomItemConfig")) yield return problem;
        }
        foreach (var type in SpotTypes)
        {
            if (!seen.Contains(type)) yield return new("ConfigFromItemPlaceholderType", $"has no record for item-spot type {type}");
        }
    }

    /// <summary>
    /// A list a draw can finish on: at least one positive weight, weights in 0..100, only items, and no weapon but the
    /// fists (a weapon can be raised only if the player owns it, and the fists are the one weapon every player owns).
    /// </summary>
    public static IEnumerable<ConfigProblem> CheckWeightedList(CustomItemConfig list, string at)
    {
        if (list.SpawnItemsMinNumber < 0) yield return new($"{at}.SpawnItemsMinNumber", "must not be negative");
        if (!list.HasPositiveWeight) yield return new($"{at}.ItemsWeights", "no entry has a positive SpawnPercent, so no item can be drawn");
        for (var i = 0; i < list.ItemsWeights.Count; i++)
        {
            var entry = list.ItemsWeights[i];
            var entryAt = $"{at}.ItemsWeights[{i}]";
            // Each weight is judged alone: 0 and 100 pass, -1 and 101 are reported, and the
            // weights need not add up to 100.
            if (entry.SpawnPercent is < 0 or > 100) yield return new($"{entryAt}.SpawnPercent", $"{entry.SpawnPercent} is outside 0..100");
            // IsItem accepts weapons, so the second test is needed to turn away every weapon item
            // except the fists.
            if (!IsItem(entry.Item)) yield return new($"{entryAt}.Item", $"{entry.Item} is not an item");
            else if (WeaponChecks.IsWeaponItem(entry.Item) && entry.Item != Element.Type.ItemFists)
                yield return new($"{entryAt}.Item", $"{entry.Item} is a weapon the player may not own; loot holds money, health, ammunition, and weapons only through the owned-weapons content of item spots");
        }
    }

    /// <summary>
    /// All three edges must be above zero. One zero, negative or NaN edge fails the whole size.
    /// </summary>
    private static bool IsPositive(System.Numerics.Vector3 size) => size.X > 0f && size.Y > 0f && size.Z > 0f;
}
