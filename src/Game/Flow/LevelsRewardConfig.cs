using Roomrise.Framework;

namespace Roomrise.Flow;

/// <summary>Crystal rewards per portal family, indexed by portal index.</summary>
public sealed class LevelsRewardConfig
{
    public const string FileName = "levels-reward.json";

    private readonly Reward[] _levels;

    public LevelsRewardConfig(IReadOnlyList<Reward> levels)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].MinValue > levels[i].MaxValue)
                throw new ArgumentException($"Reward {i}: MinValue {levels[i].MinValue} is greater than MaxValue {levels[i].MaxValue}.", nameof(levels));
        }
        _levels = [.. levels];
    }

    /// <summary>Reads content/config/levels-reward.json.</summary>
    public static LevelsRewardConfig Load(string contentRoot) =>
        new(ConfigLoader.Load<RewardTable>(ConfigLoader.ConfigPath(contentRoot, FileName)).Levels);

    public int Count => _levels.Length;

    /// <summary>The reward range of a portal; indices outside the table take its nearest end.</summary>
    public Reward GetForPortal(int portalIndex)
    {
        if (_levels.Length == 0) throw new InvalidOperationException("The reward table has no entries.");
        return _levels[Math.Clamp(portalIndex, 0, _levels.Length - 1)];
    }

    /// <summary>Crystals drawn from MinValue (included) to MaxValue (excluded); MinValue when both are equal.</summary>
    public readonly record struct Reward(int MinValue, int MaxValue);

    private sealed record RewardTable(IReadOnlyList<Reward> Levels);
}
