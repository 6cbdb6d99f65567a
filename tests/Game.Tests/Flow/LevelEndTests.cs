/*
 * Tests how a level ends and what it pays. The end service and the result statistics come from the
 * container of a full scene, so they are wired to each other as in the game; the reward tests
 * build their objects by hand. Finishing fixes the result and then announces game over, and
 * further finishes are ignored until Refresh. The same service counts pursuing enemies, and the
 * exit is open only at zero.
 */
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Flow;

public sealed class LevelEndTests
{
    /// <summary>
    /// The caller owns the scene and must dispose it; both services belong to its container.
    /// </summary>
    private static (LevelendService Levelend, LevelResultStatsService Stats, SceneFixture Game) Create()
    {
        var game = new SceneFixture();
        return (game.Scene.Container.Resolve<LevelendService>(), game.Scene.Container.Resolve<LevelResultStatsService>(), game);
    }

    [Theory]
    [InlineData(true, LevelResultOption.Complete)]
    [InlineData(false, LevelResultOption.Fail)]
    public void The_result_is_fixed_before_game_over_reaches_any_subscriber(bool won, LevelResultOption expected)
    {
        var (levelend, stats, game) = Create();
        using var _ = game;
        LevelResultOption? seen = null;
        // Reads the result inside the callback. Looking after FinishGame returns would also pass
        // if the result were set too late for subscribers.
        levelend.OnGameOver.Subscribe(_ => seen = stats.CurrentData.Result);

        levelend.FinishGame(won);

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_level_ends_once_until_the_next_one_begins()
    {
        var (levelend, _, game) = Create();
        using var _g = game;
        var ends = new List<bool>();
        levelend.OnGameOver.Subscribe(ends.Add);

        levelend.FinishGame(true);
        levelend.FinishGame(false);
        levelend.FinishGame(true);
        Assert.Equal([true], ends);
        // The second and third calls must leave the counters alone too, not just stay silent.
        Assert.Equal((1, 0), (levelend.LevelsWon, levelend.LevelsLost));

        levelend.Refresh();
        levelend.FinishGame(false);
        Assert.Equal([true, false], ends);
    }

    [Fact]
    public void Portals_open_only_while_nobody_pursues_and_the_count_never_goes_below_zero()
    {
        var (levelend, _, game) = Create();
        using var _g = game;
        // The count as each change announced it: a removal with nobody counted announces nothing.
        var announced = new List<int>();
        levelend.OnPursueEnemyNumberChanged.Subscribe(_ => announced.Add(levelend.EnemyPursueNumber));

        levelend.AddPursueEnemy();
        levelend.AddPursueEnemy();
        levelend.RemovePursueEnemy();
        Assert.False(levelend.CanExitFromLevel());
        levelend.RemovePursueEnemy();
        Assert.True(levelend.CanExitFromLevel());

        // With nobody counted there is nobody to take off: the count stays at zero, and one pursuer closes the portals.
        levelend.RemovePursueEnemy();
        Assert.Equal(0, levelend.EnemyPursueNumber);
        levelend.AddPursueEnemy();
        Assert.False(levelend.CanExitFromLevel());
        Assert.Equal([1, 2, 1, 0, 1], announced);

        // The count is 1 here, so Refresh really lowers it, yet the list of announcements stays as
        // it was.
        levelend.Refresh();
        Assert.Equal(0, levelend.EnemyPursueNumber);
        Assert.Equal([1, 2, 1, 0, 1], announced);
    }

    /// <summary>
    /// The table has entries 0 to 2, so 7 is taken as 2, -1 as 0, and 1 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void A_portal_index_outside_the_table_takes_its_nearest_end(int portalIndex, int expectedEntry)
    {
        var config = new LevelsRewardConfig([new(1, 2), new(10, 20), new(100, 200)]);
        Assert.Equal(config.GetForPortal(expectedEntry), config.GetForPortal(portalIndex));
    }

    /// <summary>
    /// From 3 to 6 the draws are 3, 4 or 5. Equal ends such as 5 and 5 leave no number below the
    /// maximum, and the minimum itself is paid.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 10, 10)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(3, 6, 3, 5)]
    public void Rewards_are_drawn_from_the_minimum_up_to_but_not_including_the_maximum(int min, int max, int lowest, int highest)
    {
        var levelService = new LevelService();
        // With one entry in the table, whatever portal the new level service holds leads to this
        // range.
        var stats = new LevelResultStatsService(new LevelsRewardConfig([new(min, max)]), levelService, new GameRandom(3));
        var seen = new HashSet<int>();
        // Enough draws for both ends of the range to come up, which the checks on the smallest and
        // largest value need. A reward is drawn for a failed level as well.
        for (var i = 0; i < 200; i++)
        {
            stats.CalculateForLevel(LevelResultOption.Fail);
            seen.Add(stats.CurrentData.LevelReward);
        }
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
    }

    [Fact]
    public void A_reward_range_with_its_minimum_above_its_maximum_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => new LevelsRewardConfig([new(1, 2), new(9, 3)]));
        // The message counts from zero: entry 1 is the pair 9 and 3.
        Assert.Contains("Reward 1", error.Message);
    }
}
