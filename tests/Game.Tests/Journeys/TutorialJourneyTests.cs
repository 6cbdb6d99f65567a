/*
 * Plays a new game with the bot, with no saved progress handed in. The first test follows the loop
 * from PlayerHQ through LoadLevel and Result back to PlayerHQ, checking storage and the player
 * object on the way. The second stops as the tutorial level begins and compares what the bot
 * perceives with the room and the weapon in hand.
 */
using Roomrise.Autoplay;
using Roomrise.Flow;
using Roomrise.Hq;

namespace Roomrise.Game.Tests.Journeys;

public sealed class TutorialJourneyTests
{
    [Fact]
    public void A_new_game_walks_into_the_tutorial_wins_it_and_the_next_button_pays_the_reward_before_a_new_player_stands_in_the_headquarters()
    {
        using var game = new BotGame();
        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Loop.CurrentState);
        var stats = game.Game.Scene.Container.Resolve<LevelResultStatsService>();
        var headquarters = game.Game.Scene.Container.Resolve<PlayerHQService>();
        game.Game.Host.RunFrames(2);
        // Kept to be compared with the player found after the level.
        var firstPlayer = headquarters.PlayerService;
        Assert.NotNull(firstPlayer);

        Assert.True(game.PlayUntil(MainStateMachine.State.LoadLevel, 10f));
        // The flag is already set on the way into the tutorial, before it is won.
        Assert.True(game.Storage.WasTutorial.Value);
        Assert.Equal("Level tutorial/tutorial", game.Game.Scene.Container.Resolve<LevelService>().CurrentLevel!.GameObject.Name);
        Assert.True(game.PlayUntil(MainStateMachine.State.Result, 60f));

        Assert.True(stats.CurrentData.IsLevelComplete);
        var reward = stats.CurrentData.LevelReward;
        Assert.InRange(reward, 2, 4);
        // Until the button is pressed the reward exists only in the result data; storage receives
        // it on the way back to the headquarters.
        Assert.Equal(0, game.Storage.CrystallAmount.Value);
        // Like a person, the bot lets the screen play its show before it presses Next.
        var screen = game.Game.Scene.Canvas.Result;
        var settledWhenPressed = false;
        Assert.True(game.PlayUntil(() =>
        {
            // Returning before the assignment keeps the value from the last check made while the
            // result was still showing, which is the screen's condition just before the press.
            if (game.Loop.CurrentState != MainStateMachine.State.Result) return true;
            settledWhenPressed = screen.HasFinishedShow;
            return false;
        }, 10f));
        Assert.True(settledWhenPressed);
        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Loop.CurrentState);

        Assert.Equal(reward, game.Storage.CrystallAmount.Value);
        Assert.Equal(1, game.Storage.CurrentStage.Value);
        Assert.Equal(1, game.Storage.CurrentWinNumber.Value);
        Assert.Equal((1, 1), (game.Bot.LevelsFinished, game.Bot.LevelsWon));
        game.Game.Host.RunFrames(2);
        Assert.NotNull(headquarters.PlayerService);
        Assert.NotSame(firstPlayer, headquarters.PlayerService);
        Assert.True(headquarters.PlayerService!.IsAlive);
        // The first player must be gone, not merely replaced.
        Assert.False(firstPlayer!.IsAlive);
        Assert.Equal(0, game.Game.World.Failures.Count);
    }

    [Fact]
    public void At_the_start_of_the_tutorial_the_bot_sees_its_corridor_and_the_doorway_out_and_nothing_of_the_hidden_rooms()
    {
        using var game = new BotGame();
        Assert.True(game.PlayUntil(() => game.Bot.View.Place == Place.Level && game.Bot.View.Health >= 0f, 15f));
        var view = game.Bot.View;

        // The corridor of two by four squares, walled all round but for the doorway at its top.
        Assert.Equal(8, game.Bot.Level.Map.Count);
        var doorway = Assert.Single(view.Things);
        Assert.Equal(ThingKind.Doorway, doorway.Kind);
        Assert.Equal(GoalKind.Explore, game.Bot.Level.CurrentGoal.Kind);
        // Half a square towards -z from the doorway lies the corridor square it opens from, and
        // side 0 is that square's +z side.
        var top = Cell.Of(doorway.Position - new System.Numerics.Vector3(0f, 0f, 0.5f));
        Assert.True(game.Bot.Level.Map.LeadsIntoUnknown(top, 0));
        Assert.InRange(view.Health, 0.99f, 1f);
        // The circle round the character shows the reach of the weapon in hand, as the weapon's table sets it: the
        // fists a new player starts with.
        var inHand = game.Game.Scene.Root.GetComponentInChildren<Roomrise.Actors.PlayerService>()!.WeaponPlaceHolder.CurrentWeapon!;
        // Without this, two ranges of zero would pass as equal.
        Assert.True(inHand.RangeAttack > 0f);
        Assert.Equal(inHand.RangeAttack, view.AttackRange, 3);
    }
}
