using System.Numerics;
using System.Text.Json.Serialization;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>The items file: the money, health and ammunition items, and the bomb's numbers.</summary>
public sealed record ItemsFile
{
    public const string FileName = "items.json";

    public required IReadOnlyList<ItemConfig> Items { get; init; }
    public BombConfig Bomb { get; init; } = new();
}

/// <summary>One item that is not a weapon: what it does, what it is worth and how it looks.</summary>
public sealed record ItemConfig
{
    public required Element.Type Type { get; init; }
    public required Item.ItemClass Class { get; init; }

    /// <summary>Dollars of a money item.</summary>
    public int DollarsAmount { get; init; } = 10;

    /// <summary>Hit points of a health item.</summary>
    public int HealthAmount { get; init; } = 25;

    public IReadOnlyList<ItemPart> Parts { get; init; } = [];

    /// <summary>Radius of the trigger ball the player touches, resting on the item's origin.</summary>
    public float ColliderRadius { get; init; } = 0.2f;
}

/// <summary>
/// Items and level objects as the game uses them: a template for every item (the weapon items made from the weapon
/// content, the others from the items file), the chest and item-spot configurations, and the element records that put
/// chests, item spots, bombs and items into levels. Everything is checked on loading, each problem naming its file and
/// field.
/// </summary>
public sealed class ItemContent
{
    private readonly Dictionary<Element.Type, ItemTemplate> _templates = [];

    private ItemContent(ItemsFile items, ChestConfigStorage chests, ItemPlaceholderConfigStorage spots, IReadOnlyList<WeaponBaseConfig> weapons, EffectMounts mounts)
    {
        Items = items;
        Chests = chests;
        Spots = spots;
        foreach (var weapon in weapons)
        {
            _templates[weapon.WeaponItemType] = new ItemTemplate(weapon.WeaponItemType, ClassOf(weapon.Slot),
                WeaponItemLook.PartsOf(weapon.Look), WeaponItemLook.ColliderRadiusOf(weapon.Look), mounts);
        }
        foreach (var item in items.Items)
        {
            _templates[item.Type] = new ItemTemplate(item.Type, item.Class, item.Parts, item.ColliderRadius, mounts, item.DollarsAmount, item.HealthAmount);
        }
        WeaponItemTemplates = [.. weapons.Select(w => _templates[w.WeaponItemType])];
        Chest = new ChestTemplate(chests, mounts.ChestBurst);
        ItemPlaceholder = new ItemPlaceholderTemplate(spots);
        Bomb = new BombTemplate(items.Bomb, mounts);
    }

    public ItemsFile Items { get; }
    public ChestConfigStorage Chests { get; }
    public ItemPlaceholderConfigStorage Spots { get; }

    /// <summary>The item template of every weapon, in the weapon content's order: what the weapon catalogue takes.</summary>
    public IReadOnlyList<IWeaponItemTemplate> WeaponItemTemplates { get; }

    public ChestTemplate Chest { get; }
    public ItemPlaceholderTemplate ItemPlaceholder { get; }
    public BombTemplate Bomb { get; }

    /// <summary>Every item template by its type.</summary>
    public IReadOnlyDictionary<Element.Type, ItemTemplate> ItemTemplates => _templates;

    /// <summary>The template of <paramref name="type"/>; a type without one is a content error.</summary>
    public ItemTemplate Template(Element.Type type) =>
        _templates.TryGetValue(type, out var template) ? template : throw new KeyNotFoundException($"No item template serves {type}.");

    /// <summary>
    /// The element records of chests (all five types on one template), item spots (both on one), the bomb and every
    /// item. Put them before any stand-in records: the first record that lists a type serves it.
    /// </summary>
    public List<ElementTypeConverter.ElementData> CreateElementsData()
    {
        var data = new List<ElementTypeConverter.ElementData>
        {
            new(ItemChecks.ChestTypes, Chest),
            new(ItemChecks.SpotTypes, ItemPlaceholder),
            new([Element.Type.Bomb01], Bomb),
        };
        foreach (var (type, template) in _templates.OrderBy(t => (int)t.Key)) data.Add(new([type], template.AsElement));
        return data;
    }

    /// <summary>
    /// Loads and checks the item files against the weapons; every problem is reported at once. The templates place
    /// their effects by <paramref name="mounts"/>.
    /// </summary>
    public static ItemContent Load(string contentRoot, WeaponContent weapons, EffectMounts mounts)
    {
        var problems = Problems(contentRoot, weapons.Weapons, mounts, out var content);
        ContentChecks.ThrowIfAny(problems);
        return content!;
    }

    /// <summary>Every problem of the item files, each naming its file and field; the content when there is none.</summary>
    /// <param name="weapons">The weapons whose items the templates include; null when the weapon files have problems of their own.</param>
    /// <param name="mounts">Where the templates place their effects; null when the effects file has problems of its own.</param>
    public static IReadOnlyList<ConfigException> Problems(string contentRoot, IReadOnlyList<WeaponBaseConfig>? weapons, EffectMounts? mounts, out ItemContent? content)
    {
        var config = Path.Combine(contentRoot, "config");
        var itemsPath = Path.Combine(config, ItemsFile.FileName);
        var chestsPath = Path.Combine(config, ChestConfigStorage.FileName);
        var spotsPath = Path.Combine(config, ItemPlaceholderConfigStorage.FileName);
        var problems = new List<ConfigException>();
        var items = ContentChecks.TryLoad<ItemsFile>(itemsPath, problems);
        var chests = ContentChecks.TryLoad<ChestConfigStorage>(chestsPath, problems);
        var spots = ContentChecks.TryLoad<ItemPlaceholderConfigStorage>(spotsPath, problems);
        if (items is not null) ContentChecks.Add(problems, itemsPath, ItemChecks.CheckItems(items));
        if (chests is not null) ContentChecks.Add(problems, chestsPath, ItemChecks.CheckChests(chests));
        if (spots is not null) ContentChecks.Add(problems, spotsPath, ItemChecks.CheckSpots(spots));
        content = problems.Count == 0 && weapons is not null && mounts is not null ? new ItemContent(items!, chests!, spots!, weapons, mounts) : null;
        return problems;
    }

    private static Item.ItemClass ClassOf(WeaponSlot slot) => slot == WeaponSlot.Range ? Item.ItemClass.RangeWeapon : Item.ItemClass.MeleeWeapon;
}
