namespace Roomrise.Weapons;

/// <summary>The weapons file: the configuration of the fists and of every weapon item.</summary>
public sealed record WeaponsFile
{
    public const string FileName = "weapons.json";

    public required IReadOnlyList<WeaponBaseConfig> Weapons { get; init; }
}

/// <summary>The level tables file: the per-level stats of the fists and of every weapon item.</summary>
public sealed record ItemLevelStatsFile
{
    public const string FileName = "item-level-stats.json";

    public required IReadOnlyList<ItemLevelStatsConfig> Items { get; init; }
}
