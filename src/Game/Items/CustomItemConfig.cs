using Roomrise.Engine.Mathematics;
using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>
/// A weighted list of items and how many to take from it. A draw picks an entry at random and keeps it with a chance of
/// its <see cref="ItemSpawnData.SpawnPercent"/> out of 100, trying again otherwise, so entry i comes out with chance
/// weight(i) / sum of weights. Draws are independent: one entry can come out several times.
/// </summary>
public sealed record CustomItemConfig
{
    public int SpawnItemsMinNumber { get; init; } = 1;

    /// <summary>Excluded bound of a chest's count; item spots always make the minimum.</summary>
    public int SpawnItemsMaxNumber { get; init; } = 1;

    public IReadOnlyList<ItemSpawnData> ItemsWeights { get; init; } = [];

    /// <summary>A draw can end only if some entry has a positive weight.</summary>
    public bool HasPositiveWeight
    {
        get
        {
            foreach (var entry in ItemsWeights)
            {
                if (entry.SpawnPercent > 0) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// One weighted draw. A list without a positive weight is refused instead of drawn (the rejection would never end);
    /// the content check reports such lists before they ship.
    /// </summary>
    public ItemSpawnData DrawItem(GameRandom random)
    {
        if (!HasPositiveWeight) throw new InvalidOperationException("A weighted item list needs at least one entry with a positive SpawnPercent; nothing can be drawn from this one.");
        while (true)
        {
            var entry = ItemsWeights[random.Range(0, ItemsWeights.Count)];
            if (random.Range(0f, 100f) <= entry.SpawnPercent) return entry;
        }
    }
}

/// <summary>One entry of a weighted list: the item (by its element type) and its weight, authored in 0..100.</summary>
public sealed record ItemSpawnData(int SpawnPercent, Element.Type Item);
