using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// The weapon catalogue: for an item type, its weapon template, its item template and its level table. Each lookup
/// takes the first match in authored order; a type without an entry is a content error.
/// </summary>
public sealed class WeaponStorageService(
    IReadOnlyList<ItemLevelStatsConfig> itemLevelStatsConfigs,
    IReadOnlyList<IWeaponTemplate> weaponTemplates,
    IReadOnlyList<IWeaponItemTemplate> itemTemplates)
{
    private readonly IReadOnlyList<ItemLevelStatsConfig> _itemLevelStatsConfigs = itemLevelStatsConfigs;
    private readonly IReadOnlyList<IWeaponTemplate> _weaponTemplates = weaponTemplates;
    private readonly IReadOnlyList<IWeaponItemTemplate> _itemTemplates = itemTemplates;

    public IReadOnlyList<ItemLevelStatsConfig> ItemLevelStatsConfigs => _itemLevelStatsConfigs;
    public IReadOnlyList<IWeaponTemplate> WeaponTemplates => _weaponTemplates;
    public IReadOnlyList<IWeaponItemTemplate> ItemTemplates => _itemTemplates;

    public IWeaponTemplate GetWeaponTemplate(Element.Type type)
    {
        foreach (var template in _weaponTemplates)
        {
            if (template.Config.WeaponItemType == type) return template;
        }
        throw new KeyNotFoundException($"The weapon catalogue has no weapon template for {type}.");
    }

    public IWeaponItemTemplate GetItemTemplate(Element.Type type)
    {
        foreach (var template in _itemTemplates)
        {
            if (template.GetItemType() == type) return template;
        }
        throw new KeyNotFoundException($"The weapon catalogue has no item template for {type}.");
    }

    public ItemLevelStatsConfig GetItemLevelStatsConfig(Element.Type itemType)
    {
        foreach (var config in _itemLevelStatsConfigs)
        {
            if (config.ItemType == itemType) return config;
        }
        throw new KeyNotFoundException($"The weapon catalogue has no level table for {itemType}.");
    }
}
