using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>The configuration of every chest type.</summary>
public sealed record ChestConfigStorage
{
    public const string FileName = "chests.json";

    public IReadOnlyList<ConfigFromChestType> ConfigFromChestTypes { get; init; } = [];

    /// <summary>The config of the first record for <paramref name="chestType"/>, or null when none has one.</summary>
    public ChestConfig? GetConfig(Element.Type chestType)
    {
        foreach (var record in ConfigFromChestTypes)
        {
            if (record.ChestType == chestType) return record.ChestConfig;
        }
        return null;
    }
}

/// <summary>The config of one chest type.</summary>
public sealed record ConfigFromChestType(Element.Type ChestType, ChestConfig ChestConfig);
