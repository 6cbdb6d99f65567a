using Roomrise.Autoplay;
using Roomrise.Flow;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Journeys;

public sealed class BombJourneyTests
{
    // A corridor one square wide: the bomb fills it, and the chest beyond draws the bot on.
    private const string BlockedCorridor = """
        # A bomb in a narrow corridor between the start and a chest.
        floor:
        A A A A A A A A
        elements:
        P . . . B . . C
        """;

    [Fact]
    public void A_bot_held_up_by_a_bomb_in_its_way_steps_back_before_the_fuse_catches_and_lets_the_far_side_go()
    {
        using var game = new BotGame();
        game.SetNextLevel(BlockedCorridor, "blocked-corridor");
        Assert.True(game.PlayUntil(() => game.Bot.View.Place == Place.Level && game.Bot.View.Health > 0f, 20f));
        var bomb = game.Game.Scene.Container.Resolve<LevelService>().CurrentLevel!.GameObject.GetComponentInChildren<Bomb>()!;

        var closest = float.MaxValue;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            game.Game.Host.RunFrames(1);
            closest = MathF.Min(closest, Navigator.FlatDistance(game.Bot.View.Self, bomb.Transform.Position));
        }

        // It went right up to the bomb, pushed against it for less than the time it takes to light, and backed off.
        Assert.InRange(closest, 0f, 0.75f);
        Assert.False(bomb.IsLit);
        Assert.True(Navigator.FlatDistance(game.Bot.View.Self, bomb.Transform.Position) > BombCaution.BombZoneReach);
        Assert.Equal(0, game.Game.World.Failures.Count);
    }
}
