using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>One item-spot type: its money content, its custom content and how many owned weapons it places.</summary>
public sealed record ItemPlaceholderConfig
{
    public CustomItemConfig CustomMoneyConfig { get; init; } = new();
    public CustomItemConfig CustomItemConfig { get; init; } = new();
    public int SpawnPlayerItemsNumber { get; init; } = 1;
}

/// <summary>The configuration of every item-spot type.</summary>
public sealed record ItemPlaceholderConfigStorage
{
    public const string FileName = "item-placeholders.json";

    public IReadOnlyList<ConfigFromItemPlaceholderType> ConfigFromItemPlaceholderType { get; init; } = [];

    /// <summary>The config of the first record for <paramref name="itemPlaceholderType"/>; a spot type without one is a content error.</summary>
    public ItemPlaceholderConfig GetConfig(Element.Type itemPlaceholderType)
    {
        foreach (var record in ConfigFromItemPlaceholderType)
        {
            if (record.ItemPlaceholderType == itemPlaceholderType) return record.ItemPlaceholderConfig;
        }
        throw new ConfigException(FileName, nameof(ConfigFromItemPlaceholderType), $"no record for item-spot type {itemPlaceholderType}; a level that places one cannot be set up");
    }
}

/// <summary>The config of one item-spot type.</summary>
public sealed record ConfigFromItemPlaceholderType(Element.Type ItemPlaceholderType, ItemPlaceholderConfig ItemPlaceholderConfig);
