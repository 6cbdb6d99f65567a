/*
 * Kills the player about a second into a new game's first level and follows the loop through
 * Result back to PlayerHQ, checking that the loss counts as a finished level and stage but brings
 * no win and no crystals.
 */
using Roomrise.Actors;
using Roomrise.Autoplay;
using Roomrise.Flow;
using Roomrise.Hq;

namespace Roomrise.Game.Tests.Journeys;

public sealed class LostLevelJourneyTests
{
    [Fact]
    public void A_level_lost_on_the_way_ends_on_the_restart_button_which_advances_the_stage_and_not_the_wins()
    {
        using var game = new BotGame();
        Assert.True(game.PlayUntil(() => game.Bot.View.Place == Place.Level && game.Bot.View.Health > 0f, 15f));
        game.Game.Host.RunSeconds(1f);

        // Struck down before the portal, as a strong enough enemy would.
        var player = game.Game.Scene.Root.GetComponentInChildren<PlayerService>()!;
        player.PlayerHealth.GetDamage(player.PlayerHealth.MaxHealth);
        // Death leads to the result within a second; the longer wait below leaves the bot time to
        // press the button.
        Assert.True(game.PlayUntil(MainStateMachine.State.Result, 1f));
        var stats = game.Game.Scene.Container.Resolve<LevelResultStatsService>();
        Assert.False(stats.CurrentData.IsLevelComplete);
        Assert.True(game.PlayUntil(MainStateMachine.State.PlayerHQ, 10f));

        Assert.Equal((1, 0), (game.Storage.CurrentStage.Value, game.Storage.CurrentWinNumber.Value));
        Assert.Equal(0, game.Storage.CrystallAmount.Value);
        Assert.Equal((1, 0), (game.Bot.LevelsFinished, game.Bot.LevelsWon));
    }
}
