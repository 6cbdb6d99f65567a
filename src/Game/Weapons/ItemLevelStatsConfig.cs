using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// The per-level stats of one weapon item: each row names a stat and gives its value at every upgrade level, level 0
/// first. Weapons, market tables and the weapon pop-up read it.
/// </summary>
public sealed record ItemLevelStatsConfig
{
    public Element.Type ItemType { get; init; }

    /// <summary>The name players read on the weapon buttons and the market's pads ("BASEBALL BAT"); the type name stays the code's.</summary>
    public string DisplayName { get; init; } = "";

    /// <summary>Name of the item's picture in the user interface.</summary>
    public string ItemSprite { get; init; } = "";

    public IReadOnlyList<ItemStat> ItemStats { get; init; } = [];

    /// <summary>The number of upgrade levels the table covers (the shortest row).</summary>
    public int LevelCount
    {
        get
        {
            if (ItemStats.Count == 0) return 0;
            var count = int.MaxValue;
            foreach (var stat in ItemStats) count = Math.Min(count, stat.LevelValues.Count);
            return count;
        }
    }

    /// <summary>Where the row of stat <paramref name="name"/> stands in <see cref="ItemStats"/>, or -1 when there is none.</summary>
    public int IndexOfStat(string name)
    {
        for (var i = 0; i < ItemStats.Count; i++)
        {
            if (string.Equals(ItemStats[i].NameStat, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The row of stat <paramref name="name"/>, or null when the table has none.</summary>
    public ItemStat? StatNamed(string name) => IndexOfStat(name) is var i and >= 0 ? ItemStats[i] : null;
}

/// <summary>One stat of an item by upgrade level: "DAMAGE", "RATE", "RANGE" or "AMMO".</summary>
public sealed record ItemStat
{
    public const string Damage = "DAMAGE";
    public const string Rate = "RATE";
    public const string Range = "RANGE";
    public const string Ammo = "AMMO";

    public required string NameStat { get; init; }
    public required IReadOnlyList<float> LevelValues { get; init; }
}
