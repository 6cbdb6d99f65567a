/*
 * Lets the bot play a real level until it has explored a little, then calls its update once more
 * by hand after each frame and measures the bytes that one call allocates on this thread.
 */
using Roomrise.Autoplay;

namespace Roomrise.Game.Tests.Journeys;

public sealed class BotAllocationTests
{
    [Fact]
    public void Once_warm_the_bot_looks_and_decides_without_allocating_while_it_walks_a_level()
    {
        using var game = new BotGame();
        Assert.True(game.PlayUntil(() => game.Bot.View.Place == Place.Level && game.Bot.Level.Map.Count > 8, 20f));
        game.Game.Host.RunFrames(30);

        var worst = 0L;
        for (var i = 0; i < 60 && game.Bot.View.Place == Place.Level; i++)
        {
            game.Game.Host.RunFrames(1);
            // One more look and decision on the frame just played, measured alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Bot.LateUpdate(game.Game.World.Clock);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // A bot with no goal could pass by deciding nothing, so it must still have one.
        Assert.NotEqual(GoalKind.None, game.Bot.Level.CurrentGoal.Kind);
        Assert.Equal(0, worst);
    }
}
