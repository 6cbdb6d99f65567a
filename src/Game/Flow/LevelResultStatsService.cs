using Roomrise.Engine.Mathematics;

namespace Roomrise.Flow;

/// <summary>The result of the level just ended and its crystal reward, drawn from the portal family's range.</summary>
public sealed class LevelResultStatsService(LevelsRewardConfig levelsRewards, LevelService levelService, GameRandom random)
{
    private readonly LevelsRewardConfig _levelsRewards = levelsRewards;
    private readonly LevelService _levelService = levelService;

    /// <summary>Before any level has ended: complete with no reward.</summary>
    public Data CurrentData { get; private set; } = new(LevelResultOption.Complete, 0);

    public void CalculateForLevel(LevelResultOption result)
    {
        var range = _levelsRewards.GetForPortal(_levelService.LevelPortalIndex);
        // The reward is drawn for lost levels too; the result screen decides what is paid.
        var reward = random.Range(range.MinValue, range.MaxValue);
        CurrentData = new Data(result, reward);
    }

    public readonly record struct Data(LevelResultOption Result, int LevelReward)
    {
        public bool IsLevelComplete => Result == LevelResultOption.Complete;
    }
}
